using StbTrueTypeSharp;
using Sipario.Engine.Text;

namespace Sipario.Soak;

/// <summary>
/// Fuzzing of the font check: a shipped face with random bytes changed (anywhere, or inside one
/// table the rasteriser follows), each variant given to <see cref="FontFile.Check"/>, and every
/// variant it accepts opened and rasterised glyph by glyph (with kerning) by the rasteriser the
/// game draws text with. A variant that crashes the rasteriser ends the process: that is the
/// failure this proves absent. Variants the check refuses are never rasterised, as in the game.
/// </summary>
public static class FontFuzz
{
    private static readonly string[] Tables = { "cmap", "glyf", "loca", "head", "hhea", "hmtx", "maxp", "kern", "GPOS" };

    public static FuzzReport Run(string fontPath, int seed, int cases)
    {
        var good = File.ReadAllBytes(fontPath);
        var random = new Random(seed);
        var failures = new List<string>();
        var accepted = 0;
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < cases; i++)
        {
            var font = (byte[])good.Clone();
            var (start, length) = random.Next(3) == 0 ? (0, font.Length) : Table(font, Tables[random.Next(Tables.Length)]);
            for (var n = random.Next(1, 40); n > 0 && length > 0; n--)
            {
                font[start + random.Next(length)] = (byte)random.Next(256);
            }

            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (FontFile.Check(font) is null)
            {
                accepted++;
                if (Environment.GetEnvironmentVariable("SIPARIO_FONT_FUZZ_LAST") is { } last)
                {
                    File.WriteAllBytes(last, font);
                }

                if (!Rasterise(font))
                {
                    failures.Add($"case {i}: a font the check accepted does not open in the rasteriser");
                }
            }

            slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
        }

        return new FuzzReport(failures, cases, accepted, slowest);
    }

    private static unsafe bool Rasterise(byte[] font)
    {
        fixed (byte* data = font)
        {
            var info = new StbTrueType.stbtt_fontinfo();
            if (StbTrueType.stbtt_InitFont(info, data, 0) == 0)
            {
                return false;
            }

            var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, 48);
            for (var c = 32; c < 0x250; c++)
            {
                int width, height, x, y;
                var bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, scale, scale, c, &width, &height, &x, &y);
                if (bitmap is not null)
                {
                    StbTrueType.stbtt_FreeBitmap(bitmap, null);
                }

                _ = StbTrueType.stbtt_GetCodepointKernAdvance(info, c, c + 1);
            }
        }

        return true;
    }

    private static (int Start, int Length) Table(byte[] font, string tag)
    {
        var count = (font[4] << 8) | font[5];
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                var offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
                var length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
                return (offset, length);
            }
        }

        return (0, font.Length);
    }
}
