using Sipario.Engine.Scene;

namespace Sipario.Engine.Timeline;

/// <summary>A named object for a director's reference table, as written in scene files.</summary>
public sealed class DirectorReference
{
    public string Name { get; set; } = string.Empty;

    public SceneObject? Object { get; set; }
}

/// <summary>An object bound to a track by name, overriding the track's own binding path.</summary>
public sealed class DirectorBinding
{
    public string Track { get; set; } = string.Empty;

    public SceneObject? Object { get; set; }
}

/// <summary>
/// Plays one timeline. When it starts it builds its own copy of the timeline (mixers included);
/// stopping throws that copy away. While playing and active it advances on scaled time after
/// every frame's callbacks and evaluates: each non-muted track's mixer, in output order, sees
/// its clips with their weights. Setting <see cref="Time"/> never evaluates by itself.
/// </summary>
public sealed class Director : Component
{
    private readonly Dictionary<string, object?> references = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> bindings = new(StringComparer.Ordinal);
    private Timeline? timeline;
    private bool timelineFromFile;
    private TimelineInstance? instance;
    private bool evaluating;
    private bool holdFirstFrame;
    private double time;

    /// <summary>Content path of the timeline file ("timelines/intro.timeline.json"); read when first needed.</summary>
    public string TimelineFile { get; set; } = string.Empty;

