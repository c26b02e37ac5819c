/*
 * Checks which calls the audio system makes on its backend as sources play, pause, seek and end,
 * and how it copes when the device fails. The tests plug in a RecordingBackend and compare its
 * journal, where names are clip names and positions come from the layer's own clock, which moves
 * 0.1 s per frame.
 */
using Sipario.Engine.Audio;

namespace Sipario.Engine.Tests.Audio;

public class AudioBackendTests
{
    [Fact]
    public void The_backend_hears_starts_pauses_seeks_and_the_end_from_the_layer_clock()
    {
        using var rig = new AudioFixture();
        var backend = new RecordingBackend();
        rig.Audio.UseBackend(backend);
        var source = rig.AddSource("Bell", seconds: 1f);
        source.Volume = 0.5f;

        source.Play();
        // Two frames bring the clock to 0.2, and the three paused frames add nothing. After the
        // seek to 0.6 only 0.4 s of the clip is left, so the last five frames run past its end and
        // cause the stop.
        rig.Run(2);
        rig.Audio.Paused = true;
        rig.Run(3);
        source.PlayPosition = 0.6f;
        rig.Audio.Paused = false;
        rig.Run(5);

        Assert.Equal(
            new[] { "create Bell", "start Bell 0 once", "output Bell 0.5 0 1", "pause Bell", "seek Bell 0.6", "resume Bell", "stop Bell" },
            backend.Calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_sound_played_during_the_pause_starts_on_resume_where_its_clock_stands()
    {
        using var rig = new AudioFixture();
        var backend = new RecordingBackend();
        rig.Audio.UseBackend(backend);
        rig.Audio.Paused = true;
        var source = rig.AddSource("Bell", seconds: 3f, loop: true);

        source.Play();
        source.PlayPosition = 1.25f;
        // The clock stands still during the pause, so the start is at 1.25 and not at 1.45, and no
        // separate seek is sent.
        rig.Run(2);
        rig.Audio.Paused = false;

        Assert.Equal(new[] { "create Bell", "start Bell 1.25 loop" }, backend.Calls);
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_the_game_carries_on_silently()
    {
        using var rig = new AudioFixture();
        var backend = new RecordingBackend { FailOnStart = true };
        rig.Audio.UseBackend(backend);
        var a = rig.AddSource("A", seconds: 2f);
        var b = rig.AddSource("B", seconds: 2f);

        // The first failed start swaps in the null backend, so B causes no second error. Both
        // clocks still count three frames of 0.1 s.
        a.Play();
        b.Play();
        rig.Run(3);

        Assert.IsType<NullAudioBackend>(rig.Audio.Backend);
        Assert.True(backend.Disposed);
        Assert.Single(rig.World.Logs.Errors, e => e.Contains("device lost"));
        Assert.True(a.IsPlaying);
        Assert.Equal(0.3f, a.PlayPosition, 3);
        Assert.Equal(0.3f, b.PlayPosition, 3);
    }

    [Fact]
    public void No_device_at_all_leaves_one_line_and_the_null_backend()
    {
        using var rig = new AudioFixture();

        var opened = rig.Audio.TryUseBackend(() => throw new InvalidOperationException("no audio device"));

        Assert.False(opened);
        Assert.IsType<NullAudioBackend>(rig.Audio.Backend);
        Assert.Single(rig.World.Logs.Lines, l => l.Message.Contains("no audio device"));
    }

    [Fact]
    public void Moving_to_a_new_backend_carries_playing_sources_on_where_they_are()
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Music", seconds: 4f, loop: true);
        source.Play();
        // Five frames put the clock at 0.5, which is where the new backend's voice has to start.
        rig.Run(5);

        var backend = new RecordingBackend();
        rig.Audio.UseBackend(backend);

        Assert.Equal(new[] { "create Music", "start Music 0.5 loop" }, backend.Calls);
    }
}
