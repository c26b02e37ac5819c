using Sipario.Engine.Rendering;
using Sipario.Engine.Text;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Glyph measures from the real font files. Advances are measured once per character and face
/// at one size and scaled, so layout is cheap and does not depend on the window's size.
/// </summary>
internal sealed class FontLibraryMetrics : IFontMetrics
{
    private const int MeasureSize = 64;

    // The font's ascent as a share of its line height (ascender over ascender plus descender).
    private const float AscentShare = 1901f / (1901f + 483f);

    private readonly FontLibrary fonts;
    private readonly Dictionary<(char Character, TextStyle Style), float> advances = new();
    private readonly Dictionary<TextStyle, float> lineHeights = new();

    public FontLibraryMetrics(FontLibrary fonts) => this.fonts = fonts;

    public float GetAdvance(char character, float size, TextStyle style)
    {
        if (char.IsControl(character))
        {
            return 0f;
        }

        if (!advances.TryGetValue((character, style), out var advance))
        {
            advance = fonts.For(style) is { } face ? face.GetFont(MeasureSize).MeasureString(character.ToString()).X / MeasureSize : 0.5f;
            advances[(character, style)] = advance;
        }

        return advance * size;
    }

    public float GetLineHeight(float size, TextStyle style) => LineHeightPerEm(style) * size;

    public float GetAscent(float size, TextStyle style) => LineHeightPerEm(style) * AscentShare * size;

    private float LineHeightPerEm(TextStyle style)
    {
        if (!lineHeights.TryGetValue(style, out var perEm))
        {
            perEm = fonts.For(style) is { } face ? face.GetFont(MeasureSize).LineHeight / (float)MeasureSize : 1.2f;
            lineHeights[style] = perEm;
        }

        return perEm;
    }
}
