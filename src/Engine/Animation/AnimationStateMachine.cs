using Sipario.Engine.Scene;

namespace Sipario.Engine.Animation;

public enum AnimationTimeMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Scaled,

    /// <summary>Real time: keeps running while the game is paused (menus, dialogs).</summary>
    Unscaled,
}

/// <summary>What a state machine is playing in one state.</summary>
public sealed class ActiveState
{
    internal ActiveState(GraphState state, KeyedClip? clip)
    {
        State = state;
        Clip = clip;
    }

    public GraphState State { get; }

    public KeyedClip? Clip { get; }

    public string Name => State.Name;

    public string Tag => State.Tag;

    /// <summary>Seconds spent in the state (times its speed).</summary>
    public float Time { get; internal set; }

    /// <summary>Time over the clip's length; 1 for a state without a clip or with a zero-length one.</summary>
    public float NormalizedTime => Clip?.Normalized(Time) ?? 1f;

    internal float? EventTime { get; set; }

    public bool HasTag(string tag) => string.Equals(State.Tag, tag, StringComparison.Ordinal);
}

/// <summary>
/// A small state machine over clips: states with tags, transitions on triggers, float conditions and exit
/// times, blended over a duration. Each frame it advances by scaled or unscaled time (<see cref="TimeMode"/>);
/// <see cref="Advance"/> with 0 takes a waiting trigger at once. Triggers stay set until a transition uses them
/// or <see cref="ClearTrigger"/> is called. The graph comes from <see cref="Graph"/> (a content path) or is
/// given in code through <see cref="Definition"/>.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private ClipSampler? sampler;
    private StateGraph? definition;
    private float transitionElapsed;
    private GraphTransition? transition;
    private int changeCount;
    private int eventChangeCount;
    private Func<bool>? isSameState;

    /// <summary>Content path of the graph file ("animations/ui/panel.states.json").</summary>
    public string Graph { get; set; } = string.Empty;

    public AnimationTimeMode TimeMode { get; set; } = AnimationTimeMode.Scaled;

    public float Speed { get; set; } = 1f;

    /// <summary>The graph in use; setting it restarts the machine from the graph's start state.</summary>
    public StateGraph? Definition
    {
        get => definition;
        set
        {
            definition = value;
            definition?.Validate(Owner?.Runtime.Log ?? new Logging.Log());
            Current = null;
            Next = null;
            transition = null;
            floats.Clear();
            if (definition is not null)
            {
                foreach (var (name, start) in definition.Parameters)
                {
                    floats[name] = start;
                }
            }
        }
    }

    /// <summary>The state playing (the one being left during a transition); null before the first advance.</summary>
    public ActiveState? Current { get; private set; }

    /// <summary>The state blending in during a transition.</summary>
    public ActiveState? Next { get; private set; }

    public bool IsInTransition => Next is not null;

    public string CurrentStateName => Current?.Name ?? string.Empty;

    /// <summary>Whether the current state has the tag (false during the very first frame before any advance).</summary>
    public bool CurrentStateHasTag(string tag) => Current?.HasTag(tag) ?? false;

    private ClipSampler Sampler => sampler ??= new ClipSampler(this);

    public void SetTrigger(string name) => triggers.Add(name);

    public void ClearTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Whether the graph has a state of that name (so callers can skip optional states quietly).</summary>
    public bool HasState(string stateName) => definition?.Find(stateName) is not null;

    /// <summary>Switches to a state at once (no blend) at a normalized time; an unknown state logs one line.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var state = definition?.Find(stateName);
        if (state is null)
        {
            Runtime.Log.Warning($"AnimationStateMachine on '{Owner.Path}' ({definition?.Source ?? "no graph"}) has no state '{stateName}'");
            return false;
        }

        Enter(state);
        Current!.Time = Current.Clip is { Length: > 0f } clip ? normalizedTime * clip.Length : 0f;
        Current.EventTime = Current.Time;
        SampleNow();
        return true;
    }

    /// <summary>Moves time on (times <see cref="Speed"/>), takes at most one transition and writes the values.</summary>
    public void Advance(float seconds)
    {
        if (definition is null || !float.IsFinite(seconds) || seconds < 0f)
        {
            return;
        }

        if (Current is null)
        {
            var start = definition.Start.Length > 0 ? definition.Find(definition.Start) : definition.States[0];
            Enter(start!);
        }

        var delta = seconds * Speed;
        var change = changeCount;
        Move(Current!, delta);
        if (Next is { } next && change == changeCount)
        {
            Move(next, delta);
            transitionElapsed += delta;
            if (transitionElapsed >= transition!.Duration)
            {
                Current = next;
                Next = null;
                transition = null;
                changeCount++;
            }
        }

        if (change == changeCount && Next is null)
        {
            TryTransition();
        }

        SampleNow();
    }

    protected internal override void OnCreated()
    {
        // A copy of a template must not share the template's sampler and play state.
        sampler = null;
        isSameState = null;
        Current = null;
        Next = null;
        transition = null;
        triggers = new HashSet<string>(StringComparer.Ordinal);
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        if (definition is null && Graph.Length > 0)
        {
            var text = Runtime.Content.ReadText(Graph);
            if (text is null)
            {
                Runtime.Log.ContentError(Graph, Owner.Path, "state graph file not found");
            }
            else
            {
                Definition = StateGraph.Parse(text, Graph, Runtime.Log);
            }
        }
    }

    protected internal override void OnFrame() =>
        Advance(TimeMode == AnimationTimeMode.Unscaled ? Runtime.Time.UnscaledDelta : Runtime.Time.FrameDelta);

    private void Move(ActiveState state, float delta)
    {
        var from = state.EventTime;
        state.Time += delta * state.State.Speed;
        state.EventTime = state.Time;
        if (state.Clip is { } clip)
        {
            eventChangeCount = changeCount;
            Sampler.FireEvents(clip, from, state.Time, isSameState ??= () => eventChangeCount == changeCount);
        }
    }

    private void TryTransition()
    {
        foreach (var candidate in definition!.Transitions)
        {
            var fromHere = candidate.From == Current!.Name || (candidate.From == GraphTransition.AnyState && candidate.To != Current.Name);
            if (!fromHere || !Ready(candidate))
            {
                continue;
            }

            if (candidate.Trigger.Length > 0)
            {
                triggers.Remove(candidate.Trigger);
            }

            var target = definition.Find(candidate.To)!;
            if (candidate.Duration <= 0f)
            {
                Enter(target);
            }
            else
            {
                Next = Start(target);
                transition = candidate;
                transitionElapsed = 0f;
                changeCount++;
            }

            return;
        }
    }

    private bool Ready(GraphTransition candidate)
    {
        if (candidate.Trigger.Length > 0 && !triggers.Contains(candidate.Trigger))
        {
            return false;
        }

        foreach (var condition in candidate.Conditions)
        {
            if (!condition.Holds(GetFloat(condition.Parameter)))
            {
                return false;
            }
        }

        var exitTime = candidate.ExitTime ?? (candidate.Trigger.Length == 0 && candidate.Conditions.Count == 0 ? 1f : null);
        return exitTime is not { } exit || Current!.NormalizedTime >= exit;
    }

    private void Enter(GraphState state)
    {
        Current = Start(state);
        Next = null;
        transition = null;
        changeCount++;
    }

    private ActiveState Start(GraphState state)
    {
        var clip = state.Clip.Length > 0 ? ClipLibrary.Of(Runtime).Load(state.Clip, Owner.Path) : null;
        return new ActiveState(state, clip);
    }

    private void SampleNow()
    {
        Sampler.BeginPass();
        if (Current?.Clip is { } current)
        {
            Sampler.Sample(current, current.LocalTime(Current.Time));
        }

        if (Next?.Clip is { } next)
        {
            var weight = transition!.Duration > 0f ? Math.Clamp(transitionElapsed / transition.Duration, 0f, 1f) : 1f;
            Sampler.Sample(next, next.LocalTime(Next.Time), weight);
        }
    }
}
