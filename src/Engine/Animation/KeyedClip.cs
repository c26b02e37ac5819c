namespace Sipario.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrap
{
    /// <summary>Plays once; the player stops at the end, holding the last values.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Keeps playing at the end (the player stays playing), holding the last values.</summary>
    Hold,
}

/// <summary>How values between two keys are found.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases out of one key and into the next (flat at both keys).</summary>
    Smooth,

    /// <summary>Keeps a key's value until the next key.</summary>
    Step,
}

/// <summary>A key-framed animation: float curves on component members, object activation and timed events.</summary>
public sealed class KeyedClip
{
    public KeyedClip(string name, string source)
    {
        Name = name;
        Source = source;
    }

    /// <summary>The name players know the clip by (the file name without ".clip.json").</summary>
    public string Name { get; }

    /// <summary>The content file it came from, for log lines.</summary>
    public string Source { get; }

    /// <summary>Seconds; 0 for a clip that is over as soon as it starts.</summary>
    public float Length { get; set; }

    public ClipWrap Wrap { get; set; }

    public List<FloatCurve> Curves { get; } = new();

    public List<ActivationCurve> Activations { get; } = new();

    /// <summary>Events in time order.</summary>
    public List<ClipEvent> Events { get; } = new();

    /// <summary>The time inside the clip for a play time that may run past its length.</summary>
    public float LocalTime(float playTime)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        if (Wrap == ClipWrap.Loop)
        {
            var t = playTime % Length;
            return t < 0f ? t + Length : t;
        }

        return Math.Clamp(playTime, 0f, Length);
    }

    /// <summary>Play time over length (past 1 when a looping or held clip runs on); 1 for a zero-length clip.</summary>
    public float Normalized(float playTime) => Length > 0f ? playTime / Length : 1f;

    /// <summary>The length of the longest curve, event or activation key.</summary>
    internal float LastKeyTime()
    {
        var last = 0f;
        foreach (var curve in Curves)
        {
            last = Math.Max(last, curve.Keys.Count > 0 ? curve.Keys[^1].Time : 0f);
        }

        foreach (var curve in Activations)
        {
            last = Math.Max(last, curve.Keys.Count > 0 ? curve.Keys[^1].Time : 0f);
        }

        foreach (var e in Events)
        {
            last = Math.Max(last, e.Time);
        }

        return last;
    }
}

/// <summary>Where a curve writes: an object below the player's (empty path: the player's own), a component type and a member.</summary>
public readonly record struct CurveTarget(string Path, string Component, string Member)
{
    public override string ToString() => Path.Length == 0 ? $"{Component}.{Member}" : $"'{Path}' {Component}.{Member}";
}

public readonly record struct FloatKey(float Time, float Value);

/// <summary>A float value over time, written to one member.</summary>
public sealed class FloatCurve
{
    public FloatCurve(CurveTarget target, List<FloatKey> keys, KeyInterpolation interpolation)
    {
        Target = target;
        Keys = keys;
        Interpolation = interpolation;
    }

    public CurveTarget Target { get; }

    /// <summary>Keys in time order; at least one.</summary>
    public List<FloatKey> Keys { get; }

    public KeyInterpolation Interpolation { get; }

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        var next = 1;
        while (keys[next].Time < time)
        {
            next++;
        }

        var a = keys[next - 1];
        var b = keys[next];
        var span = b.Time - a.Time;
        var u = span > 0f ? (time - a.Time) / span : 1f;
        u = Interpolation switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Smooth => u * u * (3f - (2f * u)),
            _ => u,
        };
        return a.Value + ((b.Value - a.Value) * u);
    }
}

public readonly record struct ActivationKey(float Time, bool Active);

/// <summary>Whether an object is active over time; each key holds until the next.</summary>
public sealed class ActivationCurve
{
    public ActivationCurve(string path, List<ActivationKey> keys)
    {
        Path = path;
        Keys = keys;
    }

    /// <summary>The object below the player's (empty: the player's own object).</summary>
    public string Path { get; }

    public List<ActivationKey> Keys { get; }

    public bool Evaluate(float time)
    {
        var value = Keys[0].Active;
        foreach (var key in Keys)
        {
            if (key.Time > time)
            {
                break;
            }

            value = key.Active;
        }

        return value;
    }
}

/// <summary>
/// A call made when play time crosses <see cref="Time"/>: the method <see cref="Method"/> of the component
/// type <see cref="Component"/> on the player's object (every component that has it when no type is given),
/// with no argument or with <see cref="Argument"/> (a number, text or true/false).
/// </summary>
public sealed record ClipEvent(float Time, string Component, string Method, object? Argument);
