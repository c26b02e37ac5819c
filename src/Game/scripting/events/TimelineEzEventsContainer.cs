using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// An ordered list of events, held by an event clip or by a game component. Components call
/// <see cref="Init"/> once when they initialise and <see cref="InvokeEvents"/> at their moment.
/// </summary>
public sealed class TimelineEzEventsContainer
{
    private object?[]? results;

    public enum OperatingOnEnum
    {
        None = 0,
        TimelineClip = 1,
        Manual = 2,
    }

    public OperatingOnEnum OperateMode { get; set; }

    public EzEvent[] Events { get; set; } = Array.Empty<EzEvent>();

    /// <summary>Director whose reference table resolves object arguments.</summary>
    public Director? LinkedPlayableDirector { get; set; }

    /// <summary>The object whose components are searched for the events' methods.</summary>
    public SceneObject? TargetGameObject { get; set; }

    /// <summary>Entering the clip sets the director's time back to the clip's start.</summary>
    public bool ClipTimeSnap { get; set; }

    public bool IsInitialised => results is not null;

    /// <summary>Binds every event against <see cref="TargetGameObject"/> (lists held by components).</summary>
    public void Init()
    {
        results = new object?[Events.Length];
        for (var i = 0; i < Events.Length; i++)
        {
            Events[i].Init(this, LinkedPlayableDirector, i, null, null);
        }
    }

    /// <summary>
    /// Invokes the events in order. After <see cref="Init"/> returns one result per event (null for
    /// disabled ones); before it, invokes the enabled events (which are unbound and do nothing) and returns null.
    /// </summary>
    public object?[]? InvokeEvents()
    {
        if (results is null)
        {
            foreach (var ev in Events)
            {
                if (ev.IsEnabled)
                {
                    ev.Invoke(EvaluationFrame.Empty, 0);
                }
            }

            return null;
        }

        if (results.Length != Events.Length)
        {
            results = new object?[Events.Length];
        }

        for (var i = 0; i < Events.Length; i++)
        {
            results[i] = Events[i].IsEnabled ? Events[i].Invoke(EvaluationFrame.Empty, 0) : null;
        }

        return results;
    }

    /// <summary>A copy of the authored list; bindings and results are not copied.</summary>
    public TimelineEzEventsContainer Copy() => new()
    {
        OperateMode = OperateMode,
        Events = Events.Select(e => e.Copy()).ToArray(),
        LinkedPlayableDirector = LinkedPlayableDirector,
        TargetGameObject = TargetGameObject,
        ClipTimeSnap = ClipTimeSnap,
    };
}
