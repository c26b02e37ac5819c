namespace Sipario.Desktop.Tests.Window;

/// <summary>Act 1 as shipped: the line history page opened over the square, and the opening skipped on a second play.</summary>
[Collection(WindowCollection.Name)]
public sealed class HistoryAndSkipTests
{
    // At 1280x720: the history button under the menu button, the page's card and title ink, the
    // speech-box paper of its rows, and the skip button's red at the bottom right.
    private static readonly (int X, int Y) HistoryButton = (1221, 147);
    private static readonly (int X, int Y) CardEdge = (150, 400);
    private static readonly Rgb CardPaper = new(255, 246, 232);
    private static readonly Rgb TitleInk = new(122, 31, 36);
    private static readonly Rgb RowPaper = new(255, 248, 236);
    private static readonly (int X, int Y) SkipButton = (1213, 660);
    private static readonly Rgb SkipRed = new(125, 18, 28);
    private static readonly Rgb ArrowPaper = new(229, 218, 201);
    private static readonly (int X, int Y) RightArrow = (1190, 640);
    private static readonly (int X, int Y) Italiano = (726, 667);

    private readonly XDisplay display;

    public HistoryAndSkipTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_history_opens_from_its_button_over_the_square_scrolls_with_the_keys_and_closes_with_Esc()
    {
        var folder = RunFolder.Fresh("history");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        OpeningChat.PlayUntil(session, HasControl, "control after the opening and Mum's chat");

        var open = ScreenWaits.ClickUntil(session, HistoryButton, IsHistoryOpen, "the history page after its button");
        Assert.True(open.CountNear(RowPaper, 3) > 60000, "the lines are drawn in rows of the speech box's paper");

        // The page opens on the newest lines; Up scrolls back to the act's first ones.
        session.Key("Up");
        session.Key("Up");
        session.Key("Up");
        var scrolled = ScreenWaits.WaitUntil(session, shot => IsHistoryOpen(shot) && Differs(shot, open), "the history scrolled by the keys");
        Assert.True(IsHistoryOpen(scrolled));

        session.Key("Escape");
        var closed = ScreenWaits.WaitUntil(session, shot => !IsHistoryOpen(shot), "the square after Esc");
        Assert.False(IsMenuCurtain(closed), "Esc closes the history only; the menu stays closed");
        session.Key("h");
        var english = ScreenWaits.WaitUntil(session, IsHistoryOpen, "the history page after H");

        // Italian chosen in the menu: the same lines read in Italian, the title too.
        session.Key("Escape");
        ScreenWaits.WaitUntil(session, shot => !IsHistoryOpen(shot), "the square after Esc");
        session.Key("Escape");
        ScreenWaits.WaitUntil(session, IsMenuCurtain, "the menu after Esc");
        session.Click(Italiano.X, Italiano.Y);
        Thread.Sleep(500);
        session.Key("Escape");
        ScreenWaits.WaitUntil(session, shot => !IsMenuCurtain(shot), "the square after the menu");
        session.Key("h");
        var italian = ScreenWaits.WaitUntil(session, IsHistoryOpen, "the history page in Italian");
        Assert.True(Differs(english, italian, 480, 800, 70, 110, 40), "the title reads in Italian");
        Assert.True(Differs(english, italian, 290, 1100, 150, 650, 300), "the lines read in Italian");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void On_a_second_play_the_opening_shows_a_skip_button_that_brings_the_square_with_control()
    {
        var folder = RunFolder.Fresh("skip-opening");
        using (var first = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720"))
        {
            OpeningChat.PlayUntil(first, shot => IsSkipShown(shot) || HasControl(shot), "control after the opening and Mum's chat");
            Assert.False(IsSkipShown(first.Screenshot()), "a first play offers no skip");
            OpeningChat.PlayUntil(first, HasControl, "control after the opening and Mum's chat");
        }

        // The same preferences: the opening was watched to its end once.
        using var second = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        ScreenWaits.WaitUntil(second, IsSkipShown, "the skip button over the act's title and opening", attempts: 60);

        // Skip whenever offered (the title, then the opening); the skip stops at Mum's question, whose
        // answer is the player's, then the square is theirs.
        var skips = 0;
        OpeningChat.PlayUntil(
            second,
            shot =>
            {
                if (IsSkipShown(shot))
                {
                    second.Click(SkipButton.X, SkipButton.Y);
                    skips++;
                }

                return HasControl(shot);
            },
            "control after the skipped opening",
            attempts: 60);
        Assert.InRange(skips, 1, 10);
        Assert.DoesNotContain("[error]", second.Output, StringComparison.Ordinal);
    }

    private static bool HasControl(Screenshot shot) => shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10);

    // The button's red with its cream word on it (the act's captions stand on a red curtain, without the word).
    private static bool IsSkipShown(Screenshot shot)
    {
        if (!shot.AtRow(SkipButton.X - 38, SkipButton.Y + 10).IsNear(SkipRed, 30))
        {
            return false;
        }

        var word = 0;
        for (var row = SkipButton.Y - 14; row < SkipButton.Y + 14; row++)
        {
            for (var x = SkipButton.X - 45; x < SkipButton.X + 45; x++)
            {
                word += shot.AtRow(x, row).IsNear(CardPaper, 12) ? 1 : 0;
            }
        }

        return word > 40;
    }

    private static bool IsHistoryOpen(Screenshot shot) =>
        shot.AtRow(CardEdge.X, CardEdge.Y).IsNear(CardPaper, 6) && shot.CountNear(TitleInk, 16) > 150;

    /// <summary>The menu's curtain: deep reds fill the picture's left edge.</summary>
    private static bool IsMenuCurtain(Screenshot shot)
    {
        var red = 0;
        for (var row = 150; row < 450; row += 10)
        {
            for (var x = 0; x < 200; x += 10)
            {
                red += shot.AtRow(x, row) is { R: > 60, G: < 40, B: < 50 } ? 1 : 0;
            }
        }

        return red > 400;
    }

    private static bool Differs(Screenshot a, Screenshot b) => Differs(a, b, 180, 1100, 150, 650, 300);

    private static bool Differs(Screenshot a, Screenshot b, int fromX, int toX, int fromRow, int toRow, int atLeast)
    {
        var changed = 0;
        for (var row = fromRow; row < toRow; row += 3)
        {
            for (var x = fromX; x < toX; x += 3)
            {
                changed += a.AtRow(x, row).IsNear(b.AtRow(x, row), 10) ? 0 : 1;
            }
        }

        return changed > atLeast;
    }
}
