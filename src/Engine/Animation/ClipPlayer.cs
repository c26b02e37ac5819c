using Sipario.Engine.Scene;

namespace Sipario.Engine.Animation;

/// <summary>The play position of one clip on a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipPlayState
{
    internal ClipPlayState(KeyedClip clip) => Clip = clip;

    public KeyedClip Clip { get; }

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    private float time;

    /// <summary>
    /// Seconds since play began; runs past the length for looping and held clips. Setting it moves the playback
    /// without calling the events in between.
    /// </summary>
    public float Time
    {
        get => time;
        set
        {
            time = value;
            EventTime = value;
        }
    }

    /// <summary><see cref="Time"/> over the length; 1 for a zero-length clip.</summary>
    public float NormalizedTime
    {
        get => Clip.Normalized(Time);
        set => Time = Clip.Length > 0f ? value * Clip.Length : 0f;
    }

    /// <summary>Play time already passed by events, or null before the first advance.</summary>
    internal float? EventTime { get; set; }

    /// <summary>Moves the play time on; the events from the last advance to here are still due.</summary>
    internal void MoveBy(float seconds) => time += seconds;

    /// <summary>Back to the start, with events at 0 due.</summary>
    internal void Restart()
    {
        time = 0f;
        EventTime = null;
    }
}

/// <summary>
/// Plays named clips on its object and the objects below it: one clip at a time, on scaled game time or,
/// with <see cref="UseUnscaledTime"/>, on real time (menus that run while the game is paused).
/// Clips listed in <see cref="Clips"/> (content paths) are added at creation, in list order.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<ClipPlayState> states = new();
    private ClipSampler? sampler;
    private int playCount;
    private int eventPlayCount;
    private Func<bool>? isSamePlay;

    /// <summary>Clip files ("animations/ui/panel_in.clip.json") added when the component is created.</summary>
    public List<string> Clips { get; set; } = new();

    /// <summary>The clip <see cref="Play()"/> plays; empty for the first one.</summary>
    public string DefaultClip { get; set; } = string.Empty;

    /// <summary>Plays the default clip when the component first starts.</summary>
    public bool PlayOnStart { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the time that passes (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Names of the added clips, in the order they were added.</summary>
    public IEnumerable<string> ClipNames => states.Select(s => s.Name);

    public int ClipCount => states.Count;

    public bool IsPlaying { get; private set; }

    /// <summary>The clip playing now or played last (stopping keeps it, so it can still be sampled).</summary>
    public ClipPlayState? Current { get; private set; }

    /// <summary>Play time of the current clip in seconds; setting it moves the playback without calling events.</summary>
    public float Time
    {
        get => Current?.Time ?? 0f;
        set
        {
            if (Current is { } state)
            {
                state.Time = value;
            }
        }
    }

    /// <summary>Play time of the current clip over its length (1 for zero-length clips).</summary>
    public float NormalizedTime
    {
        get => Current?.NormalizedTime ?? 0f;
        set
        {
            if (Current is { } state)
            {
                state.NormalizedTime = value;
            }
        }
    }

    private ClipSampler Sampler => sampler ??= new ClipSampler(this);

    /// <summary>Adds a clip under its own name; a clip of the same name is replaced in place.</summary>
    public void AddClip(KeyedClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var index = states.FindIndex(s => s.Name == clip.Name);
        var state = new ClipPlayState(clip);
        if (index < 0)
        {
            states.Add(state);
            return;
        }

        if (ReferenceEquals(Current, states[index]))
        {
            Stop();
            Current = null;
        }

        states[index] = state;
    }

    public bool RemoveClip(string name)
    {
        var index = states.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            return false;
        }

        if (ReferenceEquals(Current, states[index]))
        {
            Stop();
            Current = null;
        }

        states.RemoveAt(index);
        return true;
    }

    /// <summary>Stops and removes every clip.</summary>
    public void ClearClips()
    {
        Stop();
        Current = null;
        states.Clear();
    }

    public ClipPlayState? GetState(string name) => states.Find(s => s.Name == name);

    public KeyedClip? GetClip(string name) => GetState(name)?.Clip;

    public bool IsPlayingClip(string name) => IsPlaying && Current?.Name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        var name = DefaultClip.Length > 0 ? DefaultClip : states.Count > 0 ? states[0].Name : string.Empty;
        return Play(name);
    }

    /// <summary>
    /// Plays a clip from its start and applies its first values at once. An unknown name logs one line and
    /// changes nothing.
    /// </summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            Runtime.Log.Warning($"ClipPlayer on '{Owner.Path}' has no clip '{name}'");
            return false;
        }

        playCount++;
        Current = state;
        state.Restart();
        IsPlaying = true;
        Sample();
        return true;
    }

    /// <summary>Stops playback; the values stay as last written.</summary>
    public void Stop()
    {
        if (IsPlaying)
        {
            playCount++;
        }

        IsPlaying = false;
    }

    /// <summary>Writes the current clip's values at its current time now, playing or not.</summary>
    public void Sample()
    {
        if (Current is not { } state)
        {
            return;
        }

        Sampler.BeginPass();
        Sampler.Sample(state.Clip, state.Clip.LocalTime(state.Time));
    }

    /// <summary>Moves the playing clip on by <paramref name="seconds"/> (times <see cref="Speed"/>), calls the events passed and samples.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying || Current is not { } state || !float.IsFinite(seconds) || seconds < 0f)
        {
            return;
        }

        var play = playCount;
        var from = state.EventTime;
        state.MoveBy(seconds * Speed);
        var to = state.Time;
        state.EventTime = to;
        eventPlayCount = play;
        Sampler.FireEvents(state.Clip, from, to, isSamePlay ??= () => eventPlayCount == playCount);
        if (play != playCount)
        {
            return; // an event stopped or replaced the playback
        }

        Sample();
        if (state.Clip.Wrap == ClipWrap.Once && state.Time >= state.Clip.Length)
        {
            Stop();
        }
    }

    protected internal override void OnCreated()
    {
        // A copy of a template shares the template's play states and sampler until it makes its own here.
        var added = states.Select(s => s.Clip).ToList();
        sampler = null;
        isSamePlay = null;
        states.Clear();
        Current = null;
        IsPlaying = false;
        foreach (var clip in added)
        {
            AddClip(clip);
        }

        var library = ClipLibrary.Of(Runtime);
        foreach (var path in Clips)
        {
            if (library.Load(path, Owner.Path) is { } clip)
            {
                AddClip(clip);
            }
        }
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart && states.Count > 0)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Advance(UseUnscaledTime ? Runtime.Time.UnscaledDelta : Runtime.Time.FrameDelta);
}
