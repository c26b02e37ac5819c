using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Draws the text commands with one font at any pixel size. Consecutive texts share a sprite
/// batch; <see cref="Flush"/> ends it so that quads drawn next land on top.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly SpriteBatch spriteBatch;
    private readonly FontSystem? fonts;
    private bool batchOpen;

    public TextDrawer(GraphicsDevice device, string? fontFile, Log log)
    {
        spriteBatch = new SpriteBatch(device);
        if (fontFile is null || !File.Exists(fontFile))
        {
            log.Error($"Font file '{fontFile}' is missing: text is not drawn.");
            return;
        }

        fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(fontFile));
    }

    /// <summary>Draws one text command, each line aligned on its own.</summary>
    /// <param name="windowHeight">Needed to turn the engine's y-up anchor into the batch's y-down one.</param>
    public void Draw(in DrawCommand text, int windowHeight, RasterizerState rasterizer)
    {
        if (fonts is null || string.IsNullOrEmpty(text.Text))
        {
            return;
        }

        if (!batchOpen)
        {
            spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer);
            batchOpen = true;
        }

        // Sizes are rounded so a resizing window does not fill the glyph cache with fractions.
        var font = fonts.GetFont(MathF.Max(1f, MathF.Round(text.FontSize)));
        var color = ColorConversion.ToPremultiplied(text.Color);
        var top = windowHeight - text.P0.Y;
        foreach (var line in text.Text.Split('\n'))
        {
            var width = font.MeasureString(line).X;
            var left = text.Alignment switch
            {
                TextAlignment.Center => text.P0.X - (width / 2f),
                TextAlignment.Right => text.P0.X - width,
                _ => text.P0.X,
            };
            spriteBatch.DrawString(font, line, new Vector2(MathF.Round(left), MathF.Round(top)), color);
            top += font.LineHeight;
        }
    }

    public void Flush()
    {
        if (batchOpen)
        {
            spriteBatch.End();
            batchOpen = false;
        }
    }

    public void Dispose()
    {
        fonts?.Dispose();
        spriteBatch.Dispose();
    }
}
