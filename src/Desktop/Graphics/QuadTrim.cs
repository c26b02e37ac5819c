using System.Numerics;
using Sipario.Engine.Rendering;
using RectF = Sipario.Engine.Mathematics.RectF;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Cuts a quad down to the part of its image that is not fully transparent, so the pixels that
/// would only blend nothing over the picture are never filled. The cut keeps the quad's mapping
/// from screen to image, so every pixel still drawn is the same. Only parallelograms are cut:
/// for any other four corners the two triangles map the image each their own way.
/// </summary>
internal static class QuadTrim
{
    /// <summary>How far, in pixels, the corners may be from a parallelogram and still be cut.</summary>
    private const float Tolerance = 0.01f;

    /// <summary>
    /// The quad cut to <paramref name="content"/> (0..1 of the image, v down); false when none of it
    /// shows. A content edge on the image's edge cuts nothing there: past it, clamping repeats that edge.
    /// </summary>
    public static bool Trim(in DrawCommand quad, in RectF content, out DrawCommand trimmed)
    {
        trimmed = quad;
        if (content.Width <= 0 || content.Height <= 0)
        {
            return false;
        }

        if (content.X <= 0 && content.Y <= 0 && content.X + content.Width >= 1 && content.Y + content.Height >= 1)
        {
            return true; // the whole image shows: most quads of a frame
        }

        var uv = quad.Uv;
        var cutU0 = content.X <= 0 ? float.NegativeInfinity : content.X;
        var cutU1 = content.X + content.Width >= 1 ? float.PositiveInfinity : content.X + content.Width;
        var cutV0 = content.Y <= 0 ? float.NegativeInfinity : content.Y;
        var cutV1 = content.Y + content.Height >= 1 ? float.PositiveInfinity : content.Y + content.Height;

        // Along P0 to P1, u runs from the left of the UV rectangle to its right (right < left when
        // mirrored); along P0 to P3, v runs from its bottom to its top.
        var uLeft = uv.X;
        var uRight = uv.X + uv.Width;
        var vBottom = uv.Y + uv.Height;
        var vTop = uv.Y;
        if (!Span(uLeft, uRight, cutU0, cutU1, out var s0, out var s1) || !Span(vBottom, vTop, cutV0, cutV1, out var t0, out var t1))
        {
            return false;
        }

        if ((s0 <= 0 && s1 >= 1 && t0 <= 0 && t1 >= 1) || !IsParallelogram(quad))
        {
            return true;
        }

        var origin = quad.P0;
        var across = quad.P1 - origin;
        var up = quad.P3 - origin;
        Vector2 At(float s, float t) => origin + (across * s) + (up * t);
        var u0 = uLeft + ((uRight - uLeft) * s0);
        var u1 = uLeft + ((uRight - uLeft) * s1);
        var vb = vBottom + ((vTop - vBottom) * t0);
        var vt = vBottom + ((vTop - vBottom) * t1);
        trimmed = quad with
        {
            P0 = At(s0, t0),
            P1 = At(s1, t0),
            P2 = At(s1, t1),
            P3 = At(s0, t1),
            Uv = new RectF(u0, vt, u1 - u0, vb - vt),
        };
        return true;
    }

    /// <summary>The fractions of the way from <paramref name="from"/> to <paramref name="to"/> that lie between the cuts.</summary>
    private static bool Span(float from, float to, float cut0, float cut1, out float f0, out float f1)
    {
        if (from == to)
        {
            f0 = 0;
            f1 = 1;
            return from >= cut0 && from <= cut1;
        }

        var a = (cut0 - from) / (to - from);
        var b = (cut1 - from) / (to - from);
        f0 = MathF.Max(0, MathF.Min(a, b));
        f1 = MathF.Min(1, MathF.Max(a, b));
        return f0 < f1;
    }

    private static bool IsParallelogram(in DrawCommand quad) =>
        Vector2.DistanceSquared(quad.P0 + quad.P2, quad.P1 + quad.P3) <= Tolerance * Tolerance;
}
