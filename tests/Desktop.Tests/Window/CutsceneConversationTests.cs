namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The test act's scripted scene in a real window: the act title, then a click on the "Sunday
/// show" button runs the cutscene, whose conversation offers a response menu chosen with the
/// mouse; afterwards the player walks on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CutsceneConversationTests
{
    // Places at 1280x720 from the top-left, and the colours that tell the panels apart.
    private static readonly (int X, int Y) SundayButton = (947, 262);
    private static readonly (int X, int Y) YesResponse = (640, 656);
    // A point of the title card's paper above the title, and the answers' paper.
    private static readonly (int X, int Y) Sky = (640, 230);
    private static readonly Rgb TitlePaper = new(255, 246, 232);
    private static readonly Rgb ResponseBlue = new(243, 226, 191);
    private static readonly Rgb Hair = new(90, 50, 38);
    private static readonly Rgb ButtonPaper = new(255, 244, 224);

    private readonly XDisplay display;

    public CutsceneConversationTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_title_shows_then_the_cutscene_conversation_takes_a_mouse_choice_and_the_player_walks_on()
    {
        var folder = RunFolder.Fresh("cutscene");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder), "--scene", "startup", "--authoring", "--window-size", "1280x720");

        // The title card is shown before the zone: a busy machine may show black, or the card's
        // warm paper fading in, for a while before it, but never the zone's blue evening sky.
        var title = session.Screenshot();
        for (var attempt = 0; attempt < 30 && !title.AtRow(Sky.X, Sky.Y).IsNear(TitlePaper, 12) && title.AtRow(Sky.X, Sky.Y) is var sky && sky.R >= sky.B; attempt++)
        {
            Thread.Sleep(150);
            title = session.Screenshot();
        }

        Assert.True(title.AtRow(Sky.X, Sky.Y).IsNear(TitlePaper, 12), $"the act title covers the screen first\n{session.Output}");

        WaitUntil(session, shot => !double.IsNaN(shot.MeanColumnOf(Hair, 420, 520)), "the zone fades in with Lia");

        // A button takes presses once the fade has ended: until then a click on it is lost.
        WaitUntil(session, shot => shot.AtRow(SundayButton.X, SundayButton.Y).IsNear(ButtonPaper, 12), "Sunday's button lit, the fade over");
        session.Click(SundayButton.X, SundayButton.Y);
        var menu = WaitUntil(session, shot => shot.CountNear(ResponseBlue, 8) > 20000, "the response menu after clicking the line on", clickOn: (640, 300));

        // A click the game reads while the menu is still appearing is lost; the player would click again.
        var closed = false;
        for (var attempt = 0; attempt < 5 && !closed; attempt++)
        {
            session.Click(YesResponse.X, YesResponse.Y);
            Thread.Sleep(300);
            closed = session.Screenshot().CountNear(ResponseBlue, 8) < 100;
        }

        Assert.True(closed, $"the menu closed on the choice\n{session.Output}");

        // The scene's last lines are clicked on; once it has finished, the arrow keys walk Lia again.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var before = session.Screenshot().MeanColumnOf(Hair, 420, 520);
            session.HoldKey("Right", TimeSpan.FromSeconds(0.6));
            var after = session.Screenshot().MeanColumnOf(Hair, 420, 520);
            if (after > before + 15)
            {
                Assert.True(menu.CountNear(ResponseBlue, 8) > 20000);
                return;
            }

            session.Click(640, 300);
            Thread.Sleep(300);
        }

        Assert.Fail($"Lia never walked on after the scene\n{session.Output}");
    }

    /// <summary>Takes pictures until one matches, clicking a neutral place between them to move lines on.</summary>
    private static Screenshot WaitUntil(WindowSession session, Func<Screenshot, bool> done, string what, (int X, int Y)? clickOn = null)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            if (clickOn is { } place)
            {
                session.Click(place.X, place.Y);
            }

            Thread.Sleep(400);
        }

        throw new TimeoutException($"Never saw: {what}\n{session.Output}");
    }

}
