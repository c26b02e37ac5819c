using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A background character that looks alive: every few seconds it either idles or walks to a
/// random point of its zone's walkable area.
/// </summary>
public class AICharacter_Crowd : AICharacter
{
    private double nextRandomActionTime;
    private double lastRandomActionTime;

    /// <summary>Which of the zone's walkable areas to use (clamped to the last one).</summary>
    public int CurrentWalkableAreaIndex { get; set; }

    /// <summary>For this long after being enabled the character always walks instead of idling.</summary>
    public float OnEnabled_MoveImmediatelyForTime { get; set; }

    public float RandomActionDelayMin { get; set; } = 2f;

    public float RandomActionDelayRnd { get; set; } = 2f;

    /// <summary>While the main character talks, passers-by keep this far from her and do not cross her.</summary>
    public float KeepClearDistance { get; set; } = 2.5f;

    /// <summary>Whether the main character is in a conversation now; by default the GUI management knows.</summary>
    public Func<bool>? IsMainCharacterTalking { get; set; }

    /// <summary>Random source of the choices; the runtime's own when unset.</summary>
    public Random? RandomSource { get; set; }

    public double NextRandomActionTime => nextRandomActionTime;

    public double LastRandomActionTime => lastRandomActionTime;

    public override void Init(Entity entity)
    {
        base.Init(entity);
        walkableArea = FindWalkableArea();
    }

    protected override void OnStep()
    {
        base.OnStep();
        if (linkedEntity is null)
        {
            return;
        }

        var now = Runtime.Time.Now;
        var talking = MainCharacterTalkingAt();
        if (talking is { } at && CurCommand?.Command == AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination &&
            navigation?.DestinationPos is { } going && !IsClearOf(at, linkedEntity.Transform.Position.X, going.X))
        {
            // A conversation began across this walk: stop short instead of crossing it.
            SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_Idle);
            nextRandomActionTime = now;
        }

        if (now < nextRandomActionTime)
        {
            return;
        }

        // The zone may collect its areas after the character was initialised.
        walkableArea ??= FindWalkableArea();

        var random = RandomSource ?? Runtime.Random;
        if (walkableArea is not null && now - enabledAt < OnEnabled_MoveImmediatelyForTime)
        {
            WalkSomewhere();
        }
        else if (random.NextDouble() < 0.5)
        {
            SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_Idle);
        }
        else if (walkableArea is not null)
        {
            WalkSomewhere();
        }

        lastRandomActionTime = now;
        nextRandomActionTime = now + RandomActionDelayMin + (random.NextDouble() * RandomActionDelayRnd);
    }

    private AiWalkableArea? FindWalkableArea()
    {
        var zone = (linkedEntity as Character)?.LinkedToZone ?? Owner.GetComponentInParent<Zone>();
        return zone?.GetWalkableArea(CurrentWalkableAreaIndex) as AiWalkableArea;
    }

    private void WalkSomewhere()
    {
        var point = walkableArea!.GetRandomPoint();
        if (MainCharacterTalkingAt() is { } at && !IsClearOf(at, linkedEntity!.Transform.Position.X, point.X))
        {
            // Stay on this side of the conversation, out of its way, or stand still when there is no room.
            var side = MathF.Sign(linkedEntity.Transform.Position.X - at);
            var away = at + ((side == 0f ? 1f : side) * (KeepClearDistance + MathF.Abs(point.X - at)));
            if (!walkableArea.Contains(away))
            {
                SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_Idle);
                return;
            }

            point = new System.Numerics.Vector3(away, point.Y, point.Z);
        }

        SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination, point, false);
    }

    /// <summary>The main character's x while she is in a conversation; none otherwise.</summary>
    private float? MainCharacterTalkingAt()
    {
        var talking = IsMainCharacterTalking is not null ? IsMainCharacterTalking() : Main.Instance?.GuiManager is GuiManagement gui && gui.Dialogue_IsConversationPlaying(string.Empty);
        var main = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        return talking && main is not null && main.IsLive() && !ReferenceEquals(main, linkedEntity) ? main.Transform.Position.X : null;
    }

    /// <summary>A walk from x to the destination stays on one side of the talker and ends clear of her.</summary>
    private bool IsClearOf(float talker, float from, float to) =>
        MathF.Abs(to - talker) >= KeepClearDistance && MathF.Sign(from - talker) == MathF.Sign(to - talker);
}
