using System.Numerics;
using Sipario.Engine.Input;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Turns the pointer into UI events once per frame, right after input sampling. The top-most
/// graphic under the pointer across all canvases is the hit; the pointer enters and exits the
/// hit object and its ancestors. A press goes to the nearest object (from the hit up) that takes
/// presses; the click goes to the nearest that takes clicks, when the button is released over it.
/// Past <see cref="DragThreshold"/> pixels a drag starts on the nearest object that takes drags,
/// cancels the click, and every drag event and the drag end go to that object wherever the
/// pointer goes.
/// </summary>
public sealed class UiEventSystem
{
    private const int Buttons = 3;

    private readonly Runtime runtime;
    private readonly UiSystem ui;
    private readonly List<UiHit> hits = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> nextHovered = new();
    private readonly ButtonState[] buttons = new ButtonState[Buttons];
    private readonly PointerEvent selectionEvent = new();
    private readonly List<UiControl> navigable = new();
    private readonly List<UiControl> controlsBuffer = new();
    private SceneObject? selected;
    private long takenFrame = -1;

    internal UiEventSystem(Runtime runtime, UiSystem ui)
    {
        this.runtime = runtime;
        this.ui = ui;
        for (var i = 0; i < Buttons; i++)
        {
            buttons[i] = new ButtonState(i);
        }
    }

    /// <summary>Pointer travel in window pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer is over a UI graphic that catches it.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>
    /// Whether a control took this frame's input: a press of button 0 began on an interactable
    /// control, or the keyboard moved or pressed the selection. Whatever lies under the control
    /// (a line waiting for any press, the world) must leave that input alone.
    /// </summary>
    public bool IsInputTakenThisFrame => takenFrame == runtime.Time.FrameCount;

    /// <summary>The top-most hit of this frame, if any.</summary>
    public UiHit? CurrentHit { get; private set; }

    /// <summary>Objects under the pointer: the hit object first, then its ancestors up to its canvas.</summary>
    public IReadOnlyList<SceneObject> Hovered => hovered;

    /// <summary>The selected object (the last control pressed), or null.</summary>
    public SceneObject? SelectedObject => selected.IsLive() ? selected : null;

    /// <summary>Whether any button is dragging something.</summary>
    public bool IsDragging => buttons.Any(b => b.Dragging);

    /// <summary>The event data of one button (0 left, 1 right, 2 middle).</summary>
    public PointerEvent EventFor(int button) => buttons[Math.Clamp(button, 0, Buttons - 1)].Event;

    /// <summary>Selects an object (null clears the selection); the old one hears that it lost it.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(obj, selected) && obj.IsLive() == selected.IsLive())
        {
            return;
        }

        var old = selected;
        selected = obj;
        selectionEvent.Position = runtime.Input.PointerPosition;
        if (old.IsLive())
        {
            Dispatch(old, PointerEventKind.Deselected, selectionEvent);
        }

