using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Executes a frame's draw list on the back buffer: black bars, the letterboxed picture cleared
/// to its colour, then every command in order, clipped to the picture.
/// </summary>
internal sealed class DrawListRenderer : IDisposable, IDrawTarget<Texture2D>
{
    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly QuadPainter painter;
    private readonly QuadBatch<Texture2D> quads;
    private readonly TextDrawer text;
    private readonly CameraImagePass imagePass;

    private int height;
    private Engine.Mathematics.RectF picture;

    /// <param name="atlases">Where images drawn together were packed; null draws each image from its own file.</param>
    public DrawListRenderer(GraphicsDevice device, Log log, FontLibrary? fonts, TextureAtlases? atlases = null)
    {
        this.device = device;
        textures = new TextureCache(device, log, atlases);
        painter = new QuadPainter(device);
        quads = new QuadBatch<Texture2D>(painter.Draw);
        text = new TextDrawer(device, fonts);
        imagePass = new CameraImagePass(device);
    }

    /// <summary>Draw calls the last frame made: runs of quads and batches of text.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The textures drawn, acquired and released with the scenes that name them.</summary>
    public TextureCache Textures => textures;

    public void Execute(DrawList list)
    {
        // Images decoded since the last frame go to the device now, a few milliseconds' worth.
        textures.UploadDecoded(TimeSpan.FromMilliseconds(8));

        var width = device.PresentationParameters.BackBufferWidth;
        height = device.PresentationParameters.BackBufferHeight;
        device.Viewport = new Viewport(0, 0, width, height);
        quads.RunsDrawn = 0;
        text.Batches = 0;
        var material = list.CameraImageMaterial;
        if (material is not null)
        {
            imagePass.Begin(width, height);
        }

        // A plain clear to the picture's colour (a clear ignores the scissor), then the black bars
        // around the picture as opaque quads: nothing is blended over the whole window. The device
        // states are set again at the pass's first run.
        device.Clear(ColorConversion.ToPremultiplied(list.ClearColor with { A = 1f }));
        painter.StatesChanged();
        painter.SetWindowSize(width, height);
        picture = list.Viewport;
        device.ScissorRectangle = new Rectangle(0, 0, width, height);
        AddBars(picture, width, height);
        quads.Flush();
        device.ScissorRectangle = Scissor(picture, height);

        var commands = list.CommandSpan;
        if (material is null)
        {
            DrawListWalker.Walk(commands, quads, this);
        }
        else
        {
            // The camera's image off the screen, copied through its material, then the screen's own commands over it.
            DrawListWalker.Walk(commands[..list.CameraImageCount], quads, this);
            imagePass.CopyToScreen(material);
            painter.StatesChanged();
            device.ScissorRectangle = Scissor(picture, height);
            DrawListWalker.Walk(commands[list.CameraImageCount..], quads, this);
        }

        DrawCalls = quads.RunsDrawn + text.Batches + (material is null ? 0 : 1);
    }

    Texture2D? IDrawTarget<Texture2D>.TextureOf(in DrawCommand quad, out Engine.Mathematics.RectF region, out ImageCoverage coverage)
    {
        if (quad.Image is null)
        {
            region = new Engine.Mathematics.RectF(0, 0, 1, 1);
            coverage = ImageCoverage.Solid;
            return textures.White;
        }

        return textures.Get(quad.Image, quad.Source, out region, out coverage);
    }

    void IDrawTarget<Texture2D>.SetClip(Engine.Mathematics.RectF? clip) =>
        device.ScissorRectangle = Scissor(clip is { } mask ? Intersect(picture, mask) : picture, height);

    void IDrawTarget<Texture2D>.DrawText(in DrawCommand command)
    {
        // Laying text out may make glyph textures, which changes device states the quads rely on.
        text.Draw(command, height, painter.Rasterizer);
        painter.StatesChanged();
    }

    bool IDrawTarget<Texture2D>.FlushText()
    {
        if (!text.Flush())
        {
            return false;
        }

        painter.StatesChanged();
        return true;
    }

    public void Dispose()
    {
        imagePass.Dispose();
        text.Dispose();
        painter.Dispose();
        textures.Dispose();
    }

    /// <summary>Black quads over the parts of the window the letterboxed picture leaves (none at 16:9).</summary>
    private void AddBars(Engine.Mathematics.RectF picture, int width, int height)
    {
        var black = new Engine.Mathematics.Color(0f, 0f, 0f, 1f);
        AddBar(new Engine.Mathematics.RectF(0, 0, width, picture.Y), black);
        AddBar(new Engine.Mathematics.RectF(0, picture.YMax, width, height - picture.YMax), black);
        AddBar(new Engine.Mathematics.RectF(0, picture.Y, picture.X, picture.Height), black);
        AddBar(new Engine.Mathematics.RectF(picture.XMax, picture.Y, width - picture.XMax, picture.Height), black);
    }

    private void AddBar(Engine.Mathematics.RectF bar, Engine.Mathematics.Color color)
    {
        if (bar.Width >= 0.5f && bar.Height >= 0.5f)
        {
            quads.Add(textures.White, new DrawCommand
            {
                Kind = DrawCommandKind.Quad,
                P0 = new System.Numerics.Vector2(bar.X, bar.Y),
                P1 = new System.Numerics.Vector2(bar.XMax, bar.Y),
                P2 = new System.Numerics.Vector2(bar.XMax, bar.YMax),
                P3 = new System.Numerics.Vector2(bar.X, bar.YMax),
                Uv = new Engine.Mathematics.RectF(0, 0, 1, 1),
                Color = color,
            }, new Engine.Mathematics.RectF(0, 0, 1, 1), opaque: true);
        }
    }

    /// <summary>The device's scissor rectangle (y down) for a window-pixel rectangle (y up).</summary>
    private static Rectangle Scissor(Engine.Mathematics.RectF rect, int windowHeight) =>
        new((int)rect.X, windowHeight - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);

    private static Engine.Mathematics.RectF Intersect(Engine.Mathematics.RectF a, Engine.Mathematics.RectF b)
    {
        var left = MathF.Max(a.X, b.X);
        var bottom = MathF.Max(a.Y, b.Y);
        var right = MathF.Max(left, MathF.Min(a.XMax, b.XMax));
        var top = MathF.Max(bottom, MathF.Min(a.YMax, b.YMax));
        return new Engine.Mathematics.RectF(left, bottom, right - left, top - bottom);
    }
}
