/*
 * Runs a camera that follows a target at x = 100 against a polygon outline, to show that the
 * outline holds it back and that shifting the outline shifts the limit.
 */
using System.Numerics;
using Sipario.Engine.Cameras;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Tests.Cameras;

namespace Sipario.Engine.Tests.Physics2D;

/// <summary>A polygon collider serves as a camera confiner's outline, and the confiner sees it move.</summary>
public sealed class PolygonConfinerTests
{
    [Fact]
    public void A_polygon_collider_confines_the_camera_and_moving_it_moves_the_limit()
    {
        using var rig = new CameraFixture();
        var (camera, _, _) = rig.AddFollowing("V", new Vector3(100, 0, 0), priority: 1);
        var confiner = camera.Owner.AddComponent<CameraConfiner>();
        var outline = rig.World.Create("Walls");
        outline.AddComponent<PolygonCollider2D>().Points = new() { new(-20, -10), new(20, -10), new(20, 10), new(-20, 10) };
        confiner.ShapeObject = outline;
        rig.Run();
        var confined = camera.Transform.Position.X;
        // Only an upper bound is checked; the position reached serves as the baseline for the
        // second run.
        Assert.True(confined < 20f, $"camera at {confined}");

        outline.Transform.LocalPosition = new Vector3(5, 0, 0);
        rig.Run();

        // The target has not moved, so the 5 unit change can only come from the outline.
        Assert.Equal(confined + 5f, camera.Transform.Position.X, 2);
    }
}
