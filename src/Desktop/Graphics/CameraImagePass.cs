using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// The off-screen picture a camera's image is drawn into when it has an image pass, and the
/// full-screen copy of it to the back buffer through the pass's material. The back buffer is cleared
/// to opaque black first and the copy writes only the channels the material keeps, so a cleared
/// colour channel stays 0 and a cleared alpha stays fully opaque.
/// </summary>
internal sealed class CameraImagePass : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch copier;
    private readonly Dictionary<ColorChannels, BlendState> blends = new();
    private RenderTarget2D? image;

    public CameraImagePass(GraphicsDevice device)
    {
        this.device = device;
        copier = new SpriteBatch(device);
    }

    /// <summary>What is drawn next goes into the off-screen picture, the window's size.</summary>
    public void Begin(int width, int height)
    {
        if (image is null || image.Width != width || image.Height != height)
        {
            image?.Dispose();
            image = new RenderTarget2D(device, width, height);
        }

        device.SetRenderTarget(image);
    }

    /// <summary>Back to the back buffer, with the picture copied over the whole of it through the material.</summary>
    public void CopyToScreen(ImageMaterial material)
    {
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        if (image is null)
        {
            return;
        }

        copier.Begin(SpriteSortMode.Immediate, BlendFor(material.Clear), SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        copier.Draw(image, Vector2.Zero, Color.White);
        copier.End();
    }

    public void Dispose()
    {
        image?.Dispose();
        copier.Dispose();
        foreach (var blend in blends.Values)
        {
            blend.Dispose();
        }
    }

    /// <summary>A plain copy (no blending) that writes only the channels not cleared.</summary>
    private BlendState BlendFor(ColorChannels cleared)
    {
        if (!blends.TryGetValue(cleared, out var blend))
        {
            var kept = ColorWriteChannels.None;
            kept |= cleared.HasFlag(ColorChannels.Red) ? ColorWriteChannels.None : ColorWriteChannels.Red;
            kept |= cleared.HasFlag(ColorChannels.Green) ? ColorWriteChannels.None : ColorWriteChannels.Green;
            kept |= cleared.HasFlag(ColorChannels.Blue) ? ColorWriteChannels.None : ColorWriteChannels.Blue;
            kept |= cleared.HasFlag(ColorChannels.Alpha) ? ColorWriteChannels.None : ColorWriteChannels.Alpha;
            blends[cleared] = blend = new BlendState
            {
                ColorSourceBlend = Blend.One,
                ColorDestinationBlend = Blend.Zero,
                AlphaSourceBlend = Blend.One,
                AlphaDestinationBlend = Blend.Zero,
                ColorWriteChannels = kept,
            };
        }

        return blend;
    }
}
