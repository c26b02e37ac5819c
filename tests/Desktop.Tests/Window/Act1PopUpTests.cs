namespace Sipario.Desktop.Tests.Window;

/// <summary>Act 1's square: the passers-by's bark balloons and the talk icon over Dario.</summary>
[Collection(WindowCollection.Name)]
public sealed class Act1PopUpTests
{
    private static readonly Rgb ArrowPaper = new(229, 218, 201);
    private static readonly (int X, int Y) RightArrow = (1190, 640);

    // The bark balloon's paper and the talk icon's dots, colours nothing else in the square uses.
    private static readonly Rgb BalloonPaper = new(255, 253, 246);
    private static readonly Rgb TalkDots = new(123, 79, 201);

    private readonly XDisplay display;

    public Act1PopUpTests(XDisplay display) => this.display = display;

    [Fact]
    public void Walking_across_the_square_a_passer_by_s_balloon_shows_inside_the_picture_and_Dario_shows_his_talk_icon()
    {
        var folder = RunFolder.Fresh("act1-popups");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        // The arrows show, go while the opening and Mum's chat play, and come back with control.
        var gone = false;
        OpeningChat.PlayUntil(session, shot =>
        {
            var arrow = shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10);
            gone |= !arrow;
            return gone && arrow;
        }, "control after the opening and Mum's chat");

        Box? balloon = null;
        var icon = 0;
        for (var step = 0; step < 40 && (balloon is null || icon < 40); step++)
        {
            session.HoldKey("Right", TimeSpan.FromSeconds(0.5));
            var shot = session.Screenshot();
            if (balloon is null && Find(shot, BalloonPaper, 2) is { Count: > 6000 } found)
            {
                balloon = found;
            }

            icon = Math.Max(icon, Find(shot, TalkDots, 6)?.Count ?? 0);
        }

        Assert.True(balloon is not null, $"a passer-by's balloon was seen\n{session.Output}");
        var b = balloon!.Value;
        Assert.True(b.MinX > 0 && b.MaxX < 1279 && b.MinY > 0, $"the balloon ({b}) lies inside the picture");
        Assert.True(b.MaxY < 440, $"the balloon ({b}) is over the people, above their heads");
        Assert.True(icon >= 40, $"the talk icon over Dario was seen ({icon} pixels)\n{session.Output}");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    /// <summary>The pixels of one colour: how many and the box round them (rows from the top).</summary>
    private static Box? Find(Screenshot shot, Rgb colour, int tolerance)
    {
        var box = new Box(int.MaxValue, int.MaxValue, -1, -1, 0);
        for (var row = 0; row < shot.Height; row++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (shot.AtRow(x, row).IsNear(colour, tolerance))
                {
                    box = new Box(Math.Min(box.MinX, x), Math.Min(box.MinY, row), Math.Max(box.MaxX, x), Math.Max(box.MaxY, row), box.Count + 1);
                }
            }
        }

        return box.Count > 0 ? box : null;
    }

    private readonly record struct Box(int MinX, int MinY, int MaxX, int MaxY, int Count);
}
