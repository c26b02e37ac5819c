/*
 * Walks the bytes of a font and gives the first problem found as a short text, or null when the
 * walk reaches its end. Both public checks lead to a Walker made for one byte array, whose Run
 * reads the table directory first, because later steps find their data through it. The head and
 * maxp tables come next, since they supply the unit size and glyph count that bound the metrics,
 * character map and outlines. A failed test throws a private exception from deep inside the walk,
 * and the byte array check turns it into the returned text. Positions are counted from the start
 * of the file, and the number readers guard only the file's end, so callers test the table's end
 * themselves.
 */
using System.Buffers.Binary;

namespace Sipario.Engine.Text;

/// <summary>
/// Checks a TrueType font file (TrueType outlines only) before a rasteriser reads it. Rasterisers trust the offsets in
/// a font and read wherever they point, so a damaged file can crash the process rather than
/// fail. This check walks every structure a rasteriser follows to draw a glyph (table
/// directory, header, metrics, character map, glyph index and every glyph outline, kerning)
/// and refuses the file when anything points outside its table or the file.
/// </summary>
public static class FontFile
{
    /// <summary>Fonts larger than this are refused unread.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>Null when the font can be used; otherwise why not, in a few words.</summary>
    public static string? Check(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // The length is tested before the file is read, so an oversized file is not loaded
            // into memory. A missing file throws here, and the IOException handler below turns
            // that into a reason too.
            if (info.Length > MaxBytes)
            {
                return $"the font file is larger than {MaxBytes / (1024 * 1024)} MB";
            }

            return Check(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "the font file cannot be read: " + ex.Message;
        }
    }

    /// <summary>
    /// Only FontProblem becomes a returned reason here. MaxBytes is applied by the path overload,
    /// before the bytes reach this one.
    /// </summary>
    public static string? Check(byte[] font)
    {
        try
        {
            return new Walker(font).Run();
        }
        catch (FontProblem problem)
        {
            return problem.Message;
        }
    }

    /// <summary>
    /// Ends the walk from any depth with the text the caller will see. It is private, so code
    /// outside this class can't catch it by type.
    /// </summary>
    private sealed class FontProblem : Exception
    {
        public FontProblem(string message)
            : base(message)
        {
        }
    }

    /// <summary>
    /// Holds the state of one walk over one font. The methods that Run calls depend on fields
    /// filled by earlier ones, so their order matters.
    /// </summary>
    private sealed class Walker
    {
        private readonly byte[] data;
        /// <summary>
        /// Keyed by the four-character tag, with any trailing spaces kept. The offset counts from
        /// the start of the file, and ReadDirectory has tested the pair against the file's length
        /// before storing it.
        /// </summary>
        private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
        // A rasteriser draws a composite glyph by drawing its parts in turn, recursively.
        private const int MaxPartDepth = 16;

        /// <summary>
        /// Maps a composite glyph to the glyphs it draws. CheckGlyph fills it and PartDepth reads
        /// it; a simple glyph has no entry, which is how PartDepth knows that nesting ends there.
        /// </summary>
        private readonly Dictionary<int, List<int>> parts = new();
        /// <summary>
        /// Set from maxp in Run before the metrics, character map and outlines are checked; those
        /// checks take it as the bound for glyph numbers and table sizes.
        /// </summary>
        private int numGlyphs;
        /// <summary>
        /// The size of the font's design square. The limits on bounding boxes and line height are
        /// multiples of it, so it has to be range-checked before they are.
        /// </summary>
        private int unitsPerEm;

        public Walker(byte[] data) => this.data = data;

