/*
 * Validates PNG data and answers with null for success or a short reason for failure, so bad image
 * data is reported as text, not thrown. There are two depths: ReadSize looks at the first 33 bytes
 * only, which is what ContentStore.LoadImage relies on, while Check walks the chunks in file
 * order. Both pass through CheckHeader, whose Header then fixes how many inflated bytes to expect.
 * Check gathers the compressed data until the end chunk, and CheckPixels inflates it in blocks
 * through PixelRows, which carries its position from one block to the next.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sipario.Engine.Content;

/// <summary>
/// Checks that a PNG file decodes: every chunk whole with a matching checksum, a header the
/// format allows, image data that inflates to exactly the rows the header promises, each with a
/// known filter, and an end chunk. Pixels are not kept. Images larger than <see cref="MaxSide"/>
/// on a side are refused before anything is inflated: no texture that large can be drawn, and
/// decoding one would take gigabytes.
/// </summary>
public static class PngFile
{
    /// <summary>The longest side, in pixels, of an image the game loads.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Null when the file decodes; otherwise why it does not, in a few words.</summary>
    public static string? Check(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Check(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Covers opening as well as reading, because the stream overload lets its I/O
            // exceptions through to here.
            return "the file cannot be read: " + ex.Message;
        }
    }

    /// <summary>Reads only the header: the size, or the reason there is none (not a PNG, too large).</summary>
    public static string? ReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var stream = File.OpenRead(path);
            // 33 bytes are the 8-byte signature plus the whole header chunk: 4 for length, 4 for
            // type, 13 of data and 4 of checksum.
            Span<byte> start = stackalloc byte[33];
            if (stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start[..8].SequenceEqual(Signature))
            {
                return "the file is not a PNG image";
            }

            return CheckHeader(start[8..], out width, out height, out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read: " + ex.Message;
        }
    }

    /// <summary>
    /// Needs a seekable stream, since chunk lengths are compared with Length and Position. Reading
    /// starts at the current position and stops at the end chunk, so bytes after that are not
    /// looked at.
    /// </summary>
    public static string? Check(Stream stream)
    {
        Span<byte> signature = stackalloc byte[8];
        if (stream.ReadAtLeast(signature, 8, throwOnEndOfStream: false) < 8 || !signature.SequenceEqual(Signature))
        {
            return "the file is not a PNG image";
        }

        var header = default(Header);
        var sawHeader = false;
        var data = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        Span<byte> crc = stackalloc byte[4];
        while (true)
        {
            if (stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8)
            {
                return "the file ends before its end chunk (truncated)";
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(head);
            var type = System.Text.Encoding.ASCII.GetString(head[4..]);
            // Tested before the array is allocated, so a false length cannot demand up to 4 GB.
            // The length counts the body only; a file that ends inside the checksum is caught by
            // the read below.
            if (length > int.MaxValue || length > stream.Length - stream.Position)
            {
                return $"chunk '{type}' is longer than the rest of the file (truncated)";
            }

            var body = new byte[length];
            if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length || stream.ReadAtLeast(crc, 4, throwOnEndOfStream: false) < 4)
            {
                return $"chunk '{type}' is cut short (truncated)";
            }

            // The checksum covers the type and the body but not the length field, hence head[4..].
            if (Crc32.Of(head[4..], body) != BinaryPrimitives.ReadUInt32BigEndian(crc))
            {
                return $"chunk '{type}' is damaged (its checksum does not match)";
            }

            if (!sawHeader)
            {
                if (type != "IHDR")
                {
                    return "the image header is missing";
                }

                // CheckHeader indexes from the chunk's length field, so the 8 bytes already read
                // are put back in front of the body.
                var problem = CheckHeader(head.ToArray().Concat(body).ToArray(), out _, out _, out header);
                if (problem is not null)
                {
                    return problem;
                }

                sawHeader = true;
                continue;
            }

            // Types without a case, and a well-formed palette, are passed over once their checksum
            // has matched. The palette limit of 768 bytes is 256 entries of 3 bytes.
            switch (type)
            {
                case "IDAT":
                    // The image data is one compressed stream that may be split across chunks at
                    // any byte, so the pieces are joined before inflating.
                    data.Write(body);
                    break;
                case "PLTE" when body.Length == 0 || body.Length % 3 != 0 || body.Length > 768:
                    return "the palette is malformed";
                case "IEND":
                    return CheckPixels(data, header);
            }
        }
    }

    private static string? CheckHeader(ReadOnlySpan<byte> chunk, out int width, out int height, out Header header)
    {
        width = height = 0;
        header = default;
        // This must come first: a length of exactly 13 guarantees that the indexes up to 20 used
        // below exist.
        if (BinaryPrimitives.ReadUInt32BigEndian(chunk) != 13 || !chunk[4..8].SequenceEqual("IHDR"u8))
        {
            return "the image header is missing";
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(chunk[8..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(chunk[12..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            return "the image has no pixels";
        }

        if (w > MaxSide || h > MaxSide)
        {
            return $"the image is {w}×{h} pixels, larger than the {MaxSide}×{MaxSide} the game can load";
        }

        // Set only once the size is accepted, so a refused size leaves both at 0. The format test
        // below can still fail after this, so callers go by the returned text.
        width = (int)w;
        height = (int)h;
        header = new Header(width, height, chunk[16], chunk[17], chunk[20]);
        // The bit depths allowed depend on the colour type: type 3 with depth 16 is refused, type
        // 2 with depth 8 passes, and an unlisted type such as 5 matches no depth at all.
        var allowedDepths = header.ColorType switch
        {
            0 => new byte[] { 1, 2, 4, 8, 16 },
            3 => new byte[] { 1, 2, 4, 8 },
            2 or 4 or 6 => new byte[] { 8, 16 },
            _ => Array.Empty<byte>(),
        };
        if (!allowedDepths.Contains(header.BitDepth) || chunk[18] != 0 || chunk[19] != 0 || header.Interlace > 1)
        {
            return "the image header names a pixel format that does not exist";
        }

        return null;
    }

    private static string? CheckPixels(MemoryStream data, Header header)
    {
        var expected = header.Interlace == 0 ? RowBytes(header, header.Width, header.Height) : InterlacedBytes(header);
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        data.Position = 0;
        try
        {
            using var inflater = new ZLibStream(data, CompressionMode.Decompress);
            var rows = new PixelRows(header, expected);
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = inflater.Read(buffer)) > 0)
            {
                // Stopping at the first problem also bounds the work: data that inflates past the
                // expected size ends at the block that crosses it.
                if (rows.Take(buffer.AsSpan(0, read)) is { } problem)
                {
                    return problem;
                }
            }

            // Take has already refused any excess, so only a shortfall is left to test.
            return rows.Seen < expected ? "the image data ends before the last row (truncated)" : null;
        }
        catch (InvalidDataException)
        {
            return "the image data is damaged and does not decompress";
        }
    }

    /// <summary>
    /// Each row is one filter byte plus its pixels rounded up to whole bytes: 10 pixels at 1 bit
    /// give 1 + 17 / 8 = 3 bytes. An empty pass counts 0, without filter bytes.
    /// </summary>
    private static long RowBytes(Header header, long width, long height) =>
        width == 0 || height == 0 ? 0 : height * (1 + ((width * header.BitsPerPixel) + 7) / 8);

    private static long InterlacedBytes(Header header)
    {
        long total = 0;
        foreach (var (x0, y0, dx, dy) in Passes)
        {
            // Rounds up to count the columns a pass touches. For the pass starting at column 4
            // with step 8, width 5 gives 8 / 8 = 1 and width 4 gives 7 / 8 = 0.
            var w = (header.Width - x0 + dx - 1) / dx;
            var h = (header.Height - y0 + dy - 1) / dy;
            total += RowBytes(header, Math.Max(0, w), Math.Max(0, h));
        }

        return total;
    }

    /// <summary>
    /// First column, first row, column step and row step of the seven interlace passes. The order
    /// matters, because the rows lie in the data pass after pass.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Passes =
    {
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    };

    private readonly record struct Header(int Width, int Height, byte BitDepth, byte ColorType, byte Interlace)
    {
        /// <summary>
        /// The switch binds tighter than the multiplication, so this is depth times channels: depth
        /// 8 with colour type 6 gives 8 * 4 = 32.
        /// </summary>
        public int BitsPerPixel => BitDepth * ColorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
    }

    /// <summary>Walks the inflated bytes row by row, checking each row's filter byte and the total length.</summary>
    private sealed class PixelRows
    {
        private readonly long expected;
        /// <summary>
        /// Offsets of the filter bytes in the inflated data, ascending; nextRow is the first one
        /// not yet checked.
        /// </summary>
        private readonly List<long> rowStarts = new();
        private int nextRow;

        public PixelRows(Header header, long expected)
        {
            this.expected = expected;
            if (header.Interlace == 0)
            {
                AddRows(header, header.Width, header.Height, 0);
            }
            else
            {
                long offset = 0;
                foreach (var (x0, y0, dx, dy) in Passes)
                {
                    // Must count rows and columns exactly as InterlacedBytes does, or the row
                    // starts and the expected total would disagree.
                    var w = Math.Max(0, (header.Width - x0 + dx - 1) / dx);
                    var h = Math.Max(0, (header.Height - y0 + dy - 1) / dy);
                    offset = AddRows(header, w, h, offset);
                }
            }
        }

        public long Seen { get; private set; }

        public string? Take(ReadOnlySpan<byte> bytes)
        {
            if (Seen + bytes.Length > expected)
            {
                return "the image data is longer than its rows";
            }

            // Blocks need not end on row boundaries. With rows starting at 0, 3 and 6, a first
            // block of 4 bytes checks indexes 0 and 3; the next block starts at 4, so row 6 is its
            // index 2.
            while (nextRow < rowStarts.Count && rowStarts[nextRow] < Seen + bytes.Length)
            {
                if (bytes[(int)(rowStarts[nextRow] - Seen)] > 4)
                {
                    return "a row of the image names an unknown filter";
                }

                nextRow++;
            }

            Seen += bytes.Length;
            return null;
        }

        /// <summary>
        /// Returns the offset just after the last row added, which is where the next pass begins.
        /// </summary>
        private long AddRows(Header header, int width, int height, long offset)
        {
            if (width == 0 || height == 0)
            {
                return offset;
            }

            var stride = 1 + ((long)width * header.BitsPerPixel + 7) / 8;
            for (var y = 0; y < height; y++)
            {
                rowStarts.Add(offset);
                offset += stride;
            }

            return offset;
        }
    }

    /// <summary>The checksum PNG chunks carry (the common 32-bit one, reflected, polynomial 0xEDB88320).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        /// <summary>
        /// Runs over both spans as if they were joined, which spares copying the type and body
        /// together.
        /// </summary>
        public static uint Of(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in first)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            foreach (var b in second)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc ^ 0xFFFFFFFFu;
        }

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    // Eight shifts work out one byte's effect in advance. For n = 128, seven plain
                    // shifts leave 1, and the eighth gives 0xEDB88320.
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
