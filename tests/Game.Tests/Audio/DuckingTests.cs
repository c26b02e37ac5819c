/*
 * Checks how a sound effect and the main menu act on music already playing, by moving an audio rig
 * through short waits and reading volume and play position from the track's source.
 */
namespace Sipario.Game.Tests.Audio;

public class DuckingTests
{
    [Fact]
    public void Music_goes_down_quickly_under_an_effect_and_comes_back_slowly_after_it()
    {
        var rig = new AudioRig();
        var theme = rig.Audio.PlayMusic("Theme", volume: 1f)!;
        rig.RunSeconds(0.2f);
        Assert.Equal(1f, theme.Source!.Volume, 3);

        // Looping keeps the effect sounding through the whole wait, so the music stays ducked
        // until StopSoundFx.
        var hum = rig.Audio.PlaySoundFx("Hum", loop: true)!;
        rig.RunSeconds(0.3f);
        var ducked = rig.Audio.MusicManager.DuckLevel;
        Assert.Equal(ducked, theme.Source.Volume, 3);

        rig.Audio.StopSoundFx(hum, 0f);
        // Recovery must be under way but unfinished here, so the range below leaves out both the
        // duck level and full volume.
        rig.RunSeconds(0.2f);
        Assert.InRange(theme.Source.Volume, ducked + 0.01f, 0.99f);
        rig.RunSeconds(1f);
        Assert.Equal(1f, theme.Source.Volume, 3);
    }

    [Fact]
    public void The_menus_music_plays_through_the_pause_of_the_open_menu_and_stops_when_it_closes()
    {
        var rig = new AudioRig();
        rig.Audio.MenuMusicName = "Night";
        var theme = rig.Audio.PlayMusic("Theme", volume: 1f)!;
        var menu = rig.World.Main.MainMenuManager;

        menu.Open(0);
        rig.RunSeconds(0.5f);
        var night = rig.Audio.GetMusic("Night")!;
        Assert.True(rig.System.Paused);
        Assert.True(night.IsPlaying());
        Assert.True(night.Source!.PlayPosition > 0.3f, "the menu's music moves on while everything else is paused");
        // Taken during the pause: an equal value later means the theme is held, a larger one after
        // closing means it runs again.
        var themeTime = theme.Source!.PlayPosition;
        rig.RunSeconds(0.5f);
        Assert.Equal(themeTime, theme.Source.PlayPosition, 3);

        menu.Close();
        rig.RunSeconds(1f);
        Assert.False(night.IsPlaying());
        Assert.True(theme.Source.PlayPosition > themeTime);
    }
}
