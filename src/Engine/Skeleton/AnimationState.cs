namespace Sipario.Engine.Skeleton;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton from them. Each track has one current
/// entry, entries queued after it, and, during a crossfade, the entries it fades in over. Higher
/// tracks are applied over lower ones. <see cref="Update"/> moves time on; <see cref="Apply"/>
/// poses the skeleton, applies the attachment keys crossed since the last apply and raises the
/// events crossed.
/// </summary>
public sealed class AnimationState
{
    private readonly RigData data;
    private readonly List<TrackEntry?> tracks = new();
    private readonly List<Crossing> crossings = new();
    private readonly Stack<TrackEntry> recycled = new();
    private float timeScale = 1f;

    public AnimationState(RigData data)
    {
        this.data = data;
        Mixes = data.Mixes.Copy();
    }

    /// <summary>Crossfade durations; starts as a copy of the rig's own.</summary>
    public MixTable Mixes { get; }

    /// <summary>Speed of every track; 0 stops them, negative values count as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    /// <summary>An entry starts being the current one of its track.</summary>
    public event Action<TrackEntry>? Started;

    /// <summary>An entry stops being the current one (replaced, cleared, or followed by a queued one).</summary>
    public event Action<TrackEntry>? Ended;

    /// <summary>An entry reaches the end of its animation (each loop, for a looping entry).</summary>
    public event Action<TrackEntry>? Completed;

    /// <summary>The playhead of a current entry crosses an event of its animation.</summary>
    public event Action<TrackEntry, RigEvent>? EventFired;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>
    /// Plays an animation on a track at once, crossfading from the track's current entry over the
    /// mix duration of the pair. Entries queued on the track are dropped. Returns null, changing
    /// nothing, for an unknown animation or a negative track.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string? animationName, bool loop)
    {
        var animation = data.FindAnimation(animationName);
        if (animation is null || trackIndex < 0)
        {
            return null;
        }

        var entry = NewEntry(trackIndex, animation, loop);
        var current = GetCurrent(trackIndex);
        if (current is not null)
        {
            current.Next = null;
            Fade(current, entry, 0f);
        }

        Begin(trackIndex, entry, current);
        return entry;
    }

    /// <summary>
    /// Queues an animation to start when the last entry of the track reaches the end of its
    /// animation (for a looping entry playing now, the end of the loop in progress), plus
    /// <paramref name="delay"/> seconds. On an empty track it plays at once.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string? animationName, bool loop, float delay = 0f)
    {
        var animation = data.FindAnimation(animationName);
        if (animation is null || trackIndex < 0)
        {
            return null;
        }

        var last = GetCurrent(trackIndex);
        if (last is null)
        {
            return SetAnimation(trackIndex, animationName, loop);
        }

        while (last.Next is not null)
        {
            last = last.Next;
        }

        var entry = NewEntry(trackIndex, animation, loop);
        entry.Delay = Math.Max(0f, delay);
        entry.StartAt = EndOf(last) + entry.Delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track: its entries end and the bones it keyed go back to the set-up pose at the next apply.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
        {
            return;
        }

        tracks[trackIndex] = null;
        current.Next = null;
        StopFading(current);
        End(current);
        TryRecycle(current);
    }

    /// <summary>
    /// Hands back an entry its holder no longer reads, so that playing animations over and over
    /// makes no garbage. It is reused once it has ended and no newer entry fades in over it; an
    /// entry never given back is never reused and stays readable for good.
    /// </summary>
    public void Recycle(TrackEntry? entry)
    {
        if (entry is null || entry.IsReleased || !ReferenceEquals(entry.State, this))
        {
            return;
        }

        entry.IsReleased = true;
        TryRecycle(entry);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds times the time scale.</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0f)
        {
            return;
        }

