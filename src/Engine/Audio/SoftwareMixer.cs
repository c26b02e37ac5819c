using System.Runtime.InteropServices;

namespace Sipario.Engine.Audio;

/// <summary>
/// A backend that mixes every voice into one stereo 16-bit stream, so a host needs only one
/// streaming output: it calls <see cref="Mix(Span{short})"/> whenever the device wants more sound.
/// Voices are resampled to the output rate (linear interpolation) with their pitch, gain and pan
/// (a balance: the far side fades out, the near side stays full). Safe to mix on another thread.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private float[] accumulator = Array.Empty<float>();

    public SoftwareMixer(int outputRate = 44100)
    {
        OutputRate = outputRate > 0 ? outputRate : throw new ArgumentOutOfRangeException(nameof(outputRate));
    }

    public string Name => "mixer";

    /// <summary>Output frames per second; the output is always two channels.</summary>
    public int OutputRate { get; }

    /// <summary>Voices that would make sound now (started, not paused, not finished).</summary>
    public int AudibleVoiceCount
    {
        get
        {
            lock (gate)
            {
                return voices.Count(v => v.Playing && !v.Paused);
            }
        }
    }

    public IAudioVoice CreateVoice(SoundClip clip)
    {
        var voice = new Voice(this, clip);
        lock (gate)
        {
            voices.Add(voice);
        }

        return voice;
    }

    /// <summary>Fills <paramref name="output"/> with interleaved left/right samples; silence where nothing plays.</summary>
    public void Mix(Span<short> output)
    {
        var frames = output.Length / 2;
        lock (gate)
        {
            if (accumulator.Length < frames * 2)
            {
                accumulator = new float[frames * 2];
            }

            var mix = accumulator.AsSpan(0, frames * 2);
            mix.Clear();
            foreach (var voice in voices)
            {
                voice.MixInto(mix, OutputRate);
            }

            for (var i = 0; i < mix.Length; i++)
            {
                output[i] = (short)Math.Clamp(MathF.Round(SoftClip(mix[i])), short.MinValue, short.MaxValue);
            }
        }

        output[(frames * 2)..].Clear();
    }

    /// <summary>Samples up to this size pass unchanged; louder sums bend smoothly towards <see cref="Ceiling"/>.</summary>
    public const float Knee = 0.8f * 32768f;

    /// <summary>The loudest sample the mix ever gives: a little under full scale, so sums never square off.</summary>
    public const float Ceiling = 0.97f * 32768f;

    /// <summary>
    /// The sum of the voices kept under the ceiling without a hard edge: linear up to the knee,
    /// then a hyperbolic-tangent bend, the same on both sides of zero.
    /// </summary>
    public static float SoftClip(float sample)
    {
        var size = MathF.Abs(sample);
        if (size <= Knee || !float.IsFinite(sample))
        {
            return float.IsFinite(sample) ? sample : 0f;
        }

        const float room = Ceiling - Knee;
        return MathF.CopySign(Knee + (room * MathF.Tanh((size - Knee) / room)), sample);
    }

    /// <summary>The same as <see cref="Mix(Span{short})"/> into little-endian bytes, as device buffers take them.</summary>
    public void Mix(byte[] buffer)
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("the mixer writes little-endian samples");
        }

        Mix(MemoryMarshal.Cast<byte, short>(buffer.AsSpan(0, buffer.Length / 2 * 2)));
    }

    public void Dispose()
    {
        lock (gate)
        {
            voices.Clear();
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly SoftwareMixer owner;
        private readonly SoundClip clip;
        private double frame;
        private bool loop;
        private float gain = 1f;
        private float pan;
        private float pitch = 1f;

        public Voice(SoftwareMixer owner, SoundClip clip)
        {
            this.owner = owner;
            this.clip = clip;
        }

        public bool Playing { get; private set; }

        public bool Paused { get; private set; }

        public void Start(double seconds, bool loop)
        {
            lock (owner.gate)
            {
                this.loop = loop;
                frame = FrameAt(seconds);
                Playing = true;
                Paused = false;
            }
        }

        public void Stop()
        {
            lock (owner.gate)
            {
                Playing = false;
            }
        }

        public void Pause()
        {
            lock (owner.gate)
            {
                Paused = true;
            }
        }

        public void Resume()
        {
            lock (owner.gate)
            {
                Paused = false;
            }
        }

        public void Seek(double seconds)
        {
            lock (owner.gate)
            {
                frame = FrameAt(seconds);
            }
        }

        public void SetLoop(bool loop)
        {
            lock (owner.gate)
            {
                this.loop = loop;
            }
        }

        public void SetOutput(float gain, float pan, float pitch)
        {
            lock (owner.gate)
            {
                this.gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;
                this.pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
                this.pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, SoundSource.MinPitch, SoundSource.MaxPitch) : 1f;
            }
        }

        public void Dispose()
        {
            lock (owner.gate)
            {
                Playing = false;
                owner.voices.Remove(this);
            }
        }

        /// <summary>Adds this voice's next frames to <paramref name="mix"/> (called under the mixer's lock).</summary>
        public void MixInto(Span<float> mix, int outputRate)
        {
            var count = clip.FrameCount;
            if (!Playing || Paused || count == 0)
            {
                return;
            }

            var samples = clip.Samples;
            var channels = clip.Channels;
            var step = (double)clip.SampleRate / outputRate * pitch;
            var left = gain * Math.Min(1f, 1f - pan);
            var right = gain * Math.Min(1f, 1f + pan);
            for (var i = 0; i < mix.Length; i += 2)
            {
                if (frame >= count)
                {
                    if (!loop)
                    {
                        Playing = false;
                        return;
                    }

                    frame %= count;
                }

                var index = (int)frame;
                var next = index + 1 < count ? index + 1 : (loop ? 0 : index);
                var t = (float)(frame - index);
                var l = Lerp(samples[index * channels], samples[next * channels], t);
                var r = channels == 2 ? Lerp(samples[(index * channels) + 1], samples[(next * channels) + 1], t) : l;
                mix[i] += l * left;
                mix[i + 1] += r * right;
                frame += step;
            }
        }

        private static float Lerp(short a, short b, float t) => a + ((b - a) * t);

        private double FrameAt(double seconds)
        {
            if (!double.IsFinite(seconds) || seconds <= 0 || clip.FrameCount == 0)
            {
                return 0;
            }

            var f = seconds * clip.SampleRate;
            return loop ? f % clip.FrameCount : Math.Min(f, clip.FrameCount);
        }
    }
}
