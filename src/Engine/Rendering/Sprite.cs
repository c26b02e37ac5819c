using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

/// <summary>
/// A region of an image drawn as a quad in the world. <see cref="PixelRect"/> is in image pixels
/// with y measured from the top of the image; <see cref="Pivot"/> is 0..1 from the region's
/// bottom-left corner.
/// </summary>
public sealed class Sprite
{
    public Sprite(ImageAsset image)
    {
        Image = image;
        PixelRect = new RectF(0, 0, image.Width, image.Height);
    }

    public ImageAsset Image { get; }

    public RectF PixelRect { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>The region in 0..1 texture coordinates, v from the top.</summary>
    public RectF Uv => new(PixelRect.X / Image.Width, PixelRect.Y / Image.Height, PixelRect.Width / Image.Width, PixelRect.Height / Image.Height);
}
