using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

/// <summary>
/// A line of text on the screen, placed in the 1920×1080 reference picture (origin bottom-left)
/// and scaled with the viewport.
/// </summary>
public sealed class ScreenLabel : RendererComponent
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Anchor of the text's top edge in reference pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Font height in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; }

    public override RenderPass Pass => RenderPass.Screen;

    protected internal override void Emit(RenderContext context) =>
        context.AddText(Text, context.ReferenceToWindow(Position), FontSize * context.ReferenceScale, Color, Alignment, Owner.Name);
}
