/*
 * Builds a loaded act whose conversation control plays a small database through a speech
 * presentation put together in code, so tests can run dialogue without scene content. The
 * constructor wires the runner and its database first, then the control, the subtitle panel and
 * the menu, and last registers the finished speech object for CharactersTalk. A test starts a
 * conversation by title on Control, moves it on with Continue and reads the outcome from Panel,
 * Menu or RequestHeld. PhoneChatWorld builds on the same world and adds its own conversations to
 * the database.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.World;

namespace Sipario.Game.Tests.Dialogue;

/// <summary>A loaded act with a conversation control over a small database and a speech presentation.</summary>
public sealed class ConversationWorld
{
    /// <summary>
    /// Speaker ids shared by the database below and by the chats of PhoneChatWorld, so a change
    /// here reaches both.
    /// </summary>
    public const int Lia = 1;
    public const int Bruno = 2;

    public ConversationWorld()
    {
        (World, _) = ZoneTravelTests.LoadedAct();
        Runner = new DialogueRunner(World.Log) { Database = Database() };
        Requester = World.Startup.CreateObject("DialogueManager");
        Control.Init(Runner, Requester, World.Log);

        var speech = World.Startup.CreateObject("Speech");
        Speech = speech.AddComponent<DialogueSystem_CustomizedStandardDialogueUI>();
        // Lines move on through Continue() instead of a pointer click, which keeps each step under
        // the test's control.
        Speech.ContinueOnClick = false;
        Panel = speech.CreateChild("Npc").AddComponent<DialogueSystemCustomizedSubtitlePanel>();
        Panel.SubtitleText = Panel.Owner.AddComponent<TextLabel>();
        Panel.SubtitleText.FontSize = 30;
        Speech.NpcSubtitlePanel = Panel;
        Menu = speech.CreateChild("Menu").AddComponent<DialogueSystemCustomizedMenuPanel>();
        Menu.PlayerPortraitImage = Menu.Owner.CreateChild("Portrait").AddComponent<Image>();
        Menu.Img_CentralPortrait = Menu.Owner.CreateChild("Central").AddComponent<Image>();
        var template = Menu.Owner.CreateChild("ButtonTemplate");
        // These tests choose at once: the answers are armed as soon as they show.
        template.AddComponent<ResponseButton>().ArmDelay = 0f;
        template.AddComponent<TextLabel>();
        template.AddComponent<LayoutElement>();
        // The template is a pattern and not an answer, so it stays hidden.
        template.SetActive(false);
        Menu.ResponseButtonTemplate = template;
        Speech.DefaultMenuPanel = Menu;
        // Registered last, once the panel, the menu and the template are all in place.
        Control.SetPresentationObject(GuiManagement.DialogConversationUiTypeEnum.CharactersTalk, speech);
    }

    public GameWorld World { get; }

    public DialogueRunner Runner { get; }

    public SceneObject Requester { get; }

    public ConversationControl Control { get; } = new();

    public DialogueSystem_CustomizedStandardDialogueUI Speech { get; }

    public DialogueSystemCustomizedSubtitlePanel Panel { get; }

    public DialogueSystemCustomizedMenuPanel Menu { get; }

    /// <summary>
    /// True while the act's input constraints hold a request in the name of Requester, the object
    /// given to Control.Init. It needs a current level, which the loaded act provides.
    /// </summary>
    public bool RequestHeld => World.Levels.CurLevel!.InputConstraintsManager.HasRequest(Requester);

    public string ShownLine => Panel.ShownText;

    public void Continue() => Speech.OnContinue();

    private static DialogueDatabase Database()
    {
        var db = new DialogueDatabase();
        db.Actors.Add(new Actor { Id = Lia, Name = "Lia", IsPlayer = true });
        db.Actors.Add(new Actor { Id = Bruno, Name = "Bruno" });
        db.Conversations.Add(Make(1, "Talk", (Bruno, "Hello", ""), (Bruno, "Bye", "")));
        // Entry 0 is the start, so index 1 is "Hello"; "Bye" gets no Italian text.
        db.Conversations[0].Entries[1].Text.Set("it", "Ciao");

        // 0 → question (5) → Yes (7) | No (1); each answer ends the conversation.
        var choice = new Conversation { Id = 2, Title = "Choice" };
        // Ids are not positions here: the question has id 5 but index 1. Yes (7) comes before No
        // (1), so sorting the answers by id would swap the buttons that the scoring tests press.
        choice.AddEntry(new DialogueEntry { Id = 0, Links = { new EntryLink(2, 5) } });
        choice.AddEntry(new DialogueEntry { Id = 5, SpeakerId = Bruno, Text = new LocalizedText("Coming?"), Links = { new EntryLink(2, 7), new EntryLink(2, 1) } });
        choice.AddEntry(new DialogueEntry { Id = 7, SpeakerId = Lia, Text = new LocalizedText("Yes") });
        choice.AddEntry(new DialogueEntry { Id = 1, SpeakerId = Lia, Text = new LocalizedText("No") });
        db.Conversations.Add(choice);

        var single = Make(3, "Single", (Bruno, "Ready?", ""), (Lia, "Sure", ""));
        db.Conversations.Add(single);
        db.Conversations.Add(Make(4, "Scripted", (Bruno, "Look", "Dialogue_CurPanel_SendCommand(\"SetImgLeft\", 2)")));
        return db;
    }

    // A start entry linked to a chain of lines.
    private static Conversation Make(int id, string title, params (int Speaker, string Text, string Script)[] lines)
    {
        var conversation = new Conversation { Id = id, Title = title };
        var start = new DialogueEntry { Id = 0 };
        conversation.AddEntry(start);
        for (var i = 0; i < lines.Length; i++)
        {
            // Id 0 belongs to the start entry, so line i gets id i + 1.
            var entry = new DialogueEntry { Id = i + 1, SpeakerId = lines[i].Speaker, Text = new LocalizedText(lines[i].Text), Script = lines[i].Script };
            conversation.AddEntry(entry);
            // Entries[i] is the entry before this one, as the start took index 0. Two lines give
            // the links 0 → 1 → 2, and entry 2 has none, which ends the conversation.
            conversation.Entries[i].Links.Add(new EntryLink(id, i + 1));
        }

        return conversation;
    }
}
