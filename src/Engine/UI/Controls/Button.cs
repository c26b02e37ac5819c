using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>A control that reports a click (button 0 pressed and released over it) while interactable.</summary>
public sealed class Button : UiControl, IPointerClickReceiver
{
    /// <summary>Listeners added by code.</summary>
    [field: FreshInCopies]
    public UiEvent Clicked { get; private set; } = new();

    /// <summary>Calls written in content, run before the listeners.</summary>
    public List<UiAction> OnClick { get; set; } = new();

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == 0)
        {
            Press();
        }
    }

    public override void KeyboardSubmit() => Press();

    /// <summary>Clicks the button from code; nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable)
        {
            StartPressPulse();
            UiSystem.Of(Runtime).RaiseButtonPressed(this);
            Run(Clicked, OnClick);
        }
    }
}
