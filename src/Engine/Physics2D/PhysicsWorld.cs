using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Physics2D;

/// <summary>
/// The 2D physics of one runtime: the live colliders, ray and overlap queries, the layer table and the
/// trigger contacts computed after each physics step. Made on first use.
/// Queries see colliders that are enabled on active objects; a ray that starts inside a collider does
/// not report that collider. Results come in the order colliders were enabled unless said otherwise.
/// A broad phase (<see cref="SpatialGrid"/>) hands each query only the colliders near it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider2D> colliders = new();
    private readonly Dictionary<Collider2D, long> order = new(ReferenceEqualityComparer.Instance);
    private readonly Vector2[] queryCorners = new Vector2[4];
    private readonly List<RayHit> hitBuffer = new();
    private readonly List<Collider2D> candidates = new();
    private readonly SpatialGrid grid = new();
    private long nextOrder;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        Contacts = new TriggerContacts(this);
        PhysicsSettings.Apply(runtime, this);
        runtime.Phases.OnAfterStep(Contacts.Update);
    }

    public Runtime Runtime { get; }

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Gravity for code that simulates falling itself (the engine moves nothing by it).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether queries report trigger colliders when the caller does not say.</summary>
    public bool IncludeTriggersByDefault { get; set; } = true;

    /// <summary>
    /// Whether a ray cast that starts inside a collider reports that collider (at distance 0). Off by
    /// default: a probe cast from inside a character's own shape must not find the character.
    /// </summary>
    public bool RaysHitStartingCollider { get; set; }

    /// <summary>The live colliders in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    internal TriggerContacts Contacts { get; }

    public static PhysicsWorld Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new PhysicsWorld(r));

    /// <summary>The nearest collider along the ray, or a hit with no collider.</summary>
    public RayHit CastRay(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        CastRayAll(origin, direction, hitBuffer, maxDistance, layerMask, includeTriggers);
        var first = hitBuffer.Count > 0 ? hitBuffer[0] : default;
        hitBuffer.Clear();
        return first;
    }

    /// <summary>Every collider along the ray, nearest first (equal distances: enabling order).</summary>
    public List<RayHit> CastRayAll(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        var results = new List<RayHit>();
        CastRayAll(origin, direction, results, maxDistance, layerMask, includeTriggers);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first; returns the count.</summary>
    public int CastRayAll(Vector2 origin, Vector2 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        if (!IsFinite(origin) || !IsFinite(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return 0;
        }

        var unit = Vector2.Normalize(direction);
        // An endless ray reaches everywhere: the broad phase then hands over every collider.
        var bounded = float.IsFinite(maxDistance);
        var end = bounded ? origin + (unit * maxDistance) : origin;
        var reach = bounded
            ? new RectF(MathF.Min(origin.X, end.X), MathF.Min(origin.Y, end.Y), MathF.Abs(end.X - origin.X), MathF.Abs(end.Y - origin.Y))
            : new RectF(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        foreach (var collider in Near(reach))
        {
            if (!Passes(collider, layerMask, includeTriggers))
            {
                continue;
            }

            var shape = collider.GetWorldShape();
            if (bounded && !Geometry.BoundsOverlap(shape.Bounds, reach))
            {
                continue;
            }

            if (Geometry.Contains(shape, origin))
            {
                if (RaysHitStartingCollider)
                {
                    results.Add(new RayHit(collider, origin, -unit, 0f));
                }

                continue;
            }

            if (Geometry.CastRay(shape, origin, unit, maxDistance, out var distance, out var normal))
            {
                results.Add(new RayHit(collider, origin + (unit * distance), normal, distance));
            }
        }

        SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// Every collider crossed by a 3D ray (a camera ray through a screen point), each collider lying in the
    /// XY plane at its object's world z; nearest first by distance along the ray. Fills
    /// <paramref name="results"/> (cleared first) and returns the count.
    /// </summary>
    public int IntersectRay(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z) || MathF.Abs(direction.Z) < 1e-9f || float.IsNaN(maxDistance))
        {
            return 0;
        }

        var unit = Vector3.Normalize(direction);
        foreach (var collider in colliders)
        {
            if (!Passes(collider, layerMask, includeTriggers))
            {
                continue;
            }

            var t = (collider.Transform.Position.Z - origin.Z) / unit.Z;
            if (t < 0f || t > maxDistance)
            {
                continue;
            }

            var point = origin + (unit * t);
            var flat = new Vector2(point.X, point.Y);
            if (Geometry.Contains(collider.GetWorldShape(), flat))
            {
                results.Add(new RayHit(collider, flat, new Vector2(0f, 0f), t));
            }
        }

        SortByDistance(results);
        return results.Count;
    }

    /// <summary>The first collider (in enabling order) that contains the point, or null.</summary>
    public Collider2D? FindAtPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        foreach (var collider in Near(new RectF(point.X, point.Y, 0f, 0f)))
        {
            if (Passes(collider, layerMask, includeTriggers) && Geometry.Contains(collider.GetWorldShape(), point))
            {
                return collider;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point.</summary>
    public int FindAllAtPoint(Vector2 point, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        foreach (var collider in Near(new RectF(point.X, point.Y, 0f, 0f)))
        {
            if (Passes(collider, layerMask, includeTriggers) && Geometry.Contains(collider.GetWorldShape(), point))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    /// <summary>Every collider overlapping a box of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref name="angleDegrees"/>.</summary>
    public int FindInBox(Vector2 centre, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        var radians = angleDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        var half = size / 2f;
        ReadOnlySpan<Vector2> local = stackalloc Vector2[] { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
        for (var i = 0; i < 4; i++)
        {
            queryCorners[i] = centre + new Vector2((local[i].X * cos) - (local[i].Y * sin), (local[i].X * sin) + (local[i].Y * cos));
        }

        return FindOverlapping(WorldShape.Polygon(queryCorners, 4), results, layerMask, includeTriggers);
    }

    /// <summary>Every collider overlapping a disc.</summary>
    public int FindInCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null) =>
        FindOverlapping(WorldShape.Rounded(centre, centre, radius), results, layerMask, includeTriggers);

    /// <summary>Every other live collider overlapping <paramref name="collider"/> now; none when it is switched off.</summary>
    public int FindTouching(Collider2D collider, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers, bool? includeTriggers = null)
    {
        results.Clear();
        if (collider is null || !IsLive(collider))
        {
            return 0;
        }

        var shape = collider.GetWorldShape();
        foreach (var other in Near(shape.Bounds))
        {
            if (!ReferenceEquals(other, collider) && Passes(other, layerMask, includeTriggers) && Geometry.Overlap(shape, other.GetWorldShape()))
            {
                results.Add(other);
            }
        }

        return results.Count;
    }

    /// <summary>Whether two colliders overlap or touch now; false when either is not live or they are the same.</summary>
    public bool AreTouching(Collider2D a, Collider2D b)
    {
        if (a is null || b is null || ReferenceEquals(a, b) || !IsLive(a) || !IsLive(b))
        {
            return false;
        }

        return Geometry.Overlap(a.GetWorldShape(), b.GetWorldShape());
    }

    internal bool IsLive(Collider2D collider) => order.ContainsKey(collider) && collider.IsActiveAndEnabled;

    /// <summary>
    /// Prepares the broad phase for colliders moving over <paramref name="area"/> (a zone's extent),
    /// so that a steady frame there never allocates; false when the area is too large to prepare.
    /// </summary>
    public bool ReserveArea(RectF area) => grid.Reserve(area);

    internal long OrderOf(Collider2D collider) => order.GetValueOrDefault(collider, long.MaxValue);

    internal void Register(Collider2D collider)
    {
        if (order.TryAdd(collider, nextOrder))
        {
            collider.EnableOrder = nextOrder;
            nextOrder++;
            colliders.Add(collider);
            grid.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider)
    {
        if (order.Remove(collider))
        {
            colliders.Remove(collider);
            grid.Remove(collider);
            Contacts.EndStalePairs();
        }
    }

    /// <summary>A live collider moved or changed shape.</summary>
    internal void MarkMoved(Collider2D collider)
    {
        if (order.ContainsKey(collider))
        {
            grid.Queue(collider);
        }
    }

    /// <summary>
    /// The live colliders whose broad-phase cells meet the area, in enabling order (all of them for a
    /// huge area). Valid until the next call; the caller still tests each shape.
    /// </summary>
    internal List<Collider2D> Near(RectF area)
    {
        if (grid.Query(area, candidates))
        {
            return candidates;
        }

        candidates.Clear();
        candidates.AddRange(colliders);
        return candidates;
    }

    /// <summary>The same as <see cref="Near(RectF)"/>, into a list of the caller's.</summary>
    internal void Near(RectF area, List<Collider2D> results)
    {
        if (!grid.Query(area, results))
        {
            results.Clear();
            results.AddRange(colliders);
        }
    }

    private int FindOverlapping(in WorldShape query, List<Collider2D> results, int layerMask, bool? includeTriggers)
    {
        results.Clear();
        foreach (var collider in Near(query.Bounds))
        {
            if (Passes(collider, layerMask, includeTriggers) && Geometry.Overlap(query, collider.GetWorldShape()))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    private bool Passes(Collider2D collider, int layerMask, bool? includeTriggers) =>
        PhysicsLayers.InMask(collider.Owner.Layer, layerMask) && (!collider.IsTrigger || (includeTriggers ?? IncludeTriggersByDefault));

    private void SortByDistance(List<RayHit> hits)
    {
        // Insertion sort: stable, allocation-free and quick for the handful of hits a ray meets.
        for (var i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > hit.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = hit;
        }
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
