namespace Sipario.Engine.Timeline;

/// <summary>
/// The weight and local time of a clip at a timeline time. A clip counts from its start
/// (inclusive) to its end (exclusive); the last instant of the timeline still belongs to the
/// clips that end there, so a timeline that stops at its end does not lose its final clip.
/// </summary>
public static class ClipWeights
{
    public static (double Weight, double LocalTime) At(IReadOnlyList<Clip> clips, int index, double time, double timelineDuration, ClipCaps caps)
    {
        var clip = clips[index];
        var localTime = Math.Clamp(time - clip.Start, 0, clip.Duration);
        if (time < clip.Start)
        {
            return (0, 0);
        }

        var inside = time < clip.End
            || (time == clip.End && (clip.Duration == 0 || clip.End >= timelineDuration));
        if (!inside)
        {
            return (IsHeld(clips, index, time, caps) ? 1 : 0, localTime);
        }

        if ((caps & ClipCaps.Blending) == 0)
        {
            return (1, localTime);
        }

        var weight = 1.0;
        var rampIn = Math.Max(clip.EaseIn, OverlapWithPrevious(clips, index));
        if (rampIn > 0 && localTime < rampIn)
        {
            weight = localTime / rampIn;
        }

        var rampOut = Math.Max(clip.EaseOut, OverlapWithNext(clips, index));
        var left = clip.End - time;
        if (rampOut > 0 && left < rampOut)
        {
            weight = Math.Min(weight, left / rampOut);
        }

        return (Math.Clamp(weight, 0, 1), localTime);
    }

    private static bool IsHeld(IReadOnlyList<Clip> clips, int index, double time, ClipCaps caps)
    {
        if ((caps & ClipCaps.Extrapolation) == 0 || clips[index].Extrapolation != Extrapolation.Hold)
        {
            return false;
        }

        // Clips are in start order, so the next one tells whether another clip has taken over.
        return index + 1 >= clips.Count || time < clips[index + 1].Start;
    }

    private static double OverlapWithPrevious(IReadOnlyList<Clip> clips, int index)
    {
        var overlap = 0.0;
        for (var i = 0; i < index; i++)
        {
            overlap = Math.Max(overlap, Math.Min(clips[i].End, clips[index].End) - clips[index].Start);
        }

        return overlap;
    }

    private static double OverlapWithNext(IReadOnlyList<Clip> clips, int index)
    {
        var overlap = 0.0;
        for (var i = index + 1; i < clips.Count; i++)
        {
            if (clips[i].Start >= clips[index].End)
            {
                break;
            }

            overlap = Math.Max(overlap, clips[index].End - Math.Max(clips[i].Start, clips[index].Start));
        }

        return overlap;
    }
}
