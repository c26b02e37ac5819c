using System.Globalization;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// An event track in a director's timeline copy. Its bound object is the target of every clip's
/// events; event tracks are numbered among themselves and named "EzEventsTrack_" + number.
/// </summary>
public sealed class TimelineEzEventsTrack
{
    public const string TrackPrefix = "EzEventsTrack_";

    private List<string> clipGuids = new();
    private readonly List<TimelineEzEventsClip> clips = new();

    public SceneObject? GenericBindingGameObject { get; set; }

    public Director? LinkedPlayableDirector { get; set; }

    public int IndexOnTimeline { get; set; } = -1;

    public int PrevIndexOnTimeline { get; set; } = -1;

    public TimelineEzEventsMixerBehaviour MixerBehaviour { get; private set; } = null!;

    /// <summary>The director's copy of the track.</summary>
    public Track Track { get; private set; } = new();

    /// <summary>The event clips in clip order.</summary>
    public IReadOnlyList<TimelineEzEventsClip> Clips => clips;

    /// <summary>Sets the track up while its director builds its copy, before the clips get their behaviours.</summary>
    public TimelineEzEventsMixerBehaviour CreateTrackMixer(TrackSetup setup)
    {
        clipGuids = new List<string>();
        Track = setup.Track;
        MixerBehaviour = new TimelineEzEventsMixerBehaviour { LinkedToTrack = this };
        MixerBehaviour.OnPlayableCreate(setup.Director);
        LinkedPlayableDirector = setup.Director;
        GenericBindingGameObject = setup.Binding;

        // Event tracks before this one in the copy, counted the same way as TimelineEzEventsHelper.AssignTracksIndex.
        var number = 0;
        for (var i = 0; i < setup.TrackIndex; i++)
        {
            if (setup.Instance.Timeline.Tracks[i].Kind == TimelineEzEventsTrackKind.KindName)
            {
                number++;
            }
        }

        var authoredTrackName = setup.Track.Name.Length > 0 ? setup.Track.Name : "track";
        SetIndex(number);
        for (var n = 0; n < setup.Track.Clips.Count; n++)
        {
            var clip = setup.Track.Clips[n];
            if (clip.Content is not TimelineEzEventsClip ezClip)
            {
                ezClip = new TimelineEzEventsClip();
                clip.Content = ezClip;
            }

            if (ezClip.UniqueId.Length == 0)
            {
                ezClip.UniqueId = clip.Id;
            }

            if (ezClip.UniqueId.Length == 0
                || clipGuids.Contains(ezClip.UniqueId)
                || (ezClip.behaviourTemplate.LinkedEzClip is null && ezClip.LinkedEzTrack is not null && ezClip.LinkedEzTrack != this))
            {
                ezClip.AssignUniqueId();
            }

            if (!clipGuids.Contains(ezClip.UniqueId))
            {
                clipGuids.Add(ezClip.UniqueId);
            }

            clip.Id = ezClip.UniqueId;
            if (ezClip.AuthoredName.Length == 0)
            {
                // The same form as the timeline reader's log lines: "Track/clip 2 'Walk'".
                ezClip.AuthoredName = clip.DisplayName.Length > 0 ? $"{authoredTrackName}/clip {n} '{clip.DisplayName}'" : $"{authoredTrackName}/clip {n}";
            }

            ezClip.LinkedTimelineClip = clip;
            ezClip.LinkedEzTrack = this;
            ezClip.IndexOnTrack = n;
            clip.DisplayName = DisplayNameOf(ezClip);
            clips.Add(ezClip);
        }

        return MixerBehaviour;
    }

    /// <summary>Records in the mixer the clip that precedes a new time, so the clip under it runs its entry events.</summary>
    public void OnTimeJump(double newTime) =>
        MixerBehaviour.TimeJumpNewLastClipIndex = TimelineEzEventsHelper.GetPreviousEzClipInTimeline(this, newTime)?.IndexOnTrack ?? -1;

    internal void SetIndex(int number)
    {
        Track.Name = TrackPrefix + number.ToString(CultureInfo.InvariantCulture);
        PrevIndexOnTimeline = IndexOnTimeline;
        IndexOnTimeline = number;
    }

    private string DisplayNameOf(TimelineEzEventsClip clip) =>
        string.Create(CultureInfo.InvariantCulture, $"Event [{IndexOnTimeline},{clip.IndexOnTrack}]  ({clip.behaviourTemplate.EventsContainer?.Events.Length ?? 0})");
}
