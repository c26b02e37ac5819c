using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>Keeps a canvas bound to a camera: one without a camera gets the camera that draws the world.</summary>
public sealed class CanvasScreenSpaceCameraFix : Component
{
    private Canvas? canvas;

    protected override void OnEnabled() => canvas = GetComponent<Canvas>();

    protected override void OnFrame()
    {
        if (canvas is null || canvas.Camera.IsLive())
        {
            return;
        }

        var main = Runtime.Renderer.MainCamera ?? (Main.Instance?.CameraManager as CameraManagement)?.GameCamera?.CameraObj;
        if (main.IsLive())
        {
            canvas.Camera = main;
        }
    }
}
