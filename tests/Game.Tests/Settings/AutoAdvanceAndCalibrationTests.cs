/*
 * Tests the timer that moves a dialogue line on by itself, and the menu page that measures input
 * latency from taps. The timer is driven directly: each Tick passes the line, its letter count,
 * whether it is all shown and the frame's length. The calibration test goes through the real menu,
 * taps at a fixed offset from the beat, keeps the result and reads it back from PlayerSettings.
 */
using Sipario.Game.Tests.Menu;

namespace Sipario.Game.Tests.Settings;

public sealed class AutoAdvanceAndCalibrationTests
{
    // Frames of a quarter second; the line is all shown after the given frame.
    [Theory]
    [InlineData(0, TextSpeedEnum.Normal, 0, 6)]
    [InlineData(50, TextSpeedEnum.Normal, 0, 18)]
    [InlineData(50, TextSpeedEnum.Slow, 0, 24)]
    [InlineData(50, TextSpeedEnum.Fast, 0, 15)]
    [InlineData(50, TextSpeedEnum.Normal, 20, 38)]
    public void A_line_moves_on_once_its_reading_time_has_passed_after_it_is_all_shown(int letters, TextSpeedEnum speed, int shownFromFrame, int expectedFrame)
    {
        var timer = new AutoAdvanceTimer();
        var line = new object();
        var fired = new List<int>();
        // Going on to frame 200 also shows that a line fires once only. Frames before the line is
        // all shown do not count: the 18 frames that 50 letters need, after 20 hidden ones, give
        // 38.
        for (var frame = 1; frame <= 200; frame++)
        {
            if (timer.Tick(line, letters, allShown: frame > shownFromFrame, 0.25f, speed))
            {
                fired.Add(frame);
            }
        }

        Assert.Equal(new[] { expectedFrame }, fired);
    }

    [Fact]
    public void A_new_line_or_a_paused_frame_starts_or_stops_the_count()
    {
        var timer = new AutoAdvanceTimer();
        var first = new object();
        var second = new object();
        // Ten steps of 0.1 s make 1 s, short of the 1.5 s (six quarter-second frames) after which
        // a line without letters fires. Steps of zero or NaN must not fire it either.
        for (var i = 0; i < 10; i++)
        {
            Assert.False(timer.Tick(first, 0, true, 0.1f, TextSpeedEnum.Normal));
            Assert.False(timer.Tick(first, 0, true, 0f, TextSpeedEnum.Normal));
            Assert.False(timer.Tick(first, 0, true, float.NaN, TextSpeedEnum.Normal));
        }

        // Another line object starts the count afresh, so 0.1 s is expected here and not 1.1 s.
        Assert.False(timer.Tick(second, 0, true, 0.1f, TextSpeedEnum.Normal));
        Assert.Equal(0.1f, timer.ShownSeconds, 4);
        Assert.False(timer.Tick(null, 0, true, 5f, TextSpeedEnum.Normal));
    }

    [Theory]
    [InlineData(0.06, 0.06)]
    [InlineData(-0.04, -0.04)]
    public void Taps_a_steady_time_off_the_beat_are_kept_as_the_input_latency(double offset, float kept)
    {
        var menu = MenuScene.Open();
        menu.Press(menu.Root.Btn_Settings, frames: 30);
        var settingsPage = menu.Menu.GetPage<GuiPanel_MainMenu_Settings>()!;
        menu.Press(settingsPage.Btn_Calibrate, frames: 30);
        var page = menu.Menu.GetPage<GuiPanel_MainMenu_Calibration>()!;
        Assert.NotNull(page.Calibration);
        // The result can only be kept once enough taps have been counted; after six the button is
        // enabled.
        Assert.False(page.Btn_Keep!.Interactable);

        // Each tap is dated back from the frame it is read in to the beat plus the offset.
        var taps = 0;
        while (taps < 6)
        {
            menu.Frames(1);
            var now = page.BeatClock();
            // Beats are 0.5 s apart. With an offset of 0.06 and the clock at 1.10, 1.04 / 0.5
            // rounds down to 2, so the beat is 1.0 and the tap is dated 1.10 - 1.06 = 0.04 s back.
            var beat = Math.Floor((now - offset) / 0.5) * 0.5;
            var age = now - (beat + offset);
            // Only a beat after the start whose tap time lies less than 0.2 s back is used;
            // otherwise the loop runs another frame and looks again.
            if (beat > 0 && age is >= 0 and < 0.2)
            {
                page.Tap((float)age);
                menu.Frames(20);
                taps++;
            }
        }

        Assert.Equal(6, page.Calibration!.CountedTaps);
        Assert.True(page.Btn_Keep.Interactable);
        menu.Press(page.Btn_Keep, frames: 30);

        Assert.Equal(kept, PlayerSettings.Of(menu.Startup.Host.Runtime).InputLatency, 3);
        Assert.Equal(GuiPanel.StatusEnum.Active, settingsPage.CurStatus);
        Assert.Null(page.Calibration);
    }
}