        public string? Run()
        {
            // The first 12 bytes hold the version and the table count; the directory records start
            // right after them.
            Need(0, 12, "the file is too short to be a font");
            var version = U32(0);
            if (version == 0x74746366)
            {
                throw new FontProblem("font collections are not supported");
            }

            if (version == 0x4F54544F)
            {
                // Their outlines are small programs this check does not walk; a damaged one could still crash a rasteriser.
                throw new FontProblem("fonts with PostScript (CFF) outlines are not supported; use TrueType outlines");
            }

            if (version is not (0x00010000 or 0x74727565))
            {
                throw new FontProblem("the file is not a TrueType font");
            }

            ReadDirectory();
            // This pass only tests presence, so a missing table is reported by name before the
            // contents of another are judged. The outline tables are tested further down with a
            // message of their own.
            foreach (var required in new[] { "head", "hhea", "hmtx", "maxp", "cmap" })
            {
                Table(required);
            }

            var (head, headLength) = Table("head");
            // The length test stands first so that a short table fails with this message before
            // its fields are read.
            Fits(headLength >= 54 && U32(head + 12) == 0x5F0F3CF5, "the font header is damaged");
            unitsPerEm = U16(head + 18);
            Fits(unitsPerEm is >= 16 and <= 16384, "the font header gives no usable size");
            var (xMin, yMin, xMax, yMax) = (S16(head + 36), S16(head + 38), S16(head + 40), S16(head + 42));
            Fits(xMin <= xMax && yMin <= yMax && xMax - xMin <= 8 * unitsPerEm && yMax - yMin <= 8 * unitsPerEm, "the font's bounding box is damaged");
            // Chooses the entry size of the loca table: 0 for two-byte entries, 1 for four-byte
            // ones.
            var longOffsets = S16(head + 50);
            Fits(longOffsets is 0 or 1, "the font header names an unknown glyph index format");

            var (maxp, maxpLength) = Table("maxp");
            Fits(maxpLength >= 6, "the glyph count table is too short");
            numGlyphs = U16(maxp + 4);
            Fits(numGlyphs >= 1, "the font has no glyphs");

            CheckMetrics();
            CheckCharacterMap();
            Fits(tables.ContainsKey("glyf") && tables.ContainsKey("loca"), "the font has no glyph outlines");
            CheckOutlines(longOffsets == 1);

            // Kerning and glyph positioning are optional: a font without them passes, but one that
            // has them must have them intact.
            if (tables.ContainsKey("kern"))
            {
                CheckKerning();
            }

            if (tables.ContainsKey("GPOS"))
            {
                CheckPairPositioning();
            }

            return null;
        }

        private void ReadDirectory()
        {
            var count = U16(4);
            Fits(count is >= 1 and <= 256, "the font's table directory is damaged");
            Need(12, count * 16, "the font's table directory is cut short");
            for (var i = 0; i < count; i++)
            {
                var record = 12 + (i * 16);
                var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
                var offset = U32(record + 8);
                var length = U32(record + 12);
                // The length is compared with the space left after the offset instead of adding
                // the two, since a 32-bit sum could wrap round. In a file of 1000 bytes, offset
                // 900 with length 200 fails because only 100 bytes remain. Passing also means both
                // values fit the int casts below.
                Fits(offset <= (uint)data.Length && length <= (uint)data.Length - offset, $"table '{tag.Trim()}' lies outside the file (truncated or damaged)");
                tables[tag] = ((int)offset, (int)length);
            }
        }

        private void CheckMetrics()
        {
            var (hhea, hheaLength) = Table("hhea");
            Fits(hheaLength >= 36, "the horizontal header is too short");
            // The number of glyphs with a full four-byte metric. The remaining glyphs store only a
            // two-byte bearing, so this count decides how long hmtx must be.
            var longMetrics = U16(hhea + 34);
            Fits(longMetrics >= 1 && longMetrics <= numGlyphs, "the horizontal header counts its metrics wrongly");
            // Text is scaled by the ascent above the descent: a damaged, tiny one scales glyphs to gigabytes.
            var height = S16(hhea + 4) - S16(hhea + 6);
            var gap = S16(hhea + 8);
            // With 1000 units per em, the height must lie between 250 and 8000 and the gap between
            // -4000 and 4000.
            Fits(height >= unitsPerEm / 4 && height <= 8 * unitsPerEm && Math.Abs(gap) <= 4 * unitsPerEm, "the horizontal header gives no usable line height");
            var (_, hmtxLength) = Table("hmtx");
            // For 100 glyphs of which 10 have full metrics, 10 * 4 + 90 * 2 = 220 bytes are
            // needed.
            Fits(hmtxLength >= (longMetrics * 4) + ((numGlyphs - longMetrics) * 2), "the glyph metrics are cut short");
        }

        private void CheckCharacterMap()
        {
            var (cmap, length) = Table("cmap");
            Fits(length >= 4, "the character map is too short");
            var count = U16(cmap + 2);
            Fits(4 + (count * 8) <= length, "the character map's directory is cut short");
            var usable = false;
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + (i * 8);
                var platform = U16(record);
                var encoding = U16(record + 2);
                var offset = U32(record + 4);
                Fits(offset < (uint)length, "a character map lies outside its table");
                // Platform 0 is Unicode in itself; platform 3 counts only with encoding 1 or 10.
                // Other maps get no check beyond their offset and don't make the font usable.
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (unicode)
                {
                    // The end passed on is that of the whole cmap table, because CheckSubtable
                    // doesn't read the subtable's own length field.
                    CheckSubtable(cmap + (int)offset, cmap + length);
                    usable = true;
                }
            }

