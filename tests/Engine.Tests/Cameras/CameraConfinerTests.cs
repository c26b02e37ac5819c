/*
 * Checks that a confiner keeps the whole visible rectangle of a virtual camera inside an outline,
 * not just the camera's centre. Most tests place a target where the view would leave the outline,
 * run a frame and compare the camera's position with the outline edge moved inwards by half the
 * view size. The fixture's followers have no damping, so one frame is enough to reach the confined
 * position. Outlines come either from TestShape, set directly in code, or from a ConfinerShape
 * component on a world object, and InsideConvex judges slanted ones corner by corner.
 */
using System.Numerics;
using Sipario.Engine.Cameras;

namespace Sipario.Engine.Tests.Cameras;

public class CameraConfinerTests
{
    // At distance 10 with a 40° vertical view on a 16:9 picture.
    private static readonly float HalfHeight = 10f * MathF.Tan(20f * MathF.PI / 180f);
    /// <summary>
    /// The half sizes come to about 6.4705 wide and 3.6397 high, the same numbers the data rows
    /// below spell out. They hold only for the fixture's 40 degree view and its default follow
    /// distance of 10.
    /// </summary>
    private static readonly float HalfWidth = HalfHeight * 16f / 9f;

    /// <summary>
    /// The target at X 18 would push the right edge of the view to 24.47, so the camera stops at 20
    /// - 6.4705 = 13.53. Each axis is held separately: at (5, -50) X stays 5 while Y is limited.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(18f, 0f, 20f - 6.4705f, 0f)]
    [InlineData(-30f, 9f, -20f + 6.4705f, 10f - 3.6397f)]
    [InlineData(5f, -50f, 5f, -10f + 3.6397f)]
    public void The_view_is_held_inside_a_box(float targetX, float targetY, float expectedX, float expectedY)
    {
        using var rig = new CameraFixture();
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(targetX, targetY, 0), priority: 1);
        camera.Owner.AddComponent<CameraConfiner>().Shape = TestShape.Box(-20, -10, 20, 10);

        rig.Run();

