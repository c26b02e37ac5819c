using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>The quads of sliced and filled images.</summary>
internal static class ImageGeometry
{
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

    public static void Sliced(UiDrawContext context, Transform transform, RectF rect, Sprite sprite, Vector4 border, float scale, Color color)
    {
        var image = sprite.Image;
        var uv = sprite.Uv;
        float l = border.X * scale, b = border.Y * scale, r = border.Z * scale, t = border.W * scale;

        // Borders wider than the rectangle shrink in proportion.
        if (l + r > rect.Width && l + r > 0f)
        {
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

                var patchUv = new RectF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                context.AddQuad(transform, new RectF(xs[i], ys[j], w, h), image, patchUv, color);
            }
        }
    }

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
            var uvPart = new RectF(uv.X, fromTop ? uv.Y : uv.Y + (uv.Height * (1f - amount)), uv.Width, uv.Height * amount);
            context.AddQuad(transform, part, image, uvPart, color);
            return;
        }

        Radial(context, transform, rect, image, uv, origin, clockwise, amount, color);
    }

    /// <summary>
    /// A radial fill: the rectangle is split into eight triangles around its centre (by the rays to
    /// the corners and to the edge middles); the sweep covers whole triangles and then part of the
    /// next one. Each triangle is a quad with its last corner doubled.
    /// </summary>
    private static void Radial(UiDrawContext context, Transform transform, RectF rect, ImageAsset? image, RectF uv, FillOrigin origin, bool clockwise, float amount, Color color)
    {
        var c = rect.Center;
        Span<Vector2> ring = stackalloc Vector2[]
        {
            new(rect.XMax, c.Y), new(rect.XMax, rect.YMax), new(c.X, rect.YMax), new(rect.X, rect.YMax),
            new(rect.X, c.Y), new(rect.X, rect.Y), new(c.X, rect.Y), new(rect.XMax, rect.Y),
        };
        var start = origin switch
        {
            FillOrigin.Right => 0,
            FillOrigin.Top => 2,
            FillOrigin.Left => 4,
            _ => 6,
        };
        var step = clockwise ? -1 : 1;
        var remaining = amount * MathF.PI * 2f;
        var index = start;
        for (var k = 0; k < 8 && remaining > 1e-6f; k++)
        {
            var a = ring[index];
            var next = ((index + step) % 8 + 8) % 8;
            var b = ring[next];
            var span = AngleBetween(a - c, b - c);
            var end = b;
            if (remaining < span)
            {
                var direction = Rotate(Vector2.Normalize(a - c), clockwise ? -remaining : remaining);
                end = Intersect(c, direction, a, b);
            }

            remaining -= span;
            var m = transform.WorldMatrix;
            var wc = Vector3.Transform(new Vector3(c, 0), m);
            var wa = Vector3.Transform(new Vector3(a, 0), m);
            var we = Vector3.Transform(new Vector3(end, 0), m);
            var corners = new QuadUv(UvAt(rect, uv, c), UvAt(rect, uv, a), UvAt(rect, uv, end), UvAt(rect, uv, end));
            context.AddQuad(image, Bounds(corners), wc, wa, we, we, color, corners);
            index = next;
        }
    }

    private static float AngleBetween(Vector2 from, Vector2 to)
    {
        var dot = Vector2.Dot(Vector2.Normalize(from), Vector2.Normalize(to));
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
        return a + (edge * Math.Clamp(-s, 0f, 1f));
    }

    private static Vector2 UvAt(RectF rect, RectF uv, Vector2 p)
    {
        var fx = rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f;
        var fy = rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f;
        return new Vector2(uv.X + (fx * uv.Width), uv.Y + ((1f - fy) * uv.Height));
    }

    private static RectF Bounds(QuadUv q)
    {
        var minX = MathF.Min(MathF.Min(q.Uv0.X, q.Uv1.X), q.Uv2.X);
        var maxX = MathF.Max(MathF.Max(q.Uv0.X, q.Uv1.X), q.Uv2.X);
        var minY = MathF.Min(MathF.Min(q.Uv0.Y, q.Uv1.Y), q.Uv2.Y);
        var maxY = MathF.Max(MathF.Max(q.Uv0.Y, q.Uv1.Y), q.Uv2.Y);
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
