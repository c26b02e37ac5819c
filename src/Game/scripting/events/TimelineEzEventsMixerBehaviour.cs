using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// Decides in each evaluation which event clip is current and which events run: entry events once
/// per entry, each-frame events every evaluation, and entry events of clips a long frame stepped
/// over (late, with a warning). Events may pause, move or stop the director while it runs.
/// </summary>
public sealed class TimelineEzEventsMixerBehaviour : TrackMixer
{
    // The game never previews timelines in an authoring tool: evaluation always counts as playing.
    private static readonly bool Playing = true;

    private Director? director;
    private double directorLastTime;

    public TimelineEzEventsTrack LinkedToTrack { get; set; } = null!;

    /// <summary><c>IndexOnTrack</c> of the clip whose entry events ran last; -1 for none.</summary>
    public int LastInvokedClipIndex { get; set; } = -1;

    /// <summary>Set by a time jump; taken up by the next evaluation.</summary>
    public int? TimeJumpNewLastClipIndex { get; set; }

    public void OnPlayableCreate(Director owner)
    {
        director = owner;
        LastInvokedClipIndex = -1;
        TimeJumpNewLastClipIndex = null;
    }

    public override void ProcessFrame(EvaluationFrame frame, ReadOnlySpan<MixerInput> inputs)
    {
        if (director is null)
        {
            return;
        }

        if (TimeJumpNewLastClipIndex is { } jumped)
        {
            LastInvokedClipIndex = jumped;
        }

        if (director.Time < directorLastTime && TimeJumpNewLastClipIndex is null)
        {
            // Wrapped around (or moved back without a recorded jump): finish the clips left behind first.
            HandleSkippedClips(inputs, director.Duration, justLooped: true, frame);
            LastInvokedClipIndex = -1;
            TimeJumpNewLastClipIndex = null;
        }

        var wasPlaying = director.State == PlayState.Playing;
        var current = HandleSkippedClips(inputs, director.Time, justLooped: false, frame);

        // A late clip that paused or stopped the director (a blocking command) waits before the clip
        // after it: that clip runs once the director plays again, as it would after a short frame.
        var heldByLateClip = wasPlaying && director.State != PlayState.Playing
            && current?.LinkedEzClip is { } currentClip && currentClip.IndexOnTrack > LastInvokedClipIndex;
        if (current is not null && !heldByLateClip)
        {
            InvokeClipEvents(current, frame);
        }
        else if (!Playing)
        {
            LastInvokedClipIndex = -1;
        }

        directorLastTime = director.Time;
        TimeJumpNewLastClipIndex = null;
    }

    /// <summary>Runs one clip's due events; true when it set the director's time back to the clip's start.</summary>
    public bool InvokeClipEvents(TimelineEzEventsBehaviour behaviour, EvaluationFrame frame)
    {
        var list = behaviour.EventsContainer;
        var clip = behaviour.LinkedEzClip;
        if (director is null || list is null || clip is null)
        {
            return false;
        }

        var snapped = false;
        if (Playing && director.State == PlayState.Playing && list.ClipTimeSnap && LastInvokedClipIndex != clip.IndexOnTrack)
        {
            director.Time = clip.LinkedTimelineClip.Start;
            foreach (var track in TimelineEzEventsHelper.EventTracks(director))
            {
                if (track != LinkedToTrack)
                {
                    track.MixerBehaviour.directorLastTime = director.Time;
                }
            }

            snapped = true;
        }

        var events = list.Events;
        for (var i = 0; i < events.Length; i++)
        {
            var ev = events[i];
            var due = LastInvokedClipIndex != clip.IndexOnTrack
                || (TimeJumpNewLastClipIndex is { } jump && jump == LastInvokedClipIndex)
                || ev.OnClipInvocationTime == EzEvent.OnClipInvocationTimeEnum.EachFrame;
            if (ev.IsEnabled && due && (Playing || ev.EvaluateInEditMode))
            {
                try
                {
                    ev.Invoke(frame, director.Time);
                }
                catch (Exception e)
                {
                    director.Runtime.Log.Error($"TimelineEzEvents - {director.Name} -> {clip.AuthoredName} event {i} failed: {e.Message}");
                }
            }
        }

        LastInvokedClipIndex = TimeJumpNewLastClipIndex ?? clip.IndexOnTrack;
        return snapped;
    }

    /// <summary>Runs the entry events of clips the playhead passed without them; returns the current clip's behaviour.</summary>
    private TimelineEzEventsBehaviour? HandleSkippedClips(ReadOnlySpan<MixerInput> inputs, double t, bool justLooped, EvaluationFrame frame)
    {
        if (inputs.Length == 0 || director is null)
        {
            return null;
        }

        TimelineEzEventsBehaviour? result = null;
        var snapped = false;
        foreach (var input in inputs)
        {
            if (input.State is not TimelineEzEventsBehaviour behaviour || behaviour.LinkedEzClip is not { } clip)
            {
                continue;
            }

            if (input.Weight == 1 && !snapped)
            {
                result = behaviour;
            }

            var end = clip.LinkedTimelineClip.End;
            if (Playing && director.State == PlayState.Playing && LastInvokedClipIndex < clip.IndexOnTrack
                && (t > end || (justLooped && Approximately((float)t, (float)end))))
            {
                TimelineEzEventsDebugger.ConsoleLogClipSkipped(director.Runtime, director.Name, clip.LinkedTimelineClip.DisplayName);
                snapped = false;
                if (InvokeClipEvents(behaviour, frame))
                {
                    t = director.Time;
                    snapped = true;
                    result = behaviour;
                }
            }
        }

        return result;
    }

    /// <summary>Equality within the engine's float tolerance.</summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
