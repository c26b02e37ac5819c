namespace Sipario.Engine.Audio;

/// <summary>
/// A sound as 16-bit samples, interleaved by channel (one or two channels). Clips are shared: any
/// number of sources may play one clip at once, each with its own voice. A clip decoded in the
/// background (compressed music) knows its length at once and fills its samples ahead of play;
/// what is not decoded yet reads as silence.
/// </summary>
public sealed class SoundClip
{
    private readonly short[] samples;
    private int decodedFrames;

    public SoundClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        }

        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
        FrameCount = samples.Length / channels;
        decodedFrames = FrameCount;
        Decoded = Task.CompletedTask;
    }

    /// <summary>A clip of known size whose samples <paramref name="decode"/> writes on a worker thread.</summary>
    internal SoundClip(string name, int sampleRate, int channels, int frameCount, Action<SoundClip, short[]> decode)
        : this(name, sampleRate, channels, new short[(long)frameCount * channels])
    {
        decodedFrames = 0;
        Decoded = Task.Run(() =>
        {
            try
            {
                decode(this, samples);
            }
            catch (Exception ex)
            {
                // A damaged stream plays what was decoded; the rest stays silent and the store reports it.
                DecodeProblem = ex.Message;
            }
        });
    }

    /// <summary>Done when every sample is in place (at once for clips read whole).</summary>
    public Task Decoded { get; }

    /// <summary>Frames decoded so far; the rest still reads as silence.</summary>
    public int DecodedFrames => Volatile.Read(ref decodedFrames);

    /// <summary>Why background decoding stopped early, or null.</summary>
    public string? DecodeProblem { get; private set; }

    /// <summary>The content path the clip came from, or a name given in code.</summary>
    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<short> Samples => samples;

    internal void MarkDecoded(int frames) => Volatile.Write(ref decodedFrames, Math.Min(frames, FrameCount));

    /// <summary>The samples as little-endian bytes, as sound devices take 16-bit PCM (complete once <see cref="Decoded"/> is done).</summary>
    public byte[] ToPcmBytes()
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)samples[i];
            bytes[(2 * i) + 1] = (byte)(samples[i] >> 8);
        }

        return bytes;
    }

    /// <summary>A clip of silence, handy where a sound is needed only for its length.</summary>
    public static SoundClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, sampleRate, 1, new short[Math.Max(0, (int)MathF.Round(seconds * sampleRate))]);

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
