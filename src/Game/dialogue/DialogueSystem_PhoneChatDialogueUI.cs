using System.Globalization;
using Sipario.Engine.Animation;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A conversation shown as a messaging app on the phone: every line becomes a bubble in a
/// scrolling list (template 0 for the phone owner's lines, 1 for everyone else's), the owner's
/// replies are typed into the input line before they are sent, and the player goes on with
/// the continue button after each bubble. Lines marked as history, and the last messages of
/// earlier chats when asked, are shown again whenever the chat opens.
/// </summary>
public class DialogueSystem_PhoneChatDialogueUI : DialogueSystem_CustomizedBase, IResumesLastMessages
{
    /// <summary>The fixed sender of a notification when the conversation names none.</summary>
    public const string DefaultNotificationSender = "Tobiel";

    private (int Index, int SubIndex)? appliedTemplate;
    private DialogueEntry? lastInstantiatedDialogueEntry;
    private Response? pendingAutomaticChoice;

    public DialogueSystem_PhoneChatDialogueUI()
    {
        // The continue button alone moves the chat on, and a chosen reply is shown by the chat itself.
        ContinueOnClick = false;
        SkipChosenResponseLine = true;
    }

    /// <summary>A look of the phone: its animator triggers and the response panels its variants use.</summary>
    public sealed class DialoguePositionsTemplate
    {
        public string Anim_Open { get; set; } = "Open";

        public string Anim_Close { get; set; } = "Close";

        public string Anim_Transition { get; set; } = "Transition";

        public List<MenuPanel> ResponsePanels { get; set; } = new();
    }

    /// <summary>A banner announcing incoming messages.</summary>
    public sealed class MessageNotificationConfiguration
    {
        public SceneObject? Root { get; set; }

        /// <summary>Sound effect name played when the banner shows.</summary>
        public string Sound_IncomingAlert { get; set; } = string.Empty;

        public TextLabel? Label_Sender { get; set; }

        public TextLabel? Label_HowMany { get; set; }
    }

    /// <summary>Who finished typing a reply.</summary>
    public sealed class EventArgs_MsgEditorFinished : EventArgs
    {
        public EventArgs_MsgEditorFinished(int actorId) => ActorID = actorId;

        public int ActorID { get; }
    }

    /// <summary>Inactive bubble copied for every message.</summary>
    public GuiDialogueMobileChatItem? MobileChatItemPrefab { get; set; }

    public GuiDialogueMobileMsgEditor? MobileMessageEditor { get; set; }

    /// <summary>The phone itself: shown while a chat is open; its animator gets the template's triggers.</summary>
    public SceneObject? MobilePhone { get; set; }

    public List<DialoguePositionsTemplate> MobileTemplates { get; set; } = new();

    public ScrollView? MobileScrollRect { get; set; }

    /// <summary>Parent of the bubbles, laid out from top to bottom.</summary>
    public Transform? MobileMessagesContainer { get; set; }

    public int ResumeLastMessagesOnOpen { get; set; }

    public TextLabel? Text_ConversantName { get; set; }

    public Image? Img_ConversantPortrait { get; set; }

    public List<MessageNotificationConfiguration> MessageNotificationsConfigs { get; set; } = new();

    public Conversation? CurrentConversation { get; private set; }

    /// <summary>The phone's owner: the conversation's actor, or its conversant when only that one is a player.</summary>
    public Actor? Conversation_MainActor { get; private set; }

    public Actor? Conversation_MainConversant { get; private set; }

    public bool SpeakerIsMainActor { get; private set; }

    /// <summary>The bubbles on show, oldest first.</summary>
    public IEnumerable<GuiDialogueMobileChatItem> Bubbles =>
        MobileMessagesContainer is { } container
            ? container.Children.Select(c => c.Owner).Where(o => o.IsLive() && o.ActiveSelf && !ReferenceEquals(o, MobileChatItemPrefab?.Owner)).Select(o => o.GetComponent<GuiDialogueMobileChatItem>()).OfType<GuiDialogueMobileChatItem>()
            : Enumerable.Empty<GuiDialogueMobileChatItem>();

    public override bool Busy
    {
        get => base.Busy;
        protected set
        {
            base.Busy = value;
            if (Btn_Continue is { } button && button.IsLive())
            {
                button.Owner.SetActive(!value);
            }
        }
    }

    protected override bool ContinueButtonAdvancesLine => false;

