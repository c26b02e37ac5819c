/*
 * Supplies the world in which the event tests run: fake components that record the calls they
 * receive, a headless runtime with one actor and one director, and builders for event timelines. A
 * test builds a timeline with Events, hands it to EventWorld.Play, moves time with At or the
 * host's frames, and then reads Calls or Warnings. The fakes are reached through text keys, so
 * their class, method and parameter types are part of the keys written in the tests.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game.Tests.Scripting;

public class FakeBase : Component
{
    /// <summary>
    /// Shared by the fakes' methods, so the order of entries is the order in which the events ran.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void BaseCall() => Calls.Add("base");
}

/// <summary>A stand-in for the command dispatcher: methods events call in these tests.</summary>
public class FakeCommands : FakeBase
{
    /// <summary>
    /// The numbers matter because argument texts carry them: "1" decodes to One.
    /// </summary>
    public enum ModeEnum
    {
        Zero = 0,
        One = 1,
    }

    public bool ConditionResult { get; set; } = true;

    public List<object?> Received { get; } = new();

    public void Record(string text) => Calls.Add(text);

    /// <summary>
    /// Records the call before returning, so a test can see that the condition ran even when it
    /// yields false.
    /// </summary>
    public bool IsReady()
    {
        Calls.Add("condition");
        return ConditionResult;
    }

    public void Main() => Calls.Add("main");

    public void Alternate() => Calls.Add("alternate");

    /// <summary>
    /// Adds three separate entries with their decoded types, whereas WithFrame adds a single tuple.
    /// </summary>
    public void Move(Vector3 to, int count, ModeEnum mode) => Received.AddRange(new object?[] { to, count, mode });

    public void WithFrame(EngineObject target, EvaluationFrame frame) => Received.Add((target, frame.Id));

    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Prefers a director on its own object and otherwise takes the first in the scene, which is
    /// what happens in EventWorld, where the actor has none. The time is absolute.
    /// </summary>
    public void Jump(double seconds) => TimelineEzEventsHelper.TimelineGoToTime(Owner.GetComponent<Director>() ?? Owner.Scene!.GetComponentsInScene<Director>()[0], seconds, relative: false);

    public void PauseTimeline() => Owner.Scene!.GetComponentsInScene<Director>()[0].Pause();

    public void PauseAndHide()
    {
        var director = Owner.Scene!.GetComponentsInScene<Director>()[0];
        director.Pause();
        director.Owner.SetActive(false);
    }

    /// <summary>
    /// The unload is started but not waited for, so a caller has to run further frames before it
    /// checks that the scene's objects are gone.
    /// </summary>
    public void StopAndUnload()
    {
        Owner.Scene!.GetComponentsInScene<Director>()[0].Stop();
        Owner.Runtime.Scenes.UnloadAsync(Owner.Scene!);
    }

    /// <summary>
    /// Empty because the tests only ask whether a key for a static method binds.
    /// </summary>
    public static void StaticCall()
    {
    }
}

public class SecondComponent : Component
{
    public void OnSecond()
    {
    }
}

/// <summary>A headless runtime with the event package installed and the fakes registered.</summary>
public sealed class EventWorld : IDisposable
{
    /// <summary>
    /// Runs once, before the first instance is made, so a test that needs just the registrations
    /// can construct a world and drop it. The names given here must match the spelling in the keys,
    /// including the "+" of the nested enumeration.
    /// </summary>
    static EventWorld()
    {
        MethodRegistry.Shared.RegisterClass<FakeBase>("FakeBase");
        MethodRegistry.Shared.RegisterClass<FakeCommands>("FakeCommands");
        MethodRegistry.Shared.RegisterClass<SecondComponent>("SecondComponent");
        MethodRegistry.Shared.RegisterEnum(typeof(FakeCommands.ModeEnum), "FakeCommands+ModeEnum");
    }

    public EventWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The sink is attached before the host is built so that messages logged during start-up
        // are kept too.
        Log.AddSink(Logs);
        Host = new HeadlessHost(Root, log: Log, flags: new ApplicationFlags { DevelopmentBuild = true });
        TimelineEzEventsPackage.Install(Runtime);
        Scene = Runtime.Scenes.CreateEmpty("Test");
        // The object name must stay equal to the binding that Events.Timeline gives its track.
        Actor = Scene.CreateObject("Actor").AddComponent<FakeCommands>();
        Director = Scene.CreateObject("Director").AddComponent<Director>();
    }

    public string Root { get; }

    public Log Log { get; } = new();

    public MemoryLogSink Logs { get; } = new();

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Scene Scene { get; }

    public FakeCommands Actor { get; }

    public Director Director { get; }

    /// <summary>
    /// A deferred query: each assertion filters the log anew and so sees warnings added since the
    /// last one.
    /// </summary>
    public IEnumerable<string> Warnings => Logs.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Plays a timeline and leaves it playing; evaluations are then driven with <see cref="At"/>.</summary>
    public void Play(Sipario.Engine.Timeline.Timeline timeline, WrapMode wrap = WrapMode.None)
    {
        Director.Timeline = timeline;
        Director.WrapMode = wrap;
        Director.Play();
    }

    /// <summary>One evaluation at a scripted time, as a frame that ended there.</summary>
    public void At(double time)
    {
        // Sets the time directly, without the host's loop, so a large step looks like a long frame
        // and not like a jump.
        Director.Time = time;
        Director.Evaluate();
    }

    /// <summary>
    /// A folder that is still in use or already gone raises an IOException, which must not fail a
    /// test that has passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Builds event timelines in code.</summary>
public static class Events
{
    public static EzEvent Call(string key, params string[] args) => Slots(null, (key, args), null);

    public static EzEvent Each(string key, params string[] args)
    {
        var ev = Call(key, args);
        ev.OnClipInvocationTime = EzEvent.OnClipInvocationTimeEnum.EachFrame;
        return ev;
    }

    /// <summary>
    /// The position decides the role: 0 is the condition, 1 the main call, 2 the alternate. A null
    /// slot keeps the configuration that EzEvent created.
    /// </summary>
    public static EzEvent Slots((string Key, string[] Args)? condition, (string Key, string[] Args)? main, (string Key, string[] Args)? alternate)
    {
        var ev = new EzEvent();
        var slots = new[] { condition, main, alternate };
        for (var i = 0; i < 3; i++)
        {
            if (slots[i] is { } slot)
            {
                ev.MethodConfigurations[i].HandlerKey = slot.Key;
                ev.MethodConfigurations[i].ArgValues = slot.Args;
            }
        }

        return ev;
    }

    public static Sipario.Engine.Timeline.Timeline Timeline(double? duration, params (double Start, double Duration, EzEvent[] Events)[] clips) =>
        Tracks(duration, ("Actor", clips));

    /// <summary>
    /// A null duration leaves the timeline's own value untouched. Clip numbers in the display names
    /// start again at 0 on each track, while the ids are new GUIDs.
    /// </summary>
    public static Sipario.Engine.Timeline.Timeline Tracks(double? duration, params (string Binding, (double Start, double Duration, EzEvent[] Events)[] Clips)[] tracks)
    {
        var timeline = new Sipario.Engine.Timeline.Timeline { Source = "timelines/test.timeline.json" };
        if (duration is { } d)
        {
            timeline.Duration = d;
        }

        foreach (var (binding, clips) in tracks)
        {
            var track = new Track { Name = binding, Kind = TimelineEzEventsTrackKind.KindName, Binding = binding };
            var n = 0;
            foreach (var (start, length, events) in clips)
            {
                var content = new TimelineEzEventsClip();
                content.behaviourTemplate.EventsContainer = new TimelineEzEventsContainer { OperateMode = TimelineEzEventsContainer.OperatingOnEnum.TimelineClip, Events = events };
                track.Clips.Add(new Clip { Id = Guid.NewGuid().ToString("D"), DisplayName = $"clip{n++}", Start = start, Duration = length, Content = content });
            }

            timeline.Tracks.Add(track);
        }

        return timeline;
    }
}
