using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

// Commands whose managers are not part of the game yet: each writes one line and does nothing,
// and never pauses its timeline (nothing would resume it). Their keys are final.
public partial class CommandsDispatching
{
    public virtual void CutScene_Execute(EngineObject obj, EngineObject resumeOnFinish) => NotAvailableYet(nameof(CutScene_Execute));

    public virtual void CutScene_ExecuteRythmGame(EngineObject resumeOnFinish, bool blockAndResumeTimeline) => NotAvailableYet(nameof(CutScene_ExecuteRythmGame));

    public virtual void CutScene_Resume(EngineObject obj) => NotAvailableYet(nameof(CutScene_Resume));

    public virtual void CutScene_Pause(EngineObject obj) => NotAvailableYet(nameof(CutScene_Pause));

    public virtual void Dialogue_Pause() => NotAvailableYet(nameof(Dialogue_Pause));

    public virtual void Dialogue_Resume() => NotAvailableYet(nameof(Dialogue_Resume));

    public virtual void Dialogue_PauseTimelineUntilNextEntry(bool resumeAfter) => NotAvailableYet(nameof(Dialogue_PauseTimelineUntilNextEntry));

    public virtual void Dialogue_SetTemplate(int templateIndex, int templateSubIndex) => NotAvailableYet(nameof(Dialogue_SetTemplate));

    public virtual void Dialogue_StartLevelTitle(bool blockAndResumeTimeline) => NotAvailableYet(nameof(Dialogue_StartLevelTitle));

    public virtual void DragGuiSetStatus(EngineObject draggingObj, bool status) => NotAvailableYet(nameof(DragGuiSetStatus));

    public virtual void DragGui_CheckDragPosLimits(EngineObject draggingObj, bool top, bool bottom, bool right, bool left) => NotAvailableYet(nameof(DragGui_CheckDragPosLimits));

    public virtual void DragGui_CheckDragDistanceLimit(EngineObject draggingObj, float distanceThreshold) => NotAvailableYet(nameof(DragGui_CheckDragDistanceLimit));

    public virtual void TypeWriter_TimelineClipSet(EngineObject typeWriterObj, EzEvent ezEvent) => NotAvailableYet(nameof(TypeWriter_TimelineClipSet));

}
