/*
 * Runs the startup scene itself instead of a rig, to check that the shipped content fits the
 * camera and audio code. One test lets the opening act settle, reads its framing, music and
 * listener, then travels from one zone to another while watching the fade and the input block. The
 * other loads the audio database and looks at its entries. Both end by requiring an empty error
 * log, so a problem that is only logged fails them too.
 */
using Sipario.Engine;
using Sipario.Engine.Audio;
using Sipario.Game;
using Sipario.Game.Tests.Core;
using static Sipario.Game.InputConstraints;

namespace Sipario.Game.Tests.Camera;

public class ShippedCameraAndAudioTests
{
    [Fact]
    public void The_test_act_opens_under_its_zone_framing_with_its_music_and_a_travel_fades_with_input_blocked()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        // Five seconds at 60 frames each, enough for the opening fade to end before the alpha and
        // framing are read.
        startup.Host.RunFrames(60 * 5);

        var main = Main.Instance!;
        var camera = Assert.IsType<CameraManagement>(main.CameraManager).GameCamera!;
        var audio = Assert.IsType<AudioManagement>(main.AudioManager);
        var level = main.GameManager.LevelManager.CurLevel!;
        var meadow = level.CurSection!.Zones[0];
        var house = level.CurSection.Zones[1];
        Assert.Same(meadow.ZoneCameraSettings!.Confines, camera.CurCamSettings.Confines);
        Assert.True(meadow.ZoneCameraSettings.Confines!.IsTrigger);
        Assert.Same(meadow.ZoneCameraSettings.Confines, camera.VirtualCamera_Default!.VirtualCamera!.Confiner!.Shape);
        Assert.Equal(10f, camera.VirtualCamera_Default.FramingTransposer!.Distance);
        Assert.False(camera.IsFading());
        Assert.Equal(0f, camera.CameraEffectsManager!.GetAlpha());
        var theme = audio.GetMusic("MeadowTheme")!;
        Assert.True(theme.IsPlaying());

        // Lia is cast in the test act: the listener hears from the main character.
        Assert.Equal(EntityManagement.CurrentRegistry!.CurrentMainCharacter!.Transform.Position, audio.AudioListenerManager!.Transform.Position);

        level.ZoneTravel_Start(null, meadow, house, fadeOutTimeOverride: 1f, fadeInTimeOverride: 1f);
        var blockedWhileFading = new List<bool>();
        // 150 frames are 2.5 s, longer than the two 1 s fades together, so the travel is over when
        // the loop ends.
        for (var i = 0; i < 150; i++)
        {
            startup.Host.RunFrame();
            if (camera.IsFading())
            {
                blockedWhileFading.Add(level.InputConstraintsManager.Applied == All);
            }
        }

        // Two fades of 60 frames give about 120. The lower bound also matters because Assert.All
        // passes on an empty list.
        Assert.InRange(blockedWhileFading.Count, 110, 125);
        Assert.All(blockedWhileFading, Assert.True);
        Assert.Same(house.ZoneCameraSettings!.Confines, camera.CurCamSettings.Confines);
        Assert.Equal(ConstraintTypeEnum.None, level.InputConstraintsManager.Applied);
        Assert.True(theme.IsPlaying());
        // The travel must not start a second copy of the theme.
        Assert.Single(audio.MusicManager.PlayingAudioList);
        Assert.Empty(startup.Logs.Errors);
    }

    [Fact]
    public void The_shipped_audio_database_reads_every_entry()
    {
        var startup = StartupScene.Open();

        var data = AudioDatabase.Load(startup.Host.Runtime).ConfigurationsData;

        Assert.NotEmpty(data.Musics);
        Assert.NotEmpty(data.SoundEffects);
        // The pattern rejects a missing clip as well as one of zero length, and the entry's name
        // becomes the failure message.
        Assert.All(data.Musics.Concat<AudioConfigurationData.AudioBaseConfiguration>(data.SoundEffects), c => Assert.True(c.Clip is { Length: > 0f }, c.Name));
        Assert.Empty(startup.Logs.Errors);
    }
}
