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
        gui.AddListener_DialogueConversationAllCompleted((_, _) => completed++);

        gui.Dialogue_StartConversation("ATTO1_TITLE", uiType: UiType.Overlay);
        Assert.Same(overlay, gui.CurDialogueUI);
        Assert.Equal("Act One - Coming Home", overlay.NpcSubtitlePanel!.ShownText);
        startup.Host.RunFrames(60 * 4);
        Assert.Equal(1, completed);

        gui.Dialogue_SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum.Lia);
        gui.Dialogue_StartConversation("TestAct/Bruno");
        Assert.Same(speech, gui.CurDialogueUI);
        Assert.Equal("Lia! You came back after all.", speech.NpcSubtitlePanel!.ShownText);
        Assert.Equal("Act One - Coming Home", gui.Dialogue_GetConversationText("ATTO1_TITLE", 1));
        gui.DialogueSetLanguage("it");
        Assert.Equal("Atto primo - Ritorno a casa", gui.Dialogue_GetConversationText("ATTO1_TITLE", 1));
        Assert.DoesNotContain(startup.Logs.Lines, l => l.Level >= LogLevel.Error);
    }
}
