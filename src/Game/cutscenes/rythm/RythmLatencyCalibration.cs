namespace Sipario.Game;

/// <summary>
/// Measures the player's input latency: a steady beat plays, the player taps along, and the mean
/// distance of the taps from their nearest beats is the latency. Taps farther than a third of the
/// beat from any beat are guesses, not answers, and are left out; a few taps are needed before a
/// figure is given. Times are on the caller's clock (the beat's sound source).
/// </summary>
public sealed class RythmLatencyCalibration
{
    /// <summary>Taps needed before <see cref="TryGetLatency"/> gives a figure.</summary>
    public const int MinimumTaps = 4;

    private readonly List<double> offsets = new();

    public RythmLatencyCalibration(double firstBeat, double beatInterval)
    {
        FirstBeat = firstBeat;
        BeatInterval = Math.Max(beatInterval, 0.1);
    }

    public double FirstBeat { get; }

    public double BeatInterval { get; }

    public int CountedTaps => offsets.Count;

    /// <summary>A tap at clock time <paramref name="time"/>; returns whether it counted.</summary>
    public bool Tap(double time)
    {
        var beats = Math.Round((time - FirstBeat) / BeatInterval);
        if (beats < 0)
        {
            return false;
        }

        var offset = time - (FirstBeat + (beats * BeatInterval));
        if (Math.Abs(offset) > BeatInterval / 3)
        {
            return false;
        }

        offsets.Add(offset);
        return true;
    }

    /// <summary>The mean offset of the counted taps, clamped to what the game accepts.</summary>
    public bool TryGetLatency(out float latency)
    {
        latency = 0f;
        if (offsets.Count < MinimumTaps)
        {
            return false;
        }

        latency = Math.Clamp((float)offsets.Average(), -RythmClock.MaxLatency, RythmClock.MaxLatency);
        return true;
    }
}