    /// <summary>Where <see cref="Play"/> starts from a stopped state.</summary>
    public double InitialTime { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.None;

    /// <summary>Plays when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Scene-authored entries of the reference table; copied into it when the component is created.</summary>
    public List<DirectorReference> References { get; set; } = new();

    /// <summary>Scene-authored track bindings by track name.</summary>
    public List<DirectorBinding> Bindings { get; set; } = new();

    /// <summary>The timeline asset; setting it discards the current copy and stops the director.</summary>
    public Timeline? Timeline
    {
        get
        {
            if (timeline is null && !timelineFromFile)
            {
                timeline = LoadTimelineFile();
                timelineFromFile = timeline is not null;
            }

            return timeline;
        }

        set
        {
            Stop();
            timeline = value;
            timelineFromFile = false;
        }
    }

    /// <summary>This director's built copy, or null while none is built.</summary>
    public TimelineInstance? Instance => instance;

    public PlayState State { get; private set; } = PlayState.Stopped;

    /// <summary>The playhead in seconds. Setting it does not evaluate; the next evaluation uses it.</summary>
    public double Time
    {
        get => time;
        set
        {
            time = double.IsFinite(value) ? Math.Max(0, value) : 0;
            holdFirstFrame = false;
        }
    }

    public double Duration => instance?.Timeline.Duration ?? Timeline?.Duration ?? 0;

    /// <summary>True while an evaluation of this director runs.</summary>
    public bool IsEvaluating => evaluating;

    /// <summary>From stopped: builds a fresh copy and plays from <see cref="InitialTime"/>; from paused: resumes.</summary>
    public void Play()
    {
        if (State == PlayState.Paused)
        {
            State = PlayState.Playing;
            return;
        }

        if (State == PlayState.Playing)
        {
            return;
        }

        Discard();
        if (timelineFromFile)
        {
            // A timeline file read again since the last start (a writer's edit) plays from now on.
            timeline = LoadTimelineFile();
        }

        if (!Build())
        {
            return;
        }

        time = Math.Max(0, InitialTime);
        holdFirstFrame = true;
        State = PlayState.Playing;
    }

    /// <summary>Playing → paused; the time stays where it is.</summary>
    public void Pause()
    {
        if (State == PlayState.Playing)
        {
            State = PlayState.Paused;
        }
    }

    /// <summary>Paused → playing from the current time; otherwise nothing.</summary>
    public void Resume()
    {
        if (State == PlayState.Paused)
        {
            State = PlayState.Playing;
        }
    }

    /// <summary>Stops and throws the built copy away; the time goes back to <see cref="InitialTime"/>.</summary>
    public void Stop()
    {
        State = PlayState.Stopped;
        Discard();
        time = Math.Max(0, InitialTime);
    }

    /// <summary>Evaluates at the current time now, in any state (a copy is built if there is none).</summary>
    public void Evaluate()
    {
        if (evaluating)
        {
            // Asked from inside an evaluation: run it once this one is over.
            EvaluateLater();
            return;
        }

        if (instance is null && !Build())
        {
            return;
        }

        EvaluateCore(0);
    }

    /// <summary>Builds this director's copy of its timeline when it has none, without evaluating; false without a timeline.</summary>
    public bool Prepare() => instance is not null || Build();

    /// <summary>Evaluates once later in this frame's timeline pass (the next one when that pass is over), in any state.</summary>
    public void EvaluateLater() => TimelineSystem.Of(Runtime).RequestEvaluation(this);

    /// <summary>The object bound to a track: a director binding by the track's name wins over the track's path.</summary>
    public SceneObject? GetBinding(Track track)
    {
        if (bindings.TryGetValue(track.Name, out var bound))
        {
            return bound == null ? null : bound;
        }

        return TimelineSystem.Resolve(this, track.Binding);
    }

    /// <summary>Binds an object to the tracks of that name; takes effect when the next copy is built.</summary>
    public void SetBinding(string trackName, SceneObject? target) => bindings[trackName] = target;

    public bool TryGetReference(string name, out object? value)
    {
        if (references.TryGetValue(name, out value))
        {
            if (value is EngineObject engineObject && engineObject == null)
            {
                value = null;
            }

            return true;
        }

        return false;
    }

    public void SetReference(string name, object? value) => references[name] = value;

    public void ClearReference(string name) => references.Remove(name);

    protected internal override void OnCreated()
    {
        foreach (var reference in References)
        {
            references[reference.Name] = reference.Object;
        }

        foreach (var binding in Bindings)
        {
            bindings[binding.Track] = binding.Object;
        }
    }

    protected internal override void OnEnabled() => TimelineSystem.Of(Runtime).Add(this);

    protected internal override void OnDisabled() => TimelineSystem.Of(Runtime).Remove(this);

    protected internal override void OnStarted()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDestroyed()
    {
        State = PlayState.Stopped;
        Discard();
    }

    internal bool WillAdvance => State == PlayState.Playing && instance is not null;

    /// <summary>One frame's advance by scaled seconds, then an evaluation.</summary>
    internal void Advance(double delta)
    {
        if (!WillAdvance)
        {
            return;
        }

        if (holdFirstFrame)
        {
            // The first frame after play shows the start time itself.
            holdFirstFrame = false;
            delta = 0;
        }

        var duration = Duration;
        var next = time + delta;
        var reachedEnd = false;
        switch (WrapMode)
        {
            case WrapMode.Loop:
                next = duration > 0 ? (next >= duration ? next % duration : next) : 0;
                break;
            case WrapMode.Hold:
                next = Math.Min(next, duration);
                break;
            default:
                reachedEnd = next >= duration;
                next = Math.Min(next, duration);
                break;
        }

        time = next;
        var built = instance;
        EvaluateCore(delta);
        if (reachedEnd && State == PlayState.Playing && instance == built && time >= duration)
        {
            Stop();
        }
    }

    private void EvaluateCore(double delta)
    {
        var built = instance;
        if (built is null)
        {
            return;
        }

        evaluating = true;
        try
        {
            var frame = new EvaluationFrame(this, time, delta, State);
            var duration = built.Timeline.Duration;
            foreach (var track in built.Tracks)
            {
                if (track.Track.Muted)
                {
                    continue;
                }

                try
                {
                    track.Mixer.ProcessFrame(frame, track.InputsAt(frame.Time, duration));
                }
                catch (Exception e)
                {
                    Runtime.Log.Error($"Timeline '{built.Timeline.Source}' on '{Owner.Path}': track '{track.Track.Name}' failed: {e.Message}");
                }

                if (instance != built)
                {
                    // Stopped or given a new timeline by what just ran: the rest of this copy is gone.
                    break;
                }
            }
        }
        finally
        {
            evaluating = false;
        }
    }

    private bool Build()
    {
        var source = Timeline;
        if (source is null)
        {
            return false;
        }

        var copy = source.Copy();
        var built = new TimelineInstance(copy);
        var kinds = TimelineSystem.Of(Runtime).Kinds;
        for (var t = 0; t < copy.Tracks.Count; t++)
        {
            var track = copy.Tracks[t];
            track.SortClips();
            var kind = kinds.Find(track.Kind);
            if (kind is null)
            {
                Runtime.Log.ContentError(copy.Source, track.Name, $"unknown track kind '{track.Kind}': skipped");
                continue;
            }

            var binding = GetBinding(track);
            if (binding is null && track.Binding.Length > 0 && !bindings.ContainsKey(track.Name))
            {
                Runtime.Log.ContentError(copy.Source, track.Name, $"binding '{track.Binding}' names no object in scene '{Owner.Scene?.Name}' from '{Owner.Path}'");
            }

            var trackInstance = new TrackInstance(track, kind, binding);
            var setup = new TrackSetup(this, built, track, t, binding);
            try
            {
                trackInstance.Mixer = kind.CreateMixer(setup);
                for (var c = 0; c < track.Clips.Count; c++)
                {
                    trackInstance.AddClipState(kind.CreateClipState(new ClipSetup(setup, trackInstance.Mixer, track.Clips[c], c)));
                }
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"Timeline '{copy.Source}' on '{Owner.Path}': track '{track.Name}' could not be set up: {e.Message}");
                continue;
            }

            built.Add(trackInstance);
        }

        instance = built;
        return true;
    }

    private void Discard()
    {
        var old = instance;
        instance = null;
        if (old is null)
        {
            return;
        }

        foreach (var track in old.Tracks)
        {
            try
            {
                track.Mixer.OnDiscarded();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"Timeline '{old.Timeline.Source}' on '{Owner.Path}': track '{track.Track.Name}' failed while discarded: {e.Message}");
            }
        }
    }

    private Timeline? LoadTimelineFile() =>
        TimelineFile.Length == 0 || Owner is null ? null : TimelineSystem.Of(Runtime).Load(TimelineFile, Owner.Scene?.SourceFile);
}
