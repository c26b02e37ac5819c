/*
 * Builds a phone chat in code on top of ConversationWorld and gives tests short ways to play it.
 * The constructor adds two chats to the runner's database, then builds the message list, the
 * bubble prefab, the input line, the continue button, the banner and the answer panels, hands them
 * to the chat component and registers it for CharactersPhoneChat. Tests call Start, let time pass
 * with Seconds or NextAfterBubble, and read BubbleTexts and BubbleTemplates. The bubbles and the
 * typing run on game time, so frames must be run between a press and the check of its result.
 */
using System.Numerics;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using Sipario.Engine.Text;
using Sipario.Engine.UI;
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game.Tests.Dialogue;

/// <summary>A conversation world with a phone chat built in code: two templates, one banner, an input line.</summary>
public sealed class PhoneChatWorld
{
    public PhoneChatWorld()
    {
        W = new ConversationWorld();
        // The chats join the database the runner already holds, so "Talk", "Choice" and "Single"
        // can be played in the phone as well.
        AddChats(W.Runner.Database);
        var canvas = W.World.Startup.CreateObject("Phone Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.CreateChild("PhoneChat");
        RectTransform.Of(root).SizeDelta = new Vector2(700, 1000);
        var phone = root.CreateChild("Phone");
        RectTransform.Of(phone).SizeDelta = new Vector2(700, 1000);
        var list = phone.CreateChild("Messages");
        RectTransform.Of(list).SizeDelta = new Vector2(600, 800);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.ControlChildWidth = true;
        layout.ForceExpandWidth = true;
        layout.ControlChildHeight = true;

        var prefab = root.CreateChild("Bubble");
        RectTransform.Of(prefab).SizeDelta = new Vector2(600, 100);
        prefab.AddComponent<LayoutElement>();
        prefab.AddComponent<CanvasGroup>();
        var item = prefab.AddComponent<GuiDialogueMobileChatItem>();
        // The order fixes the template numbers: Own is 0 and Other is 1, which is what
        // BubbleTemplates returns. The phone owner's messages read 0 and the other party's 1.
        // White and black text let a test tell the two apart in the draw list.
        foreach (var name in new[] { "Own", "Other" })
        {
            var shape = prefab.CreateChild(name);
            var rect = RectTransform.Of(shape);
            // Anchors in opposite corners and no extra size make the shape cover the whole bubble,
            // whatever size that gets.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            item.Templates.Add(new GuiDialogueMobileChatItem.TemplateConfiguration { Img_Background = shape.AddComponent<Image>(), Color_Text = name == "Own" ? Color.White : Color.Black });
        }

        var text = prefab.CreateChild("Text");
        var textRect = RectTransform.Of(text);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        // Stretched like the shapes but 40 smaller each way, so a bubble of 600 × 100 leaves 560 ×
        // 60 for the text.
        textRect.SizeDelta = new Vector2(-40, -40);
        item.Text = text.AddComponent<RichTextLabel>();
        prefab.SetActive(false);

        var editor = phone.CreateChild("Editor");
        RectTransform.Of(editor).SizeDelta = new Vector2(600, 90);
        Editor = editor.AddComponent<GuiDialogueMobileMsgEditor>();
        Editor.Text = editor.AddComponent<RichTextLabel>();
        // Sits on the same object as the input line's label; tests follow the typing through its
        // CurLetterPos.
        Writer = editor.AddComponent<TypeWriter>();

        var continueButton = phone.CreateChild("Continue");
        Continue = continueButton.AddComponent<Button>();

        var banner = phone.CreateChild("Banner");
        banner.SetActive(false);
        var sender = banner.CreateChild("Sender").AddComponent<TextLabel>();
        var howMany = banner.CreateChild("HowMany").AddComponent<TextLabel>();

        // The component sits on the root and not on the phone, so hiding the phone at the end of a
        // chat leaves the object that runs it active.
        Chat = root.AddComponent<DialogueSystem_PhoneChatDialogueUI>();
        Chat.MobilePhone = phone;
        Chat.MobileChatItemPrefab = item;
        Chat.MobileMessagesContainer = list.Transform;
        Chat.MobileMessageEditor = Editor;
        Chat.Btn_Continue = Continue;
        Chat.Text_ConversantName = phone.CreateChild("Name").AddComponent<TextLabel>();
        Chat.MessageNotificationsConfigs.Add(new DialogueSystem_PhoneChatDialogueUI.MessageNotificationConfiguration { Root = banner, Label_Sender = sender, Label_HowMany = howMany });
        // Two templates with two answer panels each, so that a test can switch templates and see
        // the answers move. The phone owner's answers go to panel 0 of the current template.
        for (var t = 0; t < 2; t++)
        {
            var template = new DialogueSystem_PhoneChatDialogueUI.DialoguePositionsTemplate();
            for (var p = 0; p < 2; p++)
            {
                var panelObj = phone.CreateChild($"Answers {t}.{p}");
                var panel = panelObj.AddComponent<MenuPanel>();
                var button = panelObj.CreateChild("Answer");
                // ArmDelay keeps its default here, unlike in ConversationWorld, so tests must let
                // some time pass before they click an answer.
                button.AddComponent<ResponseButton>();
                button.AddComponent<TextLabel>();
                button.SetActive(false);
                panel.ResponseButtonTemplate = button;
                panelObj.SetActive(false);
                template.ResponsePanels.Add(panel);
            }

            Chat.MobileTemplates.Add(template);
        }

        W.Control.SetPresentationObject(UiType.CharactersPhoneChat, root);
        W.World.Host.RunFrame();
        // Set after the first frame, so the waits that tests count in seconds run at normal speed
        // whatever that frame did to the scale.
        W.World.Host.Runtime.Time.Scale = 1f;
    }

    public ConversationWorld W { get; }

    public DialogueSystem_PhoneChatDialogueUI Chat { get; }

    public GuiDialogueMobileMsgEditor Editor { get; }

    public TypeWriter Writer { get; }

    public Button Continue { get; }

    /// <summary>
    /// The newest message comes last, so tests read it as [^1].
    /// </summary>
    public List<string> BubbleTexts => Chat.Bubbles.Select(b => b.Text!.Text).ToList();

    public List<int> BubbleTemplates => Chat.Bubbles.Select(b => b.CurTemplateIndex).ToList();

    public bool ContinueShown => Continue.Owner.ActiveSelf;

    /// <summary>
    /// With resume above 0, that many messages of earlier chats are shown again before the first
    /// new line.
    /// </summary>
    public ConversationRun Start(string title, int resume = 0) => W.Control.Start(title, uiType: UiType.CharactersPhoneChat, resumeLastMessages: resume);

    /// <summary>
    /// Counts 60 frames to a second and rounds up, so a wait is not cut short: 2.1 seconds are 126
    /// frames.
    /// </summary>
    public void Seconds(float seconds) => W.World.Host.RunFrames((int)Math.Ceiling(seconds * 60f));

    /// <summary>Waits for the bubble shown last, then presses continue.</summary>
    public void NextAfterBubble()
    {
        // Long enough for a bubble to finish coming in; after one second the continue button is
        // still hidden.
        Seconds(2.1f);
        Assert.True(ContinueShown);
        Continue.Press();
    }

    // Bruno writes first, so the converter would make him the conversation's actor; Lia is the player.
    private static void AddChats(DialogueDatabase db)
    {
        var chat = new Conversation { Id = 10, Title = "Chat", ActorId = ConversationWorld.Bruno, ConversantId = ConversationWorld.Lia };
        // The path is 1 → 2 → 3 or 4, and 3 → 5. Entries 1, 3 and 5 are marked as history, so they
        // stand in the phone as soon as the chat opens, before entry 1 is played as a new message.
        chat.AddEntry(new DialogueEntry { Id = 0, Links = { new EntryLink(10, 1) } });
        chat.AddEntry(Line(10, 1, ConversationWorld.Bruno, "Are you there?", true, 2));
        chat.AddEntry(Line(10, 2, ConversationWorld.Bruno, "Answer me.", false, 3, 4));
        var here = Line(10, 3, ConversationWorld.Lia, "Here, by the sea.", true, 5);
        // Differs from the entry's text so that a test can tell what the menu shows and the input
        // line types from what is sent.
        here.MenuText = new LocalizedText("Here.");
        chat.AddEntry(here);
        chat.AddEntry(Line(10, 4, ConversationWorld.Lia, "Later.", false));
        chat.AddEntry(Line(10, 5, ConversationWorld.Bruno, "Good.", true));
        db.Conversations.Add(chat);

        var single = new Conversation { Id = 11, Title = "ChatSingle", ActorId = ConversationWorld.Lia, ConversantId = ConversationWorld.Bruno };
        single.AddEntry(new DialogueEntry { Id = 0, Links = { new EntryLink(11, 1) } });
        // Only one reply follows, and it is the player's, so it is taken without a menu.
        single.AddEntry(Line(11, 1, ConversationWorld.Bruno, "Coming?", false, 2));
        single.AddEntry(Line(11, 2, ConversationWorld.Lia, "On my way.", false));
        db.Conversations.Add(single);
    }

    private static DialogueEntry Line(int conversation, int id, int speaker, string text, bool history, params int[] links)
    {
        var entry = new DialogueEntry { Id = id, SpeakerId = speaker, Text = new LocalizedText(text) };
        if (history)
        {
            // Entries that are not history get no such field at all, rather than one set to false.
            entry.Fields.Add("Tag_OnHistory", EntryField.Boolean(true));
        }

        foreach (var link in links)
        {
            entry.Links.Add(new EntryLink(conversation, link));
        }

        return entry;
    }
}
