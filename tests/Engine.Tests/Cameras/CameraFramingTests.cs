/*
 * Checks how the framing stage places a virtual camera relative to its target, and how damping,
 * jumps, lost targets and shake change that. AddFollowing supplies a camera with zero damping;
 * tests that need lag set their own and first run a frame so that the camera starts from a settled
 * state. After that they move the target, run more frames and compare the remaining gap with the
 * exponential decay for 0.1 s steps. Positions are mostly read from the virtual camera, while the
 * screen point and the shake are read from the game camera, which shows the final picture.
 */
using System.Numerics;
using Sipario.Engine.Cameras;

namespace Sipario.Engine.Tests.Cameras;

public class CameraFramingTests
{
    /// <summary>
    /// Screen positions count Y from the top, while WorldToScreen counts it from the bottom, hence
    /// the 1 - sy below: 0.9 becomes 0.1 * 720 = 72 pixels.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 0.9f)]
    [InlineData(0.2f, 0.3f)]
    [InlineData(1f, 0f)]
    public void Framing_puts_the_target_at_its_screen_point_with_y_from_the_top(float sx, float sy)
    {
        using var rig = new CameraFixture();
        var (_, framing, target) = rig.AddFollowing("V", new Vector3(3, 2, 5), distance: 12f, priority: 1);
        framing.ScreenPosition = new Vector2(sx, sy);

        rig.Run();

        var screen = rig.Camera.WorldToScreen(target.Position);
        Assert.Equal(sx * 1280f, screen.X, 1);
        Assert.Equal((1f - sy) * 720f, screen.Y, 1);
        // The third component is the depth in front of the camera, which must equal the framing
        // distance.
        Assert.Equal(12f, screen.Z, 3);
    }

