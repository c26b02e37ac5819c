/*
 * Checks that menu texts can be found, both in the shipped dialogue database and through a running
 * menu. The theory loads the database once for each key in Keys, without a scene. The two facts
 * open a MenuScene to see that the chosen language outlives a new game and that a missing key is
 * reported without breaking later lookups.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Game;

namespace Sipario.Game.Tests.Menu;

public class MenuTextsTests
{
    public static TheoryData<string> Keys => new()
    {
        GuiPanel_MainMenu_Root.Key_Resume,
        GuiPanel_MainMenu_Root.Key_NewGame,
        GuiPanel_MainMenu_Root.Key_ContinueGame,
        GuiPanel_MainMenu_Root.Key_QuitAct,
        GuiPanel_MainMenu_Root.Key_Credits,
        GuiPanel_MainMenu_Root.Key_NewGameConfirmation,
        GuiPanel_MainMenu_Root.Key_QuitActConfirmation,
        GuiPanel_MainMenu_Credits.Key_Credits,
        GuiPanel_Confirmation.Key_Yes,
        GuiPanel_Confirmation.Key_No,
        GuiPanel_MainMenu_PageAtti.Key_Start,
        "GAME/WORDS/RYTHMGAME",
        GuiPanel_MainMenu_PageAtti.Key_Act,
        "GAME/TITLES/ATTI/ATTO1",
        "GAME/TITLES/ATTI/ATTO2",
        "GAME/TITLES/ATTI/ATTO3",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_menu_text_is_in_the_shipped_database_in_both_languages(string key)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var database = DialogueDatabaseFile.Load(Path.Combine(ContentLocator.Find()!, MenuTexts.DefaultDatabase), log);

        var conversation = database.FindConversation(key);

        Assert.NotNull(conversation);
        // The text sits in entry 1 of the conversation. Italian is read straight from the
        // translations, so a missing one fails by itself and names the key.
        var text = conversation.EntryAt(1)!.Text;
        Assert.NotEqual(string.Empty, text.Get("en"));
        Assert.True(text.Translations.TryGetValue("it", out var italian) && italian.Length > 0, key + " has no Italian text");
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void A_new_game_keeps_the_chosen_language_in_the_cleared_progress()
    {
        var menu = MenuScene.Open(2, actCount: 3);
        menu.Press(menu.Button("MenuGUI/MainMenu/Root/Languages/BtnItaliano"));

        menu.Press(menu.Root.Btn_StartGame);
        // Reached 2 makes New game ask, and the clearing happens on this Yes.
        menu.Press(menu.Confirmation.BtnYes);

        Assert.Equal(0, menu.Progress.GameDataVar!.ReachedLevelID);
        Assert.Equal("it", menu.Progress.GameDataVar.Language);
        Assert.Equal("it", menu.Language);
    }

    [Fact]
    public void A_missing_key_gives_an_empty_text_and_one_error_line()
    {
        var menu = MenuScene.Open();
        var texts = MenuTexts.Of(menu.Startup.Host.Runtime);

        Assert.Equal(string.Empty, texts.GetText("GAME/WORDS/NOWHERE"));
        // The same key is asked for twice on purpose: the second miss must add no second error
        // line. The known key after it must still resolve.
        Assert.Equal(string.Empty, texts.GetText("GAME/WORDS/NOWHERE"));
        Assert.Equal("Resume", texts.GetText(GuiPanel_MainMenu_Root.Key_Resume));

        Assert.Single(menu.Startup.Logs.Errors, e => e.Contains("GAME/WORDS/NOWHERE", StringComparison.Ordinal));
    }
}
