using RectF = Sipario.Engine.Mathematics.RectF;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// What of an image can show: whether every pixel is opaque, and the rectangle (0..1 of the image,
/// v down) outside which every pixel is fully transparent. The rectangle keeps one texel of
/// transparent margin, so filtering at its edges reads only what the whole image would.
/// </summary>
internal readonly record struct ImageCoverage(bool Opaque, RectF Content)
{
    /// <summary>Nothing known: drawn whole, with blending.</summary>
    public static ImageCoverage Unknown { get; } = new(false, new RectF(0, 0, 1, 1));

    /// <summary>Opaque to its edges, as the white texture of plain quads is.</summary>
    public static ImageCoverage Solid { get; } = new(true, new RectF(0, 0, 1, 1));

    /// <summary>
    /// The coverage of a rectangle of RGBA pixels (<paramref name="stride"/> pixels a row). Found
    /// without reading every pixel where it can: empty rows from the top and the bottom, then each
    /// row only up to the columns already known to show, then opacity until the first pixel that
    /// is not opaque.
    /// </summary>
    public static ImageCoverage Of(byte[] pixels, int stride, int left, int top, int width, int height)
    {
        int Alpha(int x, int y) => pixels[((((top + y) * stride) + left + x) * 4) + 3];

        bool RowShows(int y)
        {
            for (var x = 0; x < width; x++)
            {
                if (Alpha(x, y) != 0)
                {
                    return true;
                }
            }

            return false;
        }

        var minY = 0;
        while (minY < height && !RowShows(minY))
        {
            minY++;
        }

        if (minY == height)
        {
            return new ImageCoverage(false, default);
        }

        var maxY = height - 1;
        while (!RowShows(maxY))
        {
            maxY--;
        }

        int minX = width, maxX = -1;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = 0; x < minX; x++)
            {
                if (Alpha(x, y) != 0)
                {
                    minX = x;
                    break;
                }
            }

            for (var x = width - 1; x > maxX; x--)
            {
                if (Alpha(x, y) != 0)
                {
                    maxX = x;
                    break;
                }
            }
        }

        var opaque = minX == 0 && maxX == width - 1 && minY == 0 && maxY == height - 1;
        for (var y = 0; opaque && y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (Alpha(x, y) != 255)
                {
                    opaque = false;
                    break;
                }
            }
        }

        // One texel of margin each side, within the image.
        var x0 = Math.Max(0, minX - 1);
        var y0 = Math.Max(0, minY - 1);
        var x1 = Math.Min(width, maxX + 2);
        var y1 = Math.Min(height, maxY + 2);
        return new ImageCoverage(opaque, new RectF(x0 / (float)width, y0 / (float)height, (x1 - x0) / (float)width, (y1 - y0) / (float)height));
    }
}
