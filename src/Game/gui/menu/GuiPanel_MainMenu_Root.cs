using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Page 0 of the main menu: resume, new game, continue, quit act, credits, the language buttons
/// and the developer tools that a run of taps on a hidden button reveals.
/// </summary>
public sealed class GuiPanel_MainMenu_Root : GuiPanel_MainMenuPage
{
    public const string Key_Resume = "GAME/WORDS/RESUME";
    public const string Key_NewGame = "GAME/WORDS/NEWGAME";
    public const string Key_ContinueGame = "GAME/WORDS/CONTINUEGAME";
    public const string Key_QuitAct = "GAME/WORDS/QUITACT";
    public const string Key_Credits = "GAME/WORDS/CREDITS";
    public const string Key_NewGameConfirmation = "GAME/NEWGAMECONFIRMATION";
    public const string Key_QuitActConfirmation = "GAME/QUITACTCONFIRMATION";

    private readonly Dictionary<string, LanguageConfiguration> languagesDict = new(StringComparer.Ordinal);
    private int devToolsClicks;

    public Button? Btn_DevTools { get; set; }

    public Button? Btn_ContinueGame { get; set; }

    public Button? Btn_StartGame { get; set; }

    public Button? Btn_QuitAct { get; set; }

    public Button? Btn_Credits { get; set; }

    public Button? Btn_GameResume { get; set; }

    /// <summary>Opens the settings page.</summary>
    public Button? Btn_Settings { get; set; }

    /// <summary>One entry per offered language, in button order; configured.</summary>
    public List<LanguageConfiguration> Languages { get; set; } = new();

    /// <summary>The offered languages by code, built from <see cref="Languages"/> at <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<string, LanguageConfiguration> LanguagesDict => languagesDict;

    /// <summary>Current language code; empty until first set.</summary>
    public string CurSelectedLanguage { get; private set; } = string.Empty;

    /// <summary>The developer tools group, hidden until <see cref="DevToolsTapThreshold"/> taps on <see cref="Btn_DevTools"/>.</summary>
    public SceneObject? DevTools { get; set; }

    public Button? Btn_Debug_SaveGameClear { get; set; }

    public Button? Btn_Debug_SaveGameUnlockAll { get; set; }

    /// <summary>Taps on the hidden developer button that reveal the developer tools (a two-digit count).</summary>
    public int DevToolsTapThreshold { get; set; } = 12;

    public int DevToolsClicks => devToolsClicks;

    public override void Init(params object?[] args)
    {
        base.Init(args);
        languagesDict.Clear();
        foreach (var language in Languages)
        {
            if (language is null || string.IsNullOrWhiteSpace(language.Code))
            {
                continue;
            }

            var code = language.Code.Trim().ToLowerInvariant();
            if (!languagesDict.TryAdd(code, language))
            {
                Runtime.Log.Warning($"Main menu '{Owner.Path}': language '{code}' is offered twice; the first button is kept");
                continue;
            }

            MenuGameState.Register(language.Btn, () => OnLanguageClicked(language));
        }

        MenuGameState.Register(Btn_DevTools, OnDevToolsTap);
        MenuGameState.Register(Btn_ContinueGame, () => ShowPage(1));
        MenuGameState.Register(Btn_StartGame, NewGame);
        MenuGameState.Register(Btn_Credits, () => ShowPage(2));
        MenuGameState.Register(Btn_Settings, () => ShowPage<GuiPanel_MainMenu_Settings>());
        MenuGameState.Register(Btn_GameResume, () => Main.Instance?.MainMenuManager?.Close());
        MenuGameState.Register(Btn_QuitAct, QuitAct);
        MenuGameState.Register(Btn_Debug_SaveGameClear, () =>
        {
            MenuGameState.Status?.Clear(CurSelectedLanguage);
            MenuGameState.Checkpoints?.Store.DropAll();
            RefreshGui();
        });
        MenuGameState.Register(Btn_Debug_SaveGameUnlockAll, () =>
        {
            MenuGameState.Status?.UnlockAll();
            RefreshGui();
        });
        SetDevToolsShown(false);
    }

    public override void RefreshGui()
    {
        foreach (var (code, language) in languagesDict)
        {
            if (language.Img_selected.IsLive())
            {
                language.Img_selected.SetActive(code == CurSelectedLanguage);
            }
        }

        var actLoaded = MenuGameState.IsActLoaded;
        var reached = MenuGameState.ReachedLevelID;
        // An act left part-way counts as progress too: its Resume is on the act page.
        MenuGameState.SetShown(Btn_ContinueGame, !actLoaded && (reached > 0 || MenuGameState.HasCheckpoint));
        MenuGameState.SetShown(Btn_QuitAct, actLoaded);
        MenuGameState.SetShown(Btn_GameResume, actLoaded);
        MenuGameState.SetLabel(Btn_GameResume, Texts.GetText(Key_Resume));
        MenuGameState.SetLabel(Btn_StartGame, Texts.GetText(Key_NewGame));
        MenuGameState.SetLabel(Btn_ContinueGame, Texts.GetText(Key_ContinueGame));
        MenuGameState.SetLabel(Btn_QuitAct, Texts.GetText(Key_QuitAct));
        MenuGameState.SetLabel(Btn_Credits, Texts.GetText(Key_Credits));
        MenuGameState.SetLabel(Btn_Settings, Texts.GetText(GuiPanel_MainMenu_Settings.Key_Title));
        // Finishing every act there is shows the credits, even while fewer acts exist than can be unlocked.
        MenuGameState.SetShown(Btn_Credits, reached >= Math.Min(MenuGameState.MaxUnlockableLevelIndex, Math.Max(1, MenuGameState.ActCount)));

        if (CurSelectedLanguage.Length == 0)
        {
            SelectLanguage(StartLanguage());
        }
    }

