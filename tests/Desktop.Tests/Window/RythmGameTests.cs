using static Sipario.Desktop.Tests.Window.ScreenWaits;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The rhythm game and its gallery in a real window: the test act's rehearsal opens the stage with
/// notes flying to their zones and the skip button hands the meadow back; on the act page (every
/// slide unlocked with the developer tools) a thumbnail opens the viewer and a real drag swipes on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RythmGameTests
{
    // Places at 1280x720 from the top-left.
    private static readonly (int X, int Y) RehearsalButton = (524, 270), SkipButton = (58, 58), StageBack = (640, 300), Curtain = (60, 400);
    private static readonly (int X, int Y) MaskButton = (640, 52), UnlockAll = (1080, 643), ContinueButton = (640, 313), SecondThumb = (720, 382), SlideBack = (640, 470);
    private static readonly Rgb StageDark = new(28, 19, 35);
    private static readonly Rgb CurtainRed = new(149, 27, 36);
    private static readonly Rgb NoteGold = new(255, 210, 90);
    private static readonly Rgb ButtonRing = new(236, 187, 100);
    private static readonly Rgb SecondSlide = new(217, 226, 230);
    private static readonly Rgb ThirdSlide = new(241, 228, 211);
    private static readonly Rgb ThumbFigure = new(52, 73, 94);
    private static readonly Rgb SkipCream = new(255, 244, 214);

    private readonly XDisplay display;

    /// <summary>
    /// The first act's button at 1280x720: the listed acts' buttons (160 wide, 24 apart in the 1920x1080
    /// picture) are centred in a row 120 above the middle.
    /// </summary>
    private static (int X, int Y) FirstActButton(string folder)
    {
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "content", "config", "game.json")))!;
        var acts = config["SceneConfiguration"]!["LevelsConfig"]!["Atti"]!.AsArray().Count;
        var x = 960f - ((acts - 1) * (160f + 24f) / 2f);
        return ((int)(x * 2f / 3f), (int)((540f - 120f) * 2f / 3f));
    }

    public RythmGameTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_rehearsal_shows_notes_flying_on_the_stage_and_skip_hands_the_meadow_back()
    {
        var folder = RunFolder.Fresh("rythm-game");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder), "--scene", "startup", "--authoring", "--window-size", "1280x720");

        WaitUntil(session, shot => Shows(shot, (RehearsalButton.X - 38, RehearsalButton.Y), ButtonRing, 20), "the meadow with the rehearsal button");
        ClickUntil(session, RehearsalButton, shot => Shows(shot, StageBack, StageDark) && Shows(shot, Curtain, CurtainRed, 20), "the stage");

        // After the title the notes fly: gold pixels appear on the stage.
        var playing = WaitUntil(session, shot => shot.CountNear(NoteGold, 30) > 400 && Shows(shot, SkipButton, SkipCream, 20), "notes in flight and the skip button", attempts: 40);
        Assert.True(Shows(playing, StageBack, StageDark), $"the stage stays on while notes fly\n{session.Output}");

        ClickUntil(session, SkipButton, shot => !Shows(shot, StageBack, StageDark), "the final score over the stage");
        WaitUntil(session, shot => Shows(shot, (RehearsalButton.X - 38, RehearsalButton.Y), ButtonRing, 20), "the meadow again after the final score", attempts: 40);
    }

    [Fact]
    public void A_thumbnail_opens_the_gallery_and_a_drag_swipes_to_the_next_slide()
    {
        var folder = RunFolder.Fresh("rythm-gallery");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder), "--window-size", "1280x720");
        Thread.Sleep(2500);

        // The developer tools unlock every slide; then the act page shows them.
        for (var tap = 0; tap < 12; tap++)
        {
            session.Click(MaskButton.X, MaskButton.Y);
        }

        Thread.Sleep(500);
        session.Click(UnlockAll.X, UnlockAll.Y);
        Thread.Sleep(800);
        // Continue opens the act page on the last act; the test act is the first of the row of act buttons.
        session.Click(ContinueButton.X, ContinueButton.Y);
        Thread.Sleep(1200);
        ClickUntil(session, FirstActButton(folder), shot => Shows(shot, SecondThumb, ThumbFigure, 30), "the act page with the slide thumbnails");
        ClickUntil(session, SecondThumb, shot => Shows(shot, SlideBack, SecondSlide), "the second slide in the viewer");

        session.Drag(1000, 360, 300, 362, steps: 14);
        WaitUntil(session, shot => Shows(shot, SlideBack, ThirdSlide), "the third slide after the swipe");
    }
}
