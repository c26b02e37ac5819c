using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Tests;

public sealed class QuadBatchTests
{
    private readonly List<(string Texture, VertexPositionColorTexture[] Vertices)> runs = new();
    private readonly QuadBatch<string> batch;

    public QuadBatchTests()
    {
        batch = new QuadBatch<string>((vertices, _, batchRuns) =>
        {
            foreach (var run in batchRuns)
            {
                runs.Add((run.Texture, vertices[(run.FirstQuad * 4)..((run.FirstQuad + run.Quads) * 4)]));
            }
        });
    }

    [Fact]
    public void Quads_are_drawn_in_order_with_one_run_per_stretch_of_the_same_texture()
    {
        foreach (var texture in new[] { "a", "a", "a", "b", "a" })
        {
            batch.Add(texture, Quad(new RectF(0, 0, 1, 1), Color.White));
        }

        batch.Flush();
        batch.Flush();

        Assert.Equal(new[] { ("a", 3), ("b", 1), ("a", 1) }, runs.Select(r => (r.Texture, r.Vertices.Length / 4)));
    }

    [Theory]
    // Quads side by side: the later "a" joins the first run, drawn before "b" (they do not overlap).
    [InlineData("a@0 b@2 a@4", "a2 b1")]
    // The later "a" lies over "b": it must still be drawn after it.
    [InlineData("a@0 b@2 a@2", "a1 b1 a1")]
    // "c" may not move before "b", which it covers, but "a" beside both still joins its run.
    [InlineData("a@0 b@2 c@2 a@6", "a2 b1 c1")]
    public void Quads_of_a_texture_seen_before_join_its_run_unless_they_overlap_a_quad_drawn_in_between(string quads, string expected)
    {
        foreach (var quad in quads.Split(' '))
        {
            var x = float.Parse(quad[2..], System.Globalization.CultureInfo.InvariantCulture);
            batch.Add(string.Intern(quad[..1]), QuadAt(x));
        }

        batch.Flush();

        Assert.Equal(expected, string.Join(" ", runs.Select(r => r.Texture + (r.Vertices.Length / 4))));
        Assert.Equal(quads.Split(' ').Length, runs.Sum(r => r.Vertices.Length / 4));
    }

    [Theory]
    // "o" opaque, "t" with transparency; quads of one texture side by side, so each joins the run.
    [InlineData("o o", true)]
    [InlineData("o t", false)]
    [InlineData("t o", false)]
    public void A_run_is_drawn_without_blending_only_when_all_its_quads_are_opaque(string quads, bool opaque)
    {
        var opaqueRuns = new List<bool>();
        var counting = new QuadBatch<string>((_, _, batchRuns) =>
        {
            foreach (var run in batchRuns)
            {
                opaqueRuns.Add(run.Opaque);
            }
        });
        var x = 0f;
        foreach (var quad in quads.Split(' '))
        {
            counting.Add("a", QuadAt(x += 3), new RectF(0, 0, 1, 1), opaque: quad == "o");
        }

        counting.Flush();

        Assert.Equal(new[] { opaque }, opaqueRuns); // mixing never costs a draw call
    }

    [Fact]
    public void A_full_batch_starts_a_new_run()
    {
        for (var i = 0; i <= QuadBatch<string>.MaxQuads; i++)
        {
            batch.Add("a", Quad(new RectF(0, 0, 1, 1), Color.White));
        }

        batch.Flush();

        Assert.Equal(new[] { QuadBatch<string>.MaxQuads, 1 }, runs.Select(r => r.Vertices.Length / 4));
    }

    [Fact]
    public void Corners_keep_their_positions_and_a_mirrored_image_swaps_its_texture_columns()
    {
        // A region of the image's right half, mirrored left to right, half-transparent orange.
        batch.Add("a", Quad(new RectF(1f, 0.25f, -0.5f, 0.5f), new Color(1f, 0.5f, 0f, 0.5f)));
        batch.Flush();

        var vertices = Assert.Single(runs).Vertices;
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(110, 20), new Vector2(110, 70), new Vector2(10, 70) }, vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)));
        Assert.All(vertices, v => Assert.Equal(0f, v.Position.Z));

        // Bottom-left, bottom-right, top-right, top-left; v grows downwards in the image.
        Assert.Equal(new[] { (1f, 0.75f), (0.5f, 0.75f), (0.5f, 0.25f), (1f, 0.25f) }, vertices.Select(v => (v.TextureCoordinate.X, v.TextureCoordinate.Y)));

        // Tints are premultiplied to match the premultiplied textures.
        Assert.All(vertices, v => Assert.Equal((128, 64, 0, 128), (v.Color.R, v.Color.G, v.Color.B, v.Color.A)));
    }

    /// <summary>A quad two units wide and one high with its left edge at x.</summary>
    private static DrawCommand QuadAt(float x) => new()
    {
        Kind = DrawCommandKind.Quad,
        P0 = new Vector2(x, 0),
        P1 = new Vector2(x + 2, 0),
        P2 = new Vector2(x + 2, 1),
        P3 = new Vector2(x, 1),
        Uv = new RectF(0, 0, 1, 1),
        Color = Color.White,
    };

    private static DrawCommand Quad(RectF uv, Color color) => new()
    {
        Kind = DrawCommandKind.Quad,
        P0 = new Vector2(10, 20),
        P1 = new Vector2(110, 20),
        P2 = new Vector2(110, 70),
        P3 = new Vector2(10, 70),
        Uv = uv,
        Color = color,
    };
}
