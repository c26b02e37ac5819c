namespace Sipario.Engine.Audio;

/// <summary>
/// Passes calls to a backend voice; the first failure is handed to the audio system, which
/// switches to silence, so a broken device can never take a frame down.
/// </summary>
internal sealed class SafeVoice : IDisposable
{
    private readonly IAudioVoice inner;
    private readonly AudioSystem system;

    public SafeVoice(IAudioVoice inner, AudioSystem system)
    {
        this.inner = inner;
        this.system = system;
    }

    public void Start(double seconds, bool loop) => Call(static (v, a) => v.Start(a.Seconds, a.Loop), (Seconds: seconds, Loop: loop, Gain: 0f, Pan: 0f, Pitch: 0f));

    public void Stop() => Call(static (v, _) => v.Stop(), default);

    public void Pause() => Call(static (v, _) => v.Pause(), default);

    public void Resume() => Call(static (v, _) => v.Resume(), default);

    public void Seek(double seconds) => Call(static (v, a) => v.Seek(a.Seconds), (seconds, false, 0f, 0f, 0f));

    public void SetLoop(bool loop) => Call(static (v, a) => v.SetLoop(a.Loop), (0d, loop, 0f, 0f, 0f));

    public void SetOutput(float gain, float pan, float pitch) => Call(static (v, a) => v.SetOutput(a.Gain, a.Pan, a.Pitch), (0d, false, gain, pan, pitch));

    public void Dispose() => Call(static (v, _) => v.Dispose(), default);

    private void Call(Action<IAudioVoice, (double Seconds, bool Loop, float Gain, float Pan, float Pitch)> call, (double Seconds, bool Loop, float Gain, float Pan, float Pitch) args)
    {
        try
        {
            call(inner, args);
        }
        catch (Exception ex)
        {
            system.OnBackendFailed(ex);
        }
    }
}
