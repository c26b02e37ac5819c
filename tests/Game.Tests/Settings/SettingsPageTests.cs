/*
 * Presses the shipped menu's own buttons and checks what follows in the mixer, the host window,
 * the language and PlayerSettings. OpenSettings goes from the root page to the settings page, Step
 * presses a row's less or more button and Value reads the text the row shows. Preferences go to a
 * data folder made for the test, so opening a second scene on the same folder plays the part of a
 * restart. One test works over a running act instead, where it presses the buttons directly and
 * runs the frames itself.
 */
using Sipario.Engine.Audio;
using Sipario.Engine.Hosting;
using Sipario.Engine.UI;
using Sipario.Engine;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.Menu;

namespace Sipario.Game.Tests.Settings;

/// <summary>The settings page of the shipped menu, worked with its buttons; what it sets is kept in the preferences.</summary>
public sealed class SettingsPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no two of them share stored
    /// preferences.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder does not exist, so a run that never wrote one is
        // let through.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Settings_changed_on_the_page_apply_at_once_and_are_read_again_after_a_restart()
    {
        var menu = MenuScene.Open(dataDirectory: data);
        var page = OpenSettings(menu);
        var music = ((AudioManagement)menu.Main.AudioManager!).GetMusic("MenuTheme")!.Source!;
        menu.Frames(2);
        // The gain is noted while the volume is still at its default of 100 %, so that half of it
        // can be expected after the change.
        var musicGain = music.OutputGain;
        Assert.True(musicGain > 0f, "the menu's music plays");

        // One press changes a volume by 10 %, so five presses give 50 % and two give 80 %; three
        // on latency give 30 ms. Five presses on text size go beyond the last size and must stop
        // at Large. Full screen is switched on with the less button, so either button flips it.
        // Language comes last, which is why the size label is then read in Italian.
        Step(menu, page, GuiSettingRow.SettingEnum.MusicVolume, less: true, times: 5);
        Step(menu, page, GuiSettingRow.SettingEnum.EffectsVolume, less: true, times: 2);
        Step(menu, page, GuiSettingRow.SettingEnum.TextSpeed, less: false, times: 1);
        Step(menu, page, GuiSettingRow.SettingEnum.TextSize, less: false, times: 5);
        Step(menu, page, GuiSettingRow.SettingEnum.AutoAdvance, less: false, times: 1);
        Step(menu, page, GuiSettingRow.SettingEnum.FullScreen, less: true, times: 1);
        Step(menu, page, GuiSettingRow.SettingEnum.InputLatency, less: false, times: 3);
        Step(menu, page, GuiSettingRow.SettingEnum.Language, less: false, times: 1);

        // Applied at once: the mixer's channels, the music already playing, the host's window, the language.
        var runtime = menu.Startup.Host.Runtime;
        Assert.Equal(0.5f, AudioSystem.Of(runtime).ChannelVolume(SoundChannel.Music), 3);
        Assert.Equal(0.8f, AudioSystem.Of(runtime).ChannelVolume(SoundChannel.Effects), 3);
        Assert.Equal(musicGain * 0.5f, music.OutputGain, 3);
        Assert.True(HostWindow.Of(runtime).FullScreen);
        Assert.Equal("it", menu.Language);
        Assert.Equal("50 %", Value(page, GuiSettingRow.SettingEnum.MusicVolume));
        Assert.Equal("Grande", Value(page, GuiSettingRow.SettingEnum.TextSize));
        Assert.Equal("+30 ms", Value(page, GuiSettingRow.SettingEnum.InputLatency));

        // Nothing is handed over from the first scene but the folder, so the values below must
        // have come from the stored preferences.
        var restarted = MenuScene.Open(dataDirectory: data);
        var settings = PlayerSettings.Of(restarted.Startup.Host.Runtime);
        Assert.Equal(
            (0.5f, 0.8f, TextSpeedEnum.Fast, TextSizeEnum.Large, true, true, 0.03f),
            (settings.MusicVolume, settings.EffectsVolume, settings.TextSpeed, settings.TextSize, settings.AutoAdvance, settings.FullScreen, settings.InputLatency));
        Assert.Equal(0.5f, AudioSystem.Of(restarted.Startup.Host.Runtime).ChannelVolume(SoundChannel.Music), 3);
        Assert.True(HostWindow.Of(restarted.Startup.Host.Runtime).FullScreen);
        // The rhythm clock reads the latency straight from the preferences, so this checks that
        // both sides agree on the stored value.
        Assert.Equal(0.03f, RythmClock.ReadLatency(restarted.Startup.Host.Runtime.Preferences), 4);
        Assert.Equal("it", restarted.Language);
        Assert.Empty(restarted.Startup.Logs.Errors);

        // Reset asks first; yes puts every setting back (the language stays the player's).
        var again = OpenSettings(restarted);
        restarted.Press(again.Btn_Reset);
        Assert.Equal(GuiPanel.StatusEnum.Active, restarted.Confirmation.CurStatus);
        restarted.Press(restarted.Confirmation.BtnYes, frames: 30);
        // These settings were fetched before the reset, so the defaults must show on the object
        // already in use, without another restart.
        Assert.Equal(
            (1f, 1f, TextSpeedEnum.Normal, TextSizeEnum.Medium, false, false, 0f),
            (settings.MusicVolume, settings.EffectsVolume, settings.TextSpeed, settings.TextSize, settings.AutoAdvance, settings.FullScreen, settings.InputLatency));
        Assert.Equal("100 %", Value(again, GuiSettingRow.SettingEnum.MusicVolume));
        Assert.Equal("it", restarted.Language);
    }

    /// <summary>
    /// "NaN" does parse as a float, and "7" and "-3" parse as integers that name no speed or size,
    /// so a successful parse alone is not enough for a value to be accepted.
    /// </summary>
    [Theory]
    [InlineData("not a number", "[]", "Huge")]
    [InlineData("NaN", "7", "-3")]
    public void Stored_values_that_do_not_read_are_taken_as_the_defaults(string volume, string speed, string size)
    {
        var first = MenuScene.Open(dataDirectory: data);
        var preferences = first.Startup.Host.Runtime.Preferences;
        preferences.SetString(PlayerSettings.Key_MusicVolume, volume);
        preferences.SetString(PlayerSettings.Key_TextSpeed, speed);
        preferences.SetString(PlayerSettings.Key_TextSize, size);
        // The values must be saved before the second scene opens, because it reads them from the
        // folder.
        preferences.Save();

        var settings = PlayerSettings.Of(MenuScene.Open(dataDirectory: data).Startup.Host.Runtime);

        Assert.Equal((1f, TextSpeedEnum.Normal, TextSizeEnum.Medium), (settings.MusicVolume, settings.TextSpeed, settings.TextSize));
    }

    [Fact]
    public void Over_a_running_act_the_menu_opens_the_settings_and_back_returns_to_the_root()
    {
        var startup = StartupScene.Open(data, new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var main = Main.Instance!;
        // The act must be loaded before the menu opens, or this would test the ordinary start menu
        // without its resume button.
        Assert.True(MenuGameState.IsActLoaded);
        main.MainMenuManager.Open(0);
        startup.Host.RunFrames(30);
        var menu = (GuiPanel_MainMenu)main.MainMenuManager.Panel_MainMenu!;
        var root = menu.GetPage<GuiPanel_MainMenu_Root>()!;
        Assert.True(MenuScene.Shown(root.Btn_GameResume) && MenuScene.Shown(root.Btn_Settings));

        root.Btn_Settings!.Press();
        startup.Host.RunFrames(30);
        var page = menu.GetPage<GuiPanel_MainMenu_Settings>()!;
        Assert.Equal(GuiPanel.StatusEnum.Active, page.CurStatus);
        page.Rows.Single(r => r.Setting == GuiSettingRow.SettingEnum.TextSize).Btn_More!.Press();
        // No frame is run between the press and this check, so the setting has to change within
        // the press itself.
        Assert.Equal(TextSizeEnum.Large, PlayerSettings.Of(startup.Host.Runtime).TextSize);

        page.Btn_Back!.Press();
        startup.Host.RunFrames(30);
        Assert.Equal(GuiPanel.StatusEnum.Active, root.CurStatus);
        Assert.Equal(GuiPanel.StatusEnum.Deactivated, page.CurStatus);
        Assert.Empty(startup.Logs.Errors);
    }

    [Fact]
    public void Every_button_press_sounds_through_the_menus_pause_on_the_effects_channel()
    {
        var menu = MenuScene.Open(dataDirectory: data);
        var gui = GuiManagement.Current!;
        var sound = gui.Owner.Find("ButtonPressSound")!.GetComponent<SoundSource>()!;
        // The pause is checked first, as it is what makes the next step count: the press sound
        // must play although the game's sounds are held.
        Assert.True(AudioSystem.Of(menu.Startup.Host.Runtime).Paused, "the open menu pauses the game's sounds");

        var page = OpenSettings(menu);
        // Only two frames are run, so that the short sound has not ended when it is checked.
        menu.Press(page.Rows[0].Btn_Less, frames: 2);
        Assert.True(sound.IsPlaying);
        menu.Press(page.Btn_Back);

        // The three presses are the settings button inside OpenSettings, the less button and the
        // back button.
        Assert.Equal(3, gui.PressSoundsPlayed);
        Assert.Equal(SoundChannel.Effects, sound.Channel);
    }

    internal static GuiPanel_MainMenu_Settings OpenSettings(MenuScene menu)
    {
        menu.Press(menu.Root.Btn_Settings, frames: 30);
        var page = menu.Menu.GetPage<GuiPanel_MainMenu_Settings>()!;
        Assert.Equal(GuiPanel.StatusEnum.Active, page.CurStatus);
        // One row for each of the eight settings that the first test steps through; a new row
        // needs this number changed.
        Assert.Equal(8, page.Rows.Count);
        return page;
    }

    private static void Step(MenuScene menu, GuiPanel_MainMenu_Settings page, GuiSettingRow.SettingEnum setting, bool less, int times)
    {
        // Single throws if a setting has no row or more than one, so a faulty page fails here and
        // not with a wrong value later.
        var row = page.Rows.Single(r => r.Setting == setting);
        for (var i = 0; i < times; i++)
        {
            menu.Press(less ? row.Btn_Less : row.Btn_More, frames: 1);
        }
    }

    private static string Value(GuiPanel_MainMenu_Settings page, GuiSettingRow.SettingEnum setting) => page.Rows.Single(r => r.Setting == setting).Label_Value!.Text;
}
