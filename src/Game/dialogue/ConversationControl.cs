using System.Globalization;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game;

/// <summary>
/// Starts conversations in a chosen presentation, blocks movement, anchor points and cutscene
/// input while one runs, and reports once when the current line is over (step completed) and
/// when the whole conversation is over (all completed). Also looks up entry texts by
/// conversation title and position, the game's texts by key.
/// </summary>
public sealed class ConversationControl
{
    /// <summary>Script function that passes a command to the examine cutscene.</summary>
    public const string CutSceneCommandFunction = "Dialogue_CutScene_SendCommand";

    /// <summary>Script function that passes a command to the presentation in use.</summary>
    public const string CurPanelCommandFunction = "Dialogue_CurPanel_SendCommand";

    /// <summary>Boolean entry field marking the chat lines shown again whenever their chat opens.</summary>
    public const string Tag_DialogueEntry_OnHistory = "Tag_OnHistory";

    private readonly Dictionary<UiType, SceneObject?> presentationObjects = new();
    private readonly List<EventHandler> pendingAllCompleted = new();
    private readonly List<EventHandler> pendingStepCompleted = new();
    private DialogueRunner? runner;
    private EngineObject? requester;
    private Log? log;
    private bool listening;

    public DialogueRunner? Runner => runner;

    /// <summary>The presentation chosen by the last start; kept after the conversation ends.</summary>
    public DialogueUI? CurDialogueUI { get; private set; }

    /// <summary>The conversation whose title was last started; none when no conversation had that title.</summary>
    public Conversation? LastConversationOpen { get; private set; }

    /// <summary>The last start; its status tells whether it still runs, completed or was cancelled.</summary>
    public ConversationRun? CurrentRun { get; private set; }

    /// <summary>What requests input constraints while a conversation runs.</summary>
    public EngineObject? Requester => requester;

    /// <summary>Who a sender of completion listeners is; the GUI management by default.</summary>
    public object? Sender { get; set; }

    public SceneObject? GetPresentationObject(UiType type) => presentationObjects.GetValueOrDefault(type);

    public void SetPresentationObject(UiType type, SceneObject? obj) => presentationObjects[type] = obj;

    public void Init(DialogueRunner dialogueRunner, EngineObject inputRequester, Log logTo)
    {
        runner = dialogueRunner;
        requester = inputRequester;
        log = logTo;
        runner.Scripts.RegisterFunction(CutSceneCommandFunction, (string cmd, double param) => CutSceneSendCommand(cmd, param));
        runner.Scripts.RegisterFunction(CurPanelCommandFunction, (string cmd, double param) => CurPanelSendCommand(cmd, param));
    }

    /// <summary>
    /// A one-shot listener for the next conversation started here (callers add it just before the
    /// start); added while one runs and no other is started, it is called when that one completes.
    /// A conversation closed before its end drops the listeners it was given.
    /// </summary>
    public void AddListener_AllCompleted(EventHandler callback) => pendingAllCompleted.Add(callback);

    /// <summary>A one-shot listener for the end of the line shown now, or of the first line of the next conversation when none runs.</summary>
    public void AddListener_StepCompleted(EventHandler callback)
    {
        if (CurrentRun is { IsRunning: true } run)
        {
            run.AddListener_StepCompleted(callback);
        }
        else
        {
            pendingStepCompleted.Add(callback);
        }
    }

