using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Text;

public enum HorizontalTextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

public enum VerticalTextAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}

/// <summary>How a block of text is laid out.</summary>
public readonly record struct TextLayoutSettings
{
    /// <summary>Size of untagged characters.</summary>
    public float FontSize { get; init; }

    /// <summary>Colour of characters outside colour tags.</summary>
    public Color Color { get; init; }

    /// <summary>Width of the box; lines wrap at it when <see cref="WordWrap"/> is set.</summary>
    public float Width { get; init; }

    public float Height { get; init; }

    public bool WordWrap { get; init; }

    public HorizontalTextAlignment Horizontal { get; init; }

    public VerticalTextAlignment Vertical { get; init; }

    /// <summary>Factor on the natural line height of each line (the height of its largest character).</summary>
    public float LineSpacing { get; init; }

    /// <summary>Where the box's top-left corner lies in the caller's space (y up).</summary>
    public Vector2 Origin { get; init; }
}

/// <summary>Where one character of a laid-out text sits.</summary>
/// <param name="Character">The character.</param>
/// <param name="SourceIndex">Its index in the marked-up source text.</param>
/// <param name="Line">Index of its line.</param>
/// <param name="TopLeft">Top-left corner of its cell (y up).</param>
/// <param name="Advance">Width of its cell.</param>
/// <param name="Size">Its font size.</param>
/// <param name="Color">Its colour.</param>
/// <param name="Style">Bold and italic.</param>
public readonly record struct CharacterLayout(char Character, int SourceIndex, int Line, Vector2 TopLeft, float Advance, float Size, Color Color, TextStyle Style)
{
    /// <summary>The colour comes from a colour tag rather than from the label.</summary>
    public bool HasOwnColor { get; init; }

    /// <summary>Drawn at all (not a space, line break or other control).</summary>
    public bool IsDrawn => !char.IsWhiteSpace(Character) && !char.IsControl(Character);
}

/// <summary>One line of a laid-out text.</summary>
/// <param name="Top">Y of the line's top edge (y up).</param>
/// <param name="Height">Distance to the next line's top.</param>
/// <param name="Baseline">Y of the baseline.</param>
/// <param name="FirstCharacter">Index of its first character.</param>
/// <param name="CharacterCount">How many characters it holds (its line break included).</param>
/// <param name="Width">Width without trailing spaces.</param>
public readonly record struct LineLayout(float Top, float Height, float Baseline, int FirstCharacter, int CharacterCount, float Width);

/// <summary>
/// The layout of a text: every visible character (markup excluded; spaces and line breaks
/// included) with its place and line, and every line with its top.
/// </summary>
public sealed class TextLayoutInfo
{
    public static readonly TextLayoutInfo Empty = new(Array.Empty<CharacterLayout>(), new[] { new LineLayout(0, 0, 0, 0, 0, 0) }, 0, 0);

    public TextLayoutInfo(IReadOnlyList<CharacterLayout> characters, IReadOnlyList<LineLayout> lines, float contentWidth, float contentHeight)
    {
        Characters = characters;
        Lines = lines;
        ContentWidth = contentWidth;
        ContentHeight = contentHeight;
    }

    /// <summary>Number of characters without markup.</summary>
    public int CharacterCount => Characters.Count;

    public IReadOnlyList<CharacterLayout> Characters { get; }

    public IReadOnlyList<LineLayout> Lines { get; }

    public int LineCount => Lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth { get; }

    /// <summary>Sum of the line heights.</summary>
    public float ContentHeight { get; }
}

/// <summary>Breaks styled characters into lines and places them.</summary>
public static class TextLayout
{
    private const float Epsilon = 0.001f;