            Fits(usable, "the font has no Unicode character map");
        }

        private void CheckSubtable(int start, int end)
        {
            Fits(start + 4 <= end, "a character map is cut short");
            var format = U16(start);
            switch (format)
            {
                case 0:
                    // A header of 6 bytes and one glyph byte for each of 256 character codes.
                    Fits(start + 262 <= end, "a character map is cut short");
                    break;
                case 4:
                    {
                        Fits(start + 14 <= end, "a character map is cut short");
                        // The file stores twice the segment count, which is also the byte length
                        // of one of the arrays that follow; hence it must be even and at least 2.
                        var segX2 = U16(start + 6);
                        Fits(segX2 >= 2 && segX2 % 2 == 0, "a character map's segments are damaged");

                        // A rasteriser's binary search steps by these instead of the segment count.
                        var segments2 = segX2 / 2;
                        var power = 1;
                        var log2 = 0;
                        while (power * 2 <= segments2)
                        {
                            power *= 2;
                            log2++;
                        }

                        // The three fields follow from the segment count. With 5 segments, segX2
                        // is 10, the loop ends with power 4 and log2 2, and the fields must read
                        // 8, 2 and 2.
                        Fits(U16(start + 8) == 2 * power && U16(start + 10) == log2 && U16(start + 12) == segX2 - (2 * power), "a character map's search fields are damaged");
                        var arrays = start + 14;
                        // Four arrays of segX2 bytes each, with two bytes of padding after the
                        // first. For 5 segments that makes 42 bytes.
                        Fits(arrays + (segX2 * 4) + 2 <= end, "a character map's segments are cut short");
                        var idRangeOffsets = arrays + (segX2 * 3) + 2;
                        var segments = segX2 / 2;
                        for (var s = 0; s < segments; s++)
                        {
                            var endCode = U16(arrays + (s * 2));
                            var startCode = U16(arrays + segX2 + 2 + (s * 2));
                            var rangeOffset = U16(idRangeOffsets + (s * 2));
                            // With a zero offset the glyph is computed from the character code, so
                            // no array is read. A segment whose start lies above its end holds no
                            // characters.
                            if (rangeOffset == 0 || startCode > endCode)
                            {
                                continue;
                            }

                            // The glyph ids of this segment are read from an array found through the offset.
                            var last = idRangeOffsets + (s * 2) + rangeOffset + ((endCode - startCode) * 2);
                            // The offset counts from the position of its own entry, and the
                            // address grows with the character code, so testing the segment's last
                            // code covers the earlier ones. With offset 4 and codes 65 to 70, the
                            // last id lies 4 + 10 = 14 bytes past the entry.
                            Fits(last + 2 <= end, "a character map points outside its table");
                        }

                        break;
                    }

                case 6:
                    Fits(start + 10 <= end && start + 10 + (U16(start + 8) * 2) <= end, "a character map is cut short");
                    break;
                case 12 or 13:
                    {
                        Fits(start + 16 <= end, "a character map is cut short");
                        var groups = U32(start + 12);
                        // Dividing the space left by the 12 bytes of a group avoids a product that
                        // could overflow, and it keeps the count small enough for the int cast in
                        // the loop.
                        Fits(groups <= (uint)(end - start - 16) / 12, "a character map's groups are cut short");
                        for (var g = 0; g < (int)groups; g++)
                        {
                            var group = start + 16 + (g * 12);
                            var (first, last, glyph) = (U32(group), U32(group + 4), U32(group + 8));
                            // In format 12 glyph numbers rise along the group, in format 13 all
                            // its characters share one glyph. Codes 65 to 90 from glyph 10 reach
                            // glyph 35 in format 12, so the font needs at least 36 glyphs. The sum
                            // is made in 64 bits because it can pass the 32-bit range.
                            var highest = format == 12 ? (ulong)glyph + last - first : glyph;
                            Fits(first <= last && highest < (ulong)numGlyphs, "a character map names a glyph that does not exist");
                        }

                        break;
                    }

                default:
                    throw new FontProblem($"the Unicode character map has an unsupported format {format}");
            }
        }

