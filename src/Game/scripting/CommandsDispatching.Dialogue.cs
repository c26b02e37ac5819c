using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using static Sipario.Game.GuiManagement;

namespace Sipario.Game;

// Conversation and cutscene commands.
public partial class CommandsDispatching
{
    public virtual void CutScene_Execute(EngineObject obj, EngineObject resumeOnFinish)
    {
        var cutScene = CommandTargets.Require<CutSceneBase>(obj, nameof(CutScene_Execute), "cutscene");
        CutScenes(nameof(CutScene_Execute))?.ExecuteCutScene(LevelIndex(), cutScene, CutSceneOf(resumeOnFinish));
    }

    /// <summary>Runs the act's rhythm game; with the blocking flag the timeline waits for it to finish.</summary>
    public virtual void CutScene_ExecuteRythmGame(EngineObject resumeOnFinish, bool blockAndResumeTimeline)
    {
        if (CutScenes(nameof(CutScene_ExecuteRythmGame)) is not { } cutScenes)
        {
            return;
        }

        if (!cutScenes.CutScene_RythmGame.IsLive())
        {
            // Nothing would finish: a blocked timeline would wait for ever.
            Runtime.Log.Warning(Owner.Name + " - " + nameof(CutScene_ExecuteRythmGame) + ": the act has no rhythm game");
            return;
        }

        var slides = Main.Instance?.GameManager.LevelManager.CurLevel?.SlideImages();
        cutScenes.ExecuteRythmGame(LevelIndex(), CutSceneOf(resumeOnFinish), BlockTimelineIf(blockAndResumeTimeline), slides);
    }

    /// <summary>Runs the examine scene with the layout, the act's image and the drag rule; with the blocking flag the timeline waits for it to finish.</summary>
    public virtual void CutScene_ExecuteExamine(CutSceneExamine.ExamineUITemplateEnum template, EngineObject resumeOnFinish, int imgIndex, bool needDragToContinue, bool blockAndResumeTimeline)
    {
        if (CutScenes(nameof(CutScene_ExecuteExamine)) is not { } cutScenes)
        {
            return;
        }

        if (!cutScenes.CutScene_Examine.IsLive() || CommandTargets.CurrentLevel is null)
        {
            // Nothing would finish, or there is no act to take the image from: a blocked timeline would wait for ever.
            Runtime.Log.Warning(Owner.Name + " - " + nameof(CutScene_ExecuteExamine) + (CommandTargets.CurrentLevel is null ? ": no act is loaded" : ": there is no examine cutscene"));
            return;
        }

        cutScenes.ExecuteExamine(template, CutSceneOf(resumeOnFinish), imgIndex, needDragToContinue, BlockTimelineIf(blockAndResumeTimeline));
    }

    public virtual void CutScene_Resume(EngineObject obj) => CommandTargets.Require<CutSceneBase>(obj, nameof(CutScene_Resume), "cutscene").Resume();

    public virtual void CutScene_Pause(EngineObject obj) => CommandTargets.Require<CutSceneBase>(obj, nameof(CutScene_Pause), "cutscene").Pause();

    public virtual void Dialogue_Pause() => Gui(nameof(Dialogue_Pause))?.Conversations.Runner?.Pause();

    public virtual void Dialogue_Resume() => Gui(nameof(Dialogue_Resume))?.Conversations.Runner?.Unpause();

