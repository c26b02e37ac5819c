using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Audio;

/// <summary>
/// Plays one clip on its own voice: play, stop, seek, loop, volume, pitch, and positional sound
/// heard from the listener. The source keeps its own clock in real seconds × pitch, advanced once
/// per frame after the cameras; the time scale does not slow it, the global pause
/// (<see cref="AudioSystem.Paused"/>) freezes it. A source stops when it is switched off.
/// </summary>
public sealed class SoundSource : Component
{
    public const float MinPitch = 0.5f;
    public const float MaxPitch = 2f;

    private SoundClip? clip;
    private bool loop;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private double position;
    private long startedFrame = -1;
    private long advancedFrame = -1;
    private SafeVoice? voice;
    private bool voiceStarted;
    private bool warned;
    private (float Gain, float Pan, float Pitch) sentOutput = (-1f, 0f, 0f);

    /// <summary>The sound to play. Changing it stops the source.</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Stop();
            voice?.Dispose();
            voice = null;
            clip = value;
        }
    }

    /// <summary>The channel whose volume (<see cref="AudioSystem.ChannelVolume"/>) this source's output is scaled by.</summary>
    public SoundChannel Channel { get; set; }

    /// <summary>Plays on through <see cref="AudioSystem.Paused"/>: the music of a menu that pauses everything else.</summary>
    public bool IgnoresGlobalPause { get; set; }

    /// <summary>Starts over at the clip's end instead of stopping; may change while playing.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voiceStarted)
            {
                voice?.SetLoop(value);
            }
        }
    }

    /// <summary>0..1; values outside are clamped, a value that is not a number is ignored.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playing speed, <see cref="MinPitch"/>..<see cref="MaxPitch"/> (1 is as recorded); it also speeds the clock.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : pitch;
    }

    /// <summary>Plays when the component starts (its first frame while switched on).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>0 = heard the same everywhere (2D) … 1 = fully positional; clamped to 0..1.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : spatialBlend;
    }

    public SoundRolloff Rolloff { get; set; } = SoundRolloff.Logarithmic;

    /// <summary>Up to this distance from the listener a positional sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Where the linear rolloff reaches silence and the logarithmic one stops falling.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Degrees 0..360: how much a positional sound spreads over both sides (360 = no pan).</summary>
    public float Spread { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping clip, also while paused globally.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>
    /// The play position in seconds. It wraps on loop; 0 after <see cref="Stop"/> or the end. Setting it
    /// seeks (looping positions wrap, others stop at the end); set while stopped, the next play starts there.
    /// </summary>
    public float PlayPosition
    {
        get => (float)position;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            position = Wrap(Math.Max(0d, value));
            if (voiceStarted)
            {
                voice?.Seek(position);
            }
        }
    }

    /// <summary>
    /// The play position as of the current frame, in seconds: <see cref="PlayPosition"/> is counted on at the
    /// end of each frame, so during a frame it lags by that frame's real time; this adds it. Code that keeps
    /// time with the sound (a rhythm game) reads this, so the same moment of the sound gives the same
    /// value whatever the frame rate. It does not wrap a looping clip within the frame.
    /// </summary>
    public double ClockNow
    {
        get
        {
            var frame = Runtime.Time.FrameCount;
            if (!IsPlaying || frame == startedFrame || frame == advancedFrame || AudioSystem.Of(Runtime).Paused)
            {
                return position;
            }

            return position + (Runtime.Time.UnscaledDelta * (double)pitch);
        }
    }

    /// <summary>Gain last sent to the voice: volume × the system volume × distance, by the spatial blend.</summary>
    public float OutputGain { get; private set; }

    /// <summary>Pan last sent to the voice, −1 (left) .. 1 (right).</summary>
    public float OutputPan { get; private set; }

    /// <summary>Plays from the start (or from where <see cref="PlayPosition"/> was set while stopped); playing again restarts.</summary>
    public void Play()
    {
        if (clip is null)
        {
            WarnOnce("has no clip to play");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            WarnOnce("cannot play while it is switched off");
            return;
        }

        var system = AudioSystem.Of(Runtime);
        if (IsPlaying)
        {
            position = 0d;
        }

        IsPlaying = true;
        startedFrame = Runtime.Time.FrameCount;
        voice ??= system.CreateVoice(clip);
        voiceStarted = false;
        StartVoiceUnlessPaused(system);
        system.RefreshOutput(this);
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        var wasStarted = voiceStarted;
        IsPlaying = false;
        voiceStarted = false;
        position = 0d;
        if (wasStarted)
        {
            voice?.Stop();
        }
    }

    protected internal override void OnEnabled() => AudioSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled()
    {
        Stop();
        AudioSystem.Of(Runtime).Unregister(this);
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDestroyed()
    {
        voice?.Dispose();
        voice = null;
    }

    /// <summary>Advances the clock by a frame's real seconds; ends or wraps at the clip's end.</summary>
    internal void Advance(double seconds, long frame)
    {
        if (!IsPlaying || clip is null || frame == startedFrame)
        {
            // A source started this frame begins counting next frame, so it starts at 0.
            return;
        }

        advancedFrame = frame;
        position += Math.Max(0d, seconds) * pitch;
        var length = (double)clip.Length;
        if (position < length)
        {
            return;
        }

        if (loop && length > 0d)
        {
            position %= length;
        }
        else
        {
            Stop();
        }
    }

    internal void OnGlobalPause(bool paused, AudioSystem system)
    {
        if (!IsPlaying || voice is null || IgnoresGlobalPause)
        {
            return;
        }

        if (paused && voiceStarted)
        {
            voice.Pause();
        }
        else if (!paused)
        {
            if (voiceStarted)
            {
                voice.Resume();
            }
            else
            {
                StartVoiceUnlessPaused(system);
            }
        }
    }

    /// <summary>Gives the source a voice of a new backend, carrying on where it was.</summary>
    internal void MoveToBackend(AudioSystem system)
    {
        voice?.Dispose();
        voice = null;
        voiceStarted = false;
        sentOutput = (-1f, 0f, 0f);
        if (IsPlaying && clip is not null)
        {
            voice = system.CreateVoice(clip);
            StartVoiceUnlessPaused(system);
        }
    }

    /// <summary>Works out gain and pan from the listener and tells the voice when they changed.</summary>
    internal void RefreshOutput(SoundListener? listener, float systemVolume)
    {
        var gain = volume * systemVolume;
        var pan = 0f;
        if (spatialBlend > 0f && listener is not null)
        {
            var offset = Transform.Position - listener.Transform.Position;
            var local = Vector3.Transform(offset, Quaternion.Inverse(listener.Transform.WorldRotation));
            var attenuation = SpatialMix.Attenuation(Rolloff, offset.Length(), MinDistance, MaxDistance);
            gain *= 1f + ((attenuation - 1f) * spatialBlend);
            pan = SpatialMix.Pan(local, MinDistance, Spread) * spatialBlend;
        }

        OutputGain = gain;
        OutputPan = pan;
        var output = (gain, pan, pitch);
        if (voice is not null && voiceStarted && output != sentOutput)
        {
            sentOutput = output;
            voice.SetOutput(gain, pan, pitch);
        }
    }

    private void StartVoiceUnlessPaused(AudioSystem system)
    {
        if ((system.Paused && !IgnoresGlobalPause) || voice is null)
        {
            return;
        }

        voice.Start(position, loop);
        voiceStarted = true;
        sentOutput = (-1f, 0f, 0f);
    }

    private double Wrap(double seconds)
    {
        var length = clip?.Length ?? 0f;
        if (length <= 0f)
        {
            return 0d;
        }

        return loop ? seconds % length : Math.Min(seconds, length);
    }

    private void WarnOnce(string problem)
    {
        if (warned)
        {
            return;
        }

        warned = true;
        Runtime.Log.Warning($"SoundSource on '{Owner.Path}' {problem}.");
    }
}