        private void CheckOutlines(bool longOffsets)
        {
            var (loca, locaLength) = Table("loca");
            var (glyf, glyfLength) = Table("glyf");
            var entry = longOffsets ? 4 : 2;
            // There is one entry more than there are glyphs, because a glyph's end is the start of
            // the next one.
            Fits(locaLength >= (numGlyphs + 1) * entry, "the glyph index is cut short");
            long previous = 0;
            for (var g = 0; g <= numGlyphs; g++)
            {
                // Two-byte entries store half the offset, so an entry of 150 means byte 300.
                long offset = longOffsets ? U32(loca + (g * 4)) : U16(loca + (g * 2)) * 2L;
                Fits(offset >= previous && offset <= glyfLength, "the glyph index points outside the outlines");
                // Entry g closes glyph g - 1, so entry 0 closes nothing. Two equal entries mean a
                // glyph without an outline, such as a space, which needs no check.
                if (g > 0 && offset > previous)
                {
                    CheckGlyph(g - 1, glyf + (int)previous, glyf + (int)offset);
                }

                previous = offset;
            }

            // Nesting is measured only after the loop, since a part may name a glyph that comes
            // later in the file. The depths found are shared between the starting glyphs, so
            // common parts are measured once.
            var depths = new Dictionary<int, int>();
            foreach (var glyph in parts.Keys)
            {
                Fits(PartDepth(glyph, depths, 0) <= MaxPartDepth, "a composite glyph is made of itself or nests too deeply");
            }
        }

        /// <summary>How deep a composite glyph's parts nest; a part that contains itself counts as too deep.</summary>
        private int PartDepth(int glyph, Dictionary<int, int> depths, int level)
        {
            // Stops the recursion when a glyph leads back to itself. The value returned is already
            // above the limit and grows on the way up, so the starting glyph is refused.
            if (level > MaxPartDepth)
            {
                return level;
            }

            if (depths.TryGetValue(glyph, out var known))
            {
                return known;
            }

            var deepest = 0;
            if (parts.TryGetValue(glyph, out var children))
            {
                foreach (var child in children)
                {
                    // A glyph without parts has depth 0. If A uses B and B uses the simple glyph
                    // C, then C gives 0, B gives 1 and A gives 2.
                    deepest = Math.Max(deepest, 1 + PartDepth(child, depths, level + 1));
                    if (deepest > MaxPartDepth)
                    {
                        break;
                    }
                }
            }

            // A depth cut off by the level limit can be stored here as well, but only when the
            // chain from the starting glyph is itself too deep, and then the whole font is
            // refused.
            depths[glyph] = deepest;
            return deepest;
        }

        private void CheckGlyph(int index, int start, int end)
        {
            // The contour count and the four sides of the bounding box take two bytes each.
            Fits(end - start >= 10, "a glyph outline is cut short");
            var contours = S16(start);

            // A rasteriser sizes the glyph's bitmap from this box: a damaged one asks for gigabytes.
            var (xMin, yMin, xMax, yMax) = (S16(start + 2), S16(start + 4), S16(start + 6), S16(start + 8));
            Fits(xMin <= xMax && yMin <= yMax && xMax - xMin <= 4 * unitsPerEm && yMax - yMin <= 4 * unitsPerEm, "a glyph's bounding box is damaged");
            var p = start + 10;
            // Zero or more contours mean a simple glyph; a negative count marks a composite one.
            if (contours >= 0)
            {
                Fits(p + (contours * 2) + 2 <= end, "a glyph outline is cut short");
                // Contours store the index of their last point, so the final entry plus one is the
                // number of points: ends 3 and 7 give 8 points. This holds only while the ends
                // don't decrease, which the loop below tests.
                var points = contours == 0 ? 0 : U16(p + ((contours - 1) * 2)) + 1;
                for (var c = 1; c < contours; c++)
                {
                    Fits(U16(p + (c * 2)) >= U16(p + ((c - 1) * 2)), "a glyph's contours are out of order");
                }

                p += contours * 2;
                // The hinting instructions are stepped over without being looked at; only their
                // length matters for finding the flags.
                var instructions = U16(p);
                p += 2 + instructions;
                Fits(p <= end, "a glyph outline is cut short");

                // Flags (with repeats), then the x and y coordinates whose sizes the flags give.
                var coordinateBytes = 0;
                for (var i = 0; i < points;)
                {
                    Fits(p < end, "a glyph outline's points are cut short");
                    var flag = data[p++];
                    var repeat = 1;
                    // Bit 8 says that the next byte counts further points with the same flag, so a
                    // following 2 makes the flag stand for three points.
                    if ((flag & 8) != 0)
                    {
                        Fits(p < end, "a glyph outline's points are cut short");
                        repeat += data[p++];
                    }

                    // For x, bit 2 means one byte, otherwise bit 16 means none because the value
                    // is implied, otherwise two bytes; bits 4 and 32 do the same for y. A flag of
                    // 18 therefore takes 1 + 2 = 3 bytes per point.
                    var size = ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2) + ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                    // A repeat may run past the last point, and only the points that exist have
                    // coordinates: with 10 points, i at 8 and a repeat of 5, two are counted.
                    coordinateBytes += size * Math.Min(repeat, points - i);
                    i += repeat;
                }

                Fits(p + coordinateBytes <= end, "a glyph outline's coordinates are cut short");
                return;
            }

