/*
 * Checks which virtual camera goes live and which settings then apply. Requests made through the
 * static CameraGame methods are only wishes until VirtualCamera_UpdateLiveCamera turns them into
 * priorities, and the current camera follows when the next frame runs. The tests keep to that
 * order and look at priorities, framing, blend time and settings after each stage. The last test
 * calls the same entry points while just the default settings are in force.
 */
using System.Numerics;
using Sipario.Engine.Cameras;
using Sipario.Game;

namespace Sipario.Game.Tests.Camera;

public class CameraSelectionTests
{
    // Three cameras in the package's order: the tagged default, then cutscene cameras A and B.
    [Theory]
    [InlineData("default", "VCamDefault", 1, -1, -1)]
    [InlineData("cutscene A", "A", 0, 1, -1)]
    [InlineData("cutscene B", "B", 0, -1, 1)]
    [InlineData("A and B both wanted", "B", 0, -1, 1)]
    public void The_last_camera_that_wants_to_be_live_goes_live_and_the_others_stand_by_or_switch_off(string request, string live, int defaultPriority, int aPriority, int bPriority)
    {
        var rig = new CameraRig();
        var a = rig.AddVirtualCamera("A");
        var b = rig.AddVirtualCamera("B");
        // The live camera gets priority 1. A default camera that is not live stands by at 0, while
        // cutscene cameras that are not live go to -1.
        var cameras = new[] { rig.Default, a, b };

        switch (request)
        {
            case "default":
                CameraGame.VirtualCamera_GivePriorityToDefault(0.75f);
                break;
            case "cutscene A":
                CameraGame.VirtualCamera_GivePriorityToCutScene(a, 0.75f);
                break;
            case "cutscene B":
                CameraGame.VirtualCamera_GivePriorityToCutScene(b, 0.75f);
                break;
            default:
                // B's wish is set by hand after this request, so that A and B want to be live
                // together. B comes later in the order and wins.
                CameraGame.VirtualCamera_GivePriorityToCutScene(a, 0.75f);
                b.WantedPriority = 1;
                b.WantedBlendTime = 0.75f;
                break;
        }

        CameraGame.VirtualCamera_UpdateLiveCamera();

        Assert.Equal(new[] { defaultPriority, aPriority, bPriority }, cameras.Select(c => c.VirtualCamera!.Priority));
        // Framing must be on for the live camera and off for the other two.
        Assert.Equal(cameras.Select(c => c.Name == live), cameras.Select(c => c.FramingTransposer!.Enabled));
        Assert.Equal(0.75f, rig.Brain.DefaultBlendTime);
        Assert.True(rig.Brain.Enabled);

        // Priorities change within the update call, but CurVirtualCamera is checked after a frame
        // has run.
        rig.World.Host.RunFrame();

        Assert.Equal(live, rig.Game.CurVirtualCamera!.Name);
    }

    [Fact]
    public void With_no_camera_wanting_to_be_live_nothing_changes()
    {
        var rig = new CameraRig();
        var a = rig.AddVirtualCamera("A");
        // Neither 5 here nor the blend time of 0.3 is a value the update gives in the tests above,
        // so finding them unchanged shows that nothing was written.
        rig.Default.VirtualCamera!.Priority = 5;
        rig.Brain.DefaultBlendTime = 0.3f;

        CameraGame.VirtualCamera_UpdateLiveCamera();

        Assert.Equal(new[] { 5, -1 }, new[] { rig.Default, a }.Select(c => c.VirtualCamera!.Priority));
        Assert.True(a.FramingTransposer!.Enabled);
        Assert.Equal(0.3f, rig.Brain.DefaultBlendTime);
    }

    [Fact]
    public void On_activation_a_camera_with_its_own_settings_jumps_to_its_target_and_one_without_keeps_the_settings_in_force()
    {
        var rig = new CameraRig();
        var withSettings = rig.AddVirtualCamera("WithSettings");
        var own = withSettings.Owner.CreateChild("Settings").AddComponent<CameraSettings>();
        own.Zoom = 9f;
        own.ScreenXY = new Vector2(0.5f, 0.5f);
        own.BackgroundColor = new Engine.Mathematics.Color(0.2f, 0.4f, 0.6f, 1f);
        // AddVirtualCamera already ran Init before the settings child existed, so it has to run
        // again to take the child in.
        withSettings.Init();
        var bare = rig.AddVirtualCamera("Bare");
        var target = rig.AddTarget("Target", new Vector3(30f, 5f, 0f));
        withSettings.VirtualCamera!.Target = target;
        // Placed 80 units from the target on x, so that following with a memory of the old place
        // would mean a long glide.
        withSettings.VirtualCamera.Transform.Position = new Vector3(-50f, 0f, -9f);

        CameraGame.VirtualCamera_GivePriorityToCutScene(withSettings, 1f);
        CameraGame.VirtualCamera_UpdateLiveCamera();
        rig.World.Host.RunFrame();

        Assert.Same(withSettings, rig.Game.CurVirtualCamera);
        Assert.Equal(9f, rig.Game.CurCamSettings.Zoom);
        Assert.Equal(own.BackgroundColor, rig.View.BackgroundColor);
        // With no previous state the camera starts at its target instead of easing over from its
        // old position.
        Assert.False(withSettings.VirtualCamera.HasPreviousState);
        // Activation or Init has taken the settings object out from under the camera.
        Assert.Null(own.Transform.Parent);

        var inForce = rig.Game.CurCamSettings;
        CameraGame.VirtualCamera_GivePriorityToCutScene(bare, 1f);
        // Raising the priority directly, with no update call, shows that activation follows the
        // priorities themselves. The value 10 beats the 1 of the camera that is live.
        bare.VirtualCamera!.Priority = 10;
        rig.World.Host.RunFrame();

        Assert.Same(bare, rig.Game.CurVirtualCamera);
        Assert.Same(inForce, rig.Game.CurCamSettings);
        // Without settings of its own the camera does not jump, so its previous state remains, and
        // it takes its screen position from the settings in force.
        Assert.True(bare.VirtualCamera.HasPreviousState);
        Assert.Equal(new Vector2(0.5f, 0.5f), bare.FramingTransposer!.ScreenPosition);
    }

    [Fact]
    public void Before_the_first_zone_the_camera_runs_on_default_settings_without_failing()
    {
        var rig = new CameraRig();

        CameraGame.VirtualCamera_GivePriorityToDefault(0f);
        CameraGame.VirtualCamera_UpdateLiveCamera();
        // These calls run with no main character or confines set up by the test. They must get by
        // on the default settings without throwing or logging an error.
        rig.Game.CurVirtualCamera_UseSettings();
        rig.Game.OnMainCharacterChanged(0f);
        rig.Game.OnMainCharacterTeleported();
        rig.Game.TeleportToFollowPosition(rig.Default, teleportFollowBlender: true);
        rig.World.Host.RunFrames(3);

        var settings = rig.Game.CurCamSettings;
        Assert.Equal((14f, 4f, new Vector2(0.5f, 0.9f), 0f), (settings.Zoom, settings.MinZoom, settings.ScreenXY, settings.BlendTime));
        Assert.Null(settings.Confines);
        // The default zoom of 14 at factor 1 reaches the framing unchanged.
        Assert.Equal(14f, rig.Default.FramingTransposer!.Distance);
        Assert.Empty(rig.World.Logs.Errors);
    }
}
