using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Plays the game's music and sound effects by their names in the audio database. Every music
/// track has one reusable object; every sound effect a pool of ready objects that grows when more
/// play at once than were prepared. All audio pauses while the main menu is open.
/// </summary>
public sealed partial class AudioManagement : Component, IAudioManagement, IEffectSoundPlayer, IAnchorMusicSource
{
    private readonly List<AudioConfigurationData> configurationsData = new();
    private Dictionary<string, AudioConfigurationData.AudioBaseConfiguration> audioAllConfDict = new(StringComparer.Ordinal);
    private MainMenuManagement? subscribedMenu;

    /// <summary>Content path of the audio database read at <see cref="Init"/>.</summary>
    public string DatabaseFile { get; set; } = AudioDatabase.DefaultFile;

    /// <summary>The music the main menu plays while it is open; none when empty.</summary>
    public string MenuMusicName { get; set; } = string.Empty;

    public float MenuMusicVolume { get; set; } = 0.6f;

    /// <summary>The database; read from <see cref="DatabaseFile"/> when not given.</summary>
    public AudioDatabase? AudioCommonDatabase { get; set; }

    public MusicManagement MusicManager { get; set; } = new();

    public SoundFxManagement SoundFxManager { get; set; } = new();

    public AudioListenerManagement? AudioListenerManager { get; set; }

    public IReadOnlyList<AudioConfigurationData> ConfigurationsData => configurationsData;

