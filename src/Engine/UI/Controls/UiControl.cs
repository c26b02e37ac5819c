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
    /// <summary>Seconds of real time the press pulse lasts.</summary>
    public const float PressPulseSeconds = 0.16f;

    private bool interactable = true;
    private double pulseStart = double.NegativeInfinity;
    private System.Numerics.Vector3 pulseBaseScale;
    private bool pulsing;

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

    /// <summary>How far a press shrinks the control at the pulse's deepest point (0.08 = to 92 %); 0 for none.</summary>
    public float PressPulseDepth { get; set; } = 0.08f;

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

    /// <summary>
    /// Starts the short shrink-and-return a press shows. A control whose scale is its own
    /// (<see cref="SelectedScale"/> set) pulses around that; any other around the scale it had when
    /// pressed, which it gets back exactly when the pulse ends.
    /// </summary>
    protected void StartPressPulse()
    {
        if (PressPulseDepth <= 0f || Owner is null)
        {
            return;
        }

        if (!pulsing)
        {
            pulseBaseScale = Transform.LocalScale;
        }

        pulsing = true;
        pulseStart = Runtime.Time.UnscaledNow;
        UpdateLook();
    }

    /// <summary>The scale factor of the pulse now (a half-sine dip on real time); null once it is over.</summary>
    private float? PulseFactor()
    {
        var t = (Runtime.Time.UnscaledNow - pulseStart) / PressPulseSeconds;
        return t is >= 0d and < 1d ? 1f - (PressPulseDepth * MathF.Sin((float)(t * Math.PI))) : null;
    }

    private void UpdateLook()
    {
        if (Owner is not null && (SelectedScale != 1f || pulsing))
        {
            var rest = SelectedScale != 1f ? new System.Numerics.Vector3(IsSelected && IsInteractable ? SelectedScale : 1f) with { Z = 1f } : pulseBaseScale;
            var pulse = pulsing ? PulseFactor() : null;
            pulsing = pulse is not null;
            var scale = pulse is { } f ? rest * new System.Numerics.Vector3(f, f, 1f) : rest;
            if (Transform.LocalScale != scale)
            {
                Transform.LocalScale = scale;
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
