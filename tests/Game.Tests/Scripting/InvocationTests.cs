/*
 * Checks how a list of timeline events turns stored method keys and string arguments into calls on
 * an actor in a scene. Most tests build events with the imported helpers, put them in a container
 * aimed at the actor's owner, call Init and then InvokeEvents, and compare what the fake commands
 * recorded on world.Actor. Two tests play a whole timeline through the world instead and step its
 * time with At. Init must come before InvokeEvents: an uninitialised list returns null and calls
 * nothing.
 */
using System.Numerics;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;
using static Sipario.Game.Tests.Scripting.Events;

namespace Sipario.Game.Tests.Scripting;

public class InvocationTests
{
    /// <summary>
    /// Running these three keys leaves "condition", "main" and "alternate" in Actor.Calls, the
    /// words the expected strings are made of.
    /// </summary>
    private const string Condition = "FakeCommands.IsReady()";
    private const string Main = "FakeCommands.Main()";
    private const string Alternate = "FakeCommands.Alternate()";

    /// <summary>
    /// The main method runs when the condition's result differs from the inverted flag, otherwise
    /// the alternate runs if there is one. With false and inverted true the result counts as true,
    /// so "condition,main" is expected although an alternate is bound.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, "main")]
    [InlineData(true, false, false, "condition,main")]
    [InlineData(true, true, true, "condition,alternate")]
    [InlineData(true, true, false, "condition")]
    [InlineData(false, false, true, "condition,alternate")]
    [InlineData(false, true, true, "condition,main")]
    [InlineData(false, false, false, "condition")]
    public void The_condition_picks_the_main_or_the_alternate_method(bool? condition, bool inverted, bool withAlternate, string calls)
    {
        using var world = new EventWorld();
        // The null row stores false here but gets no condition slot, so main running in that row
        // shows that a missing condition does not count as a failed one.
        world.Actor.ConditionResult = condition ?? false;
        // The slots go in the order condition, main, alternate, and null leaves a slot empty.
        var ev = Slots(condition is null ? null : (Condition, Array.Empty<string>()), (Main, Array.Empty<string>()), withAlternate ? (Alternate, Array.Empty<string>()) : null);
        ev.ConditionResultInverted = inverted;
        var list = new TimelineEzEventsContainer { TargetGameObject = world.Actor.Owner, Events = new[] { ev } };
        list.Init();

        list.InvokeEvents();

        Assert.Equal(calls, string.Join(",", world.Actor.Calls));
    }

    /// <summary>
    /// Only a condition that fails can lead to the alternate, so without a condition key there is
    /// nothing to bind. The event still keeps its place in the results, as a null.
    /// </summary>
    [Fact]
    public void An_alternate_without_a_condition_key_is_never_bound()
    {
        using var world = new EventWorld();
        var list = new TimelineEzEventsContainer { TargetGameObject = world.Actor.Owner, Events = new[] { Slots(null, null, (Alternate, Array.Empty<string>())) } };
        list.Init();

        Assert.Null(list.Events[0].InvocationManager);
        Assert.Equal(new object?[] { null }, list.InvokeEvents());
        Assert.Empty(world.Actor.Calls);
    }

    [Fact]
    public void Component_lists_return_one_result_per_event_after_init_and_none_before()
    {
        using var world = new EventWorld();
        // The disabled event uses a method that returns a value and records its call, so running
        // it by mistake would show in both the results and Actor.Calls.
        var disabled = Call(Condition);
        disabled.IsEnabled = false;
        var list = new TimelineEzEventsContainer { TargetGameObject = world.Actor.Owner, Events = new[] { Call("FakeCommands.IsReady()"), disabled, Call(Main) } };

        Assert.Null(list.InvokeEvents());
        Assert.Empty(world.Actor.Calls);

        list.Init();
        // Results stand at their event's index: true from IsReady, null for the disabled event,
        // null from Main, which gives no value.
        Assert.Equal(new object?[] { true, null, null }, list.InvokeEvents());
        Assert.Equal("condition,main", string.Join(",", world.Actor.Calls));
    }

