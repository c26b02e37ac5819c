namespace Sipario.Game.Scripting.Blender;

/// <summary>One key of a <see cref="TweenCurve"/>: a time, a value and the slopes on either side.</summary>
public sealed class TweenKey
{
    public float Time { get; set; }

    public float Value { get; set; }

    public float InTangent { get; set; }

    public float OutTangent { get; set; }
}

/// <summary>
/// A keyframed curve evaluated piecewise as cubic Hermite segments. Blenders use it on 0..1:
/// a usable tween curve starts at (0, 0) and ends at (1, 1).
/// </summary>
public sealed class TweenCurve
{
    /// <summary>Tolerance of the start and end check: relative to the magnitudes, with a tiny absolute floor.</summary>
    private const float RelativeTolerance = 0.000001f;

    /// <summary>Keys in time order; a straight line from (0, 0) to (1, 1) unless authored.</summary>
    public TweenKey[] Keys { get; set; } = LinearKeys();

    public static TweenCurve Linear() => new();

    private static TweenKey[] LinearKeys() => new[]
    {
        new TweenKey { Time = 0f, Value = 0f, InTangent = 1f, OutTangent = 1f },
        new TweenKey { Time = 1f, Value = 1f, InTangent = 1f, OutTangent = 1f },
    };

    /// <summary>True when the first key is at (0, 0) and the last at (1, 1).</summary>
    public bool IsNormalised()
    {
        if (Keys is not { Length: > 0 })
        {
            return false;
        }

        var first = Keys[0];
        var last = Keys[^1];
        return first is not null && last is not null
            && Approximately(first.Time, 0f) && Approximately(first.Value, 0f)
            && Approximately(last.Time, 1f) && Approximately(last.Value, 1f);
    }

    public float Evaluate(float time)
    {
        if (Keys is not { Length: > 0 })
        {
            return 0f;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        if (time >= Keys[^1].Time)
        {
            return Keys[^1].Value;
        }

        var next = 1;
        while (Keys[next].Time < time)
        {
            next++;
        }

        var a = Keys[next - 1];
        var b = Keys[next];
        return Hermite(a.Value, a.OutTangent, b.Value, b.InTangent, a.Time, b.Time, time);
    }

    /// <summary>The cubic Hermite segment from (t0, p0) with slope m0 to (t1, p1) with slope m1, at t.</summary>
    public static float Hermite(float p0, float m0, float p1, float m1, float t0, float t1, float t)
    {
        var span = t1 - t0;
        if (span <= 0f)
        {
            return p1;
        }

        var u = (t - t0) / span;
        var u2 = u * u;
        var u3 = u2 * u;
        return (((2f * u3) - (3f * u2) + 1f) * p0)
            + ((u3 - (2f * u2) + u) * span * m0)
            + (((-2f * u3) + (3f * u2)) * p1)
            + ((u3 - u2) * span * m1);
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(RelativeTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
