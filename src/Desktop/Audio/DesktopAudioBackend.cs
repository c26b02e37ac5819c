using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Sipario.Engine.Audio;

namespace Sipario.Desktop.Audio;

/// <summary>
/// Plays the audio layer's voices through the window library's sound output. Each voice streams
/// its clip in short chunks, so it can start anywhere in the clip and loop back to the start.
/// </summary>
internal sealed class DesktopAudioBackend : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, byte[]> pcm = new();

    public string Name => "desktop";

    /// <summary>Opens the sound output; throws when the machine has no sound device.</summary>
    public DesktopAudioBackend()
    {
        using var probe = new DynamicSoundEffectInstance(22050, AudioChannels.Mono);
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip, pcm.GetValue(clip, c => c.ToPcmBytes()));

    public void Dispose()
    {
    }

    private sealed class Voice : IAudioVoice
    {
        private const float ChunkSeconds = 0.1f;
        private const int ChunksAhead = 3;

        private readonly AudioClip clip;
        private readonly byte[] bytes;
        private readonly int frameBytes;
        private readonly int chunkBytes;
        private readonly DynamicSoundEffectInstance instance;
        private int position;
        private bool loop;

        public Voice(AudioClip clip, byte[] bytes)
        {
            this.clip = clip;
            this.bytes = bytes;
            frameBytes = clip.Channels * 2;
            chunkBytes = Math.Max(1, (int)(clip.SampleRate * ChunkSeconds)) * frameBytes;
            instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            instance.BufferNeeded += (_, _) => Submit();
        }

        public void Start(double seconds, bool loop)
        {
            instance.Stop();
            this.loop = loop;
            MoveTo(seconds);
            for (var i = 0; i < ChunksAhead; i++)
            {
                Submit();
            }

            instance.Play();
        }

        public void Stop() => instance.Stop();

        public void Pause() => instance.Pause();

        public void Resume() => instance.Resume();

        public void Seek(double seconds)
        {
            if (instance.State == SoundState.Playing)
            {
                Start(seconds, loop);
            }
            else
            {
                MoveTo(seconds);
            }
        }

        public void SetLoop(bool loop) => this.loop = loop;

        public void SetOutput(float gain, float pan, float pitch)
        {
            instance.Volume = Math.Clamp(gain, 0f, 1f);
            instance.Pan = Math.Clamp(pan, -1f, 1f);

            // The device takes pitch in octaves, one up or down at most.
            instance.Pitch = Math.Clamp(MathF.Log2(MathF.Max(pitch, 0.001f)), -1f, 1f);
        }

        public void Dispose() => instance.Dispose();

        private void MoveTo(double seconds)
        {
            var frame = (long)(Math.Max(0, seconds) * clip.SampleRate);
            position = (int)Math.Min(frame * frameBytes, bytes.Length);
        }

        private void Submit()
        {
            if (position >= bytes.Length)
            {
                if (!loop || bytes.Length == 0)
                {
                    return;
                }

                position = 0;
            }

            var count = Math.Min(chunkBytes, bytes.Length - position);
            instance.SubmitBuffer(bytes, position, count);
            position += count;
        }
    }
}
