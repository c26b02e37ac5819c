using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>The data of one event clip: its id and its event list, plus the links made when a director sets it up.</summary>
public sealed class TimelineEzEventsClip : ClipContent
{
    public TimelineEzEventsClip() => behaviourTemplate = new TimelineEzEventsBehaviour();

    /// <summary>GUID text naming the clip's object references; the timeline file's clip id.</summary>
    public string UniqueId { get; set; } = string.Empty;

    public TimelineEzEventsBehaviour behaviourTemplate { get; set; }

    public Director? LinkedPlayableDirector { get; set; }

    /// <summary>The clip of the director's timeline copy (start, end, duration, display name).</summary>
    public Clip LinkedTimelineClip { get; set; } = new();

    public TimelineEzEventsTrack? LinkedEzTrack { get; set; }

    public int IndexOnTrack { get; set; }

    /// <summary>The name the clip has in its file, kept for log lines after the display name is rewritten.</summary>
    public string AuthoredName { get; set; } = string.Empty;

    /// <summary>Extrapolation only: no looping, clip-in, speed change or blending.</summary>
    public static ClipCaps clipCaps => ClipCaps.Extrapolation;

    public void AssignUniqueId() => UniqueId = Guid.NewGuid().ToString("D");

    /// <summary>Sets the clip up for its director: links its behaviour and initialises its events.</summary>
    public TimelineEzEventsBehaviour CreatePlayable(Director director)
    {
        LinkedPlayableDirector = director;
        var behaviour = behaviourTemplate;
        behaviour.OnPlayableCreate();
        behaviour.LinkedClip = LinkedTimelineClip;
        behaviour.LinkedEzClip = this;
        var list = behaviour.EventsContainer!;
        list.LinkedPlayableDirector = LinkedPlayableDirector;
        list.TargetGameObject = LinkedEzTrack?.GenericBindingGameObject;
        ResolveObjectPaths(director, list);
        for (var i = 0; i < list.Events.Length; i++)
        {
            list.Events[i].Init(list, LinkedPlayableDirector, i, LinkedEzTrack, this);
        }

        return behaviour;
    }

    public override KindContent Copy() => new TimelineEzEventsClip
    {
        UniqueId = UniqueId,
        AuthoredName = AuthoredName,
        behaviourTemplate = new TimelineEzEventsBehaviour { EventsContainer = behaviourTemplate.EventsContainer?.Copy() },
    };

    /// <summary>Object arguments written as paths in the timeline file are found in the director's scene.</summary>
    private void ResolveObjectPaths(Director director, TimelineEzEventsContainer list)
    {
        for (var e = 0; e < list.Events.Length; e++)
        {
            for (var m = 0; m < 3; m++)
            {
                foreach (var entry in list.Events[e].ObjectExposedReferenceManager.Get(m))
                {
                    if (entry.ObjectPath.Length == 0 || TimelineEzEventsHelper.IsPresent(entry.ResolvedObj))
                    {
                        continue;
                    }

                    entry.ResolvedObj = TimelineObjectPaths.Resolve(director, entry.ObjectPath);
                    if (entry.ResolvedObj is null)
                    {
                        director.Runtime.Log.ContentError(director.Instance?.Timeline.Source ?? director.Timeline?.Source ?? string.Empty, $"{AuthoredName} event {e}", $"object '{entry.ObjectPath}' names nothing in scene '{director.Owner.Scene?.Name}'");
                    }
                }
            }
        }
    }
}

/// <summary>The playable behaviour of an event clip: its event list and links. It has no per-frame work of its own.</summary>
public sealed class TimelineEzEventsBehaviour
{
    public TimelineEzEventsContainer? EventsContainer { get; set; }

    public Clip? LinkedClip { get; set; }

    public TimelineEzEventsClip? LinkedEzClip { get; set; }

    /// <summary>Guarantees an event list with an events array.</summary>
    public void OnPlayableCreate()
    {
        EventsContainer ??= new TimelineEzEventsContainer { OperateMode = TimelineEzEventsContainer.OperatingOnEnum.TimelineClip };
        EventsContainer.Events ??= Array.Empty<EzEvent>();
    }
}
