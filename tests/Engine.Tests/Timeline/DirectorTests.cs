/*
 * Checks how a Director plays a timeline: track and clip order, clip weights, play states, wrap
 * modes, bindings and references. The director tests build a timeline in code with Make, pass it
 * to the Director helper, which puts it on a new object in a TestWorld, and then run host frames
 * or call Evaluate. What happened is read back from the director and from the ProbeKind, whose
 * Calls and Mixers lists fill in call order and creation order. The weight tests need no world and
 * call ClipWeights.At on a plain clip list.
 */
using Sipario.Engine.Timeline;
using static Sipario.Engine.Tests.Timeline.TimelineBuilder;

namespace Sipario.Engine.Tests.Timeline;

public class DirectorTests
{
    [Fact]
    public void Tracks_evaluate_in_output_order_muted_ones_skipped_with_clips_in_start_order()
    {
        using var world = new TestWorld();
        // B lists its later clip first on purpose. At time 0.5 the sorted order is the clip at 0
        // (weight 1), then the clip at 2 (weight 0), so the expected weights are { 1, 0 };
        // unsorted clips would give { 0, 1 }.
        var timeline = Make(("B", "probe", new[] { (2.0, 1.0), (0.0, 1.0) }), ("Muted", "probe", new[] { (0.0, 1.0) }), ("A", "probe", new[] { (0.0, 3.0) }));
        timeline.Tracks[1].Muted = true;
        var (director, kind) = Director(world, timeline);

        director.Time = 0.5;
        // The director has not been played, yet Evaluate builds the running copy, which is why
        // Instance can be read below.
        director.Evaluate();

        Assert.Equal(new[] { "B", "A" }, kind.Calls.Select(c => c.Track));
        Assert.Equal(new double[] { 1, 0 }, kind.Calls[0].Weights);
        // The number after # is the index given to CreateClipState, so this shows that clips are
        // numbered after sorting, not in the order they were added.
        Assert.Equal(new object?[] { "B#0", "B#1" }, kind.Calls[0].States);
        Assert.Equal(0.0, director.Instance!.Tracks[0].Track.Clips[0].Start);
    }

    /// <summary>
    /// The clip covers 1 to 2 as a half-open range: 1.0 is inside, 2.0 is outside. EaseIn is set,
    /// but the caps passed in lack easing, so the weight jumps straight to 1 instead of ramping.
    /// </summary>
    [Theory]
    [InlineData(0.999, 0.0)]
    [InlineData(1.0, 1.0)]
    [InlineData(1.5, 1.0)]
    [InlineData(1.999, 1.0)]
    [InlineData(2.0, 0.0)]
    public void Without_blending_a_clip_weighs_exactly_one_from_its_start_inclusive_to_its_end(double time, double weight)
    {
        var clips = new List<Clip> { new() { Start = 1, Duration = 1, EaseIn = 0.5 } };
        Assert.Equal(weight, ClipWeights.At(clips, 0, time, timelineDuration: 5, ClipCaps.Extrapolation).Weight);
    }

    /// <summary>
    /// Eases are lengths in timeline units, not shares of the clip: at 0.25 the weight is 0.25 /
    /// 0.5 = 0.5, and at 1.75 it is (2 - 1.75) / 0.5 = 0.5. Between the two ramps it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.25, 0.5)]
    [InlineData(0.5, 1.0)]
    [InlineData(1.5, 1.0)]
    [InlineData(1.75, 0.5)]
    public void Eases_ramp_the_weight_in_fractions(double time, double weight)
    {
        var clips = new List<Clip> { new() { Start = 0, Duration = 2, EaseIn = 0.5, EaseOut = 0.5 } };
        Assert.Equal(weight, ClipWeights.At(clips, 0, time, timelineDuration: 5, ClipCaps.All).Weight, 9);
    }

    /// <summary>
    /// The clips share the range 1 to 2, which acts as a cross-fade although neither sets an ease.
    /// At 1.25 a quarter of the overlap has passed, so the first weighs 0.75 and the second 0.25.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0, 0.0)]
    [InlineData(1.25, 0.75, 0.25)]
    [InlineData(1.5, 0.5, 0.5)]
    [InlineData(2.0, 0.0, 1.0)]
    public void Overlapping_clips_blend_with_weights_that_add_up_to_one(double time, double first, double second)
    {
        var clips = new List<Clip> { new() { Start = 0, Duration = 2 }, new() { Start = 1, Duration = 2 } };
        Assert.Equal(first, ClipWeights.At(clips, 0, time, 5, ClipCaps.All).Weight, 9);
        Assert.Equal(second, ClipWeights.At(clips, 1, time, 5, ClipCaps.All).Weight, 9);
    }

