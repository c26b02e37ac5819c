namespace Sipario.Engine.UI;

// Components take pointer events by implementing these. A press, click, drag, drop or scroll
// goes to the nearest object, from the hit object up, that has a receiver for it; enter and exit
// go to every object the pointer comes onto or leaves.

public interface IPointerHoverReceiver
{
    void PointerEntered(PointerEvent e);

    void PointerExited(PointerEvent e);
}

public interface IPointerPressReceiver
{
    void PointerPressed(PointerEvent e);

    void PointerReleased(PointerEvent e);
}

public interface IPointerClickReceiver
{
    void PointerClicked(PointerEvent e);
}

public interface IDragReceiver
{
    void DragStarted(PointerEvent e);

    void Dragged(PointerEvent e);

    void DragEnded(PointerEvent e);
}

public interface IDropReceiver
{
    void Dropped(PointerEvent e);
}

public interface IScrollReceiver
{
    void Scrolled(PointerEvent e);
}

public interface ISelectionReceiver
{
    void SelectionGained(PointerEvent e);

    void SelectionLost(PointerEvent e);
}
