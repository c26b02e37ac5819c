/*
 * Shows player settings as rows of name, value and two buttons, and changes them through
 * PlayerSettings. The page keeps no copy of the values: Init collects the rows and wires their
 * buttons, a press goes to Step, and Step writes the setting and then calls RefreshGui, which
 * reads everything back. Language takes another path, through the root page's ChooseLanguage,
 * which stores the choice in the progress and refreshes the other active pages. Init must run
 * before RefreshGui, or there are no rows to fill.
 */
using System.Globalization;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The settings page of the main menu (opened from the root page, over an act too): each
/// <see cref="GuiSettingRow"/> below it shows one setting and changes it at once through
/// <see cref="PlayerSettings"/>; the language row switches the language as the root page's
/// buttons do. Reset asks first, then puts every setting back to its default.
/// </summary>
public sealed class GuiPanel_MainMenu_Settings : GuiPanel_MainMenuPage
{
    /// <summary>
    /// Also read by the root page, as the label of the button that opens this one.
    /// </summary>
    public const string Key_Title = "GAME/WORDS/SETTINGS";
    public const string Key_Reset = "SETTINGS/RESET";
    public const string Key_ResetConfirmation = "SETTINGS/RESETCONFIRMATION";
    public const string Key_Back = "GAME/WORDS/BACK";
    public const string Key_Calibrate = "SETTINGS/CALIBRATE";
    public const string Key_On = "SETTINGS/ON";
    public const string Key_Off = "SETTINGS/OFF";
    /// <summary>
    /// One key serves every language, so the row shows the right name only if each translation of
    /// this text names its own language.
    /// </summary>
    public const string Key_ThisLanguage = "SETTINGS/THISLANGUAGE";

    private readonly List<GuiSettingRow> rows = new();

    public TextLabel? Label_Title { get; set; }

    public Button? Btn_Reset { get; set; }

    public Button? Btn_Back { get; set; }

    /// <summary>Opens the input-latency calibration page.</summary>
    public Button? Btn_Calibrate { get; set; }

    public IReadOnlyList<GuiSettingRow> Rows => rows;

    private PlayerSettings Settings => PlayerSettings.Of(Runtime);

    /// <summary>
    /// Rows are found among the owner's children, so adding one needs no change here. The list is
    /// cleared first so that a second Init does not hold rows twice. The button actions read
    /// row.Setting when pressed, not when registered.
    /// </summary>
    public override void Init(params object?[] args)
    {
        base.Init(args);
        rows.Clear();
        rows.AddRange(Owner.GetComponentsInChildren<GuiSettingRow>());
        foreach (var row in rows)
        {
            MenuGameState.Register(row.Btn_Less, () => Step(row.Setting, -1));
            MenuGameState.Register(row.Btn_More, () => Step(row.Setting, +1));
        }

        MenuGameState.Register(Btn_Back, () => ShowPage<GuiPanel_MainMenu_Root>());
        MenuGameState.Register(Btn_Calibrate, () => ShowPage<GuiPanel_MainMenu_Calibration>());
        MenuGameState.Register(Btn_Reset, () =>
            GuiManagement.Current?.ShowConfirmationDialog(ResetToDefaults, null, false, Texts.GetText(Key_ResetConfirmation)));
    }

    /// <summary>Moves a setting one step up (+1) or down (−1); switches flip either way.</summary>
    public void Step(GuiSettingRow.SettingEnum setting, int direction)
    {
        var s = Settings;
        switch (setting)
        {
            case GuiSettingRow.SettingEnum.MusicVolume:
                s.SetMusicVolume(s.MusicVolume + (direction * PlayerSettings.VolumeStep));
                break;
            case GuiSettingRow.SettingEnum.EffectsVolume:
                s.SetEffectsVolume(s.EffectsVolume + (direction * PlayerSettings.VolumeStep));
                break;
            case GuiSettingRow.SettingEnum.TextSpeed:
                // Clamping stops at the ends instead of wrapping: a step down from 0 stays at 0.
                // It relies on Instant being the highest value and on the values having no gaps;
                // the text size below relies on Large in the same way.
                s.SetTextSpeed((TextSpeedEnum)Math.Clamp((int)s.TextSpeed + direction, 0, (int)TextSpeedEnum.Instant));
                break;
            case GuiSettingRow.SettingEnum.TextSize:
                s.SetTextSize((TextSizeEnum)Math.Clamp((int)s.TextSize + direction, 0, (int)TextSizeEnum.Large));
                break;
            case GuiSettingRow.SettingEnum.AutoAdvance:
                s.SetAutoAdvance(!s.AutoAdvance);
                break;
            case GuiSettingRow.SettingEnum.FullScreen:
                s.SetFullScreen(!s.FullScreen);
                break;
            case GuiSettingRow.SettingEnum.Language:
                StepLanguage(direction);
                break;
            case GuiSettingRow.SettingEnum.InputLatency:
                // Rounds to whole milliseconds so that float error does not build up over many
                // presses: 0.030000002 becomes 30.000002, then 30, then 0.03.
                s.SetInputLatency(MathF.Round((s.InputLatency + (direction * PlayerSettings.LatencyStep)) * 1000f) / 1000f);
                break;
        }

        RefreshGui();
    }

