using System.Globalization;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// The command interface of scripted scenes. Timeline events and event lists call its public
/// methods by name with stored arguments; each command resolves its targets and hands the work
/// to the manager responsible. Cutscenes, anchor points, zones and the progress manager derive
/// from it and so accept the same commands. A command given a blocking flag pauses
/// <see cref="Director"/> and passes a one-use completion callback to what it starts.
/// </summary>
public partial class CommandsDispatching : Component
{
    private readonly TimelineWaits withoutDirector = new();
    private HashSet<string>? reportedUnavailable;

    public enum TimelinePlayStatusEnum
    {
        Pause = 0,
        Resume = 1,
        RewindAndStart = 2,
    }

    /// <summary>The director this dispatcher pauses, resumes and moves; may be unset.</summary>
    public Director? Director { get; set; }

    private Director? LiveDirector => Director.IsLive() ? Director : null;

    private TimelineWaits Waits => LiveDirector is { } director ? TimelineWaits.Of(director) : withoutDirector;

    /// <summary>Writes the received command to the log; nothing else happens.</summary>
    public virtual void SendCommand(string cmd, double param)
    {
        var text = param.ToString("0.#################", CultureInfo.InvariantCulture);
        Runtime.Log.Warning(Owner.Name + " - Received command: " + cmd + " param: " + text);
    }

    public virtual void Timeline_PlayControl(TimelinePlayStatusEnum status)
    {
        if (LiveDirector is not { } director)
        {
            return;
        }

        switch (status)
        {
            case TimelinePlayStatusEnum.Pause:
                Waits.Pause(director);
                break;
            case TimelinePlayStatusEnum.Resume:
                Waits.Resume(director);
                break;
            case TimelinePlayStatusEnum.RewindAndStart:
                Waits.Play(director);
                break;
        }
    }

    /// <summary>Moves the playhead to <paramref name="time"/> seconds (added to the current time when relative) and tells the event tracks of the jump.</summary>
    public virtual void Timeline_GotoTime(double time, bool relative) =>
        TimelineEzEventsHelper.TimelineGoToTime(LiveDirector, time, relative);

    /// <summary>Jumps to the start of the next clip after the playhead, over every track; nothing after the last clip start.</summary>
    public virtual void Timeline_GotoNextClip(bool closestTime)
    {
        if (LiveDirector is { } director && Helpers.GetNextClipInTimeline(director, director.Time, closestTime) is { } clip)
        {
            Timeline_GotoTime(clip.Start, false);
        }
    }

    /// <summary>Pauses until the next click (<paramref name="click"/>) or direction input (<paramref name="move"/>), whichever comes first.</summary>
    public virtual void Timeline_WaitForInput(bool click, bool move)
    {
        if (!click && !move)
        {
            // Waiting for nothing would hold the timeline for ever.
            Runtime.Log.Warning(Owner.Name + " - Timeline_WaitForInput: neither click nor move asked; the timeline goes on");
            return;
        }

        Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        if (Main.Instance?.InputManager is not InputManagement input)
        {
            Runtime.Log.Warning(Owner.Name + " - Timeline_WaitForInput: no input service; the timeline resumes at once");
            onSomethingBlockingTimelineCompleted();
            return;
        }

        // One callback for both waits: the first input resumes, the other wait is void from then on.
        var resume = Waits.Issue(onSomethingBlockingTimelineCompleted);
        if (click)
        {
            input.AddListener_InputAnyClick(resume);
        }

        if (move)
        {
            input.AddListener_InputControlDirectionChanged(resume);
        }
    }

    /// <summary>Pauses until the next press of the object's button.</summary>
    public virtual void Timeline_WaitForButton(EngineObject buttonObj)
    {
        var button = CommandTargets.Require<Engine.UI.Button>(buttonObj, nameof(Timeline_WaitForButton), "button");
        Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        if (Main.Instance?.GuiManager is not { } gui)
        {
            Runtime.Log.Warning(Owner.Name + " - Timeline_WaitForButton: no GUI management; the timeline resumes at once");
            onSomethingBlockingTimelineCompleted();
            return;
        }

        var resume = Waits.Issue(onSomethingBlockingTimelineCompleted);
        Action pressed = null!;
        pressed = () =>
        {
            // The press registration would outlive the wait: it leaves after its one resume.
            button.Clicked.Remove(pressed);
            resume(button.Owner, EventArgs.Empty);
        };
        gui.RegisterButtonPress(button.Owner, pressed);
    }

    /// <summary>Resumes the timeline.</summary>
    protected virtual void onSomethingBlockingTimelineCompleted(object? sender = null, EventArgs? e = null) =>
        Timeline_PlayControl(TimelinePlayStatusEnum.Resume);

    /// <summary>Moves to the next clip and shows it, staying paused there.</summary>
    protected virtual void onSomethingBlockingTimelineCompletedGoNextClipAndPause(object? sender = null, EventArgs? e = null)
    {
        Timeline_GotoNextClip(true);
        LiveDirector?.EvaluateLater();
    }

    /// <summary>Moves to the next clip and resumes the timeline.</summary>
    protected virtual void onSomethingBlockingTimelineCompletedGoNextClipAndResume(object? sender = null, EventArgs? e = null)
    {
        Timeline_GotoNextClip(true);
        Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
    }

    /// <summary>Pauses the timeline and returns the one-use callback that resumes it.</summary>
    protected EventHandler BlockTimeline()
    {
        Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        return Waits.Issue(onSomethingBlockingTimelineCompleted);
    }

    /// <summary>Pauses the timeline when <paramref name="block"/> is set and returns the resume callback then; none otherwise.</summary>
    protected EventHandler? BlockTimelineIf(bool block) => block ? BlockTimeline() : null;

    /// <summary>The one-use callback that resumes the timeline, without pausing it.</summary>
    protected EventHandler TimelineResumeCallback() => Waits.Issue(onSomethingBlockingTimelineCompleted);

    /// <summary>Pauses the timeline and returns the one-use callback that goes to the next clip and then resumes or stays paused.</summary>
    protected EventHandler BlockTimelineUntilNextClip(bool resumeAfter)
    {
        Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        return Waits.Issue(resumeAfter ? onSomethingBlockingTimelineCompletedGoNextClipAndResume : onSomethingBlockingTimelineCompletedGoNextClipAndPause);
    }
}
