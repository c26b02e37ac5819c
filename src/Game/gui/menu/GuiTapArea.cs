using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A surface that reports the moment it is pressed, not when the press is let go as a button does,
/// with how long before this frame the press happened (0 for the keyboard's Enter or Space while it is
/// selected). Being no button it makes no press sound, which would mix with what the player listens to.
/// </summary>
public sealed class GuiTapArea : UiControl
{
    /// <summary>Told of each tap with its age in seconds.</summary>
    public event Action<float>? Tapped;

    public override void PointerPressed(Engine.UI.PointerEvent e)
    {
        base.PointerPressed(e);
        if (e.Button != 0 || !IsInteractable)
        {
            return;
        }

        // The press's own age comes with the frame's list of presses; the latest one is this one.
        var age = 0f;
        var presses = Runtime.Input.Presses;
        for (var i = presses.Count - 1; i >= 0; i--)
        {
            if (presses[i].Button == 0)
            {
                age = presses[i].Age;
                break;
            }
        }

        Tapped?.Invoke(age);
    }

    public override void KeyboardSubmit()
    {
        if (IsInteractable)
        {
            Tapped?.Invoke(0f);
        }
    }
}
