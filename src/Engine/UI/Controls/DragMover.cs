using Sipario.Engine.Scene;
using System.Numerics;

namespace Sipario.Engine.UI;

/// <summary>Moves its object with the pointer while it is dragged, keeping the point where it was grabbed under the pointer.</summary>
public sealed class DragMover : Scene.Component, IDragReceiver
{
    private Vector3 grabOffset;
    private bool dragging;

    /// <summary>Draws the object above its siblings while dragged.</summary>
    public bool BringToFront { get; set; } = true;

    public bool IsDragging => dragging;

    [field: FreshInCopies]
    public UiEvent<Vector3> DragFinished { get; private set; } = new();

    public void DragStarted(PointerEvent e)
    {
        // The grab point is where the button went down, not where the drag threshold was passed.
        if (e.Button != 0 || CanvasOf() is not { } canvas || !canvas.TryScreenToWorld(e.PressPosition, out var pointer))
        {
            return;
        }

        dragging = true;
        grabOffset = Transform.Position - pointer;
        if (BringToFront)
        {
            Transform.SetAsLastSibling();
        }
    }

    public void Dragged(PointerEvent e)
    {
        if (dragging && CanvasOf() is { } canvas && e.TryGetWorldPosition(canvas, out var pointer))
        {
            var target = pointer + grabOffset;
            Transform.Position = new Vector3(target.X, target.Y, Transform.Position.Z);
        }
    }

    public void DragEnded(PointerEvent e)
    {
        if (!dragging)
        {
            return;
        }

        dragging = false;
        DragFinished.Invoke(this, Transform.Position);
    }

    protected internal override void OnCreated()
    {
        RectTransform.Of(Owner);
    }


    private Canvas? CanvasOf() => Owner.GetComponentInParent<Canvas>()?.RootCanvas;
}
