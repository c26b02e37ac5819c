using Sipario.Engine.Rendering;

namespace Sipario.Engine.Text;

/// <summary>
/// Measures glyphs for text layout. Sizes are the font's pixel height (em); results are in the
/// same units, so a layout made in reference pixels stays in reference pixels. A host with real
/// fonts registers its own implementation with <c>runtime.Services.Set&lt;IFontMetrics&gt;(...)</c>;
/// without one, <see cref="FixedFontMetrics"/> is used so layouts stay deterministic in tests.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    float GetAdvance(char character, float size, TextStyle style);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float GetLineHeight(float size, TextStyle style);

    /// <summary>Distance from the line's top to its baseline.</summary>
    float GetAscent(float size, TextStyle style);
}

/// <summary>
/// Metrics without a font: every character advances a fixed fraction of the size (bold a little
/// more), line height and ascent are fixed fractions too. Line breaks and controls advance nothing.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Default = new();

    public float AdvancePerEm { get; init; } = 0.5f;

    public float BoldAdvancePerEm { get; init; } = 0.55f;

    public float LineHeightPerEm { get; init; } = 1.2f;

    public float AscentPerEm { get; init; } = 0.9f;

    public float GetAdvance(char character, float size, TextStyle style)
    {
        if (char.IsControl(character))
        {
            return 0f;
        }

        return size * ((style & TextStyle.Bold) != 0 ? BoldAdvancePerEm : AdvancePerEm);
    }

    public float GetLineHeight(float size, TextStyle style) => size * LineHeightPerEm;

    public float GetAscent(float size, TextStyle style) => size * AscentPerEm;
}

public static class FontMetrics
{
    /// <summary>The runtime's registered metrics, or the fixed fallback.</summary>
    public static IFontMetrics For(Runtime? runtime) => runtime?.Services.Find<IFontMetrics>() ?? FixedFontMetrics.Default;
}
