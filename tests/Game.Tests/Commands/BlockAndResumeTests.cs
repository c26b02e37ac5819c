/*
 * Checks how the dispatcher pauses a timeline and what may resume it. Block pauses the director
 * and returns a handler that resumes only the wait it was made for, so a late or repeated
 * completion can't end a later pause. The waits for input, buttons and interactions are held to
 * the same rule, and other tests cover jumps to a clip or a time. Each test builds a CommandWorld,
 * whose director starts out playing, and reads the director's state or time afterwards.
 */
using System.Numerics;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using static Sipario.Game.CommandsDispatching;

namespace Sipario.Game.Tests.Commands;

public class BlockAndResumeTests
{
    [Fact]
    public void The_first_of_two_completions_resumes_and_the_second_never_resumes_a_later_pause()
    {
        var world = new CommandWorld();
        var first = world.Dispatcher.Block();
        var second = world.Dispatcher.Block();
        Assert.Equal(PlayState.Paused, world.Director.State);

        // Waits on the same pause are not counted: one completion resumes, and that spends the
        // other handler too.
        second(null, EventArgs.Empty);
        Assert.Equal(PlayState.Playing, world.Director.State);

        // This pause belongs to neither handler, so calling both must leave it in force.
        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        first(null, EventArgs.Empty);
        second(null, EventArgs.Empty);
        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void A_completion_source_that_keeps_its_listener_resumes_only_its_own_wait()
    {
        var world = new CommandWorld();
        var persistent = new List<EventHandler> { world.Dispatcher.Block() };
        void Fire()
        {
            // The listener stays in the list after it is called, like a subscriber that is not
            // removed from an event.
            foreach (var listener in persistent)
            {
                listener(null, EventArgs.Empty);
            }
        }

        Fire();
        Assert.Equal(PlayState.Playing, world.Director.State);

        // The new handler is not added to the list, so Fire reaches only the spent one and the new
        // pause must hold.
        world.Dispatcher.Block();
        Fire();
        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void A_wait_is_void_once_anything_resumed_the_timeline_in_between()
    {
        var world = new CommandWorld();
        var stale = world.Dispatcher.Block();
        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
        // Pauses again, so that the stale handler has something it could wrongly resume.
        var current = world.Dispatcher.Block();

        stale(null, EventArgs.Empty);
        Assert.Equal(PlayState.Paused, world.Director.State);

        current(null, EventArgs.Empty);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void A_callback_handed_over_without_blocking_resumes_a_timeline_paused_before_it()
    {
        var world = new CommandWorld();
        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        // Unlike Block, this leaves the director's state alone, and its handler is valid for the
        // pause already in force.
        var handed = world.Dispatcher.Callback();

        handed(null, EventArgs.Empty);

        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void Without_a_director_play_control_and_waits_do_nothing()
    {
        var world = new CommandWorld();
        // Detaches the director from the dispatcher only; the world still holds it, so its
        // untouched state can be checked.
        world.Dispatcher.Director = null;

        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        // Block must return a callable handler even when there is nothing to pause.
        world.Dispatcher.Block()(null, EventArgs.Empty);
        world.Dispatcher.Timeline_GotoNextClip(true);

        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void Rewind_and_start_plays_a_stopped_director_from_its_initial_time()
    {
        var world = new CommandWorld();
        // A start other than 0 tells a rewind to the initial time from a rewind to zero.
        world.Director.InitialTime = 0.5;
        world.Director.Stop();

        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.RewindAndStart);

        Assert.Equal(PlayState.Playing, world.Director.State);
        Assert.Equal(0.5, world.Director.Time);
    }

    /// <summary>
    /// The clips start at 0, 2 and 4 and are added out of order. From 1 the nearest later start is
    /// 2 and the farthest is 4. From 2 the clip starting right there does not count, so the answer
    /// is 4. From 4 or 5 nothing starts later and the time stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, 2.0)]
    [InlineData(1.0, false, 4.0)]
    [InlineData(2.0, true, 4.0)]
    [InlineData(4.0, true, 4.0)]
    [InlineData(5.0, true, 5.0)]
    public void Going_to_the_next_clip_picks_the_nearest_or_the_farthest_later_start(double from, bool closest, double expected)
    {
        var world = new CommandWorld();
        world.Clips((0, 1), (4, 1), (2, 1));
        world.Director.Time = from;

        world.Dispatcher.Timeline_GotoNextClip(closest);

        Assert.Equal(expected, world.Director.Time);
    }

    /// <summary>
    /// The director stands at 1. A relative 0.5 gives 1.5, and a relative -3 would give -2 but is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, false, 0.5)]
    [InlineData(0.5, true, 1.5)]
    [InlineData(-3, true, 0)]
    public void Going_to_a_time_sets_it_or_adds_it(double time, bool relative, double expected)
    {
        var world = new CommandWorld();
        world.Director.Time = 1;

        world.Dispatcher.Timeline_GotoTime(time, relative);

        Assert.Equal(expected, world.Director.Time);
    }

    [Theory]
    [InlineData(true, PlayState.Playing)]
    [InlineData(false, PlayState.Paused)]
    public void Waiting_until_the_next_entry_goes_to_the_next_clip_and_resumes_or_stays(bool resumeAfter, PlayState expected)
    {
        var world = new CommandWorld();
        world.Clips((0, 1), (3, 1));
        world.Director.Time = 0.5;
        // The jump to the clip at 3 happens in both cases when the handler is called; the flag
        // decides only whether the timeline then plays or stays paused.
        var entryCompleted = world.Dispatcher.BlockUntilNextClip(resumeAfter);

        entryCompleted(null, EventArgs.Empty);

        Assert.Equal(3.0, world.Director.Time);
        Assert.Equal(expected, world.Director.State);
    }

    [Theory]
    [InlineData(true, true, "click")]
    [InlineData(true, true, "move")]
    [InlineData(true, false, "click")]
    [InlineData(false, true, "move")]
    public void Waiting_for_input_resumes_on_the_first_click_or_direction_and_drops_the_other_wait(bool click, bool move, string first)
    {
        var world = new CommandWorld();
        world.Dispatcher.Timeline_WaitForInput(click, move);
        Assert.Equal(PlayState.Paused, world.Director.State);

        Send(world, first);
        Assert.Equal(PlayState.Playing, world.Director.State);

        // A fresh pause followed by both kinds of input shows that neither the used wait nor its
        // unused twin is still listening.
        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        Send(world, "click");
        Send(world, "move");
        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void Waiting_for_no_input_at_all_does_not_hold_the_timeline()
    {
        var world = new CommandWorld();

        // With neither kind asked for, nothing could end the wait, so the dispatcher warns instead
        // of pausing.
        world.Dispatcher.Timeline_WaitForInput(click: false, move: false);

        Assert.Equal(PlayState.Playing, world.Director.State);
        Assert.Contains("neither click nor move", world.Warnings.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void Waiting_for_input_ignores_the_kind_it_was_not_asked_for()
    {
        var world = new CommandWorld();
        world.Dispatcher.Timeline_WaitForInput(click: true, move: false);

        Send(world, "move");

        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void Waiting_for_a_button_resumes_on_its_press_and_a_later_press_does_not_resume_again()
    {
        var world = new CommandWorld();
        var button = world.Root.CreateChild("Next").AddComponent<Button>();
        world.Dispatcher.Timeline_WaitForButton(button.Owner);
        // The registration pairs the button's object with the action to run on a press, so the
        // test can press by calling the action.
        var (registered, press) = Assert.Single(world.Gui!.Buttons);
        Assert.Same(button.Owner, registered);

        press();
        Assert.Equal(PlayState.Playing, world.Director.State);

        world.Dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        press();
        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void Waiting_for_an_object_without_a_button_fails_before_pausing()
    {
        var world = new CommandWorld();
        var plain = world.Root.CreateChild("Plain");

        // The button has to be looked up before the pause, or the exception would leave the
        // timeline held with nothing to resume it.
        var error = Assert.Throws<InvalidOperationException>(() => world.Dispatcher.Timeline_WaitForButton(plain));

        Assert.Contains("has no button", error.Message, StringComparison.Ordinal);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void Pausing_until_an_interaction_resumes_once_and_leaves_the_anchor_point()
    {
        var world = new CommandWorld();
        world.Dispatcher.AnchorPoint_TimelinePauseUntilInteract(world.AnchorA.Owner);
        Assert.Equal(PlayState.Paused, world.Director.State);

        world.AnchorA.ExecuteInteraction(null);
        Assert.Equal(PlayState.Playing, world.Director.State);
        // The wait must take its listener off the anchor point once it is served, or listeners
        // would pile up with each use.
        Assert.Equal(0, world.AnchorA.ListenerCount);
    }

    /// <summary>A click, or an arrow key, delivered through the input service as the root drives it.</summary>
    private static void Send(CommandWorld world, string input)
    {
        // Any other text than "click" is sent as a direction.
        if (input == "click")
        {
            world.Host.ClickNext(new Vector2(100f, 100f));
            world.Host.RunFrames(3);
        }
        else
        {
            world.Host.Input.KeysHeld.Add(Sipario.Engine.Input.Key.Right);
            world.Host.RunFrames(2);
            // Releasing the key and running two more frames lets a later Send count as a new press
            // instead of a key still held.
            world.Host.Input.KeysHeld.Clear();
            world.Host.RunFrames(2);
        }
    }
}
