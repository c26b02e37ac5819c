using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>What renderers draw into: the projection of this frame and the draw list.</summary>
public sealed class RenderContext
{
    private readonly DrawList list;

    internal RenderContext(DrawList list) => this.list = list;

    public RectF Viewport { get; internal set; }

    /// <summary>The game camera's projection; null when no camera is live.</summary>
    public CameraProjection? Projection { get; internal set; }

    /// <summary>Window pixels per reference pixel (the picture is authored at 1920×1080).</summary>
    public float ReferenceScale => Viewport.Height / Letterbox.ReferenceSize.Y;

    /// <summary>Adds a world-space quad given by its corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddWorldQuad(ImageAsset? image, RectF uv, in Vector3 bl, in Vector3 br, in Vector3 tr, in Vector3 tl, Color color, string? source)
    {
        if (Projection is not { } projection || color.A <= 0f)
        {
            return;
        }

        if (!projection.TryProject(bl, out var p0) || !projection.TryProject(br, out var p1) || !projection.TryProject(tr, out var p2) || !projection.TryProject(tl, out var p3))
        {
            return;
        }

        AddScreenQuad(image, uv, p0, p1, p2, p3, color, source);
    }

    /// <summary>Adds a quad in window pixels; skipped when it lies wholly outside the viewport.</summary>
    public void AddScreenQuad(ImageAsset? image, RectF uv, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, string? source)
    {
        var minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        var maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        var minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        var maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        if (maxX < Viewport.X || minX > Viewport.XMax || maxY < Viewport.Y || minY > Viewport.YMax || color.A <= 0f)
        {
            return;
        }

        list.Add(new DrawCommand { Kind = DrawCommandKind.Quad, Image = image, Uv = uv, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = color, Source = source });
    }

    /// <summary>Adds text whose anchor (top edge; left, centre or right by alignment) is at a window pixel.</summary>
    public void AddText(string text, Vector2 anchor, float pixelSize, Color color, TextAlignment alignment, string? source)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0f || color.A <= 0f)
        {
            return;
        }

        list.Add(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, P0 = anchor, FontSize = pixelSize, Color = color, Alignment = alignment, Source = source });
    }

    /// <summary>Adds a command exactly as given (UI quads and texts that carry clip rectangles and styles).</summary>
    public void Add(in DrawCommand command) => list.Add(command);

    /// <summary>Converts a point of the 1920×1080 reference picture (origin bottom-left) to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => new(Viewport.X + (reference.X * ReferenceScale), Viewport.Y + (reference.Y * ReferenceScale));
}
