/*
 * Holds FontLibraryMetrics to the fonts it measures from: summed character advances are compared
 * with the width that the same FontLibrary's font gives for the whole string, and line height,
 * ascent and special characters are checked for basic sense. xUnit builds a new instance per case,
 * so each opens its own library on the fixture content and disposes it afterwards.
 */
using Sipario.Desktop.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Tests;

/// <summary>Measures from the real fonts must match what the drawer will draw.</summary>
public sealed class FontLibraryMetricsTests : IDisposable
{
    private readonly FontLibrary fonts = new(path => Path.Combine(FixtureContent.Root, path), new Log());

    public void Dispose() => fonts.Dispose();

    [Theory]
    [InlineData("Hello, Marta.", TextStyle.Normal)]
    [InlineData("Hello, Marta.", TextStyle.Bold)]
    [InlineData("Caffè del Porto", TextStyle.Italic)]
    public void Summed_advances_match_the_width_of_the_drawn_string(string text, TextStyle style)
    {
        var metrics = new FontLibraryMetrics(fonts);
        const float size = 48;

        var summed = text.Sum(c => metrics.GetAdvance(c, size, style));
        var drawn = fonts.For(style)!.GetFont(size).MeasureString(text).X;

        // Three per cent either way is allowed, because the sum takes each character alone while
        // MeasureString takes the string whole.
        Assert.InRange(summed, drawn * 0.97f, drawn * 1.03f);
    }

    [Fact]
    public void Bold_is_wider_spaces_advance_and_lines_are_taller_than_the_ascent()
    {
        var metrics = new FontLibraryMetrics(fonts);

        Assert.True(metrics.GetAdvance('m', 40, TextStyle.Bold) > metrics.GetAdvance('m', 40, TextStyle.Normal));
        Assert.True(metrics.GetAdvance(' ', 40, TextStyle.Normal) > 5);
        Assert.Equal(0f, metrics.GetAdvance('\n', 40, TextStyle.Normal));
        Assert.InRange(metrics.GetAscent(40, TextStyle.Normal), 20f, metrics.GetLineHeight(40, TextStyle.Normal));
        // Line height must grow in proportion to size: twice the height at 20 equals that at 40,
        // to three decimals.
        Assert.Equal(2 * metrics.GetLineHeight(20, TextStyle.Normal), metrics.GetLineHeight(40, TextStyle.Normal), 3);
    }
}
