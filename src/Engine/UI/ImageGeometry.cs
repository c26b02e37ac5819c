/*
 * Turns a UI image's rectangle into textured quads and hands them to a UiDrawContext. Sliced cuts
 * the rectangle into a 3 by 3 grid, Filled draws a horizontal or vertical share itself and passes
 * other methods to Radial, and FitAspect only computes a rectangle. Positions have y growing
 * upwards while texture v grows downwards, so each drawing path flips v when it pairs the two. No
 * state is kept between calls.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>The quads of sliced and filled images.</summary>
internal static class ImageGeometry
{
    /// <summary>
    /// Shrinks one side to reach the given width-to-height ratio and centres the result. A 200 by
    /// 100 rectangle with aspect 1 becomes 100 by 100, moved 50 to the right. A ratio or height of
    /// zero or less returns rect unchanged, before either can be a divisor.
    /// </summary>
    public static RectF FitAspect(RectF rect, float aspect)
    {
        if (aspect <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
    }

    /// <summary>
    /// The border holds left, bottom, right and top in X, Y, Z and W, in the units of the image's
    /// width and height. Scale changes only the drawn borders; the texture cuts use the unscaled
    /// values, so the same texels cover a larger or smaller border.
    /// </summary>
    public static void Sliced(UiDrawContext context, Transform transform, RectF rect, Sprite sprite, Vector4 border, float scale, Color color)
    {
        var image = sprite.Image;
        var uv = sprite.Uv;
        float l = border.X * scale, b = border.Y * scale, r = border.Z * scale, t = border.W * scale;

        // Borders wider than the rectangle shrink in proportion.
        if (l + r > rect.Width && l + r > 0f)
        {
            // Borders of 30 and 10 on a width of 20 give k = 0.5 and become 15 and 5, leaving a
            // middle column of zero width that the loop skips.
            var k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }

        if (b + t > rect.Height && b + t > 0f)
        {
            var k = rect.Height / (b + t);
            b *= k;
            t *= k;
        }

        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b, rect.YMax - t, rect.YMax };
        var uLeft = uv.X;
        var uRight = uv.X + uv.Width;
        var vBottom = uv.Y + uv.Height;
        var vTop = uv.Y;
        Span<float> us = stackalloc float[] { uLeft, uLeft + (border.X / image.Width), uRight - (border.Z / image.Width), uRight };
        Span<float> vs = stackalloc float[] { vBottom, vBottom - (border.Y / image.Height), vTop + (border.W / image.Height), vTop };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var w = xs[i + 1] - xs[i];
                var h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }

                // The upper edge of a patch has the smaller v, so vs[j + 1] is the origin and the
                // height is lower minus upper.
                var patchUv = new RectF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                context.AddQuad(transform, new RectF(xs[i], ys[j], w, h), image, patchUv, color);
            }
        }
    }

    /// <summary>
    /// Amount is the share to show, from 0 to 1; zero or less draws nothing. The linear methods cut
    /// position and texture by the same share, so the image is uncovered rather than squeezed.
    /// </summary>
    public static void Filled(UiDrawContext context, Transform transform, RectF rect, ImageAsset? image, RectF uv, FillMethod method, FillOrigin origin, bool clockwise, float amount, Color color)
    {
        if (amount <= 0f)
        {
            return;
        }

        if (method == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var fromRight = origin == FillOrigin.Right;
            var part = new RectF(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            var uvPart = new RectF(fromRight ? uv.X + (uv.Width * (1f - amount)) : uv.X, uv.Y, uv.Width * amount, uv.Height);
            context.AddQuad(transform, part, image, uvPart, color);
            return;
        }

        if (method == FillMethod.Vertical)
        {
            var h = rect.Height * amount;
            var fromTop = origin == FillOrigin.Top;
            var part = new RectF(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
            // Filling from the bottom keeps the lower part of the texture, which has the larger v,
            // so the start moves down by the hidden share.
            var uvPart = new RectF(uv.X, fromTop ? uv.Y : uv.Y + (uv.Height * (1f - amount)), uv.Width, uv.Height * amount);
            context.AddQuad(transform, part, image, uvPart, color);
            return;
        }

        Radial(context, transform, rect, image, uv, origin, clockwise, amount, color);
    }

    /// <summary>
    /// A radial fill, quadrant by quadrant around the centre. A whole quadrant is one rectangle.
    /// The quadrant where the sweep ends gives a right triangle (the centre, a point on the start
    /// ray, the end point) and, when the sweep passes its corner, the rectangle between that
    /// triangle and the corner. A right triangle whose legs run along the axes maps exactly onto a
    /// quad's texture rectangle when it is given as a quad with its last corner doubled.
    /// </summary>
    private static void Radial(UiDrawContext context, Transform transform, RectF rect, ImageAsset? image, RectF uv, FillOrigin origin, bool clockwise, float amount, Color color)
    {
        var c = rect.Center;

        // Axis points counter-clockwise from the right, and the corners between them.
        Span<Vector2> axes = stackalloc Vector2[] { new(rect.XMax, c.Y), new(c.X, rect.YMax), new(rect.X, c.Y), new(c.X, rect.Y) };
        Span<Vector2> corners = stackalloc Vector2[] { new(rect.XMax, rect.YMax), new(rect.X, rect.YMax), new(rect.X, rect.Y), new(rect.XMax, rect.Y) };
        var index = origin switch
        {
            FillOrigin.Right => 0,
            FillOrigin.Top => 1,
            FillOrigin.Left => 2,
            _ => 3,
        };
        var remaining = amount * MathF.PI * 2f;
        // Remaining is the angle still to sweep, in radians. Four quadrants are the limit, and the
        // tolerance stops a rounding remainder from opening another one.
        for (var q = 0; q < 4 && remaining > 1e-6f; q++)
        {
            var start = axes[index];
            // Adding 3 modulo 4 steps back by one without going negative. From the top (1)
            // clockwise, next is the right (0) and the corner is corners[0], the upper right.
            var next = clockwise ? (index + 3) % 4 : (index + 1) % 4;
            var corner = corners[clockwise ? next : index];
            var end = axes[next];
            var full = MathF.PI / 2f;
            if (remaining >= full - 1e-6f)
            {
                AddRect(context, transform, rect, uv, image, c, corner, color);
            }
            else
            {
                // The sweep ends inside this quadrant. In a 200 by 100 rectangle swept 45 degrees
                // counter-clockwise from the right, the corner lies at about 26.6 degrees, so the
                // ray meets the top edge 50 right of and 50 above the centre. The foot is then 50
                // right of the centre, the rectangle spans foot to corner, and the triangle covers
                // the rest.
                var direction = Rotate(Vector2.Normalize(start - c), clockwise ? -remaining : remaining);
                var cornerAngle = AngleBetween(start - c, corner - c);
                var point = remaining <= cornerAngle ? Intersect(c, direction, start, corner) : Intersect(c, direction, corner, end);
                var verticalRay = MathF.Abs(start.X - c.X) < 1e-4f;
                var foot = remaining <= cornerAngle ? start : verticalRay ? new Vector2(c.X, point.Y) : new Vector2(point.X, c.Y);
                if (remaining > cornerAngle)
                {
                    AddRect(context, transform, rect, uv, image, foot, corner, color);
                }

                AddTriangle(context, transform, rect, uv, image, c, foot, point, verticalRay, color);
            }

            remaining -= full;
            index = next;
        }
    }

    private static void AddRect(UiDrawContext context, Transform transform, RectF rect, RectF uv, ImageAsset? image, Vector2 a, Vector2 b, Color color)
    {
        // Takes two opposite corners in either order. Slivers are dropped, as when the sweep ends
        // just past the corner and the foot almost touches the start.
        var part = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
        if (part.Width <= 1e-4f || part.Height <= 1e-4f)
        {
            return;
        }

        var bl = UvAt(rect, uv, new Vector2(part.X, part.Y));
        var tr = UvAt(rect, uv, new Vector2(part.XMax, part.YMax));
        context.AddQuad(transform, part, image, new RectF(bl.X, tr.Y, tr.X - bl.X, bl.Y - tr.Y), color);
    }

    /// <summary>A right triangle: centre, foot on the start ray, point; legs along the axes.</summary>
    private static void AddTriangle(UiDrawContext context, Transform transform, RectF rect, RectF uv, ImageAsset? image, Vector2 centre, Vector2 foot, Vector2 point, bool verticalRay, Color color)
    {
        // Corners 0 and 1 share a row of the texture, corners 1 and 2 a column.
        var (p0, p1, p2) = verticalRay ? (point, foot, centre) : (centre, foot, point);
        var u0 = UvAt(rect, uv, p0);
        var u1 = UvAt(rect, uv, p1);
        var u2 = UvAt(rect, uv, p2);
        var m = transform.WorldMatrix;
        var w0 = Vector3.Transform(new Vector3(p0, 0), m);
        var w1 = Vector3.Transform(new Vector3(p1, 0), m);
        var w2 = Vector3.Transform(new Vector3(p2, 0), m);
        // Width or height can be negative, depending on the side of the centre the triangle lies
        // on. The sign mirrors the texture to match the corner order, so the values must not be
        // sorted.
        var uvRect = new RectF(u0.X, u2.Y, u1.X - u0.X, u0.Y - u2.Y);
        context.AddQuad(image, uvRect, w0, w1, w2, w2, color);
    }

    private static float AngleBetween(Vector2 from, Vector2 to)
    {
        var dot = Vector2.Dot(Vector2.Normalize(from), Vector2.Normalize(to));
        // Rounding can push the dot product of parallel unit vectors just past 1, where Acos
        // returns NaN.
        return MathF.Acos(Math.Clamp(dot, -1f, 1f));
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    /// <summary>Where the ray from <paramref name="origin"/> along <paramref name="direction"/> meets the segment a–b.</summary>
    private static Vector2 Intersect(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var denominator = (direction.X * edge.Y) - (direction.Y * edge.X);
        if (MathF.Abs(denominator) < 1e-8f)
        {
            return a;
        }

        var diff = a - origin;
        var s = ((direction.X * diff.Y) - (direction.Y * diff.X)) / denominator;
        // Solving a + edge * t on the ray gives t = -s, hence the sign; the clamp keeps the point
        // on the segment when rounding overshoots.
        return a + (edge * Math.Clamp(-s, 0f, 1f));
    }

    private static Vector2 UvAt(RectF rect, RectF uv, Vector2 p)
    {
        var fx = rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f;
        var fy = rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f;
        // A point on the top edge has fy = 1 and gets uv.Y; one on the bottom edge gets uv.Y +
        // uv.Height.
        return new Vector2(uv.X + (fx * uv.Width), uv.Y + ((1f - fy) * uv.Height));
    }
}
