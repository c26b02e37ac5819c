/*
 * Pins down how AnimationState plays a rig's animations and poses a skeleton with them: curves,
 * tracks, looping, crossfades, queued entries, events, attachments and the reuse of entries. The
 * usual path is that SetAnimation or AddAnimation puts an entry on a track, Play moves time and
 * poses the skeleton, and the asserts read the entry, a bone or a slot. The expected numbers come
 * from the keys and mix times in RigFixture.Json, so a change there moves them. xUnit makes a new
 * object of this class for each test case, so world, skeleton and state start fresh.
 */
using Sipario.Engine.Skeleton;

namespace Sipario.Engine.Tests.Skeleton;

public sealed class AnimationStateTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Sipario.Engine.Skeleton.Skeleton skeleton;
    private readonly AnimationState state;

    /// <summary>
    /// Skeleton and state are built from the same rig, so the bones and slots that the animations
    /// key are the ones the skeleton has.
    /// </summary>
    public AnimationStateTests()
    {
        var rig = RigFixture.Load(world);
        skeleton = new Sipario.Engine.Skeleton.Skeleton(rig);
        state = new AnimationState(rig);
    }

    /// <summary>
    /// Shows the bone as the last Apply left it. In the set-up pose it stands at y 10 with rotation
    /// 0 and scale 1.
    /// </summary>
    private Bone Arm => skeleton.FindBone("arm")!;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// swing runs evenly from 0 to 90 in one second, so 0.5 s gives 45. step holds 0 until its next
    /// key at 1 s. ease has the Bezier handles (0, 1) and (1, 1): time 0.5 is met at parameter 0.5,
    /// where the value is 3/8 + 3/8 + 1/8 = 0.875 of 100, or 87.5.
    /// </summary>
    [Theory]
    [InlineData("swing", 0.0f, 0f)]
    [InlineData("swing", 0.5f, 45f)]
    [InlineData("swing", 1.0f, 90f)]
    [InlineData("step", 0.5f, 0f)]
    [InlineData("step", 0.99f, 0f)]
    [InlineData("ease", 0.5f, 87.5f)]
    [InlineData("ease", 1.0f, 100f)]
    public void Poses_follow_the_curve_of_each_key(string animation, float time, float expectedAngle)
    {
        state.SetAnimation(0, animation, loop: false);
        Play(time);

        Assert.Equal(expectedAngle, Arm.Rotation, 3);
    }

    [Fact]
    public void Translate_keys_add_to_the_set_up_position_and_scale_keys_multiply_it()
    {
        state.SetAnimation(0, "lift", loop: false);
        // Halfway through, lift gives an offset of (2, -1) and a scale of (2, 1.5). The offset is
        // added to the arm's y of 10, which leaves 9; the scale multiplies a set-up scale of 1.
        Play(0.5f);

        Assert.Equal(2f, Arm.X, 4);
        Assert.Equal(10f - 1f, Arm.Y, 4);
        Assert.Equal(2f, Arm.ScaleX, 4);
        Assert.Equal(1.5f, Arm.ScaleY, 4);
    }

    [Fact]
    public void Colour_keys_blend_between_keys_and_fade_back_to_the_set_up_colour_in_a_crossfade()
    {
        var arm = skeleton.FindSlot("arm")!;
        // tint goes from red with alpha 0 to blue with alpha 1, so halfway red, blue and alpha all
        // stand at 0.5.
        state.SetAnimation(0, "tint", loop: false);
        Play(0.5f);
        Assert.Equal(new Mathematics.Color(0.5f, 0f, 0.5f, 0.5f), arm.Color);

        // The pair is set before the switch because a new entry already has its mix duration when
        // SetAnimation returns. swing keys no colour, so tint fades towards the slot's set-up
        // colour.
        state.Mixes.Set("tint", "swing", 1f);
        state.SetAnimation(0, "swing", loop: true);
        Play(0.5f);

        // Halfway between the tint at 1 s (blue) and the set-up red.
        Assert.Equal(new Mathematics.Color(0.5f, 0f, 0.5f, 1f), arm.Color);
    }

    [Fact]
    public void A_higher_track_overrides_what_it_keys_and_leaves_the_rest_to_the_track_below()
    {
        // lift keys position and scale and raise keys rotation alone, so both show in one pose: 90
        // degrees from track 1 and X 2 from track 0.
        state.SetAnimation(0, "lift", loop: false);
        state.SetAnimation(1, "raise", loop: true);
        Play(0.5f);

        Assert.Equal(90f, Arm.Rotation, 3);
        Assert.Equal(2f, Arm.X, 4);
    }

    /// <summary>
    /// swing lasts one second, so 2.25 s of track time is 0.25 into the third lap when looping and
    /// the end, 1, when not. TrackTime itself keeps counting in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(false, 2.25f, 1f)]
    [InlineData(true, 0.75f, 0.75f)]
    public void Animation_time_wraps_when_looping_and_stops_at_the_end_otherwise(bool loop, float trackTime, float animationTime)
    {
        var entry = state.SetAnimation(0, "swing", loop)!;
        Play(trackTime);

        Assert.Equal(trackTime, entry.TrackTime, 4);
        Assert.Equal(animationTime, entry.AnimationTime, 4);
    }

    [Fact]
    public void A_looping_entry_is_complete_after_its_first_loop_and_stays_complete()
    {
        var completions = 0;
        // Completed counts laps, while IsComplete stays true once set. The track time goes 0.9,
        // 1.1, 1.6, 2.1, so the event fires on passing 1 and again on passing 2.
        state.Completed += _ => completions++;
        var entry = state.SetAnimation(0, "swing", loop: true)!;

        Play(0.9f);
        Assert.False(entry.IsComplete);
        Play(0.2f);
        Assert.True(entry.IsComplete);
        Play(0.5f);
        Assert.True(entry.IsComplete);
        Assert.Equal(1, completions);
        Play(0.5f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_crossfade_moves_the_weight_from_zero_to_one_over_the_pair_mix_duration()
    {
        // still leaves the arm at 0 and raise holds it at 90, so the angle is 90 times the mix
        // weight. The pair lasts 0.4 s: 0.1 s in, the weight is 0.25 and the angle 22.5; at 0.2 s
        // they are 0.5 and 45.
        var from = state.SetAnimation(0, "still", loop: true)!;
        Play(0.1f);
        var to = state.SetAnimation(0, "raise", loop: true)!;

        Assert.Same(from, to.MixingFrom);
        Assert.Equal(0.4f, to.MixDuration);
        Play(0.1f);
        Assert.Equal(0.25f, to.MixWeight, 4);
        Assert.Equal(22.5f, Arm.Rotation, 3);
        Play(0.1f);
        Assert.Equal(0.5f, to.MixWeight, 4);
        Assert.Equal(45f, Arm.Rotation, 3);
        Play(0.2f);
        Assert.Equal(1f, to.MixWeight);
        Assert.Null(to.MixingFrom);
        Assert.Equal(90f, Arm.Rotation, 3);

        // The replaced entry stays readable.
        Assert.True(from.HasEnded);
        Assert.Equal("still", from.Animation.Name);
        // Its time stood at 0.1 when it was replaced, so a larger value shows that it ran on while
        // fading out.
        Assert.True(from.TrackTime > 0.1f);
    }

    [Fact]
    public void Without_a_pair_duration_the_default_mix_applies_and_zero_switches_at_once()
    {
        state.SetAnimation(0, "raise", loop: true);
        Play(0.1f);
        // The fixture's default mix is 0 and no pair covers raise to swing, so there is no entry
        // to fade from.
        var cut = state.SetAnimation(0, "swing", loop: true)!;
        Assert.Null(cut.MixingFrom);

        // The new default applies to the next switch, as swing to still has no pair of its own
        // either.
        state.Mixes.DefaultMix = 0.2f;
        var faded = state.SetAnimation(0, "still", loop: true)!;
        Assert.Same(cut, faded.MixingFrom);
        Assert.Equal(0.2f, faded.MixDuration);
    }

    [Fact]
    public void A_bone_only_the_outgoing_animation_keys_fades_back_to_the_set_up_pose()
    {
        state.SetAnimation(0, "raise", loop: true);
        Play(0.1f);
        state.Mixes.Set("raise", "still", 1f);
        state.SetAnimation(0, "still", loop: true);
        // still keys no bone, so the arm falls back as the fade proceeds: a quarter of the 1 s mix
        // leaves 90 * 0.75 = 67.5.
        Play(0.25f);

        Assert.Equal(67.5f, Arm.Rotation, 3);
    }

    [Fact]
    public void Queued_entries_start_in_order_each_after_the_one_before_reaches_its_end()
    {
        var started = new List<(string Name, float At)>();
        var clock = 0f;
        // Subscribed before the first SetAnimation, so that the start of raise is in the list too.
        state.Started += e => started.Add((e.Animation.Name, clock));
        state.SetAnimation(0, "raise", loop: false);
        var swing = state.AddAnimation(0, "swing", loop: false)!;
        // The delay counts from the end of swing. raise lasts 0.5 s and swing 1 s, so swing is due
        // at 0.5 and still at 0.5 + 1 + 0.5 = 2.0.
        var still = state.AddAnimation(0, "still", loop: true, delay: 0.5f)!;

        for (var i = 0; i < 40; i++)
        {
            // The clock moves before Play because queued entries start inside it: they are noted
            // with the time at the end of the frame in which they start.
            clock += 0.1f;
            Play(0.1f);
        }

        Assert.Equal(new[] { "raise", "swing", "still" }, started.Select(s => s.Name));
        Assert.Equal(0.5f, started[1].At, 3);
        Assert.Equal(2.0f, started[2].At, 3);
        Assert.Same(still, state.GetCurrent(0));
        Assert.True(swing.HasEnded);
    }

    [Fact]
    public void An_entry_queued_after_a_looping_one_starts_at_the_end_of_the_loop_in_progress()
    {
        // At 1.3 s the loop in progress ends at 2.0. After 0.6 s more, at 1.9, swing still plays;
        // at 2.1 raise has taken over and carries the 0.1 s beyond the boundary as its own track
        // time.
        var looping = state.SetAnimation(0, "swing", loop: true)!;
        Play(1.3f);
        var next = state.AddAnimation(0, "raise", loop: false)!;

        Play(0.6f);
        Assert.Same(looping, state.GetCurrent(0));
        Play(0.2f);
        Assert.Same(next, state.GetCurrent(0));
        Assert.Equal(0.1f, next.TrackTime, 3);
    }

    [Fact]
    public void Events_fire_once_per_crossing_including_each_loop_wrap()
    {
        var fired = new List<string>();
        state.EventFired += (_, e) => fired.Add(e.Name);
        state.SetAnimation(0, "beat", loop: true);

        // The first Apply fires the tick at time 0; the second, with no Update between, must not
        // repeat it. Ten steps of 0.25, which is exact in binary, then end on 2.5 s exactly, so
        // the last tock counts: ticks at 0, 1 and 2, tocks at 0.5, 1.5 and 2.5.
        state.Apply(skeleton);
        state.Apply(skeleton);
        for (var i = 0; i < 10; i++)
        {
            Play(0.25f);
        }

        Assert.Equal(new[] { "tick", "tock", "tick", "tock", "tick", "tock" }, fired);
    }

    /// <summary>
    /// The numbers are passed as strings because they go into the JSON text just as written.
    /// </summary>
    [Theory]
    [InlineData("1e-7", "5e-8")]
    [InlineData("3e-7", "2e-7")]
    [InlineData("1e-30", "0")]
    public void A_looping_animation_with_events_far_shorter_than_a_frame_still_returns(string duration, string tock)
    {
        // Millions of laps in one frame: the search for the last crossing once never ended.
        RigFixture.Write(world, RigFixture.Json.Replace("\"beat\": { \"duration\": 1", $"\"beat\": {{ \"duration\": {duration}").Replace("\"time\": 0.5, \"name\": \"tock\"", $"\"time\": {tock}, \"name\": \"tock\""), "rigs/fast.rig.json");
        var rig = RigReader.Read(world.Runtime.Content, "rigs/fast.rig.json");
        var fast = new AnimationState(rig);
        var fired = 0;
        fast.EventFired += (_, _) => fired++;
        fast.SetAnimation(0, "beat", loop: true);

        // An endless loop would hang the test run, so the frames are played on a thread of their
        // own. As a background thread it cannot keep the process alive once Join has given up.
        var played = new Thread(() =>
        {
            for (var frame = 0; frame < 3; frame++)
            {
                fast.Update(10f);
                fast.Apply(skeleton);
            }
        })
        { IsBackground = true };
        played.Start();

        Assert.True(played.Join(TimeSpan.FromSeconds(20)), "the frame never ended");
        // Skipped laps do not fire one by one: beat has two events, so three frames allow six at
        // most.
        Assert.InRange(fired, 1, 6);
    }

    [Fact]
    public void Attachment_keys_apply_when_crossed_and_a_prop_set_by_code_survives_animations_that_do_not_key_its_slot()
    {
        skeleton.SetAttachment("prop", "phone");
        state.SetAnimation(0, "swing", loop: true);
        // swing has no slot keys, so two and a half loops leave the phone in place.
        Play(2.5f);
        Assert.Equal("phone", skeleton.GetSlotAttachment("prop")?.Name);

        state.SetAnimation(0, "show", loop: false);
        // The hat is keyed at 0.5 s: 0.4 s stops short of it, and the next 0.2 s cross it.
        Play(0.4f);
        Assert.Equal("phone", skeleton.GetSlotAttachment("prop")?.Name);
        Play(0.2f);
        Assert.Equal("hat", skeleton.GetSlotAttachment("prop")?.Name);

        // Past its last key the animation leaves the slot alone.
        skeleton.SetAttachment("prop", "phone");
        Play(0.3f);
        Assert.Equal("phone", skeleton.GetSlotAttachment("prop")?.Name);
    }

    /// <summary>
    /// hide clears the slot with a null key at 0. One tenth into the 1 s fade, a threshold of 1
    /// lets that key through, while 0 holds it back and the phone stays.
    /// </summary>
    [Theory]
    [InlineData(0f, "phone")]
    [InlineData(1f, null)]
    public void An_outgoing_entry_applies_its_attachment_keys_only_below_its_threshold(float threshold, string? expected)
    {
        skeleton.SetAttachment("prop", "phone");
        var first = state.SetAnimation(0, "still", loop: true)!;
        Play(0.1f);
        state.Mixes.Set("still", "hide", 1f);
        var replaced = state.SetAnimation(0, "hide", loop: true)!;
        state.Mixes.Set("hide", "swing", 1f);
        replaced.AttachmentThreshold = threshold;
        state.SetAnimation(0, "swing", loop: true);

        // "hide" never got applied before it was replaced: its key at 0 is crossed during the fade.
        Play(0.1f);

        Assert.Equal(expected, skeleton.GetSlotAttachment("prop")?.Name);
        // still was itself fading out under hide, and it has ended although only 0.1 s of that 1 s
        // fade was played.
        Assert.True(first.HasEnded);
    }

    [Fact]
    public void The_state_time_scale_speeds_up_every_track()
    {
        var low = state.SetAnimation(0, "swing", loop: true)!;
        var high = state.SetAnimation(1, "beat", loop: true)!;
        state.TimeScale = 2f;
        Play(0.2f);

        Assert.Equal(0.4f, low.TrackTime, 4);
        Assert.Equal(0.4f, high.TrackTime, 4);
    }

    [Fact]
    public void Unknown_animations_and_bad_tracks_fail_quietly_and_change_nothing()
    {
        var current = state.SetAnimation(0, "swing", loop: true)!;

        Assert.Null(state.SetAnimation(0, "nope", loop: true));
        Assert.Null(state.AddAnimation(0, "nope", loop: true));
        Assert.Null(state.SetAnimation(-1, "swing", loop: true));
        // A track that was never used gives null and not an exception. The null Next below shows
        // that the failed AddAnimation queued nothing behind swing.
        Assert.Null(state.GetCurrent(5));
        Assert.Same(current, state.GetCurrent(0));
        Assert.Null(current.Next);
    }

    [Fact]
    public void Clearing_a_track_ends_its_entry_and_the_bones_go_back_to_the_set_up_pose()
    {
        var entry = state.SetAnimation(0, "raise", loop: true)!;
        Play(0.1f);
        state.ClearTrack(0);
        // The pose is reset while playing, so one more step is needed before the arm is read.
        Play(0.1f);

        Assert.True(entry.HasEnded);
        Assert.Null(state.GetCurrent(0));
        Assert.Equal(0f, Arm.Rotation);
    }

    [Fact]
    public void A_given_back_entry_is_reused_only_once_its_crossfade_is_over_and_one_never_given_back_never_is()
    {
        state.Mixes.Set("raise", "swing", 1f);
        state.Mixes.Set("swing", "raise", 1f);
        var kept = state.SetAnimation(0, "still", loop: true)!;
        var given = state.SetAnimation(0, "raise", loop: true)!;
        var fadingIn = state.SetAnimation(0, "swing", loop: true)!;
        // given is handed back while swing still fades out of it, so it must not become free until
        // that fade is over.
        state.Recycle(given);
        Play(0.5f);

        // Still fading out under "swing": a new entry must not take it over.
        var during = state.SetAnimation(0, "raise", loop: true)!;
        Assert.NotSame(given, during);
        Assert.Same(given, fadingIn.MixingFrom);
        // The remaining fades last 1 s each, so 2 s finish them.
        Play(2f);

        state.Recycle(fadingIn);
        var after = state.SetAnimation(0, "swing", loop: false)!;
        // Two entries are free by now, and which of them comes back is left open.
        Assert.True(ReferenceEquals(after, given) || ReferenceEquals(after, fadingIn), "a finished, given-back entry is reused");
        // Both candidates had been looping and had played for a while, so the checks on Loop and
        // TrackTime show that a reused entry is reset. kept was not handed back and must still
        // read as before.
        Assert.Equal("swing", after.Animation.Name);
        Assert.False(after.Loop);
        Assert.Equal(0f, after.TrackTime);
        Assert.True(after.IsCurrent);
        Assert.False(after.HasEnded);
        Assert.Equal("still", kept.Animation.Name);
        Assert.True(kept.HasEnded);
    }

    /// <summary>
    /// Update moves the clocks and Apply poses the skeleton from them; the other way round, the
    /// pose would lag one step behind the times the tests check.
    /// </summary>
    private void Play(float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
    }
}
