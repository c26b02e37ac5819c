/*
 * Checks that Ogg clips know their length on loading, decode in the background and report damage
 * through the log. Clips come from a SoundClipStore, by path or through Track, and the tests await
 * Decoded with a time limit before they look at the samples.
 */
using Sipario.Engine.Audio;
using Sipario.Engine.Content;

namespace Sipario.Engine.Tests.Audio;

public class OggClipTests
{
    /// <summary>
    /// Found once for the class; without a content folder its tests fail here.
    /// </summary>
    private static readonly string Content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");

    [Fact]
    public async Task Ogg_music_knows_its_length_at_once_and_decodes_in_the_background_to_the_same_sound()
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(Path.Combine(world.Root, "audio"));
        File.Copy(Path.Combine(Content, "audio/music/sandbox-loop.ogg"), Path.Combine(world.Root, "audio/loop.ogg"));
        var wav = WavReader.Read("wav", File.ReadAllBytes(Path.Combine(Content, "audio/music/sandbox-loop.wav")));
        var store = SoundClipStore.Of(world.Runtime);

        var clip = store.TryLoad("audio/loop.ogg", out var problem)!;

        Assert.Null(problem);
        Assert.Equal(wav.Length, clip.Length, 2);
        await clip.Decoded.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(clip.FrameCount, clip.DecodedFrames);
        Assert.Null(clip.DecodeProblem);
        // Ogg Vorbis is lossy, so single samples differ from the WAV; the loudness of the two must
        // agree within 5 percent.
        Assert.Equal(Rms(wav.Samples), Rms(clip.Samples), Rms(wav.Samples) * 0.05);
        Assert.Same(clip, store.TryLoad("audio/loop.ogg", out _));
    }

    [Fact]
    public void A_file_that_is_not_ogg_is_refused_at_once_with_a_reason()
    {
        using var world = new TestWorld();
        // Starts with the right four letters, so the refusal has to come from reading further than
        // the signature.
        world.WriteFile("audio/fake.ogg", "OggS but not really a vorbis stream at all");

        var clip = SoundClipStore.Of(world.Runtime).TryLoad("audio/fake.ogg", out var problem);

        Assert.Null(clip);
        Assert.Contains("Ogg Vorbis", problem);
    }

    [Fact]
    public async Task A_decode_that_fails_halfway_keeps_what_it_decoded_and_is_reported_once_on_the_main_thread()
    {
        using var world = new TestWorld();
        var store = SoundClipStore.Of(world.Runtime);
        // 40 of 100 frames at 100 per second are marked before the throw, which gives the 0.4 s in
        // the message. The exception does not come out of Decoded; it waits until the store
        // reports it.
        var clip = store.Track(new SoundClip("audio/broken.ogg", 100, 1, 100, static (c, samples) =>
        {
            samples.AsSpan(0, 40).Fill(500);
            c.MarkDecoded(40);
            throw new InvalidDataException("bad page");
        }));
        await clip.Decoded.WaitAsync(TimeSpan.FromSeconds(30));

        store.ReportFinishedDecodes();
        // The second call must add nothing, as the single error below shows.
        store.ReportFinishedDecodes();

        Assert.Equal(40, clip.DecodedFrames);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(0, clip.Samples[60]);
        var line = Assert.Single(world.Logs.Errors);
        Assert.Equal("Content error in audio/broken.ogg: the sound is damaged after 0.4 s (bad page); the rest is silent", line);
    }

    /// <summary>
    /// Root of the mean square. An empty span gives 0, because the divisor is at least 1.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