    public virtual void Dialogue_SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum charName, bool unsetOthers) =>
        Gui(nameof(Dialogue_SetCharacterAsPlayer))?.Dialogue_SetCharacterAsPlayer(charName, unsetOthers);

    /// <summary>Starts a conversation in the chosen presentation; with the blocking flag the timeline waits until every conversation has completed.</summary>
    public virtual void Dialogue_StartConversation(string conversationName, int dialogueEntryId, DialogConversationUiTypeEnum uiType, bool blockAndResumeTimeline) =>
        StartConversation(conversationName, dialogueEntryId, uiType, DialogConversationUiControlType.UserInput, 0, 0, 0, null, null, 0, blockAndResumeTimeline);

    public virtual void Dialogue_StartConversation(string conversationName, int dialogueEntryId, DialogConversationUiTypeEnum uiType, Color fontColor, int fontSize, bool blockAndResumeTimeline) =>
        StartConversation(conversationName, dialogueEntryId, uiType, DialogConversationUiControlType.UserInput, 0, 0, 0, null, fontColor, fontSize, blockAndResumeTimeline);

    public virtual void Dialogue_StartConversation(string conversationName, int dialogueEntryId, DialogConversationUiTypeEnum uiType, Color bgColor, Color fontColor, int fontSize, bool blockAndResumeTimeline) =>
        StartConversation(conversationName, dialogueEntryId, uiType, DialogConversationUiControlType.UserInput, 0, 0, 0, bgColor, fontColor, fontSize, blockAndResumeTimeline);

    public virtual void Dialogue_StartConversation(string conversationName, int dialogueEntryId, DialogConversationUiTypeEnum uiType, DialogConversationUiControlType uiControlType, int templateIndex, int templateSubIndex, int resumeLastMessages, bool blockAndResumeTimelineAfterCompleted) =>
        StartConversation(conversationName, dialogueEntryId, uiType, uiControlType, templateIndex, templateSubIndex, resumeLastMessages, null, null, 0, blockAndResumeTimelineAfterCompleted);

    /// <summary>Pauses the timeline until the current line completes, then goes to the next clip and resumes, or stays paused there.</summary>
    public virtual void Dialogue_PauseTimelineUntilNextEntry(bool resumeAfter)
    {
        if (Gui(nameof(Dialogue_PauseTimelineUntilNextEntry)) is not { } gui)
        {
            return;
        }

        // No line will end when no conversation runs, and a closed one ends no line: either way the wait ends too.
        var resume = BlockTimelineUntilNextClip(resumeAfter);
        if (gui.Conversations.CurrentRun is { IsRunning: true } run)
        {
            run.AddListener_StepCompleted(resume);
            run.AddListener_Ended(resume);
        }
        else
        {
            resume(this, EventArgs.Empty);
        }
    }

    public virtual void Dialogue_SetTemplate(int templateIndex, int templateSubIndex) =>
        Gui(nameof(Dialogue_SetTemplate))?.Dialogue_SetTemplate(templateIndex, templateSubIndex, animateTransition: true);

    /// <summary>The act's title conversation from its first entry in the overlay, in black.</summary>
    public virtual void Dialogue_StartLevelTitle(bool blockAndResumeTimeline)
    {
        if (CommandTargets.CurrentLevel is not { } level)
        {
            Runtime.Log.Warning(Owner.Name + " - " + nameof(Dialogue_StartLevelTitle) + ": no act is loaded");
            return;
        }

        StartConversation(level.TitleConversationName, 0, DialogConversationUiTypeEnum.Overlay, DialogConversationUiControlType.UserInput, 0, 0, 0, null, Color.Black, 0, blockAndResumeTimeline);
    }

    public virtual void Dialogue_CurrentConversationClose() => Gui(nameof(Dialogue_CurrentConversationClose))?.Dialogue_CurrentConversationClose();

    public virtual bool Dialogue_IsConversationPlaying(string conversationName) =>
        Gui(nameof(Dialogue_IsConversationPlaying))?.Dialogue_IsConversationPlaying(conversationName) ?? false;

    /// <summary>True when the last menu answered in the conversation was answered with its answer number <paramref name="answer"/> (1 for the first as written).</summary>
    public virtual bool Dialogue_IsAnswerChosen(string conversationName, int answer) =>
        Gui(nameof(Dialogue_IsAnswerChosen))?.Conversations.Runner?.Answers.Was(conversationName, answer) ?? false;

    private void StartConversation(string name, int entry, DialogConversationUiTypeEnum uiType, DialogConversationUiControlType control, int template, int subTemplate, int resumeLast, Color? bgColor, Color? fontColor, int fontSize, bool block)
    {
        if (Gui(nameof(Dialogue_StartConversation)) is not { } gui)
        {
            return;
        }

        // The wait belongs to this start: it ends when the conversation completes or is closed,
        // never with a later conversation (a run that is already over resumes at once).
        var resume = BlockTimelineIf(block);
        var run = gui.Dialogue_StartConversation(name, entry, uiType, control, true, template, subTemplate, resumeLast, bgColor, fontColor, fontSize);
        if (resume is not null)
        {
            run.AddListener_Ended(resume);
        }
    }

    private CutScenesManagement? CutScenes(string command)
    {
        if (Main.Instance?.GameManager?.LevelManager.CutScenesManager is CutScenesManagement cutScenes && cutScenes.IsLive())
        {
            return cutScenes;
        }

        NotAvailableYet(command);
        return null;
    }

    private static CutSceneBase? CutSceneOf(EngineObject? obj) => CommandTargets.ObjectOf(obj)?.GetComponent<CutSceneBase>();

    private static int LevelIndex() => CommandTargets.CurrentLevel?.Index ?? -1;
}