    public override void ApplyDialogueTemplate(int templateIndex, int subIndex, bool animateTransition)
    {
        base.ApplyDialogueTemplate(templateIndex, subIndex, animateTransition);

        // Compared with what was applied, not with what was stored: a start stores the values first.
        if (appliedTemplate == (templateIndex, subIndex) || Template(templateIndex) is not { } template)
        {
            return;
        }

        appliedTemplate = (templateIndex, subIndex);
        var panels = template.ResponsePanels.Where(p => p.IsLive()).ToList();
        if (panels.Count > 0)
        {
            DefaultMenuPanel = panels[Math.Clamp(subIndex, 0, panels.Count - 1)];
        }

        if (animateTransition)
        {
            Trigger(template.Anim_Transition);
        }

        foreach (var panel in AllMenuPanels.Concat(MobileTemplates.SelectMany(t => t.ResponsePanels)).Where(p => p.IsLive()).Distinct().ToList())
        {
            if (panel != DefaultMenuPanel)
            {
                panel.HideImmediate();
            }
        }

        if (LastResponses.Count > 1)
        {
            ShowResponses(null, LastResponses, 0f);
        }
    }

    public override void Open()
    {
        base.Open();
        pendingAutomaticChoice = null;
        CurrentConversation = Runner?.StartedConversation ?? GuiManagement.Current?.LastConversationOpen;
        if (MobilePhone.IsLive())
        {
            MobilePhone.SetActive(true);
        }

        Trigger(Template(CurTemplateIndex)?.Anim_Open);
        Busy = true;
        FindRoles();
        ShowConversant();
        PreviousMessages();
    }

    public override void Close()
    {
        base.Close();
        LastResponseChosen = null;
        pendingAutomaticChoice = null;
        if (MobileMessageEditor.IsLive())
        {
            MobileMessageEditor.IsActive = false;
        }

        Trigger(Template(CurTemplateIndex)?.Anim_Close);
        if (MobilePhone.IsLive())
        {
            MobilePhone.SetActive(false);
        }
    }

    /// <summary>Removes the bubbles on show; the recorded messages stay.</summary>
    public override void Clear()
    {
        lastInstantiatedDialogueEntry = null;
        foreach (var bubble in Bubbles.ToList())
        {
            bubble.Owner.SetActive(false);
            bubble.Owner.Destroy();
        }
    }

    public override void SendCommand(string cmd, double param)
    {
        base.SendCommand(cmd, param);
        switch (cmd)
        {
            case "Show_MsgNotification":
                var sender = Conversation_MainConversant is { } conversant && Runner?.GetDisplayName(conversant) is { Length: > 0 } name ? name : DefaultNotificationSender;
                ShowNotification(0, true, sender, param);
                break;
            case "Hide_MsgNotification":
                ShowNotification(0, false, "", param);
                break;
        }
    }

    /// <summary>Shows or hides banner <paramref name="index"/>; showing names the sender and the count and plays its alert once.</summary>
    public void ShowNotification(int index, bool show, string sender, double count)
    {
        if (index < 0 || index >= MessageNotificationsConfigs.Count || MessageNotificationsConfigs[index] is not { } banner)
        {
            return;
        }

        if (!show)
        {
            if (banner.Root.IsLive())
            {
                banner.Root.SetActive(false);
            }

            return;
        }

        if (banner.Root.IsLive())
        {
            banner.Root.SetActive(true);
        }

        if (banner.Label_Sender.IsLive())
        {
            banner.Label_Sender.Text = sender;
        }

        if (banner.Label_HowMany.IsLive())
        {
            banner.Label_HowMany.Text = count.ToString("G", CultureInfo.InvariantCulture);
        }

        if (banner.Sound_IncomingAlert.Length > 0 && Main.Instance?.AudioManager is AudioManagement audio && audio.IsLive())
        {
            audio.PlaySoundFx(banner.Sound_IncomingAlert, volume: 1f);
        }
    }

    public override void ShowSubtitle(Subtitle subtitle)
    {
        base.ShowSubtitle(subtitle);
        CreateBubble(TemplateFor(subtitle.Entry.SpeakerId), subtitle.Entry, record: true);
    }