    /// <summary>The audio management of the running game: the root's, or the first in the loaded scenes.</summary>
    public static AudioManagement? Find(Runtime runtime)
    {
        if (Main.Instance?.AudioManager is AudioManagement own && own.IsLive() && ReferenceEquals(own.Runtime, runtime))
        {
            return own;
        }

        foreach (var scene in runtime.Scenes.Loaded)
        {
            if (scene.GetComponentsInScene<AudioManagement>().FirstOrDefault() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void Init()
    {
        subscribedMenu = Main.Instance?.MainMenuManager;
        subscribedMenu?.AddListener_ChangedStatus(OnMainMenuStatusChanged);

        audioAllConfDict = new Dictionary<string, AudioConfigurationData.AudioBaseConfiguration>(StringComparer.Ordinal);
        SoundFxManager.Init(this);
        MusicManager.Init(this);
        AudioCommonDatabase ??= AudioDatabase.Load(Runtime, DatabaseFile);
        AddConfigurationsData(AudioCommonDatabase.ConfigurationsData);

        AudioListenerManager ??= Owner.GetComponentInChildren<AudioListenerManagement>();
        AudioListenerManager?.Init();
    }

    /// <summary>When an act unloads: every music and sound effect stops.</summary>
    public void DoReset()
    {
        MusicManager.DoReset();
        SoundFxManager.DoReset();
    }

    public void AddConfigurationsData(AudioConfigurationData newData)
    {
        configurationsData.Add(newData);
        foreach (var conf in newData.Musics.Cast<AudioConfigurationData.AudioBaseConfiguration>().Concat(newData.SoundEffects))
        {
            audioAllConfDict.TryAdd(conf.Name, conf);
        }

        MusicManager.AddConfigurationData(newData.Musics);
        SoundFxManager.AddConfigurationData(newData.SoundEffects);
    }

    public AudioObjMusic? GetMusic(string name) => MusicManager.Get(name) as AudioObjMusic;

    IAnchorVolumeTarget? IAnchorMusicSource.GetMusic(string musicName) => GetMusic(musicName);

    public SoundFxManagement GetSoundFxManager() => SoundFxManager;

    public AudioObjBase? PlayMusic(string name, float startTime = 0f, bool loop = true, bool restart = false, float fadeDuration = 0f, float volume = -1f) =>
        MusicManager.Play(name, startTime, loop, restart, fadeDuration, volume);

    public void MusicSetMasterVolume(string audioName, float masterVolume) => MusicManager.SetMasterVolume(audioName, masterVolume);

    public void MusicSetVolume(string audioName, float volume) => MusicManager.SetVolume(audioName, volume);

    public void MusicFadeIn(string audioName, float duration) => MusicManager.FadeIn(audioName, duration);

    public void MusicFadeOut(string audioName, float duration, bool stopAfterFade) => MusicManager.FadeOut(audioName, duration, stopAfterFade);

    /// <summary>Stops one track, or every playing track for an empty name.</summary>
    public void StopMusic(string name, float fadeTime) => MusicManager.Stop(name, fadeTime);

    public AudioObjSoundEffect? PlaySoundFx(string name, bool? loop = null, float volume = 1f) => SoundFxManager.Play(name, loop, 0f, volume);

    public AudioObjSoundEffect? PlaySoundFx(string name, Vector3 pos, bool? loop = null, float volume = 1f) => SoundFxManager.Play(name, pos, loop, volume);

    public AudioObjSoundEffect? PlaySoundFx(string name, Transform? attachTo, bool? loop = null, float volume = 1f) => SoundFxManager.Play(name, attachTo, loop, volume);

    /// <summary>Plays a given object; <paramref name="fadeInTime"/> is accepted and not used.</summary>
    public AudioObjSoundEffect? PlaySoundFx(AudioObjSoundEffect? ao, bool? loop, float fadeInTime, float volume) => SoundFxManager.Play(ao, loop, volume);

    public AudioObjSoundEffect? PlaySoundFx(AudioObjSoundEffect? ao, bool? loop = null, float volume = 1f) => SoundFxManager.Play(ao, loop, volume);

    public AudioObjSoundEffect? PlaySoundFx(AudioObjSoundEffect? ao, Vector3 pos, bool? loop = null, float volume = 1f) => SoundFxManager.Play(ao, pos, loop, volume);

    /// <summary>Stops one effect, or every playing effect when none is given.</summary>
    public void StopSoundFx(AudioObjSoundEffect? ao, float duration) => SoundFxManager.Stop(ao, duration);

    public void StopAllSoundFx(float fadeTime) => SoundFxManager.Stop(null, fadeTime);

    /// <summary>Fades one effect (or every playing one) to silence; it keeps playing until stopped.</summary>
    public void SoundFxFadeOut(AudioObjSoundEffect? ao, float duration) => SoundFxManager.FadeOut(ao, duration);

    public void SoundFxFadeIn(AudioObjSoundEffect? ao, float duration) => SoundFxManager.FadeIn(ao, duration);

    /// <summary>Entity effects: a pooled effect riding on <paramref name="follow"/>, or at <paramref name="position"/>.</summary>
    public IEffectSound? PlaySfx(string sfxName, bool loop, float volume, Transform? follow, Vector3 position)
    {
        var effect = follow.IsLive() ? PlaySoundFx(sfxName, follow, loop, volume) : PlaySoundFx(sfxName, position, loop, volume);
        return effect is null ? null : new PlayHandle(effect);
    }

    public void PlaySfxOnce(string sfxName, float volume, Transform? follow, Vector3 position)
    {
        _ = follow.IsLive() ? PlaySoundFx(sfxName, follow, false, volume) : PlaySoundFx(sfxName, position, false, volume);
    }

    internal AudioConfigurationData.AudioBaseConfiguration? FindConfiguration(string name) => audioAllConfDict.GetValueOrDefault(name);

    protected override void OnFrame()
    {
        SoundFxManager.DoUpdate();
        MusicManager.DoUpdate();
        MusicManager.DuckUnder(SoundFxManager.IsDuckingEffectPlaying(), Runtime.Time.UnscaledDelta);
    }

    protected override void OnDestroyed()
    {
        // The engine's audio carries on after this manager; leave it unpaused.
        if (subscribedMenu is not null)
        {
            AudioSystem.Of(Runtime).Paused = false;
        }
    }

    private void OnMainMenuStatusChanged(object? sender, EventArgs args)
    {
        switch (subscribedMenu?.Status)
        {
            case GuiStatusEnum.Active:
                AudioSystem.Of(Runtime).Paused = true;
                PlayMenuMusic();
                break;
            case GuiStatusEnum.Deactivated:
                AudioSystem.Of(Runtime).Paused = false;
                if (MenuMusicName.Length > 0)
                {
                    StopMusic(MenuMusicName, 0.5f);
                }

                break;
        }
    }

    /// <summary>
    /// The menu's own music plays through the pause the open menu puts on everything else, at once
    /// and without a fade (the menu stops game time, which fades run on).
    /// </summary>
    private void PlayMenuMusic()
    {
        if (MenuMusicName.Length == 0 || GetMusic(MenuMusicName)?.Source is not { } source)
        {
            return;
        }

        // Marked before it starts: a source started during the pause would wait for its end.
        source.IgnoresGlobalPause = true;
        PlayMusic(MenuMusicName, 0f, loop: true, restart: false, fadeDuration: 0f, volume: MenuMusicVolume);
    }
}
