using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Skeleton;

/// <summary>Which part of a bone's pose a timeline drives.</summary>
public enum BoneProperty
{
    Rotate = 0,
    Translate = 1,
    Scale = 2,
}

/// <summary>One key of a bone timeline: a time, one or two values and the curve towards the next key.</summary>
public readonly record struct BoneKey(float Time, float A, float B, Curve Curve);

/// <summary>
/// Keys of one property of one bone. Values are offsets from the set-up pose: degrees added to
/// the rotation, units added to the position, factors multiplying the scale.
/// </summary>
public sealed class BoneTimeline
{
    internal BoneTimeline(int boneIndex, BoneProperty property, BoneKey[] keys)
    {
        BoneIndex = boneIndex;
        Property = property;
        KeyArray = keys;
    }

    public int BoneIndex { get; }

    public BoneProperty Property { get; }

    public IReadOnlyList<BoneKey> Keys => KeyArray;

    internal BoneKey[] KeyArray { get; }

    /// <summary>The keyed values at a time: before the first key its values, after the last key the last values.</summary>
    public (float A, float B) Sample(float time)
    {
        var keys = KeyArray;
        if (time <= keys[0].Time)
        {
            return (keys[0].A, keys[0].B);
        }

        for (var i = 0; i < keys.Length - 1; i++)
        {
            var next = keys[i + 1];
            if (time < next.Time)
            {
                var key = keys[i];
                var span = next.Time - key.Time;
                var share = span > 0f ? key.Curve.Evaluate((time - key.Time) / span) : 1f;
                return (key.A + ((next.A - key.A) * share), key.B + ((next.B - key.B) * share));
            }
        }

        return (keys[^1].A, keys[^1].B);
    }
}

/// <summary>A key that shows an attachment in a slot (or empties it when the name is null).</summary>
public readonly record struct AttachmentKey(float Time, string? Name);

/// <summary>Attachment keys of one slot. They apply when the playhead crosses them.</summary>
public sealed class AttachmentTimeline
{
    internal AttachmentTimeline(int slotIndex, AttachmentKey[] keys)
    {
        SlotIndex = slotIndex;
        KeyArray = keys;
    }

    public int SlotIndex { get; }

    public IReadOnlyList<AttachmentKey> Keys => KeyArray;

    internal AttachmentKey[] KeyArray { get; }
}

/// <summary>A colour key of a slot and the curve towards the next key.</summary>
public readonly record struct ColorKey(float Time, Color Color, Curve Curve);

/// <summary>Colour keys of one slot; between keys the colour blends along the key's curve.</summary>
public sealed class ColorTimeline
{
    internal ColorTimeline(int slotIndex, ColorKey[] keys)
    {
        SlotIndex = slotIndex;
        KeyArray = keys;
    }

    public int SlotIndex { get; }

    public IReadOnlyList<ColorKey> Keys => KeyArray;

    internal ColorKey[] KeyArray { get; }

    public Color Sample(float time)
    {
        var keys = KeyArray;
        if (time <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 0; i < keys.Length - 1; i++)
        {
            var next = keys[i + 1];
            if (time < next.Time)
            {
                var key = keys[i];
                var span = next.Time - key.Time;
                var share = span > 0f ? key.Curve.Evaluate((time - key.Time) / span) : 1f;
                return Color.Lerp(key.Color, next.Color, share);
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>A named moment of an animation, with optional values for listeners.</summary>
public sealed record RigEvent(float Time, string Name, int Int = 0, float Float = 0f, string? Text = null);