    /// <summary>
    /// Besides Step and reset, the root page calls this after a language change while this page is
    /// active, so every text is looked up anew.
    /// </summary>
    public override void RefreshGui()
    {
        SetText(Label_Title, Texts.GetText(Key_Title));
        MenuGameState.SetLabel(Btn_Reset, Texts.GetText(Key_Reset));
        MenuGameState.SetLabel(Btn_Back, Texts.GetText(Key_Back));
        MenuGameState.SetLabel(Btn_Calibrate, Texts.GetText(Key_Calibrate));
        foreach (var row in rows)
        {
            SetText(row.Label_Name, Texts.GetText(NameKey(row.Setting)));
            SetText(row.Label_Value, ValueText(row.Setting));
        }
    }

    /// <summary>The value of a setting as the page shows it, in the current language.</summary>
    public string ValueText(GuiSettingRow.SettingEnum setting)
    {
        var s = Settings;
        return setting switch
        {
            GuiSettingRow.SettingEnum.MusicVolume => Percent(s.MusicVolume),
            GuiSettingRow.SettingEnum.EffectsVolume => Percent(s.EffectsVolume),
            GuiSettingRow.SettingEnum.TextSpeed => Texts.GetText("SETTINGS/SPEED/" + s.TextSpeed.ToString().ToUpperInvariant()),
            GuiSettingRow.SettingEnum.TextSize => Texts.GetText("SETTINGS/SIZE/" + s.TextSize.ToString().ToUpperInvariant()),
            GuiSettingRow.SettingEnum.AutoAdvance => Texts.GetText(s.AutoAdvance ? Key_On : Key_Off),
            GuiSettingRow.SettingEnum.FullScreen => Texts.GetText(s.FullScreen ? Key_On : Key_Off),
            GuiSettingRow.SettingEnum.Language => Texts.GetText(Key_ThisLanguage),
            GuiSettingRow.SettingEnum.InputLatency => Milliseconds(s.InputLatency),
            _ => string.Empty,
        };
    }

    /// <summary>
    /// The key comes from the enum member's name: MusicVolume gives "SETTINGS/MUSICVOLUME".
    /// Renaming a member therefore changes the text it looks up.
    /// </summary>
    public static string NameKey(GuiSettingRow.SettingEnum setting) => "SETTINGS/" + setting.ToString().ToUpperInvariant();

    /// <summary>Seconds as signed whole milliseconds ("+20 ms", "0 ms").</summary>
    public static string Milliseconds(float seconds)
    {
        // Rounding to an int first means a tiny negative value shows as "0 ms", not "-0 ms".
        // Negative numbers bring their own sign, so just the plus is added.
        var ms = (int)MathF.Round(seconds * 1000f);
        return (ms > 0 ? "+" : string.Empty) + ms.ToString(CultureInfo.InvariantCulture) + " ms";
    }

    /// <summary>
    /// Rounds because a cast alone would cut 28.999998 down to 28.
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static void SetText(TextLabel? label, string text)
    {
        if (label.IsLive())
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Passed to the confirmation dialog as its confirm action. The refresh is needed because the
    /// labels do not follow the settings by themselves.
    /// </summary>
    private void ResetToDefaults()
    {
        Settings.ResetToDefaults();
        RefreshGui();
    }

    /// <summary>The next (or previous) offered language, chosen through the root page so the progress keeps it and every page follows.</summary>
    private void StepLanguage(int direction)
    {
        var root = linkedMainMenu.IsLive() ? linkedMainMenu.GetPage<GuiPanel_MainMenu_Root>() : null;
        if (root is null || root.LanguagesDict.Count == 0)
        {
            return;
        }

        var codes = root.LanguagesDict.Keys.ToList();
        // Gives -1 when the current language is not among the offered ones, for instance while it
        // is still empty; the first code is then taken, whichever button was pressed.
        var at = codes.IndexOf(root.CurSelectedLanguage);
        // The remainder of a negative number is negative in C#, hence the added count and second
        // remainder. With three languages, stepping back from 0 gives -1, then 2, the last one;
        // stepping on from 2 gives 3, then 0.
        var next = codes[((at < 0 ? 0 : at + direction) % codes.Count + codes.Count) % codes.Count];
        root.ChooseLanguage(next);
    }
}
