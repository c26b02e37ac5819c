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

    private void WalkSomewhere() =>
        SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination, walkableArea!.GetRandomPoint(), false);
}
