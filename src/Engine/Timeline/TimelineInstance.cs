using Sipario.Engine.Scene;

namespace Sipario.Engine.Timeline;

/// <summary>A director's own copy of its timeline with a mixer per track, built by <see cref="Director"/>.</summary>
public sealed class TimelineInstance
{
    private readonly List<TrackInstance> tracks = new();

    internal TimelineInstance(Timeline copy) => Timeline = copy;

    /// <summary>The director's private copy; changing it (muting a track, say) affects this director only.</summary>
    public Timeline Timeline { get; }

    /// <summary>The tracks in output order.</summary>
    public IReadOnlyList<TrackInstance> Tracks => tracks;

    internal void Add(TrackInstance track) => tracks.Add(track);
}

/// <summary>One set-up track of a director's copy: its kind, mixer, bound object and clip states.</summary>
public sealed class TrackInstance
{
    private readonly List<object?> clipStates = new();
    private MixerInput[] inputs = Array.Empty<MixerInput>();

    internal TrackInstance(Track track, TrackKind kind, SceneObject? binding)
    {
        Track = track;
        Kind = kind;
        Binding = binding;
    }

    public Track Track { get; }

    public TrackKind Kind { get; }

    public TrackMixer Mixer { get; internal set; } = null!;

    public SceneObject? Binding { get; }

    /// <summary>The state object of each clip, in clip order.</summary>
    public IReadOnlyList<object?> ClipStates => clipStates;

    internal void AddClipState(object? state) => clipStates.Add(state);

    /// <summary>Fills the reused input array for one evaluation.</summary>
    internal ReadOnlySpan<MixerInput> InputsAt(double time, double timelineDuration)
    {
        var clips = Track.Clips;
        if (inputs.Length != clips.Count)
        {
            inputs = new MixerInput[clips.Count];
        }

        for (var i = 0; i < clips.Count; i++)
        {
            var (weight, localTime) = ClipWeights.At(clips, i, time, timelineDuration, Kind.ClipCaps);
            inputs[i] = new MixerInput(clips[i], i, weight, localTime, i < clipStates.Count ? clipStates[i] : null);
        }

        return inputs;
    }
}