    [Fact]
    public void Damping_closes_the_gap_per_axis_and_zero_follows_at_once()
    {
        using var rig = new CameraFixture();
        var (camera, framing, target) = rig.AddFollowing("V", Vector3.Zero, priority: 1);
        // Three different values show that the axes do not share one damping, and 0 on Y stands
        // for no lag.
        framing.Damping = new Vector3(1f, 0f, 0.5f);
        rig.Run();
        LifecycleTests.AssertNear(new Vector3(0, 0, -10), camera.Transform.Position);

        target.LocalPosition = new Vector3(4, 2, 0);
        // Distance acts along Z, so this opens a gap of 2 there. One frame closes 1 - e^(-0.2),
        // about 18 percent, and brings Z to about -10.36.
        framing.Distance = 12f;
        rig.Run();

        // One 0.1 s frame closes 1 - e^(-0.1 / damping) of the gap.
        var position = camera.Transform.Position;
        Assert.Equal(4f * (1f - MathF.Exp(-0.1f)), position.X, 4);
        Assert.Equal(2f, position.Y, 4);
        Assert.Equal(-10f - (2f * (1f - MathF.Exp(-0.2f))), position.Z, 4);

        rig.Run(200);
        LifecycleTests.AssertNear(new Vector3(4, 2, -12), camera.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_moving_with_its_target_follows_a_walker_without_lag_and_stops_when_it_stops(bool movesWithTarget)
    {
        using var rig = new CameraFixture();
        var (camera, framing, target) = rig.AddFollowing("V", Vector3.Zero, priority: 1);
        framing.Damping = new Vector3(0.25f, 0.6f, 0.5f);
        framing.MovesWithTarget = movesWithTarget;
        rig.Run();

        // Three seconds of walking at 3 units a second, then standing.
        for (var frame = 0; frame < 30; frame++)
        {
            target.LocalPosition += new Vector3(0.3f, 0f, 0f);
            rig.Run();
        }

        // Read while the walk is at its steady state. With X damping 0.25 a frame keeps e^(-0.4),
        // about 0.67, of the gap, so the plain follower settles about 0.61 behind and moves about
        // 0.20 in the frame after the stop. Both lie just above the lower limits below, so a small
        // change of speed or damping can break them.
        var lag = target.Position.X - camera.Transform.Position.X;
        var before = camera.Transform.Position.X;
        rig.Run();
        var drift = camera.Transform.Position.X - before;

        if (movesWithTarget)
        {
            Assert.Equal(0f, lag, 3);
            Assert.Equal(0f, drift, 4);
        }
        else
        {
            // Damping alone trails by about speed × damping and crawls it back after the stop.
            Assert.InRange(lag, 0.6f, 0.9f);
            Assert.True(drift > 0.2f, $"drift {drift}");
        }

        // Either way, a change of where the target sits is still damped.
        framing.ScreenPosition = new Vector2(0.2f, 0.5f);
        // Moving the target's screen point from 0.5 to 0.2 shifts the goal by 0.3 of the 12.94
        // wide view, about 3.9 units. A damped frame covers about a third of that, so the upper
        // limit of 2 rules out a snap.
        var start = camera.Transform.Position.X;
        rig.Run();
        Assert.InRange(camera.Transform.Position.X - start, 0.01f, 2f);
    }

    [Fact]
    public void An_invalid_previous_state_snaps_at_the_next_update()
    {
        using var rig = new CameraFixture();
        var (camera, framing, target) = rig.AddFollowing("V", Vector3.Zero, priority: 1);
        // Damping of 5 closes only about 2 percent of a gap per frame, so arriving at the target
        // in one frame proves a snap.
        framing.Damping = new Vector3(5f, 5f, 5f);
        rig.Run();

        target.LocalPosition = new Vector3(20, -3, 0);
        camera.ForgetPreviousState();
        Assert.False(camera.HasPreviousState);
        rig.Run();

        LifecycleTests.AssertNear(new Vector3(20, -3, -10), camera.Transform.Position);
        Assert.True(camera.HasPreviousState);

        // Once there is a previous state again, the same damping applies: a gap of 10 moves the
        // camera only about 0.2.
        target.LocalPosition = new Vector3(30, -3, 0);
        rig.Run();
        Assert.True(camera.Transform.Position.X < 21f);
    }

    [Fact]
    public void A_warped_target_carries_the_camera_with_it_and_keeps_the_damped_lag()
    {
        using var rig = new CameraFixture();
        var (camera, framing, target) = rig.AddFollowing("V", Vector3.Zero, priority: 1);
        framing.Damping = new Vector3(1f, 1f, 1f);
        rig.Run();
        target.LocalPosition = new Vector3(2, 0, 0);
        rig.Run();
        var lag = target.Position.X - camera.Transform.Position.X;

        var jump = new Vector3(100, 0, 0);
        target.LocalPosition += jump;
        // Called after the target has been moved and with the same offset, so that the camera
        // shifts by 100 as well. Without the call, the jump would count as a new gap to be closed
        // slowly.
        camera.TargetJumped(target, jump);
        rig.Run();

        // The camera moved with the jump; only the earlier lag keeps closing.
        Assert.Equal(lag * MathF.Exp(-0.1f), target.Position.X - camera.Transform.Position.X, 3);

        // A jump of some other object is not the camera's business.
        var before = camera.Transform.Position;
        // The game camera's transform is not this camera's target, so the call must leave the
        // position alone.
        camera.TargetJumped(rig.Camera.Transform, jump);
        Assert.Equal(before, camera.Transform.Position);
    }

    [Fact]
    public void A_switched_off_framing_stage_or_a_destroyed_target_leaves_the_camera_where_it_is()
    {
        using var rig = new CameraFixture();
        var (camera, framing, target) = rig.AddFollowing("V", Vector3.Zero, priority: 1);
        rig.Run();

        // The target moves while the stage is off, so a stage that still ran would pull the camera
        // to (5, 5).
        framing.Enabled = false;
        target.LocalPosition = new Vector3(5, 5, 0);
        rig.Run();
        LifecycleTests.AssertNear(new Vector3(0, 0, -10), camera.Transform.Position);

        target.Owner.Destroy();
        rig.Run();
        // The stage comes back only after its target is destroyed, and must then hold the position
        // without logging an error.
        framing.Enabled = true;
        rig.Run(2);
        LifecycleTests.AssertNear(new Vector3(0, 0, -10), camera.Transform.Position);
        Assert.Empty(rig.World.Logs.Errors);
    }

    [Fact]
    public void Shake_moves_the_picture_within_its_amplitude_and_a_zero_gain_holds_it_still()
    {
        using var rig = new CameraFixture();
        var camera = rig.AddCamera("V", 1, new Vector3(0, 0, -10));
        var noise = camera.Owner.AddComponent<CameraNoise>();
        // Gain multiplies the amplitude, so with a gain of 2 the limits are 1 on X and 0.5 on Y,
        // and Z stays still.
        noise.Amplitude = new Vector3(0.5f, 0.25f, 0f);
        noise.Gain = 2f;

        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            rig.Run();
            var shown = rig.Camera.Transform.Position;
            Assert.InRange(MathF.Abs(shown.X), 0f, 1.0001f);
            Assert.InRange(MathF.Abs(shown.Y), 0f, 0.5001f);
            Assert.Equal(-10f, shown.Z, 4);
            // Collected over all frames, because a single frame of shake may happen to lie close
            // to zero.
            moved |= MathF.Abs(shown.X) > 0.05f;
            // The shake reaches only the game camera. The virtual camera's own transform stays
            // put, so the offset cannot build up from frame to frame.
            LifecycleTests.AssertNear(new Vector3(0, 0, -10), camera.Transform.Position);
        }

        Assert.True(moved);
        noise.Gain = 0f;
        rig.Run();
        LifecycleTests.AssertNear(new Vector3(0, 0, -10), rig.Camera.Transform.Position);
    }
}
