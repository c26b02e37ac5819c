using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A background character that looks alive: every few seconds, unless it is still on its way
/// somewhere, it either idles or walks to a random point of its zone's walkable area, the one of a
/// few drawn that is farthest from where the area's other walkers stand or are going, so the crowd
/// spreads over the area instead of bunching where walks cross.
/// </summary>
public class AICharacter_Crowd : AICharacter
{
    private double nextRandomActionTime;
    private double lastRandomActionTime;
    private bool sawTalking;
    private double walkStartedAt;

    /// <summary>Which of the zone's walkable areas to use (clamped to the last one).</summary>
    public int CurrentWalkableAreaIndex { get; set; }

    /// <summary>For this long after being enabled the character always walks instead of idling.</summary>
    public float OnEnabled_MoveImmediatelyForTime { get; set; }

    public float RandomActionDelayMin { get; set; } = 2f;

    public float RandomActionDelayRnd { get; set; } = 2f;

    /// <summary>While the main character talks, passers-by keep this far from her and do not cross her.</summary>
    public float KeepClearDistance { get; set; } = 2.5f;

    /// <summary>A walk that has not arrived after this many seconds (something in the way) is given up.</summary>
    public float GiveUpWalkAfter { get; set; } = 60f;

    /// <summary>How many random points a walk chooses among (1: the first drawn).</summary>
    public int SpreadCandidates { get; set; } = 4;

    /// <summary>A walk shorter than this is chosen only when every point offered is as close.</summary>
    public float MinWalkDistance { get; set; } = 1f;

    /// <summary>Whether the main character is in a conversation now; by default the GUI management knows.</summary>
    public Func<bool>? IsMainCharacterTalking { get; set; }

    /// <summary>Where the person the main character talks with stands (x), if anyone; by default the speaker or listener of the line shown.</summary>
    public Func<float?>? PartnerX { get; set; }

    /// <summary>A conversation partner farther than this from the main character (a voice, a phone) does not widen the conversation.</summary>
    public float PartnerReach { get; set; } = 6f;

    /// <summary>Random source of the choices; the runtime's own when unset.</summary>
    public Random? RandomSource { get; set; }

    public double NextRandomActionTime => nextRandomActionTime;

    public double LastRandomActionTime => lastRandomActionTime;

    /// <summary>Where this walker will stand: its destination while walking, else where it is.</summary>
    public float Spot => CurCommand?.Command == AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination && navigation?.DestinationPos is { } going
        ? going.X
        : Transform.Position.X;

    private bool IsWalking => CurCommand?.Command == AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination && navigation?.DestinationPos is not null;

    public override void Init(Entity entity)
    {
        base.Init(entity);
        SetWalkableArea(FindWalkableArea());
    }

    public override void SetWalkableArea(AiWalkableArea? area)
    {
        walkableArea?.Leave(this);
        base.SetWalkableArea(area);
        if (Enabled && Owner.ActiveInHierarchy)
        {
            area?.Join(this);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        walkableArea?.Join(this);
    }

    protected override void OnDisabled()
    {
        walkableArea?.Leave(this);
        base.OnDisabled();
    }

    protected override void OnStep()
    {
        base.OnStep();
        if (linkedEntity is null)
        {
            return;
        }

        var now = Runtime.Time.Now;
        var talking = ConversationSpan();
        if (talking is { } at && IsWalking && !IsClearOf(at, linkedEntity.Transform.Position.X, Spot))
        {
            // A conversation began across this walk: stop short instead of crossing it.
            SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_Idle);
            nextRandomActionTime = now;
        }

        if (talking is not null && !sawTalking)
        {
            // A conversation began: whoever stands in its way decides at once.
            nextRandomActionTime = now;
        }

        sawTalking = talking is not null;
        if (now < nextRandomActionTime)
        {
            return;
        }

        // The zone may collect its areas after the character was initialised.
        if (walkableArea is null)
        {
            SetWalkableArea(FindWalkableArea());
        }

        var random = RandomSource ?? Runtime.Random;
        if (IsWalking && now - walkStartedAt < GiveUpWalkAfter)
        {
            // Still on the way: a walk cut short every few seconds never reaches the ends of the
            // area, and the crowd would gather in its middle.
        }
        else if (talking is { } near && walkableArea is not null && IsInTheWay(near, linkedEntity.Transform.Position.X))
        {
            // Standing in a conversation's way: step out of it on this side.
            WalkSomewhere();
        }
        else if (walkableArea is not null && now - enabledAt < OnEnabled_MoveImmediatelyForTime)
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
        var area = walkableArea!;
        var point = SpreadPoint(area);
        if (ConversationSpan() is { } at && !IsClearOf(at, linkedEntity!.Transform.Position.X, point.X))
        {
            // Stay on this side of the conversation, out of its way; from inside it, leave by the
            // side with room; stand still when there is none.
            var x = linkedEntity.Transform.Position.X;
            var left = x < (at.Left + at.Right) / 2f;
            var inside = x > at.Left && x < at.Right;
            if ((ClearPoint(area, at, point.X, left) ?? (inside ? ClearPoint(area, at, point.X, !left) : null)) is not { } away)
            {
                SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_Idle);
                return;
            }

            point = new System.Numerics.Vector3(away, point.Y, point.Z);
        }

