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
        var folder = RunFolder.Fresh("anchors");
        using var session = WindowSession.Start(display, folder, "--content", TestActContent.Make(folder), "--scene", "startup", "--authoring", "--window-size", "1280x720");

        // The act opens with a fade from black; wait until Lia is visible.
        var start = WaitForLia(session);
        session.Click(BrunoButtonX, BrunoButtonY);
        Thread.Sleep(TimeSpan.FromSeconds(4));
        var shot = session.Screenshot();
        var arrived = shot.MeanColumnOf(Hair, 420, 520);

        Assert.True(arrived < start - 20, $"Lia walked left towards Bruno (from {start} to {arrived})\n{session.Output}");
        Assert.True(shot.CountNear(Paper, 6, fromRow: shot.Height / 2) > 20000, $"the speech panel is open\n{session.Output}");
    }

    private static double WaitForLia(WindowSession session)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var x = session.Screenshot().MeanColumnOf(Hair, 420, 520);
            if (!double.IsNaN(x))
            {
                return x;
            }

            Thread.Sleep(500);
        }

        throw new TimeoutException($"Lia never appeared\n{session.Output}");
    }
}
