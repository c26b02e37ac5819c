using System.Text.Json;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Animation;

/// <summary>One state of a <see cref="StateGraph"/>: a clip (or none), a tag and a speed.</summary>
public sealed class GraphState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Content path of the state's clip; empty for a state that animates nothing.</summary>
    public string Clip { get; set; } = string.Empty;

    /// <summary>Free text that code tests for ("idle" marks resting states).</summary>
    public string Tag { get; set; } = string.Empty;

    public float Speed { get; set; } = 1f;
}

/// <summary>A float parameter test: above or below a threshold (strictly).</summary>
public sealed class GraphCondition
{
    public string Parameter { get; set; } = string.Empty;

    public float? Above { get; set; }

    public float? Below { get; set; }

    internal bool Holds(float value) => (Above is not { } a || value > a) && (Below is not { } b || value < b);
}

/// <summary>
/// A move from one state (or any state) to another. It is taken when its trigger is set (if it has one), every
/// condition holds, and the state's normalized time has reached <see cref="ExitTime"/> (if it has one). A
/// transition with none of the three leaves at the end of the state (exit time 1).
/// </summary>
public sealed class GraphTransition
{
    public const string AnyState = "Any";

    /// <summary>The state it leaves, or "Any" for every state but the target.</summary>
    public string From { get; set; } = string.Empty;

    public string To { get; set; } = string.Empty;

    public string Trigger { get; set; } = string.Empty;

    public List<GraphCondition> Conditions { get; set; } = new();

    public float? ExitTime { get; set; }

    /// <summary>Seconds over which the target state blends in; 0 switches at once.</summary>
    public float Duration { get; set; }
}

/// <summary>States, transitions and parameter defaults of a state machine (docs/clip-format.md).</summary>
public sealed class StateGraph
{
    public string Source { get; set; } = "(code)";

    /// <summary>The state entered first; empty for the first state.</summary>
    public string Start { get; set; } = string.Empty;

    public List<GraphState> States { get; set; } = new();

    public List<GraphTransition> Transitions { get; set; } = new();

    /// <summary>Float parameters and their starting values.</summary>
    public Dictionary<string, float> Parameters { get; set; } = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads a graph file; a broken file gives null, a transition to an unknown state is dropped; one line each.</summary>
    public static StateGraph? Parse(string text, string path, Log log)
    {
        StateGraph? graph;
        try
        {
            graph = JsonSerializer.Deserialize<StateGraph>(text, Options);
        }
        catch (JsonException ex)
        {
            log.ContentError(path, null, $"not a valid state graph: {ex.Message}");
            return null;
        }

        if (graph is null || graph.States.Count == 0)
        {
            log.ContentError(path, null, "a state graph needs at least one state");
            return null;
        }

        graph.Source = path;
        graph.Validate(log);
        return graph;
    }

    internal GraphState? Find(string name) => States.Find(s => s.Name == name);

    /// <summary>Drops what cannot work (unnamed or duplicate states, transitions to nowhere), logging one line each.</summary>
    internal void Validate(Log log)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        States.RemoveAll(s =>
        {
            var bad = s.Name.Length == 0 || !seen.Add(s.Name);
            if (bad)
            {
                log.ContentError(Source, null, s.Name.Length == 0 ? "a state without a name: dropped" : $"state '{s.Name}' is defined twice: the second is dropped");
            }

            return bad;
        });

        Transitions.RemoveAll(t =>
        {
            var problem = Find(t.To) is null ? $"unknown target state '{t.To}'"
                : t.From != GraphTransition.AnyState && Find(t.From) is null ? $"unknown source state '{t.From}'"
                : null;
            if (problem is not null)
            {
                log.ContentError(Source, null, $"transition {t.From} -> {t.To}: {problem}: dropped");
            }

            return problem is not null;
        });

        if (Start.Length > 0 && Find(Start) is null)
        {
            log.ContentError(Source, null, $"unknown start state '{Start}': the first state is used");
            Start = string.Empty;
        }
    }
}
