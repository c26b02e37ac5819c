using Sipario.Engine.Rendering;
using RectF = Sipario.Engine.Mathematics.RectF;

namespace Sipario.Desktop.Graphics;

/// <summary>What the walk over a frame's commands asks of the device, so the draw calls it makes can be followed without one.</summary>
internal interface IDrawTarget<TTexture>
    where TTexture : class
{
    /// <summary>
    /// The texture a quad is drawn from, where its image lies on it (0..1, v down) and what of that
    /// image can show; null when it cannot be drawn.
    /// </summary>
    TTexture? TextureOf(in DrawCommand quad, out RectF region, out ImageCoverage coverage);

    /// <summary>Clips what is drawn next to the mask (null: the whole picture).</summary>
    void SetClip(RectF? clip);

    void DrawText(in DrawCommand text);

    /// <summary>Draws the text batched so far; true when there was some.</summary>
    bool FlushText();
}

/// <summary>
/// Walks a frame's commands in order: quads go to the batch by texture, texts to the target; a
/// mask that starts or ends, or a text between quads, draws what was batched before it, so what
/// lies under something is always drawn first.
/// </summary>
internal static class DrawListWalker
{
    public static void Walk<TTexture>(ReadOnlySpan<DrawCommand> commands, QuadBatch<TTexture> quads, IDrawTarget<TTexture> target)
        where TTexture : class
    {
        RectF? clip = null;
        var textPending = false;

        // Quads of one image come in stretches: the last image's texture is asked for only once.
        ImageAsset? lastImage = null;
        TTexture? lastTexture = null;
        var lastRegion = default(RectF);
        var lastCoverage = ImageCoverage.Unknown;
        foreach (ref readonly var command in commands)
        {
            if (command.Clip != clip)
            {
                quads.Flush();
                target.FlushText();
                textPending = false;
                clip = command.Clip;
                target.SetClip(clip);
            }

            if (command.Kind == DrawCommandKind.Text)
            {
                quads.Flush();
                target.DrawText(command);
                textPending = true;
                continue;
            }

            if (command.Image is null || !ReferenceEquals(command.Image, lastImage))
            {
                lastTexture = target.TextureOf(command, out lastRegion, out lastCoverage);
                lastImage = command.Image;
            }

            if (lastTexture is { } texture)
            {
                // Cut to what of the image shows; a quad of nothing but transparent pixels is left out.
                if (!QuadTrim.Trim(command, lastCoverage.Content, out var quad))
                {
                    continue;
                }

                if (textPending)
                {
                    target.FlushText();
                    textPending = false;
                }

                // An opaque image under a tint without transparency covers what lies under it whole.
                quads.Add(texture, quad, Map(lastRegion, quad.Uv), lastCoverage.Opaque && command.Color.A >= 1f);
            }
        }

        quads.Flush();
        target.FlushText();
    }

    /// <summary>A rectangle in 0..1 of an image moved into the region the image has on its texture.</summary>
    private static RectF Map(in RectF region, in RectF uv) =>
        new(region.X + (uv.X * region.Width), region.Y + (uv.Y * region.Height), uv.Width * region.Width, uv.Height * region.Height);
}
