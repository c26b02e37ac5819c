using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Rendering;
using RectF = Sipario.Engine.Mathematics.RectF;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// A stretch of a batch's quads drawn from one texture: one draw call. When every quad of it is
/// opaque it is drawn without blending, which gives the same pixels for less work.
/// </summary>
internal readonly record struct QuadRun<TTexture>(TTexture Texture, int FirstQuad, int Quads, bool Opaque);

/// <summary>
/// Collects quads in draw order and hands them on in runs that share one texture, so a run of
/// quads from the same texture costs a single draw call. Where the draw order allows it, a quad joins
/// an earlier run of its texture: it may, when it overlaps none of the quads of the runs drawn
/// after that one, since only overlapping quads show which was drawn first. Vertices stay in
/// window pixels with y up.
/// </summary>
/// <typeparam name="TTexture">Whatever identifies a texture; runs break where it changes.</typeparam>
internal sealed class QuadBatch<TTexture>
    where TTexture : class
{
    public const int MaxQuads = 4096;

    /// <summary>How many runs back a quad may look for one of its texture.</summary>
    private const int LookBack = 8;

    /// <summary>How many later quads a quad may be checked against before it simply starts a new run.</summary>
    private const int MaxChecks = 128;

    private readonly VertexPositionColorTexture[] pending = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly VertexPositionColorTexture[] ordered = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly Bounds[] bounds = new Bounds[MaxQuads];
    private readonly int[] runOf = new int[MaxQuads];
    private readonly int[] runStart = new int[MaxQuads];
    private readonly QuadRun<TTexture>[] runs = new QuadRun<TTexture>[MaxQuads];
    private readonly DrawRuns drawRuns;
    private int runCount;
    private int quadCount;
    private bool reordered;

    /// <param name="drawRuns">Draws a batch: the vertex array, how many quads it holds, and its runs in order.</param>
    public QuadBatch(DrawRuns drawRuns) => this.drawRuns = drawRuns;

    /// <summary>Draws a batch's runs; each run's quads lie side by side in the vertex array, four vertices a quad.</summary>
    public delegate void DrawRuns(VertexPositionColorTexture[] vertices, int quadCount, ReadOnlySpan<QuadRun<TTexture>> runs);

    /// <summary>Runs handed on to be drawn since the counter was last reset: the draw calls.</summary>
    public int RunsDrawn { get; set; }

    /// <summary>Adds a quad command's corners and tint, drawn from <paramref name="uv"/> of the texture (0..1, v down).</summary>
    /// <param name="opaque">Every pixel the quad draws is opaque: it hides what lies under it.</param>
    public void Add(TTexture quadTexture, in DrawCommand quad, in RectF uv, bool opaque = false)
    {
        if (quadCount == MaxQuads)
        {
            Flush();
        }

        var color = ColorConversion.ToPremultiplied(quad.Color);
        var left = uv.X;
        var right = uv.X + uv.Width;
        var top = uv.Y;
        var bottom = uv.Y + uv.Height;
        var first = quadCount * 4;
        pending[first] = Vertex(quad.P0, color, left, bottom);
        pending[first + 1] = Vertex(quad.P1, color, right, bottom);
        pending[first + 2] = Vertex(quad.P2, color, right, top);
        pending[first + 3] = Vertex(quad.P3, color, left, top);
        var box = Bounds.Of(quad.P0, quad.P1, quad.P2, quad.P3);
        bounds[quadCount] = box;
        runOf[quadCount] = Place(quadTexture, box, opaque);
        quadCount++;
    }

    /// <summary>Adds a quad command drawn from its own UV rectangle of the texture.</summary>
    public void Add(TTexture quadTexture, in DrawCommand quad) => Add(quadTexture, quad, quad.Uv);

    /// <summary>Draws the quads collected so far, a run at a time.</summary>
    public void Flush()
    {
        if (quadCount == 0)
        {
            return;
        }

        var vertices = pending;
        if (reordered)
        {
            // Each run's quads, in their order, side by side in the vertex array.
            var offset = 0;
            for (var r = 0; r < runCount; r++)
            {
                runStart[r] = offset;
                runs[r] = runs[r] with { FirstQuad = offset };
                offset += runs[r].Quads;
            }

            for (var q = 0; q < quadCount; q++)
            {
                Array.Copy(pending, q * 4, ordered, runStart[runOf[q]]++ * 4, 4);
            }

            vertices = ordered;
        }

        drawRuns(vertices, quadCount, runs.AsSpan(0, runCount));
        RunsDrawn += runCount;
        runCount = 0;
        quadCount = 0;
        reordered = false;
    }

    /// <summary>
    /// The run the quad joins: the latest of its texture that no later run's quad overlaps, else a
    /// new one. Opaque and blended quads share runs, so drawing opaque ones without blending never
    /// costs a draw call: a run stays opaque only while all its quads are.
    /// </summary>
    private int Place(TTexture texture, Bounds box, bool opaque)
    {
        var last = runCount - 1;
        for (var r = last; r >= 0 && r >= last - LookBack; r--)
        {
            if (ReferenceEquals(runs[r].Texture, texture))
            {
                if (r == last || !OverlapsRunsAfter(r, box))
                {
                    runs[r] = runs[r] with { Quads = runs[r].Quads + 1, Opaque = runs[r].Opaque && opaque };
                    reordered |= r != last;
                    return r;
                }

                break;
            }
        }

        runs[runCount] = new QuadRun<TTexture>(texture, quadCount, 1, opaque);
        return runCount++;
    }

    private bool OverlapsRunsAfter(int run, Bounds box)
    {
        var from = runs[run + 1].FirstQuad;
        if (quadCount - from > MaxChecks)
        {
            return true; // too far back to check cheaply: keep the order
        }

        for (var q = from; q < quadCount; q++)
        {
            if (runOf[q] > run && bounds[q].Overlaps(box))
            {
                return true;
            }
        }

        return false;
    }

    private static VertexPositionColorTexture Vertex(System.Numerics.Vector2 corner, Color color, float u, float v) =>
        new(new Vector3(corner.X, corner.Y, 0f), color, new Vector2(u, v));

    private readonly record struct Bounds(float Left, float Bottom, float Right, float Top)
    {
        public static Bounds Of(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, System.Numerics.Vector2 d) => new(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

        // Edges that only touch do not overlap: nothing of either covers the other.
        public bool Overlaps(Bounds other) => Left < other.Right && other.Left < Right && Bottom < other.Top && other.Bottom < Top;
    }
}
