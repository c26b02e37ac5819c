/*
 * Runs the start-up scene headless through MenuScene and checks what the player would meet in the
 * menu: which page is active, which buttons show, their labels, the time scale and the stored
 * progress. Apart from the scroll speed check, each test opens a scene of its own, so no progress
 * carries over unless a data directory is shared on purpose. Press clicks a button and then runs
 * frames, so state is read only after the menu has had time to react. A button on a closed page
 * ignores the press, which makes the order of presses part of each test.
 */
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;
using Sipario.Engine.UI;
using Sipario.Game;
using static Sipario.Game.GuiComponent;

namespace Sipario.Game.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// Scene path of the root page. The language buttons and their Selected marks are looked up
    /// beneath it, so renaming a node on this path makes those lookups return null.
    /// </summary>
    private const string RootPath = "MenuGUI/MainMenu/Root";

    [Fact]
    public void A_plain_start_opens_the_root_page_and_holds_game_time_until_an_act_starts()
    {
        var menu = MenuScene.Open();

        Assert.Equal(GuiStatusEnum.Active, menu.Main.MainMenuManager.Status);
        // Scale 0 stops game time only. The presses below still change pages, so the menu must not
        // depend on scaled time.
        Assert.Equal(0f, menu.TimeScale);
        Assert.Equal(StatusEnum.Active, menu.Root.CurStatus);
        Assert.Equal(StatusEnum.Deactivated, menu.Acts.CurStatus);
        Assert.Equal(StatusEnum.Deactivated, menu.Credits.CurStatus);
        Assert.False(menu.Startup.Scene.FindByPath("GUI/InGameOverlay")!.ActiveSelf);

        // A fresh game: only the new-game entry, labelled from the database.
        Assert.Equal("New game", MenuScene.LabelOf(menu.Root.Btn_StartGame));
        // The reached act is 0 and no act is loaded, so there is nothing to continue, quit or
        // resume.
        Assert.False(MenuScene.Shown(menu.Root.Btn_ContinueGame));
        Assert.False(MenuScene.Shown(menu.Root.Btn_QuitAct));
        Assert.False(MenuScene.Shown(menu.Root.Btn_GameResume));

        menu.Press(menu.Root.Btn_StartGame);
        Assert.Equal(StatusEnum.Active, menu.Acts.CurStatus);
        Assert.Equal(StatusEnum.Deactivated, menu.Root.CurStatus);
        // With the reached act at 0 there is no progress to lose, so the act page opens without a
        // question.
        Assert.False(menu.Confirmation.Owner.ActiveSelf);

        // Starting an act takes longer than changing a page. Sixty frames, one second at 60 a
        // second, let the menu close and the level load before the checks read them.
        menu.Press(menu.Acts.Btn_StartGame, frames: 60);
        Assert.Equal(GuiStatusEnum.Deactivated, menu.Main.MainMenuManager.Status);
        Assert.Equal(1f, menu.TimeScale);
        // CurLevel is null when no act is loaded, and null does not equal 0, so this checks both
        // that a level exists and that it is the first.
        Assert.Equal(0, menu.Main.GameManager.LevelManager.CurLevel?.Index);
        // Catches problems that were logged and not thrown, which the state checks above would
        // miss.
        Assert.Empty(menu.Startup.Logs.Errors);
    }

    [Fact]
    public void The_in_game_menu_button_pauses_and_resume_goes_back_to_the_act()
    {
        var menu = MenuScene.Open();
        menu.Press(menu.Root.Btn_StartGame);
        menu.Press(menu.Acts.Btn_StartGame, frames: 60);

        menu.Press(menu.Button("GUI/InGameOverlay/BtnMenu"));
        Assert.Equal(GuiStatusEnum.Active, menu.Main.MainMenuManager.Status);
        Assert.Equal(0f, menu.TimeScale);
        Assert.Equal(StatusEnum.Active, menu.Root.CurStatus);
        // Resume and Quit show because an act is now loaded. Continue stays hidden here, with the
        // reached act still 0.
        Assert.True(MenuScene.Shown(menu.Root.Btn_GameResume));
        Assert.True(MenuScene.Shown(menu.Root.Btn_QuitAct));
        Assert.False(MenuScene.Shown(menu.Root.Btn_ContinueGame));

        menu.Press(menu.Root.Btn_GameResume);
        Assert.Equal(GuiStatusEnum.Deactivated, menu.Main.MainMenuManager.Status);
        Assert.Equal(1f, menu.TimeScale);
        // Resume only closes the menu. The act must still be loaded, not started again or dropped.
        Assert.NotNull(menu.Main.GameManager.LevelManager.CurLevel);
        Assert.Empty(menu.Startup.Logs.Errors);
    }

    [Fact]
    public void Quitting_the_act_asks_first_unloads_it_and_keeps_the_progress()
    {
        var menu = MenuScene.Open();
        menu.Press(menu.Root.Btn_StartGame);
        menu.Press(menu.Acts.Btn_StartGame, frames: 60);
        // Stands for a completed act. It is set after the act has started, because with progress
        // already there New game would ask its question first and then clear the value.
        menu.Progress.GameDataVar!.ReachedLevelID = 1;
        menu.Press(menu.Button("GUI/InGameOverlay/BtnMenu"));

        menu.Press(menu.Root.Btn_QuitAct);
        Assert.Equal(StatusEnum.Active, menu.Confirmation.CurStatus);
        Assert.Equal("Quit this act and go back to the menu? The acts you have completed are kept; on the act page you can resume this act where you left it, or start it again.", menu.Confirmation.TextMessage!.Text);
        // Asking unloads nothing. The act must stay until Yes is pressed, so that the player can
        // still back out.
        Assert.NotNull(menu.Main.GameManager.LevelManager.CurLevel);

        menu.Press(menu.Confirmation.BtnYes, frames: 10);
        Assert.Equal(StatusEnum.Deactivated, menu.Confirmation.CurStatus);
        Assert.Null(menu.Main.GameManager.LevelManager.CurLevel);
        // Unloading the act must leave the reached act alone; the value 1 set above has to
        // survive.
        Assert.Equal(1, menu.Progress.GameDataVar!.ReachedLevelID);
        Assert.Equal(GuiStatusEnum.Active, menu.Main.MainMenuManager.Status);
        // No act is loaded any more, so Quit and Resume go, while Continue shows for the progress
        // that was kept.
        Assert.True(MenuScene.Shown(menu.Root.Btn_ContinueGame));
        Assert.False(MenuScene.Shown(menu.Root.Btn_QuitAct));
        Assert.False(MenuScene.Shown(menu.Root.Btn_GameResume));
        Assert.Empty(menu.Startup.Logs.Errors);
    }

    /// <summary>
    /// Reached 0 goes straight to the act page, while 1 and 3 bring up the question first. All
    /// three cases must end in the same cleared state, whichever way they got there.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void New_game_asks_for_confirmation_only_when_progress_exists(int reached, bool asks)
    {
        var menu = MenuScene.Open(reached, actCount: 4);
        // The flag is set in every case, so the reset can be seen to clear variables as well as
        // the reached act. With reached 0 it also shows that a set flag alone does not bring up
        // the question.
        menu.Progress.SetVariable(GameProgressManagement.VariableEnum.Act1_3, true);

        menu.Press(menu.Root.Btn_StartGame);

        Assert.Equal(asks, menu.Confirmation.Owner.ActiveSelf);
        if (asks)
        {
            Assert.Equal("Start a new game? Your progress will be lost.", menu.Confirmation.TextMessage!.Text);
            // While the question is open the root page stays active and the progress is untouched.
            // The clearing happens on Yes.
            Assert.Equal(StatusEnum.Active, menu.Root.CurStatus);
            Assert.Equal(reached, menu.Progress.GameDataVar!.ReachedLevelID);

            menu.Press(menu.Confirmation.BtnYes);
        }

        // Started afresh: cleared progress, the act page on the first act.
        Assert.False(menu.Confirmation.Owner.ActiveSelf);
        Assert.Equal(0, menu.Progress.GameDataVar!.ReachedLevelID);
        // The variable still exists after the reset, with its value back to false, so reading it
        // does not give null.
        Assert.False(menu.Progress.GetVariable(GameProgressManagement.VariableEnum.Act1_3)!.FirstValue!.BoolValue);
        Assert.Equal(StatusEnum.Active, menu.Acts.CurStatus);
        Assert.Equal(0, menu.Acts.CurSelectedAttoIndex);
    }

    /// <summary>
    /// The other way out of the question: No closes the dialog, leaves the reached act at 2 and
    /// stays on the root page.
    /// </summary>
    [Fact]
    public void Saying_no_to_a_new_game_keeps_everything()
    {
        var menu = MenuScene.Open(2, actCount: 4);

        menu.Press(menu.Root.Btn_StartGame);
        menu.Press(menu.Confirmation.BtnNo);

        Assert.False(menu.Confirmation.Owner.ActiveSelf);
        Assert.Equal(2, menu.Progress.GameDataVar!.ReachedLevelID);
        Assert.Equal(StatusEnum.Active, menu.Root.CurStatus);
    }

    /// <summary>
    /// Each letter stands for one of the four acts, U for usable and a dot for locked. Act index i
    /// is usable when i is at most the reached number, and the selection is the reached number held
    /// to the last index. Reached 1 gives "UU.." with index 1 selected; reached 9 gives "UUUU" with
    /// index 3, not 9.
    /// </summary>
    [Theory]
    [InlineData(0, "U...", 0)]
    [InlineData(1, "UU..", 1)]
    [InlineData(2, "UUU.", 2)]
    [InlineData(9, "UUUU", 3)]
    public void Act_buttons_are_usable_up_to_the_reached_act_and_continue_selects_it(int reached, string usable, int selected)
    {
        var menu = MenuScene.Open(reached, actCount: 4);
        // Continue is hidden at reached 0 and a hidden button ignores presses, so that case enters
        // through New game, which asks nothing when there is no progress.
        if (reached > 0)
        {
            menu.Press(menu.Root.Btn_ContinueGame);
        }
        else
        {
            menu.Press(menu.Root.Btn_StartGame);
        }

        Assert.Equal(StatusEnum.Active, menu.Acts.CurStatus);
        Assert.Equal(selected, menu.Acts.CurSelectedAttoIndex);
        var seen = string.Concat(menu.Acts.ButtonsAtti.Take(4).Select(b => b.Interactable ? 'U' : '.'));
        Assert.Equal(usable, seen);
        for (var i = 0; i < 4; i++)
        {
            var button = menu.Acts.ButtonsAtti[i];
            var unlocked = usable[i] == 'U';
            Assert.Equal(unlocked ? 1f : GuiPanel_MainMenu_PageAtti.LockedAlpha, button.Owner.GetComponent<CanvasGroup>()!.Alpha);
            // The first child is taken by position, so the order of children under an act button
            // matters. It is switched on for a locked act and off for a usable one.
            Assert.Equal(!unlocked, button.Transform.Children[0].Owner.ActiveSelf);
            Assert.Equal("Act " + (i + 1), MenuScene.LabelOf(button));
            // The colour is read from the label inside the button. Only the selected act has the
            // selected colour; the others are white even when locked.
            Assert.Equal(i == selected ? GuiPanel_MainMenu_PageAtti.SelectedActColor : Engine.Mathematics.Color.White, button.Owner.GetComponentInChildren<TextLabel>()!.Color);
        }

        // Acts the configuration does not list are not offered.
        Assert.All(menu.Acts.ButtonsAtti.Skip(4), b => Assert.False(b.Owner.ActiveSelf));

        // The fourth act's title is in no database: an empty title, reported once.
        var titles = new[] { "Act 1: Homecoming", "Act 2: Rehearsal", "Act 3: Opening Night", string.Empty };
        Assert.Equal(titles[selected], menu.Acts.Label_TitleAtto!.Text);
    }

    /// <summary>
    /// No act count is passed, so the configuration stays as shipped, with one act. Reached 3 is
    /// beyond it and must be held to index 0.
    /// </summary>
    [Fact]
    public void Continue_with_the_shipped_single_act_clamps_to_that_act_and_starts_it()
    {
        var menu = MenuScene.Open(reachedLevelId: 3);

        menu.Press(menu.Root.Btn_ContinueGame);
        Assert.Equal(0, menu.Acts.CurSelectedAttoIndex);

        // A direct call with an index out of range is held to the last act too: 7 becomes 0 here,
        // and starting afterwards loads level 0.
        menu.Acts.SelectAct(7);
        Assert.Equal(0, menu.Acts.CurSelectedAttoIndex);

        menu.Press(menu.Acts.Btn_StartGame, frames: 60);
        Assert.Equal(0, menu.Main.GameManager.LevelManager.CurLevel?.Index);
        Assert.Empty(menu.Startup.Logs.Errors);
    }

    /// <summary>
    /// The reached number equals the count of completed acts, so credits show when it is at least
    /// the number of acts. One completed of one shows them; one of two does not.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    public void Credits_show_once_every_act_there_is_has_been_completed(int reached, int acts, bool shown)
    {
        var menu = MenuScene.Open(reached, actCount: acts);

        Assert.Equal(shown, MenuScene.Shown(menu.Root.Btn_Credits));
    }

    [Fact]
    public void Choosing_a_language_retexts_every_page_at_once_and_keeps_it_in_the_progress()
    {
        var menu = MenuScene.Open(1, actCount: 2);
        // Opening the act page once fills it with English texts. The language change below must
        // therefore replace texts already set, not just supply the first ones.
        menu.Press(menu.Root.Btn_ContinueGame);
        menu.Press(menu.Acts.Btn_Back);

        menu.Press(menu.Button(RootPath + "/Languages/BtnItaliano"));

        // The choice has to arrive in three places: the root page, the dialogue runner that
        // supplies the texts, and the progress that gets saved.
        Assert.Equal("it", menu.Root.CurSelectedLanguage);
        Assert.Equal("it", menu.Language);
        Assert.Equal("it", menu.Progress.GameDataVar!.Language);
        Assert.Equal("Nuova partita", MenuScene.LabelOf(menu.Root.Btn_StartGame));
        Assert.Equal("Continua", MenuScene.LabelOf(menu.Root.Btn_ContinueGame));
        Assert.True(menu.Startup.Scene.FindByPath(RootPath + "/Languages/BtnItaliano/Selected")!.ActiveSelf);
        Assert.False(menu.Startup.Scene.FindByPath(RootPath + "/Languages/BtnEnglish/Selected")!.ActiveSelf);

        // Reached 1 selects the second act, which is why the title checked below is that of act 2.
        menu.Press(menu.Root.Btn_ContinueGame);
        Assert.Equal("Atto 1", MenuScene.LabelOf(menu.Acts.ButtonsAtti[0]));
        Assert.Equal("Inizia", MenuScene.LabelOf(menu.Acts.Btn_StartGame));
        Assert.Equal("Atto 2: Le prove", menu.Acts.Label_TitleAtto!.Text);

        menu.Press(menu.Acts.Btn_Back);
        // With progress at 1 this opens the question, which brings the dialog's texts into the
        // check. It is answered with No, so the progress is kept.
        menu.Press(menu.Root.Btn_StartGame);
        Assert.Equal("Sì", MenuScene.LabelOf(menu.Confirmation.BtnYes));
        Assert.Equal("No", MenuScene.LabelOf(menu.Confirmation.BtnNo));
        Assert.StartsWith("Iniziare una nuova partita?", menu.Confirmation.TextMessage!.Text);
        menu.Press(menu.Confirmation.BtnNo);

        menu.Press(menu.Button(RootPath + "/Languages/BtnEnglish"));
        Assert.Equal("en", menu.Language);
        Assert.Equal("New game", MenuScene.LabelOf(menu.Root.Btn_StartGame));
        Assert.Empty(menu.Startup.Logs.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chosen_language_is_saved_and_wins_over_the_device_language_at_the_next_start(bool thenNewGame)
    {
        // A fresh directory for each case keeps runs from reading each other's preferences. Both
        // scenes below share it, so the second one acts as the next start of the game.
        var data = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var first = MenuScene.Open(dataDirectory: data);
            Assert.Equal("en", first.Root.CurSelectedLanguage);
            first.Press(first.Button(RootPath + "/Languages/BtnItaliano"));
            // New game at reached 0 clears the progress without asking. The language is kept in
            // that same progress, so it must be carried over the clearing and still be in the
            // saved text.
            if (thenNewGame)
            {
                first.Press(first.Root.Btn_StartGame);
            }

            // The file is opened through a separate Preferences object, so the check sees what
            // reached the disk and not what the first scene holds in memory.
            var stored = Preferences.Open(Path.Combine(data, "preferences.json"), new Log()).GetString(GameProgressManagement.GameStatus.SaveGameKey);
            Assert.Contains("\"Language\":\"it\"", stored, StringComparison.Ordinal);

            var second = MenuScene.Open(dataDirectory: data);
            Assert.Equal("it", second.Root.CurSelectedLanguage);
            Assert.Equal("it", second.Language);
            Assert.Equal("Nuova partita", MenuScene.LabelOf(second.Root.Btn_StartGame));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Choosing_a_language_mid_act_stores_the_language_and_not_the_half_played_act()
    {
        var menu = MenuScene.Open();
        menu.Press(menu.Root.Btn_StartGame);
        menu.Press(menu.Acts.Btn_StartGame, frames: 60);
        // Changes the live progress in the middle of the act. The variable is also marked
        // Permanent, so the check below shows that even such a value stays out of what the
        // language choice saves.
        menu.Progress.SetVariable(GameProgressManagement.VariableEnum.Act1_3, true);
        menu.Progress.GetVariable(GameProgressManagement.VariableEnum.Act1_3)!.Permanent = true;
        menu.Press(menu.Button("GUI/InGameOverlay/BtnMenu"));

        menu.Press(menu.Button(RootPath + "/Languages/BtnItaliano"));

        // Reads back the saved text, which must parse. The stored copy has the new language but
        // the flag still false, while the live progress keeps the flag true: saving must neither
        // leak the half-played act nor roll it back.
        Assert.True(SaveGameText.TryRead(menu.Startup.Host.Runtime.Preferences.GetString(GameProgressManagement.GameStatus.SaveGameKey), out var stored, out _));
        Assert.Equal("it", stored[GameProgressManagement.VariableEnum.GameData].Values[0].Language);
        Assert.False(stored[GameProgressManagement.VariableEnum.Act1_3].Values[0].BoolValue);
        Assert.True(menu.Progress.GetVariable(GameProgressManagement.VariableEnum.Act1_3)!.FirstValue!.BoolValue);
    }

    [Fact]
    public void The_quit_act_question_says_in_italian_that_the_act_starts_again()
    {
        var menu = MenuScene.Open();
        menu.Press(menu.Button(RootPath + "/Languages/BtnItaliano"));
        menu.Press(menu.Root.Btn_StartGame);
        menu.Press(menu.Acts.Btn_StartGame, frames: 60);
        menu.Press(menu.Button("GUI/InGameOverlay/BtnMenu"));

        menu.Press(menu.Root.Btn_QuitAct);

        // The text offers both resuming the act and starting it again. It is compared character by
        // character, including the curved apostrophe.
        Assert.Equal("Uscire da questo atto e tornare al menu? Gli atti che hai completato restano salvati; nella pagina degli atti puoi riprendere questo atto da dove l’hai lasciato, o ricominciarlo.", menu.Confirmation.TextMessage!.Text);
    }

    [Fact]
    public void The_developer_tools_appear_after_enough_taps_and_hide_again_when_the_root_page_reopens()
    {
        var menu = MenuScene.Open();
        var tools = menu.Root.DevTools!;

        // Stops one tap short of the threshold: with a threshold of 5, four taps leave the tools
        // hidden and the next one shows them. Zero frames run between these taps, so no game time
        // passes while they are counted.
        for (var i = 0; i < menu.Root.DevToolsTapThreshold - 1; i++)
        {
            menu.Press(menu.Root.Btn_DevTools, frames: 0);
        }

        Assert.False(tools.ActiveSelf);
        menu.Press(menu.Root.Btn_DevTools);
        Assert.True(tools.ActiveSelf);

        menu.Press(menu.Root.Btn_Debug_SaveGameUnlockAll);
        // Unlocking sets the reached act to 9, above the single shipped act, so the credits button
        // appears without playing anything.
        Assert.Equal(9, menu.Progress.GameDataVar!.ReachedLevelID);
        Assert.True(MenuScene.Shown(menu.Root.Btn_Credits));

        menu.Press(menu.Root.Btn_Credits);
        Assert.Equal(StatusEnum.Active, menu.Credits.CurStatus);
        menu.Press(menu.Credits.Btn_Back);
        Assert.Equal(StatusEnum.Active, menu.Root.CurStatus);
        Assert.False(tools.ActiveSelf);
        // Reopening the root page resets the count as well as hiding the tools, so showing them
        // again takes the full number of taps.
        Assert.Equal(0, menu.Root.DevToolsClicks);
    }

    [Fact]
    public void The_credits_show_their_text_scroll_on_real_time_and_go_back_by_themselves()
    {
        // Reached 6 is past the shipped act, so the credits button is shown and can be pressed.
        var menu = MenuScene.Open(6);
        menu.Press(menu.Root.Btn_Credits);

        Assert.StartsWith("<size=140%><b>Sipario</b></size>\n", menu.Credits.Label_Credits!.Text);
        menu.Frames(60);
        // Press ran 3 frames and this adds 60. At 30 units a second, 63 frames come to about 31.5,
        // inside the range. Game time is held at scale 0 by the open menu, so a scroll on scaled
        // time would stay at 0 and fail.
        Assert.InRange(menu.Credits.CurScrollOffsetY, 25f, 35f);
        Assert.Equal(1f, menu.Credits.Img_Bg!.Color.A);

        // Runs the page's whole showing time again on top of the frames already passed, so it must
        // have closed itself without a press on Back.
        menu.Frames((int)(GuiPanel_MainMenu_Credits.ShowSeconds * 60));
        Assert.Equal(StatusEnum.Active, menu.Root.CurStatus);
        Assert.Equal(StatusEnum.Deactivated, menu.Credits.CurStatus);
    }

    /// <summary>
    /// The cases fit 30 units a second at 92 dpi, growing with density but never falling below 30.
    /// 184 is twice 92 and gives 60, while 72 would give about 23.5 and is raised to 30.
    /// </summary>
    [Theory]
    [InlineData(72f, 30f)]
    [InlineData(92f, 30f)]
    [InlineData(184f, 60f)]
    public void The_credits_scroll_faster_on_denser_screens(float dpi, float unitsPerSecond)
    {
        var credits = new GuiPanel_MainMenu_Credits { ScreenDpi = dpi };

        Assert.Equal(unitsPerSecond, credits.ScrollUnitsPerSecond, 3);
    }

    [Fact]
    public void The_confirmation_dialog_shows_the_default_question_and_a_single_ok_button()
    {
        var menu = MenuScene.Open();
        var answered = 0;

        // No question text is passed, so the dialog falls back to its default. The counter records
        // how often the answer callback runs.
        GuiManagement.Current!.ShowConfirmationDialog(() => answered++, null, oneButton: true);
        menu.Frames();

        Assert.Equal("Are you sure ?", menu.Confirmation.TextMessage!.Text);
        Assert.Equal("OK", MenuScene.LabelOf(menu.Confirmation.BtnYes));
        Assert.False(menu.Confirmation.BtnNo!.Owner.ActiveSelf);

        menu.Press(menu.Confirmation.BtnYes);
        // The first press closes the dialog, so the second meets a hidden button and must not run
        // the callback again.
        menu.Press(menu.Confirmation.BtnYes);
        Assert.Equal(1, answered);
        Assert.False(menu.Confirmation.Owner.ActiveSelf);

        // Configuring directly with nulls differs from showing the dialog: the text becomes empty
        // instead of the default question, and the button goes back from OK to Yes.
        menu.Confirmation.Configure(null, null);
        Assert.Equal(string.Empty, menu.Confirmation.TextMessage.Text);
        Assert.Equal("Yes", MenuScene.LabelOf(menu.Confirmation.BtnYes));
    }
}
