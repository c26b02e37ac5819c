/*
 * Runs conversations in the real start-up scene through GuiManagement and checks that each one
 * appears in the presentation named by its uiType: overlay, speech, phone chat or video call.
 * Every test opens the scene, runs one frame, sets the time scale to 1 and only then fetches the
 * manager from Main.Instance; Started does this for the second class and also makes Lia the
 * player. Texts are checked in English and Italian, and most tests end by making sure that no
 * error was logged.
 */
using Sipario.Engine.Logging;
using Sipario.Game.Tests.Core;
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game.Tests.Dialogue;

public class StartupPresentationsTests
{
    [Fact]
    public void The_start_up_scene_shows_titles_in_the_overlay_and_talks_in_the_speech_bubble()
    {
        var startup = StartupScene.Open();
        startup.Host.RunFrame();
        startup.Host.Runtime.Time.Scale = 1f; // as once the main menu has closed
        var gui = (GuiManagement)Main.Instance!.GuiManager!;
        var overlay = gui.DialogueUI_Overlay!.GetComponent<DialogueSystem_CustomizedStandardDialogueUI>()!;
        var speech = gui.DialogueUI_CustomizedStandard!.GetComponent<DialogueSystem_CustomizedStandardDialogueUI>()!;
        var completed = 0;
        // Added before the title starts, as the title runs to its end without any input.
        gui.AddListener_DialogueConversationAllCompleted((_, _) => completed++);

        gui.Dialogue_StartConversation("ATTO1_TITLE", uiType: UiType.Overlay);
        Assert.Same(overlay, gui.CurDialogueUI);
        Assert.Equal("Act One - Coming Home", overlay.NpcSubtitlePanel!.ShownText);
        // Four seconds without a press: the title closes by itself, which is what completed
        // counts.
        startup.Host.RunFrames(60 * 4);
        Assert.Equal(1, completed);

        gui.Dialogue_SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum.Lia);
        // With no uiType given, the conversation goes to the speech presentation.
        gui.Dialogue_StartConversation("TestAct/Bruno");
        Assert.Same(speech, gui.CurDialogueUI);
        Assert.Equal("Lia! You came back after all.", speech.NpcSubtitlePanel!.ShownText);
        Assert.Equal("Act One - Coming Home", gui.Dialogue_GetConversationText("ATTO1_TITLE", 1));
        gui.DialogueSetLanguage("it");
        // The same entry as above, so only the language has changed between the two checks.
        Assert.Equal("Atto primo - Ritorno a casa", gui.Dialogue_GetConversationText("ATTO1_TITLE", 1));
        Assert.DoesNotContain(startup.Logs.Lines, l => l.Level >= LogLevel.Error);
    }
}

