/*
 * Drives music tracks through the audio facade and checks fades, volumes, pausing and reset. Each
 * test builds its own AudioRig, starts tracks by name and moves time on with RunSeconds or single
 * frames. Results are read at three levels: the track's own volume, the volume and position of its
 * source, and the manager's list of playing audio.
 */
using Sipario.Game;

namespace Sipario.Game.Tests.Audio;

public class MusicTests
{
    [Fact]
    public void A_fade_in_starts_from_silence_and_rises_at_full_scale_per_fade_time()
    {
        var rig = new AudioRig();

        var theme = rig.Audio.PlayMusic("Theme", fadeDuration: 2f, volume: 0.5f)!;

        Assert.True(theme.IsPlaying());
        Assert.Equal(0f, theme.Volume);
        // The fade rises by 1 / 2 = 0.5 per second whatever the target volume, so it reaches 0.25
        // after half a second and the target of 0.5 after one second, not two.
        rig.RunSeconds(0.5f);
        Assert.Equal(0.25f, theme.Volume, 0.01f);
        rig.RunSeconds(0.55f);
        Assert.InRange(theme.Volume, 0.5f, 0.52f);
        Assert.False(theme.Fader!.IsFading);
    }

    [Fact]
    public void Playing_a_running_track_again_never_restarts_it_and_restart_only_restarts_the_fade()
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme", volume: 0.8f)!;
        rig.RunSeconds(1f);
        var position = theme.Source!.PlayPosition;

        // Without restart the call hands back the running track and ignores the volume of 0.3.
        Assert.Same(theme, rig.Audio.PlayMusic("Theme", volume: 0.3f));
        Assert.Equal(0.8f, theme.Volume);

        // With restart the volume drops to 0 for a new fade, but the play position is kept and the
        // track is not listed a second time.
        rig.Audio.PlayMusic("Theme", restart: true, fadeDuration: 2f, volume: 0.8f);

        Assert.Equal(0f, theme.Volume);
        Assert.True(theme.IsPlaying());
        Assert.True(theme.Source!.PlayPosition >= position);
        Assert.Single(rig.Audio.MusicManager.PlayingAudioList);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0f, 0.7f, 0f)]
    public void The_output_is_master_volume_times_volume_whichever_is_set_last(float master, float volume, float output)
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme")!;

        // For the row 0.5 and 0.8 the source gets 0.4, then 0.8 again once the master is back at
        // 1. The row with master 0 shows that the volume is stored apart from the output, as 0.7
        // could not be worked back from silence.
        rig.Audio.MusicSetVolume("Theme", volume);
        rig.Audio.MusicSetMasterVolume("Theme", master);
        Assert.Equal(output, theme.Source!.Volume, 4);

        rig.Audio.MusicSetMasterVolume("Theme", 1f);
        Assert.Equal(volume, theme.Source.Volume, 4);
    }

    [Fact]
    public void Keeping_the_volume_on_play_does_not_apply_the_master_volume_twice()
    {
        var rig = new AudioRig();
        var night = rig.Audio.GetMusic("Night")!;
        night.MasterVolume = 0.5f;
        night.Volume = 0.8f;

        // A volume of -1 keeps the stored 0.8. If the output of 0.4 were taken as the stored
        // volume instead, the source would end up at 0.2.
        rig.Audio.PlayMusic("Night", volume: -1f);

        Assert.Equal(0.8f, night.Volume, 4);
        Assert.Equal(0.4f, night.Source!.Volume, 4);
    }

    [Fact]
    public void Stopping_every_track_with_a_fade_stops_each_once_silent()
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme", volume: 1f)!;
        var night = rig.Audio.PlayMusic("Night", volume: 0.5f)!;

        rig.Audio.StopMusic(string.Empty, 1f);
        // The fade falls by 1 per second, so Night is silent after 0.5 seconds and Theme after 1.
        // The first check at 0.6 falls between the two, the second at 1.1 lies after both.
        rig.RunSeconds(0.6f);

        Assert.True(theme.IsPlaying());
        Assert.False(night.IsPlaying());

        rig.RunSeconds(0.5f);

        Assert.False(theme.IsPlaying());
        Assert.False(theme.Owner.ActiveSelf);
        Assert.Empty(rig.Audio.MusicManager.PlayingAudioList);
    }

    [Fact]
    public void The_main_menu_pauses_every_source_and_closing_it_resumes_them_where_they_were()
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme")!;
        var hum = rig.Audio.PlaySoundFx("Hum", loop: true)!;
        rig.RunSeconds(0.2f);

        rig.World.Main.MainMenuManager.Open(0);
        // Read right after Open and before another frame runs, so the sources must not move in any
        // frame of the pause. IsPlaying still holds for a paused track.
        var paused = (theme.Source!.PlayPosition, hum.Source!.PlayPosition);
        rig.RunSeconds(0.5f);

        Assert.True(rig.System.Paused);
        Assert.Equal(paused, (theme.Source!.PlayPosition, hum.Source!.PlayPosition));
        Assert.True(theme.IsPlaying());

        rig.World.Main.MainMenuManager.Close();
        rig.RunSeconds(0.1f);

        Assert.False(rig.System.Paused);
        Assert.True(theme.Source!.PlayPosition > paused.Item1);
    }

    [Fact]
    public void After_an_unload_reset_nothing_plays_and_every_effect_is_back_in_its_pool()
    {
        var rig = new AudioRig(tickInstances: 1);
        var carrier = rig.World.Startup.CreateObject("Carrier");
        rig.Audio.PlayMusic("Theme");
        rig.Audio.PlayMusic("Night", fadeDuration: 1f);
        var effects = new List<AudioObjSoundEffect>();
        // Four looping effects run at once although the rig was given one Tick instance, and all
        // four must be idle in the pool after the reset.
        for (var i = 0; i < 4; i++)
        {
            effects.Add(rig.Audio.PlaySoundFx("Tick", carrier.Transform, loop: true)!);
        }

        rig.Audio.DoReset();

        Assert.All(effects, e => Assert.False(e.IsPlaying()));
        Assert.Equal(4, rig.Pool.Idle("Tick").Count);
        Assert.Empty(carrier.Transform.Children);
        Assert.All(rig.Audio.MusicManager.StoredMusic.Values, m => Assert.False(m.IsPlaying()));
        // The tracks and effects stop within DoReset itself, while the lists of playing audio are
        // checked after one more frame.
        rig.World.Host.RunFrame();
        Assert.Empty(rig.Audio.MusicManager.PlayingAudioList);
        Assert.Empty(rig.Audio.GetSoundFxManager().PlayingAudioList);
    }
}
