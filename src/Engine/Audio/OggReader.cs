using NVorbis;

namespace Sipario.Engine.Audio;

/// <summary>
/// Reads Ogg Vorbis files. The header is checked at once, so a broken file is refused on the spot;
/// the sound itself is decoded on a worker thread, ahead of play, so long music never holds up a frame.
/// </summary>
public static class OggReader
{
    /// <summary>Longest sound accepted, so a damaged header cannot ask for a huge buffer.</summary>
    public const int MaxSeconds = 20 * 60;

    private const int ChunkFrames = 4096;

    /// <summary>Starts decoding a whole file; throws <see cref="InvalidDataException"/> with the reason when it cannot.</summary>
    public static SoundClip Read(string name, byte[] file)
    {
        int channels, rate;
        long frames;
        try
        {
            using var probe = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            channels = probe.Channels;
            rate = probe.SampleRate;
            frames = probe.TotalSamples;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable Ogg Vorbis file ({ex.Message})");
        }

        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        }

        if (rate is <= 0 or > 384000)
        {
            throw new InvalidDataException($"a sample rate of {rate} Hz");
        }

        if (frames <= 0 || frames > (long)MaxSeconds * rate)
        {
            throw new InvalidDataException(frames <= 0 ? "no sound data" : $"longer than {MaxSeconds / 60} minutes");
        }

        return new SoundClip(name, rate, channels, (int)frames, (clip, samples) => Decode(file, clip, samples));
    }

    private static void Decode(byte[] file, SoundClip clip, short[] samples)
    {
        using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        var buffer = new float[ChunkFrames * clip.Channels];
        var written = 0;
        while (written < samples.Length)
        {
            var read = reader.ReadSamples(buffer, 0, Math.Min(buffer.Length, samples.Length - written));
            if (read <= 0)
            {
                break;
            }

            for (var i = 0; i < read; i++)
            {
                var value = buffer[i];
                samples[written + i] = float.IsFinite(value) ? (short)Math.Clamp(MathF.Round(value * 32767f), -32768f, 32767f) : (short)0;
            }

            written += read;
            clip.MarkDecoded(written / clip.Channels);
        }
    }
}
