using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Physics2D;

internal enum ShapeKind
{
    /// <summary>A closed outline of points (boxes, polygons), convex or not.</summary>
    Polygon,

    /// <summary>All points within a radius of a segment (capsules; circles have a zero-length segment).</summary>
    Rounded,
}

/// <summary>
/// A collider's outline in world XY coordinates, rebuilt from the transform whenever it is needed.
/// The point buffer belongs to whoever built the shape and is valid until it builds the next one.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector2[] Points;
    public int Count;
    public Vector2 A;
    public Vector2 B;
    public float Radius;
    public RectF Bounds;

    public readonly ReadOnlySpan<Vector2> Outline => Points.AsSpan(0, Count);

    public static WorldShape Polygon(Vector2[] points, int count)
    {
        var shape = new WorldShape { Kind = ShapeKind.Polygon, Points = points, Count = count };
        if (count == 0)
        {
            shape.Bounds = new RectF(float.NaN, float.NaN, 0, 0);
            return shape;
        }

        var min = points[0];
        var max = points[0];
        for (var i = 1; i < count; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        shape.Bounds = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return shape;
    }

    public static WorldShape Rounded(Vector2 a, Vector2 b, float radius)
    {
        radius = Math.Max(0f, radius);
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Rounded,
            Points = Array.Empty<Vector2>(),
            A = a,
            B = b,
            Radius = radius,
            Bounds = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y),
        };
    }

    /// <summary>A shape with no points (a polygon collider without points): it touches nothing.</summary>
    public readonly bool IsEmpty => Kind == ShapeKind.Polygon && Count < 3;
}
