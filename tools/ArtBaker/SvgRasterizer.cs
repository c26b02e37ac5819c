using SkiaSharp;
using Svg.Skia;

namespace ArtBaker;

/// <summary>Renders one SVG file to a PNG at the SVG's own pixel size.</summary>
public static class SvgRasterizer
{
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