    public static TextLayoutInfo Build(IReadOnlyList<StyledChar> chars, in TextLayoutSettings settings, IFontMetrics metrics)
    {
        var count = chars.Count;
        var sizes = new float[count];
        var advances = new float[count];
        for (var i = 0; i < count; i++)
        {
            var c = chars[i];
            sizes[i] = c.AbsoluteSize ? c.SizeScale : settings.FontSize * c.SizeScale;
            advances[i] = c.Character is '\n' or '\r' ? 0f : metrics.GetAdvance(c.Character, sizes[i], c.Style);
        }

        var ranges = BreakLines(chars, advances, settings);
        var spacing = settings.LineSpacing > 0f ? settings.LineSpacing : 1f;
        var lines = new LineLayout[ranges.Count];
        var top = 0f;
        var widest = 0f;
        for (var l = 0; l < ranges.Count; l++)
        {
            var (start, end) = ranges[l];
            var maxSize = 0f;
            var ascent = 0f;
            for (var i = start; i < end; i++)
            {
                maxSize = MathF.Max(maxSize, sizes[i]);
                ascent = MathF.Max(ascent, metrics.GetAscent(sizes[i], chars[i].Style));
            }

            if (maxSize <= 0f)
            {
                maxSize = settings.FontSize;
                ascent = metrics.GetAscent(maxSize, TextStyle.Normal);
            }

            var height = metrics.GetLineHeight(maxSize, TextStyle.Normal) * spacing;
            var width = LineWidth(chars, advances, start, end);
            widest = MathF.Max(widest, width);
            lines[l] = new LineLayout(top, height, top - ascent, start, end - start, width);
            top -= height;
        }

        var total = -top;
        var offsetY = settings.Vertical switch
        {
            VerticalTextAlignment.Middle => -(settings.Height - total) / 2f,
            VerticalTextAlignment.Bottom => -(settings.Height - total),
            _ => 0f,
        };

        var placed = new CharacterLayout[count];
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var offsetX = settings.Horizontal switch
            {
                HorizontalTextAlignment.Center => (settings.Width - line.Width) / 2f,
                HorizontalTextAlignment.Right => settings.Width - line.Width,
                _ => 0f,
            };
            lines[l] = line with
            {
                Top = line.Top + offsetY + settings.Origin.Y,
                Baseline = line.Baseline + offsetY + settings.Origin.Y,
            };

            var x = settings.Origin.X + offsetX;
            for (var i = line.FirstCharacter; i < line.FirstCharacter + line.CharacterCount; i++)
            {
                var c = chars[i];
                var charTop = lines[l].Baseline + metrics.GetAscent(sizes[i], c.Style);
                placed[i] = new CharacterLayout(c.Character, c.SourceIndex, l, new Vector2(x, charTop), advances[i], sizes[i], c.Color ?? settings.Color, c.Style) { HasOwnColor = c.Color.HasValue };
                x += advances[i];
            }
        }

        return new TextLayoutInfo(placed, lines, widest, total);
    }

    private static List<(int Start, int End)> BreakLines(IReadOnlyList<StyledChar> chars, float[] advances, in TextLayoutSettings settings)
    {
        var ranges = new List<(int, int)>();
        var wrapWidth = settings.WordWrap && settings.Width > 0f ? settings.Width : float.PositiveInfinity;
        var lineStart = 0;
        var lastSpace = -1;
        var x = 0f;
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i].Character;
            if (ch == '\n')
            {
                ranges.Add((lineStart, i + 1));
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            var isSpace = char.IsWhiteSpace(ch);
            if (!isSpace && i > lineStart && x + advances[i] > wrapWidth + Epsilon)
            {
                // Break after the last space of the line, or inside a word too long for a line.
                var breakAfter = lastSpace >= lineStart ? lastSpace : i - 1;
                ranges.Add((lineStart, breakAfter + 1));
                lineStart = breakAfter + 1;
                lastSpace = -1;
                x = 0f;
                for (var j = lineStart; j < i; j++)
                {
                    x += advances[j];
                }
            }

            x += advances[i];
            if (isSpace)
            {
                lastSpace = i;
            }
        }

        ranges.Add((lineStart, chars.Count));
        return ranges;
    }

    private static float LineWidth(IReadOnlyList<StyledChar> chars, float[] advances, int start, int end)
    {
        var last = end - 1;
        while (last >= start && char.IsWhiteSpace(chars[last].Character))
        {
            last--;
        }

        var width = 0f;
        for (var i = start; i <= last; i++)
        {
            width += advances[i];
        }

        return width;
    }
}
