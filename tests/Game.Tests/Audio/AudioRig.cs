/*
 * Builds the world that the audio tests share: a started game with an AudioManagement over two
 * tracks and two effects, all silent. The constructor prepares the data, attaches the manager and
 * initialises it, after which tests play sounds through Audio, inspect Pool and let time pass with
 * RunSeconds.
 */
using Sipario.Engine.Audio;
using Sipario.Game;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.World;

namespace Sipario.Game.Tests.Audio;

/// <summary>A started game world with the real audio manager over a small database of silent clips.</summary>
public sealed class AudioRig
{
    /// <summary>
    /// Sets how many ticks are prepared in the pool, so a test can choose when it runs out.
    /// </summary>
    public AudioRig(int tickInstances = 2)
    {
        World = LoadManagementTests.Started();
        var data = new AudioConfigurationData
        {
            Musics =
            {
                new AudioConfigurationData.CMusic { Name = "Theme", Clip = SoundClip.Silence("theme", 10f) },
                new AudioConfigurationData.CMusic { Name = "Night", Clip = SoundClip.Silence("night", 10f) },
            },
            SoundEffects =
            {
                new AudioConfigurationData.CSoundEffects { Name = "Tick", Clip = SoundClip.Silence("tick", 0.5f), NumberOfInstances = tickInstances },
                new AudioConfigurationData.CSoundEffects { Name = "Hum", Clip = SoundClip.Silence("hum", 0.5f), NumberOfInstances = 1 },
            },
        };
        var obj = World.Root.CreateChild("Audio");
        obj.CreateChild("Listener").AddComponent<AudioListenerManagement>();
        Audio = obj.AddComponent<AudioManagement>();
        // The database has to be assigned before Init, as the pools are filled from its instance
        // counts.
        Audio.AudioCommonDatabase = new AudioDatabase { ConfigurationsData = data };
        World.Main.AudioManager = Audio;
        Audio.Init();
    }

    public GameWorld World { get; }

    public AudioManagement Audio { get; }

    /// <summary>
    /// Usable only after Init has run, which the constructor takes care of.
    /// </summary>
    public AudioManagement.SoundFxManagement.PoolManagement Pool => Audio.GetSoundFxManager().PoolManager!;

    public AudioSystem System => AudioSystem.Of(World.Runtime);

    /// <summary>
    /// Time passes in whole frames, rounded to the nearest: with a frame of 1/60 second, 1.9
    /// seconds are 114 frames. Durations much shorter than a frame may run none.
    /// </summary>
    public void RunSeconds(float seconds) => World.Host.RunFrames((int)MathF.Round(seconds / World.Host.FrameDelta));
}
