using System.Text.Json;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Timeline;

/// <summary>
/// A kind of track: reads its clips' data from timeline files and, when a director builds its
/// copy of a timeline, makes the track's mixer and then one state object per clip, in clip order.
/// </summary>
public abstract class TrackKind
{
    protected TrackKind(string name) => Name = name;

    /// <summary>The name written as a track's "kind" in timeline files.</summary>
    public string Name { get; }

    public virtual ClipCaps ClipCaps => ClipCaps.All;

    /// <summary>Reads a track's "data"; report problems through <paramref name="context"/> and return what can be used.</summary>
    public virtual KindContent? ReadTrackContent(JsonElement? data, TimelineReadContext context) => null;

    /// <summary>Reads a clip's "data"; report problems through <paramref name="context"/> and return what can be used.</summary>
    public virtual ClipContent? ReadClipContent(JsonElement? data, TimelineReadContext context) => null;

    /// <summary>Called first for each track while a director builds its timeline copy.</summary>
    public abstract TrackMixer CreateMixer(TrackSetup setup);

    /// <summary>Called for each clip after <see cref="CreateMixer"/>; the result is handed to the mixer as the input's state.</summary>
    public virtual object? CreateClipState(ClipSetup setup) => setup.Clip.Content;
}

/// <summary>What a kind gets when its track is set up in a director's copy.</summary>
public sealed class TrackSetup
{
    internal TrackSetup(Director director, TimelineInstance instance, Track track, int trackIndex, SceneObject? binding)
    {
        Director = director;
        Instance = instance;
        Track = track;
        TrackIndex = trackIndex;
        Binding = binding;
    }

    public Director Director { get; }

    public TimelineInstance Instance { get; }

    /// <summary>The director's own copy of the track.</summary>
    public Track Track { get; }

    /// <summary>Position among the timeline's output tracks.</summary>
    public int TrackIndex { get; }

    /// <summary>The bound object, or null when the track binds nothing or its path names no object.</summary>
    public SceneObject? Binding { get; }

    public int InputCount => Track.Clips.Count;
}

/// <summary>What a kind gets when one clip of a set-up track gets its state.</summary>
public sealed class ClipSetup
{
    internal ClipSetup(TrackSetup track, TrackMixer mixer, Clip clip, int index)
    {
        TrackSetup = track;
        Mixer = mixer;
        Clip = clip;
        Index = index;
    }

    public TrackSetup TrackSetup { get; }

    public Director Director => TrackSetup.Director;

    public TrackMixer Mixer { get; }

    public Clip Clip { get; }

    /// <summary>Position of the clip on its track (its mixer input).</summary>
    public int Index { get; }
}

/// <summary>
/// Runs a track in each evaluation. It sees every clip of the track as an input, in clip order,
/// with its weight (0 outside, 1 inside, fractions while easing or blending) and local time.
/// </summary>
public abstract class TrackMixer
{
    public abstract void ProcessFrame(EvaluationFrame frame, ReadOnlySpan<MixerInput> inputs);

    /// <summary>Called when the director throws its timeline copy away (stop, new timeline, destruction).</summary>
    public virtual void OnDiscarded()
    {
    }
}

/// <summary>One clip as its mixer sees it in an evaluation.</summary>
public readonly record struct MixerInput(Clip Clip, int Index, double Weight, double LocalTime, object? State);

/// <summary>The record of one evaluation; every evaluation of every director gets a new, larger id.</summary>
public sealed class EvaluationFrame
{
    private static long lastId;

    private EvaluationFrame()
    {
    }

    internal EvaluationFrame(Director director, double time, double delta, PlayState state)
    {
        Id = Interlocked.Increment(ref lastId);
        Director = director;
        Time = time;
        Delta = delta;
        State = state;
    }

    /// <summary>A record that belongs to no evaluation (id 0, no director), for calls made outside timelines.</summary>
    public static EvaluationFrame Empty { get; } = new();

    public long Id { get; }

    /// <summary>The evaluated director; null only for <see cref="Empty"/>.</summary>
    public Director? Director { get; }

    /// <summary>The director's time the weights were computed at.</summary>
    public double Time { get; }

    /// <summary>Seconds the director advanced for this evaluation; 0 for evaluations asked for directly.</summary>
    public double Delta { get; }

    /// <summary>The director's state when the evaluation began.</summary>
    public PlayState State { get; }

    public override string ToString() => $"frame {Id} at {Time:0.###}s (+{Delta:0.###}s)";
}