    /// <summary>
    /// Closes any running conversation, then starts <paramref name="conversationName"/> in the
    /// chosen presentation. Entry id N above 0 starts at database entry N + 1. Text colour and
    /// size apply to this conversation only; without them the presentation's own are used.
    /// A presentation the scene lacks falls back to the speech presentation, or, without that
    /// too, the conversation completes at once: nothing is left waiting with input blocked.
    /// </summary>
    public ConversationRun Start(string conversationName, int dialogueEntryId = 0, UiType uiType = UiType.CharactersTalk, bool clearPrevious = true, int templateIndex = 0, int templateSubIndex = 0, int resumeLastMessages = 0, Color? bgColor = null, Color? fontColor = null, int fontSize = 0)
    {
        Close();
        var run = new ConversationRun(conversationName ?? "", Sender);
        foreach (var callback in pendingStepCompleted)
        {
            run.AddListener_StepCompleted(callback);
        }

        foreach (var callback in pendingAllCompleted)
        {
            run.AddListener_AllCompleted(callback);
        }

        pendingStepCompleted.Clear();
        pendingAllCompleted.Clear();
        CurrentRun = run;
        if (runner is null)
        {
            RunFinishedLineHandling();
            return run;
        }

        var ui = ChoosePresentation(conversationName ?? "", ref uiType);
        if (ui is IResumesLastMessages chat)
        {
            chat.ResumeLastMessagesOnOpen = resumeLastMessages;
        }

        runner.UseView(ui);
        CurDialogueUI = ui;
        if (ui is null)
        {
            LastConversationOpen = runner.Database.FindConversation(conversationName);
            RunFinishedLineHandling();
            return run;
        }

        if (ui.Owner.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
        }

        if (ui is DialogueSystem_CustomizedBase customized)
        {
            customized.CurTemplateIndex = templateIndex;
            customized.CurTemplateSubIndex = templateSubIndex;
            if (clearPrevious)
            {
                customized.Clear();
            }
        }

        if (ui.NpcSubtitlePanel is DialogueSystemCustomizedSubtitlePanel panel)
        {
            panel.ApplyConversationStyle(fontColor, bgColor, fontSize);
        }
        else if (ui.NpcSubtitlePanel is { } plain)
        {
            plain.ClearOriginalColor();
            if (fontColor is { } color)
            {
                plain.SetOriginalColor(color);
            }
        }

        Main.Instance?.GameManager.LevelManager.InputConstraints_SetRequest(requester, new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, charMovements: true, anchorPoints: true, cutScenes: true));
        LastConversationOpen = runner.Database.FindConversation(conversationName);

        // Listen before starting: a conversation's lines may end inside the start itself.
        Listen(true);
        runner.StartConversation(conversationName, dialogueEntryId <= 0 ? -1 : dialogueEntryId + 1);
        if (!runner.IsConversationActive && run.IsRunning && ReferenceEquals(CurrentRun, run))
        {
            Listen(false);
            RunFinishedLineHandling();
        }

