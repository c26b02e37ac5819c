/*
 * Checks how the brain on the game camera picks the live virtual camera, announces the change and
 * blends the picture towards it. Tests change priorities or switch cameras on and off, then run
 * frames, because the brain's choice and the game camera's transform are read after a frame has
 * updated them. The fixture's default blend time of 0 makes changes cut at once, so tests about
 * choice can compare positions directly; blend tests ask for 1 s, which is ten frames of 0.1 s.
 */
using System.Numerics;
using Sipario.Engine.Cameras;

namespace Sipario.Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The second argument is the index of the winner. In 5, 2, 5, 1 the cameras at 0 and 2 tie at
    /// the top and index 2 wins as the later one; negative priorities compete in the same way.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0 }, 1)]
    [InlineData(new[] { 1, 1 }, 1)]
    [InlineData(new[] { 5, 2, 5, 1 }, 2)]
    [InlineData(new[] { -1, -1, -1 }, 2)]
    [InlineData(new[] { 3 }, 0)]
    public void The_brain_shows_the_highest_priority_and_the_later_camera_wins_a_tie(int[] priorities, int expected)
    {
        using var rig = new CameraFixture();
        // Spacing the cameras 10 units apart lets the game camera's position prove which one is
        // shown, apart from what LiveCamera reports.
        var cameras = priorities.Select((p, i) => rig.AddCamera($"V{i}", p, new Vector3(i * 10, 0, -10))).ToList();

        rig.Run();

        Assert.Same(cameras[expected], rig.Brain.LiveCamera);
        LifecycleTests.AssertNear(new Vector3(expected * 10, 0, -10), rig.Camera.Transform.Position);
    }

    [Fact]
    public void The_registry_keeps_creation_order_when_a_camera_is_switched_off_and_on()
    {
        using var rig = new CameraFixture();
        var a = rig.AddCamera("A", 1);
        var b = rig.AddCamera("B", 1);
        var c = rig.AddCamera("C", 1);

        // Re-enabling must put the camera back in its old place. If it were appended instead, it
        // would become the latest of three equal priorities and win the tie over C.
        a.Enabled = false;
        Assert.Equal(new[] { b, c }, CameraSystem.Of(rig.World.Runtime).Cameras);
        a.Enabled = true;
        rig.Run();

        Assert.Equal(new[] { a, b, c }, CameraSystem.Of(rig.World.Runtime).Cameras);
        Assert.Same(c, rig.Brain.LiveCamera);

        // Switched-off cameras stay known until destroyed.
        c.Owner.SetActive(false);
        b.Owner.Destroy();
        rig.Run(2);
        Assert.Equal(new[] { a }, CameraSystem.Of(rig.World.Runtime).Cameras);
        Assert.Equal(new[] { a, c }, CameraSystem.Of(rig.World.Runtime).KnownCameras);
        Assert.Same(a, rig.Brain.LiveCamera);
    }

    [Fact]
    public void Activation_is_raised_once_per_change_with_incoming_and_outgoing()
    {
        using var rig = new CameraFixture();
        var a = rig.AddCamera("A", 1);
        var b = rig.AddCamera("B", 0);
        var seen = new List<string>();
        // Each change is stored as incoming<outgoing, with a dash when there was no camera before,
        // which is the case for the first activation.
        rig.Brain.LiveCameraChanged += (incoming, outgoing) => seen.Add($"{incoming.Name}<{outgoing?.Name ?? "-"}");

        rig.Run(3);
        Assert.Equal(new[] { "A<-" }, seen);

        b.Priority = 2;
        rig.Run(3);
        Assert.Equal(new[] { "A<-", "B<A" }, seen);

        // Choosing the live camera again, or raising a camera that still loses, changes nothing.
        b.Priority = 2;
        // At 2 this camera only ties with B, which was created later and so keeps the picture. It
        // is back at 1 before the next frame runs.
        a.Priority = 2;
        a.Priority = 1;
        rig.Run(2);
        Assert.Equal(2, seen.Count);

        b.Enabled = false;
        rig.Run();
        Assert.Equal(new[] { "A<-", "B<A", "A<B" }, seen);
    }

    [Fact]
    public void A_failing_activation_listener_is_logged_and_the_camera_still_switches()
    {
        using var rig = new CameraFixture();
        var a = rig.AddCamera("A", 1, new Vector3(4, 0, -10));
        // The position check below shows that the exception does not cut the frame short: the
        // camera is still applied and the error ends up in the log.
        rig.Brain.LiveCameraChanged += (_, _) => throw new InvalidOperationException("boom");

        rig.Run();

        Assert.Same(a, rig.Brain.LiveCamera);
        Assert.Equal(4f, rig.Camera.Transform.Position.X, 4);
        Assert.Single(rig.World.Logs.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// The rows fit t * t * (3 - 2t): at 0.25 that is 0.0625 * 2.5 = 0.15625. Inputs outside 0 to 1
    /// give the value at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void The_blend_curve_eases_in_and_out(float t, float expected)
    {
        Assert.Equal(expected, CameraBrain.EaseInOut(t), 5);
    }

    [Fact]
    public void A_change_of_camera_blends_over_the_default_time_along_the_curve()
    {
        using var rig = new CameraFixture(blendTime: 1f);
        var a = rig.AddCamera("A", 1, new Vector3(0, 0, -10));
        var b = rig.AddCamera("B", 0, new Vector3(10, 0, -10));
        rig.Run();
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 4);

        b.Priority = 2;
        var path = new List<float>();
        // Ten frames finish the blend, and the two extra ones show that the picture rests on the
        // new camera without overshooting.
        for (var frame = 1; frame <= 12; frame++)
        {
            rig.Run();
            path.Add(rig.Camera.Transform.Position.X);
            if (frame == 5)
            {
                Assert.True(rig.Brain.IsMidBlend);
                Assert.Equal(0.5f, rig.Brain.BlendProgress, 4);
            }
        }

        // Each frame is 0.1 s of the 1 s blend.
        for (var frame = 1; frame <= 10; frame++)
        {
            Assert.Equal(10f * CameraBrain.EaseInOut(frame / 10f), path[frame - 1], 3);
        }

        Assert.Equal(10f, path[^1], 4);
        Assert.False(rig.Brain.IsMidBlend);
        Assert.Same(b, rig.Brain.LiveCamera);
        Assert.NotSame(a, rig.Brain.LiveCamera);
    }

    [Fact]
    public void A_change_during_a_blend_starts_from_the_picture_shown_and_a_zero_time_cuts()
    {
        using var rig = new CameraFixture(blendTime: 1f);
        var a = rig.AddCamera("A", 1, new Vector3(0, 0, -10));
        var b = rig.AddCamera("B", 0, new Vector3(10, 0, -10));
        rig.Run();
        b.Priority = 2;
        rig.Run(5);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 3);

        // Camera A wins again while the picture stands at X 5, so the new blend runs from 5 to 0
        // and not from B's 10. After one frame the curve gives 0.028, which puts X at 4.86.
        b.Priority = 0;
        rig.Run();
        Assert.Equal(5f - (5f * CameraBrain.EaseInOut(0.1f)), rig.Camera.Transform.Position.X, 3);

        // The return to A is still blending here. The next change reads the new time of 0 and cuts
        // straight to B, ending that blend.
        rig.Brain.DefaultBlendTime = 0f;
        b.Priority = 3;
        rig.Run();
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 4);
        Assert.False(rig.Brain.IsMidBlend);
        Assert.Same(b, rig.Brain.LiveCamera);
        Assert.NotNull(a);
    }

    [Fact]
    public void A_camera_with_its_own_field_of_view_blends_it_and_one_without_uses_the_game_camera_view()
    {
        using var rig = new CameraFixture(blendTime: 1f);
        rig.AddCamera("A", 1);
        var b = rig.AddCamera("B", 0);
        b.FieldOfView = 60f;
        rig.Run();
        // A has no view of its own, so the fixture's 40 degrees are used. Five of ten frames is
        // the curve's midpoint, halfway between 40 and 60.
        Assert.Equal(40f, rig.Camera.FieldOfView, 4);

        b.Priority = 2;
        rig.Run(5);
        Assert.Equal(50f, rig.Camera.FieldOfView, 3);
        rig.Run(5);
        Assert.Equal(60f, rig.Camera.FieldOfView, 3);
    }
}