public class StartupPhoneAndCallTests
{
    /// <summary>
    /// The two rows differ in language and in the answer taken: 1 is the kind reply and 0 the
    /// refusal, which decides the variable checked at the end.
    /// </summary>
    [Theory]
    [InlineData("en", "Are you there yet? The bus was late on Sunday too.", "I'm here, Mum.", 1, "Mum")]
    [InlineData("it", "Sei arrivata? Anche domenica il pullman era in ritardo.", "Non adesso.", 0, "Mamma")]
    public void Mums_chat_plays_in_the_phone_with_its_reply_typed_and_sent(string language, string first, string reply, int answer, string name)
    {
        var (startup, gui) = Started();
        // Set before the chat starts, so that its first bubble is already in this language.
        gui.DialogueSetLanguage(language);
        var chat = gui.DialogueUI_InGamePhoneChat!.GetComponent<DialogueSystem_PhoneChatDialogueUI>()!;
        var continueButton = chat.Btn_Continue!;
        var completed = 0;

        gui.Dialogue_StartConversation("ACT1/Mamma/Chat", uiType: UiType.CharactersPhoneChat);
        Assert.Same(chat, gui.CurDialogueUI);
        Assert.True(chat.MobilePhone!.ActiveSelf);
        Assert.Equal(name, chat.Text_ConversantName!.Text);
        Assert.Equal(first, chat.Bubbles.Last().Text!.Text);
        Assert.Equal(1, chat.Bubbles.Last().CurTemplateIndex); // Mum's side, though she opens the chat
        // Mum sends two messages. Each gets 130 frames, a little over two seconds, before the
        // continue button is expected.
        for (var line = 0; line < 2; line++)
        {
            startup.Host.RunFrames(130);
            Assert.True(continueButton.Owner.ActiveSelf);
            continueButton.Press();
        }

        // The reply is a conversation of its own that first shows the two messages again.
        gui.AddListener_DialogueConversationAllCompleted((_, _) => completed++);
        gui.Dialogue_StartConversation("ACT1/Mamma/Reply", uiType: UiType.CharactersPhoneChat, resumeLastMessages: 2);
        Assert.Equal(2, chat.Bubbles.Count());
        var menu = chat.DefaultMenuPanel!;
        Assert.Equal(2, menu.Buttons.Count);
        Assert.Equal(reply, menu.Buttons[answer].Owner.GetComponentInChildren<Engine.UI.TextLabel>()!.Text);
        // Answers take a press only once they have been on screen a moment.
        startup.Host.RunFrames(40);
        menu.Buttons[answer].Owner.GetComponent<Engine.UI.Button>()!.Press();
        var editor = chat.MobileMessageEditor!;
        // Three frames are enough to begin the typing but not to finish it, hence the upper bound
        // of one letter less than the reply.
        startup.Host.RunFrames(3);
        Assert.True(editor.IsActive);
        Assert.InRange(editor.TypeWriter!.CurLetterPos, 1, reply.Length - 1);
        startup.Host.RunFrames(120);
        // The sent message may go on after the words shown in the menu, so only its beginning is
        // compared, without the final full stop.
        Assert.StartsWith(reply.TrimEnd('.'), chat.Bubbles.Last().Text!.Text);
        Assert.Equal(0, chat.Bubbles.Last().CurTemplateIndex);
        Assert.True(Engine.Mathematics.Color.TryParseHex("#fff8ec", out var ownText));
        // Alpha is set to 1 for the comparison, so a bubble that is still fading in passes as
        // well.
        Assert.Equal(ownText, chat.Bubbles.Last().Text!.Color with { A = 1f });
        // Two more rounds: one for the sent reply and one for the message that follows it.
        startup.Host.RunFrames(130);
        continueButton.Press();
        startup.Host.RunFrames(130);
        continueButton.Press();

        Assert.Equal(1, completed);
        Assert.False(chat.MobilePhone.ActiveSelf);
        // Only the kind answer sets this variable.
        Assert.Equal(answer == 1, gui.Conversations.Runner!.Variables.GetBoolean("answeredMammaKindly"));
        Assert.DoesNotContain(startup.Logs.Lines, l => l.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData("en", "Act 1: Homecoming")]
    [InlineData("it", "Atto 1: Ritorno a casa")]
    public void A_typewriter_takes_its_text_from_a_conversation_in_the_chosen_language(string language, string title)
    {
        var (startup, gui) = Started();
        gui.DialogueSetLanguage(language);
        var label = startup.Scene.CreateObject("Title");
        label.AddComponent<Engine.Text.RichTextLabel>();
        var writer = label.AddComponent<TypeWriter>();
        // No text is given to the label; the writer looks it up by conversation name and entry id
        // when Play is called.
        writer.DialogueConversationName = "ACT1/Title";
        writer.DialogueConversationEntryId = 1;

        writer.Play();
        // A second and a half is enough for both titles, of 17 and 22 letters.
        startup.Host.RunFrames(90);

        Assert.Equal(title, writer.OriginalText);
        Assert.Equal(title.Length, writer.CurLetterPos);
    }

    [Fact]
    public void The_video_call_shows_its_window_while_a_call_runs()
    {
        var (startup, gui) = Started();
        var call = gui.DialogueUI_VideoCall!.GetComponent<DialogueSystem_VideoCallDialogueUI>()!;
        // The window starts hidden, so the check after the start shows that the call opened it.
        Assert.False(call.CallWindow!.ActiveSelf);

        gui.Dialogue_StartConversation("TestAct/Bruno", uiType: UiType.VideoCall);

        Assert.Same(call, gui.CurDialogueUI);
        Assert.True(call.CallWindow.ActiveSelf);
        Assert.Equal("Lia! You came back after all.", call.NpcSubtitlePanel!.ShownText);
        // Stopping the conversation from outside must close the window just as a normal end would.
        gui.Dialogue_StopConversations(raiseEvents: true);
        Assert.False(call.CallWindow.ActiveSelf);
        Assert.DoesNotContain(startup.Logs.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Opens the scene and returns it with its manager. Main.Instance is static, so it is read only
    /// after this scene has run a frame.
    /// </summary>
    private static (StartupScene Startup, GuiManagement Gui) Started()
    {
        var startup = StartupScene.Open();
        startup.Host.RunFrame();
        startup.Host.Runtime.Time.Scale = 1f; // as once the main menu has closed
        var gui = (GuiManagement)Main.Instance!.GuiManager!;
        gui.Dialogue_SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum.Lia);
        return (startup, gui);
    }
}
