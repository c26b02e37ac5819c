namespace Sipario.Engine.Audio;

/// <summary>
/// Reads a clip's samples from a play position onwards, wrapping at the end when looping. Backends
/// that feed a device buffer by buffer use it to follow <see cref="IAudioVoice.Start"/>,
/// <see cref="IAudioVoice.Seek"/> and <see cref="IAudioVoice.SetLoop"/>.
/// </summary>
public sealed class SoundClipReader
{
    public SoundClipReader(SoundClip clip) => Clip = clip;

    public SoundClip Clip { get; }

    /// <summary>The next sample frame to read.</summary>
    public int Frame { get; private set; }

    public bool Loop { get; set; }

    /// <summary>True once a non-looping read has reached the clip's end.</summary>
    public bool AtEnd => !Loop && Frame >= Clip.FrameCount;

    /// <summary>Moves to a position in seconds; looping positions wrap, others stop at the end.</summary>
    public void Seek(double seconds)
    {
        var frames = Clip.FrameCount;
        if (frames == 0 || !double.IsFinite(seconds) || seconds <= 0)
        {
            Frame = 0;
            return;
        }

        var frame = (long)(seconds * Clip.SampleRate);
        Frame = Loop ? (int)(frame % frames) : (int)Math.Min(frame, frames);
    }

    /// <summary>Fills <paramref name="destination"/> with whole interleaved frames; returns the samples written (fewer only at a non-looping end).</summary>
    public int Read(Span<short> destination)
    {
        var channels = Clip.Channels;
        var wanted = destination.Length / channels * channels;
        var source = Clip.Samples;
        var written = 0;
        while (written < wanted && Clip.FrameCount > 0)
        {
            if (Frame >= Clip.FrameCount)
            {
                if (!Loop)
                {
                    break;
                }

                Frame = 0;
            }

            var count = Math.Min(wanted - written, (Clip.FrameCount - Frame) * channels);
            source.Slice(Frame * channels, count).CopyTo(destination[written..]);
            written += count;
            Frame += count / channels;
        }

        return written;
    }
}
