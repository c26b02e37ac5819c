/*
 * Checks how WAVE bytes become SoundClips, how SoundClipReader walks through one and how scenes
 * load clips by path. Valid files come from WavReader.Write; the Wave helper builds the headers
 * that Write is not used for, such as other sample formats and files without data. The scene test
 * goes through the whole loading path and reads the outcome from the world's error log.
 */
using System.Buffers.Binary;
using Sipario.Engine.Audio;

namespace Sipario.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_written_wave_file_reads_back_with_its_length()
    {
        // Eight samples on two channels are four frames, and both ends of the 16-bit range must
        // survive.
        var samples = new short[] { 0, 1000, -1000, 32767, -32768, 5, 6, 7 };

        var clip = WavReader.Read("t.wav", WavReader.Write(8000, 2, samples));

        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(4, clip.FrameCount);
        Assert.Equal(4f / 8000f, clip.Length, 6);
        Assert.Equal(samples, clip.Samples.ToArray());
    }

    /// <summary>
    /// Format 1 is integer and 3 is float. Eight-bit samples are unsigned around 128, so 255
    /// becomes (255 - 128) * 256 = 32512; wider integers keep their top sixteen bits. Float full
    /// scale is 32767, so -1 gives -32767, and a value that is not finite gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 128, 255, 0 }, new short[] { 0, 32512, -32768 })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF }, new short[] { 16384, -1 })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0xC0 }, new short[] { 16384, -16384 })]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBF, 0, 0, 0x80, 0x7F }, new short[] { 16384, -32767, 0 })]
    public void Other_sample_formats_are_turned_into_sixteen_bits(int format, int bits, byte[] data, short[] expected)
    {
        var clip = WavReader.Read("t.wav", Wave(format, channels: 1, bits, data));

        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("RIFX")]
    [InlineData("short")]
    [InlineData("six channels")]
    [InlineData("adpcm")]
    [InlineData("no data")]
    public void Broken_files_are_refused_with_a_reason(string fault)
    {
        // The first two end before any format is given; the others have a proper header with one
        // thing the reader refuses. Any name not listed, here "no data", gives a file without a
        // data chunk.
        var file = fault switch
        {
            "RIFX" => "RIFX0000WAVE"u8.ToArray(),
            "short" => "RIFF"u8.ToArray(),
            "six channels" => Wave(1, 6, 16, new byte[12]),
            "adpcm" => Wave(2, 1, 4, new byte[4]),
            _ => Wave(1, 1, 16, null),
        };

        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read("bad.wav", file));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void The_reader_wraps_on_loop_and_stops_at_the_end_otherwise()
    {
        var clip = new SoundClip("c", 10, 1, new short[] { 1, 2, 3, 4, 5 });
        var reader = new SoundClipReader(clip) { Loop = true };
        // 0.3 s at 10 frames per second is index 3, the sample 4. Looping fills the buffer across
        // the wrap; without it only 4 and 5 remain, so Read returns 2 and after that 0.
        reader.Seek(0.3);
        var buffer = new short[7];

        Assert.Equal(7, reader.Read(buffer));
        Assert.Equal(new short[] { 4, 5, 1, 2, 3, 4, 5 }, buffer);

        reader.Loop = false;
        reader.Seek(0.3);
        Array.Clear(buffer);
        Assert.Equal(2, reader.Read(buffer));
        Assert.True(reader.AtEnd);
        Assert.Equal(0, reader.Read(buffer));
    }

    [Fact]
    public void Scenes_name_clips_by_path_and_a_missing_or_broken_sound_is_one_line_naming_file_and_object()
    {
        using var world = new TestWorld();
        var wav = WavReader.Write(1000, 1, new short[500]);
        Directory.CreateDirectory(Path.Combine(world.Root, "audio"));
        // Written as bytes, because WriteFile takes text; the folder therefore has to be created
        // first.
        File.WriteAllBytes(Path.Combine(world.Root, "audio", "half.wav"), wav);
        world.WriteFile("audio/broken.wav", "not a sound");
        world.WriteScene("s", """
            { "objects": [
              { "name": "Good", "components": [ { "type": "SoundSource", "Clip": "audio/half.wav", "Loop": true, "SpatialBlend": 1, "Rolloff": "Linear" } ] },
              { "name": "Missing", "components": [ { "type": "SoundSource", "Clip": "audio/none.wav" } ] },
              { "name": "Broken", "components": [ { "type": "SoundSource", "Clip": "audio/broken.wav" } ] },
              { "name": "Outside", "components": [ { "type": "SoundSource", "Clip": "../secret.wav" } ] }
            ] }
            """);

        var scene = world.Runtime.Scenes.Load("s");

        var good = scene.FindByPath("Good")!.GetComponent<SoundSource>()!;
        Assert.Equal(0.5f, good.Clip!.Length, 4);
        Assert.True(good.Loop);
        Assert.Equal(SoundRolloff.Linear, good.Rolloff);
        var errors = world.Logs.Errors.ToList();
        // One error for each bad clip, and the load still returns the scene with its good source.
        Assert.Equal(3, errors.Count);
        Assert.Contains("Content error in scenes/s.scene.json at 'Missing': SoundSource.Clip: sound 'audio/none.wav': no such file", errors);
        Assert.Contains(errors, e => e.Contains("'Broken'") && e.Contains("not a WAVE file"));
        Assert.Contains(errors, e => e.Contains("'Outside'") && e.Contains("leaves the content folder"));
    }

    /// <summary>
    /// Builds a RIFF header with a 16-byte format chunk, at 8000 frames per second. Null data
    /// leaves out the data chunk altogether, which differs from an empty one.
    /// </summary>
    private static byte[] Wave(int format, int channels, int bits, byte[]? data)
    {
        using var stream = new MemoryStream();
        // 12 bytes of RIFF, 8 of chunk header and 16 of format. The RIFF size, byte rate and block
        // size stay zero, so the format test passes only while the reader does not depend on them.
        var header = new byte[36];
        "RIFF"u8.CopyTo(header);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), 8000);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), (ushort)bits);
        stream.Write(header);
        if (data is not null)
        {
            stream.Write("data"u8);
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, data.Length);
            stream.Write(size);
            stream.Write(data);
        }

        return stream.ToArray();
    }
}
