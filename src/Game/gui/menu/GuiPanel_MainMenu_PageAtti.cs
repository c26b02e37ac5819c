using Sipario.Engine.Scene;
using Sipario.Engine.Mathematics;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Page 1 of the main menu: one button per act of the game configuration, usable up to the reached
/// act, the selected act's title, the rhythm-game progress of that act and the start button.
/// </summary>
public sealed class GuiPanel_MainMenu_PageAtti : GuiPanel_MainMenuPage
{
    public const string Key_Start = "GAME/WORDS/START";
    public const string Key_Act = "GAME/WORDS/ACT";

    /// <summary>Alpha of an act button that cannot be used yet.</summary>
    public const float LockedAlpha = 0.3f;

    /// <summary>Label colour of the selected act's button.</summary>
    public static readonly Color SelectedActColor = new(1f, 0.83f, 0f);

    private int curSelectedAttoIndex;
    private float pingPongTime;

    /// <summary>One button per act, in act order; the first child of each holds its lock image. Configured.</summary>
    public List<Button> ButtonsAtti { get; set; } = new();

    public Button? Btn_StartGame { get; set; }

    public Button? Btn_Back { get; set; }

    public TextLabel? Label_TitleAtto { get; set; }

    public TextLabel? Label_RythmGameProgress { get; set; }

    /// <summary>Number of slide images of each act's gallery, in act order (0 where not given).</summary>
    public List<int> SlidesPerAct { get; set; } = new();

    public int CurSelectedAttoIndex
    {
        get => curSelectedAttoIndex;
        private set
        {
            curSelectedAttoIndex = Math.Clamp(value, 0, MenuGameState.LastSelectableActIndex);
            RefreshGui();
        }
    }

    /// <summary>The reached act read when the page opened.</summary>
    public int LastUnlockedLevelIndex { get; private set; }

    public float PingPongTime => pingPongTime;

    private TextLabel? text_btnStartGame;

    public override void Init(params object?[] args)
    {
        base.Init(args);
        for (var i = 0; i < ButtonsAtti.Count; i++)
        {
            var index = i;
            MenuGameState.Register(ButtonsAtti[i], () => SelectAct(index));
        }

        text_btnStartGame = MenuGameState.LabelOf(Btn_StartGame);
        MenuGameState.Register(Btn_Back, () => ShowPage(0));
        MenuGameState.Register(Btn_StartGame, StartAct);
    }

    /// <summary>Selects an act, clamped to the acts the page can offer.</summary>
    public void SelectAct(int index) => CurSelectedAttoIndex = index;

    /// <summary>Whether the act button with this index can be used with the given reached act.</summary>
    public static bool IsActUnlocked(int actIndex, int lastUnlockedLevelIndex) =>
        actIndex <= lastUnlockedLevelIndex && actIndex <= MenuGameState.MaxUnlockableLevelIndex && actIndex < MenuGameState.ActCount;

    public override void RefreshGui()
    {
        MenuGameState.SetLabel(Btn_StartGame, Texts.GetText(Key_Start));
        var actWord = Texts.GetText(Key_Act);
        for (var i = 0; i < ButtonsAtti.Count; i++)
        {
            RefreshActButton(ButtonsAtti[i], i, actWord);
        }

        var act = Main.Instance?.GameConfig.SceneConfiguration.LevelsConfig.Get(curSelectedAttoIndex);
        if (Label_TitleAtto.IsLive())
        {
            Label_TitleAtto.Text = act is null || act.Title_DialogueName.Length == 0 ? string.Empty : Texts.GetText(act.Title_DialogueName, 1);
        }

        if (Label_RythmGameProgress.IsLive())
        {
            var unlocked = MenuGameState.Status?.GetVariable(GameProgressManagement.VariableEnum.RythmGame) is { } rythm && curSelectedAttoIndex < rythm.Values.Length
                ? (int)rythm.Values[curSelectedAttoIndex].FloatValue
                : 0;
            var total = curSelectedAttoIndex < SlidesPerAct.Count ? SlidesPerAct[curSelectedAttoIndex] : 0;
            // An act without a gallery has no progress to show.
            Label_RythmGameProgress.Text = total <= 0 ? string.Empty : unlocked.ToString("G", System.Globalization.CultureInfo.CurrentCulture) + " / " + total.ToString("G", System.Globalization.CultureInfo.CurrentCulture);
        }
    }

    protected override void OnOpened()
    {
        LastUnlockedLevelIndex = MenuGameState.ReachedLevelID;
        CurSelectedAttoIndex = LastUnlockedLevelIndex;
    }

    protected override void OnFrame()
    {
        if (CurStatus != StatusEnum.Active || !text_btnStartGame.IsLive())
        {
            return;
        }

        // The start label pulses between alpha 0.5 and 1 every two seconds, on real time (the menu stops game time).
        pingPongTime = (pingPongTime + (Runtime.Time.UnscaledDelta * 0.5f)) % 2f;
        var pingPong = 0.5f - MathF.Abs((pingPongTime % 1f) - 0.5f);
        var color = text_btnStartGame.Color;
        text_btnStartGame.Color = color with { A = 0.5f + pingPong };
    }

    private void RefreshActButton(Button button, int index, string actWord)
    {
        if (!button.IsLive())
        {
            return;
        }

        // Acts the configuration does not list are not offered at all.
        MenuGameState.SetShown(button, index < MenuGameState.ActCount);
        var unlocked = IsActUnlocked(index, LastUnlockedLevelIndex);
        button.Interactable = unlocked;
        if (button.Transform.Children.Count > 0)
        {
            button.Transform.Children[0].Owner.SetActive(!unlocked);
        }

        if (button.Owner.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = unlocked ? 1f : LockedAlpha;
        }

        if (MenuGameState.LabelOf(button) is { } label)
        {
            label.Text = actWord + " " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Color = index == curSelectedAttoIndex ? SelectedActColor : Color.White;
        }
    }

    private void StartAct()
    {
        var index = curSelectedAttoIndex;
        if (!IsActUnlocked(index, LastUnlockedLevelIndex))
        {
            return;
        }

        Main.Instance?.MainMenuManager?.Close();
        Main.Instance?.LoadManager?.LoadLevel(index);
    }
}
