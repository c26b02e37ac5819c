using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game;

/// <summary>The dialogue half of the GUI management: conversations, their presentations and texts by key.</summary>
public partial class GuiManagement : IConversationStarter
{
    /// <summary>How a conversation is presented; each value selects one presentation object.</summary>
    public enum DialogConversationUiTypeEnum
    {
        CharactersTalk = 0,
        Overlay = 1,
        CharactersPhoneChat = 2,
        VideoCall = 3,
        Offscreen = 4,
    }

    /// <summary>Accepted by the start operation and the commands that call it; it does not change how a conversation runs.</summary>
    public enum DialogConversationUiControlType
    {
        UserInput = 0,
        Manual = 1,
    }

    /// <summary>Starts, stops and reports conversations; every dialogue operation below goes through it.</summary>
    public ConversationControl Conversations { get; } = new();

    public SceneObject? DialogueUI_CustomizedStandard
    {
        get => Conversations.GetPresentationObject(DialogConversationUiTypeEnum.CharactersTalk);
        set => Conversations.SetPresentationObject(DialogConversationUiTypeEnum.CharactersTalk, value);
    }

    public SceneObject? DialogueUI_Overlay
    {
        get => Conversations.GetPresentationObject(DialogConversationUiTypeEnum.Overlay);
        set => Conversations.SetPresentationObject(DialogConversationUiTypeEnum.Overlay, value);
    }

    public SceneObject? DialogueUI_InGamePhoneChat
    {
        get => Conversations.GetPresentationObject(DialogConversationUiTypeEnum.CharactersPhoneChat);
        set => Conversations.SetPresentationObject(DialogConversationUiTypeEnum.CharactersPhoneChat, value);
    }

    public SceneObject? DialogueUI_VideoCall
    {
        get => Conversations.GetPresentationObject(DialogConversationUiTypeEnum.VideoCall);
        set => Conversations.SetPresentationObject(DialogConversationUiTypeEnum.VideoCall, value);
    }

    public SceneObject? DialogueUI_OffScreen
    {
        get => Conversations.GetPresentationObject(DialogConversationUiTypeEnum.Offscreen);
        set => Conversations.SetPresentationObject(DialogConversationUiTypeEnum.Offscreen, value);
    }

    public Engine.Dialogue.UI.DialogueUI? CurDialogueUI => Conversations.CurDialogueUI;

    public Conversation? LastConversationOpen => Conversations.LastConversationOpen;

    /// <summary>Content paths of the dialogue database files joined into the game's database.</summary>
    public string[] DialogueDatabases { get; set; } = Array.Empty<string>();

    /// <summary>Language used until the player chooses one; empty for the database's default.</summary>
    public string DialogueLanguage { get; set; } = "";

    /// <summary>
    /// Wires the conversations to a dialogue runner; <paramref name="requester"/> is the object
    /// under which conversations place their input-constraint request.
    /// </summary>
    public void Dialogue_Init(DialogueRunner runner, EngineObject requester, Log log)
    {
        Conversations.Sender = this;
        Conversations.Init(runner, requester, log);
    }

    /// <summary>Starts a conversation; the run returned carries listeners for this start only.</summary>
    public ConversationRun Dialogue_StartConversation(string conversationName, int dialogueEntryId = 0, DialogConversationUiTypeEnum uiType = DialogConversationUiTypeEnum.CharactersTalk, DialogConversationUiControlType uiControlType = DialogConversationUiControlType.UserInput, bool clearPrevious = true, int templateIndex = 0, int templateSubIndex = 0, int resumeLastMessages = 0, Color? bgColor = null, Color? fontColor = null, int fontSize = 0) =>
        Conversations.Start(conversationName, dialogueEntryId, uiType, clearPrevious, templateIndex, templateSubIndex, resumeLastMessages, bgColor, fontColor, fontSize);

    /// <summary>Starts a conversation over the characters from its beginning and calls <paramref name="allCompleted"/> once when it is over.</summary>
    public void StartCharactersTalk(string conversationName, Action allCompleted)
    {
        AddListener_DialogueConversationAllCompleted((_, _) => allCompleted());
        Dialogue_StartConversation(conversationName);
    }

