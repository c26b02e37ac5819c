using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>Where the constant-size behaviours find the camera the world is seen through.</summary>
internal static class EffectCameras
{
    public static Camera? GameCamera(Component c) =>
        (Main.Instance?.CameraManager as CameraManagement)?.GameCamera?.CameraObj is { } camera && camera.IsLive()
            ? camera
            : UiSystem.FindGameCamera(c.Runtime);
}

/// <summary>Keeps an icon the same size on screen whatever the camera's distance: scaled by the height the camera sees at the icon, after every frame's moves.</summary>
public sealed class ConstantSizeScaler : Component
{
    private bool hasBase;

    /// <summary>Size as a share of the visible height.</summary>
    public float IconConstantSize { get; set; } = 0.1f;

    public float CurrentFactor { get; private set; } = 1f;

    public Vector3 BaseLocalScale { get; private set; } = Vector3.One;

    protected override void OnCreated() => TakeBase();

    protected override void OnLateFrame()
    {
        if (EffectCameras.GameCamera(this) is not { } camera)
        {
            return;
        }

        TakeBase();
        CurrentFactor = Helpers.GetCameraConstantScaleSize(camera, Transform) * IconConstantSize;
        Transform.LocalScale = BaseLocalScale * CurrentFactor;
    }

    private void TakeBase()
    {
        if (!hasBase)
        {
            BaseLocalScale = Transform.LocalScale;
            hasBase = true;
        }
    }
}

/// <summary>The same constant screen size, worked out each frame and at once when switched on; a size of 0 or less leaves the base scale.</summary>
public sealed class TransformConstantScaleOnCamera : Component
{
    private bool hasBase;

    public float ConstantSize { get; set; } = 0.1f;

    public float CurrentFactor { get; private set; } = 1f;

    public Vector3 BaseLocalScale { get; private set; } = Vector3.One;

    protected override void OnCreated() => TakeBase();

    protected override void OnEnabled()
    {
        if (Main.Instance is not null)
        {
            Apply();
        }
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        TakeBase();
        CurrentFactor = 1f;
        if (ConstantSize > 0f && EffectCameras.GameCamera(this) is { } camera)
        {
            CurrentFactor = Helpers.GetCameraConstantScaleSize(camera, Transform) * ConstantSize;
        }

        Transform.LocalScale = BaseLocalScale * CurrentFactor;
    }

    private void TakeBase()
    {
        if (!hasBase)
        {
            BaseLocalScale = Transform.LocalScale;
            hasBase = true;
        }
    }
}

/// <summary>Sizes a text by the screen's density: <see cref="textScaleFactor"/> points per dot per inch, counting at least 92 dots per inch.</summary>
public sealed class TextScaler : Component
{
    public const float LeastDpi = 92f;

    private TextLabel? text;

    public float textScaleFactor { get; set; } = 1f;

    protected override void OnCreated() => text = Owner.GetComponent<TextLabel>();

    protected override void OnFrame()
    {
        if (text is not null)
        {
            text.FontSize = FontSizeFor(Runtime.Input.ScreenDpi);
        }
    }

    public float FontSizeFor(float dpi) => textScaleFactor * MathF.Max(dpi, LeastDpi);
}

/// <summary>Shrinks a screen-overlay rectangle to the part of the window its camera draws, so the letterbox bars stay uncovered.</summary>
public sealed class OverlayRectAspectRatioFixer : Component
{
    private Canvas? canvas;
    private RectTransform? rect;

    public Camera? Cam { get; set; }

    protected override void OnCreated()
    {
        canvas = Owner.GetComponentInParent<Canvas>()?.RootCanvas;
        rect = Owner.GetComponent<RectTransform>();
    }

    protected override void OnFrame()
    {
        if (canvas is not { RenderMode: CanvasRenderMode.ScreenOverlay } || rect is null)
        {
            return;
        }

        // The overlay already covers the letterboxed picture, so the share is measured against it:
        // a camera that draws the whole picture leaves the rectangle as it is.
        var picture = canvas.CurrentView.Viewport;
        var camera = Cam.IsLive() ? Cam : EffectCameras.GameCamera(this);
        if (camera is null || picture.Width <= 0f || picture.Height <= 0f)
        {
            return;
        }

        var viewport = camera.PixelRect;
        var canvasSize = canvas.RectTransform.Size;
        var shareX = Math.Clamp(viewport.Width / picture.Width, 0f, 1f);
        var shareY = Math.Clamp(viewport.Height / picture.Height, 0f, 1f);
        rect.SizeDelta = new Vector2(-canvasSize.X * (1f - shareX), -canvasSize.Y * (1f - shareY));
    }
}
