/*
 * Guards the collider lookup against stale data and against wrong order or omissions. The first
 * test queries a collider at the origin, changes it in one of the ways listed in Changes, and
 * queries again with no frame run in between. The second lays out a grid of boxes plus one
 * enormous floor and compares ray, box and circle results with lists worked out from the layout.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Physics2D;

/// <summary>
/// Queries only test the colliders filed near them and keep each collider's world outline between
/// moves: whatever moves or reshapes a collider must still be seen by the very next query.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// These strings select the case in the switch below, and the "polygon" prefix also selects the
    /// collider type. A string without a matching case leaves the collider at the origin, so the
    /// lookup at the target fails.
    /// </summary>
    public static TheoryData<string> Changes => new() { "own position", "parent position", "parent scale", "size", "offset", "polygon point changed in place", "re-parented" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_collider_moved_or_reshaped_after_a_query_is_found_at_its_new_place_by_the_next(string change)
    {
        using var world = new TestWorld();
        var physics = PhysicsWorld.Of(world.Runtime);
        var parent = world.Create("Parent");
        var elsewhere = world.Create("Elsewhere");
        elsewhere.Transform.Position = new Vector3(40f, 0f, 0f);
        var obj = world.Create("Shape", parent);
        Collider2D collider;
        if (change.StartsWith("polygon", StringComparison.Ordinal))
        {
            // A unit square given as points, so that the polygon covers the origin just as the
            // default box does.
            var polygon = obj.AddComponent<PolygonCollider2D>();
            polygon.Points.AddRange(new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) });
            collider = polygon;
        }
        else
        {
            collider = obj.AddComponent<BoxCollider2D>();
        }

        // Queried once at the origin, so the outline and the broad phase hold the old place.
        Assert.Same(collider, physics.FindAtPoint(Vector2.Zero));
        var target = new Vector2(30f, 0f);
        switch (change)
        {
            case "own position":
                obj.Transform.Position = new Vector3(target, 0f);
                break;
            case "parent position":
                parent.Transform.Position = new Vector3(target, 0f);
                break;
            case "parent scale":
                parent.Transform.LocalScale = new Vector3(61f, 1f, 1f); // spans x -30.5 .. 30.5
                break;
            case "size":
                ((BoxCollider2D)collider).Size = new Vector2(61f, 1f);
                break;
            case "offset":
                collider.Offset = target;
                break;
            case "polygon point changed in place":
                // The points are changed inside the list without assigning Points again, so the
                // collider has to notice altered contents and not just a new list.
                var points = ((PolygonCollider2D)collider).Points;
                points[1] = new Vector2(30.5f, -0.5f);
                points[2] = new Vector2(30.5f, 0.5f);
                break;
            case "re-parented":
                // Without keeping the world position, the shape's local zero now counts from the
                // new parent, which puts it at x = 40 and not at the shared target of 30.
                obj.Transform.SetParent(elsewhere.Transform, keepWorldPosition: false);
                target = new Vector2(40f, 0f);
                break;
        }

        Assert.Same(collider, physics.FindAtPoint(target));
        // Starts 5 units above the target and points down, so the ray path is checked against the
        // new outline as well as the point lookup.
        var down = physics.CastRay(target + new Vector2(0f, 5f), new Vector2(0f, -1f), 10f);
        Assert.Same(collider, down.Collider);
        // These three changes stretch the shape while it still covers the origin. The others carry
        // it away, so the old place must then be empty.
        var grows = change is "parent scale" or "size" or "polygon point changed in place";
        Assert.Equal(grows, physics.FindAtPoint(Vector2.Zero) is not null);
    }

    [Fact]
    public void Near_far_huge_and_endless_queries_find_what_every_collider_tested_in_turn_would_in_enabling_order()
    {
        using var world = new TestWorld();
        var physics = PhysicsWorld.Of(world.Runtime);
        var names = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            var obj = world.Create($"Box {i}");
            // Three rows of twenty: boxes 7 apart in x and rows 3 apart in y. With boxes 2 wide
            // and 1 high there are clear gaps, so a query can pick out a single row or column.
            obj.Transform.Position = new Vector3((i % 20) * 7f, (i / 20) * -3f, 0f);
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 1f);
            names.Add(obj.Name);
        }

        // A floor far larger than the cells, enabled last: it comes last among equals.
        var floor = world.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -20f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(100_000f, 1f);

        // No length is given. The ray runs down x = 14, which is column 2 (2 × 7), and meets Box 2
        // at y 0, Box 22 at -3, Box 42 at -6 and then the floor.
        var endless = physics.CastRayAll(new Vector2(14f, 10f), new Vector2(0f, -1f));
        Assert.Equal(new[] { "Box 2", "Box 22", "Box 42", "Floor" }, endless.Select(h => h.Collider!.Name));

        // Covers x from -5 to 195 along the top row, whose last box is centred at 19 × 7 = 133, so
        // all twenty are in reach.
        var across = physics.CastRayAll(new Vector2(-5f, 0f), new Vector2(1f, 0f), 200f);
        Assert.Equal(names.Take(20), across.Select(h => h.Collider!.Name));

        var inBox = new List<Collider2D>();
        // The box spans y from -3.5 to -2.5 and x from -80 to 220, which takes in the whole second
        // row, Box 20 to Box 39, and neither of its neighbours.
        physics.FindInBox(new Vector2(70f, -3f), new Vector2(300f, 1f), 0f, inBox);
        Assert.Equal(names.Skip(20).Take(20), inBox.Select(c => c.Name));

        var far = new List<Collider2D>();
        // The floor reaches 50,000 units to each side, so it must be found here, far from every
        // small box.
        Assert.Equal(1, physics.FindInCircle(new Vector2(-5000f, -20f), 1f, far));
        Assert.Same(floor.GetComponent<BoxCollider2D>(), far[0]);
    }
}
