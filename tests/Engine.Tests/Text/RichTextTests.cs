/*
 * Follows rich text from markup through layout to draw commands. Most tests put a label on a
 * rectangle of a UiWorld, set its size and text, and read LayoutInfo at once; one also runs a
 * frame and reads the text commands. Expected numbers follow from the fixed metrics described
 * above the class. Layout positions are measured from the rectangle's pivot with y pointing up, so
 * a rectangle 200 high starts its first line at 100, and later lines have smaller tops.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Tests.UI;
using Sipario.Engine.Text;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.Text;

// The fixed metrics: a character advances half its size (bold 0.55), lines are 1.2 sizes apart,
// the baseline is 0.9 sizes below a line's top.
public class RichTextTests
{
    /// <summary>
    /// Unknown tags such as &lt;wave&gt; stay visible at both ends. An unknown colour leaves only
    /// its opening tag visible, since the closing &lt;/color&gt; is still well formed and is
    /// removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#ff0000>Hi</color> there", "Hi there")]
    [InlineData("<color=green>ok</color>", "ok")]
    [InlineData("<b>bold</b> and <i>slanted</i>", "bold and slanted")]
    [InlineData("<size=72>Big</size><size=50%>small</size>", "Bigsmall")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<wave>x</wave>", "<wave>x</wave>")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x")]
    [InlineData("two\nlines", "two\nlines")]
    [InlineData("", "")]
    public void Visible_characters_exclude_only_well_formed_markup(string text, string visible)
    {
        using var ui = new UiWorld();
        var label = Label(ui, text, width: 2000);

        Assert.Equal(visible.Length, label.CharacterCount);
        Assert.Equal(visible, new string(label.LayoutInfo.Characters.Select(c => c.Character).ToArray()));
        // Strip must agree with the label, as both decide which characters count as markup.
        Assert.Equal(visible, RichTextMarkup.Strip(text));
    }

    [Fact]
    public void Characters_are_placed_by_their_own_style_and_size_on_a_shared_baseline()
    {
        // Rectangle 400 × 200 with a centred pivot: its top-left corner is (−200, 100).
        using var ui = new UiWorld();
        var label = Label(ui, "<b>ab</b>c<size=40>d</size>", width: 400);
        var chars = label.LayoutInfo.Characters;

        // At size 20 a bold character advances 11 and a normal one 10: a at -200, b at -189, c at
        // -178 and d at -168.
        Assert.Equal(new[] { -200f, -189f, -178f, -168f }, chars.Select(c => MathF.Round(c.TopLeft.X, 3)));

        // The line is as tall as its largest character: 1.2 × 40; smaller characters sit lower.
        var line = label.LayoutInfo.Lines.Single();
        Assert.Equal(100f, line.Top);
        Assert.Equal(48f, line.Height, 3);
        Assert.Equal(100f - 36f, line.Baseline, 3);
        // The baseline is 0.9 × 40 = 36 below the line's top. A character of size 20 reaches 18
        // above it, so its top is at 82 and not at 100.
        Assert.Equal(100f - 36f + 18f, chars[0].TopLeft.Y, 3);
        Assert.Equal(100f, chars[3].TopLeft.Y, 3);
        Assert.Equal(TextStyle.Bold, chars[0].Style);
        Assert.Equal(TextStyle.Normal, chars[2].Style);
    }

    [Fact]
    public void Words_wrap_at_the_width_and_each_line_knows_its_top()
    {
        // Size 20: each character is 10 wide, so 100 units hold ten characters.
        using var ui = new UiWorld();
        var label = Label(ui, "<color=red>alpha</color> beta gamma delta", width: 100);
        var info = label.LayoutInfo;

        // The lines are "alpha beta ", "gamma " and "delta"; "gamma delta" would need 110 units.
        Assert.Equal(3, info.LineCount);
        Assert.Equal(new[] { 100f, 76f, 52f }, info.Lines.Select(l => MathF.Round(l.Top, 3)));
        // Index 11 counts visible characters only: the colour tags take no place, and the two
        // spaces do.
        var g = info.Characters[11];
        Assert.Equal('g', g.Character);
        Assert.Equal(1, g.Line);
        Assert.Equal(-50f, g.TopLeft.X, 3);
        // The space at the break belongs to the line it ends, although it is the eleventh
        // character in a width of ten.
        Assert.Equal("alpha beta ", string.Concat(info.Characters.Take(info.Lines[0].CharacterCount).Select(c => c.Character)));
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_inside_it()
    {
        using var ui = new UiWorld();
        var label = Label(ui, "abcdefghijkl", width: 50);

        // Five characters of 10 units fill the width of 50, so twelve split into 5, 5 and 2.
        Assert.Equal(new[] { 5, 5, 2 }, label.LayoutInfo.Lines.Select(l => l.CharacterCount));
    }

    /// <summary>
    /// "abcd" takes 40 × 24 in a rectangle of 100 × 200. Centred, it starts at -20 with its top at
    /// 12; at the bottom right it starts at 50 - 40 = 10 with its top at -100 + 24 = -76.
    /// </summary>
    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, -50f, 100f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, -20f, 12f)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 10f, -76f)]
    public void Alignment_moves_lines_inside_the_rectangle(HorizontalTextAlignment horizontal, VerticalTextAlignment vertical, float x, float top)
    {
        using var ui = new UiWorld();
        var label = ui.Rect("Label", null, 500, 500, 100, 200, image: false).AddComponent<RichTextLabel>();
        label.FontSize = 20;
        label.Alignment = horizontal;
        label.VerticalAlignment = vertical;
        label.Text = "abcd";

        Assert.Equal(x, label.LayoutInfo.Characters[0].TopLeft.X, 3);
        Assert.Equal(top, label.LayoutInfo.Lines[0].Top, 3);
    }

    [Fact]
    public void Styled_runs_become_text_commands_and_the_visible_limit_cuts_them()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Label", null, 960, 540, 800, 100, image: false);
        var label = obj.AddComponent<RichTextLabel>();
        label.FontSize = 20;
        label.Text = "<color=#ff0000>red</color> and <b>bold</b>";
        ui.Frame();

        var texts = ui.World.Host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        // A new command starts where the style changes, and the spaces around "and" stay with the
        // unstyled run.
        Assert.Equal(new[] { "red", " and ", "bold" }, texts.Select(t => t.Text));
        Assert.Equal(new Color(1, 0, 0), texts[0].Color);
        Assert.Equal(TextStyle.Bold, texts[2].Style);
        // The rectangle is centred on (960, 540) and measures 800 × 100, so its top-left corner is
        // (560, 590). The second run starts three characters of 10 units further on.
        Assert.Equal(new Vector2(560, 590), texts[0].P0);
        Assert.Equal(new Vector2(560 + 30, 590), texts[1].P0);
        Assert.All(texts, t => Assert.Equal(20f, t.FontSize, 3));

        label.MaxVisibleCharacters = 5;
        // The list is built again without another frame, so the limit acts at drawing time. Five
        // characters cover "red" and " a", cutting the second run inside.
        var limited = ui.World.Host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text);
        Assert.Equal(new[] { "red", " a" }, limited);
        // The limit hides characters but does not remove them: the count is still 3 + 5 + 4.
        Assert.Equal(12, label.CharacterCount);
    }

    [Fact]
    public void Setting_the_text_updates_the_layout_at_once_and_a_plain_label_shows_markup_as_written()
    {
        using var ui = new UiWorld();
        var rich = ui.Rect("Rich", null, 500, 500, 300, 100, image: false).AddComponent<RichTextLabel>();
        var plain = ui.Rect("Plain", null, 500, 200, 300, 100, image: false).AddComponent<TextLabel>();

        rich.Text = "<b>go</b>";
        plain.Text = "<b>go</b>";

        // No frame has run since the text was set, so the count must come from a layout made on
        // demand or in the setter.
        Assert.Equal(2, rich.CharacterCount);
        Assert.Equal(9, plain.CharacterCount);
    }

    [Fact]
    public void Registered_font_metrics_replace_the_fixed_ones()
    {
        using var ui = new UiWorld();
        // Registered before the label exists, so its first layout already uses these metrics.
        ui.Runtime.Services.Set<IFontMetrics>(new FixedFontMetrics { AdvancePerEm = 1f });
        var label = ui.Rect("Label", null, 500, 500, 300, 100, image: false).AddComponent<RichTextLabel>();
        label.FontSize = 10;
        label.Text = "ab";

        // One em per character at size 10 gives 10; the usual half would give 5.
        Assert.Equal(10f, label.LayoutInfo.Characters[1].TopLeft.X - label.LayoutInfo.Characters[0].TopLeft.X, 3);
    }

    private static RichTextLabel Label(UiWorld ui, string text, float width)
    {
        var label = ui.Rect("Label", null, 500, 500, width, 200, image: false).AddComponent<RichTextLabel>();
        label.FontSize = 20;
        label.Text = text;
        return label;
    }
}
