using System.Numerics;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Tests;

public sealed class QuadTrimTests
{
    [Theory]
    // A 4x4 image, one pixel visible at (2, 1): one texel of margin around it, within the image.
    [InlineData(2, 1, 128, 0.25f, 0f, 0.75f, 0.75f, false)]
    // Visible in a corner: the margin stops at the image's edges.
    [InlineData(0, 0, 255, 0f, 0f, 0.5f, 0.5f, false)]
    public void Coverage_is_the_visible_pixels_with_a_texel_of_margin(int x, int y, byte alpha, float cx, float cy, float cw, float ch, bool opaque)
    {
        var pixels = new byte[4 * 4 * 4];
        pixels[(((y * 4) + x) * 4) + 3] = alpha;

        var coverage = ImageCoverage.Of(pixels, 4, 0, 0, 4, 4);

        Assert.Equal(new ImageCoverage(opaque, new RectF(cx, cy, cw, ch)), coverage);
    }

    [Fact]
    public void Coverage_of_a_region_reads_only_the_region_and_an_invisible_one_is_empty()
    {
        // A 4x2 page: the left 2x2 opaque, the right 2x2 fully transparent.
        var page = new byte[4 * 2 * 4];
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            page[(((y * 4) + x) * 4) + 3] = 255;
        }

        Assert.Equal(ImageCoverage.Solid, ImageCoverage.Of(page, 4, 0, 0, 2, 2));
        Assert.Equal(0f, ImageCoverage.Of(page, 4, 2, 0, 2, 2).Content.Width);
        Assert.False(ImageCoverage.Of(page, 4, 0, 0, 4, 2).Opaque);
    }

    [Fact]
    public void A_quad_is_cut_to_its_content_and_one_of_nothing_visible_is_left_out()
    {
        var quad = Quad(new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100), new RectF(0, 0, 1, 1));

        Assert.True(QuadTrim.Trim(quad, new RectF(0.25f, 0.5f, 0.5f, 0.25f), out var cut));

        // u 0.25..0.75 is x 25..75; v 0.5..0.75 (down in the image) is y 50..25 (up on screen).
        Assert.Equal(new[] { new Vector2(25, 25), new Vector2(75, 25), new Vector2(75, 50), new Vector2(25, 50) }, new[] { cut.P0, cut.P1, cut.P2, cut.P3 });
        Assert.Equal(new RectF(0.25f, 0.5f, 0.5f, 0.25f), cut.Uv);
        Assert.False(QuadTrim.Trim(quad, default, out _));
        Assert.False(QuadTrim.Trim(quad with { Uv = new RectF(0, 0, 0.2f, 1) }, new RectF(0.25f, 0, 0.5f, 1), out _));
    }

    [Fact]
    public void Only_parallelograms_are_cut_and_content_at_the_image_edge_cuts_nothing_past_it()
    {
        var trapezoid = Quad(new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100), new RectF(0, 0, 1, 1)) with { P2 = new Vector2(80, 100) };
        Assert.True(QuadTrim.Trim(trapezoid, new RectF(0.25f, 0.25f, 0.5f, 0.5f), out var same));
        Assert.Equal(trapezoid, same);

        // The UV rectangle reaches past the image's right edge, where clamping repeats the edge.
        var past = Quad(new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100), new RectF(0.5f, 0, 1, 1));
        Assert.True(QuadTrim.Trim(past, new RectF(0, 0, 1, 1), out var whole));
        Assert.Equal(past, whole);
    }

    /// <summary>
    /// For rotated, sheared and mirrored quads, every point of the cut quad reads the image where the
    /// whole quad read it there, and every point of the whole quad the cut leaves out lies outside the content.
    /// </summary>
    [Fact]
    public void A_cut_quad_maps_each_point_it_keeps_as_the_whole_quad_did()
    {
        var random = new Random(3);
        for (var i = 0; i < 500; i++)
        {
            var origin = new Vector2(Next(random, -500, 500), Next(random, -500, 500));
            var across = new Vector2(Next(random, -300, 300), Next(random, -300, 300));
            var up = new Vector2(Next(random, -300, 300), Next(random, -300, 300));
            var u = Next(random, 0, 1);
            var v = Next(random, 0, 1);
            var uv = new RectF(u, v, Next(random, -u, 1 - u), Next(random, -v, 1 - v));
            var cx = Next(random, 0.01f, 0.9f);
            var cy = Next(random, 0.01f, 0.9f);
            var content = new RectF(cx, cy, Next(random, 0.01f, 0.99f - cx), Next(random, 0.01f, 0.99f - cy));
            var quad = Quad(origin, origin + across, origin + up, uv);

            if (!QuadTrim.Trim(quad, content, out var cut))
            {
                for (var p = 0; p < 20; p++)
                {
                    Assert.False(Inside(content, ImagePoint(quad, Next(random, 0, 1), Next(random, 0, 1))));
                }

                continue;
            }

            for (var p = 0; p < 20; p++)
            {
                var (s, t) = (Next(random, 0, 1), Next(random, 0, 1));
                var screen = cut.P0 + ((cut.P1 - cut.P0) * s) + ((cut.P3 - cut.P0) * t);
                var (ws, wt) = Fractions(quad, screen);
                var expected = ImagePoint(quad, ws, wt);
                var actual = ImagePoint(cut, s, t);
                Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"case {i}: {actual} read where the whole quad read {expected}");

                // A point of the whole quad outside the cut reads no content.
                var (os, ot) = (Next(random, 0, 1), Next(random, 0, 1));
                var point = ImagePoint(quad, os, ot);
                var (ks, kt) = Fractions(cut, quad.P0 + ((quad.P1 - quad.P0) * os) + ((quad.P3 - quad.P0) * ot));
                var kept = ks is >= -1e-3f and <= 1.001f && kt is >= -1e-3f and <= 1.001f;
                Assert.True(kept || !Inside(content, point, -1e-3f), $"case {i}: the cut left out content at {point}");
            }
        }
    }

    private static DrawCommand Quad(Vector2 p0, Vector2 p1, Vector2 p3, RectF uv) => new()
    {
        Kind = DrawCommandKind.Quad,
        P0 = p0,
        P1 = p1,
        P2 = p1 + p3 - p0,
        P3 = p3,
        Uv = uv,
        Color = Color.White,
    };

    /// <summary>Where in the image (0..1, v down) the point at fractions s along P0→P1 and t along P0→P3 reads.</summary>
    private static Vector2 ImagePoint(in DrawCommand quad, float s, float t) =>
        new(quad.Uv.X + (quad.Uv.Width * s), quad.Uv.Y + quad.Uv.Height - (quad.Uv.Height * t));

    /// <summary>The fractions along the quad's two edges from P0 of a screen point.</summary>
    private static (float S, float T) Fractions(in DrawCommand quad, Vector2 screen)
    {
        var a = quad.P1 - quad.P0;
        var b = quad.P3 - quad.P0;
        var d = screen - quad.P0;
        var det = (a.X * b.Y) - (a.Y * b.X);
        return (((d.X * b.Y) - (d.Y * b.X)) / det, ((a.X * d.Y) - (a.Y * d.X)) / det);
    }

    private static bool Inside(RectF content, Vector2 point, float slack = 0f) =>
        point.X > content.X - slack && point.X < content.X + content.Width + slack && point.Y > content.Y - slack && point.Y < content.Y + content.Height + slack;

    private static float Next(Random random, float min, float max) => min + ((max - min) * random.NextSingle());
}
