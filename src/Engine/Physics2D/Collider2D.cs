using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Physics2D;

/// <summary>
/// A 2D collision shape on the XY plane of its object's world transform (position, scale and rotation
/// about Z). It takes part in queries and trigger contacts while enabled on an active object; the
/// object's <see cref="SceneObject.Layer"/> is its physics layer.
/// </summary>
public abstract class Collider2D : Component, ITransformWatcher
{
    private Vector2 offset;
    private WorldShape cachedShape;
    private bool shapeValid;
    private bool watching;

    /// <summary>Centre of the shape in the object's local coordinates.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps with body colliders instead of blocking anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The kinematic body on the same object, if any: it makes this collider a moving side of trigger contacts.</summary>
    public KinematicBody? AttachedBody => Owner.GetComponent<KinematicBody>();

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public RectF Bounds => GetWorldShape().Bounds;

    /// <summary>Whether a world point lies inside the shape (or on its edge).</summary>
    public bool ContainsPoint(Vector2 point) => Geometry.Contains(GetWorldShape(), point);

    /// <summary>Whether the two colliders overlap or touch now; false when either is switched off.</summary>
    public bool Touches(Collider2D other) => PhysicsWorld.Of(Runtime).AreTouching(this, other);

    /// <summary>Where the broad phase filed this collider; kept by <see cref="SpatialGrid"/>.</summary>
    internal GridPlace Place;

    /// <summary>Rank in enabling order, for results in that order.</summary>
    internal long EnableOrder;

    /// <summary>The query that last collected this collider, so each query lists it once.</summary>
    internal int QueryStamp;

    /// <summary>Place in the trigger contacts' list of the pass in progress.</summary>
    internal int ContactIndex;

    /// <summary>Waiting to be filed again in the broad phase after a move or a change of shape.</summary>
    internal bool QueuedForGrid;

    /// <summary>
    /// The outline in world XY. A live collider keeps it until its transform (or a parent's) or one of
    /// its own properties changes; a switched-off one builds it at each call.
    /// </summary>
    internal WorldShape GetWorldShape()
    {
        if (!shapeValid || !watching || !CachesShape)
        {
            cachedShape = BuildWorldShape();
            shapeValid = watching;
        }

        return cachedShape;
    }

    private protected abstract WorldShape BuildWorldShape();

    /// <summary>False for shapes whose data can change without a setter being called (lists of points).</summary>
    private protected virtual bool CachesShape => true;

    /// <summary>The shape's own data changed: the cached outline goes, the broad phase files it again.</summary>
    private protected void ShapeChanged()
    {
        shapeValid = false;
        if (watching)
        {
            PhysicsWorld.Of(Runtime).MarkMoved(this);
        }
    }

    void ITransformWatcher.OnWorldChanged() => ShapeChanged();

    protected internal sealed override void OnEnabled()
    {
        Transform.AddWatcher(this);
        watching = true;
        shapeValid = false;
        PhysicsWorld.Of(Runtime).Register(this);
    }

    protected internal sealed override void OnDisabled()
    {
        Transform.RemoveWatcher(this);
        watching = false;
        shapeValid = false;
        PhysicsWorld.Of(Runtime).Unregister(this);
    }

    /// <summary>A local point of the object's XY plane in world XY.</summary>
    internal Vector2 ToWorld(Vector2 local)
    {
        var world = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Grows a point buffer when needed; copies made from a template build their own on first use.</summary>
    internal static Vector2[] EnsureBuffer(ref Vector2[]? buffer, int count)
    {
        if (buffer is null || buffer.Length < count)
        {
            buffer = new Vector2[Math.Max(count, 4)];
        }

        return buffer;
    }
}
