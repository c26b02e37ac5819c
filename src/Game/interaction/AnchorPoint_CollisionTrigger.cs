using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// An anchor that reacts to a character's body entering its 2D trigger box instead of a
/// click. A filter picks which characters count; with <see cref="AnchorPointInteractible.InteractOnce"/>
/// it fires at most once, otherwise again at the next entry after a leaving.
/// </summary>
public class AnchorPoint_CollisionTrigger : AnchorPointInteractible
{
    private bool enteredOnce;

    /// <summary>Push the entering character out of the box before interacting.</summary>
    public bool OnEnter_MoveToBorders { get; set; }

    /// <summary>Empty: every character.</summary>
    public EntityManagement_Characters.CharactersNameEnum[] CharactersFiltering { get; set; } = Array.Empty<EntityManagement_Characters.CharactersNameEnum>();

    public bool EnteredOnce => enteredOnce;

    protected BoxCollider2D? box { get; private set; }

    public override void Init()
    {
        base.Init();
        box = Owner.GetComponent<BoxCollider2D>();
        if (box is null)
        {
            Runtime.Log.ContentError(SourceFile, Owner.Path, "collision anchor without a box collider: it never fires");
        }
    }

    public override bool ExecuteInteraction(SceneObject? obj)
    {
        if (InteractOnce && box is not null)
        {
            box.Enabled = false;
        }

        return base.ExecuteInteraction(obj);
    }

    /// <summary>Whether a character counts for this anchor; a collider without one passes only an empty filter.</summary>
    public virtual bool filterInteraction(Character? ch)
    {
        if (CharactersFiltering is not { Length: > 0 })
        {
            return true;
        }

        if (ch is null)
        {
            return false;
        }

        foreach (var entry in CharactersFiltering)
        {
            var match = entry switch
            {
                EntityManagement_Characters.CharactersNameEnum.none => false,
                EntityManagement_Characters.CharactersNameEnum.CURRENT => ReferenceEquals(ch, EntityManagement.CurrentRegistry?.CurrentMainCharacter),
                _ => ch.NameFromEnum == entry,
            };
            if (match)
            {
                return true;
            }
        }

        return false;
    }

    protected static Character? CharacterOf(Collider2D other) => other.Owner.GetComponentInParent<Character>();

    protected override void OnTriggerEntered(Collider2D other)
    {
        if (!IsInitialised)
        {
            return;
        }

        // Only the characters the filter lets through count as having entered: a passer-by standing
        // in another's trigger must not keep the main character's entry from firing it.
        var ch = CharacterOf(other);
        if (!filterInteraction(ch))
        {
            return;
        }

        if (!interactedOnce || (!enteredOnce && !InteractOnce))
        {
            if (OnEnter_MoveToBorders && ch is not null)
            {
                MoveToBorder(ch);
            }

            ExecuteInteraction(ch?.Owner);
        }

        enteredOnce = true;
    }

    protected override void OnTriggerExited(Collider2D other)
    {
        if (filterInteraction(CharacterOf(other)))
        {
            enteredOnce = false;
        }
    }

    /// <summary>Places the character just outside the box, on the side of the centre it stands on.</summary>
    protected void MoveToBorder(Character ch)
    {
        if (box is null)
        {
            return;
        }

        var bounds = box.Bounds;
        var position = ch.Transform.Position;
        var half = ch.Bounds.Width / 2f;
        var x = position.X >= bounds.Center.X ? bounds.XMax + half : bounds.X - half;
        ch.SetPosition(new Vector2(x, position.Y), onGround: true, raiseTeleportEvent: false);
    }

    /// <summary>0 at the box centre, 1 at its left and right edges (height ignored).</summary>
    protected float DistanceRatio(Entity entity)
    {
        if (box is null)
        {
            return 1f;
        }

        var bounds = box.Bounds;
        var halfWidth = bounds.Width / 2f;
        if (halfWidth <= 0f)
        {
            return 1f;
        }

        var d = MathF.Abs(entity.Transform.Position.X - bounds.Center.X);
        return Math.Clamp(d / halfWidth, 0f, 1f);
    }
}

/// <summary>
/// Base of the collision anchors that act while a character stays in the box: the staying
/// character interacts once per visit and marks the anchor active for the step, and the
/// anchor's own physics step applies its effect.
/// </summary>
public abstract class AnchorPoint_StayingTrigger : AnchorPoint_CollisionTrigger
{
    private bool activeThisStep;

    public bool IsActiveThisStep => activeThisStep;

    protected override void OnTriggerStayed(Collider2D other)
    {
        if (!IsInitialised)
        {
            return;
        }

        var ch = CharacterOf(other);
        if (!filterInteraction(ch))
        {
            return;
        }

        if (ch is not null && lastInteractedObj != ch.Owner)
        {
            ExecuteInteraction(ch.Owner);
        }

        activeThisStep = true;
    }

    protected override void OnStep()
    {
        if (activeThisStep && lastInteractedObj.IsLive() && lastInteractedObj.GetComponent<Character>() is { } ch)
        {
            ApplyEffect(ch);
        }

        activeThisStep = false;
    }

    protected override void OnDisabled() => activeThisStep = false;

    protected abstract void ApplyEffect(Character ch);
}