        if (obj.IsLive())
        {
            Dispatch(obj, PointerEventKind.Selected, selectionEvent);
        }
    }

    /// <summary>Whether a component of the object takes events of this kind.</summary>
    public static bool Handles(SceneObject obj, PointerEventKind kind)
    {
        var components = obj.Components;
        for (var i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && Takes(c, kind))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object itself or its nearest ancestor that takes events of this kind.</summary>
    public static SceneObject? FindHandler(SceneObject? obj, PointerEventKind kind)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (Handles(t.Owner, kind))
            {
                return t.Owner;
            }
        }

        return null;
    }

    /// <summary>The nearest object, from this one up, that takes any of the given kinds.</summary>
    public static SceneObject? FindHandler(SceneObject? obj, PointerEventKind first, PointerEventKind second, PointerEventKind third)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (Handles(t.Owner, first) || Handles(t.Owner, second) || Handles(t.Owner, third))
            {
                return t.Owner;
            }
        }

        return null;
    }

    /// <summary>Sends one event to every component of an object that takes it.</summary>
    public void Dispatch(SceneObject obj, PointerEventKind kind, PointerEvent e)
    {
        if (!obj.IsLive() || !obj.ActiveInHierarchy)
        {
            return;
        }

        e.CurrentTarget = obj;
        var components = obj.Components;
        var count = components.Count;
        for (var i = 1; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !Takes(c, kind))
            {
                continue;
            }

            try
            {
                Deliver(c, kind, e);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{kind} on '{obj.Path}' ({c.GetType().Name}) failed: {ex.Message}");
            }
        }
    }

    internal void Process()
    {
        var input = runtime.Input;
        var pointer = input.PointerPosition;
        ui.RaycastAll(pointer, hits);
        CurrentHit = hits.Count > 0 ? hits[0] : null;
        IsPointerOverUi = CurrentHit is not null;
        var hitObject = CurrentHit?.Object;

        UpdateHover(hitObject, pointer);
        for (var b = 0; b < Buttons; b++)
        {
            ProcessButton(buttons[b], hitObject, pointer);
        }

        // A control switched off loses the selection: a menu opened again starts without a focus.
        if (SelectedObject is { ActiveInHierarchy: false })
        {
            SetSelected(null);
        }

        NavigateWithKeyboard(input);
        if (SelectedObject is { } current)
        {
            Dispatch(current, PointerEventKind.SelectedUpdate, selectionEvent);
            if (input.IsKeyDown(Key.Enter))
            {
                Dispatch(current, PointerEventKind.Submitted, selectionEvent);
            }

            if (input.IsKeyDown(Key.Escape))
            {
                Dispatch(current, PointerEventKind.Cancelled, selectionEvent);
            }
        }

        if (input.ScrollDelta != 0f && FindHandler(hitObject, PointerEventKind.Scrolled) is { } scrollTarget)
        {
            var e = buttons[0].Event;
            e.ScrollDelta = input.ScrollDelta;
            Dispatch(scrollTarget, PointerEventKind.Scrolled, e);
            e.ScrollDelta = 0f;
        }
    }

    private static bool Takes(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerEntered or PointerEventKind.PointerExited => c is IPointerHoverReceiver || Triggers(c, kind),
        PointerEventKind.PointerPressed or PointerEventKind.PointerReleased => c is IPointerPressReceiver || Triggers(c, kind),
        PointerEventKind.Clicked => c is IPointerClickReceiver || Triggers(c, kind),
        PointerEventKind.DragStarted or PointerEventKind.Dragged or PointerEventKind.DragEnded => c is IDragReceiver || Triggers(c, kind),
        PointerEventKind.Dropped => c is IDropReceiver || Triggers(c, kind),
        PointerEventKind.Scrolled => c is IScrollReceiver || Triggers(c, kind),
        PointerEventKind.Selected or PointerEventKind.Deselected => c is ISelectionReceiver || Triggers(c, kind),
        _ => Triggers(c, kind),
    };

    private static bool Triggers(Component c, PointerEventKind kind) => c is PointerEventTriggers triggers && triggers.Handles(kind);

    private static void Deliver(Component c, PointerEventKind kind, PointerEvent e)
    {
        switch (kind)
        {
            case PointerEventKind.PointerEntered when c is IPointerHoverReceiver r:
                r.PointerEntered(e);
                break;
            case PointerEventKind.PointerExited when c is IPointerHoverReceiver r:
                r.PointerExited(e);
                break;
            case PointerEventKind.PointerPressed when c is IPointerPressReceiver r:
                r.PointerPressed(e);
                break;
            case PointerEventKind.PointerReleased when c is IPointerPressReceiver r:
                r.PointerReleased(e);
                break;
            case PointerEventKind.Clicked when c is IPointerClickReceiver r:
                r.PointerClicked(e);
                break;
            case PointerEventKind.DragStarted when c is IDragReceiver r:
                r.DragStarted(e);
                break;
            case PointerEventKind.Dragged when c is IDragReceiver r:
                r.Dragged(e);
                break;
            case PointerEventKind.DragEnded when c is IDragReceiver r:
                r.DragEnded(e);
                break;
            case PointerEventKind.Dropped when c is IDropReceiver r:
                r.Dropped(e);
                break;
            case PointerEventKind.Scrolled when c is IScrollReceiver r:
                r.Scrolled(e);
                break;
            case PointerEventKind.Selected when c is ISelectionReceiver r:
                r.SelectionGained(e);
                break;
            case PointerEventKind.Deselected when c is ISelectionReceiver r:
                r.SelectionLost(e);
                break;
        }

        if (c is PointerEventTriggers triggers)
        {
            triggers.Invoke(kind, e);
        }
    }

    private void UpdateHover(SceneObject? hitObject, Vector2 pointer)
    {
        nextHovered.Clear();
        if (hitObject is not null)
        {
            var canvasObject = CurrentHit!.Value.Canvas.Owner;
            for (var t = hitObject.Transform; t is not null; t = t.Parent)
            {
                nextHovered.Add(t.Owner);
                if (ReferenceEquals(t.Owner, canvasObject))
                {
                    break;
                }
            }
        }

        var e = buttons[0].Event;
        Fill(e, hitObject, pointer);

        // Exits first, innermost first; then enters, outermost first.
        foreach (var obj in hovered)
        {
            if (!nextHovered.Contains(obj))
            {
                Dispatch(obj, PointerEventKind.PointerExited, e);
            }
        }

        for (var i = nextHovered.Count - 1; i >= 0; i--)
        {
            if (!hovered.Contains(nextHovered[i]))
            {
                Dispatch(nextHovered[i], PointerEventKind.PointerEntered, e);
            }
        }

        hovered.Clear();
        hovered.AddRange(nextHovered);
    }

    private void ProcessButton(ButtonState state, SceneObject? hitObject, Vector2 pointer)
    {
        var input = runtime.Input;
        var e = state.Event;
        Fill(e, hitObject, pointer);

        if (input.IsButtonDown(state.Button))
        {
            state.Reset();
            state.Pressed = true;
            e.PressPosition = pointer;
            state.PressTarget = FindHandler(hitObject, PointerEventKind.PointerPressed, PointerEventKind.PointerReleased, PointerEventKind.PointerPressed);
            state.ClickTarget = FindHandler(hitObject, PointerEventKind.Clicked);
            state.DragTarget = FindHandler(hitObject, PointerEventKind.DragStarted, PointerEventKind.Dragged, PointerEventKind.DragEnded);
            e.PressTarget = state.PressTarget ?? state.ClickTarget;
            e.DragTarget = state.DragTarget;
            e.IsDragging = false;
            if (state.Button == 0)
            {
                SetSelected(FindSelectable(hitObject));
                if (SelectedObject is not null)
                {
                    takenFrame = runtime.Time.FrameCount;
                }
            }

            if (state.PressTarget is { } pressed)
            {
                Dispatch(pressed, PointerEventKind.PointerPressed, e);
            }

            if (state.DragTarget is { } armed)
            {
                Dispatch(armed, PointerEventKind.DragArmed, e);
            }
        }

        if (!state.Pressed)
        {
            return;
        }

        if (state.DragTarget.IsLive() && !state.Dragging && Vector2.Distance(pointer, e.PressPosition) >= DragThreshold)
        {
            state.Dragging = true;
            e.IsDragging = true;
            state.ClickTarget = null;
            Dispatch(state.DragTarget, PointerEventKind.DragStarted, e);

            // The pressed object lets go when the press turns into a drag elsewhere.
            if (state.PressTarget is { } pressed && !ReferenceEquals(pressed, state.DragTarget))
            {
                Dispatch(pressed, PointerEventKind.PointerReleased, e);
                state.PressTarget = null;
            }
        }

        if (state.Dragging && e.Delta != Vector2.Zero && state.DragTarget.IsLive())
        {
            Dispatch(state.DragTarget, PointerEventKind.Dragged, e);
        }

        if (input.IsButtonUp(state.Button) || !input.IsButtonHeld(state.Button))
        {
            if (state.PressTarget.IsLive())
            {
                Dispatch(state.PressTarget, PointerEventKind.PointerReleased, e);
            }

            if (state.ClickTarget.IsLive() && ReferenceEquals(FindHandler(hitObject, PointerEventKind.Clicked), state.ClickTarget))
            {
                Dispatch(state.ClickTarget, PointerEventKind.Clicked, e);
            }

            if (state.Dragging)
            {
                if (FindHandler(hitObject, PointerEventKind.Dropped) is { } drop)
                {
                    Dispatch(drop, PointerEventKind.Dropped, e);
                }

                if (state.DragTarget.IsLive())
                {
                    Dispatch(state.DragTarget, PointerEventKind.DragEnded, e);
                }
            }

            state.Reset();
            e.IsDragging = false;
            e.PressTarget = null;
            e.DragTarget = null;
        }
    }

    /// <summary>
    /// Arrows and Tab (Shift+Tab back) move the selection among the keyboard-navigable controls of
    /// the top-most canvas that shows any, in reading order; the first press selects the first one
    /// when none of them is selected. Enter or Space presses the selected one.
    /// </summary>
    private void NavigateWithKeyboard(InputState input)
    {
        var back = input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.Left) || (input.IsKeyDown(Key.Tab) && (input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift)));
        var forward = !back && (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.Tab));
        var submit = input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space);
        if (!back && !forward && !submit)
        {
            return;
        }

        CollectNavigable();
        if (navigable.Count == 0)
        {
            return;
        }

        var at = -1;
        for (var i = 0; i < navigable.Count && SelectedObject is not null; i++)
        {
            if (ReferenceEquals(navigable[i].Owner, SelectedObject))
            {
                at = i;
                break;
            }
        }

        if (submit)
        {
            if (at >= 0)
            {
                takenFrame = runtime.Time.FrameCount;
                navigable[at].KeyboardSubmit();
            }

            return;
        }

        var next = at < 0 ? 0 : (at + (back ? -1 : 1) + navigable.Count) % navigable.Count;
        takenFrame = runtime.Time.FrameCount;
        SetSelected(navigable[next].Owner);
    }

    private void CollectNavigable()
    {
        navigable.Clear();
        Canvas? top = null;
        foreach (var canvas in ui.CollectCanvases())
        {
            if (top is not null && canvas.SortingOrder < top.SortingOrder)
            {
                continue;
            }

            var before = navigable.Count;
            // Arrow keys also walk the main character: collecting must make no garbage.
            controlsBuffer.Clear();
            canvas.Owner.CollectInChildren(controlsBuffer);
            foreach (var control in controlsBuffer)
            {
                if (control.KeyboardNavigable && control.IsActiveAndEnabled && control.Owner.ActiveInHierarchy && control.IsInteractable)
                {
                    navigable.Add(control);
                }
            }

            if (navigable.Count > before && (top is null || canvas.SortingOrder > top.SortingOrder))
            {
                navigable.RemoveRange(0, before);
                top = canvas;
            }
        }

        // Reading order: top to bottom, then left to right (screen y grows upwards).
        navigable.Sort((a, b) =>
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            return MathF.Abs(pa.Y - pb.Y) > 1e-3f ? pb.Y.CompareTo(pa.Y) : pa.X.CompareTo(pb.X);
        });
    }

    private static SceneObject? FindSelectable(SceneObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<UiControl>() is { IsActiveAndEnabled: true } control && control.IsInteractable)
            {
                return t.Owner;
            }
        }

        return null;
    }

    private void Fill(PointerEvent e, SceneObject? hitObject, Vector2 pointer)
    {
        e.Position = pointer;
        e.Delta = runtime.Input.PointerDelta;
        e.HitObject = hitObject;
        e.HitCanvas = CurrentHit?.Canvas;
        e.Hovered = hovered;
    }

    private sealed class ButtonState
    {
        public ButtonState(int button)
        {
            Button = button;
            Event = new PointerEvent { Button = button };
        }

        public int Button { get; }

        public PointerEvent Event { get; }

        public bool Pressed { get; set; }

        public bool Dragging { get; set; }

        public SceneObject? PressTarget { get; set; }

        public SceneObject? ClickTarget { get; set; }

        public SceneObject? DragTarget { get; set; }

        public void Reset()
        {
            Pressed = false;
            Dragging = false;
            PressTarget = null;
            ClickTarget = null;
            DragTarget = null;
        }
    }
}
