/*
 * Checks when the events of a clip run as a director moves through a timeline: on entry, on each
 * frame, late after a long frame, and after loops, jumps, pauses and stops. Most tests record a
 * text per clip through the fake actor and compare the whole sequence, so an extra run fails as
 * surely as a missing one. Two ways of moving time must be kept apart: At sets the time as if a
 * long frame had passed, so clips stepped over run late with a warning, whereas TimelineGoToTime
 * is a deliberate jump that skips them silently.
 */
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;
using static Sipario.Game.Tests.Scripting.Events;

namespace Sipario.Game.Tests.Scripting;

public class EventMixerTests
{
    private static EzEvent Rec(string text) => Call("FakeCommands.Record(String)", text);

    private static EzEvent EachRec(string text) => Each("FakeCommands.Record(String)", text);

    /// <summary>
    /// Three evaluations fall inside the clip and give three "each" entries, so Play by itself runs
    /// no events. The evaluation at 1.5 lies past the end and adds nothing.
    /// </summary>
    [Fact]
    public void Entry_events_run_once_each_frame_events_every_frame_disabled_ones_never()
    {
        using var world = new EventWorld();
        var disabled = Rec("disabled");
        disabled.IsEnabled = false;
        world.Play(Timeline(5, (0, 1, new[] { Rec("enter"), EachRec("each"), disabled })));

        world.At(0);
        world.At(0.4);
        world.At(0.8);
        world.At(1.5);

        Assert.Equal(new[] { "enter", "each", "each", "each" }, world.Actor.Calls);
    }

    [Fact]
    public void A_late_clip_that_pauses_the_timeline_holds_the_clip_after_it_until_it_plays_again()
    {
        using var world = new EventWorld();
        world.Play(Timeline(5, (1, 0.05, new[] { Rec("wait"), Call("FakeCommands.PauseTimeline()") }), (1.1, 0.2, new[] { Rec("next") })));

        world.At(0.5);
        // The step from 0.5 to 1.15 passes the whole first clip (1 to 1.05) and lands in the
        // second (1.1 to 1.3). The late run pauses the director, so the second clip must wait
        // although the time is already inside it.
        world.At(1.15);
        Assert.Equal(new[] { "wait" }, world.Actor.Calls);

        world.Director.Resume();
        world.At(1.2);
        Assert.Equal(new[] { "wait", "next" }, world.Actor.Calls);
    }

    [Fact]
    public void A_clip_stepped_over_by_a_long_frame_runs_late_with_the_warning()
    {
        using var world = new EventWorld();
        world.Play(Timeline(5, (0, 1, new[] { Rec("A") }), (1.2, 0.1, new[] { Rec("B") })));

        world.At(0.5);
        // 1.1 lies in the gap between the clips. A has already run, so leaving it gives no
        // warning.
        world.At(1.1);
        Assert.Empty(world.Warnings);
        world.At(1.5);

        Assert.Equal(new[] { "A", "B" }, world.Actor.Calls);
        // The clip's name reads as track 0, clip 1, holding one event.
        Assert.Equal("TimelineEzEvents - Director -> Event [0,1]  (1) executed afterward. Probably framerate drop occured.", Assert.Single(world.Warnings));
        world.At(1.6);
        Assert.Equal(2, world.Actor.Calls.Count);
    }