        SetCommand(AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination, point, false);
        walkStartedAt = Runtime.Time.Now;
    }

    /// <summary>The random point moved past the conversation on one side, kept inside the area; none when the area has no room there.</summary>
    private float? ClearPoint(AiWalkableArea area, (float Left, float Right) span, float random, bool toLeft)
    {
        var target = area.Clamp(toLeft
            ? span.Left - KeepClearDistance - MathF.Abs(random - span.Left)
            : span.Right + KeepClearDistance + MathF.Abs(random - span.Right));
        return (toLeft ? target <= span.Left - KeepClearDistance : target >= span.Right + KeepClearDistance) ? target : null;
    }

    /// <summary>
    /// Of a few random points of the area, the one farthest from the other walkers' spots. Points
    /// closer than <see cref="MinWalkDistance"/> to where this walker stands count only when no other
    /// is offered: the emptiest place is often the end of the area it already stands at, and a walk
    /// there would keep it standing in that corner.
    /// </summary>
    private System.Numerics.Vector3 SpreadPoint(AiWalkableArea area)
    {
        var here = linkedEntity!.Transform.Position.X;
        var best = area.GetRandomPoint();
        var bestRoom = RoomScore(area, best.X, here);
        for (var i = 1; i < SpreadCandidates; i++)
        {
            var point = area.GetRandomPoint();
            var room = RoomScore(area, point.X, here);
            if (room > bestRoom)
            {
                best = point;
                bestRoom = room;
            }
        }

        return best;
    }

    private float RoomScore(AiWalkableArea area, float x, float here) =>
        MathF.Abs(x - here) < MinWalkDistance ? -1f / (1f + MathF.Abs(x - here)) : RoomAt(area, x);

    /// <summary>The distance from x to the nearest spot of another walker of the area.</summary>
    private float RoomAt(AiWalkableArea area, float x)
    {
        var room = float.MaxValue;
        var walkers = area.Walkers;
        for (var i = 0; i < walkers.Count; i++)
        {
            if (!ReferenceEquals(walkers[i], this))
            {
                room = MathF.Min(room, MathF.Abs(walkers[i].Spot - x));
            }
        }

        return room;
    }

    /// <summary>
    /// While the main character is in a conversation, the stretch of x from her to the person she
    /// talks with (the speaker or listener of the line shown, when that person stands near her);
    /// none otherwise.
    /// </summary>
    private (float Left, float Right)? ConversationSpan()
    {
        var talking = IsMainCharacterTalking is not null ? IsMainCharacterTalking() : Main.Instance?.GuiManager is GuiManagement gui && gui.Dialogue_IsConversationPlaying(string.Empty);
        var main = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        if (!talking || main is null || !main.IsLive() || ReferenceEquals(main, linkedEntity))
        {
            return null;
        }

        var x = main.Transform.Position.X;
        var partner = PartnerX is not null ? PartnerX() : ShownPartnerX(main);
        return partner is { } p && MathF.Abs(p - x) <= PartnerReach ? (MathF.Min(x, p), MathF.Max(x, p)) : (x, x);
    }

    /// <summary>The x of the speaker or listener of the line shown who is not the main character, when that is a character here.</summary>
    private float? ShownPartnerX(Entity main)
    {
        if ((Main.Instance?.GuiManager as GuiManagement)?.CurDialogueUI?.CurrentSubtitlePanel?.CurrentSubtitle is not { } line)
        {
            return null;
        }

        return CharacterX(line.Speaker, main) ?? CharacterX(line.Listener, main);
    }

    private float? CharacterX(Engine.Dialogue.Actor? actor, Entity main)
    {
        if (actor is null || !Enum.TryParse<EntityManagement_Characters.CharactersNameEnum>(actor.Name, out var name))
        {
            return null;
        }

        var character = EntityManagement.CurrentRegistry?.GetCharacter(name);
        return character is not null && !ReferenceEquals(character, main) && !ReferenceEquals(character, linkedEntity) && character.Owner.IsLive() && character.Owner.ActiveInHierarchy
            ? character.Transform.Position.X
            : null;
    }

    /// <summary>Standing inside the conversation's span or within the keep-clear distance of it.</summary>
    private bool IsInTheWay((float Left, float Right) span, float x) => x > span.Left - KeepClearDistance && x < span.Right + KeepClearDistance;

    /// <summary>A walk from x to the destination stays on one side of the conversation and ends clear of it.</summary>
    private bool IsClearOf((float Left, float Right) span, float from, float to) =>
        (from <= span.Left && to <= span.Left - KeepClearDistance) || (from >= span.Right && to >= span.Right + KeepClearDistance);
}
