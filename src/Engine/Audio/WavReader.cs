/*
 * Converts between WAVE bytes in memory and 16-bit interleaved samples. Read walks the chunks
 * after the 12-byte file header, remembers the fields of the format chunk, and hands the first
 * data chunk to Decode, so the format must come before the data. Decode checks those fields, then
 * brings each sample to 16 bits whatever its stored width. Write goes the other way with a fixed
 * 44-byte header, whose layout Read accepts. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Sipario.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float, mono or stereo
/// (also in the extensible header form). Anything else is refused with a plain reason.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> with the reason when it cannot.</summary>
    public static SoundClip Read(string name, ReadOnlySpan<byte> file)
    {
        // The length test comes first because the slices after it would throw on a shorter file.
        // The RIFF size at bytes 4 to 7 is not checked.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAVE file");
        }

        ushort format = 0, channels = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var position = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (position + 8 <= file.Length)
        {
            var id = file.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(position + 4, 4));
            var bodyStart = position + 8;
            // A declared size larger than the rest of the file is cut to what is there: a data
            // chunk claiming 1000 bytes with 600 left yields those 600. The cut also keeps the
            // result within an int.
            var available = (int)Math.Min(size, (uint)(file.Length - bodyStart));
            var body = file.Slice(bodyStart, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                {
                    throw new InvalidDataException("the format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible form holds the actual format code in the first two bytes of its
                // sub-format field, at offset 24, hence the 26 bytes needed. In a shorter chunk
                // the code stays 0xFFFE, which Decode refuses.
                if (format == FormatExtensible && body.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("the data comes before the format");
                }

                return Decode(name, body, format, channels, sampleRate, bits);
            }

            // Chunks are padded to an even size.
            position = bodyStart + (int)Math.Min(size + (size & 1), (uint)(file.Length - bodyStart));
        }

        throw new InvalidDataException(haveFormat ? "no sound data" : "no format chunk");
    }

    private static SoundClip Decode(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, int sampleRate, ushort bits)
    {
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        }

        // The rate is read as signed, so a stored value above the int range turns up negative and
        // is refused here too.
        if (sampleRate is <= 0 or > 384000)
        {
            throw new InvalidDataException($"a sample rate of {sampleRate} Hz");
        }

        var isFloat = format == FormatFloat && bits == 32;
        var isPcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm)
        {
            throw new InvalidDataException($"sample format {format} with {bits} bits (use 8/16/24/32-bit PCM or 32-bit float)");
        }

        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames and 4 samples.
        var count = data.Length / frameBytes * channels;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // The 24-bit and 32-bit integer forms keep their top 16 bits, without rounding.
            samples[i] = (isFloat, bits) switch
            {
                (true, _) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (short)((s[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (_, 24) => (short)((s[2] << 8) | s[1]),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }

        return new SoundClip(name, sampleRate, channels, samples);
    }

    /// <summary>
    /// Clamping before the cast keeps loud values from wrapping: 1.5 gives 32767 and -1.5 gives
    /// -32768. NaN and infinities become silence.
    /// </summary>
    private static short FromFloat(float value) => float.IsFinite(value) ? (short)Math.Clamp(MathF.Round(value * 32767f), -32768f, 32767f) : (short)0;

    /// <summary>Writes 16-bit PCM as a WAVE file (used by the sound generator and by tests).</summary>
    public static byte[] Write(int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        var dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 bytes of id and size: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per frame below: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], samples[i]);
        }

        return file;
    }
}
