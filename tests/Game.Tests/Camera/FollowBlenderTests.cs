/*
 * Checks how the game camera follows its targets and how a zone's confines hold it back.
 * VirtualCamera_SetFollowObject makes the blender's dummy a child of the new target while the
 * virtual camera keeps aiming at the dummy, so a blend is the dummy closing its gap to the target
 * as frames run. A blend time of 0 closes the gap at once, which the tests also use to set a known
 * start.
 */
using System.Numerics;
using Sipario.Game;

namespace Sipario.Game.Tests.Camera;

public class FollowBlenderTests
{
    [Fact]
    public void A_blend_closes_in_on_the_new_target_over_its_time_then_rides_along_with_it()
    {
        var rig = new CameraRig();
        var first = rig.AddTarget("First", Vector3.Zero);
        var second = rig.AddTarget("Second", new Vector3(10f, 0f, 0f));
        rig.Game.VirtualCamera_SetFollowObject(rig.Default, first, 0f);
        var dummy = rig.Blender.DummyTarget!;

        rig.Game.VirtualCamera_SetFollowObject(rig.Default, second, 1f);

        // Changing the parent must keep the world position: the dummy is now a child of the target
        // at x = 10 but still stands at 0.
        Assert.Equal(Vector3.Zero, dummy.Position);
        Assert.Same(second, dummy.Parent);
        Assert.Same(dummy, rig.Default.VirtualCamera!.Target);

        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            rig.RunSeconds(0.15f);
            seen.Add(dummy.Position.X);
        }

        // The samples cover 0.9 s of the 1 s blend. Being equal to their sorted copy means x does
        // not go backwards, and the range rules out overshooting 10.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.All(seen, x => Assert.InRange(x, 0.01f, 10f));

        rig.RunSeconds(0.3f);
        // The blend may end slightly off the target. That remainder is kept, because the dummy
        // should carry it along unchanged when the target moves.
        var offset = dummy.Position - second.Position;
        Assert.True(offset.Length() < 0.5f, $"offset {offset}");

        second.Position += new Vector3(5f, 2f, 0f);
        rig.RunSeconds(0.5f);
        Assert.Equal(second.Position + offset, dummy.Position);
    }

    [Fact]
    public void A_blend_of_zero_snaps_and_asking_for_the_same_target_again_starts_no_new_blend()
    {
        var rig = new CameraRig();
        var first = rig.AddTarget("First", Vector3.Zero);
        var second = rig.AddTarget("Second", new Vector3(10f, 0f, 0f));
        rig.Game.VirtualCamera_SetFollowObject(rig.Default, first, 0f);
        var dummy = rig.Blender.DummyTarget!;
        Assert.Equal(first.Position, dummy.Position);

        rig.Game.VirtualCamera_SetFollowObject(rig.Default, second, 2f);
        rig.RunSeconds(0.5f);
        var midway = dummy.Position;

        rig.Game.VirtualCamera_SetFollowObject(rig.Default, second, 2f);
        Assert.Equal(midway, dummy.Position);

        // A zero blend also cuts short the 2 s blend that is still under way.
        rig.Game.VirtualCamera_SetFollowObject(rig.Default, first, 0f);
        Assert.Equal(first.Position, dummy.Position);
    }

    [Fact]
    public void The_dummy_comes_home_on_reset_so_it_never_leaves_with_an_act()
    {
        var rig = new CameraRig();
        var target = rig.AddTarget("Target", new Vector3(3f, 0f, 0f));
        rig.Game.VirtualCamera_SetFollowObject(rig.Default, target, 0f);

        rig.Manager.DoReset();

        // As a child of the followed target the dummy would be destroyed along with it, so the
        // reset has to bring it back under the blender.
        Assert.Same(rig.Blender.Transform, rig.Blender.DummyTarget!.Parent);
        Assert.Null(rig.Blender.OfficialTarget);
    }
}

public class ZoneFramingTests
{
    [Fact]
    public void In_a_zone_the_camera_follows_the_main_character_and_stops_at_the_zone_confines()
    {
        var rig = new CameraRig();
        var walker = rig.World.Startup.CreateObject("Walker").AddComponent<Sipario.Game.Tests.Core.FakeEntity>();
        walker.Transform.Position = new Vector3(-2f, -2.5f, 0f);
        rig.World.Entities!.Cast[2] = walker;
        rig.World.Loader.LoadLevel(0);
        rig.World.RunUntilLoaded();
        rig.RunSeconds(5f);

        var meadow = rig.World.Levels.CurLevel!.CurSection!.CurZone!;
        Assert.Same(meadow.ZoneCameraSettings!.Confines, rig.Game.CurCamSettings.Confines);
        Assert.Same(walker.Transform, rig.Blender.OfficialTarget);
        var camera = rig.Default.VirtualCamera!.Transform;
        // The confines leave the camera about -2.53 to 2.53 on x, so at -2 it can still centre on
        // the character.
        Assert.Equal(-2f, camera.Position.X, 1);
        Assert.Equal(-10f, camera.Position.Z, 2);

        walker.Transform.Position = new Vector3(8f, -2.5f, 0f);
        rig.RunSeconds(4f);

        // The view is 2 × 10 × tan 20° × 16/9 wide and must stay inside x = -9 … 9.
        var halfWidth = 10f * MathF.Tan(20f * MathF.PI / 180f) * 16f / 9f;
        // Half the width is about 6.47, so the camera stops near x = 2.53 while the character
        // stands at 8. On y it stays at 0 although the character is at -2.5.
        Assert.Equal(9f - halfWidth, camera.Position.X, 1);
        Assert.Equal(0f, camera.Position.Y, 2);
    }
}
