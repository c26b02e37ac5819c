using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Draws the text commands in the face their style asks for, at any pixel size. Consecutive texts
/// share a sprite batch; <see cref="Flush"/> ends it so that quads drawn next land on top.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly SpriteBatch spriteBatch;
    private readonly FontLibrary? fonts;
    private bool batchOpen;

    /// <param name="fonts">Owned by the caller; null draws no text.</param>
    public TextDrawer(GraphicsDevice device, FontLibrary? fonts)
    {
        spriteBatch = new SpriteBatch(device);
        this.fonts = fonts;
    }

    /// <summary>Batches drawn since the counter was last reset.</summary>
    public int Batches { get; set; }

    /// <summary>Draws one text command, each line aligned on its own.</summary>
    /// <param name="windowHeight">Needed to turn the engine's y-up anchor into the batch's y-down one.</param>
    public void Draw(in DrawCommand text, int windowHeight, RasterizerState rasterizer)
    {
        if (fonts?.For(text.Style) is not { } face || string.IsNullOrEmpty(text.Text))
        {
            return;
        }

        if (!batchOpen)
        {
            spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer);
            batchOpen = true;
        }

        // Glyphs are rasterised at whole sizes so a resizing window does not fill the glyph cache
        // with fractions, then scaled to the exact size the text was laid out at.
        var exact = MathF.Max(1f, text.FontSize);
        var font = face.GetFont(MathF.Ceiling(exact));
        var scale = new Vector2(exact / MathF.Ceiling(exact));
        var color = ColorConversion.ToPremultiplied(text.Color);
        var top = windowHeight - text.P0.Y;
        foreach (var line in text.Text.Split('\n'))
        {
            var width = font.MeasureString(line).X * scale.X;
            var left = text.Alignment switch
            {
                TextAlignment.Center => text.P0.X - (width / 2f),
                TextAlignment.Right => text.P0.X - width,
                _ => text.P0.X,
            };
            spriteBatch.DrawString(font, line, new Vector2(MathF.Round(left), MathF.Round(top)), color, scale: scale);
            top += font.LineHeight * scale.Y;
        }
    }

    /// <summary>Draws the text batched so far; true when there was some (the device states changed then).</summary>
    public bool Flush()
    {
        if (!batchOpen)
        {
            return false;
        }

        spriteBatch.End();
        batchOpen = false;
        Batches++;
        return true;
    }

    public void Dispose() => spriteBatch.Dispose();
}