    /// <summary>Selects the language: the progress keeps it, every text follows it, the page is refreshed.</summary>
    public void SelectLanguage(string code)
    {
        CurSelectedLanguage = code;
        KeepLanguageInProgress();

        Texts.SetLanguage(code);
        RefreshGui();
        RetextOthers();
    }

    protected override void OnOpened()
    {
        RefreshGui();
        devToolsClicks = 0;
        SetDevToolsShown(false);
    }

    /// <summary>The language the player chose (kept in the progress) when it is offered, else the device language when it is, else the first offered one.</summary>
    private string StartLanguage()
    {
        var chosen = MenuGameState.Status?.GameDataVar?.Language?.Trim().ToLowerInvariant();
        if (!string.IsNullOrEmpty(chosen) && languagesDict.ContainsKey(chosen))
        {
            return chosen;
        }

        var device = MenuGameState.DeviceLanguage;
        if (languagesDict.Count == 0 || languagesDict.ContainsKey(device))
        {
            return device;
        }

        return languagesDict.Keys.First();
    }

    private void OnLanguageClicked(LanguageConfiguration clicked)
    {
        foreach (var (code, language) in languagesDict)
        {
            if (ReferenceEquals(language, clicked))
            {
                ChooseLanguage(code);
                return;
            }
        }
    }

    /// <summary>The player chose an offered language: it is selected and stored at once, so it is the language of every later start.</summary>
    public void ChooseLanguage(string code)
    {
        if (!languagesDict.ContainsKey(code))
        {
            return;
        }

        SelectLanguage(code);
        KeepLanguageInProgress();
        MenuGameState.Status?.SaveVariable(GameProgressManagement.VariableEnum.GameData);
    }

    /// <summary>The other open pages and the confirmation dialog show their texts again in the new language.</summary>
    private void RetextOthers()
    {
        if (linkedMainMenu.IsLive())
        {
            foreach (var page in linkedMainMenu.Panel_Pages)
            {
                if (!ReferenceEquals(page, this) && page.IsLive() && page.CurStatus == StatusEnum.Active)
                {
                    page.RefreshGui();
                }
            }
        }
    }

    private void NewGame()
    {
        RefreshGui();
        if (!MenuGameState.IsActLoaded && MenuGameState.ReachedLevelID <= 0 && !MenuGameState.HasCheckpoint)
        {
            StartNewGame();
            return;
        }

        GuiManagement.Current?.ShowConfirmationDialog(StartNewGame, null, false, Texts.GetText(Key_NewGameConfirmation));
    }

    private void StartNewGame()
    {
        // The defaults know no language: the one in use is kept in the one save clearing writes.
        MenuGameState.Status?.Clear(CurSelectedLanguage);
        MenuGameState.Checkpoints?.Store.DropAll();
        var load = Main.Instance?.LoadManager;
        if (load.IsLive())
        {
            load.UnloadCurrentLevel(_ => ShowPage(1));
        }
        else
        {
            ShowPage(1);
        }
    }

    private void QuitAct()
    {
        GuiManagement.Current?.ShowConfirmationDialog(
            () =>
            {
                var load = Main.Instance?.LoadManager;
                if (load.IsLive())
                {
                    load.UnloadCurrentLevel(_ => RefreshGui());
                }
            },
            null,
            false,
            Texts.GetText(Key_QuitActConfirmation));
    }

    /// <summary>Writes the language in use into the progress, so it is saved with the game.</summary>
    private void KeepLanguageInProgress()
    {
        if (CurSelectedLanguage.Length > 0 && MenuGameState.Status?.GameDataVar is { } gameData)
        {
            gameData.Language = CurSelectedLanguage;
        }
    }

    private void OnDevToolsTap()
    {
        devToolsClicks++;
        if (devToolsClicks >= DevToolsTapThreshold)
        {
            SetDevToolsShown(true);
        }
    }

    private void SetDevToolsShown(bool shown)
    {
        if (DevTools.IsLive())
        {
            DevTools.SetActive(shown);
        }
    }

    /// <summary>One offered language: the button that chooses it and the image shown while it is selected.</summary>
    public sealed class LanguageConfiguration
    {
        /// <summary>Lower-case two-letter language code.</summary>
        public string Code { get; set; } = string.Empty;

        public Button? Btn { get; set; }

        public SceneObject? Img_selected { get; set; }
    }
}
