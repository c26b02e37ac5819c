using System.Globalization;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Text;

/// <summary>One visible character with the style the markup around it gives it.</summary>
/// <param name="Character">The character itself.</param>
/// <param name="SourceIndex">Its index in the marked-up source text.</param>
/// <param name="Color">Colour from a colour tag, or null for the label's own colour.</param>
/// <param name="Style">Bold and italic.</param>
/// <param name="SizeScale">Size from a size tag: an absolute size when <paramref name="AbsoluteSize"/>, else a factor.</param>
/// <param name="AbsoluteSize">Whether <paramref name="SizeScale"/> is a size rather than a factor.</param>
public readonly record struct StyledChar(char Character, int SourceIndex, Color? Color, TextStyle Style, float SizeScale, bool AbsoluteSize);

/// <summary>
/// Reads the markup of rich texts: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or a
/// colour name, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> (units), <c>&lt;size=N%&gt;</c>, each closed
/// by its end tag. Tags nest; an end tag closes the innermost open tag of its kind. Anything
/// that is not a well-formed known tag is ordinary text, so a stray "&lt;" shows as written.
/// </summary>
public static class RichTextMarkup
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
    };

    /// <summary>Colour names the markup knows.</summary>
    public static IEnumerable<string> ColorNames => Named.Keys;

    public static bool TryGetNamedColor(string name, out Color color) => Named.TryGetValue(name, out color);

    /// <summary>The visible characters of <paramref name="text"/> with their styles.</summary>
    public static List<StyledChar> Parse(string? text, bool markup = true)
    {
        var result = new List<StyledChar>();
        Parse(text, markup, result);
        return result;
    }

    public static void Parse(string? text, bool markup, List<StyledChar> result)
    {
        result.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var colors = new List<Color>();
        var sizes = new List<(float Value, bool Absolute)>();
        var bold = 0;
        var italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (markup && text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i && TryApplyTag(text.AsSpan(i + 1, end - i - 1), colors, sizes, ref bold, ref italic))
                {
                    i = end + 1;
                    continue;
                }
            }

            var style = (bold > 0 ? TextStyle.Bold : TextStyle.Normal) | (italic > 0 ? TextStyle.Italic : TextStyle.Normal);
            Color? color = colors.Count > 0 ? colors[^1] : null;
            var size = sizes.Count > 0 ? sizes[^1] : (1f, false);
            result.Add(new StyledChar(text[i], i, color, style, size.Item1, size.Item2));
            i++;
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text)
    {
        var chars = Parse(text);
        return string.Create(chars.Count, chars, static (span, list) =>
        {
            for (var i = 0; i < list.Count; i++)
            {
                span[i] = list[i].Character;
            }
        });
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<Color> colors, List<(float, bool)> sizes, ref int bold, ref int italic)
    {
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            Pop(colors);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            Pop(sizes);
            return true;
        }

        if (TryValue(tag, "color", out var colorText))
        {
            if (!TryParseColor(colorText, out var color))
            {
                return false;
            }

            colors.Add(color);
            return true;
        }

        if (TryValue(tag, "size", out var sizeText))
        {
            var percent = sizeText.EndsWith("%");
            var number = percent ? sizeText[..^1] : sizeText;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value <= 0f)
            {
                return false;
            }

            sizes.Add(percent ? (value / 100f, false) : (value, true));
            return true;
        }

        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }

        value = tag[(name.Length + 1)..].Trim().Trim('"');
        return value.Length > 0;
    }

    private static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        if (text.Length > 0 && text[0] == '#')
        {
            return Color.TryParseHex(text.ToString(), out color);
        }

        return Named.TryGetValue(text.ToString(), out color);
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }
}
