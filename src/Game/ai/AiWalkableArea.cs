using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A horizontal stretch of a zone from which crowd characters draw random destinations.</summary>
public sealed class AiWalkableArea : Component, IZoneWalkableArea
{
    private readonly List<AICharacter_Crowd> walkers = new();
    private BoxCollider2D? box;

    /// <summary>Random source of the points; the runtime's own when unset.</summary>
    public Random? RandomSource { get; set; }

    public BoxCollider2D? Box => box;

    /// <summary>The crowd characters walking this area now, so that each can choose a spot away from the others.</summary>
    public IReadOnlyList<AICharacter_Crowd> Walkers => walkers;

    internal void Join(AICharacter_Crowd walker)
    {
        if (!walkers.Contains(walker))
        {
            walkers.Add(walker);
        }
    }

    internal void Leave(AICharacter_Crowd walker) => walkers.Remove(walker);

    public void Init()
    {
        box = Owner.GetComponent<BoxCollider2D>();
        if (box is null)
        {
            Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, "walkable area without a box collider: it offers its own position only");
            return;
        }

        box.IsTrigger = true;
    }

    void IZoneWalkableArea.Init(Zone zone) => Init();

    /// <summary>Whether an x lies within the area's horizontal extent.</summary>
    public bool Contains(float x) => box is null ? x == Transform.Position.X : x >= box.Bounds.X && x <= box.Bounds.XMax;

    /// <summary>The x nearest to the given one within the area's horizontal extent.</summary>
    public float Clamp(float x) => box is null ? Transform.Position.X : Math.Clamp(x, box.Bounds.X, box.Bounds.XMax);

    /// <summary>A point of the area's horizontal extent at height 0 (only x is meaningful).</summary>
    public Vector3 GetRandomPoint()
    {
        var r = (float)(RandomSource ?? Runtime.Random).NextDouble();
        if (box is null)
        {
            return new Vector3(Transform.Position.X, 0f, 0f);
        }

        var bounds = box.Bounds;
        return new Vector3(bounds.X + (r * bounds.Width), 0f, 0f);
    }
}