        return run;
    }

    /// <summary>
    /// Stops the running conversation without reporting it: its input request is withdrawn and
    /// the listeners it was given are dropped (its ended listeners are told).
    /// </summary>
    public void Close()
    {
        Listen(false);
        runner?.StopConversation();
        Main.Instance?.GameManager.LevelManager.InputConstraints_RequesterRemove(requester);
        CurrentRun?.Cancel();
    }

    /// <summary>Closes; with <paramref name="raiseEvents"/> the conversation is reported as completed instead of cancelled.</summary>
    public void Stop(bool raiseEvents)
    {
        if (!raiseEvents)
        {
            Close();
            return;
        }

        Listen(false);
        runner?.StopConversation();
        RunFinishedLineHandling();
    }

    /// <summary>When an act unloads: closes, and forgets listeners waiting for a next conversation, which belonged to the act.</summary>
    public void DoReset()
    {
        Close();
        pendingAllCompleted.Clear();
        pendingStepCompleted.Clear();
    }

    /// <summary>
    /// Once a frame: a presentation destroyed while its conversation runs could never end it, so
    /// the conversation is stopped and reported as completed, with one content line.
    /// </summary>
    public void Watch()
    {
        if (runner is not { IsConversationActive: true } || CurrentRun is not { IsRunning: true } run || !ReferenceEquals(runner.View, CurDialogueUI))
        {
            return;
        }

        if (CurDialogueUI is { } ui && ui.IsLive() && ui.Owner.IsLive())
        {
            return;
        }

        ReportContent("the presentation of conversation '" + run.ConversationName + "' was destroyed while it ran; the conversation was ended");
        Stop(raiseEvents: true);
    }

    public bool IsConversationPlaying(string? conversationName)
    {
        if (runner?.CurrentState is not { } state)
        {
            return false;
        }

        if (string.IsNullOrEmpty(conversationName))
        {
            return runner.IsConversationActive;
        }

        return runner.Database.FindConversation(conversationName) is { } conversation && conversation.Id == state.ConversationId;
    }

    /// <summary>The text of the entry at <paramref name="dialogueEntryIndex"/> of the conversation's entry list, in the current language.</summary>
    public string GetConversationText(string conversationName, int dialogueEntryIndex)
    {
        var conversation = runner?.Database.FindConversation(conversationName);
        if (conversation is null)
        {
            log?.Error("Dialogue conversation: " + conversationName + " entry: " + dialogueEntryIndex + "  not found!");
            return "";
        }

        var entry = conversation.EntryAt(dialogueEntryIndex);

        // Converted conversations open with a blank start entry: entry 0 of a text means the line after it.
        if (dialogueEntryIndex == 0 && entry is not null && entry.Text.IsEmpty)
        {
            entry = conversation.EntryAt(1) ?? entry;
        }

        if (entry is null)
        {
            log?.Error("Dialogue conversation: " + conversationName + " has no entry at position " + dialogueEntryIndex);
            return "";
        }

        return runner!.GetText(entry);
    }

    public void SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum actorNameEnum, bool unsetOther) =>
        runner?.Database.SetPlayer(actorNameEnum.ToString(), unsetOther);

    public void SetLanguage(string language)
    {
        if (runner is not null)
        {
            runner.Language = language ?? "";
        }
    }

    /// <summary>Passes a script's command to the presentation in use; without a customized one the command has no target and is dropped.</summary>
    public void CurPanelSendCommand(string cmd, double param)
    {
        if (CurDialogueUI is DialogueSystem_CustomizedBase customized)
        {
            customized.SendCommand(cmd, param);
        }
        else
        {
            log?.Warning("Dialogue: command " + cmd + " " + param.ToString("G", CultureInfo.InvariantCulture) + " has no presentation to go to");
        }
    }

    /// <summary>Passes a script's command to the examine cutscene of the current level management.</summary>
    public static void CutSceneSendCommand(string cmd, double param)
    {
        if ((Main.Instance?.GameManager.LevelManager.CutScenesManager as CutScenesManagement)?.CutScene_Examine is { } examine && examine.IsLive())
        {
            examine.SendCommand(cmd, param);
        }
    }

    private void Listen(bool on)
    {
        if (runner is null || on == listening)
        {
            return;
        }

        listening = on;
        if (on)
        {
            runner.LineFinished += OnLineFinished;
        }
        else
        {
            runner.LineFinished -= OnLineFinished;
        }
    }

    private DialogueUI? ChoosePresentation(string conversationName, ref UiType uiType)
    {
        if (PresentationOf(uiType) is { } ui)
        {
            return ui;
        }

        var fallback = uiType == UiType.CharactersTalk ? null : PresentationOf(UiType.CharactersTalk);
        ReportContent("conversation '" + conversationName + "' asks for the " + uiType + " presentation, which the scene lacks; "
            + (fallback is null ? "it was ended at once" : "it runs in the " + UiType.CharactersTalk + " presentation"));
        if (fallback is not null)
        {
            uiType = UiType.CharactersTalk;
        }

        return fallback;
    }

    private DialogueUI? PresentationOf(UiType type) =>
        GetPresentationObject(type) is { } obj && obj.IsLive() && obj.GetComponent<DialogueUI>() is { } ui && ui.IsLive() ? ui : null;

    private void ReportContent(string problem)
    {
        var owner = requester as SceneObject;
        log?.ContentError(owner?.Scene?.Name ?? "the start-up scene", owner?.Transform.Parent?.Owner.Path, problem);
    }

    private void OnLineFinished()
    {
        if (runner is { IsConversationActive: false })
        {
            Listen(false);
        }

        RunFinishedLineHandling();
    }

    private void RunFinishedLineHandling()
    {
        CurrentRun?.RaiseStepCompleted();
        Raise(pendingStepCompleted);
        if (runner is { IsConversationActive: true })
        {
            return;
        }

        Main.Instance?.GameManager.LevelManager.InputConstraints_RequesterRemove(requester);
        CurrentRun?.Complete();
        Raise(pendingAllCompleted);
    }

    // One-shot: the list is detached before the calls, so a listener that registers again waits for the next report.
    private void Raise(List<EventHandler> listeners)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        var calls = listeners.ToArray();
        listeners.Clear();
        foreach (var call in calls)
        {
            call(Sender, EventArgs.Empty);
        }
    }
}

/// <summary>A presentation that can show the last messages of earlier conversations when it opens.</summary>
public interface IResumesLastMessages
{
    int ResumeLastMessagesOnOpen { get; set; }
}
