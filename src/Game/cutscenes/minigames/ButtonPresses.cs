using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>Registers a button's press with the running GUI manager, or straight on the button when there is none.</summary>
internal static class ButtonPresses
{
    public static void Register(Button? button, Action action)
    {
        if (!button.IsLive())
        {
            return;
        }

        if (Main.Instance?.GuiManager is { } gui)
        {
            gui.RegisterButtonPress(button.Owner, action);
        }
        else
        {
            button.Clicked.Add(action);
        }
    }
}
