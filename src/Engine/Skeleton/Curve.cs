namespace Sipario.Engine.Skeleton;

public enum CurveKind
{
    /// <summary>Straight line to the next key.</summary>
    Linear = 0,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped = 1,

    /// <summary>Eases to the next key along a cubic curve with two control points.</summary>
    Bezier = 2,
}

/// <summary>
/// How a key moves towards the next one. A bezier curve runs from (0, 0) to (1, 1) through
/// the control points (X1, Y1) and (X2, Y2), x being the share of time between the keys and y
/// the share of the value change.
/// </summary>
public readonly record struct Curve(CurveKind Kind, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static readonly Curve Linear = new(CurveKind.Linear);

    public static readonly Curve Stepped = new(CurveKind.Stepped);

    /// <summary>Share of the value change (0..1, or beyond for overshooting curves) at a share of time 0..1.</summary>
    public float Evaluate(float t)
    {
        switch (Kind)
        {
            case CurveKind.Stepped:
                return t >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                return EvaluateBezier(Math.Clamp(t, 0f, 1f));
            default:
                return t;
        }
    }

    private float EvaluateBezier(float x)
    {
        // Control x values are kept in 0..1 when read, so x(s) rises monotonically and bisection finds s.
        var low = 0f;
        var high = 1f;
        var s = x;
        for (var i = 0; i < 24; i++)
        {
            var at = Cubic(s, X1, X2);
            if (MathF.Abs(at - x) < 1e-5f)
            {
                break;
            }

            if (at < x)
            {
                low = s;
            }
            else
            {
                high = s;
            }

            s = (low + high) / 2f;
        }

        return Cubic(s, Y1, Y2);
    }

    private static float Cubic(float s, float p1, float p2)
    {
        var u = 1f - s;
        return (3f * u * u * s * p1) + (3f * u * s * s * p2) + (s * s * s);
    }
}
