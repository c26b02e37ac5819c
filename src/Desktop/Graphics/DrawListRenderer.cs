using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Executes a frame's draw list on the back buffer: black bars, the letterboxed picture cleared
/// to its colour, then every command in order, clipped to the picture.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly QuadPainter painter;
    private readonly QuadBatch<Texture2D> quads;
    private readonly TextDrawer text;

    public DrawListRenderer(GraphicsDevice device, Log log, FontLibrary? fonts)
    {
        this.device = device;
        textures = new TextureCache(device, log);
        painter = new QuadPainter(device);
        quads = new QuadBatch<Texture2D>(painter.Draw);
        text = new TextDrawer(device, fonts);
    }

    public void Execute(DrawList list)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        device.Viewport = new Viewport(0, 0, width, height);
        device.Clear(Color.Black);

        var picture = list.Viewport;
        device.ScissorRectangle = Scissor(picture, height);
        painter.SetWindowSize(width, height);
        quads.Add(textures.White, PlainQuad(picture, list.ClearColor));

        Engine.Mathematics.RectF? clip = null;
        foreach (var command in list.Commands)
        {
            if (command.Clip != clip)
            {
                // A mask starts or ends: what was batched so far is drawn under the old scissor.
                quads.Flush();
                text.Flush();
                clip = command.Clip;
                device.ScissorRectangle = Scissor(clip is { } mask ? Intersect(picture, mask) : picture, height);
            }

            if (command.Kind == DrawCommandKind.Text)
            {
                quads.Flush();
                text.Draw(command, height, painter.Rasterizer);
                continue;
            }

            var texture = command.Image is null ? textures.White : textures.Get(command.Image, command.Source);
            if (texture is not null)
            {
                text.Flush();
                quads.Add(texture, command);
            }
        }

        quads.Flush();
        text.Flush();
    }

    public void Dispose()
    {
        text.Dispose();
        painter.Dispose();
        textures.Dispose();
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

    private static DrawCommand PlainQuad(Engine.Mathematics.RectF rect, Engine.Mathematics.Color color) => new()
    {
        Kind = DrawCommandKind.Quad,
        P0 = new System.Numerics.Vector2(rect.X, rect.Y),
        P1 = new System.Numerics.Vector2(rect.XMax, rect.Y),
        P2 = new System.Numerics.Vector2(rect.XMax, rect.YMax),
        P3 = new System.Numerics.Vector2(rect.X, rect.YMax),
        Uv = new Engine.Mathematics.RectF(0, 0, 1, 1),
        Color = color with { A = 1f },
    };
}
