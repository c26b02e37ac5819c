using Sipario.Engine.Cameras;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Audio;

/// <summary>
/// The audio layer of one runtime: the live sources, the listener, the global pause and volume,
/// and the backend that makes the sound (silent until the host gives it a device). After the late
/// frame, once the cameras have moved, every playing source advances its clock by the frame's real
/// seconds and sends its gain and pan to its voice.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;
    private readonly List<SoundSource> sources = new();
    private readonly List<SoundListener> listeners = new();
    private IAudioBackend backend = new NullAudioBackend();
    private bool paused;
    private float volume = 1f;
    private readonly float[] channelVolumes = { 1f, 1f };
    private bool failing;

    private AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;

        // The camera pass hooks in first, so the listener hears from where the cameras were put this frame.
        CameraSystem.Of(runtime);
        runtime.Phases.OnAfterLateFrame(Update);
    }

    public static AudioSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new AudioSystem(r));

    public IAudioBackend Backend => backend;

    /// <summary>Live (switched on) sources in the order they were switched on.</summary>
    public IReadOnlyList<SoundSource> Sources => sources;

    /// <summary>The listener being heard: the first live one, or none (positional sounds then play as 2D).</summary>
    public SoundListener? Listener
    {
        get
        {
            foreach (var listener in listeners)
            {
                if (listener.IsLive())
                {
                    return listener;
                }
            }

            return null;
        }
    }

    /// <summary>Freezes every source where it is (they still count as playing); clearing it resumes them.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value)
            {
                return;
            }

            paused = value;
            foreach (var source in sources.ToArray())
            {
                source.OnGlobalPause(value, this);
            }
        }
    }

    /// <summary>Volume of everything, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Volume of one channel, 0..1, on top of <see cref="Volume"/>.</summary>
    public float ChannelVolume(SoundChannel channel) => channelVolumes[ChannelIndex(channel)];

    /// <summary>Sets a channel's volume (clamped to 0..1, a value that is not a number is ignored); playing sources follow within the frame.</summary>
    public void SetChannelVolume(SoundChannel channel, float value)
    {
        if (float.IsFinite(value))
        {
            channelVolumes[ChannelIndex(channel)] = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Plays through <paramref name="newBackend"/> from now on; playing sources carry on where they are.</summary>
    public void UseBackend(IAudioBackend newBackend)
    {
        var old = backend;
        backend = newBackend;
        failing = false;
        foreach (var source in sources.ToArray())
        {
            source.MoveToBackend(this);
        }

        if (!ReferenceEquals(old, newBackend))
        {
            DisposeQuietly(old);
        }
    }

    /// <summary>
    /// Opens a backend; when that fails (no sound device) writes one line and stays silent, with every
    /// clock running as before. Returns whether the new backend is in use.
    /// </summary>
    public bool TryUseBackend(Func<IAudioBackend> open)
    {
        try
        {
            UseBackend(open());
            return true;
        }
        catch (Exception ex)
        {
            runtime.Log.Warning($"No sound device ({ex.Message}); the game runs silently.");
            return false;
        }
    }

    internal SafeVoice CreateVoice(SoundClip clip)
    {
        IAudioVoice inner;
        try
        {
            inner = backend.CreateVoice(clip);
        }
        catch (Exception ex)
        {
            OnBackendFailed(ex);
            inner = backend.CreateVoice(clip);
        }

        return new SafeVoice(inner, this);
    }

    internal void RefreshOutput(SoundSource source) => source.RefreshOutput(Listener, volume * ChannelVolume(source.Channel));

    /// <summary>A backend call threw: say so once and carry on silently.</summary>
    internal void OnBackendFailed(Exception ex)
    {
        if (failing || backend is NullAudioBackend)
        {
            return;
        }

        failing = true;
        runtime.Log.Error($"The sound device failed ({ex.Message}); the game goes on silently.");
        UseBackend(new NullAudioBackend());
    }

    internal void Register(SoundSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(SoundSource source) => sources.Remove(source);

    internal void Register(SoundListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    internal void Unregister(SoundListener listener) => listeners.Remove(listener);

    private void Update()
    {
        SoundClipStore.Of(runtime).ReportFinishedDecodes();
        var seconds = (double)runtime.Time.UnscaledDelta;
        var frame = runtime.Time.FrameCount;
        var listener = Listener;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!paused || source.IgnoresGlobalPause)
            {
                source.Advance(seconds, frame);
            }

            source.RefreshOutput(listener, volume * channelVolumes[ChannelIndex(source.Channel)]);
        }
    }

    private static int ChannelIndex(SoundChannel channel) => channel == SoundChannel.Music ? 1 : 0;

    private void DisposeQuietly(IAudioBackend old)
    {
        try
        {
            old.Dispose();
        }
        catch (Exception ex)
        {
            runtime.Log.Warning($"Closing the {old.Name} sound backend failed: {ex.Message}");
        }
    }
}
