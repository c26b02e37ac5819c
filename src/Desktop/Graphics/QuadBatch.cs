using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Collects quads in draw order and hands them on in runs that share one texture, so a run of
/// quads from the same image costs a single draw call. Vertices stay in window pixels with y up.
/// </summary>
/// <typeparam name="TTexture">Whatever identifies a texture; runs break where it changes.</typeparam>
internal sealed class QuadBatch<TTexture>
    where TTexture : class
{
    public const int MaxQuads = 2048;

    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly Action<TTexture, VertexPositionColorTexture[], int> drawRun;
    private TTexture? texture;
    private int quadCount;

    /// <param name="drawRun">Draws a run: its texture, the vertex array and how many quads it holds.</param>
    public QuadBatch(Action<TTexture, VertexPositionColorTexture[], int> drawRun) => this.drawRun = drawRun;

    /// <summary>Adds a quad command's corners, texture coordinates and tint.</summary>
    public void Add(TTexture quadTexture, in DrawCommand quad)
    {
        if (quadCount > 0 && (!ReferenceEquals(quadTexture, texture) || quadCount == MaxQuads))
        {
            Flush();
        }

        texture = quadTexture;
        var color = ColorConversion.ToPremultiplied(quad.Color);
        var uv = quad.Uv;
        var left = uv.X;
        var right = uv.X + uv.Width;
        var top = uv.Y;
        var bottom = uv.Y + uv.Height;
        var first = quadCount * 4;
        vertices[first] = Vertex(quad.P0, color, left, bottom);
        vertices[first + 1] = Vertex(quad.P1, color, right, bottom);
        vertices[first + 2] = Vertex(quad.P2, color, right, top);
        vertices[first + 3] = Vertex(quad.P3, color, left, top);
        quadCount++;
    }

    /// <summary>Draws the quads collected so far.</summary>
    public void Flush()
    {
        if (quadCount == 0 || texture is null)
        {
            return;
        }

        drawRun(texture, vertices, quadCount);
        quadCount = 0;
    }

    private static VertexPositionColorTexture Vertex(System.Numerics.Vector2 corner, Color color, float u, float v) =>
        new(new Vector3(corner.X, corner.Y, 0f), color, new Vector2(u, v));
}
