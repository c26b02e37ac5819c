using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Skeleton;

/// <summary>
/// A rig as read from its file: bones, slots, skins, animations and mix durations. Shared by
/// every skeleton made from it and never changed after loading.
/// </summary>
public sealed class RigData
{
    public const string DefaultSkinName = "default";

    /// <summary>A rig with nothing in it: what a component holds when its file could not be used.</summary>
    public static readonly RigData Empty = new("(none)", 100f, new List<BoneData>(), new List<SlotData>(), new Dictionary<string, SkinData>(), new Dictionary<string, AnimationData>(), new MixTable());

    internal RigData(string file, float pixelsPerUnit, List<BoneData> bones, List<SlotData> slots, Dictionary<string, SkinData> skins, Dictionary<string, AnimationData> animations, MixTable mixes)
    {
        File = file;
        PixelsPerUnit = pixelsPerUnit;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        Mixes = mixes;
        DefaultSkin = skins.GetValueOrDefault(DefaultSkinName);
    }

    /// <summary>Content path of the file the rig came from.</summary>
    public string File { get; }

    /// <summary>Rig units (image pixels) per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Bones with every parent before its children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyDictionary<string, SkinData> Skins { get; }

    /// <summary>The skin named "default", consulted when the current skin lacks an attachment.</summary>
    public SkinData? DefaultSkin { get; }

    public IReadOnlyDictionary<string, AnimationData> Animations { get; }

    /// <summary>Mix durations written in the file; every animation state made for the rig starts with a copy.</summary>
    public MixTable Mixes { get; }

    public BoneData? FindBone(string name)
    {
        foreach (var bone in Bones)
        {
            if (bone.Name == name)
            {
                return bone;
            }
        }

        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var slot in Slots)
        {
            if (slot.Name == name)
            {
                return slot;
            }
        }

        return null;
    }

    public AnimationData? FindAnimation(string? name) => name is not null && Animations.TryGetValue(name, out var found) ? found : null;

    public SkinData? FindSkin(string? name) => name is not null && Skins.TryGetValue(name, out var found) ? found : null;
}

/// <summary>A bone's place in the hierarchy and its set-up pose, relative to its parent.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;
}

/// <summary>A place where one attachment at a time is drawn, following a bone.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Color Color { get; internal set; } = Color.White;

    /// <summary>Name of the attachment shown in the set-up pose, or null for none.</summary>
    public string? Attachment { get; internal set; }
}

/// <summary>A named set of attachments by slot and attachment name: one costume of a rig.</summary>
public sealed class SkinData
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> attachments = new();

    internal SkinData(string name) => Name = name;

    public string Name { get; }

    public IEnumerable<RegionAttachment> Attachments => attachments.Values;

    public RegionAttachment? Find(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));

    internal void Add(int slotIndex, RegionAttachment attachment) => attachments[(slotIndex, attachment.Name)] = attachment;
}

/// <summary>
/// An image placed in its bone's space: centre offset, rotation, scale and size in rig units.
/// The four corners are worked out once, when the rig is read.
/// </summary>
public sealed class RegionAttachment
{
    internal RegionAttachment(string name, ImageAsset image, float x, float y, float rotation, float scaleX, float scaleY, float width, float height, Color color)
    {
        Name = name;
        Image = image;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Height = height;
        Color = color;

        var radians = rotation * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var halfW = width * scaleX / 2f;
        var halfH = height * scaleY / 2f;
        Corners = new[]
        {
            Place(-halfW, -halfH),
            Place(halfW, -halfH),
            Place(halfW, halfH),
            Place(-halfW, halfH),
        };

        System.Numerics.Vector2 Place(float cx, float cy) => new(x + (cx * cos) - (cy * sin), y + (cx * sin) + (cy * cos));
    }

    public string Name { get; }

    public ImageAsset Image { get; }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    public float Width { get; }

    public float Height { get; }

    public Color Color { get; }

    /// <summary>Corners in bone space: bottom-left, bottom-right, top-right, top-left of the image.</summary>
    public IReadOnlyList<System.Numerics.Vector2> Corners { get; }

    public override string ToString() => Name;
}
