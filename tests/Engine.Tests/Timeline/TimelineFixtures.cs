/*
 * Gives the timeline tests a recording track kind and short ways to build timelines and directors.
 * ProbeKind creates one ProbeMixer per request, and each mixer appends what it was shown to the
 * Calls list of its kind, then runs the OnProcess hook. TimelineBuilder turns tuples into a
 * Timeline and wires it to a director in a TestWorld.
 */
using Sipario.Engine.Timeline;

namespace Sipario.Engine.Tests.Timeline;

/// <summary>A track kind whose mixers write down what every evaluation showed them.</summary>
internal sealed class ProbeKind : TrackKind
{
    /// <summary>
    /// The default name has to match the kind string the tests pass to Make.
    /// </summary>
    public ProbeKind(string name = "probe", ClipCaps caps = ClipCaps.All)
        : base(name) => Caps = caps;

    public ClipCaps Caps { get; }

    public override ClipCaps ClipCaps => Caps;

    public List<ProbeMixer> Mixers { get; } = new();

    /// <summary>Every evaluation of every mixer of this kind, in call order.</summary>
    public List<ProbeCall> Calls { get; } = new();

    public Action<EvaluationFrame>? OnProcess { get; set; }

    public override TrackMixer CreateMixer(TrackSetup setup)
    {
        var mixer = new ProbeMixer(this, setup);
        Mixers.Add(mixer);
        return mixer;
    }

    public override object? CreateClipState(ClipSetup setup) => $"{setup.TrackSetup.Track.Name}#{setup.Index}";
}

/// <summary>
/// Arrays in a record compare by reference, so tests compare the fields one at a time.
/// </summary>
internal sealed record ProbeCall(string Track, long FrameId, double Time, double Delta, double[] Weights, object?[] States);

internal sealed class ProbeMixer : TrackMixer
{
    private readonly ProbeKind kind;

    public ProbeMixer(ProbeKind kind, TrackSetup setup)
    {
        this.kind = kind;
        Setup = setup;
    }

    public TrackSetup Setup { get; }

    public bool Discarded { get; private set; }

    public override void ProcessFrame(EvaluationFrame frame, ReadOnlySpan<MixerInput> inputs)
    {
        // The inputs arrive as a span, which cannot be stored in a record, so weights and states
        // are copied out.
        var weights = new double[inputs.Length];
        var states = new object?[inputs.Length];
        for (var i = 0; i < inputs.Length; i++)
        {
            weights[i] = inputs[i].Weight;
            states[i] = inputs[i].State;
        }

        kind.Calls.Add(new ProbeCall(Setup.Track.Name, frame.Id, frame.Time, frame.Delta, weights, states));
        // The call is recorded before the hook runs, so a hook that stops the director still
        // leaves its own call in the list.
        kind.OnProcess?.Invoke(frame);
    }

    public override void OnDiscarded() => Discarded = true;
}

internal static class TimelineBuilder
{
    /// <summary>
    /// The full type name is needed because Timeline alone means the enclosing namespace here.
    /// Clips keep the order given, unsorted.
    /// </summary>
    public static Sipario.Engine.Timeline.Timeline Make(params (string Track, string Kind, (double Start, double Duration)[] Clips)[] tracks)
    {
        var timeline = new Sipario.Engine.Timeline.Timeline { Source = "code" };
        foreach (var (name, kind, clips) in tracks)
        {
            var track = new Track { Name = name, Kind = kind };
            foreach (var (start, duration) in clips)
            {
                track.Clips.Add(new Clip { Start = start, Duration = duration, Id = Guid.NewGuid().ToString() });
            }

            timeline.Tracks.Add(track);
        }

        return timeline;
    }

    public static (Director Director, ProbeKind Kind) Director(TestWorld world, Sipario.Engine.Timeline.Timeline timeline, WrapMode wrap = WrapMode.None, ProbeKind? kind = null)
    {
        // Pass the same kind to several directors to collect their calls in one list.
        kind ??= new ProbeKind();
        TimelineSystem.Of(world.Runtime).Kinds.Register(kind);
        var director = world.Create("Director").AddComponent<Director>();
        director.Timeline = timeline;
        director.WrapMode = wrap;
        return (director, kind);
    }
}
