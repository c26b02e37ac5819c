using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle, in drawing and in hit tests. Draw
/// commands carry the clip as a window-pixel rectangle (the bounds of the rectangle as seen).
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Of(Owner);

    protected internal override void OnCreated() => RectTransform.Of(Owner);
}
