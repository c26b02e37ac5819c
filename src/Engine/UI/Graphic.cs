using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle. Its colour is multiplied by the tint
/// that controls give it (normal, highlighted, pressed, disabled) and by the canvas-group alpha.
/// With <see cref="RaycastTarget"/> it catches the pointer, even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by controls for their state.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => rect.IsLive() && ReferenceEquals(rect.Owner, Owner) ? rect : rect = RectTransform.Of(Owner);

    /// <summary>The outermost canvas above this graphic, if any.</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>Whether a point of the rectangle's local space counts as a hit; the whole rectangle by default.</summary>
    public virtual bool ContainsLocalPoint(Vector2 local) => RectTransform.Rect.Contains(local);

    protected internal override void OnCreated() => rect = RectTransform.Of(Owner);

    protected internal override void OnEnabled() => UiLayout.MarkForRebuild(RectTransform);

    protected internal override void OnDisabled() => UiLayout.MarkForRebuild(RectTransform);

    /// <summary>Adds this graphic's quads and texts.</summary>
    protected internal abstract void Draw(UiDrawContext context);
}
