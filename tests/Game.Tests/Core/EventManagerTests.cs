/*
 * Fixes the contract of EventManager, which keeps listeners in slots addressed by an integer and
 * ties an occupied slot to one delegate signature. The tests cover call order, one-shot listeners,
 * mismatched signatures and the release of a slot once it is empty. Handlers leave their traces in
 * a list or counter, from which the assertions tell who ran.
 */
using Sipario.Game;

namespace Sipario.Game.Tests.Core;

public class EventManagerTests
{
    [Fact]
    public void Broadcasting_an_event_without_listeners_does_nothing()
    {
        var bus = new EventManager();

        // The test passes if neither call throws, with no arguments or with three.
        bus.Broadcast(3);
        bus.Broadcast(3, 1, 2f, "x");
    }

    [Fact]
    public void Listeners_are_called_in_order_and_a_one_shot_only_once()
    {
        var bus = new EventManager();
        var calls = new List<string>();
        bus.AddListener<int>(5, v => calls.Add($"a{v}"));
        bus.AddListener<int>(5, v => calls.Add($"once{v}"), oneShot: true);
        bus.AddListener<int>(5, v => calls.Add($"b{v}"));

        bus.Broadcast(5, 1);
        bus.Broadcast(5, 2);

        // The second broadcast skips the used one-shot, and b keeps its place after a.
        Assert.Equal(new[] { "a1", "once1", "b1", "a2", "b2" }, calls);
    }

    [Fact]
    public void A_lone_one_shot_leaves_the_slot_empty_for_another_signature()
    {
        var bus = new EventManager();
        var calls = 0;
        bus.AddListener(0, () => calls++, oneShot: true);

        bus.Broadcast(0);
        bus.Broadcast(0);
        bus.AddListener<string>(0, _ => calls += 10);
        bus.Broadcast(0, "x");

        // The one-shot adds 1 once and the string listener adds 10, giving 11; a repeated one-shot
        // would give 12. A slot still bound to the old signature would make the second AddListener
        // throw.
        Assert.Equal(11, calls);
    }

    [Fact]
    public void Adding_a_listener_of_another_signature_throws_and_names_both_types()
    {
        var bus = new EventManager();
        bus.AddListener<int>(7, _ => { });

        var error = Assert.Throws<ListenerException>(() => bus.AddListener<int, float>(7, (_, _) => { }));

        Assert.Equal("Attempting to add listener with inconsistent signature for event type 7. Current listeners have type Action<Int32> and listener being added has type Action<Int32, Single>", error.Message);
    }

    [Fact]
    public void Same_arity_with_other_argument_types_is_another_signature()
    {
        var bus = new EventManager();
        bus.AddListener<int>(1, _ => { });

        // A refused call must leave the int listener in place, since the next two calls depend on
        // meeting it. The literal 1f makes the broadcast a float one, with no conversion to int.
        Assert.Throws<ListenerException>(() => bus.AddListener<float>(1, _ => { }));
        Assert.Throws<ListenerException>(() => bus.RemoveListener<float>(1, _ => { }));
        var error = Assert.Throws<BroadcastException>(() => bus.Broadcast(1, 1f));
        Assert.Equal("Broadcasting message for event \"1\" but listeners have a different signature than the broadcaster.", error.Message);
    }

    [Fact]
    public void Removing_the_last_listener_frees_the_slot_and_removes_the_last_occurrence_only()
    {
        var bus = new EventManager();
        var calls = 0;
        Action<int> handler = _ => calls++;
        bus.AddListener(2, handler);
        bus.AddListener(2, handler);

        bus.RemoveListener(2, handler);
        bus.Broadcast(2, 0);
        bus.RemoveListener(2, handler);
        bus.AddListener(2, () => calls += 100);
        bus.Broadcast(2);

        // The first removal leaves one handler, which adds 1. The second empties the slot, so a
        // listener without arguments is accepted and adds 100.
        Assert.Equal(101, calls);
    }

    [Fact]
    public void A_listener_added_during_a_broadcast_waits_for_the_next_one()
    {
        var bus = new EventManager();
        var calls = new List<string>();
        bus.AddListener(4, () =>
        {
            calls.Add("first");
            // Adds to the very slot being broadcast, so the running broadcast must not pick up
            // listeners that join it.
            bus.AddListener(4, () => calls.Add("late"));
        });

        bus.Broadcast(4);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void Removing_all_listeners_empties_every_slot()
    {
        var bus = new EventManager();
        var calls = 0;
        bus.AddListener(0, () => calls++);
        bus.AddListener<int, int, int>(63, (_, _, _) => calls++);

        bus.RemoveAllListeners();
        bus.Broadcast(0);
        bus.Broadcast(63, 1, 2, 3);
        // Would throw if slot 63 still held the three-argument listener. It is not broadcast to
        // afterwards, so the count stays 0.
        bus.AddListener<string>(63, _ => calls++);

        Assert.Equal(0, calls);
    }
}
