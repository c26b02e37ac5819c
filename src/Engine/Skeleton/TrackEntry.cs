namespace Sipario.Engine.Skeleton;

/// <summary>
/// One animation played on one track of an <see cref="AnimationState"/>. An entry stays readable
/// after it has been replaced or has ended; it simply stops changing, unless its holder gave it
/// back with <see cref="AnimationState.Recycle"/>, after which the state may reuse it.
/// </summary>
public sealed class TrackEntry
{
    private float mixDuration;
    private float timeScale = 1f;

    internal TrackEntry(int trackIndex, AnimationData animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; private set; }

    public AnimationData Animation { get; private set; }

    public bool Loop { get; set; }

    /// <summary>Speed of this entry on top of the state's time scale; negative values count as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Seconds this entry has played since it started (it does not wrap).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Seconds into the animation: wraps for a looping entry, stops at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            if (duration <= 0f)
            {
                return 0f;
            }

            return Loop ? TrackTime % duration : Math.Min(TrackTime, duration);
        }
    }

    /// <summary>True once the animation has played to its end at least once (and stays true while looping).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>
    /// While this entry fades out under a newer one, its attachment keys still apply as long as
    /// the newer entry's weight is below this value: 0 stops them at once, 1 keeps them to the end.
    /// </summary>
    public float AttachmentThreshold { get; set; }

    /// <summary>
    /// Seconds of the crossfade from <see cref="MixingFrom"/> into this entry; taken from the mix
    /// table when the entry starts, and may be changed while the crossfade lasts.
    /// </summary>
    public float MixDuration
    {
        get => mixDuration;
        set => mixDuration = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Seconds of the crossfade done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is fading in over, while the crossfade lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>How much of the pose this entry gives: from 0 to 1 over the crossfade, then 1.</summary>
    public float MixWeight => MixingFrom is null || MixDuration <= 0f ? 1f : Math.Clamp(MixTime / MixDuration, 0f, 1f);

    /// <summary>The entry queued to play after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Seconds to wait after the entry before has reached its end, for a queued entry.</summary>
    public float Delay { get; internal set; }

    /// <summary>True while the entry is the current one of its track.</summary>
    public bool IsCurrent { get; internal set; }

    /// <summary>True once the entry has stopped being the current one.</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>Track time of the entry before at which this queued entry takes over.</summary>
    internal float StartAt { get; set; }

    /// <summary>Track time up to which attachment keys and events have been applied; null before the first apply.</summary>
    internal float? AppliedTrackTime { get; set; }

    /// <summary>The state that made it, the only one that may reuse it.</summary>
    internal AnimationState? State { get; init; }

    /// <summary>Its holder gave it back: once ended and out of every crossfade it may be reused.</summary>
    internal bool IsReleased { get; set; }

    /// <summary>A newer entry of the track is fading in over this one.</summary>
    internal bool IsFadingOut { get; set; }

    /// <summary>Makes a recycled entry as good as new for another play.</summary>
    internal void Reuse(int trackIndex, AnimationData animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        mixDuration = 0f;
        timeScale = 1f;
        TrackTime = 0f;
        AttachmentThreshold = 0f;
        MixTime = 0f;
        MixingFrom = null;
        Next = null;
        Delay = 0f;
        IsCurrent = false;
        HasEnded = false;
        StartAt = 0f;
        AppliedTrackTime = null;
        IsReleased = false;
        IsFadingOut = false;
    }

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}";
}
