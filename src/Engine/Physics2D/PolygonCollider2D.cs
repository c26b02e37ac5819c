using System.Numerics;

namespace Sipario.Engine.Physics2D;

/// <summary>
/// A closed outline through <see cref="Points"/> (local coordinates, moved by <see cref="Offset"/>); it may be
/// concave. Fewer than three points make a shape that touches nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D, Cameras.IConfinerShape
{
    private Vector2[] world = Array.Empty<Vector2>();
    private Vector2[] lastPoints = Array.Empty<Vector2>();
    private Matrix4x4 lastMatrix;
    private Vector2 lastOffset;
    private bool computed;
    private int changeCount;

    public List<Vector2> Points { get; set; } = new();

    // A camera confiner can hold the view inside this outline.
    int Cameras.IConfinerShape.ShapeVersion => ChangeCount;

    void Cameras.IConfinerShape.GetWorldPoints(List<Vector2> points) => points.AddRange(WorldPoints);

    /// <summary>The outline in world XY, in point order (camera confiners and the like read it).</summary>
    public IReadOnlyList<Vector2> WorldPoints
    {
        get
        {
            Refresh();
            return world;
        }
    }

    /// <summary>
    /// Grows by one each time <see cref="WorldPoints"/> is found different from the last reading (points,
    /// offset or transform changed), so readers can cache what they derive from the outline.
    /// </summary>
    public int ChangeCount
    {
        get
        {
            Refresh();
            return changeCount;
        }
    }

    // The points are a list callers may change in place: the outline is checked at each reading.
    private protected override bool CachesShape => false;

    private protected override WorldShape BuildWorldShape()
    {
        Refresh();
        return WorldShape.Polygon(world, world.Length);
    }

    private void Refresh()
    {
        var matrix = Transform.WorldMatrix;
        if (computed && matrix == lastMatrix && Offset == lastOffset && SamePoints())
        {
            return;
        }

        var count = Points.Count;
        if (world.Length != count)
        {
            world = new Vector2[count];
            lastPoints = new Vector2[count];
        }

        for (var i = 0; i < count; i++)
        {
            lastPoints[i] = Points[i];
            var p = Vector3.Transform(new Vector3(Offset + Points[i], 0f), matrix);
            world[i] = new Vector2(p.X, p.Y);
        }

        lastMatrix = matrix;
        lastOffset = Offset;
        computed = true;
        changeCount++;
    }

    private bool SamePoints()
    {
        if (Points.Count != lastPoints.Length)
        {
            return false;
        }

        for (var i = 0; i < lastPoints.Length; i++)
        {
            if (Points[i] != lastPoints[i])
            {
                return false;
            }
        }

        return true;
    }
}
