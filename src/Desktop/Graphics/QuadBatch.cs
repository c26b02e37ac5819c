using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Collects quads in draw order and hands them on in runs that share one texture, so a run of
/// quads from the same image costs a single draw call. Where the draw order allows it, a quad joins
/// an earlier run of its texture: it may, when it overlaps none of the quads of the runs drawn
/// after that one, since only overlapping quads show which was drawn first. Vertices stay in
/// window pixels with y up.
/// </summary>
/// <typeparam name="TTexture">Whatever identifies a texture; runs break where it changes.</typeparam>
internal sealed class QuadBatch<TTexture>
    where TTexture : class
{
    public const int MaxQuads = 2048;

    /// <summary>How many runs back a quad may look for one of its texture.</summary>
    private const int LookBack = 8;

    /// <summary>How many later quads a quad may be checked against before it simply starts a new run.</summary>
    private const int MaxChecks = 64;

    private readonly VertexPositionColorTexture[] pending = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly Bounds[] bounds = new Bounds[MaxQuads];
    private readonly int[] runOf = new int[MaxQuads];
    private readonly int[] runStart = new int[MaxQuads];
    private readonly List<Run> runs = new();
    private readonly Action<TTexture, VertexPositionColorTexture[], int> drawRun;
    private int quadCount;

    /// <param name="drawRun">Draws a run: its texture, the vertex array and how many quads it holds.</param>
    public QuadBatch(Action<TTexture, VertexPositionColorTexture[], int> drawRun) => this.drawRun = drawRun;

    /// <summary>Runs handed on to be drawn since the counter was last reset: the draw calls.</summary>
    public int RunsDrawn { get; set; }

    /// <summary>Adds a quad command's corners, texture coordinates and tint.</summary>
    public void Add(TTexture quadTexture, in DrawCommand quad) => Add(quadTexture, quad, quad.Uv);

    /// <summary>Adds a quad command's corners and tint, drawn from <paramref name="uv"/> of the texture (0..1, v down).</summary>
    public void Add(TTexture quadTexture, in DrawCommand quad, in Sipario.Engine.Mathematics.RectF uv)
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
        runOf[quadCount] = Place(quadTexture, box);
        quadCount++;
    }

    /// <summary>Draws the quads collected so far, a run at a time.</summary>
    public void Flush()
    {
        if (quadCount == 0)
        {
            return;
        }

        // Each run's quads, in their order, side by side in the vertex array.
        var offset = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            runStart[r] = offset;
            offset += runs[r].Quads;
        }

        for (var q = 0; q < quadCount; q++)
        {
            Array.Copy(pending, q * 4, vertices, runStart[runOf[q]]++ * 4, 4);
        }

        offset = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (offset == 0)
            {
                drawRun(run.Texture, vertices, run.Quads);
            }
            else
            {
                // The draw callback reads from the array's start: move the run there.
                Array.Copy(vertices, offset * 4, pending, 0, run.Quads * 4);
                drawRun(run.Texture, pending, run.Quads);
            }

            offset += run.Quads;
        }

        RunsDrawn += runs.Count;
        runs.Clear();
        quadCount = 0;
    }

    /// <summary>The run the quad joins: the latest of its texture that no later run's quad overlaps, else a new one.</summary>
    private int Place(TTexture texture, Bounds box)
    {
        var last = runs.Count - 1;
        for (var r = last; r >= 0 && r >= last - LookBack; r--)
        {
            if (ReferenceEquals(runs[r].Texture, texture))
            {
                if (r == last || !OverlapsRunsAfter(r, box))
                {
                    runs[r] = runs[r] with { Quads = runs[r].Quads + 1 };
                    return r;
                }

                break;
            }
        }

        runs.Add(new Run(texture, quadCount, 1));
        return runs.Count - 1;
    }

    private bool OverlapsRunsAfter(int run, Bounds box)
    {
        var from = runs[run + 1].First;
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

    private readonly record struct Run(TTexture Texture, int First, int Quads);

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
