using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// What a graphic draws into: the canvas's mapping to window pixels, the alpha of the canvas
/// groups above it and the clip rectangle of the masks above it.
/// </summary>
public sealed class UiDrawContext
{
    internal RenderContext? Render { get; set; }

    public CanvasView View { get; internal set; }

    /// <summary>Product of the canvas-group alphas above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Window-pixel clip of the masks above the graphic, or null.</summary>
    public RectF? Clip { get; internal set; }

    internal string? Source { get; set; }

    /// <summary>The colour a graphic draws with: its colour times its tint times the group alpha.</summary>
    public Color Final(Graphic graphic)
    {
        var c = graphic.Color * graphic.Tint;
        return c with { A = c.A * Alpha };
    }

    /// <summary>Adds a quad given by a rectangle of a transform's local space.</summary>
    public void AddQuad(Transform transform, RectF local, ImageAsset? image, RectF uv, Color color)
    {
        var m = transform.WorldMatrix;
        AddQuad(
            image,
            uv,
            Vector3.Transform(new Vector3(local.X, local.Y, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.X, local.YMax, 0), m),
            color);
    }

    /// <summary>Adds a quad by its world corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(ImageAsset? image, RectF uv, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Color color)
    {
        if (Render is null || color.A <= 0f)
        {
            return;
        }

        if (!View.TryToWindow(bl, out var p0) || !View.TryToWindow(br, out var p1) || !View.TryToWindow(tr, out var p2) || !View.TryToWindow(tl, out var p3))
        {
            return;
        }

        var bounds = Bounds(p0, p1, p2, p3);
        var visible = Clip is { } clip ? CanvasView.Intersect(Render.Viewport, clip) : Render.Viewport;
        if (bounds.XMax < visible.X || bounds.X > visible.XMax || bounds.YMax < visible.Y || bounds.Y > visible.YMax)
        {
            return;
        }

        Render.Add(new DrawCommand { Kind = DrawCommandKind.Quad, Image = image, Uv = uv, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = color, Clip = Clip, Source = Source });
    }

    /// <summary>Adds one run of text whose top-left corner and size are given in a transform's local space.</summary>
    public void AddText(Transform transform, string text, Vector2 localTopLeft, float localSize, Color color, TextStyle style)
    {
        if (Render is null || color.A <= 0f || localSize <= 0f || string.IsNullOrEmpty(text))
        {
            return;
        }

        var m = transform.WorldMatrix;
        var top = Vector3.Transform(new Vector3(localTopLeft, 0), m);
        var bottom = Vector3.Transform(new Vector3(localTopLeft.X, localTopLeft.Y - localSize, 0), m);
        if (!View.TryToWindow(top, out var anchor) || !View.TryToWindow(bottom, out var below))
        {
            return;
        }

        var size = Vector2.Distance(anchor, below);
        if (size < 0.5f)
        {
            return;
        }

        if (Clip is { } clip && (anchor.Y - size > clip.YMax || anchor.Y < clip.Y))
        {
            return;
        }

        Render.Add(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, P0 = anchor, FontSize = size, Color = color, Alignment = TextAlignment.Left, Style = style, Clip = Clip, Source = Source });
    }

    private static RectF Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
