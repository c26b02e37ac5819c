/*
 * Checks that ManualTimelineControlManagement moves a paused timeline by hand, in hold and drag
 * modes, and runs the right events each frame. Scrubber builds the control with two event lists
 * that send the commands "step" and "idle", which the dispatcher logs as warnings. Commands reads
 * those names back in order, so a test can compare what ran frame by frame.
 */
using System.Numerics;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;
using static Sipario.Game.Tests.Scripting.Events;

namespace Sipario.Game.Tests.Commands;

public class ManualTimelineControlTests
{
    [Fact]
    public void Holding_moves_the_timeline_forward_each_frame_and_letting_go_runs_the_idle_events()
    {
        var (world, control) = Scrubber(ManualTimelineControlManagement.OperateModeEnum.Hold);
        world.Host.RunFrame();

        control.PointerPressed(null!);
        world.Host.RunFrames(3);
        control.PointerReleased(null!);
        world.Host.RunFrames(2);

        // Three held frames, each moving the time by FrameDelta times the multiplier of 2. The
        // frames before the press and after the release add nothing.
        Assert.Equal(3 * 2 * world.Host.FrameDelta, world.Director.Time, 5);
        Assert.Equal(new[] { "idle", "step", "step", "step", "idle", "idle" }, Commands(world));
    }

    [Theory]
    [InlineData(0.01f, 0f, "idle")]
    [InlineData(0.1f, 0f, "step")]
    [InlineData(-0.1f, 0f, "idle")]
    [InlineData(0.1f, 0.1f, "step,step")]
    public void Dragging_steps_once_per_allowed_direction_past_the_threshold(float dx, float dy, string expected)
    {
        var (world, control) = Scrubber(ManualTimelineControlManagement.OperateModeEnum.Drag);
        control.DragTowardRight = true;
        control.DragTowardUp = true;
        // Only right and up are allowed. A movement of 0.01 is under the threshold and -0.1 points
        // left, so both count as idle, while (0.1, 0.1) passes on both axes and steps twice in one
        // frame.
        control.DragTheshold = 0.05f;
        control.PointerMovement = () => new Vector2(dx, dy);
        world.Host.RunFrame();

        control.DragStarted(null!);
        world.Host.RunFrame();

        Assert.Equal("idle," + expected, string.Join(",", Commands(world)));
    }

    private static (CommandWorld World, ManualTimelineControlManagement Control) Scrubber(ManualTimelineControlManagement.OperateModeEnum mode)
    {
        var world = new CommandWorld();
        // Paused, so that only the control moves the time.
        world.Director.Pause();
        var control = world.Root.CreateChild("Scrub").AddComponent<ManualTimelineControlManagement>();
        control.OperateMode = mode;
        control.Director = world.Director;
        control.DragTimelineTimeStepMultiplier = 2f;
        control.Events_OnInteract = List(world, "step");
        control.Events_OnIdle = List(world, "idle");
        return (world, control);
    }

    private static TimelineEzEventsContainer List(CommandWorld world, string name)
    {
        var ev = Call("CommandsDispatching.SendCommand(String,Double)", name, "0");
        // SendCommand is declared on the base class of TestDispatcher, and the dispatcher is not
        // the first component added to its object, so both flags are needed to reach it.
        ev.ShowBaseMethods = true;
        ev.ShowFirstComponentOnly = false;
        return new TimelineEzEventsContainer { TargetGameObject = world.Dispatcher.Owner, Events = new[] { ev } };
    }

    /// <summary>
    /// Split at spaces, "Cutscene - Received command: step" has "Cutscene", "-", "Received" and
    /// "command:" before the name, which puts it at index 4.
    /// </summary>
    private static IEnumerable<string> Commands(CommandWorld world) =>
        world.Warnings.Where(w => w.StartsWith("Cutscene - Received command: ", StringComparison.Ordinal)).Select(w => w.Split(' ')[4]);
}
