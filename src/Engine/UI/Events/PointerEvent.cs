using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Kinds of pointer and selection events. The numbers are stored in content (event-trigger
/// entries) and never change.
/// </summary>
public enum PointerEventKind
{
    PointerEntered = 0,
    PointerExited = 1,
    PointerPressed = 2,
    PointerReleased = 3,
    Clicked = 4,
    Dragged = 5,
    Dropped = 6,
    Scrolled = 7,
    SelectedUpdate = 8,
    Selected = 9,
    Deselected = 10,
    Moved = 11,
    DragArmed = 12,
    DragStarted = 13,
    DragEnded = 14,
    Submitted = 15,
    Cancelled = 16,
}

/// <summary>What a pointer event knows: where the pointer is, which button, and what it pressed or drags.</summary>
public sealed class PointerEvent
{
    private static readonly List<SceneObject> NoObjects = new();

    /// <summary>Button number: 0 left (or the finger), 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>Pointer position in window pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that takes the drag events of this press, if any.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>The object whose handlers are being called.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    /// <summary>The top-most graphic's object under the pointer.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>The canvas of <see cref="HitObject"/>.</summary>
    public Canvas? HitCanvas { get; internal set; }

    /// <summary>The objects the pointer is over: the hit object and its ancestors up to its canvas.</summary>
    public IReadOnlyList<SceneObject> Hovered { get; internal set; } = NoObjects;

    public bool IsDragging { get; internal set; }

    /// <summary>Scroll wheel movement in notches (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The pointer on a canvas's plane, in the world space of its objects.</summary>
    public bool TryGetWorldPosition(Canvas canvas, out Vector3 world) => canvas.TryScreenToWorld(Position, out world);

    /// <summary>The pointer's movement this frame on a canvas's plane.</summary>
    public Vector3 WorldDelta(Canvas canvas) =>
        canvas.TryScreenToWorld(Position, out var now) && canvas.TryScreenToWorld(Position - Delta, out var before) ? now - before : Vector3.Zero;
}
