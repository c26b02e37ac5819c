/*
 * Changes two settings by clicking in one window session, then checks them in the saved
 * preferences and in a second session on the same folder. Pictures carry the proof: each click is
 * confirmed by comparing a row's value with an earlier picture, and the last picture of the first
 * session is what the restarted page must match.
 */
namespace Sipario.Desktop.Tests.Window;

/// <summary>The settings page worked with real clicks; what is set there is what the next start shows.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests
{
    // Places at 1280x720, counted from the top-left.
    private static readonly (int X, int Y) Settings = (640, 313);
    private static readonly (int X, int Y) MusicLess = (692, 137);
    private static readonly (int X, int Y) TextSizeMore = (918, 317);
    private static readonly (int X, int Y) PageCream = (400, 660);
    private static readonly Rgb Cream = Rgb.FromHex("#fff6e8");

    private readonly XDisplay display;

    public SettingsWindowTests(XDisplay display) => this.display = display;

    [Fact]
    public void Settings_changed_with_clicks_are_shown_again_after_a_restart()
    {
        var folder = RunFolder.Fresh("settings-page");
        Screenshot before;
        Screenshot changed;
        // The block disposes the first session before the preferences are read and the second
        // session starts on the same folder.
        using (var first = WindowSession.Start(display, folder, "--window-size", "1280x720"))
        {
            before = ScreenWaits.ClickUntil(first, Settings, OnSettingsPage, "the settings page");
            // ClickUntil clicks again only after three looks show no change, since a second step
            // down would break the exact 0.9 expected below.
            var afterMusic = ScreenWaits.ClickUntil(first, MusicLess, shot => ValueChanged(before, shot, MusicLess.Y), "the music volume lowered");
            changed = ScreenWaits.ClickUntil(first, TextSizeMore, shot => ValueChanged(afterMusic, shot, TextSizeMore.Y), "a larger text size");
        }

        var preferences = File.ReadAllText(Path.Combine(folder, "data", "preferences.json"));
        Assert.Contains("\"Settings.MusicVolume\": \"0.9\"", preferences, StringComparison.Ordinal);
        Assert.Contains("\"Settings.TextSize\": \"Large\"", preferences, StringComparison.Ordinal);

        // The folder is reused as it stands; another RunFolder.Fresh would delete the saved
        // preferences.
        using var second = WindowSession.Start(display, folder, "--window-size", "1280x720");
        var restarted = ScreenWaits.ClickUntil(second, Settings, OnSettingsPage, "the settings page after a restart");

        Assert.False(ValueChanged(changed, restarted, MusicLess.Y), $"the lowered music volume is shown after the restart\n{second.Output}");
        Assert.False(ValueChanged(changed, restarted, TextSizeMore.Y), $"the larger text size is shown after the restart\n{second.Output}");
        Assert.True(ValueChanged(before, restarted, MusicLess.Y), "the restarted page does not show the defaults");
    }

    private static bool OnSettingsPage(Screenshot shot) => ScreenWaits.Shows(shot, PageCream, Cream);

    /// <summary>Whether the value column of the row at this height reads differently (a twentieth of its pixels changed).</summary>
    private static bool ValueChanged(Screenshot a, Screenshot b, int rowY)
    {
        // Compares columns 740 to 879 over 28 rows, which leaves out the clicked points at columns
        // 692 and 918. For the music row at 137 that is rows 123 to 150.
        var changed = 0;
        const int left = 740;
        const int width = 140;
        for (var y = rowY - 14; y < rowY + 14; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                changed += a.AtRow(x, y).IsNear(b.AtRow(x, y), 30) ? 0 : 1;
            }
        }

        // Of 140 * 28 = 3920 pixels, more than 196 must differ by over 30 in some channel.
        return changed > width * 28 / 20;
    }
}
