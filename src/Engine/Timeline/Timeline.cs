namespace Sipario.Engine.Timeline;

/// <summary>What a clip does outside its own time range.</summary>
public enum Extrapolation
{
    /// <summary>The clip counts for nothing after its end.</summary>
    None = 0,

    /// <summary>After its end the clip stays at full weight on its last instant until the next clip of its track starts.</summary>
    Hold = 1,
}

/// <summary>What a playing director does when its time reaches the timeline's duration.</summary>
public enum WrapMode
{
    /// <summary>Evaluates the last instant, then stops.</summary>
    None = 0,

    /// <summary>Keeps playing with the time held at the duration.</summary>
    Hold = 1,

    /// <summary>Starts again from zero.</summary>
    Loop = 2,
}

public enum PlayState
{
    Stopped = 0,
    Playing = 1,
    Paused = 2,
}

/// <summary>What the clips of a track kind support; eases and blends are ignored on kinds without blending.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Extrapolation = 1,
    Blending = 2,
    All = Extrapolation | Blending,
}

/// <summary>
/// A timeline asset: ordered output tracks, each with clips ordered by start. Directors never play
/// the asset itself: each builds its own copy (<see cref="Copy"/>), so run-time changes stay local.
/// </summary>
public sealed class Timeline
{
    private double? duration;

    /// <summary>Content path of the file it was read from, or a name given by code.</summary>
    public string Source { get; set; } = string.Empty;

    public List<Track> Tracks { get; } = new();

    /// <summary>The authored duration, or the latest clip end when none was given.</summary>
    public double Duration
    {
        get => duration ?? LatestClipEnd();
        set => duration = double.IsFinite(value) && value >= 0 ? value : null;
    }

    public Timeline Copy()
    {
        var copy = new Timeline { Source = Source, duration = duration };
        foreach (var track in Tracks)
        {
            copy.Tracks.Add(track.Copy());
        }

        return copy;
    }

    private double LatestClipEnd()
    {
        var end = 0.0;
        foreach (var track in Tracks)
        {
            foreach (var clip in track.Clips)
            {
                end = Math.Max(end, clip.End);
            }
        }

        return end;
    }
}

/// <summary>One output track: a kind that decides what its clips do, an optional bound object and its clips.</summary>
public sealed class Track
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Name of the registered <see cref="TrackKind"/>.</summary>
    public string Kind { get; set; } = string.Empty;

    /// <summary>A muted track is skipped by every evaluation.</summary>
    public bool Muted { get; set; }

    /// <summary>Path of the bound object: from the director's scene roots, or relative to the director ("./", "../").</summary>
    public string Binding { get; set; } = string.Empty;

    /// <summary>Clips in start order (equal starts keep their authored order).</summary>
    public List<Clip> Clips { get; } = new();

    /// <summary>The track's own settings, read and copied by its kind.</summary>
    public KindContent? Content { get; set; }

    public Track Copy()
    {
        var copy = new Track { Name = Name, Kind = Kind, Muted = Muted, Binding = Binding, Content = Content?.Copy() };
        foreach (var clip in Clips)
        {
            copy.Clips.Add(clip.Copy());
        }

        return copy;
    }

    /// <summary>Puts the clips in start order, keeping authored order for equal starts.</summary>
    public void SortClips()
    {
        var sorted = Clips.Select((clip, index) => (clip, index)).OrderBy(p => p.clip.Start).ThenBy(p => p.index).Select(p => p.clip).ToList();
        Clips.Clear();
        Clips.AddRange(sorted);
    }
}

/// <summary>One clip: a time range on its track, a display name, a stable id and the data of its track's kind.</summary>
public sealed class Clip
{
    private double start;
    private double duration;
    private double easeIn;
    private double easeOut;

    /// <summary>Stable id; object references of a clip are named after it.</summary>
    public string Id { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    public double Start
    {
        get => start;
        set => start = Finite(value);
    }

    public double Duration
    {
        get => duration;
        set => duration = Finite(value);
    }

    public double End => Start + Duration;

    public Extrapolation Extrapolation { get; set; }

    /// <summary>Seconds over which the weight ramps up from 0 at the start (kinds with blending only).</summary>
    public double EaseIn
    {
        get => easeIn;
        set => easeIn = Finite(value);
    }

    /// <summary>Seconds over which the weight ramps down to 0 at the end (kinds with blending only).</summary>
    public double EaseOut
    {
        get => easeOut;
        set => easeOut = Finite(value);
    }

    /// <summary>The clip's own data, read and copied by its track's kind.</summary>
    public ClipContent? Content { get; set; }

    public Clip Copy()
    {
        var copy = (Clip)MemberwiseClone();
        copy.Content = (ClipContent?)Content?.Copy();
        return copy;
    }

    private static double Finite(double value) => double.IsFinite(value) && value > 0 ? value : 0;
}

/// <summary>Base of the data a track kind keeps on its tracks or clips. Copies are shallow unless the kind overrides it.</summary>
public abstract class KindContent
{
    public virtual KindContent Copy() => (KindContent)MemberwiseClone();
}

/// <summary>Base of a track kind's clip data.</summary>
public abstract class ClipContent : KindContent
{
}
