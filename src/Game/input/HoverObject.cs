using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>Records whether the pointer is over its object and since when (game seconds; -1 while it is not).</summary>
public sealed class HoverObject : Component, IPointerHoverReceiver
{
    public float PointerTimeOverStart { get; private set; } = -1f;

    public bool IsPointerOver { get; private set; }

    /// <summary>An image shown with the object; the component itself does not use it.</summary>
    public Image? Img { get; set; }

    public void OnPointerEnter()
    {
        IsPointerOver = true;
        PointerTimeOverStart = (float)Runtime.Time.Now;
    }

    public void OnPointerExit()
    {
        PointerTimeOverStart = -1f;
        IsPointerOver = false;
    }

    void IPointerHoverReceiver.PointerEntered(PointerEvent e) => OnPointerEnter();

    void IPointerHoverReceiver.PointerExited(PointerEvent e) => OnPointerExit();
}
