/*
 * Exercises the queries of the physics world: rays, points, circles, boxes, touching colliders and
 * camera rays in 3D. Add places a collider on a new object and returns it, so a test can still
 * adjust its shape before querying. Expected distances and points follow from the shapes' sizes;
 * an unsized box is 1 by 1, so its faces lie 0.5 from its centre. Several tests reuse one result
 * list, which works because a query's results replace what the list held before.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Physics2D;

public class QueryTests
{
    /// <summary>
    /// The collider is added with its default shape once the object is in place. Callers change
    /// size, radius or points afterwards, so queries must follow changes made to a collider that is
    /// already active.
    /// </summary>
    private static T Add<T>(TestWorld world, string name, Vector2 position, int layer = 0, bool trigger = false, float angle = 0f)
        where T : Collider2D, new()
    {
        var obj = world.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(position, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        var collider = obj.AddComponent<T>();
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>
    /// Looked up anew at each call. A setting made through one call has to hold in the next, so
    /// this relies on PhysicsWorld.Of returning the same physics world for a runtime.
    /// </summary>
    private static PhysicsWorld Physics(TestWorld world) => PhysicsWorld.Of(world.Runtime);

    [Fact]
    public void A_ray_starting_inside_a_collider_skips_it_and_reports_the_next_one()
    {
        using var world = new TestWorld();
        Add<CapsuleCollider2D>(world, "Self", Vector2.Zero);
        var ground = Add<BoxCollider2D>(world, "Ground", new Vector2(0f, -3f));
        ground.Size = new Vector2(10f, 1f);

        var hit = Physics(world).CastRay(Vector2.Zero, new Vector2(0f, -1f));

        Assert.Equal("Ground", hit.Collider?.Name);
        // The ground is centred at y = -3 and 1 high, so its top face is at -2.5, which is also
        // the distance from the origin. The normal points up, against the ray.
        Assert.Equal(new Vector2(0f, -2.5f), hit.Point);
        Assert.Equal(new Vector2(0f, 1f), hit.Normal);
        Assert.Equal(2.5f, hit.Distance, 4);
    }

    [Fact]
    public void With_start_inside_switched_on_the_containing_collider_is_the_first_hit_at_distance_zero()
    {
        using var world = new TestWorld();
        Add<CircleCollider2D>(world, "Self", Vector2.Zero);
        Add<BoxCollider2D>(world, "Ground", new Vector2(0f, -3f));
        // Set before the cast. The ray starts inside Self, which would otherwise be skipped.
        Physics(world).RaysHitStartingCollider = true;

        var hits = Physics(world).CastRayAll(Vector2.Zero, new Vector2(0f, -1f));

        Assert.Equal(new[] { "Self", "Ground" }, hits.Select(h => h.Collider!.Name));
        // The ray is already inside Self where it starts, so that hit has distance 0 and sorts
        // ahead of the ground.
        Assert.Equal(0f, hits[0].Distance);
    }

    [Fact]
    public void A_ray_from_inside_one_of_two_overlapping_colliders_reports_only_the_other()
    {
        using var world = new TestWorld();
        var big = Add<BoxCollider2D>(world, "Big", Vector2.Zero);
        big.Size = new Vector2(4f, 4f);
        var other = Add<BoxCollider2D>(world, "Other", new Vector2(1.5f, 0f));
        other.Size = new Vector2(1f, 1f);

        // The start at x = -1.8 lies inside Big, which spans -2 to 2. Leaving Big through its far
        // face must not count as a hit.
        var hits = Physics(world).CastRayAll(new Vector2(-1.8f, 0f), Vector2.UnitX);

        var hit = Assert.Single(hits);
        Assert.Equal("Other", hit.Collider!.Name);
        // Other spans x 1 to 2, so its near face is 1 - (-1.8) = 2.8 away.
        Assert.Equal(2.8f, hit.Distance, 4);
    }

    /// <summary>
    /// A mask of -1 has every bit set and so admits all layers, while 0 admits none. A collider
    /// must pass both the mask and the trigger filter.
    /// </summary>
    [Theory]
    // Along +X from the origin: Near (layer 0, solid) at 2, Sensor (layer 0, trigger) at 4, Far (layer 3, solid) at 6.
    [InlineData(-1, true, "Near,Sensor,Far")]
    [InlineData(-1, false, "Near,Far")]
    [InlineData(1 << 3, true, "Far")]
    [InlineData(1 << 0, false, "Near")]
    [InlineData(1 << 0, true, "Near,Sensor")]
    [InlineData(1 << 5, true, "")]
    [InlineData(0, true, "")]
    public void Ray_casts_honour_the_layer_mask_and_the_trigger_filter(int mask, bool includeTriggers, string expected)
    {
        using var world = new TestWorld();
        // Enabled far to near so that the result order can only come from sorting by distance.
        Add<BoxCollider2D>(world, "Far", new Vector2(6f, 0f), layer: 3);
        Add<CircleCollider2D>(world, "Sensor", new Vector2(4f, 0f), trigger: true);
        Add<BoxCollider2D>(world, "Near", new Vector2(2f, 0f));

        var hits = Physics(world).CastRayAll(Vector2.Zero, Vector2.UnitX, 100f, mask, includeTriggers);
        // The single cast takes the same filters, so the checks below can require it to agree with
        // the first entry of the full list.
        var first = Physics(world).CastRay(Vector2.Zero, Vector2.UnitX, 100f, mask, includeTriggers);

        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider!.Name)));
        Assert.Equal(expected.Split(',')[0], first.Collider?.Name ?? "");
        Assert.Equal(expected.Length > 0, first.IsHit);
    }

    /// <summary>
    /// The box at x = 2 has its near face at 1.5. A ray of exactly that length still hits, 1.4
    /// falls short, and an infinite length is allowed.
    /// </summary>
    [Theory]
    [InlineData(1.4f, "")]
    [InlineData(1.5f, "Near")]
    [InlineData(float.PositiveInfinity, "Near")]
    public void A_ray_stops_at_its_length(float length, string expected)
    {
        using var world = new TestWorld();
        Add<BoxCollider2D>(world, "Near", new Vector2(2f, 0f));

        Assert.Equal(expected, Physics(world).CastRay(Vector2.Zero, Vector2.UnitX, length).Collider?.Name ?? "");
    }

    [Fact]
    public void Rays_report_points_and_normals_on_turned_boxes_circles_and_capsules()
    {
        using var world = new TestWorld();
        var physics = Physics(world);
        Add<BoxCollider2D>(world, "Diamond", new Vector2(0f, 5f), angle: 45f);
        var circle = Add<CircleCollider2D>(world, "Ball", new Vector2(5f, 0f));
        circle.Radius = 1f;
        var capsule = Add<CapsuleCollider2D>(world, "Pill", new Vector2(0f, -5f));
        capsule.Size = new Vector2(1f, 3f);

        var diamond = physics.CastRay(new Vector2(0f, 0f), new Vector2(0f, 1f));
        // Turned by 45 degrees, the unit box points a corner downwards, half a diagonal from its
        // centre: 5 - 0.7071 = 4.2929.
        Assert.Equal(5f - MathF.Sqrt(0.5f), diamond.Point.Y, 4);
        Assert.Equal(-Vector2.Normalize(Vector2.One).Y, diamond.Normal.Y, 4);
        // The ray strikes the corner where two faces meet. Either face's normal is accepted, so
        // only the sizes of X and Y are compared and not the sign of X.
        Assert.Equal(MathF.Abs(diamond.Normal.X), MathF.Abs(diamond.Normal.Y), 4);

        var ball = physics.CastRay(new Vector2(5f, 3f), new Vector2(0f, -1f));
        Assert.Equal(new Vector2(5f, 1f), ball.Point);
        Assert.Equal(new Vector2(0f, 1f), ball.Normal);

        var top = physics.CastRay(new Vector2(0f, -1f), new Vector2(0f, -1f));
        // The pill is 3 high around y = -5, so its round cap ends at -5 + 1.5 = -3.5.
        Assert.Equal(-3.5f, top.Point.Y, 4);
        var side = physics.CastRay(new Vector2(-3f, -5f), Vector2.UnitX);
        // Half of the pill's width of 1 puts its straight side at x = -0.5, where the normal faces
        // back along the ray.
        Assert.Equal(-0.5f, side.Point.X, 4);
        Assert.Equal(-Vector2.UnitX, side.Normal);
    }

    [Fact]
    public void Switched_off_colliders_are_invisible_to_every_query()
    {
        using var world = new TestWorld();
        var physics = Physics(world);
        var a = Add<BoxCollider2D>(world, "A", new Vector2(2f, 0f));
        var b = Add<BoxCollider2D>(world, "B", new Vector2(2.5f, 0f));
        // Two ways of switching off are covered: the component alone for A, and the whole object
        // for B.
        a.Enabled = false;
        b.Owner.SetActive(false);
        var found = new List<Collider2D>();

        Assert.False(physics.CastRay(Vector2.Zero, Vector2.UnitX).IsHit);
        // The point x = 2.2 lies within both boxes, 1.5 to 2.5 and 2 to 3, so only their being off
        // can make the result null.
        Assert.Null(physics.FindAtPoint(new Vector2(2.2f, 0f)));
        Assert.Equal(0, physics.FindInCircle(new Vector2(2f, 0f), 3f, found));
        // The two boxes overlap, yet a direct touch test must also ignore colliders that are off.
        Assert.False(a.Touches(b));
    }

    [Fact]
    public void Point_queries_find_what_contains_the_point_concave_outlines_included()
    {
        using var world = new TestWorld();
        var physics = Physics(world);
        var l = Add<PolygonCollider2D>(world, "L", Vector2.Zero);
        // An L with a lower arm 3 wide and an upright 3 high, each 1 thick. The notch at (2, 2) is
        // inside its bounding box but outside its outline, so a test of the bounds alone would be
        // wrong there.
        l.Points = new List<Vector2> { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) };
        Add<CircleCollider2D>(world, "Ball", new Vector2(2.5f, 0.5f));
        var found = new List<Collider2D>();

        Assert.Equal("L", physics.FindAtPoint(new Vector2(0.5f, 2.5f))?.Name);
        Assert.Null(physics.FindAtPoint(new Vector2(2f, 2f))); // the notch of the L
        // This point is in the lower arm and also at the centre of the ball, so both must be
        // reported.
        Assert.Equal(2, physics.FindAllAtPoint(new Vector2(2.5f, 0.5f), found));
        Assert.True(l.ContainsPoint(new Vector2(3f, 0.5f))); // on the edge
    }

    [Fact]
    public void Shape_overlaps_and_touch_tests_count_shared_edges_and_containment()
    {
        using var world = new TestWorld();
        var physics = Physics(world);
        var left = Add<BoxCollider2D>(world, "Left", Vector2.Zero);
        var right = Add<BoxCollider2D>(world, "Right", new Vector2(1f, 0f)); // shares an edge with Left
        var apart = Add<CircleCollider2D>(world, "Apart", new Vector2(5f, 0f));
        var inner = Add<CircleCollider2D>(world, "Inner", new Vector2(5f, 0f));
        // Inner sits wholly within Apart and their outlines never cross, so the touch test has to
        // recognise containment too.
        inner.Radius = 0.1f;
        apart.Radius = 1f;
        var found = new List<Collider2D>();

        Assert.True(left.Touches(right));
        Assert.False(left.Touches(apart));
        Assert.True(apart.Touches(inner));
        // A collider does not touch itself, and the search below must likewise leave Left out of
        // its own results.
        Assert.False(left.Touches(left));

        Assert.Equal(new[] { "Right" }, Names(physics.FindTouching(left, found), found));
        // A small turned box inside both circles, reaching neither outline, must still find both.
        Assert.Equal(new[] { "Apart", "Inner" }, Names(physics.FindInBox(new Vector2(5f, 0f), new Vector2(0.1f, 0.1f), 30f, found), found));
        // The tops of both boxes are at y = 0.5, which is 1.5 below the centre. A radius of 1.51
        // only just reaches them.
        Assert.Equal(new[] { "Left", "Right" }, Names(physics.FindInCircle(new Vector2(0.5f, 2f), 1.51f, found), found));
    }

    [Fact]
    public void A_camera_ray_finds_colliders_on_their_own_planes_nearest_first()
    {
        using var world = new TestWorld();
        var physics = Physics(world);
        var back = Add<BoxCollider2D>(world, "Back", Vector2.Zero, layer: 4);
        // Add puts every object at z = 0, so the depth is set afterwards. Back is created first,
        // so finding Front ahead of it shows that hits are ordered by distance.
        back.Transform.Position = new Vector3(0f, 0f, 10f);
        var front = Add<BoxCollider2D>(world, "Front", Vector2.Zero, layer: 4);
        front.Transform.Position = new Vector3(0f, 0f, 2f);
        // At z = 0 this box would be the nearest hit, so its absence shows that the mask is
        // applied.
        Add<BoxCollider2D>(world, "OtherLayer", Vector2.Zero, layer: 1);
        var hits = new List<RayHit>();

        physics.IntersectRay(new Vector3(0f, 0f, -10f), Vector3.UnitZ, hits, 800f, 1 << 4);
        Assert.Equal(new[] { "Front", "Back" }, hits.Select(h => h.Collider!.Name));
        // From z = -10 to Front's plane at z = 2 is 12 units. Back's plane is 20 units away.
        Assert.Equal(12f, hits[0].Distance, 4);

        // A limit of 15 lies between the two distances and cuts off Back. The list still holds two
        // hits from the first call, which must not survive.
        physics.IntersectRay(new Vector3(0f, 0f, -10f), Vector3.UnitZ, hits, 15f, 1 << 4);
        Assert.Equal(new[] { "Front" }, hits.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Scale_and_offset_move_and_grow_shapes_with_their_object()
    {
        using var world = new TestWorld();
        var capsule = Add<CapsuleCollider2D>(world, "Pill", new Vector2(10f, 0f));
        capsule.Size = new Vector2(1f, 2f);
        capsule.Offset = new Vector2(0f, 1f);
        capsule.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // Scale 2 doubles both size and offset: a 2 by 4 capsule centred at (10, 2). X and Y of
        // the bounds are the lower corner, 10 - 1 = 9 and 2 - 2 = 0.
        var bounds = capsule.Bounds;
        Assert.Equal(9f, bounds.X, 4);
        Assert.Equal(0f, bounds.Y, 4);
        Assert.Equal(2f, bounds.Width, 4);
        Assert.Equal(4f, bounds.Height, 4);
    }

    [Fact]
    public void A_polygon_reports_world_points_and_counts_changes_only_when_they_change()
    {
        using var world = new TestWorld();
        var polygon = Add<PolygonCollider2D>(world, "Confines", new Vector2(1f, 2f));
        polygon.Points = new List<Vector2> { new(0, 0), new(4, 0), new(4, 2) };

        Assert.Equal(new Vector2(5f, 2f), polygon.WorldPoints[1]);
        var first = polygon.ChangeCount;
        // Reading the count again with nothing changed must not raise it, so a caller can compare
        // counts to detect a change.
        Assert.Equal(first, polygon.ChangeCount);

        polygon.Transform.Position = new Vector3(0f, 0f, 0f);
        Assert.Equal(new Vector2(4f, 0f), polygon.WorldPoints[1]);
        var moved = polygon.ChangeCount;
        // One move raises the count by exactly 1, although WorldPoints was read in between.
        Assert.Equal(first + 1, moved);

        // Replaces a point inside the existing list, which must count as a change even though
        // Points is not assigned again.
        polygon.Points[2] = new Vector2(4f, 3f);
        Assert.Equal(new Vector2(4f, 3f), polygon.WorldPoints[2]);
        Assert.Equal(moved + 1, polygon.ChangeCount);
    }

    /// <summary>
    /// A zero, NaN or infinite component gives a direction that cannot be normalised. The cast must
    /// report no hit instead of failing or reaching the box at x = 2.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Degenerate_rays_hit_nothing(float dx, float dy)
    {
        using var world = new TestWorld();
        Add<BoxCollider2D>(world, "Box", new Vector2(2f, 0f));

        Assert.False(Physics(world).CastRay(Vector2.Zero, new Vector2(dx, dy)).IsHit);
    }

    /// <summary>
    /// Checks that the count a query returned matches the length of the list, then sorts the names,
    /// so that these comparisons do not depend on result order.
    /// </summary>
    private static string[] Names(int count, List<Collider2D> found)
    {
        Assert.Equal(count, found.Count);
        return found.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }
}
