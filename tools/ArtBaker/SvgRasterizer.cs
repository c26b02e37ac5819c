using SkiaSharp;
using Svg.Skia;

namespace ArtBaker;

/// <summary>Renders one SVG file to a PNG at the SVG's own pixel size, refusing one over <see cref="MaxSide"/> px on a side.</summary>
public static class SvgRasterizer
{
    /// <summary>The largest side, in pixels, a baked image may have.</summary>
    public const int MaxSide = 4096;

    public static SKSizeI RenderToPng(string svgPath, string pngPath)
    {
        using var svg = SKSvg.CreateFromFile(svgPath);
        var picture = svg.Picture
            ?? throw new InvalidDataException($"could not read SVG: {svgPath}");

        var bounds = picture.CullRect;
        var width = (int)Math.Ceiling(bounds.Width);
        var height = (int)Math.Ceiling(bounds.Height);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"SVG has no width and height: {svgPath}");
        }

        // Many phone GPUs take no texture larger than this: a wide picture is split into tiles instead.
        if (width > MaxSide || height > MaxSide)
        {
            throw new InvalidDataException($"SVG is {width}x{height} px, over {MaxSide} px on a side; split it into tiles: {svgPath}");
        }

        // Premultiplied RGBA on a cleared canvas keeps untouched pixels fully transparent.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"could not allocate a {width}x{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Translate(-bounds.Left, -bounds.Top);
        surface.Canvas.DrawPicture(picture);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(pngPath);
        png.SaveTo(file);

        return new SKSizeI(width, height);
    }
}
