using System.Numerics;
using StbImageSharp;

namespace Sipario.Desktop.Tests.Window;

/// <summary>A decoded PNG, read with the engine's convention: origin bottom-left, y up.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult image;

    private Screenshot(ImageResult image) => this.image = image;

    public int Width => image.Width;

    public int Height => image.Height;

    public static Screenshot Load(string path)
    {
        using var stream = File.OpenRead(path);
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
    }

    /// <summary>The pixel under a point in window pixels (origin bottom-left).</summary>
    public Rgb At(Vector2 point) => AtRow((int)point.X, Height - 1 - (int)point.Y);

    /// <summary>
    /// The mean column of the pixels near <paramref name="color"/> in a band of rows (from the top),
    /// or NaN when fewer than <paramref name="minimum"/> match: where a character stands, found by
    /// a colour only it wears.
    /// </summary>
    public double MeanColumnOf(Rgb color, int fromRow, int toRow, int tolerance = 10, int minimum = 60)
    {
        long sum = 0;
        var count = 0;
        for (var row = fromRow; row < toRow; row++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (AtRow(x, row).IsNear(color, tolerance))
                {
                    sum += x;
                    count++;
                }
            }
        }

        return count >= minimum ? (double)sum / count : double.NaN;
    }

    /// <summary>How many pixels from <paramref name="fromRow"/> down look like <paramref name="color"/>.</summary>
    public int CountNear(Rgb color, int tolerance, int fromRow = 0)
    {
        var count = 0;
        for (var row = fromRow; row < Height; row++)
        {
            for (var x = 0; x < Width; x++)
            {
                count += AtRow(x, row).IsNear(color, tolerance) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>A pixel by column and row counted from the top, as stored in the file.</summary>
    public Rgb AtRow(int x, int rowFromTop)
    {
        var i = ((rowFromTop * Width) + x) * 3;
        return new Rgb(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}

internal readonly record struct Rgb(int R, int G, int B)
{
    public static Rgb FromHex(string hex) => new(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    public bool IsNear(Rgb other, int tolerance = 8) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;

    /// <summary>This colour laid over another with the given opacity.</summary>
    public Rgb Over(Rgb below, float alpha) =>
        new((int)MathF.Round((R * alpha) + (below.R * (1 - alpha))), (int)MathF.Round((G * alpha) + (below.G * (1 - alpha))), (int)MathF.Round((B * alpha) + (below.B * (1 - alpha))));

    public override string ToString() => $"({R}, {G}, {B})";
}
