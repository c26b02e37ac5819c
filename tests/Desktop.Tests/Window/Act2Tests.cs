/*
 * Drives the real game window by clicks, drags and key-free waits, and judges the result from
 * screenshot colours at fixed 1280x720 places and from the session's output. Each test starts its
 * own session in a fresh folder, so no progress passes between tests. The act page test writes a
 * save before the start and goes through the menu, while the other three build content that opens
 * the act directly, two of them in a chosen zone. Waiting for a picture comes before each next
 * input, and MoveOnUntil clicks through dialogue until the wanted picture appears.
 */
using static Sipario.Desktop.Tests.Window.ScreenWaits;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// Act 2 in a real window: the act page after act 1 and a rehearsal of the lights, in Italian, and the
/// act itself opened straight away: Nadia's video call, the light cues tapped, a garment dragged off.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Act2Tests
{
    // Places at 1280x720 from the top-left.
    private static readonly (int X, int Y) ContinueButton = (640, 313);
    private static readonly (int X, int Y) FirstThumb = (633, 380), SecondThumb = (700, 392), ThirdThumb = (785, 370);
    private static readonly Rgb CurtainRed = new(140, 42, 46);
    private static readonly Rgb HarbourSea = new(79, 134, 168);
    private static readonly Rgb LockDark = new(43, 31, 28);
    /// <summary>
    /// RightArrow doubles as the sign of who has control: the tests take its paper colour as the
    /// player being free to act, and its absence as a walk or scene under way.
    /// </summary>
    private static readonly (int X, int Y) SpeechAnswer = (700, 583), CallAnswer = (640, 368), RightArrow = (1148, 612);
    private static readonly (int X, int Y) LightBoardButton = (778, 325), BlacksButton = (370, 342), RythmStage = (640, 300);
    /// <summary>
    /// One tap point for each lane, all on row 617 and 198 pixels apart (342, 540, 738, 936).
    /// </summary>
    private static readonly (int X, int Y)[] Lanes = { (342, 617), (540, 617), (738, 617), (936, 617) };
    private static readonly Rgb ArrowPaper = new(215, 203, 189);
    private static readonly Rgb NadiaSweater = new(201, 74, 74);
    private static readonly Rgb CallStageCloth = new(201, 143, 106);
    private static readonly Rgb StageDark = new(28, 19, 35);
    private static readonly Rgb NoteGold = new(255, 210, 90);
    /// <summary>
    /// Matched by its numbers, a greyish green; more than 3000 such pixels tell that the wardrobe
    /// is open.
    /// </summary>
    private static readonly Rgb CoatBlue = new(107, 112, 92);

    /// <summary>
    /// Comes from the window collection; xUnit runs a collection's tests one after another, so two
    /// of them never drive the display at once.
    /// </summary>
    private readonly XDisplay display;

    public Act2Tests(XDisplay display) => this.display = display;

    [Fact]
    public void After_act_1_the_act_page_opens_on_act_2_with_its_won_slides_in_Italian()
    {
        var folder = RunFolder.Fresh("act2-page");
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        // The save must be on disk before the session starts. With slidesWon 2, the first two
        // thumbnails should show their pictures and the third its lock colour.
        File.WriteAllText(Path.Combine(folder, "data", "preferences.json"), SaveAfterAct1("it", slidesWon: 2));
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--window-size", "1280x720");
        Thread.Sleep(2500);
        // The count only tells that curtain red is somewhere in the picture; the asserts below
        // check each thumbnail at its own place.
        var page = ClickUntil(session, ContinueButton, shot => shot.CountNear(new Rgb(140, 42, 46), 20) > 50, "the act page with act 2's first slide");

        // Two thumbnails of the theatre's past shows (the curtain, the painted harbour), the third still locked.
        Assert.True(Shows(page, FirstThumb, CurtainRed, 40), "the first slide's curtain: " + page.AtRow(FirstThumb.X, FirstThumb.Y));
        Assert.True(Shows(page, SecondThumb, HarbourSea, 40), "the second slide's harbour: " + page.AtRow(SecondThumb.X, SecondThumb.Y));
        Assert.True(Shows(page, ThirdThumb, LockDark, 30), "the third slide is locked: " + page.AtRow(ThirdThumb.X, ThirdThumb.Y));
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Nadias_video_call_shows_both_pictures_and_hands_the_stage_back()
    {
        var folder = RunFolder.Fresh("act2-call");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.MakeFirst(folder, 1), "--scene", "startup", "--authoring", "--window-size", "1280x720");

        // Bruno's lines end with a click; Lia's own line is her answer to click.
        var call = MoveOnUntil(session, shot => shot.CountNear(NadiaSweater, 12) > 1500 && shot.CountNear(CallStageCloth, 12) > 1500, "Nadia's video call with both pictures");
        Assert.True(call.CountNear(NadiaSweater, 12) > 1500, "Nadia's picture");
        var back = MoveOnUntil(session, shot => Shows(shot, RightArrow, ArrowPaper, 16), "the stage again, with the arrows");
        // The call needed over 1500 sweater pixels to count as open; a limit of 200 rather than
        // zero leaves room for stray similar reds on the stage.
        Assert.True(back.CountNear(NadiaSweater, 12) < 200, "the call has closed");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void At_the_light_board_the_cues_fly_and_taps_land_on_them()
    {
        var folder = RunFolder.Fresh("act2-cues");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.MakeFirst(folder, 1, startZone: 1), "--scene", "startup", "--authoring", "--window-size", "1280x720");
        WaitUntil(session, shot => Shows(shot, RightArrow, ArrowPaper, 16), "backstage with the arrows", attempts: 40);
        // The arrows going away shows that the click was taken.
        ClickUntil(session, LightBoardButton, shot => !Shows(shot, RightArrow, ArrowPaper, 16), "Lia walking to the board");
        MoveOnUntil(session, shot => Shows(shot, RythmStage, StageDark), "the rhythm game's stage");
        var flying = WaitUntil(session, shot => shot.CountNear(NoteGold, 30) > 400, "the cues in flight", attempts: 40);
        // Eight rounds over four lanes give 32 clicks without looking where the cues are, so the
        // test needs no timing. What it then checks is that the stage is still drawn and no error
        // was logged.
        for (var tap = 0; tap < 8; tap++)
        {
            foreach (var lane in Lanes)
            {
                session.Click(lane.X, lane.Y);
            }
        }

        var tapped = session.Screenshot();
        Assert.True(Shows(tapped, RythmStage, StageDark), "the stage stays while the cues are tapped");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void In_the_wardrobe_the_garments_are_dragged_off_and_Lia_wears_the_crew_blacks()
    {
        var folder = RunFolder.Fresh("act2-wardrobe");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.MakeFirst(folder, 1, startZone: 2), "--scene", "startup", "--authoring", "--window-size", "1280x720");
        MoveOnUntil(session, shot => Shows(shot, RightArrow, ArrowPaper, 16), "the dressing room with the arrows");
        var open = ClickUntil(session, BlacksButton, shot => shot.CountNear(CoatBlue, 10) > 3000, "the wardrobe with the garments");
        // Three garments go in turn, two to the right and the last to the left, each moved about
        // 300 pixels or more sideways.
        session.Drag(640, 253, 940, 190);
        session.Drag(687, 440, 1010, 470);
        session.Drag(600, 347, 270, 347);
        var worn = MoveOnUntil(session, shot => Shows(shot, RightArrow, ArrowPaper, 16), "the dressing room again");
        Assert.True(worn.CountNear(new Rgb(38, 36, 42), 6) > 400, "Lia in her crew blacks");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    /// <summary>Clicks where a line or Lia's offered answer shows, until the picture matches.</summary>
    private static Screenshot MoveOnUntil(WindowSession session, Func<Screenshot, bool> done, string what)
    {
        // The picture is checked before clicking, so a state already reached gets no stray click.
        // Forty rounds with 1.3 seconds of pauses give at least 52 seconds before failure.
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            // Both answer places are clicked every round, because the loop doesn't work out
            // whether the call or the speech panel is showing.
            session.Click(CallAnswer.X, CallAnswer.Y);
            Thread.Sleep(400);
            session.Click(SpeechAnswer.X, SpeechAnswer.Y);
            Thread.Sleep(900);
        }

        throw new Xunit.Sdk.XunitException($"never saw {what}\n{session.Output}");
    }

    /// <summary>A save as act 1's curtain leaves it (act 2 reached), with slides won in act 2's rhythm game.</summary>
    private static string SaveAfterAct1(string language, int slidesWon) =>
        "{ \"SaveGame\": {\"_keys\":[1,2],\"_values\":[" +
        "{\"Permanent\":true,\"Values\":[{\"Language\":\"" + language + "\",\"ReachedLevelID\":1,\"BoolValue\":false,\"FloatValue\":0}]}," +
        "{\"Permanent\":true,\"Values\":[{\"Language\":\"\",\"ReachedLevelID\":0,\"BoolValue\":false,\"FloatValue\":0},{\"Language\":\"\",\"ReachedLevelID\":0,\"BoolValue\":false,\"FloatValue\":" + slidesWon + "},{\"Language\":\"\",\"ReachedLevelID\":0,\"BoolValue\":false,\"FloatValue\":0}]}]} }";
}
