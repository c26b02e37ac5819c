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
    private static readonly (int X, int Y) FirstSlideThumb = (28, 660);
    private static readonly int[] Lanes = { 343, 541, 739, 937 };
    private const int ZoneY = 617;

    /// <summary>A note's speed on the screen at 1280x720, until two sightings measure it.</summary>
    private const double NoteSpeed = 341;
    private static readonly Rgb HitGreen = new(115, 195, 75);
    private static readonly Rgb SlideFrame = new(233, 220, 192);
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
    public void Real_taps_on_the_zones_as_notes_reach_them_score_hits_and_unlock_a_slide()
    {
        var folder = RunFolder.Fresh("rythm-taps");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder), "--scene", "startup", "--authoring", "--window-size", "1280x720");
        WaitUntil(session, shot => Shows(shot, (RehearsalButton.X - 38, RehearsalButton.Y), ButtonRing, 20), "the meadow with the rehearsal button");
        ClickUntil(session, RehearsalButton, shot => Shows(shot, StageBack, StageDark) && Shows(shot, Curtain, CurtainRed, 20), "the stage");

        // Each picture is about one picture's time old when the click lands: a note is tapped when,
        // moved on by that time at its speed, it would sit on its zone.
        var lastTap = new double[Lanes.Length];
        var lastSeen = new (double Time, int Y)?[Lanes.Length];
        var hits = 0;
        var unlocked = false;
        var previous = 0.0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 60 && !unlocked)
        {
            var shot = session.Screenshot();
            var now = watch.Elapsed.TotalSeconds;
            var age = Math.Clamp(now - previous, 0.05, 0.6);
            previous = now;
            unlocked = Shows(shot, FirstSlideThumb, SlideFrame, 30);
            for (var lane = 0; lane < Lanes.Length; lane++)
            {
                hits += new[] { -44, 44 }.Any(dx => shot.AtRow(Lanes[lane] + dx, ZoneY).IsNear(HitGreen, 60)) && now - lastTap[lane] < 1.0 ? 1 : 0;
                if (LowestNote(shot, Lanes[lane]) is not { } y)
                {
                    lastSeen[lane] = null;
                    continue;
                }

                var speed = lastSeen[lane] is { } seen && y > seen.Y && now - seen.Time < 1.0 ? (y - seen.Y) / (now - seen.Time) : NoteSpeed;
                lastSeen[lane] = (now, y);
                var landing = y + (speed * age);
                if (landing >= ZoneY - 57 && landing <= ZoneY + 33 && now - lastTap[lane] > 0.5)
                {
                    session.Click(Lanes[lane], ZoneY);
                    lastTap[lane] = now;
                }
            }
        }

        Assert.True(hits >= 3, $"taps on the zones score hits ({hits})\n{session.Output}");
        Assert.True(unlocked, $"enough hits unlock the first slide, shown under the stage ({hits} hits)\n{session.Output}");
    }

    /// <summary>The centre of the lowest note above a lane's zone, or none.</summary>
    private static int? LowestNote(Screenshot shot, int x)
    {
        for (var y = ZoneY - 30; y > ZoneY - 320; y--)
        {
            if (shot.AtRow(x, y).IsNear(NoteGold, 40))
            {
                return y - 26;
            }
        }

        return null;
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
