/*
 * Starts the program on its UI sandbox scene, clicks a button, clicks a toggle and drags a card,
 * taking a screenshot between steps. Changed then compares small squares of two screenshots to
 * tell which controls reacted. The steps build on one another in a single session, so their order
 * matters.
 */
namespace Sipario.Desktop.Tests.Window;

/// <summary>The UI sandbox in a real window, worked with real pointer events.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiSandboxTests
{
    private readonly XDisplay display;

    public UiSandboxTests(XDisplay display) => this.display = display;

    [Fact]
    public void Clicking_a_button_and_a_toggle_updates_the_panel_and_dragging_the_card_moves_it()
    {
        var folder = RunFolder.Fresh("ui-sandbox");
        using var session = WindowSession.Start(display, folder, "--scene", "ui-sandbox", "--window-size", "1280x720");

        // Places in window pixels (from the top-left) at 1280x720.
        (int X, int Y) playButton = (220, 186), status = (220, 460);
        (int X, int Y) redBox = (73, 392), greenBox = (192, 392), greenToggle = (230, 392);
        (int X, int Y) cardFrom = (1166, 600), cardTo = (916, 600);

        var start = session.Screenshot();
        session.Click(playButton.X, playButton.Y);
        var clicked = session.Screenshot();

        Assert.True(Changed(start, clicked, status), $"the status line reports the click\n{session.Output}");
        Assert.False(Changed(start, clicked, greenBox), "the toggles stay as they were");

        session.Click(greenToggle.X, greenToggle.Y);
        var toggled = session.Screenshot();

        // Comparing with start rather than clicked is sound because the button click was just
        // shown to leave the green box alone. The click lands at x 230, outside the sampled
        // columns 177 to 207.
        Assert.True(Changed(start, toggled, greenBox), $"the green box gains the check\n{session.Output}");
        Assert.True(Changed(start, toggled, redBox), $"the red box loses the check\n{session.Output}");

        session.Drag(cardFrom.X, cardFrom.Y, cardTo.X, cardTo.Y);
        var dragged = session.Screenshot();

        // The baseline is now toggled, so the earlier toggle changes don't count as movement.
        Assert.True(Changed(toggled, dragged, cardFrom), $"the card left its place\n{session.Output}");
        Assert.True(Changed(toggled, dragged, cardTo), $"the card arrived under the pointer\n{session.Output}");
        Assert.False(Changed(toggled, dragged, greenBox), "nothing else moved");
    }

    /// <summary>Whether a good share of the 31x31 pixels around a place look different.</summary>
    private static bool Changed(Screenshot before, Screenshot after, (int X, int Y) place)
    {
        var changed = 0;
        for (var y = place.Y - 15; y <= place.Y + 15; y++)
        {
            for (var x = place.X - 15; x <= place.X + 15; x++)
            {
                changed += before.AtRow(x, y).IsNear(after.AtRow(x, y), 40) ? 0 : 1;
            }
        }

        // Integer division makes the limit 96 of 961 pixels, so 97 must differ. A few stray pixels
        // don't count as a change.
        return changed > 31 * 31 / 10;
    }
}
