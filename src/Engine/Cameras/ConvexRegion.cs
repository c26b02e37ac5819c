using System.Numerics;

namespace Sipario.Engine.Cameras;

/// <summary>
/// Plane geometry for confiners on convex outlines, counter-clockwise: the hull of a point set,
/// the region where a rectangle's centre may go so the rectangle stays inside, and the closest
/// point of a region.
/// </summary>
internal static class ConvexRegion
{
    private const float Epsilon = 1e-4f;

    /// <summary>The convex hull of <paramref name="points"/>, counter-clockwise, without repeated corners.</summary>
    public static void Hull(List<Vector2> points, List<Vector2> hull)
    {
        hull.Clear();
        var sorted = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                sorted.Add(p);
            }
        }

        sorted.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (sorted.Count < 3)
        {
            hull.AddRange(sorted);
            return;
        }

        // Monotone chain: lower half left to right, then upper half right to left.
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            for (var k = 0; k < sorted.Count; k++)
            {
                var p = pass == 0 ? sorted[k] : sorted[sorted.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
        }
    }

    /// <summary>
    /// The centres at which a rectangle of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>)
    /// lies inside the convex <paramref name="hull"/>; empty when it fits nowhere.
    /// </summary>
    public static void Erode(List<Vector2> hull, float halfWidth, float halfHeight, List<Vector2> region, List<Vector2> scratch)
    {
        region.Clear();
        if (hull.Count < 3)
        {
            // A point or a segment has room only for a rectangle of no size.
            if (halfWidth <= 0f && halfHeight <= 0f)
            {
                region.AddRange(hull);
            }

            return;
        }

        // Clips ping-pong between the two lists; the result is copied into the region at the end.
        var work = scratch;
        var next = region;
        work.Clear();
        work.AddRange(hull);
        for (var i = 0; i < hull.Count && work.Count > 0; i++)
        {
            var a = hull[i];
            var normal = OutwardNormal(a, hull[(i + 1) % hull.Count]);
            if (normal == Vector2.Zero)
            {
                continue;
            }

            var limit = Vector2.Dot(normal, a) - ((halfWidth * MathF.Abs(normal.X)) + (halfHeight * MathF.Abs(normal.Y)));
            Clip(work, normal, limit, next);
            (work, next) = (next, work);
        }

        if (!ReferenceEquals(work, region))
        {
            region.Clear();
            region.AddRange(work);
        }
    }

    /// <summary>The point of the convex <paramref name="region"/> nearest to <paramref name="point"/>.</summary>
    public static Vector2 Closest(List<Vector2> region, Vector2 point)
    {
        if (region.Count == 0)
        {
            return point;
        }

        if (region.Count == 1)
        {
            return region[0];
        }

        if (region.Count >= 3 && Contains(region, point))
        {
            return point;
        }

        var best = region[0];
        var bestDistance = float.MaxValue;
        for (var i = 0; i < region.Count; i++)
        {
            var candidate = ClosestOnSegment(region[i], region[(i + 1) % region.Count], point);
            var distance = Vector2.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        return best;
    }

    private static bool Contains(List<Vector2> region, Vector2 point)
    {
        for (var i = 0; i < region.Count; i++)
        {
            if (Cross(region[i], region[(i + 1) % region.Count], point) < -Epsilon)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) ≤ limit.</summary>
    private static void Clip(List<Vector2> polygon, Vector2 normal, float limit, List<Vector2> result)
    {
        result.Clear();
        for (var i = 0; i < polygon.Count; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Count];
            var dc = Vector2.Dot(normal, current) - limit;
            var dn = Vector2.Dot(normal, next) - limit;
            if (dc <= Epsilon)
            {
                result.Add(current);
            }

            if ((dc < -Epsilon && dn > Epsilon) || (dc > Epsilon && dn < -Epsilon))
            {
                result.Add(Vector2.Lerp(current, next, dc / (dc - dn)));
            }
        }
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var length = edge.Length();
        return length > 0f ? new Vector2(edge.Y, -edge.X) / length : Vector2.Zero;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return a + (ab * t);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
