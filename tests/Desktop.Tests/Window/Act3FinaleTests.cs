using static Sipario.Desktop.Tests.Window.ScreenWaits;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// Act 3's last scene in a real window: from the foyer through the pass door, the show plays (its
/// rhythm game skipped), the red curtain closes across the stage, and the main menu opens on the credits.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Act3FinaleTests
{
    // Places at 1280x720 from the top-left.
    private static readonly (int X, int Y) PassDoorButton = (1212, 307), SkipButton = (58, 58), LinePlace = (700, 583);
    private static readonly (int X, int Y)[] AcrossTheStage = { (200, 420), (640, 420), (1080, 420) };
    private static readonly Rgb CurtainRed = new(140, 42, 46);
    private static readonly Rgb SkipCream = new(255, 244, 214);
    private static readonly (int X, int Y) CreditsCorner = (1200, 400), BackButton = (50, 50);
    private static readonly Rgb CreditsRed = new(58, 7, 12);
    private static readonly Rgb BackGold = new(220, 165, 70);

    private readonly XDisplay display;

    public Act3FinaleTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_show_ends_with_the_curtain_closing_then_the_credits()
    {
        var folder = RunFolder.Fresh("act3-finale");
        using var session = WindowSession.Start(display, folder, "--content", FoyerFirst(folder), "--authoring", "--window-size", "1280x720");
        Thread.Sleep(5000);
        session.HoldKey("Right", TimeSpan.FromSeconds(5));
        Thread.Sleep(800);
        session.Click(PassDoorButton.X, PassDoorButton.Y);

        // The player moves the show on: a click for each line, the skip button in the rhythm game.
        Screenshot? closed = null;
        for (var attempt = 0; attempt < 200 && closed is null; attempt++)
        {
            var shot = session.Screenshot();
            if (AcrossTheStage.All(p => Shows(shot, p, CurtainRed, 45)))
            {
                closed = shot;
            }
            else if (Shows(shot, SkipButton, SkipCream, 20))
            {
                session.Click(SkipButton.X, SkipButton.Y);
            }
            else
            {
                // A click on the lower box ends a line and says Lia's own offered line.
                session.Click(LinePlace.X, LinePlace.Y);
            }

            Thread.Sleep(250);
        }

        Assert.True(closed is not null, $"the curtain closes across the stage\n{session.Output}");

        // Then the menu opens on the credits: their dark red page with the text in light letters (the
        // "Sipario." card before them looks alike), and once the page has slid into place, its back button.
        WaitUntil(session, shot => Shows(shot, CreditsCorner, CreditsRed, 12) && shot.CountNear(Rgb.FromHex("#ffffff"), 60) > 800, "the credits after the curtain", attempts: 60);
        WaitUntil(session, shot => Shows(shot, CreditsCorner, CreditsRed, 12) && Shows(shot, BackButton, BackGold, 40), "the credits' back button", attempts: 60);
    }

    /// <summary>The shipped content with act 3 as the act the authoring start opens, in its foyer.</summary>
    private static string FoyerFirst(string folder)
    {
        var root = TestActContent.Make(folder, "act3");
        var path = Path.Combine(root, "config", "game.json");
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        config["DebugConfig"]!["Start_ZoneIndex"] = 1;
        File.WriteAllText(path, config.ToJsonString());
        return root;
    }
}
