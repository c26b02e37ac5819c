/*
 * Checks how AudioFader changes a playing track's volume over frames and what happens when a fade
 * ends, using music started through an AudioRig.
 */
using Sipario.Game;

namespace Sipario.Game.Tests.Audio;

public class AudioFaderTests
{
    [Fact]
    public void A_fade_out_with_stop_gives_the_object_back_the_frame_after_it_is_silent()
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme", volume: 1f)!;

        theme.FadeOut(2f, stopAfterFade: true);
        rig.RunSeconds(1.9f);
        Assert.True(theme.IsPlaying());

        var frames = 0;
        // Steps frame by frame to catch the very frame on which the volume reaches zero; the limit
        // of 30 keeps a stuck fade from looping forever.
        while (theme.Volume > 0f && frames++ < 30)
        {
            rig.World.Host.RunFrame();
        }

        Assert.False(theme.IsPlaying());
        // Stopping and giving back are separate steps: the object stays active for the frame that
        // silences it and is released on the next.
        Assert.True(theme.Owner.ActiveSelf);
        rig.World.Host.RunFrame();
        Assert.False(theme.Owner.ActiveSelf);
        Assert.Empty(rig.Audio.MusicManager.PlayingAudioList);
    }

    [Fact]
    public void A_fade_without_stop_leaves_the_source_playing_and_a_fade_of_no_time_lands_on_the_next_frame()
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme", volume: 1f)!;

        theme.FadeOut(2f, stopAfterFade: false);
        rig.RunSeconds(2.2f);
        Assert.True(theme.IsPlaying());
        // The last step may carry the volume slightly below zero, so a small range is accepted.
        Assert.InRange(theme.Volume, -0.02f, 0f);

        theme.Fade(0.3f, 0f);
        // Even a fade of zero seconds waits for the next frame's update.
        Assert.NotEqual(0.3f, theme.Volume);
        rig.World.Host.RunFrame();
        Assert.Equal(0.3f, theme.Volume);
    }
}
