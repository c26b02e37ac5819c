using static Sipario.Desktop.Tests.Window.ScreenWaits;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The minigames sandbox act in a real window, played with real pointer drags and clicks: the
/// examine scene closed by continue, the wardrobe emptied off its hidden memory stick, and every
/// message and picture of the phone deleted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MinigamesTests
{
    // Places at 1280x720 from the top-left, and the colours that tell the scenes apart.
    private static readonly (int X, int Y) PostcardButton = (332, 491), WardrobeButton = (794, 491), PhoneButton = (948, 491);
    private static readonly (int X, int Y) Continue = (987, 553);
    private static readonly Rgb ButtonCream = new(255, 246, 232);
    private static readonly Rgb ExamineCard = new(244, 237, 226);
    private static readonly Rgb WardrobeWood = new(176, 129, 88);
    private static readonly Rgb PenDriveRed = new(230, 57, 70);
    private static readonly Rgb PhoneBody = new(43, 45, 66);
    private static readonly Rgb MessageRow = new(255, 255, 255);
    private static readonly Rgb PictureSky = new(189, 224, 254);

    // Pixels that only one scene paints: the card's margin, the wardrobe's back above the rail, the phone's left edge, the last message row.
    private static readonly (int X, int Y) CardMargin = (250, 340), WardrobeBack = (350, 150), PhoneEdge = (452, 360), LastMessage = (640, 473);

    private readonly XDisplay display;

    public MinigamesTests(XDisplay display) => this.display = display;

    [Fact]
    public void Examine_closes_on_continue_the_wardrobe_resumes_once_uncovered_and_the_phone_closes_when_emptied()
    {
        var folder = RunFolder.Fresh("minigames");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder, "minigames-sandbox"), "--scene", "startup", "--authoring", "--window-size", "1280x720");

        WaitUntil(session, shot => shot.AtRow(WardrobeButton.X, WardrobeButton.Y).IsNear(ButtonCream, 20) && shot.CountNear(ButtonCream, 12) > 20000, "the room with its five buttons");

        // The examine scene in its card layout, closed by continue.
        ClickUntil(session, PostcardButton, shot => Shows(shot, CardMargin, ExamineCard), "the postcard on its card");
        ClickUntil(session, Continue, shot => !Shows(shot, CardMargin, ExamineCard), "the card closed by continue");

        // The wardrobe: three garments dragged off the memory stick, in steps, as a hand would.
        var wardrobe = ClickUntil(session, WardrobeButton, shot => Shows(shot, WardrobeBack, WardrobeWood), "the open wardrobe");
        var hiddenStick = wardrobe.CountNear(PenDriveRed, 20);
        session.Drag(507, 400, 315, 400);
        session.Drag(800, 420, 960, 420);
        var twoOff = session.Screenshot();
        Assert.True(Shows(twoOff, WardrobeBack, WardrobeWood), $"the wardrobe stays open while the scarf still covers the stick\n{session.Output}");
        session.Drag(653, 513, 653, 273);
        Assert.True(twoOff.CountNear(PenDriveRed, 20) > hiddenStick, $"moving two garments shows more of the memory stick\n{session.Output}");
        WaitUntil(session, shot => !Shows(shot, WardrobeBack, WardrobeWood), "the wardrobe closing once the stick is uncovered");

        // The phone: both lists emptied one item at a time; it closes after the last.
        ClickUntil(session, PhoneButton, shot => Shows(shot, PhoneEdge, PhoneBody) && !Shows(shot, LastMessage, MessageRow), "the phone on its menu");
        session.Click(640, 240);
        WaitUntil(session, shot => Shows(shot, LastMessage, MessageRow), "the message list");
        foreach (var y in new[] { 213, 300, 387, 473 })
        {
            session.Click(640, y);
            Thread.Sleep(700);
        }

        var emptied = session.Screenshot();
        Assert.True(new[] { 213, 300, 387, 473 }.All(y => !Shows(emptied, (640, y), MessageRow)), $"every message is gone\n{session.Output}");
        Assert.True(Shows(emptied, PhoneEdge, PhoneBody), $"the phone stays while pictures remain\n{session.Output}");

        session.Click(507, 120);
        session.Click(640, 333);
        WaitUntil(session, shot => Shows(shot, (587, 200), PictureSky) && Shows(shot, (693, 313), PictureSky), "the picture list");
        foreach (var (x, y) in new[] { (587, 227), (693, 227), (587, 340), (693, 340) })
        {
            session.Click(x, y);
            Thread.Sleep(700);
        }

        var closed = WaitUntil(session, shot => !Shows(shot, PhoneEdge, PhoneBody), "the phone closing after the last picture");
        Assert.True(closed.AtRow(WardrobeButton.X, WardrobeButton.Y).IsNear(ButtonCream, 20), $"the room is back\n{session.Output}");
    }
}