    [Fact]
    public void Arguments_are_decoded_once_and_passed_typed()
    {
        using var world = new EventWorld();
        // The stored strings carry the types' raw forms: spaces around the vector's commas are
        // accepted, and the enum is stored as its number, so "1" arrives as ModeEnum.One.
        var list = new TimelineEzEventsContainer { TargetGameObject = world.Actor.Owner, Events = new[] { Call("FakeCommands.Move(Vector3,Int32,FakeCommands+ModeEnum)", "1 , 2 , 3", "7", "1") } };
        list.Init();
        list.InvokeEvents();
        list.InvokeEvents();

        Assert.Equal(new object?[] { new Vector3(1, 2, 3), 7, FakeCommands.ModeEnum.One, new Vector3(1, 2, 3), 7, FakeCommands.ModeEnum.One }, world.Actor.Received);
        Assert.Contains(world.Logs.Lines, l => l.Message.StartsWith("TimelineEzEvents (None)[<b> 0 </b>] invoked:<color=white><b> FakeCommands.Move </b></color> on: <b> Actor </b>  <i> args: </i> (System.Numerics.Vector3)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row has the right number of arguments but one that does not parse; the second
    /// stores one argument where three are needed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1 , 2 , 3", "seven", "0" }, "Argument parse error for value: seven inside method Move")]
    [InlineData(new[] { "1 , 2 , 3" }, "takes 3 arguments but 1 are stored")]
    public void Bad_arguments_are_logged_once_and_the_method_is_not_called(string[] args, string expected)
    {
        using var world = new EventWorld();
        // The good Main event after the bad one shows that a bad event is passed over without
        // stopping the list: two invocations give "main,main" but a single error.
        var list = new TimelineEzEventsContainer { TargetGameObject = world.Actor.Owner, Events = new[] { Call("FakeCommands.Move(Vector3,Int32,FakeCommands+ModeEnum)", args), Call(Main) } };
        list.Init();

        list.InvokeEvents();
        list.InvokeEvents();

        Assert.Empty(world.Actor.Received);
        Assert.Equal("main,main", string.Join(",", world.Actor.Calls));
        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("Actor event 0", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_method_is_logged_with_its_key_and_the_next_event_runs()
    {
        using var world = new EventWorld();
        // One clip holds both events, so Record can only leave "after" if the exception from Boom
        // is caught for that event alone.
        world.Play(Timeline(null, (0, 1, new[] { Call("FakeCommands.Boom()"), Call("FakeCommands.Record(String)", "after") })));

        world.At(0.5);

        Assert.Equal(new[] { "after" }, world.Actor.Calls);
        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains("timelines/test.timeline.json", error, StringComparison.Ordinal);
        Assert.Contains("Actor/clip 0 'clip0' event 0", error, StringComparison.Ordinal);
        Assert.Contains("FakeCommands.Boom() threw InvalidOperationException: boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Object_arguments_come_from_the_event_or_from_the_director_table_by_generated_name()
    {
        using var world = new EventWorld();
        var direct = world.Scene.CreateObject("Direct");
        var fromTable = world.Scene.CreateObject("FromTable");
        // Both argument strings stay empty because neither value is stored as text: the object
        // comes from the exposed references of slot 1, the main method, and the frame data from
        // the running timeline.
        var byPath = Call("FakeCommands.WithFrame(Object,FrameData)", string.Empty, string.Empty);
        // With EachFrame this event runs at 0.1 and again at 0.2, while byTable runs once. That
        // gives the expected order Direct, FromTable, Direct.
        byPath.OnClipInvocationTime = EzEvent.OnClipInvocationTimeEnum.EachFrame;
        byPath.ObjectExposedReferenceManager.Get(1).Add(new EzEvent.ObjectExposedReferenceManagement.ObjectExposedInfo { ObjectPath = "Direct" });
        var byTable = Call("FakeCommands.WithFrame(Object,FrameData)", string.Empty, string.Empty);
        byTable.ObjectExposedReferenceManager.Get(1).Add(new EzEvent.ObjectExposedReferenceManagement.ObjectExposedInfo());
        var timeline = Timeline(null, (0, 1, new[] { byPath, byTable }));
        var clipId = timeline.Tracks[0].Clips[0].Id;
        // In the generated name the first number is the event's index in the clip, 1 for byTable
        // and 0 for byPath, and the second is the slot. The entry must be in the table before the
        // timeline plays.
        world.Director.SetReference($"TimelineEzClipObjRef-{clipId}(1,1,0)", fromTable);

        world.Play(timeline);
        world.At(0.1);
        world.At(0.2);

        var received = world.Actor.Received.Cast<(Sipario.Engine.Scene.EngineObject Target, long Frame)>().ToList();
        Assert.Equal(new[] { "Direct", "FromTable", "Direct" }, received.Select(r => ((Sipario.Engine.Scene.SceneObject)r.Target).Name));
        // Entries 0 and 2 are the two calls of byPath, so the later one must carry a higher frame
        // number.
        Assert.True(received[2].Frame > received[0].Frame);
        // An object found by its path is also entered in the director's table, under the name
        // generated for event 0.
        Assert.True(world.Director.TryGetReference($"TimelineEzClipObjRef-{clipId}(0,1,0)", out var published));
        Assert.Same(direct, published);
    }
}
