namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The test act's anchors in a real window: a click on a person's button walks Lia there and
/// opens the conversation in the speech panel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AnchorTests
{
    // Lia's hair, the speech panel's paper and Bruno's talk button at 1280x720, once the first zone has faded in.
    private static readonly Rgb Hair = new(90, 50, 38);
    private static readonly Rgb Paper = new(255, 248, 236);
    private const int BrunoButtonX = 355;
    private const int BrunoButtonY = 262;

    private readonly XDisplay display;

    public AnchorTests(XDisplay display) => this.display = display;

    [Fact]
    public void Clicking_Brunos_button_walks_Lia_to_him_and_opens_his_conversation()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "window-runs", "anchors");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder), "--scene", "startup", "--authoring", "--window-size", "1280x720");

        // The act opens with a fade from black; wait until Lia is visible.
        var start = WaitForLia(session);
        session.Click(BrunoButtonX, BrunoButtonY);
        Thread.Sleep(TimeSpan.FromSeconds(4));
        var shot = session.Screenshot();
        var arrived = HairX(shot);

        Assert.True(arrived < start - 20, $"Lia walked left towards Bruno (from {start} to {arrived})\n{session.Output}");
        Assert.True(CountLower(shot, Paper) > 20000, $"the speech panel is open\n{session.Output}");
    }

    private static double WaitForLia(WindowSession session)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var x = HairX(session.Screenshot());
            if (!double.IsNaN(x))
            {
                return x;
            }

            Thread.Sleep(500);
        }

        throw new TimeoutException($"Lia never appeared\n{session.Output}");
    }

    /// <summary>The mean column of Lia's hair pixels where heads are, or NaN when too few show.</summary>
    private static double HairX(Screenshot shot)
    {
        long sum = 0;
        var count = 0;
        for (var row = 420; row < 520; row++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (shot.AtRow(x, row).IsNear(Hair, 10))
                {
                    sum += x;
                    count++;
                }
            }
        }

        return count > 60 ? (double)sum / count : double.NaN;
    }

    private static int CountLower(Screenshot shot, Rgb color)
    {
        var count = 0;
        for (var row = shot.Height / 2; row < shot.Height; row++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                count += shot.AtRow(x, row).IsNear(color, 6) ? 1 : 0;
            }
        }

        return count;
    }
}
