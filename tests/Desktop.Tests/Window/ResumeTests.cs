namespace Sipario.Desktop.Tests.Window;

/// <summary>Act 1 left part-way and resumed from the act page; Lia walked by taps on the square's floor.</summary>
[Collection(WindowCollection.Name)]
public sealed class ResumeTests
{
    // Places at 1280x720, counted from the top-left: the root page with an act loaded (Resume,
    // New game, Quit act) and without (New game, Continue), the dialog's Yes, the act page's
    // Resume and Start.
    private static readonly (int X, int Y) NewGame = (640, 234);
    private static readonly (int X, int Y) Continue = (640, 313);
    private static readonly (int X, int Y) QuitAct = (640, 392);
    private static readonly (int X, int Y) Yes = (493, 460);
    private static readonly (int X, int Y) Resume = (320, 447);
    private static readonly (int X, int Y) Start = (420, 447);

    // Left of where Start begins without Resume: only Resume's face is drawn there.
    private static readonly (int X, int Y) ResumeLeft = (262, 447);

    private static readonly Rgb ArrowPaper = new(229, 218, 201);
    private static readonly (int X, int Y) RightArrow = (1190, 640);
    private static readonly Rgb ButtonRed = new(125, 18, 28);
    private static readonly Rgb Hair = new(90, 50, 38);

    private readonly XDisplay display;

    public ResumeTests(XDisplay display) => this.display = display;

    [Fact]
    public void After_quitting_act_1_the_act_page_offers_Resume_beside_Start_and_it_reopens_the_square_without_the_opening()
    {
        var folder = RunFolder.Fresh("resume-act1");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--window-size", "1280x720");
        Until(session, shot => shot.CountNear(new Rgb(240, 199, 94), 12) > 2000, "the main menu");
        session.Click(NewGame.X, NewGame.Y);
        Thread.Sleep(1500);
        var fresh = session.Screenshot();
        Assert.False(HasButtonAt(fresh, ResumeLeft.X, ResumeLeft.Y), "a fresh game offers no Resume");
        session.Click(Start.X, Start.Y);
        OpeningChat.PlayUntil(session, shot => shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "control after the opening and Mum's chat");

        // Quit from the in-game menu, and come back through Continue.
        session.Key("Escape");
        Thread.Sleep(1500);
        session.Click(QuitAct.X, QuitAct.Y);
        Thread.Sleep(1000);
        session.Click(Yes.X, Yes.Y);
        Thread.Sleep(2500);
        session.Click(Continue.X, Continue.Y);
        Thread.Sleep(1500);
        var page = session.Screenshot();
        Assert.True(HasButtonAt(page, ResumeLeft.X, ResumeLeft.Y) && HasButtonAt(page, Start.X, Start.Y), $"Resume stands beside Start\n{session.Output}");

        // Resume opens the square at once: no title, no opening, the arrows back within seconds.
        session.Click(Resume.X, Resume.Y);
        var square = Until(session, shot => shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "the square after Resume", attempts: 16);
        Assert.False(double.IsNaN(square.MeanColumnOf(Hair, 300, 520)), $"Lia is in the square\n{session.Output}");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_on_the_squares_floor_walks_Lia_there()
    {
        var folder = RunFolder.Fresh("tap-to-walk");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        var before = OpeningChat.PlayUntil(session, shot => shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "control after the opening and Mum's chat");
        Thread.Sleep(1000);
        before = session.Screenshot();
        var from = LiaColumn(before);
        Assert.False(double.IsNaN(from), "Lia is found by her hair");

        // A click on the cobbles to her left, clear of the arrows and the buttons: she walks there.
        var target = (int)Math.Max(320, from - 200);
        session.Click(target, 600);
        Thread.Sleep(4000);
        var after = session.Screenshot();
        var to = LiaColumn(after);
        Assert.True(Math.Abs(to - target) < 60, $"Lia walked to the click at column {target}: from column {from:0} to {to:0}\n{session.Output}");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    /// <summary>The mean column of Lia's hair across her head's rows, left of the café (where Giulia stands).</summary>
    private static double LiaColumn(Screenshot shot)
    {
        double sum = 0;
        var count = 0;
        for (var row = 372; row < 420; row++)
        {
            for (var x = 200; x < 950; x++)
            {
                if (shot.AtRow(x, row).IsNear(Hair, 12))
                {
                    sum += x;
                    count++;
                }
            }
        }

        return count < 40 ? double.NaN : sum / count;
    }

    /// <summary>A menu button's red face is drawn around the point.</summary>
    private static bool HasButtonAt(Screenshot shot, int x, int y)
    {
        var red = 0;
        for (var dy = -20; dy <= 20; dy += 4)
        {
            for (var dx = -10; dx <= 10; dx += 2)
            {
                red += shot.AtRow(x + dx, y + dy).IsNear(ButtonRed, 40) ? 1 : 0;
            }
        }

        return red > 60;
    }

    private static Screenshot Until(WindowSession session, Func<Screenshot, bool> done, string what, int attempts = 40)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            Thread.Sleep(500);
        }

        throw new TimeoutException($"Never saw: {what}\n{session.Output}");
    }
}