    [Theory]
    [InlineData(2.5, 1.0)]
    [InlineData(3.0, 0.0)]
    public void Hold_keeps_a_clip_at_full_weight_until_the_next_clip_starts(double time, double weight)
    {
        // The first clip ends at 2 and the next starts at 3, so Hold has a gap of 1 to fill.
        var clips = new List<Clip> { new() { Start = 1, Duration = 1, Extrapolation = Extrapolation.Hold }, new() { Start = 3, Duration = 1 } };
        var (w, local) = ClipWeights.At(clips, 0, time, 5, ClipCaps.All);
        Assert.Equal(weight, w);
        // Local time stops at the clip's duration: at 2.5 the raw offset would be 1.5, but a held
        // clip stays on its last instant, 1.0. The same value comes back at 3.0, where the weight
        // is already 0.
        Assert.Equal(1.0, local);
    }

    /// <summary>
    /// An end is normally exclusive, so without this exception a clip running to the very end would
    /// drop to weight 0 on the final evaluation. The same clip and time give 1 when the timeline
    /// ends at 2 and 0 when it ends at 3.
    /// </summary>
    [Fact]
    public void The_last_instant_of_the_timeline_belongs_to_the_clips_that_end_there()
    {
        var clips = new List<Clip> { new() { Start = 1, Duration = 1 } };
        Assert.Equal(1.0, ClipWeights.At(clips, 0, 2.0, timelineDuration: 2, ClipCaps.None).Weight);
        Assert.Equal(0.0, ClipWeights.At(clips, 0, 2.0, timelineDuration: 3, ClipCaps.None).Weight);
    }

    [Fact]
    public void Frame_ids_strictly_increase_over_every_evaluation_of_every_director()
    {
        using var world = new TestWorld();
        // Both directors share one kind so that their calls land in a single list, in the order
        // they really ran.
        var kind = new ProbeKind();
        var (first, _) = Director(world, Make(("T", "probe", new[] { (0.0, 10.0) })), kind: kind);
        var (second, _) = Director(world, Make(("T", "probe", new[] { (0.0, 10.0) })), kind: kind);
        first.Play();
        second.Play();
        world.Host.RunFrames(3);
        first.Evaluate();
        second.EvaluateLater();
        world.Host.RunFrame();

        var ids = kind.Calls.Select(c => c.FrameId).ToList();
        // Three frames of two directors make 6 calls, the direct Evaluate makes 7, and the last
        // frame adds one for each director. EvaluateLater on a playing director therefore merges
        // with that frame's own evaluation instead of adding a tenth call.
        Assert.Equal(9, ids.Count);
        Assert.True(ids.Zip(ids.Skip(1)).All(p => p.Second > p.First), string.Join(",", ids));
    }

    [Fact]
    public void Play_pause_resume_stop_move_through_the_states_and_time_follows_scaled_time()
    {
        using var world = new TestWorld();
        // An eighth is exact in binary, so the times below can be compared for equality without a
        // tolerance.
        world.Host.FrameDelta = 0.125f;
        var (director, kind) = Director(world, Make(("T", "probe", new[] { (0.0, 10.0) })));
        director.InitialTime = 1;

        // Resume leaves a stopped director alone; it takes Play to start one.
        director.Resume();
        Assert.Equal(PlayState.Stopped, director.State);
        director.Play();
        Assert.Equal(PlayState.Playing, director.State);
        world.Host.RunFrame();
        // The first frame after starting evaluates at InitialTime itself, and time begins to
        // advance with the second frame.
        Assert.Equal(1.0, kind.Calls[^1].Time);
        world.Host.RunFrame();
        Assert.Equal(1.125, director.Time);
        Assert.Equal(0.125, kind.Calls[^1].Delta);

        director.Pause();
        world.Host.RunFrames(2);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.Equal(1.125, director.Time);
        Assert.Equal(2, kind.Calls.Count);

        // Play on a paused director continues from 1.125 rather than restarting at InitialTime.
        // With a scale of 2 the frame adds 0.25, giving 1.375.
        director.Play();
        world.Runtime.Time.Scale = 2;
        world.Host.RunFrame();
        Assert.Equal(PlayState.Playing, director.State);
        Assert.Equal(1.375, director.Time);

        director.Stop();
        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Null(director.Instance);
        Assert.True(kind.Mixers[0].Discarded);
        // Stop rewinds to InitialTime, which is 1 here, not to zero.
        Assert.Equal(1.0, director.Time);
    }

