using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Physics2D;

/// <summary>Intersection tests between world shapes, points and rays. Touching edges count as overlapping.</summary>
internal static class Geometry
{
    /// <summary>Distances below this count as contact, so shapes that share an edge touch.</summary>
    public const float Tolerance = 1e-5f;

    public static bool BoundsOverlap(RectF a, RectF b) =>
        a.X <= b.XMax + Tolerance && b.X <= a.XMax + Tolerance && a.Y <= b.YMax + Tolerance && b.Y <= a.YMax + Tolerance;

    public static bool Contains(in WorldShape shape, Vector2 point)
    {
        if (shape.IsEmpty || !BoundsOverlap(shape.Bounds, new RectF(point.X, point.Y, 0, 0)))
        {
            return false;
        }

        return shape.Kind == ShapeKind.Rounded
            ? PointSegmentDistanceSquared(point, shape.A, shape.B) <= Square(shape.Radius + Tolerance)
            : PolygonContains(shape.Outline, point);
    }

    /// <summary>Whether two shapes overlap or touch.</summary>
    public static bool Overlap(in WorldShape s, in WorldShape t)
    {
        if (s.IsEmpty || t.IsEmpty || !BoundsOverlap(s.Bounds, t.Bounds))
        {
            return false;
        }

        return (s.Kind, t.Kind) switch
        {
            (ShapeKind.Rounded, ShapeKind.Rounded) => SegmentDistanceSquared(s.A, s.B, t.A, t.B) <= Square(s.Radius + t.Radius + Tolerance),
            (ShapeKind.Rounded, ShapeKind.Polygon) => RoundedOverlapsPolygon(s, t.Outline),
            (ShapeKind.Polygon, ShapeKind.Rounded) => RoundedOverlapsPolygon(t, s.Outline),
            _ => PolygonsOverlap(s.Outline, t.Outline),
        };
    }

    /// <summary>
    /// The first entry of a ray into a shape within <paramref name="maxDistance"/>. The caller has made sure the
    /// origin is outside the shape; <paramref name="direction"/> is a unit vector.
    /// </summary>
    public static bool CastRay(in WorldShape shape, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector2.Zero;
        if (shape.IsEmpty)
        {
            return false;
        }

        if (shape.Kind == ShapeKind.Polygon)
        {
            RayEdges(shape.Outline, origin, direction, ref distance, ref normal);
        }
        else
        {
            // A capsule is the union of two discs and the rectangle between them; with the origin outside
            // all three, the first entry into any of them is the entry into the capsule.
            RayDisc(shape.A, shape.Radius, origin, direction, ref distance, ref normal);
            RayDisc(shape.B, shape.Radius, origin, direction, ref distance, ref normal);
            var axis = shape.B - shape.A;
            if (axis.LengthSquared() > 0f && shape.Radius > 0f)
            {
                var side = Vector2.Normalize(new Vector2(-axis.Y, axis.X)) * shape.Radius;
                Span<Vector2> rectangle = stackalloc Vector2[] { shape.A + side, shape.B + side, shape.B - side, shape.A - side };
                RayEdges(rectangle, origin, direction, ref distance, ref normal);
            }
        }

        // A miss leaves the distance infinite, which an unlimited ray must not count as a hit.
        return float.IsFinite(distance) && distance <= maxDistance;
    }

    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        // Even-odd crossing test, with points on an edge counted as inside.
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if (PointSegmentDistanceSquared(point, a, b) <= Tolerance * Tolerance)
            {
                return true;
            }

            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    public static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    public static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsIntersect(a, b, c, d))
        {
            return 0f;
        }

        return Math.Min(
            Math.Min(PointSegmentDistanceSquared(a, c, d), PointSegmentDistanceSquared(b, c, d)),
            Math.Min(PointSegmentDistanceSquared(c, a, b), PointSegmentDistanceSquared(d, a, b)));
    }

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(d - c, a - c);
        var d2 = Cross(d - c, b - c);
        var d3 = Cross(b - a, c - a);
        var d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }

        // Collinear and end-on cases are covered by the distance fall-back of the callers.
        return false;
    }

    private static bool PolygonsOverlap(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q)
    {
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            for (int k = 0, l = q.Length - 1; k < q.Length; l = k++)
            {
                if (SegmentDistanceSquared(p[j], p[i], q[l], q[k]) <= Tolerance * Tolerance)
                {
                    return true;
                }
            }
        }

        // No edges meet: either one lies wholly inside the other, or they are apart.
        return PolygonContains(q, p[0]) || PolygonContains(p, q[0]);
    }

    private static bool RoundedOverlapsPolygon(in WorldShape rounded, ReadOnlySpan<Vector2> polygon)
    {
        var reach = Square(rounded.Radius + Tolerance);
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            if (SegmentDistanceSquared(rounded.A, rounded.B, polygon[j], polygon[i]) <= reach)
            {
                return true;
            }
        }

        return PolygonContains(polygon, rounded.A);
    }

    private static void RayEdges(ReadOnlySpan<Vector2> outline, Vector2 origin, Vector2 direction, ref float best, ref Vector2 bestNormal)
    {
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[j];
            var edge = outline[i] - a;
            var denominator = Cross(direction, edge);
            if (MathF.Abs(denominator) < 1e-12f)
            {
                continue; // parallel: a grazing ray enters through a neighbouring edge or not at all
            }

            var toStart = a - origin;
            var t = Cross(toStart, edge) / denominator;
            var s = Cross(toStart, direction) / denominator;
            if (t >= 0f && s >= -Tolerance && s <= 1f + Tolerance && t < best)
            {
                best = t;
                var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
                bestNormal = Vector2.Dot(n, direction) > 0f ? -n : n;
            }
        }
    }

    private static void RayDisc(Vector2 centre, float radius, Vector2 origin, Vector2 direction, ref float best, ref Vector2 bestNormal)
    {
        var m = origin - centre;
        var b = Vector2.Dot(m, direction);
        var c = m.LengthSquared() - (radius * radius);
        if (c > 0f && b > 0f)
        {
            return; // outside and pointing away
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return;
        }

        var t = Math.Max(0f, -b - MathF.Sqrt(discriminant));
        if (t < best)
        {
            best = t;
            var point = origin + (direction * t);
            bestNormal = radius > 0f ? Vector2.Normalize(point - centre) : -direction;
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static float Square(float x) => x * x;
}
