using System.Globalization;
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Horizontal navigation of one entity: holds where it must go and which way it must face on
/// arrival, and each update measures the horizontal gap and yields a unit direction. The
/// vertical difference is ignored; ground and slopes are the character's own business.
/// </summary>
public sealed class NavigationSystem : Component
{
    /// <summary>Below this horizontal distance the direction is (0, 0): the entity stands on the point.</summary>
    public const float ArrivedDistance = 0.00001f;

    private Entity? linkedEntity;
    private Vector2? destinationPos;
    private Vector2? destinationRotation;
    private double destinationAssignedAt;

    /// <summary>Extra arrival distance, in world units.</summary>
    public float DistanceTolerance { get; set; }

    /// <summary>Selects the arrival rule: false stops beside the target, true on the exact point.</summary>
    public bool IgnoreEntityBounds { get; set; }

    /// <summary>(1, 0), (-1, 0) or (0, 0).</summary>
    public Vector2 CurNavDir { get; private set; }

    /// <summary>Destination minus own position, with y always 0.</summary>
    public Vector2 DeltaVectorToTargetXY { get; private set; }

    public Vector2? DestinationPos
    {
        get => destinationPos;
        private set
        {
            if (value != destinationPos && DEBUG.IsActive)
            {
                DEBUG.Log(DEBUG.TypeEnum.AI, "(<b>" + EntityName + "</b>) AiNavigation set Destination: " + Describe(value) + "  curTime: " + Now.ToString(CultureInfo.InvariantCulture), linkedEntity);
            }

            destinationPos = value;
            destinationAssignedAt = Now;
            if (destinationPos is not null)
            {
                CurNavDir = Normalised(DeltaVectorToTargetXY);
            }
        }
    }

    public Vector2? DestinationRotation => destinationRotation;

    /// <summary>Game time at which the destination was last given.</summary>
    public double DestinationAssignedAt => destinationAssignedAt;

    public Entity? LinkedEntity => linkedEntity;

    public void Init(Entity entity) => linkedEntity = entity;

    /// <summary>Only x and y of the destination are used; no destination, 0, false and no facing clears it.</summary>
    public void SetParameters(Vector3? destination, float distanceTolerance, bool ignoreEntityBounds, Vector2? destRot)
    {
        DestinationPos = destination is { } d ? new Vector2(d.X, d.Y) : null;
        IgnoreEntityBounds = ignoreEntityBounds;
        DistanceTolerance = distanceTolerance;
        destinationRotation = destRot;
    }

    /// <summary>Navigation parameters for a go-to towards an object: an anchor gives its main point, tolerance and facing.</summary>
    public void SetParameters(SceneObject? destinationObj, bool ignoreEntityBounds)
    {
        if (!destinationObj.IsLive())
        {
            SetParameters((Vector3?)null, 0f, false, null);
            return;
        }

        if (destinationObj.GetComponent<AnchorPoint>() is { } anchor)
        {
            var main = anchor.MainPoint.IsLive() ? anchor.MainPoint : anchor.Transform;
            SetParameters(main.Position, anchor.MainPointDistanceTolerance, ignoreEntityBounds, anchor.GetMainPointDir());
            return;
        }

        SetParameters(destinationObj.Transform.Position, 0f, ignoreEntityBounds, null);
    }

    /// <summary>One update: the horizontal gap and the direction; without a destination nothing changes.</summary>
    public void UpdateNav()
    {
        if (destinationPos is not { } destination || linkedEntity is null)
        {
            return;
        }

        var own = linkedEntity.Transform.Position;
        DeltaVectorToTargetXY = new Vector2(destination.X - own.X, 0f);
        CurNavDir = Normalised(DeltaVectorToTargetXY);
    }

    private static Vector2 Normalised(Vector2 delta) =>
        MathF.Abs(delta.X) < ArrivedDistance ? Vector2.Zero : new Vector2(MathF.Sign(delta.X), 0f);

    private static string Describe(Vector2? v) => v is { } p ? "(" + DEBUG.Vector(p) + ")" : "none";

    private string EntityName => linkedEntity.IsLive() ? linkedEntity.Owner.Name : Owner.Name;

    private double Now => Owner is not null ? Runtime.Time.Now : 0.0;
}