    [Fact]
    public void Setting_the_time_does_not_evaluate_and_evaluate_works_while_paused()
    {
        using var world = new TestWorld();
        var (director, kind) = Director(world, Make(("T", "probe", new[] { (0.0, 1.0), (2.0, 1.0) })));
        director.Play();
        director.Pause();

        director.Time = 2.5;
        // Neither Play nor setting Time evaluates by itself; no frame has run yet, so the list is
        // still empty.
        Assert.Empty(kind.Calls);
        director.Evaluate();
        Assert.Equal(new double[] { 0, 1 }, kind.Calls.Single().Weights);

        director.Time = 0.5;
        // The request waits for the next frame and is used up by it: two frames run, but the count
        // rises by one, because a paused director does not evaluate on its own.
        director.EvaluateLater();
        Assert.Single(kind.Calls);
        world.Host.RunFrames(2);
        Assert.Equal(2, kind.Calls.Count);
        Assert.Equal(0.5, kind.Calls[^1].Time);
        Assert.Equal(PlayState.Paused, director.State);
    }

    /// <summary>
    /// With a step of 0.25 the fifth frame reaches the end at 1.0 and the sixth would go past it.
    /// None stops there and rewinds to 0, Hold stays at 1.0 and keeps playing, and Loop carries the
    /// excess over, ending at 0.25.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.None, PlayState.Stopped, 0.0)]
    [InlineData(WrapMode.Hold, PlayState.Playing, 1.0)]
    [InlineData(WrapMode.Loop, PlayState.Playing, 0.25)]
    public void Reaching_the_end_follows_the_wrap_mode(WrapMode wrap, PlayState state, double timeAfter)
    {
        using var world = new TestWorld();
        world.Host.FrameDelta = 0.25f;
        var (director, kind) = Director(world, Make(("T", "probe", new[] { (0.0, 1.0) })), wrap);
        director.Play();
        world.Host.RunFrames(6); // 0, 0.25, 0.5, 0.75, 1.0, then one more step

        Assert.Equal(state, director.State);
        Assert.Equal(timeAfter, director.Time);
        if (wrap != WrapMode.Loop)
        {
            // The end is evaluated at full weight before the director stops or holds, so a clip
            // ending there gets its last instant.
            Assert.Contains(kind.Calls, c => c.Time == 1.0 && c.Weights[0] == 1.0);
        }

        if (wrap == WrapMode.None)
        {
            Assert.Null(director.Instance);
            Assert.Equal(5, kind.Calls.Count);
        }
    }

    [Fact]
    public void Stop_discards_the_copy_and_play_builds_a_fresh_one()
    {
        using var world = new TestWorld();
        var (director, kind) = Director(world, Make(("T", "probe", new[] { (0.0, 1.0) })));
        director.Play();
        var firstCopy = director.Instance;
        // The change goes to the running copy. If Play reused that copy or wrote back to the
        // timeline, the new instance would still be muted.
        director.Instance!.Tracks[0].Track.Muted = true;
        director.Stop();
        director.Play();

        Assert.NotSame(firstCopy, director.Instance);
        Assert.False(director.Instance!.Tracks[0].Track.Muted);
        // Play creates the mixers at once, without waiting for a frame, so two plays give two
        // mixers and the first is already discarded.
        Assert.Equal(2, kind.Mixers.Count);
        Assert.True(kind.Mixers[0].Discarded);
        Assert.False(kind.Mixers[1].Discarded);
    }

    [Fact]
    public void Two_directors_on_one_timeline_get_their_own_copies()
    {
        using var world = new TestWorld();
        var timeline = Make(("T", "probe", new[] { (0.0, 1.0) }));
        var kind = new ProbeKind();
        var (first, _) = Director(world, timeline, kind: kind);
        var (second, _) = Director(world, timeline, kind: kind);
        first.Play();
        second.Play();

        // Both a track field and a clip field are changed, so a copy that cloned the tracks but
        // shared their clips would fail here.
        first.Instance!.Tracks[0].Track.Muted = true;
        first.Instance.Tracks[0].Track.Clips[0].Start = 5;

        Assert.False(second.Instance!.Tracks[0].Track.Muted);
        Assert.Equal(0.0, second.Instance.Tracks[0].Track.Clips[0].Start);
        Assert.Equal(0.0, timeline.Tracks[0].Clips[0].Start);
        Assert.NotSame(kind.Mixers[0], kind.Mixers[1]);
    }

