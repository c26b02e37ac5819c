using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

// Commands whose managers are not part of the game yet: each writes one line and does nothing,
// and never pauses its timeline (nothing would resume it). Their keys are final.
public partial class CommandsDispatching
{
    public virtual void DragGuiSetStatus(EngineObject draggingObj, bool status) => NotAvailableYet(nameof(DragGuiSetStatus));

    public virtual void DragGui_CheckDragPosLimits(EngineObject draggingObj, bool top, bool bottom, bool right, bool left) => NotAvailableYet(nameof(DragGui_CheckDragPosLimits));

    public virtual void DragGui_CheckDragDistanceLimit(EngineObject draggingObj, float distanceThreshold) => NotAvailableYet(nameof(DragGui_CheckDragDistanceLimit));
}
