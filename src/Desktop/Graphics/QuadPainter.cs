using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Draws runs of textured quads whose vertices are in window pixels with y up. Vertices stream
/// through one dynamic vertex buffer: each run is written after the last one, and the buffer is
/// orphaned and refilled from its start only when a run no longer fits.
/// </summary>
internal sealed class QuadPainter : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    /// <summary>Full runs the vertex buffer holds before it is orphaned.</summary>
    private const int BufferRuns = 4;

    private readonly DynamicVertexBuffer vertexBuffer;
    private readonly IndexBuffer indexBuffer;
    private bool statesSet;
    private int writtenVertices;

    public QuadPainter(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, QuadBatch<Texture2D>.MaxQuads * 4 * BufferRuns, BufferUsage.WriteOnly);
        var indices = BuildIndices(QuadBatch<Texture2D>.MaxQuads);
        indexBuffer = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
        indexBuffer.SetData(indices);
    }

    /// <summary>Rasterizer state that clips to the device's scissor rectangle.</summary>
    public RasterizerState Rasterizer { get; } = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>Maps window pixels (origin bottom-left, y up) straight onto the screen.</summary>
    public void SetWindowSize(int width, int height) =>
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);

    /// <summary>Something else (text drawing) changed the device states: the next run sets them again.</summary>
    public void StatesChanged() => statesSet = false;

    public void Draw(Texture2D texture, VertexPositionColorTexture[] vertices, int quadCount)
    {
        // Set once per pass: only text drawing changes them in between, and it says so.
        if (!statesSet)
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = Rasterizer;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            device.SetVertexBuffer(vertexBuffer);
            device.Indices = indexBuffer;
            statesSet = true;
        }

        var count = quadCount * 4;
        var options = SetDataOptions.NoOverwrite;
        if (writtenVertices + count > vertexBuffer.VertexCount)
        {
            writtenVertices = 0;
            options = SetDataOptions.Discard;
        }

        var stride = VertexPositionColorTexture.VertexDeclaration.VertexStride;
        vertexBuffer.SetData(writtenVertices * stride, vertices, 0, count, stride, options);
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, writtenVertices, 0, quadCount * 2);
        }

        writtenVertices += count;
    }

    /// <summary>A new frame: the buffer is refilled from its start.</summary>
    public void BeginFrame() => writtenVertices = vertexBuffer.VertexCount;

    public void Dispose()
    {
        effect.Dispose();
        vertexBuffer.Dispose();
        indexBuffer.Dispose();
        Rasterizer.Dispose();
    }

    private static short[] BuildIndices(int quads)
    {
        var result = new short[quads * 6];
        for (var quad = 0; quad < quads; quad++)
        {
            var corner = (short)(quad * 4);
            var i = quad * 6;
            result[i] = corner;
            result[i + 1] = (short)(corner + 1);
            result[i + 2] = (short)(corner + 2);
            result[i + 3] = corner;
            result[i + 4] = (short)(corner + 2);
            result[i + 5] = (short)(corner + 3);
        }

        return result;
    }
}
