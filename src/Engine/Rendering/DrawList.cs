using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

/// <summary>
/// What one frame draws, already projected: every quad corner is in window pixels
/// with the origin at the bottom-left. A host executes the commands in order; tests read them.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; internal set; }

    /// <summary>The 16:9 picture inside the window; outside it the host paints black bars.</summary>
    public RectF Viewport { get; internal set; }

    /// <summary>Colour the viewport is cleared to before the first command.</summary>
    public Color ClearColor { get; internal set; } = Color.Black;

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>
    /// When the camera's image goes through a full-screen pass: the material of the copy. The first
    /// <see cref="CameraImageCount"/> commands are the camera's image (the world and world-space
    /// canvases); the rest is drawn on the screen over the copy.
    /// </summary>
    public ImageMaterial? CameraImageMaterial { get; internal set; }

    /// <summary>How many of the first commands make the camera's image.</summary>
    public int CameraImageCount { get; internal set; }

    /// <summary>The commands without copying them, for a host walking them every frame.</summary>
    public ReadOnlySpan<DrawCommand> CommandSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);

    public int Count => commands.Count;

    internal void Clear() => commands.Clear();

    internal void Add(in DrawCommand command) => commands.Add(command);
}

/// <summary>Style of a text command.</summary>
[Flags]
public enum TextStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}

public enum DrawCommandKind
{
    /// <summary>A textured (or white, when <see cref="DrawCommand.Image"/> is null) quad.</summary>
    Quad,

    /// <summary>A run of text anchored at <see cref="DrawCommand.P0"/> on its top edge.</summary>
    Text,
}

/// <summary>
/// One entry of the draw list. Quads: corners P0..P3 in window pixels, in the order
/// bottom-left, bottom-right, top-right, top-left of the source image; UV rectangle in 0..1
/// with v growing downwards as in the image file (a negative width mirrors it). Text: P0 is the
/// anchor on the top edge, <see cref="FontSize"/> the pixel height.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    public ImageAsset? Image { get; init; }

    public Vector2 P0 { get; init; }

    public Vector2 P1 { get; init; }

    public Vector2 P2 { get; init; }

    public Vector2 P3 { get; init; }

    /// <summary>UV rectangle: X,Y = top-left in 0..1; Width, Height in 0..1.</summary>
    public RectF Uv { get; init; }

    public Color Color { get; init; }

    public string? Text { get; init; }

    public float FontSize { get; init; }

    /// <summary>For text: which point of the text's top edge <see cref="P0"/> is.</summary>
    public TextAlignment Alignment { get; init; }

    /// <summary>When set, only the part inside this window-pixel rectangle is drawn (UI masks).</summary>
    public RectF? Clip { get; init; }

    /// <summary>For text: bold and italic.</summary>
    public TextStyle Style { get; init; }

    /// <summary>The object that produced this command (for tests and debugging).</summary>
    public string? Source { get; init; }
}
