using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in the 1920×1080 reference picture.</summary>
    ScreenOverlay = 0,

    /// <summary>In the reference picture, seen through the GUI camera (same placement as the overlay).</summary>
    ScreenCamera = 1,

    /// <summary>A rectangle placed in the world and seen through the game camera.</summary>
    World = 2,
}

/// <summary>
/// Root of a tree of UI objects. Screen canvases are the 1920×1080 reference picture scaled to the
/// letterboxed viewport: their world units are reference pixels, origin at the bottom-left.
/// World canvases keep their own transform and size and are projected by the camera. A canvas
/// below another canvas is drawn by the outer one. Canvases draw after the world in the screen
/// pass, ordered by <see cref="RendererComponent.SortingOrder"/> and then hierarchy; give world
/// canvases a lower order than screen canvases so they stay beneath them.
/// </summary>
public sealed class Canvas : RendererComponent
{
    private CanvasRenderMode renderMode;
    private (Vector3 Position, Vector3 Euler, Vector3 Scale, Vector2 Size)? beforePlacing;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            var wasScreen = IsScreenSpace;
            renderMode = value;
            if (wasScreen && !IsScreenSpace && beforePlacing is { } saved && Owner is not null)
            {
                // A canvas made in code starts as a screen canvas; turning it into a world one gives its own pose back.
                Transform.LocalPosition = saved.Position;
                Transform.LocalEulerAngles = saved.Euler;
                Transform.LocalScale = saved.Scale;
                RectTransform.SizeDelta = saved.Size;
                RectTransform.Sync();
            }
        }
    }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenCamera"/> canvas (the GUI camera), or the
    /// camera a world canvas is seen through; null picks the game camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Distance of a screen-camera canvas in front of its camera.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public override RenderPass Pass => IsScreenSpace ? RenderPass.Screen : RenderPass.WorldCanvas;

    public bool IsScreenSpace => RenderMode != CanvasRenderMode.World;

    /// <summary>The outermost switched-on canvas this one belongs to (itself when it has none above it).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Owner.GetComponent<Canvas>() is { Enabled: true } outer)
                {
                    root = outer;
                }
            }

            return root;
        }
    }

    public bool IsRoot => ReferenceEquals(RootCanvas, this);

    public RectTransform RectTransform => RectTransform.Of(Owner);

    /// <summary>The canvas's mapping to window pixels for the current window.</summary>
    public CanvasView CurrentView => CanvasView.For(this, Letterbox.Fit(Runtime.Input.WindowSize), null);

    /// <summary>Turns a window pixel into a point on the canvas (world space of its objects).</summary>
    public bool TryScreenToWorld(Vector2 window, out Vector3 world) => CurrentView.TryToWorld(window, out world);

    protected internal override void OnCreated()
    {
        UiSystem.Of(Runtime);
        if (IsScreenSpace && IsRoot)
        {
            beforePlacing = (Transform.LocalPosition, Transform.LocalEulerAngles, Transform.LocalScale, RectTransform.SizeDelta);
        }

        PlaceScreenRoot();
    }

    protected internal override void Emit(RenderContext context)
    {
        if (!IsRoot)
        {
            return;
        }

        PlaceScreenRoot();
        UiSystem.Of(Runtime).Draw(this, context);
    }

    /// <summary>A screen canvas is the reference picture: 1920×1080 units centred on (960, 540).</summary>
    internal void PlaceScreenRoot()
    {
        if (!IsScreenSpace || !IsRoot)
        {
            return;
        }

        var rect = RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Letterbox.ReferenceSize;
        var center = new Vector3(Letterbox.ReferenceSize / 2f, 0f);
        if (Transform.Parent is null)
        {
            if (Transform.LocalPosition != center)
            {
                Transform.LocalPosition = center;
            }

            if (Transform.LocalScale != Vector3.One)
            {
                Transform.LocalScale = Vector3.One;
            }

            if (Transform.LocalEulerAngles != Vector3.Zero)
            {
                Transform.LocalEulerAngles = Vector3.Zero;
            }
        }
        else if (Transform.Position != center)
        {
            Transform.Position = center;
        }

        rect.Sync();
    }
}
