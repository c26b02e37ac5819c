namespace Sipario.Desktop.Tests.Window;

/// <summary>Walking the protagonist in the characters sandbox with the keyboard and the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class WalkingTests
{
    // Lia's yellow shirt, the easiest part of her to find in a picture.
    private static readonly Rgb Shirt = new(232, 177, 60);
    private static readonly TimeSpan Walk = TimeSpan.FromSeconds(1.2);

    private readonly XDisplay display;

    public WalkingTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_right_arrow_walks_right_shift_runs_further_and_holding_the_mouse_on_the_left_walks_back()
    {
        var folder = RunFolder.Fresh("walking");
        using var session = WindowSession.Start(display, folder, "--scene", "characters-sandbox", "--window-size", "1280x720");

        var start = ShirtX(session.Screenshot(), session);
        session.HoldKey("Right", Walk);
        var walked = ShirtX(session.Screenshot(), session);
        session.HoldKey("shift+Right", Walk);
        var ran = ShirtX(session.Screenshot(), session);
        session.HoldPointer(80, 360, Walk);
        var back = ShirtX(session.Screenshot(), session);

        Assert.True(walked > start + 40, $"walked from {start} to {walked}\n{session.Output}");
        Assert.True(ran - walked > walked - start, $"running ({ran - walked} px) covers more than walking ({walked - start} px)");
        Assert.True(back < ran - 40, $"walked back from {ran} to {back}");
    }

    /// <summary>The mean column of the shirt's pixels in the band where the characters stand.</summary>
    private static double ShirtX(Screenshot shot, WindowSession session)
    {
        long sum = 0;
        var count = 0;
        for (var row = 360; row < 520; row++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (shot.AtRow(x, row).IsNear(Shirt, 12))
                {
                    sum += x;
                    count++;
                }
            }
        }

        Assert.True(count > 50, $"Lia's shirt is on screen ({count} pixels)\n{session.Output}");
        return (double)sum / count;
    }
}
