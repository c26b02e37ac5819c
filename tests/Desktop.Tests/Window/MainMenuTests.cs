/*
 * Starts the program without a scene argument and checks its main menu from screenshots at
 * 1280x720. Two tests drive a live session with clicks and compare the button's rectangle before
 * and after; the third takes one picture each from two separate runs. The pixel places and
 * thresholds hold only for that window size, so a change of size or layout means measuring them
 * again.
 */
namespace Sipario.Desktop.Tests.Window;

/// <summary>A plain start opens the main menu; it is worked with the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class MainMenuTests
{
    // Places at 1280x720, counted from the top-left.
    private static readonly (int X, int Y) NewGame = (640, 234);
    private static readonly (int X, int Y) Italiano = (726, 667);
    private static readonly Rgb Gold = Rgb.FromHex("#f0c75a");

    private readonly XDisplay display;

    public MainMenuTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_menu_opens_switches_language_and_new_game_leads_to_the_act_page()
    {
        var folder = RunFolder.Fresh("main-menu");
        using var session = WindowSession.Start(display, folder, "--window-size", "1280x720");

        var root = session.Screenshot();
        Assert.True(Count(root, 0, 200, Gold) > 2000, $"the gold title is drawn\n{session.Output}");

        session.Click(Italiano.X, Italiano.Y);
        var italian = session.Screenshot();
        // The rectangle is 160 by 24 around the button's centre, 3840 pixels, so more than 192
        // must differ.
        Assert.True(Changed(root, italian, NewGame.X - 80, NewGame.Y - 12, 160, 24), $"the button reads in Italian\n{session.Output}");

        session.Click(NewGame.X, NewGame.Y);
        var actPage = session.Screenshot();
        Assert.True(Changed(italian, actPage, 300, 200, 680, 380), $"the act page replaced the root page\n{session.Output}");
    }

    [Fact]
    public void The_language_chosen_is_the_language_of_the_next_start()
    {
        // Both sessions get this one folder, which lets the second start find what the first one
        // stored.
        var folder = RunFolder.Fresh("main-menu-language");
        Screenshot english;
        Screenshot italian;
        // The block ends the first session before the second starts on the same folder.
        using (var first = WindowSession.Start(display, folder, "--window-size", "1280x720"))
        {
            english = first.Screenshot();
            first.Click(Italiano.X, Italiano.Y);
            italian = first.Screenshot();
        }

        using var second = WindowSession.Start(display, folder, "--window-size", "1280x720");
        var restarted = second.Screenshot();

        // Proves the click did change the language; without it, the next check would also pass if
        // both starts had stayed in English.
        Assert.True(Changed(english, italian, NewGame.X - 80, NewGame.Y - 12, 160, 24), $"the button reads in Italian\n{second.Output}");
        Assert.False(Changed(italian, restarted, NewGame.X - 80, NewGame.Y - 12, 160, 24), $"after a restart the button still reads in Italian\n{second.Output}");
    }

    [Fact]
    public void The_first_frame_shown_fills_the_window_like_the_second()
    {
        var first = MenuFrame(1);
        var second = MenuFrame(2);

        // A frame drawn before the window had its size fills only its bottom-left corner.
        Assert.True(Count(first, 0, 200, Gold) > 2000, "the gold title is drawn in the first frame");
        // Compares the whole window: 921600 pixels, of which up to 46080 may differ before the
        // frames count as unlike.
        Assert.False(Changed(first, second, 0, 0, first.Width, first.Height), "the first frame shows the menu as the second does");
    }

    /// <summary>
    /// Runs the program to its end with a frame count and loads the picture it saved. Each count
    /// has its own folder, so the two runs share no data, and a failed exit or a missing picture
    /// fails the test with the run's full output.
    /// </summary>
    private Screenshot MenuFrame(int frames)
    {
        var folder = RunFolder.Fresh($"menu-frame-{frames}");
        var path = Path.Combine(folder, "screenshot.png");
        var run = ProgramRun.Start(display, folder, "--window-size", "1280x720", "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0 && File.Exists(path), run.Describe());
        return Screenshot.Load(path);
    }

    private static int Count(Screenshot shot, int fromRow, int toRow, Rgb color)
    {
        var count = 0;
        for (var row = fromRow; row < toRow; row++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                count += shot.AtRow(x, row).IsNear(color, 40) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Whether at least a twentieth of the pixels in a rectangle look different.</summary>
    private static bool Changed(Screenshot before, Screenshot after, int left, int top, int width, int height)
    {
        var changed = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                changed += before.AtRow(x, y).IsNear(after.AtRow(x, y), 30) ? 0 : 1;
            }
        }

        // The count must exceed the integer quotient, so exactly a twentieth is still unchanged.
        // The rectangle has to lie inside both pictures, as nothing here clips it.
        return changed > width * height / 20;
    }
}