        var scaled = delta * timeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is { } entry)
            {
                Advance(entry, scaled);
                StartQueued(i, entry);
            }
        }
    }

    /// <summary>
    /// Poses the skeleton: bones start from the set-up pose, then each track in order applies
    /// its entries. Also applies the attachment keys crossed since the last apply and raises the
    /// events crossed. Does not update the bones' rig-space transforms.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is { } entry)
            {
                ApplyPose(entry, skeleton, 1f);

                // Outgoing entries first, so the current entry's keys win.
                var weight = entry.MixWeight;
                for (var from = entry.MixingFrom; from is not null; from = from.MixingFrom)
                {
                    ApplyCrossings(from, skeleton, applyAttachments: weight < from.AttachmentThreshold, raiseEvents: false);
                }

                ApplyCrossings(entry, skeleton, applyAttachments: true, raiseEvents: true);
            }
        }
    }

    private static float EndOf(TrackEntry entry)
    {
        var duration = entry.Animation.Duration;
        if (!entry.IsCurrent || !entry.Loop || duration <= 0f)
        {
            return duration;
        }

        // A looping entry hands over at the end of the loop it is in.
        return Math.Max(1f, MathF.Ceiling(entry.TrackTime / duration)) * duration;
    }

    private void Fade(TrackEntry from, TrackEntry to, float alreadyMixed)
    {
        to.MixDuration = Mixes.Get(from.Animation.Name, to.Animation.Name);
        if (to.MixDuration > 0f)
        {
            to.MixingFrom = from;
            from.IsFadingOut = true;
            to.MixTime = Math.Min(alreadyMixed, to.MixDuration);
        }
    }

    private TrackEntry NewEntry(int trackIndex, AnimationData animation, bool loop)
    {
        if (recycled.TryPop(out var entry))
        {
            entry.Reuse(trackIndex, animation, loop);
            return entry;
        }

        return new TrackEntry(trackIndex, animation, loop) { State = this };
    }

    /// <summary>Ends the crossfades under an entry: the entries it was fading in over drop out.</summary>
    private void StopFading(TrackEntry entry)
    {
        var from = entry.MixingFrom;
        entry.MixingFrom = null;
        while (from is not null)
        {
            var older = from.MixingFrom;
            from.MixingFrom = null;
            from.IsFadingOut = false;
            TryRecycle(from);
            from = older;
        }
    }

    private void TryRecycle(TrackEntry entry)
    {
        if (entry.IsReleased && entry.HasEnded && !entry.IsFadingOut && !entry.IsCurrent && !recycled.Contains(entry))
        {
            entry.Next = null;
            recycled.Push(entry);
        }
    }

    private void Begin(int trackIndex, TrackEntry entry, TrackEntry? previous)
    {
        while (tracks.Count <= trackIndex)
        {
            tracks.Add(null);
        }

        tracks[trackIndex] = entry;
        if (previous is not null)
        {
            End(previous);
            TryRecycle(previous);
        }

        entry.IsCurrent = true;
        Started?.Invoke(entry);
    }

    private void End(TrackEntry entry)
    {
        entry.IsCurrent = false;
        entry.HasEnded = true;
        Ended?.Invoke(entry);
    }

    private void Advance(TrackEntry entry, float delta)
    {
        var before = entry.TrackTime;
        entry.TrackTime += delta * entry.TimeScale;
        var duration = entry.Animation.Duration;
        if (entry.IsCurrent && Crossed(before, entry.TrackTime, duration, entry.Loop))
        {
            Completed?.Invoke(entry);
        }

        if (entry.MixingFrom is { } from)
        {
            Advance(from, delta);
            entry.MixTime += delta;
            if (entry.MixTime >= entry.MixDuration)
            {
                StopFading(entry);
            }
        }
    }

    private static bool Crossed(float before, float after, float duration, bool loop)
    {
        if (after <= before)
        {
            return false;
        }

        if (duration <= 0f)
        {
            return before <= 0f;
        }

        return loop ? MathF.Floor(after / duration) > MathF.Floor(before / duration) : before < duration && after >= duration;
    }

    private void StartQueued(int trackIndex, TrackEntry current)
    {
        // A long frame may finish several short queued entries at once.
        for (var guard = 0; guard < 16 && current.Next is { } next && current.TrackTime >= next.StartAt; guard++)
        {
            var leftover = current.TrackTime - next.StartAt;
            current.Next = null;
            Fade(current, next, leftover);
            next.TrackTime = leftover * next.TimeScale;
            Begin(trackIndex, next, current);
            current = next;
        }
    }

    private static void ApplyPose(TrackEntry entry, Skeleton skeleton, float alpha)
    {
        if (entry.MixingFrom is not { } from)
        {
            ApplyKeys(entry, skeleton, alpha);
            return;
        }

        ApplyPose(from, skeleton, alpha);
        var weight = entry.MixWeight;
        for (var faded = from; faded is not null; faded = faded.MixingFrom)
        {
            FadeToSetup(faded.Animation, entry.Animation, skeleton, alpha * weight);
        }

        ApplyKeys(entry, skeleton, alpha * weight);
    }

    private static void ApplyKeys(TrackEntry entry, Skeleton skeleton, float alpha)
    {
        var time = entry.AnimationTime;
        var animation = entry.Animation;
        foreach (var timeline in animation.Bones)
        {
            var bone = skeleton.Bones[timeline.BoneIndex];
            var setup = bone.Data;
            var (a, b) = timeline.Sample(time);
            switch (timeline.Property)
            {
                case BoneProperty.Rotate:
                    bone.Rotation = BlendAngle(bone.Rotation, setup.Rotation + a, alpha);
                    break;
                case BoneProperty.Translate:
                    bone.X = Blend(bone.X, setup.X + a, alpha);
                    bone.Y = Blend(bone.Y, setup.Y + b, alpha);
                    break;
                case BoneProperty.Scale:
                    bone.ScaleX = Blend(bone.ScaleX, setup.ScaleX * a, alpha);
                    bone.ScaleY = Blend(bone.ScaleY, setup.ScaleY * b, alpha);
                    break;
            }
        }

        foreach (var timeline in animation.Colors)
        {
            var slot = skeleton.Slots[timeline.SlotIndex];
            slot.Color = alpha >= 1f ? timeline.Sample(time) : Mathematics.Color.Lerp(slot.Color, timeline.Sample(time), alpha);
        }
    }

    /// <summary>What only the outgoing animation keyed fades back towards the set-up pose as the incoming one takes over.</summary>
    private static void FadeToSetup(AnimationData outgoing, AnimationData incoming, Skeleton skeleton, float alpha)
    {
        foreach (var timeline in outgoing.Bones)
        {
            if (incoming.Keys(timeline.BoneIndex, timeline.Property))
            {
                continue;
            }

            var bone = skeleton.Bones[timeline.BoneIndex];
            var setup = bone.Data;
            switch (timeline.Property)
            {
                case BoneProperty.Rotate:
                    bone.Rotation = BlendAngle(bone.Rotation, setup.Rotation, alpha);
                    break;
                case BoneProperty.Translate:
                    bone.X = Blend(bone.X, setup.X, alpha);
                    bone.Y = Blend(bone.Y, setup.Y, alpha);
                    break;
                case BoneProperty.Scale:
                    bone.ScaleX = Blend(bone.ScaleX, setup.ScaleX, alpha);
                    bone.ScaleY = Blend(bone.ScaleY, setup.ScaleY, alpha);
                    break;
            }
        }

        foreach (var timeline in outgoing.Colors)
        {
            if (!incoming.KeysColor(timeline.SlotIndex))
            {
                var slot = skeleton.Slots[timeline.SlotIndex];
                slot.Color = Mathematics.Color.Lerp(slot.Color, slot.Data.Color, alpha);
            }
        }
    }

    private static float Blend(float from, float to, float alpha) => alpha >= 1f ? to : from + ((to - from) * alpha);

    private static float BlendAngle(float from, float to, float alpha)
    {
        if (alpha >= 1f)
        {
            return to;
        }

        // The short way round, so 350° to 10° turns 20°, not 340°.
        var difference = (to - from) % 360f;
        if (difference > 180f)
        {
            difference -= 360f;
        }
        else if (difference < -180f)
        {
            difference += 360f;
        }

        return from + (difference * alpha);
    }

    /// <summary>Applies the attachment keys and raises the events the entry's playhead has crossed since the last apply.</summary>
    private void ApplyCrossings(TrackEntry entry, Skeleton skeleton, bool applyAttachments, bool raiseEvents)
    {
        var now = entry.TrackTime;
        var last = entry.AppliedTrackTime;
        if (last is { } l && l >= now)
        {
            return;
        }

        entry.AppliedTrackTime = now;
        var animation = entry.Animation;
        if (applyAttachments)
        {
            foreach (var timeline in animation.Attachments)
            {
                var latest = float.NegativeInfinity;
                string? name = null;
                var found = false;
                foreach (var key in timeline.KeyArray)
                {
                    if (LatestCrossing(key.Time, last, now, animation.Duration, entry.Loop) is { } at && at >= latest)
                    {
                        latest = at;
                        name = key.Name;
                        found = true;
                    }
                }

                if (found)
                {
                    skeleton.Slots[timeline.SlotIndex].Attachment = skeleton.GetAttachment(timeline.SlotIndex, name);
                }
            }
        }

        if (!raiseEvents || EventFired is null || animation.EventArray.Length == 0)
        {
            return;
        }

        crossings.Clear();
        foreach (var rigEvent in animation.EventArray)
        {
            if (LatestCrossing(rigEvent.Time, last, now, animation.Duration, entry.Loop) is { } at)
            {
                crossings.Add(new Crossing(at, rigEvent));
            }
        }

        crossings.Sort((a, b) => a.At.CompareTo(b.At));
        foreach (var crossing in crossings)
        {
            EventFired?.Invoke(entry, crossing.Event);
        }
    }

    /// <summary>
    /// The track time at which a key at <paramref name="keyTime"/> was last passed in (last, now],
    /// or in [0, now] before the first apply; null when it was not passed.
    /// </summary>
    private static float? LatestCrossing(float keyTime, float? last, float now, float duration, bool loop)
    {
        bool Inside(float t) => last is { } l ? t > l && t <= now : t >= 0f && t <= now;

        if (!loop || duration <= 0f)
        {
            return Inside(keyTime) ? keyTime : null;
        }

        // This lap or the one before; counted apart from the lap number, which a float cannot step
        // past when an animation far shorter than a frame has run millions of laps.
        var loopIndex = Math.Floor((double)now / duration);
        for (var back = 0; back < 2 && loopIndex - back >= 0; back++)
        {
            var at = (float)(keyTime + ((loopIndex - back) * duration));
            if (Inside(at))
            {
                return at;
            }
        }

        return null;
    }

    private readonly record struct Crossing(float At, RigEvent Event);
}
