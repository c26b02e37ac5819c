using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

// Commands whose managers are not part of the game yet: each writes one line and does nothing,
// and never pauses its timeline (nothing would resume it). Their keys are final.
public partial class CommandsDispatching
{
    public virtual void TypeWriter_TimelineClipSet(EngineObject typeWriterObj, EzEvent ezEvent) => NotAvailableYet(nameof(TypeWriter_TimelineClipSet));
}
