/*
 * Checks when InputManagement calls the listeners registered with it, and when it drops them.
 * Click tests feed presses through the host snapshot and count calls in a local variable. A click
 * is normally delivered by a physics step, so the time scale and the frame length decide whether
 * and when a listener hears it, but a button query that answers can also deliver it. Constraint
 * tests need no pointer input, as SetAppliedConstraints notifies its listeners during the call.
 */
using Sipario.Engine.Scene;
using Mask = Sipario.Game.InputConstraints.ConstraintTypeEnum;

namespace Sipario.Game.Tests.Input;

public class ListenerTests
{
    [Fact]
    public void A_click_in_a_frame_without_a_physics_step_still_reaches_a_waiting_listener()
    {
        var world = new InputWorld();
        world.Init();
        var heard = 0;
        world.Service.AddListener_InputAnyClick((_, _) => heard++);

        world.Runtime.Time.Scale = 0f; // frames without steps
        // Press and release both fall into frames without a step, so the service has to keep the
        // click until a step can deliver it.
        world.Input.ButtonsHeld[0] = true;
        world.Frame();
        world.Input.ButtonsHeld[0] = false;
        // Taken after the press frame and compared two frames later, this count shows that the
        // silence so far comes from missing steps and not from a lost click.
        var steps = world.Runtime.Time.StepCount;
        world.Frame();
        world.Frame();
        Assert.Equal(steps, world.Runtime.Time.StepCount);
        Assert.Equal(0, heard);

        world.Runtime.Time.Scale = 1f;
        world.Frame();
        // The second frame would show a click that is delivered again after its first delivery.
        world.Frame();

        Assert.Equal(1, heard);
    }

    [Fact]
    public void Clicks_reach_listeners_before_the_zone_has_started()
    {
        var world = new InputWorld { WorldReady = false };
        world.Init();
        var heard = 0;
        world.Service.AddListener_InputAnyClick((_, _) => heard++);

        world.Host.ClickNext(new System.Numerics.Vector2(300f, 300f));
        world.Frame(3);

        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_listener_that_registers_again_while_called_waits_for_the_next_click()
    {
        var world = new InputWorld(frameDelta: 0.01f);
        world.Init();
        var heard = 0;
        void Listen(object? s, EventArgs e)
        {
            heard++;
            // Registering from inside the callback must not put the listener back into the round
            // being delivered, or one click would raise the count more than once.
            world.Service.AddListener_InputAnyClick(Listen);
        }

        world.Service.AddListener_InputAnyClick(Listen);
        world.Host.FrameDelta = 0.05f; // two steps in the releasing frame: one click all the same
        world.Host.ClickNext(new System.Numerics.Vector2(300f, 300f));
        world.Frame(3);
        Assert.Equal(1, heard);

        world.Host.ClickNext(new System.Numerics.Vector2(300f, 300f));
        world.Frame(3);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_button_query_that_answers_wakes_the_click_listeners_once()
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        var heard = 0;
        world.Service.AddListener_InputAnyClick((_, _) => heard++);
        world.Input.ButtonsHeld[1] = true;
        world.Frame();

        // Only button 1 is held, so the query for Left answers zero and wakes nobody.
        world.Service.GetMouseButton(InputManagement.MouseButtonTypeEnum.Left, InputManagement.MouseButtonEventType.Press);
        Assert.Equal(0, heard);
        // This query answers, and the listener runs inside the call, with no further frame. The
        // Hold query after it answers for the same press and must not wake anyone again, so the
        // count stays at 1.
        world.Service.GetMouseButton(InputManagement.MouseButtonTypeEnum.Right, InputManagement.MouseButtonEventType.Press);
        world.Service.GetMouseButton(InputManagement.MouseButtonTypeEnum.Right, InputManagement.MouseButtonEventType.Hold);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_reset_drops_waiting_listeners_and_an_undelivered_click()
    {
        var world = new InputWorld();
        world.Init();
        var heard = 0;
        world.Service.AddListener_InputAnyClick((_, _) => heard++);
        world.Service.AddListener_InputControlDirectionChanged((_, _) => heard++);
        world.Runtime.Time.Scale = 0f;
        world.Host.ClickNext(new System.Numerics.Vector2(300f, 300f));
        world.Frame(2);

        world.Service.DoReset();
        // The old listeners add 1 and this one adds 10, so a wrong total tells which side failed:
        // 1 means a listener outlived the reset, 10 means the old click did.
        world.Service.AddListener_InputAnyClick((_, _) => heard += 10);
        world.Runtime.Time.Scale = 1f;
        // The held key gives the direction listener a change to hear, should it still be
        // registered.
        world.Hold(Engine.Input.Key.Right);
        world.Frame(3);

        Assert.Equal(0, heard);
    }

    [Fact]
    public void Constraint_listeners_hear_changes_with_a_copy_and_not_repeats()
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        var heard = new List<InputConstraints>();
        world.Service.AddListener_InputConstraintUpdated(heard.Add);

        var returned = world.Service.SetAppliedConstraints(Mask.AnchorPoints | Mask.Cutscenes);
        world.Service.SetAppliedConstraints(Mask.AnchorPoints | Mask.Cutscenes);
        // Changing the returned object and the one handed to the listener must leave the service's
        // own constraints alone; the Get below still finds both flags.
        returned.SetAll(Mask.None);
        heard[0].Clear();

        Assert.Single(heard);
        Assert.Equal(Mask.AnchorPoints | Mask.Cutscenes, world.Service.GetAppliedConstraints().Get());
        // Two lines for one notification: the repeated call is logged too, though the listener
        // hears only the first.
        Assert.Equal(2, world.Entities.Sink.Lines.Count(l => l.Message.StartsWith("<color=green>CURRENT</color> InputConstraints: ", StringComparison.Ordinal)));
        Assert.Contains(world.Entities.Sink.Lines, l => l.Message.EndsWith("<color=blue><b>CharacterMovements</b></color> = (False) <color=blue><b>AnchorsPoints</b></color> = (True) <color=blue><b>Cutscenes</b></color> = (True) ", StringComparison.Ordinal));

        world.Service.ResetConstraints();
        Assert.Equal(Mask.None, world.Service.GetAppliedConstraints().Get());
        // Still one entry, so going back to None through ResetConstraints does not notify the
        // listener.
        Assert.Single(heard);
    }

    [Fact]
    public void Listeners_of_destroyed_objects_are_dropped_and_removed_ones_not_called()
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        var gone = world.Runtime.CreateObject("Old zone").AddComponent<Listening>();
        var kept = world.Runtime.CreateObject("New zone").AddComponent<Listening>();
        var removed = world.Runtime.CreateObject("Left zone").AddComponent<Listening>();
        world.Service.AddListener_InputConstraintUpdated(gone.Hear);
        world.Service.AddListener_InputConstraintUpdated(kept.Hear);
        world.Service.AddListener_InputConstraintUpdated(removed.Hear);
        // The method group creates a new delegate here, but delegates with the same target and
        // method compare equal, so it matches the one that was added.
        world.Service.RemoveListener_InputConstraintUpdated(removed.Hear);
        gone.Owner.Destroy();
        // The frame lets the destruction run its course before the constraints change.
        world.Frame();

        world.Service.SetAppliedConstraints(Mask.CharactersMovement);

        Assert.Equal(0, gone.Heard);
        Assert.Equal(1, kept.Heard);
        Assert.Equal(0, removed.Heard);
    }

    private sealed class Listening : Component
    {
        public int Heard { get; private set; }

        public void Hear(InputConstraints applied) => Heard++;
    }
}
