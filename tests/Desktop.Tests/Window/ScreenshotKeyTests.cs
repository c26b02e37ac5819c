/*
 * Opens the probe scene in an 800x450 window, takes two pictures through one session, and checks
 * their size, their centre pixel and the PNG files in the session's screenshots folder.
 */
using System.Numerics;

namespace Sipario.Desktop.Tests.Window;

/// <summary>The screenshot key, which the interactive window tests also rely on.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotKeyTests
{
    private readonly XDisplay display;

    public ScreenshotKeyTests(XDisplay display) => this.display = display;

    [Fact]
    public void Each_press_of_F12_saves_a_new_picture_of_the_window_in_the_data_folder()
    {
        var folder = RunFolder.Fresh("screenshot-key");
        using var session = WindowSession.Start(display, folder, "--content", FixtureContent.Root, "--scene", "probe", "--window-size", "800x450");

        var first = session.Screenshot();
        var second = session.Screenshot();

        Assert.Equal((800, 450), (first.Width, first.Height));
        // At counts y from the bottom, so this point reads row 450 - 1 - 225 = 224 from the top;
        // each channel may be off by 8.
        Assert.True(Rgb.FromHex("#ff0000").IsNear(first.At(new Vector2(400, 225))), $"centre is {first.At(new Vector2(400, 225))}\n{session.Output}");
        Assert.True(Directory.GetFiles(Path.Combine(session.DataDirectory, "screenshots"), "*.png").Length >= 2);
        Assert.Equal(first.At(new Vector2(400, 225)), second.At(new Vector2(400, 225)));
    }
}
