using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>An invisible graphic that still catches the pointer: the touch areas of the direction controls.</summary>
public sealed class UiGraphicBlank : Graphic
{
    protected override void Draw(UiDrawContext context)
    {
    }
}