    [Fact]
    public void Looping_runs_a_last_clip_stepped_over_at_the_wrap_then_enters_the_first_clip_again()
    {
        using var world = new EventWorld();
        world.Play(Timeline(2, (0, 1, new[] { Rec("first") }), (1.9, 0.1, new[] { Rec("last") })), WrapMode.Loop);

        world.At(0.5);
        world.At(1.85);
        // Under WrapMode.Loop a smaller time counts as a wrap. The last clip (1.9 to 2) was never
        // entered, so it runs first, with the warning, before the new round begins.
        world.At(0.05);

        Assert.Equal(new[] { "first", "last", "first" }, world.Actor.Calls);
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void Looping_through_the_real_loop_re_enters_every_clip_each_round()
    {
        using var world = new EventWorld();
        // A quarter second is exact in binary, so the frames land precisely on 0.5 and 1. At 0.5
        // only "b" runs, because a clip's end does not belong to it.
        world.Host.FrameDelta = 0.25f;
        world.Play(Timeline(1, (0, 0.5, new[] { Rec("a") }), (0.5, 0.5, new[] { Rec("b") })), WrapMode.Loop);

        world.Host.RunFrames(9); // 0 .. 2.0: two full rounds

        Assert.Equal(new[] { "a", "b", "a", "b", "a" }, world.Actor.Calls);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void Jumps_back_and_forward_re_enter_the_clip_under_the_new_time_without_late_runs()
    {
        using var world = new EventWorld();
        world.Play(Timeline(10, (0, 1, new[] { Rec("A") }), (1, 1, new[] { Rec("B") }), (2, 1, new[] { Rec("C") }), (3, 1, new[] { Rec("D") })));

        world.At(0.5);
        world.At(1.5);
        // Going back from 1.5 to 0.5 enters A a second time; the jump on to 3.5 passes B and C,
        // and neither may run late.
        TimelineEzEventsHelper.TimelineGoToTime(world.Director, 0.5, relative: false);
        world.Director.Evaluate();
        TimelineEzEventsHelper.TimelineGoToTime(world.Director, 3.5, relative: false);
        world.Director.Evaluate();

        Assert.Equal(new[] { "A", "B", "A", "D" }, world.Actor.Calls);
        Assert.Equal(3.5, world.Director.Time);
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// The director's time changes at once, but the evaluation in progress finishes its clip, so
    /// the event after the jump still runs. The next evaluation starts at 2.5 and enters C without
    /// running B.
    /// </summary>
    [Fact]
    public void A_jump_made_by_an_event_takes_effect_in_the_next_frame()
    {
        using var world = new EventWorld();
        world.Play(Timeline(10, (0, 1, new[] { Rec("A"), Call("FakeCommands.Jump(Double)", "2.5"), Rec("A after jump") }), (1, 1, new[] { Rec("B") }), (2, 1, new[] { Rec("C") })));

        world.Director.Evaluate();
        Assert.Equal(new[] { "A", "A after jump" }, world.Actor.Calls);
        Assert.Equal(2.5, world.Director.Time);

        world.Director.Evaluate();
        Assert.Equal(new[] { "A", "A after jump", "C" }, world.Actor.Calls);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void An_evaluation_while_paused_runs_the_entry_events_of_the_clip_moved_to_but_nothing_late()
    {
        using var world = new EventWorld();
        world.Play(Timeline(10, (0, 1, new[] { Rec("A") }), (2, 1, new[] { Rec("B") }), (4, 1, new[] { Rec("C") })));
        world.At(0.5);
        world.Director.Pause();

        // From 0.5 the next clip is B, which starts at 2.
        var next = TimelineEzEventsHelper.GetNextEzClipInTimeline(world.Director, world.Director.Time);
        TimelineEzEventsHelper.TimelineGoToTime(world.Director, next!.LinkedTimelineClip.Start, relative: false);
        // Asks for an evaluation in the coming frame, which takes place although the director is
        // paused.
        world.Director.EvaluateLater();
        world.Host.RunFrame();
        world.At(4.5);

        Assert.Equal(new[] { "A", "B", "C" }, world.Actor.Calls);
        Assert.Equal(PlayState.Paused, world.Director.State);
        world.Director.Time = 6;
        world.Director.Evaluate();
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void Playing_again_after_stop_does_not_run_the_old_clips_late()
    {
        using var world = new EventWorld();
        world.Play(Timeline(10, (0, 1, new[] { Rec("A") }), (1, 1, new[] { Rec("B") }), (2, 1, new[] { Rec("C") })));
        world.At(0.5);
        // Steps over B, which runs late before C and causes the one warning expected at the end.
        world.At(2.5);

        world.Director.Stop();
        world.Director.Play();
        // The time falls from 2.5 to 0.1, but Stop has ended the earlier run, so only A is
        // entered.
        world.At(0.1);

        Assert.Equal(new[] { "A", "B", "C", "A" }, world.Actor.Calls);
        Assert.Single(world.Warnings); // B, stepped over before the stop
    }

    /// <summary>
    /// At 1.05 the snapping clip sets the time back to its start, 1. This small step back must not
    /// be taken for a loop, or the clip on the other track would be entered twice.
    /// </summary>
    [Fact]
    public void Clip_time_snap_moves_the_time_back_to_the_clip_start_without_a_wrap_on_other_tracks()
    {
        using var world = new EventWorld();
        var snapping = Timeline(10, (1, 1, new[] { Rec("snap") }));
        // Built only to borrow its track, which is then added to the snapping timeline so that
        // both run under one director.
        var other = Tracks(10, ("Actor", new[] { (0.0, 5.0, new[] { Rec("other") }) }));
        snapping.Tracks.Add(other.Tracks[0]);
        ((TimelineEzEventsClip)snapping.Tracks[0].Clips[0].Content!).behaviourTemplate.EventsContainer!.ClipTimeSnap = true;
        world.Play(snapping);

        world.At(0.5);
        world.At(1.05);
        Assert.Equal(1.0, world.Director.Time);
        world.At(1.1);

        Assert.Equal(new[] { "other", "snap" }, world.Actor.Calls);
    }

    /// <summary>
    /// The activation track between the two event tracks uses up no number, so the second event
    /// track is 1 and not 2. Clip names give the track, the clip and, in parentheses, the number of
    /// events.
    /// </summary>
    [Fact]
    public void Event_tracks_are_numbered_among_themselves_and_duplicated_clips_get_new_ids()
    {
        using var world = new EventWorld();
        var timeline = Tracks(10, ("Actor", new[] { (0.0, 1.0, new[] { Rec("x") }), (1.0, 1.0, Array.Empty<EzEvent>()) }), ("Actor", new[] { (0.0, 1.0, Array.Empty<EzEvent>()) }));
        timeline.Tracks.Insert(1, new Track { Name = "Lamp", Kind = "activation" });
        // Makes a duplicate id on purpose. The first clip must keep it and the second must receive
        // a new one.
        timeline.Tracks[0].Clips[1].Id = timeline.Tracks[0].Clips[0].Id;

        world.Play(timeline);
        var tracks = world.Director.Instance!.Tracks;

        Assert.Equal(new[] { "EzEventsTrack_0", "Lamp", "EzEventsTrack_1" }, tracks.Select(t => t.Track.Name));
        Assert.Equal("Event [0,0]  (1)", tracks[0].Track.Clips[0].DisplayName);
        Assert.Equal("Event [1,0]  (0)", tracks[2].Track.Clips[0].DisplayName);
        Assert.NotEqual(tracks[0].Track.Clips[0].Id, tracks[0].Track.Clips[1].Id);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", tracks[0].Track.Clips[1].Id);
        Assert.Equal(timeline.Tracks[0].Clips[0].Id, tracks[0].Track.Clips[0].Id);
    }

    /// <summary>
    /// Both directors call the same actor, so the list holds one "A" from each. If the entered
    /// state were kept on the shared timeline, the second director would add none; the evaluation
    /// at 0.6 shows that the first does not enter again.
    /// </summary>
    [Fact]
    public void Two_directors_on_one_timeline_keep_their_own_clip_state()
    {
        using var world = new EventWorld();
        var timeline = Timeline(10, (0, 1, new[] { Rec("A") }));
        var second = world.Scene.CreateObject("Second").AddComponent<Director>();
        second.Timeline = timeline;
        world.Play(timeline);
        second.Play();

        world.At(0.5);
        second.Time = 0.5;
        second.Evaluate();
        world.At(0.6);

        Assert.Equal(new[] { "A", "A" }, world.Actor.Calls);
    }

    /// <summary>
    /// Clips cover 0 to 1, 2 to 3 and 4 to 5. At 2.5 the time is inside clip 1, so the previous one
    /// is clip 0; at 3.5, in the gap, it is clip 1. With closestTimeMode off, the next clip from
    /// 0.5 is the farthest, 2, instead of the nearest, 1.
    /// </summary>
    [Fact]
    public void The_previous_clip_never_contains_the_time_and_the_next_is_the_nearest_start()
    {
        using var world = new EventWorld();
        world.Play(Timeline(10, (0, 1, Array.Empty<EzEvent>()), (2, 1, Array.Empty<EzEvent>()), (4, 1, Array.Empty<EzEvent>())));
        var track = TimelineEzEventsHelper.EventTracks(world.Director).Single();

        Assert.Equal(-1, TimelineEzEventsHelper.GetPreviousEzClipInTimeline(track, 0.5)?.IndexOnTrack ?? -1);
        Assert.Equal(0, TimelineEzEventsHelper.GetPreviousEzClipInTimeline(track, 2.5)?.IndexOnTrack);
        Assert.Equal(1, TimelineEzEventsHelper.GetPreviousEzClipInTimeline(track, 3.5)?.IndexOnTrack);
        Assert.Equal(1, TimelineEzEventsHelper.GetNextEzClipInTimeline(track, 0.5)?.IndexOnTrack);
        Assert.Equal(2, TimelineEzEventsHelper.GetNextEzClipInTimeline(track, 0.5, closestTimeMode: false)?.IndexOnTrack);
        Assert.Null(TimelineEzEventsHelper.GetNextEzClipInTimeline(world.Director, 4.5));
    }

    /// <summary>
    /// In both clips the event after the disruptive call still runs, so a clip's list is finished
    /// even when its director is paused, hidden or stopped midway.
    /// </summary>
    [Fact]
    public void Events_may_pause_and_deactivate_their_director_or_stop_it_and_unload_its_scene()
    {
        using var world = new EventWorld();
        world.Host.FrameDelta = 0.25f;
        world.Play(Timeline(10, (0, 1, new[] { Rec("A") }), (1, 1, new[] { Call("FakeCommands.PauseAndHide()"), Rec("B") }), (2, 1, new[] { Call("FakeCommands.StopAndUnload()"), Rec("C") })));

        // Frames at 0, 0.25, 0.5, 0.75 and 1; the fifth enters the second clip. The four frames
        // after Resume go from 1.25 to 2 and enter the third.
        world.Host.RunFrames(5);
        Assert.Equal(new[] { "A", "B" }, world.Actor.Calls);
        Assert.Equal(PlayState.Paused, world.Director.State);
        Assert.False(world.Director.Owner.ActiveSelf);

        world.Director.Owner.SetActive(true);
        world.Director.Resume();
        world.Host.RunFrames(4);
        Assert.Equal(new[] { "A", "B", "C" }, world.Actor.Calls);
        Assert.Equal(PlayState.Stopped, world.Director.State);
        // Gives the unload started by the event time to finish before the director is checked.
        world.Host.RunFrames(2);
        Assert.False(world.Director.IsAlive);
        Assert.Empty(world.Logs.Errors);
    }
}
