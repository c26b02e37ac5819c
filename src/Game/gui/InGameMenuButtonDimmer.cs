using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Dims the in-game menu button and makes it unusable while any open panel is in transition, so
/// the menu cannot be opened over a panel that is still moving.
/// </summary>
public sealed class InGameMenuButtonDimmer : Component
{
    private bool dimmed;

    public bool IsDimmed => dimmed;

    protected override void OnFrame()
    {
        var busy = GuiManagement.Current is { } gui && gui.IsLive() && gui.IsAnyOpenPanelTransitioning();
        if (busy == dimmed)
        {
            return;
        }

        dimmed = busy;
        GuiManagement.SetInteractible(Transform, !busy);
    }
}
