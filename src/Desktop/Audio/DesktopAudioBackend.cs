using Microsoft.Xna.Framework.Audio;
using Sipario.Engine.Audio;

namespace Sipario.Desktop.Audio;

/// <summary>
/// The sound device as the audio layer sees it: the engine's mixer makes one stereo stream of
/// every voice, and one streaming output of the window library plays it, a short buffer at a time.
/// </summary>
internal sealed class DesktopAudioBackend : IAudioBackend
{
    private const int OutputRate = 44100;

    // Three buffers of a thirtieth of a second queued: short enough to follow the game closely.
    private const int BuffersAhead = 3;

    private readonly SoftwareMixer mixer = new(OutputRate);
    private readonly DynamicSoundEffectInstance output;
    private readonly byte[] buffer = new byte[OutputRate / 30 * 4];

    /// <summary>Opens the sound output; throws when the machine has no sound device.</summary>
    public DesktopAudioBackend()
    {
        output = new DynamicSoundEffectInstance(OutputRate, AudioChannels.Stereo);
        output.BufferNeeded += (_, _) => Submit();
        for (var i = 0; i < BuffersAhead; i++)
        {
            Submit();
        }

        output.Play();
    }

    public string Name => "desktop";

    public IAudioVoice CreateVoice(SoundClip clip) => mixer.CreateVoice(clip);

    public void Dispose()
    {
        output.Stop();
        output.Dispose();
        mixer.Dispose();
    }

    private void Submit()
    {
        mixer.Mix(buffer);
        output.SubmitBuffer(buffer);
    }
}
