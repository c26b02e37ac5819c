/*
 * Plays the dialogue sandbox scene in a real window of 960x540 and judges each step by the colours
 * in a screenshot. One session runs through three states in order: a line with no menu, the
 * response menu after a click, then the chosen reply with the menu gone. Each click depends on the
 * state the one before it left, so the steps can't be reordered.
 */
namespace Sipario.Desktop.Tests.Window;

/// <summary>The plain conversation presentation of the shipped dialogue sandbox, played with the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class DialogueSandboxTests
{
    private static readonly Rgb Background = Rgb.FromHex("#1b2440");
    private static readonly Rgb MenuColor = Rgb.FromHex("#9fd3ff");

    private readonly XDisplay display;

    public DialogueSandboxTests(XDisplay display) => this.display = display;

    [Fact]
    public void A_click_moves_the_line_on_to_the_response_menu_and_clicking_a_response_plays_it()
    {
        var folder = RunFolder.Fresh("dialogue-sandbox");
        using var session = WindowSession.Start(display, folder, "--scene", "dialogue-sandbox", "--window-size", "960x540");

        var line = session.Screenshot();
        Assert.True(CountNear(line, MenuColor) == 0, $"no menu before the first click\n{session.Output}");

        session.Click(480, 100);
        var menu = session.Screenshot();
        Assert.True(CountNear(menu, MenuColor) > 200, $"response menu drawn in its colour\n{session.Output}");

        // The first response sits at reference (960, 400) counted from the bottom: window row 540 - 400 / 2.
        session.Click(480, 540 - 200);
        var reply = session.Screenshot();
        Assert.True(CountNear(reply, MenuColor) == 0, $"the menu closed after the choice\n{session.Output}");
        // No menu colour would also hold for an empty screen, so this check asks for pixels that
        // are not background.
        Assert.True(CountDifferent(reply, Background) > 200, $"the chosen line is shown\n{session.Output}");
    }

    private static int CountNear(Screenshot shot, Rgb color) => Count(shot, pixel => pixel.IsNear(color, 24));

    private static int CountDifferent(Screenshot shot, Rgb color) => Count(shot, pixel => !pixel.IsNear(color, 24));

    /// <summary>
    /// Samples every second pixel of every second row, so a count is about a quarter of the
    /// matching area: 200 hits stand for roughly 800 pixels.
    /// </summary>
    private static int Count(Screenshot shot, Func<Rgb, bool> matches)
    {
        var count = 0;
        for (var row = 0; row < shot.Height; row += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                count += matches(shot.AtRow(x, row)) ? 1 : 0;
            }
        }

        return count;
    }
}
