/*
 * Drives an AnimationStateMachine through a small panel graph and checks its state, what its clips
 * write and what it logs. Each test builds a Fixture, which writes the clips and graph into a test
 * world and puts a Gauge and the machine on one object. Time is stepped by hand with Advance, so
 * it is exact, except in the time mode test, which runs host frames. Results are read from the
 * machine, from Gauge.Level and Gauge.Calls, and from the world's logs.
 */
using Sipario.Engine.Animation;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Animation;

public class StateMachineTests
{
    /// <summary>
    /// Holds one transition by trigger, one with neither trigger nor condition (Opening leaves when
    /// its clip runs out), one from Any that blends for 0.5 s, and one by a float condition.
    /// </summary>
    private const string PanelGraph = """
        {
          "start": "Closed",
          "parameters": { "CurLifetime": 0 },
          "states": [
            { "name": "Closed", "clip": "animations/panel/closed.clip.json", "tag": "idle" },
            { "name": "Opening", "clip": "animations/panel/opening.clip.json" },
            { "name": "Open", "clip": "animations/panel/open.clip.json", "tag": "idle" },
            { "name": "Late", "tag": "late" }
          ],
          "transitions": [
            { "from": "Closed", "to": "Opening", "trigger": "Open" },
            { "from": "Opening", "to": "Open" },
            { "from": "Any", "to": "Closed", "trigger": "Close", "duration": 0.5 },
            { "from": "Open", "to": "Late", "conditions": [ { "parameter": "CurLifetime", "above": 0.4 } ] }
          ]
        }
        """;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The files are written and Graph is set before AddComponent, so path and content are
        /// there whenever the machine loads them. A test may pass its own graph; the three clips
        /// are written regardless.
        /// </summary>
        public Fixture(string graph = PanelGraph)
        {
            World.WriteFile("animations/panel/closed.clip.json", """{ "curves": [ { "component": "Gauge", "member": "Level", "keys": [[0, 0]] } ] }""");
            // Level climbs from 0 to 1 in one second, so it equals the seconds spent in Opening,
            // and the event falls on the last key. Closed holds 0 and Open holds 1, which makes a
            // blend between them easy to read.
            World.WriteFile("animations/panel/opening.clip.json", """
                { "curves": [ { "component": "Gauge", "member": "Level", "keys": [[0, 0], [1, 1]] } ],
                  "events": [ { "time": 1, "method": "Note", "argument": "opened" } ] }
                """);
            World.WriteFile("animations/panel/open.clip.json", """{ "curves": [ { "component": "Gauge", "member": "Level", "keys": [[0, 1]] } ] }""");
            World.WriteFile("animations/panel/panel.states.json", graph);
            Panel = World.Create("Panel");
            Gauge = Panel.AddComponent<Gauge>();
            Machine = new AnimationStateMachine { Graph = "animations/panel/panel.states.json" };
            Panel.AddComponent(Machine);
        }

        public TestWorld World { get; } = new();

        public SceneObject Panel { get; }

        public Gauge Gauge { get; }

        public AnimationStateMachine Machine { get; }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_trigger_is_taken_by_a_zero_advance_and_the_machine_rests_in_a_tagged_state_at_the_end()
    {
        using var f = new Fixture();
        f.Machine.Advance(0f);
        Assert.Equal("Closed", f.Machine.CurrentStateName);
        Assert.True(f.Machine.CurrentStateHasTag("idle"));

        f.Machine.SetTrigger("Open");
        f.Machine.Advance(0f);
        Assert.Equal("Opening", f.Machine.CurrentStateName);
        Assert.False(f.Machine.CurrentStateHasTag("idle"));
        Assert.False(f.Machine.IsTriggerSet("Open")); // used up

        f.Machine.Advance(0.5f);
        Assert.Equal(0.5f, f.Gauge.Level, 4);
        // The second half reaches the clip's end at 1 s: the event at time 1 fires and the
        // untriggered transition to Open is taken within the same advance, without a blend because
        // it has no duration.
        f.Machine.Advance(0.5f);
        Assert.Equal("Open", f.Machine.CurrentStateName);
        Assert.True(f.Machine.CurrentStateHasTag("idle"));
        Assert.False(f.Machine.IsInTransition);
        Assert.Equal(1f, f.Gauge.Level);
        Assert.Equal(new[] { "opened" }, f.Gauge.Calls);
        Assert.Empty(f.World.Logs.Errors);
    }

    [Fact]
    public void A_transition_with_a_duration_blends_and_reports_that_it_is_in_transition()
    {
        using var f = new Fixture();
        f.Machine.Play("Open");
        f.Machine.SetTrigger("Close");
        // A zero advance takes the trigger and begins the blend without moving it, so Open stays
        // current and Closed is only Next until the 0.5 s are over.
        f.Machine.Advance(0f);

        Assert.True(f.Machine.IsInTransition);
        Assert.Equal("Open", f.Machine.CurrentStateName);
        Assert.Equal("Closed", f.Machine.Next!.Name);

        f.Machine.Advance(0.25f);
        Assert.Equal(0.5f, f.Gauge.Level, 4); // halfway from Open's 1 to Closed's 0
        Assert.True(f.Machine.IsInTransition);

        f.Machine.Advance(0.25f);
        Assert.False(f.Machine.IsInTransition);
        Assert.Equal("Closed", f.Machine.CurrentStateName);
        Assert.Equal(0f, f.Gauge.Level);
    }

