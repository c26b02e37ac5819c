/*
 * Checks that FontFile.Check accepts the fonts in the content folder and answers damaged ones with
 * a reason instead of an exception. DamagedFont.Make reads a good face, patches one place in its
 * bytes according to a damage name, and returns the result. Record, Table and WithFirstComposite
 * find that place by walking the font's own directory and tables. Numbers in these files are
 * big-endian, so reads and writes go through BinaryPrimitives.
 */
using System.Buffers.Binary;
using Sipario.Engine.Text;

namespace Sipario.Engine.Tests.Text;

public class FontFileTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the build has to copy the content folder there.
    /// </summary>
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>
    /// Each name must match a case in DamagedFont.Make, which throws on one it does not know; a new
    /// kind of damage needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "table past the end", "glyph index past the outlines", "cmap to a missing glyph", "glyph part made of itself", "huge glyph box", "kerning pairs past the end", "positioning pairs past the end", "PostScript outlines", "tiny line height" };

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("DejaVuSans-Oblique.ttf")]
    [InlineData("DejaVuSans-BoldOblique.ttf")]
    public void The_shipped_faces_pass(string file) => Assert.Null(FontFile.Check(Path.Combine(Fonts, file)));

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_a_reason(string damage)
    {
        // Check returns null for a good font, so any non-blank text counts as a refusal.
        var problem = FontFile.Check(DamagedFont.Make(damage));

        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void Random_damage_never_throws()
    {
        var good = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
        // The fixed seed makes a failing round come back in the next run.
        var random = new Random(27);
        for (var i = 0; i < 300; i++)
        {
            var bytes = (byte[])good.Clone();
            // Between 1 and 29 bytes are overwritten in each round.
            for (var k = random.Next(1, 30); k > 0; k--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            // Each tenth round also cuts the file at a random length, possibly to nothing. The
            // answer is ignored because some damage hits bytes that do not matter; only an
            // exception fails the test.
            _ = FontFile.Check(i % 10 == 0 ? bytes[..random.Next(bytes.Length)] : bytes);
        }
    }
}

/// <summary>The shipped regular face with one kind of damage a rasteriser would trip over.</summary>
internal static class DamagedFont
{
    public static byte[] Make(string damage)
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));
        // The span is a view of the same array, so writing through it changes the font that is
        // returned.
        var span = font.AsSpan();
        switch (damage)
        {
            case "garbage":
                new Random(1).NextBytes(font);
                return font;
            case "truncated":
                return font[..(font.Length / 2)];
            case "table past the end":
                // Offset 8 in a directory record holds the table's position. Moved to 100 bytes
                // before the end of the file, the table no longer fits its recorded length.
                BinaryPrimitives.WriteUInt32BigEndian(span[(Record(font, "glyf") + 8)..], (uint)font.Length - 100);
                return font;
            case "glyph index past the outlines":
                {
                    // The second glyph's end offset (long offsets in this face) points far past the outlines.
                    var loca = Table(font, "loca");
                    // Entries are 4 bytes each, so +8 is entry 2: the end of glyph 1 and also the
                    // start of glyph 2.
                    BinaryPrimitives.WriteUInt32BigEndian(span[(loca + 8)..], 0x00FFFFFF);
                    return font;
                }

            case "cmap to a missing glyph":
                {
                    // The first group of the full-range map starts at a glyph far past the last one.
                    var cmap = Table(font, "cmap");
                    // The cmap header takes 4 bytes and each record 8, with the subtable's offset
                    // in its last 4. So +8 reads the first record's offset, which serves until the
                    // loop finds a better one.
                    var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(cmap + 8)..]);
                    for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]); i++)
                    {
                        var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(cmap + 4 + (i * 8) + 4)..]);
                        // Format 12 is the map that covers the full Unicode range; if several
                        // records point to one, the last wins.
                        if (BinaryPrimitives.ReadUInt16BigEndian(span[offset..]) == 12)
                        {
                            sub = offset;
                        }
                    }

                    // The groups follow a 16-byte header. Each holds first character, last
                    // character and first glyph, so +8 within the group is the glyph number.
                    BinaryPrimitives.WriteUInt32BigEndian(span[(sub + 16 + 8)..], 0xFFFFFF00);
                    return font;
                }

            case "glyph part made of itself":
                // A part starts with 2 bytes of flags and then its glyph number. Writing the
                // glyph's own number there makes a reader that follows parts go round for ever.
                return WithFirstComposite(font, (glyph, part) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(part + 2), (ushort)glyph));
            case "huge glyph box":
                // Going back 10 bytes from the first part reaches the glyph's header, where +6 is
                // the right edge of its box.
                return WithFirstComposite(font, (glyph, part) => BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(part - 10 + 6), short.MaxValue));
            case "kerning pairs past the end":
                // After the 4-byte table header and 6 bytes of subtable header comes the pair
                // count. At 6 bytes a pair, 65,535 pairs would need about 393,000 bytes.
                BinaryPrimitives.WriteUInt16BigEndian(span[(Table(font, "kern") + 10)..], 0xFFFF);
                return font;
            case "positioning pairs past the end":
                {
                    var gpos = Table(font, "GPOS");
                    // Offset 8 in the GPOS header is the position of the lookup list, here sent to
                    // 65,520 bytes from the table's start.
                    BinaryPrimitives.WriteUInt16BigEndian(span[(gpos + 8)..], 0xFFF0);
                    return font;
                }

            case "tiny line height":
                {
                    // Ascent 1, descent 0, a large gap: text would be scaled so that one glyph takes gigabytes.
                    var hhea = Table(font, "hhea");
                    BinaryPrimitives.WriteInt16BigEndian(span[(hhea + 4)..], 1);
                    BinaryPrimitives.WriteInt16BigEndian(span[(hhea + 6)..], 0);
                    BinaryPrimitives.WriteInt16BigEndian(span[(hhea + 8)..], 2000);
                    return font;
                }

            // The first four bytes name the kind of outlines. "OTTO" announces PostScript ones,
            // while the tables behind it stay as they were.
            case "PostScript outlines":
                "OTTO"u8.CopyTo(span);
                return font;
            default:
                throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Finds the first glyph built from other glyphs and hands its number and the position of its
    /// first part to the change. The loop has no end of its own, so the font must contain such a
    /// glyph, and its loca table must use 4-byte offsets.
    /// </summary>
    private static byte[] WithFirstComposite(byte[] font, Action<int, int> change)
    {
        var loca = Table(font, "loca");
        var glyf = Table(font, "glyf");
        for (var g = 0; ; g++)
        {
            var start = glyf + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (g * 4)));
            var end = glyf + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (g * 4) + 4));
            // Equal offsets mean a glyph without an outline, such as a space. A negative contour
            // count marks a composite glyph, whose parts begin after the 10-byte header.
            if (end > start && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(start)) < 0)
            {
                change(g, start + 10);
                return font;
            }
        }
    }

    /// <summary>
    /// Returns where a table's directory record starts, not the table itself. The count is at byte
    /// 4 and 16-byte records follow from byte 12, so record 3 is at 60. A missing tag throws.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + (i * 16), 4) == tag)
            {
                return 12 + (i * 16);
            }
        }

        throw new ArgumentException(tag);
    }

    /// <summary>
    /// Follows the record to the table's position, counted from the start of the file.
    /// </summary>
    private static int Table(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(font, tag) + 8));
}
