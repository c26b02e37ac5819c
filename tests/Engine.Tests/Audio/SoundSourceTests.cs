/*
 * Checks how a sound source's clock, state and settings behave by driving a headless world frame
 * by frame and reading the source back. A test builds its own AudioFixture, adds sources, calls
 * Play, and then uses Run to let time pass; each frame run adds 0.1 s to a source playing at
 * normal pitch. Some results are read straight after a setter or a Play call, others only after
 * frames have run, so the place of each Run call is part of what is tested. StartInFrame is the
 * helper that starts a source from inside a frame.
 */
using System.Numerics;
using Sipario.Engine.Audio;

namespace Sipario.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// With a 1 s clip, 12 frames make 1.2 s, which a loop wraps to 0.2, and 25 frames make 2.5 s,
    /// which wraps to 0.5. Without a loop, frame 9 still plays at 0.9, while frame 10 reaches the
    /// end, so the source stops and its position returns to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 0.3f, true)]
    [InlineData(true, 12, 0.2f, true)]
    [InlineData(true, 25, 0.5f, true)]
    [InlineData(false, 9, 0.9f, true)]
    [InlineData(false, 10, 0f, false)]
    [InlineData(false, 12, 0f, false)]
    public void The_play_position_advances_in_real_time_and_wraps_on_loop_or_ends(bool loop, int frames, float time, bool playing)
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Sound", seconds: 1f, loop: loop);
        source.Play();

        rig.Run(frames);

        Assert.Equal(time, source.PlayPosition, 3);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void A_source_started_inside_a_frame_counts_from_the_next_frame_and_time_scale_does_not_slow_it()
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Sound", seconds: 5f);
        var starter = rig.World.Create("Starter").AddComponent<StartInFrame>();
        starter.Source = source;
        // A scale of 0 would hold any clock that runs on scaled game time, so the 0.4 s counted
        // below can only come from real time.
        rig.World.Runtime.Time.Scale = 0f;

        // StartInFrame calls Play during this frame, and the frame itself adds nothing to the
        // position. The next four frames then give exactly 0.4.
        rig.Run();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlayPosition);

        rig.Run(4);
        Assert.Equal(0.4f, source.PlayPosition, 3);
    }

    /// <summary>
    /// The last two rows go past the limits: pitch 9 covers 0.4 s in two frames, a rate of 2, and
    /// pitch 0.01 covers 0.2 s in four frames, a rate of 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 4, 0.8f)]
    [InlineData(0.5f, 4, 0.2f)]
    [InlineData(9f, 2, 0.4f)]
    [InlineData(0.01f, 4, 0.2f)]
    public void Pitch_speeds_the_clock_within_its_range(float pitch, int frames, float time)
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Sound", seconds: 10f);
        source.Pitch = pitch;
        source.Play();

        rig.Run(frames);

        Assert.Equal(time, source.PlayPosition, 3);
    }

    [Fact]
    public void The_global_pause_freezes_every_source_which_still_counts_as_playing_and_resumes_where_it_was()
    {
        using var rig = new AudioFixture();
        var music = rig.AddSource("Music", seconds: 10f, loop: true);
        music.Play();
        rig.Run(3);

        // The pause is set before the second source exists, so the test covers both a source
        // caught while playing and one started under the pause.
        rig.Audio.Paused = true;
        var late = rig.AddSource("Late", seconds: 10f);
        late.Play();
        rig.Run(5);
        Assert.True(music.IsPlaying);
        Assert.True(late.IsPlaying);
        Assert.Equal(0.3f, music.PlayPosition, 3);
        Assert.Equal(0f, late.PlayPosition, 3);

        rig.Audio.Paused = false;
        rig.Run(2);
        Assert.Equal(0.5f, music.PlayPosition, 3);
        Assert.Equal(0.2f, late.PlayPosition, 3);

        // Stop must take effect at once even while paused, so no frame is run before the check.
        rig.Audio.Paused = true;
        late.Stop();
        Assert.False(late.IsPlaying);
    }

    [Fact]
    public void IsPlaying_follows_play_stop_switching_off_and_restarts()
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Sound", seconds: 2f);

        source.Play();
        Assert.True(source.IsPlaying);
        rig.Run(5);

        // Playing again restarts from 0; stopping rewinds.
        source.Play();
        Assert.Equal(0f, source.PlayPosition);
        rig.Run(2);
        Assert.Equal(0.2f, source.PlayPosition, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlayPosition);

        // Time set while stopped is where the next play starts.
        source.PlayPosition = 1.5f;
        source.Play();
        rig.Run(2);
        Assert.Equal(1.7f, source.PlayPosition, 3);

        // Switching the owner off stops the source, and a later Play is refused with one log line
        // instead of being kept for when the owner comes back.
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(rig.World.Logs.Lines, l => l.Message.Contains("switched off"));
    }

    [Fact]
    public void A_source_without_a_clip_does_nothing_and_says_so_once()
    {
        using var rig = new AudioFixture();
        var source = rig.World.Create("Empty").AddComponent<SoundSource>();

        // Two calls and one frame give three chances to log, yet a single line is expected.
        source.Play();
        source.Play();
        rig.Run();

        Assert.False(source.IsPlaying);
        Assert.Single(rig.World.Logs.Lines, l => l.Message.Contains("'Empty' has no clip"));
    }

    /// <summary>
    /// The clip lasts 2 s, so 2.5 wraps to 0.5 on a loop and is held at 2 otherwise, and -1 is held
    /// at 0. NaN is ignored, which leaves the 0.3 reached by the three frames before the seek.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(false, 2.5f, 2f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, float.NaN, 0.3f)]
    public void Seeking_wraps_on_loop_and_stops_at_the_end_otherwise(bool loop, float seek, float expected)
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Sound", seconds: 2f, loop: loop);
        source.Play();
        rig.Run(3);

        source.PlayPosition = seek;

        Assert.Equal(expected, source.PlayPosition, 3);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0.6f)]
    [InlineData(float.PositiveInfinity, 0.6f)]
    public void Volume_is_clamped_and_ignores_values_that_are_not_numbers(float set, float expected)
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Sound");
        // Starting from 0.6 tells a rejected value from a clamped one, because clamping could only
        // give 0 or 1 here.
        source.Volume = 0.6f;

        source.Volume = set;

        Assert.Equal(expected, source.Volume, 5);
    }

    [Fact]
    public void Many_sources_play_one_clip_at_once_each_on_its_own_voice_and_clock()
    {
        using var rig = new AudioFixture();
        var backend = new RecordingBackend();
        // The recording backend goes in before either source plays, so that both voice creations
        // land in its call list.
        rig.Audio.UseBackend(backend);
        var clip = SoundClip.Silence("step", 1f, 1000);
        var first = rig.World.Create("A").AddComponent<SoundSource>();
        var second = rig.World.Create("B").AddComponent<SoundSource>();
        first.Clip = second.Clip = clip;

        first.Play();
        rig.Run(3);
        second.Play();
        rig.Run(2);

        Assert.Equal(0.5f, first.PlayPosition, 3);
        Assert.Equal(0.2f, second.PlayPosition, 3);
        Assert.Equal(2, backend.Calls.Count(c => c == "create step"));
    }

    /// <summary>
    /// The IsPlaying check matters because Play restarts from 0: calling it in every frame would
    /// keep the position from ever advancing.
    /// </summary>
    private sealed class StartInFrame : Sipario.Engine.Scene.Component
    {
        public SoundSource? Source { get; set; }

        protected internal override void OnFrame()
        {
            if (Source is { IsPlaying: false })
            {
                Source.Play();
            }
        }
    }
}