    public override void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout)
    {
        if (responses.Count == 0)
        {
            return;
        }

        LastResponses = responses;
        SpeakerIsMainActor = IsMainActor(responses[0].Destination.SpeakerId);
        if (responses.Count < 2)
        {
            UnfocusAllSubtitlePanels();
            ChooseAutomatically(responses[0]);
            return;
        }

        // The answers are the way on: the continue button stays hidden while they show.
        Busy = true;
        ApplyDialogueTemplate(CurTemplateIndex, SpeakerIsMainActor ? 0 : 1, false);
        if (DefaultMenuPanel is null || !DefaultMenuPanel.IsLive())
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, "the phone chat has no response panel for template " + CurTemplateIndex + "; the first answer was taken");
            ChooseAutomatically(responses[0]);
            return;
        }

        base.ShowResponses(null, responses, timeout);
    }

    /// <summary>A response button was pressed.</summary>
    public override void OnClick(Response response)
    {
        if (Runner?.IsDialogueTimePaused == true)
        {
            return;
        }

        Choose(response);
    }

    public override void OnSelectedAnswerClicked(Response data)
    {
        if (Runner?.IsDialogueTimePaused == true)
        {
            return;
        }

        Choose(data);
    }

    public override void OnContinueButtonClicked()
    {
        if (Runner?.IsDialogueTimePaused == true || Busy)
        {
            return;
        }

        Busy = true;
        ConversationContinue();
    }

    /// <summary>The chat moves on by its continue button only: once its bubble is in and it shows, as a press would.</summary>
    public override bool TryFastForwardLine()
    {
        if (Busy || Runner is not { IsDialogueTimePaused: false } runner || !(runner.IsLineShowing || LastResponseChosen is not null))
        {
            return false;
        }

        OnContinueButtonClicked();
        return true;
    }

    public override void ConversationContinue()
    {
        if (LastResponseChosen is { } chosen)
        {
            LastResponseChosen = null;
            Runner?.SelectResponse(chosen);
        }
        else
        {
            base.OnContinue();
        }
    }

    // Only the templates choose the response panel; every template panel takes part in hiding.
    protected override void OnCreated()
    {
        base.OnCreated();
        DefaultMenuPanel = null;
        foreach (var panel in MobileTemplates.SelectMany(t => t.ResponsePanels))
        {
            if (panel.IsLive() && !MenuPanels.Contains(panel))
            {
                MenuPanels.Add(panel);
            }
        }

        ShowNotification(0, false, "", 0);
    }

    protected override void OnFrame()
    {
        base.OnFrame();

        // An answer taken automatically while the conversation was paused waits for the unpause.
        if (pendingAutomaticChoice is { } waiting && Runner?.IsDialogueTimePaused != true)
        {
            pendingAutomaticChoice = null;
            OnSelectedAnswerClicked(waiting);
        }
    }

    private void ChooseAutomatically(Response response)
    {
        if (Runner?.IsDialogueTimePaused == true)
        {
            pendingAutomaticChoice = response;
            return;
        }

        OnSelectedAnswerClicked(response);
    }

    private void Choose(Response response)
    {
        var offered = LastResponses.Count;
        Busy = true;
        LastResponseChosen = response;
        LastResponses = Array.Empty<Response>();
        pendingAutomaticChoice = null;
        DefaultMenuPanel?.HideResponses();
        ScoreChoice(response, offered);

        var speakerId = response.Destination.SpeakerId;
        if (response.Text.Length > 0 && IsMainActor(speakerId) && MobileMessageEditor.IsLive())
        {
            MobileMessageEditor.IsActive = true;
            MobileMessageEditor.SetText(response.Text, speakerId, OnMsgEditorFinished);
        }
        else
        {
            OnMsgEditorFinished(this, new EventArgs_MsgEditorFinished(speakerId));
            RebuildList();
        }
    }

    // As in speech: a choice among several moves the act's choice score, so a timeline can read the answer.
    private static void ScoreChoice(Response response, int offered)
    {
        if (offered > 1 && Main.Instance?.GameManager?.GameProgressManager is { } progress && progress.IsLive()
            && progress.GetVariable(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage)?.FirstValue is { } value)
        {
            value.FloatValue += response.Destination.Id > 1 ? 1f : -1f;
        }
    }

    private void OnMsgEditorFinished(object? sender, EventArgs_MsgEditorFinished e)
    {
        if (LastResponseChosen is { } chosen)
        {
            CreateBubble(IsMainActor(e.ActorID) ? 0 : 1, chosen.Destination, record: true);
        }

        if (MobileMessageEditor.IsLive())
        {
            MobileMessageEditor.IsActive = false;
        }
    }

    private void PreviousMessages()
    {
        var records = DialogueEntriesRecords;
        var count = Math.Clamp(ResumeLastMessagesOnOpen, 0, records.Count);
        ResumeLastMessagesOnOpen = count;
        for (var i = records.Count - count; i < records.Count; i++)
        {
            CreateBubble(TemplateFor(records[i].SpeakerId), records[i], record: false);
        }

        if (CurrentConversation is null)
        {
            return;
        }

        foreach (var entry in CurrentConversation.Entries)
        {
            if (entry.FindField(ConversationControl.Tag_DialogueEntry_OnHistory)?.AsBoolean() == true)
            {
                CreateBubble(TemplateFor(entry.SpeakerId), entry, record: false);
            }
        }
    }

    private void CreateBubble(int templateIndex, DialogueEntry entry, bool record)
    {
        if (ReferenceEquals(entry, lastInstantiatedDialogueEntry))
        {
            // Never twice in a row; a line asked for again must still leave the continue button to the player.
            if (record)
            {
                Busy = false;
            }

            return;
        }

        if (!MobileChatItemPrefab.IsLive() || !MobileMessagesContainer.IsLive())
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, "the phone chat has no bubble template or no message list; the line was skipped");
            Busy = false;
            return;
        }

        var made = Runtime.Instantiate(MobileChatItemPrefab.Owner, MobileMessagesContainer);
        made.Name = "Message " + entry.ConversationId + "." + entry.Id;
        made.SetActive(true);
        var bubble = made.GetComponent<GuiDialogueMobileChatItem>()!;
        RebuildList();
        bubble.SetText(templateIndex, Runner?.GetText(entry) ?? entry.GetText(null), Picture(entry));
        if (record)
        {
            // Busy while the new message comes in, also after bubbles shown at once on open.
            Busy = true;
            bubble.PlayShowAnim(false);
            DialogueEntriesRecords.Add(entry);
            bubble.AddListener_AnimFinished(OnBubbleShown);
        }
        else
        {
            bubble.PlayShowAnim(true);
            Busy = false;
        }

        RebuildList();
        lastInstantiatedDialogueEntry = entry;
    }

    private void OnBubbleShown(object? sender, EventArgs e)
    {
        Busy = false;
        RaiseSubTitleFinished();
    }

    private void RebuildList()
    {
        if (MobileMessagesContainer.IsLive())
        {
            var list = RectTransform.Of(MobileMessagesContainer.Owner);
            UiLayout.RebuildNow(list);
            list.SyncSubtree();
        }

        if (MobileScrollRect.IsLive())
        {
            if (MobileScrollRect.Content is { } content)
            {
                UiLayout.RebuildNow(content);
            }

            MobileScrollRect.VerticalNormalizedPosition = 0f;
        }
    }

    // "ImgIndex" shows one of the act's pictures when its text is a number of 0 or more.
    private static Sprite? Picture(DialogueEntry entry)
    {
        if (entry.FindField("ImgIndex") is not { } field
            || !double.TryParse(field.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            || !double.IsFinite(number)
            || number < 0)
        {
            return null;
        }

        var pictures = Main.Instance?.GameManager?.LevelManager.CurLevel?.TexturesConfig.Misc.Sprites ?? Array.Empty<ImageAsset>();
        var index = (long)Math.Truncate(number);
        return index < pictures.Length && pictures[index] is { } asset ? new Sprite(asset) : null;
    }

    private void FindRoles()
    {
        var database = Runner?.Database;
        var actor = CurrentConversation is null ? null : database?.FindActor(CurrentConversation.ActorId);
        var conversant = CurrentConversation is null ? null : database?.FindActor(CurrentConversation.ConversantId);

        // The phone belongs to the player: a chat the other party opens, or one only they speak in,
        // still shows the player's side as the phone's own.
        if (actor is { IsPlayer: false } && conversant is { IsPlayer: true })
        {
            (actor, conversant) = (conversant, actor);
        }
        else if (actor is { IsPlayer: false } && conversant is not { IsPlayer: true } && database?.Actors.FirstOrDefault(a => a.IsPlayer) is { } player)
        {
            conversant = actor;
            actor = player;
        }

        Conversation_MainActor = actor;
        Conversation_MainConversant = conversant;
    }

    private void ShowConversant()
    {
        var conversant = Conversation_MainConversant;
        if (Text_ConversantName.IsLive())
        {
            Text_ConversantName.Text = conversant is null ? "" : Runner?.GetDisplayName(conversant) ?? conversant.Name;
        }

        if (Img_ConversantPortrait.IsLive())
        {
            Img_ConversantPortrait.Sprite = conversant is { Portrait.Length: > 0 } ? PortraitCache.Get(Runtime, conversant.Portrait) : null;
        }
    }

    private bool IsMainActor(int actorId) => Conversation_MainActor is { } main && main.Id == actorId;

    private int TemplateFor(int speakerId) => IsMainActor(speakerId) ? 0 : 1;

    private DialoguePositionsTemplate? Template(int index) =>
        MobileTemplates.Count == 0 ? null : MobileTemplates[Math.Clamp(index, 0, MobileTemplates.Count - 1)];

    private void Trigger(string? trigger)
    {
        if (!string.IsNullOrEmpty(trigger) && MobilePhone.IsLive() && MobilePhone.GetComponent<AnimationStateMachine>() is { } animator)
        {
            animator.SetTrigger(trigger);
        }
    }
}
