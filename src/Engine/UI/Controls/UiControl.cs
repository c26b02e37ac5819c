using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Base of the controls the player operates (buttons, toggles, sliders, drop-downs, input fields):
/// an interactable switch, a target graphic tinted by the control's state, and hover and press
/// tracking. A control is usable only when it and every canvas group above it are interactable;
/// otherwise it shows <see cref="DisabledColor"/> and ignores the pointer.
/// </summary>
public abstract class UiControl : Component, IPointerHoverReceiver, IPointerPressReceiver, ISelectionReceiver
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            UpdateLook();
        }
    }

    /// <summary>The graphic tinted by the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);

    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f, 1f);

    public Color SelectedColor { get; set; } = Color.White;

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Usable now: its own switch and every canvas group above it allow it.</summary>
    public bool IsInteractable => interactable && Owner is not null && CanvasGroup.AllowsInteraction(Owner);

    /// <summary>
    /// Whether the keyboard reaches this control: arrows and Tab move the selection among such
    /// controls of the top-most canvas that has any, Enter or Space presses the selected one.
    /// </summary>
    public bool KeyboardNavigable { get; set; }

    /// <summary>How much larger the control is drawn while selected, so the keyboard's focus shows on any art (1 = unchanged).</summary>
    public float SelectedScale { get; set; } = 1f;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsSelected { get; private set; }

    public virtual void PointerEntered(PointerEvent e)
    {
        IsHovered = true;
        UpdateLook();
    }

    public virtual void PointerExited(PointerEvent e)
    {
        IsHovered = false;
        UpdateLook();
    }

    public virtual void PointerPressed(PointerEvent e)
    {
        if (e.Button == 0 && IsInteractable)
        {
            IsPressed = true;
            UpdateLook();
        }
    }

    public virtual void PointerReleased(PointerEvent e)
    {
        if (e.Button == 0)
        {
            IsPressed = false;
            UpdateLook();
        }
    }

    public virtual void SelectionGained(PointerEvent e)
    {
        IsSelected = true;
        UpdateLook();
    }

    public virtual void SelectionLost(PointerEvent e)
    {
        IsSelected = false;
        UpdateLook();
    }

    /// <summary>The keyboard's Enter or Space on the selected control; controls that act on a press override it.</summary>
    public virtual void KeyboardSubmit()
    {
    }

    /// <summary>Makes this control the selected object of the UI.</summary>
    public void Select() => UiSystem.Of(Runtime).Events.SetSelected(Owner);

    protected internal override void OnCreated()
    {
        RectTransform.Of(Owner);
        TargetGraphic ??= Owner.GetComponent<Graphic>();
        UpdateLook();
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        UpdateLook();
    }

    protected internal override void OnFrame() => UpdateLook();

    /// <summary>The calls written in content, run through the owner's log on failure.</summary>
    protected void Run(UiEvent signal, List<UiAction> actions) => signal.Invoke(this, actions);

    private void UpdateLook()
    {
        if (SelectedScale != 1f && Owner is not null)
        {
            var scale = IsSelected && IsInteractable ? SelectedScale : 1f;
            if (Transform.LocalScale.X != scale)
            {
                Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            }
        }

        if (TargetGraphic is not { } graphic || graphic.IsDestroyed)
        {
            return;
        }

        graphic.Tint = !IsInteractable ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered ? HighlightedColor
            : IsSelected ? SelectedColor
            : NormalColor;
    }
}
