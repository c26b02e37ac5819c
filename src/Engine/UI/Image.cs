using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine patches: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

/// <summary>Where a fill starts: the edge for linear fills, the direction from the centre for radial ones.</summary>
public enum FillOrigin
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}

/// <summary>A sprite (or plain colour without one) drawn in its rectangle, simple, sliced or filled.</summary>
public sealed class Image : Graphic, ILayoutSizeSource
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Part drawn by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced borders in image pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Rectangle units per image pixel of the sliced borders.</summary>
    public float SliceScale { get; set; } = 1f;

    public float GetMinSize(int axis) => 0f;

    public float GetPreferredSize(int axis) => Sprite is null ? 0f : axis == 0 ? Sprite.PixelRect.Width : Sprite.PixelRect.Height;

    public float GetFlexibleSize(int axis) => 0f;

    protected internal override void Draw(UiDrawContext context)
    {
        var color = context.Final(this);
        var rect = RectTransform.Rect;
        var uv = Sprite?.Uv ?? new RectF(0, 0, 1, 1);
        var image = Sprite?.Image;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null:
                ImageGeometry.Sliced(context, Transform, rect, Sprite, SliceBorder, SliceScale, color);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(context, Transform, rect, image, uv, FillMethod, FillOrigin, FillClockwise, FillAmount, color);
                break;
            default:
                if (PreserveAspect && Sprite is not null)
                {
                    rect = ImageGeometry.FitAspect(rect, Sprite.PixelRect.Width / Sprite.PixelRect.Height);
                }

                context.AddQuad(Transform, rect, image, uv, color);
                break;
        }
    }
}

/// <summary>A whole texture (or a part of it) drawn in its rectangle.</summary>
public sealed class RawImage : Graphic, ILayoutSizeSource
{
    public ImageAsset? Texture { get; set; }

    /// <summary>Part of the texture drawn, 0..1 with y from the top of the image.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    public float GetMinSize(int axis) => 0f;

    public float GetPreferredSize(int axis) => Texture is null ? 0f : axis == 0 ? Texture.Width : Texture.Height;

    public float GetFlexibleSize(int axis) => 0f;

    protected internal override void Draw(UiDrawContext context) => context.AddQuad(Transform, RectTransform.Rect, Texture, UvRect, context.Final(this));
}
