using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Draws runs of textured quads whose vertices are in window pixels with y up. Vertices stream
/// through one dynamic vertex buffer, a whole batch at a time, with one fixed index buffer; each
/// run of the batch is one draw call from its place in the buffer.
/// </summary>
internal sealed class QuadPainter : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly DynamicVertexBuffer vertexBuffer;
    private readonly IndexBuffer indexBuffer;
    private bool statesSet;
    private bool blendingOff;

    public QuadPainter(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, QuadBatch<Texture2D>.MaxQuads * 4, BufferUsage.WriteOnly);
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

    /// <summary>Draws a batch: its vertices go to the buffer at once, then each run is one draw call.</summary>
    public void Draw(VertexPositionColorTexture[] vertices, int quadCount, ReadOnlySpan<QuadRun<Texture2D>> runs)
    {
        // Set once per pass: only text drawing changes them in between, and it says so.
        if (!statesSet)
        {
            device.BlendState = BlendState.AlphaBlend;
            blendingOff = false;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = Rasterizer;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            device.SetVertexBuffer(vertexBuffer);
            device.Indices = indexBuffer;
            statesSet = true;
        }

        // Each batch orphans the buffer and fills it from its start: writing behind draws still
        // queued on the same storage would make the driver wait for them.
        var stride = VertexPositionColorTexture.VertexDeclaration.VertexStride;
        vertexBuffer.SetData(0, vertices, 0, quadCount * 4, stride, SetDataOptions.Discard);
        foreach (var run in runs)
        {
            if (run.Opaque != blendingOff)
            {
                // Opaque quads replace what is under them: with premultiplied pixels of alpha 1,
                // blending would give exactly the colour written, for a read of every pixel under it.
                device.BlendState = run.Opaque ? BlendState.Opaque : BlendState.AlphaBlend;
                blendingOff = run.Opaque;
            }

            // The pass is looked up each time: the effect's first apply switches it to the technique
            // its settings need, and a pass kept from before would draw untextured.
            effect.Texture = run.Texture;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, run.FirstQuad * 4, 0, run.Quads * 2);
        }
    }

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
