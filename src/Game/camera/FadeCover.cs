using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Game;

/// <summary>
/// A plain colour over the whole game picture, drawn after the screen canvases. It only draws
/// and never takes pointer events, so a cleared cover cannot block the game.
/// </summary>
public sealed class FadeCover : RendererComponent
{
    /// <summary>Above the in-game canvases, below the main menu (which sorts higher).</summary>
    public const int DefaultSortingOrder = 900;

    public FadeCover() => SortingOrder = DefaultSortingOrder;

    public Color Color { get; set; } = Color.Black;

    /// <summary>
    /// Whether the cover draws at all: only while it is not nearly clear. Read from the colour at
    /// drawing time, so a cover made opaque by any path is always drawn.
    /// </summary>
    public bool Shown => Color.A > CameraEffectsManagement.ShownAlpha;

    public override RenderPass Pass => RenderPass.Screen;

    protected override void Emit(RenderContext context)
    {
        if (!Shown)
        {
            return;
        }

        var v = context.Viewport;
        context.AddScreenQuad(null, new RectF(0, 0, 1, 1), new Vector2(v.X, v.Y), new Vector2(v.XMax, v.Y), new Vector2(v.XMax, v.YMax), new Vector2(v.X, v.YMax), Color, Owner.Name);
    }
}
