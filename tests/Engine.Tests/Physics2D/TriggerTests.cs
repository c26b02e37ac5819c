/*
 * Checks when contacts between 2D colliders are reported to trigger callbacks, in which order and
 * to which side. Each test builds a Fixture, which puts a trigger box and a small circle with a
 * body into a TestWorld, then moves the circle with StepAt and compares what was written with the
 * expected events. A TriggerJournal on each object writes to a list of its own side, so both the
 * order and the number of entries matter. One frame is one physics step here, and tests of
 * immediate effects read the journal before they run another frame.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Physics2D;

/// <summary>Writes "event:other object" for each trigger callback into a shared journal.</summary>
public class TriggerJournal : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<Collider2D>? WhenEntered { get; set; }

    protected internal override void OnTriggerEntered(Collider2D other)
    {
        // The entry is written before WhenEntered runs, so a handler that throws or disables a
        // collider still leaves its enter in the journal, ahead of whatever it causes.
        Journal.Add($"{Label}enter:{other.Name}");
        WhenEntered?.Invoke(other);
    }

    protected internal override void OnTriggerStayed(Collider2D other) => Journal.Add($"{Label}stay:{other.Name}");

    protected internal override void OnTriggerExited(Collider2D other) => Journal.Add($"{Label}exit:{other.Name}");
}

public class TriggerTests
{
    /// <summary>A 2×2 trigger box "Zone" at the origin and a small moving body "Walker" far to its left.</summary>
    public sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World.Host.FrameDelta = 0.02f; // one physics step per frame
            Zone = World.Create("Zone");
            ZoneBox = Zone.AddComponent<BoxCollider2D>();
            ZoneBox.Size = new Vector2(2f, 2f);
            ZoneBox.IsTrigger = true;
            // Replaces the component's own list with the fixture's, which exists by now because
            // property initializers run before the constructor body.
            Zone.AddComponent<TriggerJournal>().Journal = Journal;

            Walker = World.Create("Walker");
            // At x = -5 the circle spans -5.25 to -4.75, well clear of the box, which spans -1 to
            // 1.
            Walker.Transform.Position = new Vector3(-5f, 0f, 0f);
            WalkerCircle = Walker.AddComponent<CircleCollider2D>();
            WalkerCircle.Radius = 0.25f;
            Body = Walker.AddComponent<KinematicBody>();
            var walkerJournal = Walker.AddComponent<TriggerJournal>();
            walkerJournal.Journal = WalkerJournal;
        }

        public TestWorld World { get; } = new();

        public SceneObject Zone { get; }

        public BoxCollider2D ZoneBox { get; }

        public SceneObject Walker { get; }

        public CircleCollider2D WalkerCircle { get; }

        public KinematicBody Body { get; }

        public List<string> Journal { get; } = new();

        public List<string> WalkerJournal { get; } = new();

        /// <summary>Puts the walker at x and runs one frame (one step).</summary>
        public void StepAt(float x)
        {
            // The position is set before the frame so that this frame's step already works with
            // it; the walker jumps to x and does not travel through the points between.
            Body.Position = new Vector2(x, 0f);
            World.Host.RunFrame();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Walking_through_a_trigger_enters_stays_every_step_and_exits_on_both_sides()
    {
        using var f = new Fixture();
        f.StepAt(-5f);
        f.StepAt(-0.5f);
        f.StepAt(0.5f);
        f.StepAt(5f);
        f.StepAt(6f);

        // The step at -0.5 gives enter and stay together, the one at 0.5 only a stay, and the one
        // at 5 an exit without a stay. The step at 6 adds nothing, so the exit is reported once.
        Assert.Equal(new[] { "enter:Walker", "stay:Walker", "stay:Walker", "exit:Walker" }, f.Journal);
        Assert.Equal(new[] { "enter:Zone", "stay:Zone", "stay:Zone", "exit:Zone" }, f.WalkerJournal);
    }

    [Fact]
    public void Touching_the_edge_counts_as_inside()
    {
        using var f = new Fixture();
        // -1.25 + 0.25 = -1, the box's left side. These values are exact in binary floating point,
        // so storing them brings in no rounding error.
        f.StepAt(-1.25f); // circle's right edge on the box's left edge
        Assert.Equal(new[] { "enter:Walker", "stay:Walker" }, f.Journal);
    }

    /// <summary>
    /// Each row pairs a way to switch one side off with the action that undoes it; the name becomes
    /// the failure message of the assertion.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, Action<Fixture>> SwitchOffs => new()
    {
        { "trigger collider disabled", f => f.ZoneBox.Enabled = false, f => f.ZoneBox.Enabled = true },
        { "trigger object deactivated", f => f.Zone.SetActive(false), f => f.Zone.SetActive(true) },
        { "body collider disabled", f => f.WalkerCircle.Enabled = false, f => f.WalkerCircle.Enabled = true },
        { "body object deactivated", f => f.Walker.SetActive(false), f => f.Walker.SetActive(true) },
        { "body component disabled", f => f.Body.Enabled = false, f => f.Body.Enabled = true },
    };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_either_side_off_exits_at_once_and_switching_it_on_enters_at_the_next_step(string name, Action<Fixture> off, Action<Fixture> on)
    {
        using var f = new Fixture();
        f.StepAt(0f);
        Assert.Equal(new[] { "enter:Walker", "stay:Walker" }, f.Journal);

        off(f);
        // No frame has run since off was called, so the exit has to be written during that call.
        Assert.True(f.Journal.SequenceEqual(new[] { "enter:Walker", "stay:Walker", "exit:Walker" }), name);

        f.StepAt(0f);
        Assert.Equal(3, f.Journal.Count); // nothing while switched off

        on(f);
        Assert.Equal(3, f.Journal.Count); // enter waits for the next step
        f.StepAt(0f);
        Assert.Equal(new[] { "enter:Walker", "stay:Walker", "exit:Walker", "enter:Walker", "stay:Walker" }, f.Journal);
    }

    [Fact]
    public void An_object_activated_inside_a_trigger_enters_at_the_next_step()
    {
        using var f = new Fixture();
        f.Walker.SetActive(false);
        f.Body.Position = Vector2.Zero;
        f.StepAt(0f);
        Assert.Empty(f.Journal);

        f.Walker.SetActive(true);
        // RunFrame is used here and not StepAt, so the position is left alone and the activation
        // by itself has to lead to the enter.
        f.World.Host.RunFrame();
        Assert.Equal(new[] { "enter:Walker", "stay:Walker" }, f.Journal);
    }

    [Fact]
    public void Destroying_the_body_exits_at_the_end_of_the_frame()
    {
        using var f = new Fixture();
        f.StepAt(0f);
        f.Walker.Destroy();
        f.World.Host.RunFrame(); // still there for this frame's step, gone at its end
        f.World.Host.RunFrame();

        // The second stay comes from the step in the frame after Destroy, and the last frame adds
        // nothing behind the exit.
        Assert.Equal(new[] { "enter:Walker", "stay:Walker", "stay:Walker", "exit:Walker" }, f.Journal);
    }

    [Fact]
    public void A_trigger_that_switches_itself_off_when_entered_gets_exit_and_no_stay()
    {
        using var f = new Fixture();
        // The box goes off while the enter callback is still running, so the stay that normally
        // follows enter in the same step has to be dropped.
        f.Zone.GetComponent<TriggerJournal>()!.WhenEntered = _ => f.ZoneBox.Enabled = false;
        f.StepAt(0f);
        f.StepAt(0f);

        Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, f.Journal);
        Assert.Empty(f.World.Logs.Errors);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_side_still_hears_the_contact()
    {
        using var f = new Fixture();
        f.Zone.GetComponent<TriggerJournal>()!.WhenEntered = _ => throw new InvalidOperationException("boom");
        f.StepAt(0f);

        Assert.Contains("enter:Zone", f.WalkerJournal);
        // Exactly one error may match, and it has to name the callback, the object it ran on and
        // the exception's message.
        Assert.Single(f.World.Logs.Errors, e => e.Contains("OnTriggerEntered") && e.Contains("Zone") && e.Contains("boom"));
    }

    /// <summary>
    /// The flags follow the parameters zoneTrigger, walkerTrigger, walkerBody and zoneBody, and a
    /// contact is expected for each row.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Pairings => new()
    {
        // name, zone is trigger, walker is trigger, walker has a body, zone has a body, expect contact
        { "solid body in a trigger", true, false, true, false },
        { "trigger body in a trigger", true, true, true, false },
        { "body trigger around a solid", false, true, true, false },
        { "trigger with body around a solid without", true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void A_contact_needs_a_trigger_on_one_side_and_a_body_on_one_side(string name, bool zoneTrigger, bool walkerTrigger, bool walkerBody, bool zoneBody)
    {
        using var f = new Fixture();
        f.ZoneBox.IsTrigger = zoneTrigger;
        f.WalkerCircle.IsTrigger = walkerTrigger;
        f.Body.Enabled = walkerBody;
        if (zoneBody)
        {
            // Only the last row gets here: the walker's body is disabled there, so the zone has to
            // supply the enabled one.
            f.Zone.AddComponent<KinematicBody>();
        }

        // The last row also relies on Body.Position moving the walker while Body is disabled;
        // otherwise the circle would stay at -5 and never touch the box.
        f.StepAt(0f);
        Assert.True(f.Journal.SequenceEqual(new[] { "enter:Walker", "stay:Walker" }), name);
    }

    [Theory]
    [InlineData("two solids with a body", false, true)]
    [InlineData("a trigger and a collider without any body", true, false)]
    public void No_contact_without_a_trigger_or_without_a_body(string name, bool zoneTrigger, bool walkerBody)
    {
        using var f = new Fixture();
        f.ZoneBox.IsTrigger = zoneTrigger;
        f.Body.Enabled = walkerBody;
        // The circle sits in the middle of the box in both rows, so an empty journal comes from
        // the missing trigger or body and not from distance.
        f.StepAt(0f);
        Assert.True(f.Journal.Count == 0, name);
    }

    [Fact]
    public void A_trigger_that_stops_being_a_trigger_exits_at_the_next_step()
    {
        using var f = new Fixture();
        f.StepAt(0f);
        f.ZoneBox.IsTrigger = false;
        f.StepAt(0f);
        // The journal is read only after the second step, so this does not settle whether the exit
        // is written at the assignment or in the step. No second stay may appear.
        Assert.Equal(new[] { "enter:Walker", "stay:Walker", "exit:Walker" }, f.Journal);
    }

    [Fact]
    public void Two_colliders_of_one_object_never_pair()
    {
        using var f = new Fixture();
        var extra = f.Walker.AddComponent<BoxCollider2D>();
        extra.IsTrigger = true;
        // The new box is a trigger on an object with a body, which would be enough for a contact
        // with the circle if they had different owners. Staying at -5 keeps the circle away from
        // the zone.
        f.StepAt(-5f);
        Assert.Empty(f.WalkerJournal);
    }

    [Fact]
    public void Trigger_callbacks_come_after_the_component_steps_of_the_same_step()
    {
        using var f = new Fixture();
        var mover = f.Walker.AddComponent<StepMover>();
        mover.Journal = f.Journal;
        mover.Target = Vector2.Zero;
        f.World.Host.RunFrame();

        // The walker starts at -5 and gets to the zone only through OnStep, so an enter in this
        // single frame shows that contacts are worked out from the positions the component steps
        // leave behind.
        Assert.Equal(new[] { "step", "enter:Walker", "stay:Walker" }, f.Journal);
    }

    /// <summary>
    /// Logs "step" and then moves the body of its own object to Target, so it has to be added to an
    /// object that has a KinematicBody.
    /// </summary>
    public class StepMover : Component
    {
        public List<string> Journal { get; set; } = new();

        public Vector2 Target { get; set; }

        protected internal override void OnStep()
        {
            Journal.Add("step");
            GetComponent<KinematicBody>()!.Position = Target;
        }
    }
}
