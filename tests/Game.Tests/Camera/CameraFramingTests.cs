/*
 * Checks the numbers behind the camera's picture: the zoom distance, the viewport fitted to 16:9
 * and the aspect values derived from it. The theories call static CameraGame functions directly
 * with sizes and factors. The facts use a full CameraRig and run frames, so that the same values
 * are seen to reach the framing and the camera manager. ZoomModifier stands for game code that
 * changes the zoom during physics steps.
 */
using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Game.Tests.Camera;

public class CameraFramingTests
{
    /// <summary>
    /// With zoom 14, a factor of 0.1 gives 1.4 and is raised to the minimum of 4, and a factor of
    /// 10 gives 140 and is cut to 100. A zoom of 200 passes unchanged at factor 1, but at 0.9 the
    /// product of 180 is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(14f, 4f, 1f, 14f)]
    [InlineData(14f, 4f, 0.1f, 4f)]
    [InlineData(14f, 4f, 0.5f, 7f)]
    [InlineData(14f, 4f, 2f, 28f)]
    [InlineData(14f, 4f, 10f, 100f)]
    [InlineData(200f, 4f, 1f, 200f)]
    [InlineData(200f, 4f, 0.9f, 100f)]
    public void Zoom_is_the_settings_zoom_times_the_multiplier_kept_between_the_minimum_and_100(float zoom, float minZoom, float multiplier, float expected)
    {
        var settings = new CameraGame.LiveCameraSettings { Zoom = zoom, MinZoom = minZoom };

        Assert.Equal(expected, CameraGame.ZoomDistance(settings, multiplier), 3);
    }

    [Fact]
    public void A_zoom_modifier_must_set_its_multiplier_in_every_physics_step()
    {
        var rig = new CameraRig();
        var modifier = rig.World.Startup.CreateObject("Modifier").AddComponent<ZoomModifier>();

        // Through the camera manager, as anchors reach the zoom.
        modifier.Target = rig.Manager;
        rig.World.Host.RunFrame();
        var framing = rig.Default.FramingTransposer!;

        rig.World.Host.RunFrames(3);
        // Half of the default zoom of 14. The modifier sets its factor again in each step, so the
        // distance holds over several frames.
        Assert.Equal(7f, framing.Distance, 3);

        // A disabled component gets no more steps, so nothing renews the factor and the distance
        // goes back to the full 14.
        modifier.Enabled = false;
        rig.World.Host.RunFrames(3);
        Assert.Equal(14f, framing.Distance, 3);
    }

    /// <summary>
    /// The 2520 × 1080 window has a ratio of 2.3333, so the picture takes 1.7778 / 2.3333 = 0.7619
    /// of the width and each side bar half of the rest, 0.119. A window narrower than 16:9, such as
    /// 1024 × 768, keeps its width and gets bars above and below.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 0f, 0f, 1f, 1f)]
    [InlineData(1024f, 768f, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2520f, 1080f, 0.1190476f, 0f, 0.7619048f, 1f)]
    [InlineData(1080f, 1920f, 0f, 0.341797f, 1f, 0.316406f)]
    public void The_picture_is_fitted_to_16_9_with_bars(float width, float height, float x, float y, float w, float h)
    {
        var rect = CameraGame.FitViewport(width, height);

        Assert.Equal(x, rect.X, 4);
        Assert.Equal(y, rect.Y, 4);
        Assert.Equal(w, rect.Width, 4);
        Assert.Equal(h, rect.Height, 4);

        // The renderer draws into the same rectangle, to the pixel.
        var pixels = Letterbox.Fit(new Vector2(width, height));
        Assert.Equal(pixels.Width / width, rect.Width, 2);
        Assert.Equal(pixels.Height / height, rect.Height, 2);
    }

    [Fact]
    public void A_new_screen_size_refits_the_picture_and_refreshes_the_aspect_values()
    {
        var rig = new CameraRig();
        // Changing the window size is all the test does. The refit has to happen by itself in the
        // next frame.
        rig.World.Host.Input.WindowSize = new Vector2(1024f, 768f);

        rig.World.Host.RunFrame();

        Assert.Equal(0.75f, rig.Game.ViewportRect.Height, 4);
        var aspect = rig.Manager.CurAspectRatioSettings!;
        Assert.Equal(0.5625f, aspect.AspectFactor, 4);
        // For a picture of height 1 the half width is 16 / 9 / 2 = 0.8889 and the half height 0.5,
        // so the half diagonal is about 1.02.
        Assert.Equal(MathF.Sqrt((0.8888889f * 0.8888889f) + 0.25f), aspect.AspectHalfDiagonal, 4);
        // The factor 57.29578 turns radians into degrees. The angle is 90 - 29.36, about 60.64
        // degrees.
        Assert.Equal(90f - (MathF.Atan(0.5f / 0.8888889f) * 57.29578f), aspect.AspectCenterAngle, 3);
    }

    /// <summary>Asks for half the zoom in every physics step, after the camera has reset it.</summary>
    [RunOrder(100)]
    public sealed class ZoomModifier : Component
    {
        public ICameraZoomMultiplier? Target { get; set; }

        protected override void OnStep()
        {
            if (Target is not null)
            {
                Target.ZoomMultiplier = 0.5f;
            }
        }
    }
}