    [Fact]
    public void Inactive_directors_do_not_advance()
    {
        using var world = new TestWorld();
        world.Host.FrameDelta = 0.125f;
        var (director, kind) = Director(world, Make(("T", "probe", new[] { (0.0, 5.0) })));
        director.Play();
        world.Host.RunFrames(2);
        director.Owner.SetActive(false);
        world.Host.RunFrames(3);
        // The first frame evaluates at 0 and the second at 0.125. The three inactive frames are
        // not caught up later: one frame after reactivation time is 0.25, with three calls in
        // total.
        Assert.Equal(0.125, director.Time);
        director.Owner.SetActive(true);
        world.Host.RunFrame();
        Assert.Equal(0.25, director.Time);
        Assert.Equal(3, kind.Calls.Count);
    }

    [Fact]
    public void What_runs_inside_an_evaluation_may_stop_the_director_or_ask_for_more_evaluations()
    {
        using var world = new TestWorld();
        var (director, kind) = Director(world, Make(("A", "probe", new[] { (0.0, 5.0) }), ("B", "probe", new[] { (0.0, 5.0) })));
        director.Play();
        var calls = 0;
        // The counter runs across both passes, so 1 is A in the first pass and 3 is A in the
        // second. An Evaluate that ran nested at call 1 would record A twice before B.
        kind.OnProcess = frame =>
        {
            calls++;
            if (calls == 1)
            {
                director.Evaluate();
            }
            else if (calls == 3)
            {
                director.Stop();
            }
        };

        world.Host.RunFrame();

        // First pass: A asks again (deferred) and B runs; second pass: A stops it, so B is skipped.
        Assert.Equal(new[] { "A", "B", "A" }, kind.Calls.Select(c => c.Track));
        Assert.Equal(PlayState.Stopped, director.State);
        world.Host.RunFrame();
        Assert.Equal(3, kind.Calls.Count);
    }

    [Fact]
    public void Track_bindings_come_from_the_track_path_or_the_director()
    {
        using var world = new TestWorld();
        var stage = world.Create("Stage");
        var actor = world.Create("Actor", stage);
        var other = world.Create("Other");
        var timeline = Make(("ByPath", "probe", Array.Empty<(double, double)>()), ("ByDirector", "probe", Array.Empty<(double, double)>()), ("Lost", "probe", Array.Empty<(double, double)>()));
        timeline.Tracks[0].Binding = "Stage/Actor";
        // This path resolves to Actor, yet the binding set on the director for the same track name
        // wins and gives Other.
        timeline.Tracks[1].Binding = "Stage/Actor";
        timeline.Tracks[2].Binding = "Stage/Nobody";
        var (director, kind) = Director(world, timeline);
        director.SetBinding("ByDirector", other);

        director.Play();

        Assert.Same(actor, kind.Mixers[0].Setup.Binding);
        Assert.Same(other, kind.Mixers[1].Setup.Binding);
        // A path that finds nothing leaves the binding null and logs an error naming track and
        // path; the track still gets its mixer.
        Assert.Null(kind.Mixers[2].Setup.Binding);
        Assert.Contains(world.Logs.Errors, e => e.Contains("Lost", StringComparison.Ordinal) && e.Contains("Stage/Nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void The_reference_table_keeps_objects_by_name_and_forgets_destroyed_ones()
    {
        using var world = new TestWorld();
        var (director, _) = Director(world, Make());
        var target = world.Create("Target");
        director.SetReference("hero", target);
        director.SetReference("asset", "not an engine object");

        Assert.True(director.TryGetReference("hero", out var hero));
        Assert.Same(target, hero);
        target.Destroy();
        world.Host.RunFrame();
        // The name survives the destroyed object: the lookup still succeeds but yields null, so
        // callers must check the value as well as the result. Only ClearReference makes the lookup
        // itself fail.
        Assert.True(director.TryGetReference("hero", out hero));
        Assert.Null(hero);
        director.ClearReference("asset");
        Assert.False(director.TryGetReference("asset", out _));
    }
}
