namespace Sipario.Engine.Audio;

/// <summary>
/// What turns the audio layer's voices into sound: a sound device on the desktop, nothing at all
/// in tests and on machines without one. The layer keeps every clock itself and tells the backend
/// what to play; a backend never decides when a sound ends. All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for log lines ("null", "desktop").</summary>
    string Name { get; }

    /// <summary>A voice that will play <paramref name="clip"/>; one per source, reused across plays.</summary>
    IAudioVoice CreateVoice(SoundClip clip);
}

/// <summary>
/// One playing copy of a clip. The layer calls <see cref="Start"/> for each play (also to restart),
/// <see cref="Pause"/>/<see cref="Resume"/> around a global pause, <see cref="Seek"/> when the game
/// moves the play position, and <see cref="SetOutput"/> whenever volume, pan or pitch change.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from <paramref name="seconds"/>, looping at the clip's end when <paramref name="loop"/>.</summary>
    void Start(double seconds, bool loop);

    void Stop();

    void Pause();

    void Resume();

    void Seek(double seconds);

    void SetLoop(bool loop);

    /// <summary>Gain 0..1 (every volume and the distance already applied), pan −1 (left) .. 1 (right), pitch as a speed factor.</summary>
    void SetOutput(float gain, float pan, float pitch);
}

/// <summary>Plays nothing; the audio layer's clocks and state run exactly as with a device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";

    public IAudioVoice CreateVoice(SoundClip clip) => new NullVoice();

    public void Dispose()
    {
    }

    private sealed class NullVoice : IAudioVoice
    {
        public void Start(double seconds, bool loop)
        {
        }

        public void Stop()
        {
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Seek(double seconds)
        {
        }

        public void SetLoop(bool loop)
        {
        }

        public void SetOutput(float gain, float pan, float pitch)
        {
        }

        public void Dispose()
        {
        }
    }
}
