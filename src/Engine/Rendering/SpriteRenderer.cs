/*
 * Turns the sprite into one world-space quad per Emit call, taking the corners from pivot and
 * world size and mirroring only through the texture rectangle.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

/// <summary>Draws a sprite on its object's plane, tinted, optionally mirrored.</summary>
public sealed class SpriteRenderer : RendererComponent
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected internal override void Emit(RenderContext context)
    {
        if (Sprite is not { } sprite)
        {
            return;
        }

        var size = sprite.WorldSize;
        // Puts the pivot on the object's origin: a 2 by 1 unit sprite with pivot (0.5, 0.5) spans
        // x -1 to 1 and y -0.5 to 0.5.
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var m = Transform.WorldMatrix;
        var bl = Vector3.Transform(new Vector3(x0, y0, 0), m);
        var br = Vector3.Transform(new Vector3(x1, y0, 0), m);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0), m);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0), m);

        var uv = sprite.Uv;
        if (FlipX)
        {
            // Starting at the far edge with negative width reverses sampling: X 0.25, width 0.5
            // become 0.75, -0.5.
            uv = new RectF(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
        }

        if (FlipY)
        {
            uv = new RectF(uv.X, uv.Y + uv.Height, uv.Width, -uv.Height);
        }

        context.AddWorldQuad(sprite.Image, uv, bl, br, tr, tl, Color, Owner.Name);
    }
}
