namespace Sipario.Engine.Skeleton;

/// <summary>A named animation of a rig: its timelines, events and length.</summary>
public sealed class AnimationData
{
    private readonly HashSet<(int Bone, BoneProperty Property)> keyedBones = new();
    private readonly HashSet<int> keyedColors = new();

    internal AnimationData(string name, float duration, List<BoneTimeline> bones, List<AttachmentTimeline> attachments, List<ColorTimeline> colors, List<RigEvent> events)
    {
        Name = name;
        Duration = duration;
        Bones = bones.ToArray();
        Attachments = attachments.ToArray();
        Colors = colors.ToArray();
        EventArray = events.ToArray();
        foreach (var timeline in bones)
        {
            keyedBones.Add((timeline.BoneIndex, timeline.Property));
        }

        foreach (var timeline in colors)
        {
            keyedColors.Add(timeline.SlotIndex);
        }
    }

    public string Name { get; }

    /// <summary>Seconds; the time of the last key unless the file gives a longer one.</summary>
    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> BoneTimelines => Bones;

    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines => Attachments;

    public IReadOnlyList<ColorTimeline> ColorTimelines => Colors;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<RigEvent> Events => EventArray;

    // Arrays for the per-frame loops, which must not allocate enumerators.
    internal BoneTimeline[] Bones { get; }

    internal AttachmentTimeline[] Attachments { get; }

    internal ColorTimeline[] Colors { get; }

    internal RigEvent[] EventArray { get; }

    public bool Keys(int boneIndex, BoneProperty property) => keyedBones.Contains((boneIndex, property));

    public bool KeysColor(int slotIndex) => keyedColors.Contains(slotIndex);

    public override string ToString() => Name;
}

/// <summary>Crossfade durations between animations: one per pair, or the default.</summary>
public sealed class MixTable
{
    private readonly Dictionary<(string From, string To), float> pairs = new();

    /// <summary>Seconds of crossfade for pairs without their own duration.</summary>
    public float DefaultMix { get; set; }

    public void Set(string from, string to, float seconds) => pairs[(from, to)] = Math.Max(0f, seconds);

    public float Get(string from, string to) => pairs.TryGetValue((from, to), out var seconds) ? seconds : DefaultMix;

    public MixTable Copy()
    {
        var copy = new MixTable { DefaultMix = DefaultMix };
        foreach (var (key, value) in pairs)
        {
            copy.pairs[key] = value;
        }

        return copy;
    }
}