    public void AddListener_DialogueConversationAllCompleted(EventHandler callback) => Conversations.AddListener_AllCompleted(callback);

    public void AddListener_DialogueConversationSubTitleCompleted(EventHandler callback) => Conversations.AddListener_StepCompleted(callback);

    public void Dialogue_CurrentConversationClose() => Conversations.Close();

    public void Dialogue_StopConversations(bool raiseEvents) => Conversations.Stop(raiseEvents);

    public void Dialogue_SystemDoReset() => Conversations.DoReset();

    public bool Dialogue_IsConversationPlaying(string conversationName) => Conversations.IsConversationPlaying(conversationName);

    public string Dialogue_GetConversationText(string conversationName, int dialogueEntryIndex) => Conversations.GetConversationText(conversationName, dialogueEntryIndex);

    public EntryField? Dialogue_GetDialogueEntryField(DialogueEntry? dialogueEntry, string fieldName) => dialogueEntry?.FindField(fieldName);

    public void Dialogue_SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum actorNameEnum, bool unsetOther = true) =>
        Conversations.SetCharacterAsPlayer(actorNameEnum, unsetOther);

    public void Dialogue_SetTemplate(int templateIndex, int templateSubIndex, bool animateTransition) =>
        (Conversations.CurDialogueUI as DialogueSystem_CustomizedBase)?.ApplyDialogueTemplate(templateIndex, templateSubIndex, animateTransition);

    public void DialogueSetLanguage(string curSelectedLanguage) => Conversations.SetLanguage(curSelectedLanguage);

    public void Dialogue_CutScene_SendCommand(string cmd, double param) => ConversationControl.CutSceneSendCommand(cmd, param);

    public void Dialogue_CurPanel_SendCommand(string cmd, double param) => Conversations.CurPanelSendCommand(cmd, param);

    partial void RegisterDialogueScriptFunctions()
    {
        var runner = DialogueRunner.Of(Runtime);
        if (DialogueDatabases.Length > 0)
        {
            runner.Database = DialogueDatabaseSet.Load(Runtime, DialogueDatabases);
        }

        if (DialogueLanguage.Length > 0)
        {
            runner.Language = DialogueLanguage;
        }

        // The conversations' input request is kept under an object of its own, so no panel of the
        // GUI withdraws it by accident.
        var requester = Owner.Find("DialogueSystem") ?? Owner.CreateChild("DialogueSystem");
        Dialogue_Init(runner, requester, Runtime.Log);

        // An act starts afresh, its story flags reset: the messages a chat recorded in an earlier play go too.
        Main.Instance?.GameManager?.LevelManager.AddListener_LevelIsStarting((_, _) => ForgetRecordedMessages());

        // The player's comforts: the history holds this act's lines, so an act starting empties it.
        var history = LineHistory.Of(Runtime);
        SeenContent.Of(Runtime);
        LineFastForward.Of(Runtime);
        CutsceneSkip.Of(Runtime);
        Main.Instance?.GameManager?.LevelManager.AddListener_LevelIsStarting((_, _) => history.Clear());
    }

    /// <summary>Empties the messages every presentation has recorded, so none is shown again.</summary>
    public void ForgetRecordedMessages()
    {
        foreach (UiType type in Enum.GetValues<UiType>())
        {
            if (Conversations.GetPresentationObject(type) is { } obj && obj.IsLive() && obj.GetComponent<DialogueSystem_CustomizedBase>() is { } presentation)
            {
                presentation.DialogueEntriesRecords.Clear();
            }
        }
    }

    partial void OnMainCharacterChanged(EntityManagement_Characters registry)
    {
        if (registry.CurrentMainCharacter is { } character)
        {
            Dialogue_SetCharacterAsPlayer(character.NameFromEnum, unsetOther: true);
        }
    }

    partial void OnDialogueSystemReset() => Dialogue_SystemDoReset();

    partial void WatchConversation() => Conversations.Watch();

    partial void DebugCloseCurrentConversation() => Dialogue_StopConversations(raiseEvents: true);
}
