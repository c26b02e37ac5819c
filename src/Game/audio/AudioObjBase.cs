using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// One playable sound: owns an audio source, keeps a volume and a separate master volume (the
/// source plays at their product), notices when its clip has ended and gives itself back to its
/// manager when it stops. Fades go through the <see cref="AudioFader"/> on the same object.
/// </summary>
public abstract class AudioObjBase : Component, IAnchorVolumeTarget
{
    protected AudioManagement.ManagementBase? linkedManager;
    protected SoundSource? source;
    protected float clipLenght;
    protected AudioFader? audioFader;
    protected double playStartTime;
    protected float curNormalizedTime;
    protected float curNormalizedLoopedTime;
    protected int nloop;
    protected bool delayedDisposing;
    protected bool initialized;

    private float _masterVolume = 1f;
    private float _volume = 1f;
    private float _duck = 1f;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? value : _volume;
            if (source is not null)
            {
                source.Volume = _masterVolume * _volume * _duck;
            }
        }
    }

    /// <summary>The configuration the object was made from; none for objects placed in a scene.</summary>
    public AudioConfigurationData.AudioBaseConfiguration? Configuration { get; private set; }

    /// <summary>How far the mix turns this sound down under others (1 = not at all); music ducks under effects.</summary>
    public float Duck
    {
        get => _duck;
        set
        {
            _duck = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _duck;
            Volume = _volume;
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? value : _masterVolume;
            Volume = _volume;
        }
    }

    /// <summary>Sends the current volume and master volume to what is playing now.</summary>
    public void ApplyVolume() => Volume = _volume;

    public SoundSource? Source => source;

    public AudioFader? Fader => audioFader;

    public AudioManagement.ManagementBase? LinkedManager => linkedManager;

    /// <summary>Play position over clip length, plus the loops completed.</summary>
    public float CurNormalizedLoopedTime => curNormalizedLoopedTime;

    /// <summary>Counts the plays started on this object, so a handle to one play never stops a later one.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Set once the object has been destroyed; such an object is never used again.</summary>
    public bool IsGone { get; private set; }

    /// <summary>Makes a new idle object for a configuration, under the manager's storage.</summary>
    public static T Create<T>(AudioManagement.ManagementBase manager, AudioConfigurationData.AudioBaseConfiguration conf)
        where T : AudioObjBase, new()
    {
        var parent = manager.StorageContainer!;
        var obj = parent.Owner.CreateChild(conf.Name);
        var audioSource = obj.AddComponent<SoundSource>();
        audioSource.Clip = conf.Clip;
        audioSource.Channel = typeof(AudioObjMusic).IsAssignableFrom(typeof(T)) ? SoundChannel.Music : SoundChannel.Effects;
        if (conf is AudioConfigurationData.CSoundEffects effect && typeof(AudioObjSoundEffect).IsAssignableFrom(typeof(T)))
        {
            audioSource.SpatialBlend = effect.SpatialBlend;
            audioSource.Rolloff = effect.VolumeRolloff;
            audioSource.MinDistance = effect.Min3Ddistance;
            audioSource.MaxDistance = effect.Max3Ddistance;
            audioSource.Spread = effect.Spread3D;
        }

        var audioObj = obj.AddComponent<T>();
        audioObj.Configuration = conf;
        obj.AddComponent<AudioFader>();
        audioObj.Init(manager, audioSource);
        return audioObj;
    }

    /// <summary>Scene-placed objects: the sound-effect manager and the object's own source.</summary>
    public virtual void Init()
    {
        if (initialized)
        {
            return;
        }

        var audio = AudioManagement.Find(Runtime);
        Init(audio?.GetSoundFxManager(), GetComponent<SoundSource>());
    }

    public virtual void Init(AudioManagement.ManagementBase? manager, SoundSource? audioSource)
    {
        linkedManager = manager;
        source = audioSource;
        if (source is not null)
        {
            source.PlayOnStart = false;
            clipLenght = source.Clip?.Length ?? 0f;
        }

        audioFader = GetComponent<AudioFader>();
        audioFader?.Init();
        initialized = true;
    }

    public virtual bool IsPlaying() => source is not null && source.IsPlaying;

    /// <summary>Plays from <paramref name="startTime"/>; a null <paramref name="loop"/> keeps the source's setting; a volume of −1 or less keeps the volume.</summary>
    public virtual void Play(float startTime = 0f, bool? loop = null, float volume = 1f) => play(startTime, loop, volume);

    public virtual void FadeIn(float startVolume, float duration) => audioFader?.FadeIn(startVolume, duration);

    public virtual void FadeIn(float duration) => audioFader?.FadeIn(duration);

    public virtual void FadeOut(float duration, bool stopAfterFade = true) => audioFader?.FadeOut(duration, stopAfterFade);

    public virtual void Fade(float destVolume, float duration) => audioFader?.Fade(destVolume, duration);

    public virtual void Fade(float startVolume, float destVolume, float duration) => audioFader?.Fade(startVolume, destVolume, duration);

    /// <summary>Stops the sound; the object goes back to its manager now, or on its next frame when delayed.</summary>
    public virtual void Stop(bool delayedDispose = false)
    {
        delayedDisposing = true;
        source?.Stop();
        if (!delayedDispose)
        {
            delayedDisposing = false;
            linkedManager?.Dispose(this);
        }
    }

    protected void play(float startTime = 0f, bool? loop = null, float volume = 1f)
    {
        Owner.SetActive(true);
        delayedDisposing = false;
        if (source is null)
        {
            return;
        }

        if (loop is { } looping)
        {
            source.Loop = looping;
        }

        if (source.IsPlaying)
        {
            return;
        }

        PlayCount++;
        playStartTime = Runtime.Time.Now;
        curNormalizedTime = 0f;
        nloop = 0;

        // "Keep the volume" keeps this object's own volume: the source's output already carries
        // the master volume, and taking it would apply the master volume twice.
        Volume = volume <= -1f ? _volume : volume;
        source.Play();
        if (startTime > 0f)
        {
            source.PlayPosition = startTime;
        }
    }

    protected override void OnFrame()
    {
        if (delayedDisposing)
        {
            delayedDisposing = false;
            linkedManager?.Dispose(this);
            return;
        }

        if (!(clipLenght > 0f) || source is null)
        {
            return;
        }

        var t = source.PlayPosition;
        if (t >= 0f && t / clipLenght < curNormalizedTime)
        {
            nloop++;
        }

        curNormalizedTime = t / clipLenght;
        curNormalizedLoopedTime = curNormalizedTime + nloop;
        if (source.Loop)
        {
            return;
        }

        if ((Runtime.Time.Now > playStartTime && curNormalizedTime >= 1f) || !source.IsPlaying)
        {
            Stop(delayedDispose: true);
        }
    }

    protected override void OnDestroyed()
    {
        IsGone = true;
        Stop(delayedDispose: false);
    }
}

/// <summary>The one audio object of a music track.</summary>
public sealed class AudioObjMusic : AudioObjBase
{
}
