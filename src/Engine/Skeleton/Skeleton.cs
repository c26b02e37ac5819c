using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Skeleton;

/// <summary>A bone's current pose, relative to its parent, and its place in rig space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>From bone space to rig space, as of the last <see cref="Skeleton.UpdateWorldTransforms"/>.</summary>
    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    /// <summary>Where the bone's origin lies in rig space.</summary>
    public Vector2 WorldPosition => WorldMatrix.Translation;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorldMatrix()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
        WorldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
    }

    public override string ToString() => Name;
}

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    public Color Color { get; set; }

    /// <summary>What the slot draws; null draws nothing.</summary>
    public RegionAttachment? Attachment { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// One posable copy of a rig: bones, slots, the current skin, a colour that multiplies every slot
/// and a horizontal flip. Unknown names given to its operations change nothing.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;

    public Skeleton(RigData data)
    {
        Data = data;
        bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            bones[boneData.Index] = new Bone(boneData, boneData.Parent is null ? null : bones[boneData.Parent.Index]);
        }

        slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots)
        {
            slots[slotData.Index] = new Slot(slotData, bones[slotData.Bone.Index]);
        }

        SetSlotsToSetupPose();
        UpdateWorldTransforms();
    }

    public RigData Data { get; }

    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The chosen skin; null means only the default skin.</summary>
    public SkinData? Skin { get; private set; }

    /// <summary>Name of the current skin ("default" when none was chosen).</summary>
    public string SkinName => Skin?.Name ?? RigData.DefaultSkinName;

    /// <summary>Multiplies the colour of every slot; its alpha is the rig's transparency.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the drawn rig left to right about its origin.</summary>
    public bool FlipX { get; set; }

    public Bone? FindBone(string name)
    {
        foreach (var bone in bones)
        {
            if (bone.Name == name)
            {
                return bone;
            }
        }

        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var slot in slots)
        {
            if (slot.Name == name)
            {
                return slot;
            }
        }

        return null;
    }

    public AnimationData? FindAnimation(string? name) => Data.FindAnimation(name);

    /// <summary>
    /// Switches to the named skin. Each slot looks its current attachment's name up again in the
    /// new skin (then the default skin) and is emptied when neither has it. An unknown name
    /// changes nothing and returns false.
    /// </summary>
    public bool SetSkin(string? name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            return false;
        }

        Skin = skin;
        foreach (var slot in slots)
        {
            if (slot.Attachment is { } current)
            {
                slot.Attachment = GetAttachment(slot.Data.Index, current.Name);
            }
        }

        return true;
    }

    /// <summary>Looks an attachment up in the current skin, then in the default skin.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string? attachmentName)
    {
        if (attachmentName is null)
        {
            return null;
        }

        return Skin?.Find(slotIndex, attachmentName) ?? Data.DefaultSkin?.Find(slotIndex, attachmentName);
    }

    public RegionAttachment? GetAttachment(string slotName, string? attachmentName) =>
        FindSlot(slotName) is { } slot ? GetAttachment(slot.Data.Index, attachmentName) : null;

    /// <summary>Shows the named attachment in the slot, or empties it for a null name. False when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        if (FindSlot(slotName) is not { } slot)
        {
            return false;
        }

        if (attachmentName is null)
        {
            slot.Attachment = null;
            return true;
        }

        if (GetAttachment(slot.Data.Index, attachmentName) is not { } attachment)
        {
            return false;
        }

        slot.Attachment = attachment;
        return true;
    }

    /// <summary>The attachment a slot shows, or null.</summary>
    public RegionAttachment? GetSlotAttachment(string slotName) => FindSlot(slotName)?.Attachment;

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones)
        {
            bone.SetToSetupPose();
        }
    }

    /// <summary>Every slot back to its set-up colour and attachment (the latter looked up through the current skin).</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in slots)
        {
            slot.Color = slot.Data.Color;
            slot.Attachment = GetAttachment(slot.Data.Index, slot.Data.Attachment);
        }
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Works out every bone's place in rig space from the current pose.</summary>
    public void UpdateWorldTransforms()
    {
        foreach (var bone in bones)
        {
            bone.UpdateWorldMatrix();
        }
    }
}