            // A composite glyph: parts that name other glyphs, each with its offsets and scale.
            while (true)
            {
                // One part is read per round. A round moves p on by at least 6 bytes, so this test
                // ends the loop even if the flags keep announcing more parts.
                Fits(p + 4 <= end, "a composite glyph is cut short");
                var flags = U16(p);
                var glyph = U16(p + 2);
                Fits(glyph < numGlyphs, "a composite glyph names a glyph that does not exist");
                if (!parts.TryGetValue(index, out var children))
                {
                    parts[index] = children = new List<int>();
                }

                // The part is only recorded, not followed: its outline is checked under its own
                // number, and PartDepth looks at the nesting later.
                children.Add(glyph);
                // Bit 1 makes the two placement arguments two bytes each instead of one.
                p += 4 + ((flags & 1) != 0 ? 4 : 2);
                // The scale takes one, two or four two-byte numbers, or is absent. Flags 0x29 give
                // 4 + 4 + 2 = 10 bytes for the part, and their bit 0x20 announces another.
                p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                Fits(p <= end, "a composite glyph is cut short");
                if ((flags & 0x20) == 0)
                {
                    return;
                }
            }
        }

        private void CheckKerning()
        {
            var (kern, length) = Table("kern");
            Fits(length >= 4, "the kerning table is too short");
            // A table without subtables holds no pairs, so there is nothing to follow.
            if (U16(kern + 2) == 0)
            {
                return;
            }

            // The 18 bytes are the table header (4), the first subtable's header (6) and the
            // search fields before its pairs (8). The pair count stands at byte 10, and a pair
            // takes 6 bytes.
            Fits(length >= 18, "the kerning table is cut short");
            var pairs = U16(kern + 10);
            Fits(18 + (pairs * 6) <= length, "the kerning pairs are cut short");
        }

        /// <summary>The glyph positioning table, as far as a rasteriser reads it for kerning: its pair adjustments.</summary>
        private void CheckPairPositioning()
        {
            var (gpos, length) = Table("GPOS");
            var end = gpos + length;
            Fits(length >= 10, "the glyph positioning table is too short");
            // A table of another version is passed over without being refused.
            if (U16(gpos) != 1 || U16(gpos + 2) != 0)
            {
                return;
            }

            var lookups = gpos + U16(gpos + 8);
            Within(lookups, 2, end);
            var count = U16(lookups);
            Within(lookups + 2, count * 2, end);
            for (var i = 0; i < count; i++)
            {
                // Offsets here count from the structure that holds them: lookups from the lookup
                // list, subtables from their lookup.
                var lookup = lookups + U16(lookups + 2 + (i * 2));
                Within(lookup, 6, end);
                var subtables = U16(lookup + 4);
                Within(lookup + 6, subtables * 2, end);
                // Type 2 is pair adjustment, the one used for kerning; other lookup types are not
                // followed.
                if (U16(lookup) != 2)
                {
                    continue;
                }

                for (var t = 0; t < subtables; t++)
                {
                    CheckPairAdjustment(lookup + U16(lookup + 6 + (t * 2)), end);
                }
            }
        }

        private void CheckPairAdjustment(int table, int end)
        {
            Within(table, 8, end);
            var format = U16(table);
            // Value formats 4 and 0 mean one two-byte advance for the first glyph and nothing for
            // the second. The four-byte pair records tested below rest on this.
            if (U16(table + 4) != 4 || U16(table + 6) != 0 || format is not (1 or 2))
            {
                // A rasteriser skips these kinds.
                return;
            }

            var coverage = CoverageCount(table + U16(table + 2), end);
            if (format == 1)
            {
                Within(table, 10, end);
                var sets = U16(table + 8);
                Within(table + 10, sets * 2, end);
                // A glyph's coverage index selects its pair set, so more indices than sets would
                // lead past the array of offsets.
                Fits(coverage <= sets, "the glyph positioning table covers more glyphs than it has pairs for");
                for (var i = 0; i < sets; i++)
                {
                    var set = table + U16(table + 10 + (i * 2));
                    Within(set, 2, end);
                    Within(set + 2, U16(set) * 4, end);
                }

                return;
            }

            Within(table, 16, end);
            CheckClasses(table + U16(table + 8), end);
            CheckClasses(table + U16(table + 10), end);
            Within(table + 16, U16(table + 12) * U16(table + 14) * 2, end);
        }

        /// <summary>The number of coverage indices a coverage table can give.</summary>
        private int CoverageCount(int coverage, int end)
        {
            Within(coverage, 4, end);
            var count = U16(coverage + 2);
            switch (U16(coverage))
            {
                case 1:
                    Within(coverage + 4, count * 2, end);
                    return count;
                case 2:
                    {
                        Within(coverage + 4, count * 6, end);
                        var highest = 0;
                        for (var r = 0; r < count; r++)
                        {
                            var record = coverage + 4 + (r * 6);
                            Fits(U16(record) <= U16(record + 2), "a glyph positioning range is damaged");
                            // A range gives its first index and counts up from there: glyphs 20 to
                            // 24 starting at index 3 use indices 3 to 7, so the count is 8. The
                            // maximum is kept because the ranges' order isn't checked.
                            highest = Math.Max(highest, U16(record + 4) + U16(record + 2) - U16(record) + 1);
                        }

                        return highest;
                    }

                default:
                    // An unknown format covers no glyphs, so it fits any number of pair sets.
                    return 0;
            }
        }

        /// <summary>
        /// Format 1 lists one two-byte class per glyph after a 6-byte header; format 2 lists ranges
        /// of 6 bytes after a 4-byte one. Other formats pass without being read further.
        /// </summary>
        private void CheckClasses(int classes, int end)
        {
            Within(classes, 4, end);
            switch (U16(classes))
            {
                case 1:
                    Within(classes, 6, end);
                    Within(classes + 6, U16(classes + 4) * 2, end);
                    break;
                case 2:
                    Within(classes + 4, U16(classes + 2) * 6, end);
                    break;
            }
        }

        /// <summary>
        /// Tests a stretch against the end of its table, where Need tests against the file.
        /// Subtracting the length, already known not to be negative, avoids a sum that could
        /// overflow.
        /// </summary>
        private void Within(int offset, int length, int end) =>
            Fits(offset >= 0 && length >= 0 && offset <= end - length && end <= data.Length, "the glyph positioning table points outside itself");

        /// <summary>
        /// Tags in the directory have four characters, so a shorter name is padded with spaces
        /// before the lookup. A missing table ends the walk, so optional ones must be tested with
        /// ContainsKey first.
        /// </summary>
        private (int Offset, int Length) Table(string tag) =>
            tables.TryGetValue(tag.PadRight(4), out var table) ? table : throw new FontProblem($"the font has no '{tag.Trim()}' table");

        private void Need(int offset, int length, string problem) => Fits(offset >= 0 && length >= 0 && offset <= data.Length - length, problem);

        /// <summary>
        /// The condition is worked out before the call, so a read inside it can fail first with its
        /// own message. Conditions that read data therefore put the length test before an
        /// &amp;&amp;.
        /// </summary>
        private static void Fits(bool condition, string problem)
        {
            if (!condition)
            {
                throw new FontProblem(problem);
            }
        }

        /// <summary>
        /// Font numbers are big-endian whatever the machine. The result stays unsigned, so callers
        /// must test its range before casting it to int.
        /// </summary>
        private uint U32(int offset)
        {
            Need(offset, 4, "the font is cut short");
            return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
        }

        private int U16(int offset)
        {
            Need(offset, 2, "the font is cut short");
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
        }

        private int S16(int offset)
        {
            Need(offset, 2, "the font is cut short");
            return BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset));
        }
    }
}