    [Fact]
    public void A_trigger_no_transition_wants_stays_set_until_one_does_or_it_is_cleared()
    {
        using var f = new Fixture();
        f.Machine.Play("Opening");
        f.Machine.SetTrigger("Open"); // no transition from Opening uses it
        // 0.1 s is short of Opening's one second, so the machine cannot leave by its untriggered
        // transition before the trigger is checked.
        f.Machine.Advance(0.1f);
        Assert.True(f.Machine.IsTriggerSet("Open"));

        f.Machine.ClearTrigger("Open");
        // Closed does have a transition on Open, so staying there shows that the trigger is gone.
        f.Machine.Play("Closed");
        f.Machine.Advance(0.1f);
        Assert.Equal("Closed", f.Machine.CurrentStateName);
    }

    /// <summary>
    /// The threshold is 0.4: exactly 0.4 stays in Open, 0.41 goes on to Late.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "Open")]
    [InlineData(0.4f, "Open")]
    [InlineData(0.41f, "Late")]
    public void Float_conditions_compare_strictly_with_their_threshold(float lifetime, string expected)
    {
        using var f = new Fixture();
        f.Machine.Play("Open");
        f.Machine.SetFloat("CurLifetime", lifetime);
        f.Machine.Advance(0.02f);

        Assert.Equal(expected, f.Machine.CurrentStateName);
    }

    [Fact]
    public void Any_state_transitions_do_not_restart_their_own_target()
    {
        using var f = new Fixture();
        f.Machine.Play("Closed");
        // The Close transition from Any leads to the state already playing, so it is passed over
        // and does not use up its trigger.
        f.Machine.SetTrigger("Close");
        f.Machine.Advance(0f);

        Assert.False(f.Machine.IsInTransition);
        Assert.True(f.Machine.IsTriggerSet("Close"));
    }

    [Theory]
    [InlineData(AnimationTimeMode.Unscaled, "Open")]
    [InlineData(AnimationTimeMode.Scaled, "Opening")]
    public void The_time_mode_decides_whether_a_paused_game_stops_the_machine(AnimationTimeMode mode, string expected)
    {
        using var f = new Fixture();
        f.Machine.TimeMode = mode;
        // Six frames of 0.25 s give 1.5 s of real time but no scaled time. Unscaled, that outlasts
        // Opening's one second and reaches Open; scaled, the trigger is still taken, but the clip
        // stands still and Opening does not end.
        f.World.Runtime.Time.Scale = 0f;
        f.World.Host.FrameDelta = 0.25f;
        f.Machine.SetTrigger("Open");
        f.World.Host.RunFrames(6);

        Assert.Equal(expected, f.Machine.CurrentStateName);
    }

    [Fact]
    public void Playing_an_unknown_state_logs_one_line_and_changes_nothing()
    {
        using var f = new Fixture();
        f.Machine.Play("Open");
        // Counted after the valid Play, so the difference comes from the failing call alone.
        var lines = f.World.Logs.Lines.Count;

        Assert.False(f.Machine.Play("Normal"));

        Assert.Equal("Open", f.Machine.CurrentStateName);
        Assert.Equal(lines + 1, f.World.Logs.Lines.Count);
        Assert.Contains("Normal", f.World.Logs.Lines[^1].Message);
    }

    [Fact]
    public void A_graph_with_transitions_to_unknown_states_drops_them_with_one_line_each_and_runs()
    {
        // The first transition would take Go but leads to no known state, and the second has an
        // unknown source. With both dropped, the third gets the trigger. No start is given, so the
        // run begins in A, the first state listed.
        var graph = """
            { "states": [ { "name": "A" }, { "name": "B" } ],
              "transitions": [ { "from": "A", "to": "Nowhere", "trigger": "Go" }, { "from": "Ghost", "to": "B" }, { "from": "A", "to": "B", "trigger": "Go" } ] }
            """;
        using var f = new Fixture(graph);
        f.Machine.SetTrigger("Go");
        f.Machine.Advance(0f);

        Assert.Equal("B", f.Machine.CurrentStateName);
        Assert.Equal(2, f.World.Logs.Errors.Count());
        Assert.All(f.World.Logs.Errors, e => Assert.Contains("animations/panel/panel.states.json", e));
    }

    [Theory]
    [InlineData("{ \"states\": [] }", "at least one state")]
    [InlineData("{ \"states\": 3 }", "not a valid state graph")]
    public void A_broken_graph_logs_one_line_and_the_machine_does_nothing(string graph, string problem)
    {
        using var f = new Fixture(graph);
        f.Machine.SetTrigger("Open");
        f.Machine.Advance(1f);

        Assert.Null(f.Machine.Current);
        Assert.Contains(problem, Assert.Single(f.World.Logs.Errors));
    }

    [Fact]
    public void A_template_copy_runs_its_own_machine()
    {
        using var f = new Fixture();
        f.Machine.Advance(0f);
        var copy = f.World.Runtime.Instantiate(f.Panel);
        var copyMachine = copy.GetComponent<AnimationStateMachine>()!;

        copyMachine.SetTrigger("Open");
        // The 0.5 s is not spent in Opening, which would give Level 0.5; the copy enters that clip
        // at its time 0.
        copyMachine.Advance(0.5f);

        Assert.Equal("Opening", copyMachine.CurrentStateName);
        Assert.Equal("Closed", f.Machine.CurrentStateName);
        Assert.False(f.Machine.IsTriggerSet("Open"));
        Assert.Equal(0f, f.Gauge.Level);
        Assert.Equal(0f, copy.GetComponent<Gauge>()!.Level); // the trigger was taken at the start of the advance
    }
}