        Assert.Equal(expectedX, camera.Transform.Position.X, 2);
        Assert.Equal(expectedY, camera.Transform.Position.Y, 2);
        Assert.Equal(-10f, camera.Transform.Position.Z, 4);
    }

    /// <summary>
    /// The view is about 12.94 by 7.28. A box from X 7 to 9 is narrower, so X rests at its middle,
    /// 8, wherever the target is; Y stays at the target's 10 in a box up to 30, and drops to 12 -
    /// 3.6397 = 8.36 in a box up to 12.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f, 3f, 1f, 0f, 0f)]
    [InlineData(-20f, -2f, 20f, 2f, 20f - 6.4705f, 0f)]
    [InlineData(7f, -30f, 9f, 30f, 8f, 10f)]
    [InlineData(7f, -30f, 9f, 12f, 8f, 12f - 3.6397f)]
    public void An_axis_where_the_view_is_bigger_than_the_shape_is_centred(float minX, float minY, float maxX, float maxY, float expectedX, float expectedY)
    {
        using var rig = new CameraFixture();
        // The target lies far to the right, so an axis that was clamped instead of centred would
        // show up as a different X.
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(50, 10, 0), priority: 1);
        camera.Owner.AddComponent<CameraConfiner>().Shape = TestShape.Box(minX, minY, maxX, maxY);

        rig.Run();

        Assert.Equal(expectedX, camera.Transform.Position.X, 2);
        Assert.Equal(expectedY, camera.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(40f, 3f)]
    [InlineData(-40f, -20f)]
    [InlineData(10f, 30f)]
    public void The_view_corners_stay_inside_a_slanted_outline(float targetX, float targetY)
    {
        using var rig = new CameraFixture();
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(targetX, targetY, 0), priority: 1);
        // The points run counter-clockwise and form a convex outline, as InsideConvex requires.
        var outline = new[] { new Vector2(-30, -12), new Vector2(30, -12), new Vector2(22, 14), new Vector2(-18, 10) };
        camera.Owner.AddComponent<CameraConfiner>().Shape = new TestShape(outline);

        rig.Run();

        var centre = camera.Transform.Position;
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
        {
            // Multiplying the signs by the half sizes gives the four corners of the visible
            // rectangle on the target's plane.
            var point = new Vector2(centre.X + (corner.X * HalfWidth), centre.Y + (corner.Y * HalfHeight));
            Assert.True(InsideConvex(outline, point, 1e-2f), $"corner {point} of the view lies outside");
        }
    }

    [Fact]
    public void The_cache_is_rebuilt_when_the_points_or_the_shape_transform_change()
    {
        using var rig = new CameraFixture();
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(100, 0, 0), priority: 1);
        var confiner = camera.Owner.AddComponent<CameraConfiner>();
        var shape = TestShape.Box(-20, -10, 20, 10);
        confiner.Shape = shape;
        rig.Run(2);
        Assert.Equal(20f - HalfWidth, camera.Transform.Position.X, 2);
        // Later checks count from this baseline, so they do not depend on how many rebuilds the
        // set-up took.
        var rebuilds = confiner.RebuildCount;

        // The shape object stays the same and only its version rises, which must be enough to
        // rebuild the outline.
        shape.SetPoints(new Vector2(-20, -10), new Vector2(40, -10), new Vector2(40, 10), new Vector2(-20, 10));
        rig.Run();
        Assert.Equal(40f - HalfWidth, camera.Transform.Position.X, 2);
        Assert.Equal(rebuilds + 1, confiner.RebuildCount);

        // A shape component on its own object: moving that object moves the outline.
        var outlineObject = rig.World.Create("Outline");
        var component = outlineObject.AddComponent<ConfinerShape>();
        component.Points = new[] { new Vector2(-20, -10), new Vector2(20, -10), new Vector2(20, 10), new Vector2(-20, 10) };
        confiner.ShapeObject = outlineObject;
        rig.Run();
        Assert.Equal(20f - HalfWidth, camera.Transform.Position.X, 2);

        outlineObject.Transform.LocalPosition = new Vector3(5, 0, 0);
        rig.Run();
        Assert.Equal(25f - HalfWidth, camera.Transform.Position.X, 2);
        rig.Run();
        // One rebuild each for the new points, the switch to the outline object and its move makes
        // three. The last frame changed nothing and must not add a fourth.
        Assert.Equal(rebuilds + 3, confiner.RebuildCount);
    }

    [Fact]
    public void A_destroyed_shape_lets_the_camera_go_free_without_errors()
    {
        using var rig = new CameraFixture();
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(100, 0, 0), priority: 1);
        var confiner = camera.Owner.AddComponent<CameraConfiner>();
        var outlineObject = rig.World.Create("Outline");
        outlineObject.AddComponent<ConfinerShape>().Points = new[] { new Vector2(-20, -10), new Vector2(20, -10), new Vector2(20, 10), new Vector2(-20, 10) };
        confiner.ShapeObject = outlineObject;
        rig.Run();
        Assert.Equal(20f - HalfWidth, camera.Transform.Position.X, 2);

        // With the shape gone and no damping, the camera returns to its target at X 100 instead of
        // staying at the last confined place.
        outlineObject.Destroy();
        rig.Run(2);
        Assert.Equal(100f, camera.Transform.Position.X, 3);

        var shape = TestShape.Box(-20, -10, 20, 10);
        confiner.Shape = shape;
        rig.Run();
        Assert.Equal(20f - HalfWidth, camera.Transform.Position.X, 2);
        // A shape that reports itself dead is dropped in the same way, although its points can
        // still be read.
        shape.IsAlive = false;
        rig.Run();
        Assert.Equal(100f, camera.Transform.Position.X, 3);
        Assert.Empty(rig.World.Logs.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_shape_with_fewer_than_three_usable_corners_confines_nothing_or_pins_to_it(int count)
    {
        using var rig = new CameraFixture();
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(9, 9, 0), priority: 1);
        // A count of 2 takes the NaN point as well; it is left out of the outline, so counts 1 and
        // 2 both end with the single point (1, 2).
        var points = new[] { new Vector2(1, 2), new Vector2(float.NaN, 0), new Vector2(5, 2) }.Take(count).ToArray();
        camera.Owner.AddComponent<CameraConfiner>().Shape = new TestShape(points);

        rig.Run();

        // No outline: the camera is free. A point or segment is smaller than the view: the view centres on it.
        var expected = count switch { 0 => new Vector2(9, 9), 1 => new Vector2(1, 2), _ => new Vector2(1, 2) };
        Assert.Equal(expected.X, camera.Transform.Position.X, 3);
        Assert.Equal(expected.Y, camera.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Tests that the point lies to the left of each edge, so the polygon must be convex and
    /// counter-clockwise. The cross product is the distance from the edge times its length, and
    /// scaling the tolerance by that length turns it into a plain distance: with 0.01, a point
    /// 0.005 outside passes and one 0.02 outside fails.
    /// </summary>
    private static bool InsideConvex(Vector2[] polygon, Vector2 point, float tolerance)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            // The remainder joins the last corner back to the first, so the closing edge is tested
            // too.
            var b = polygon[(i + 1) % polygon.Length];
            var cross = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
            if (cross < -tolerance * (b - a).Length())
            {
                return false;
            }
        }

        return true;
    }
}
