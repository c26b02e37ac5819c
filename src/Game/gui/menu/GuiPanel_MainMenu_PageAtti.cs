using Sipario.Engine.Scene;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Page 1 of the main menu: one button per act of the game configuration, usable up to the reached
/// act, the selected act's title, the start button, the rhythm-game replay of a completed act, and
/// the act's gallery: a thumbnail per slide (locked until won) that opens the full-screen viewer.
/// Only the selected act's slide pictures are kept loaded.
/// </summary>
public sealed class GuiPanel_MainMenu_PageAtti : GuiPanel_MainMenuPage
{
    public const string Key_Start = "GAME/WORDS/START";
    public const string Key_Resume = "GAME/WORDS/RESUME";
    public const string Key_Act = "GAME/WORDS/ACT";
    public const string Key_RythmGame = "GAME/WORDS/RYTHMGAME";

    /// <summary>Gap between the resume button and the start button that makes room for it.</summary>
    public const float ResumeGap = 16f;

    /// <summary>The thumbnail grid fills its container in this many columns and rows.</summary>
    public const int GridColumns = 5;
    public const int GridRows = 4;

    /// <summary>Alpha of an act button that cannot be used yet.</summary>
    public const float LockedAlpha = 0.3f;

    /// <summary>Label colour of the selected act's button.</summary>
    public static readonly Color SelectedActColor = new(1f, 0.83f, 0f);

    private readonly Dictionary<int, List<ImageAsset>> spritesSlidesRythmGame = new();
    private readonly List<RythmGameSlideThumb> thumbs = new();
    private int curSelectedAttoIndex;
    private float pingPongTime;

    /// <summary>One button per act, in act order; the first child of each holds its lock image. Configured.</summary>
    public List<Button> ButtonsAtti { get; set; } = new();

    public Button? Btn_StartGame { get; set; }

    public Button? Btn_StartRythmGame { get; set; }

    /// <summary>Reopens the selected act where it was left; shown beside the start button while the act has a checkpoint.</summary>
    public Button? Btn_ResumeGame { get; set; }

    public Button? Btn_Back { get; set; }

    /// <summary>Holds the slide thumbnails, sized by its grid layout.</summary>
    public Transform? RythmGameSlidesContainer { get; set; }

    public RythmGameSlideThumb? RythGameSlidePrefab { get; set; }

    /// <summary>Shown in the viewer in place of a slide not won yet.</summary>
    public Sprite? SpriteSlideLocked { get; set; }

    public GuiPanel_GalleryImageSwipe? Panel_ImgBrowser { get; set; }

    public IReadOnlyList<RythmGameSlideThumb> Thumbs => thumbs;

    public TextLabel? Label_TitleAtto { get; set; }

    public TextLabel? Label_RythmGameProgress { get; set; }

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
    private (System.Numerics.Vector2 Position, System.Numerics.Vector2 Size)? startRect;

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
        MenuGameState.Register(Btn_ResumeGame, ResumeAct);
        MenuGameState.Register(Btn_StartRythmGame, ReplayRythmGame);
        Panel_ImgBrowser?.Init();
    }

    /// <summary>Selects an act, clamped to the acts the page can offer.</summary>
    public void SelectAct(int index) => CurSelectedAttoIndex = index;

    /// <summary>Whether the act button with this index can be used with the given reached act.</summary>
    public static bool IsActUnlocked(int actIndex, int lastUnlockedLevelIndex) =>
        actIndex <= lastUnlockedLevelIndex && actIndex <= MenuGameState.MaxUnlockableLevelIndex && actIndex < MenuGameState.ActCount;

    public override void RefreshGui()
    {
        MenuGameState.SetLabel(Btn_StartGame, Texts.GetText(Key_Start));
        MenuGameState.SetLabel(Btn_StartRythmGame, Texts.GetText(Key_RythmGame));
        RefreshResume();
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

        if (Btn_StartRythmGame.IsLive())
        {
            // Only an act already completed can replay its rhythm game.
            var replayable = curSelectedAttoIndex < LastUnlockedLevelIndex;
            Btn_StartRythmGame.Interactable = replayable;
            if (Btn_StartRythmGame.Owner.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = replayable ? 1f : LockedAlpha;
            }
        }

        RefreshThumbnails();
    }

    /// <summary>Opens the viewer on slide <paramref name="index"/> of the selected act: won slides with their subtitles, the others locked.</summary>
    public void OnSlideThumbClick(int index)
    {
        if (!Panel_ImgBrowser.IsLive())
        {
            return;
        }

        var slides = LoadSlides(curSelectedAttoIndex);
        var unlocked = UnlockedSlides(curSelectedAttoIndex, slides.Count);
        var subtitles = ActConfig(curSelectedAttoIndex)?.RythmGameConfig.SlidesSubtitlesConversations ?? Array.Empty<string>();
        var entries = new object?[slides.Count];
        for (var i = 0; i < slides.Count; i++)
        {
            entries[i] = i < unlocked
                ? new GuiPanel_GalleryImageSwipe.ImgSlideConfiguration(new Sprite(slides[i]), i < subtitles.Length && subtitles[i].Length > 0 ? Texts.GetText(subtitles[i]) : string.Empty)
                : new GuiPanel_GalleryImageSwipe.ImgSlideConfiguration(SpriteSlideLocked, string.Empty);
        }

        Panel_ImgBrowser.Configure(entries);
        Panel_ImgBrowser.SetStatus(Owner, StatusEnum.Active);
        Panel_ImgBrowser.GotoSlideInstant(index);
    }

    /// <summary>The act's slides, in file order: read from "Slideshow/Atto" + (act + 1) the first time they are needed.</summary>
    public IReadOnlyList<ImageAsset> LoadSlides(int act)
    {
        if (!spritesSlidesRythmGame.TryGetValue(act, out var slides))
        {
            var folder = "Slideshow/Atto" + (act + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            slides = Runtime.Content.Resolve(folder) is { } full && Directory.Exists(full) ? Runtime.Content.LoadFolderImages(folder) : new List<ImageAsset>();
            spritesSlidesRythmGame[act] = slides;
        }

        return slides;
    }

    /// <summary>Forgets the slide pictures of every act but <paramref name="keep"/> (none: every act), so their textures can go.</summary>
    public void ReleaseSlides(int keep = -1)
    {
        foreach (var act in spritesSlidesRythmGame.Keys.Where(a => a != keep).ToList())
        {
            spritesSlidesRythmGame.Remove(act);
        }
    }

    private void RefreshThumbnails()
    {
        ReleaseSlides(keep: curSelectedAttoIndex);
        var slides = LoadSlides(curSelectedAttoIndex);
        var unlocked = UnlockedSlides(curSelectedAttoIndex, slides.Count);
        thumbs.RemoveAll(t => !t.IsLive());
        if (thumbs.Count == slides.Count && thumbs.All(t => t.ActIndex == curSelectedAttoIndex))
        {
            foreach (var thumb in thumbs)
            {
                thumb.Locked = unlocked <= thumb.SlideIndex;
            }
        }
        else
        {
            foreach (var thumb in thumbs)
            {
                thumb.Owner.Destroy();
            }

            thumbs.Clear();
            if (RythmGameSlidesContainer.IsLive() && RythGameSlidePrefab.IsLive())
            {
                for (var i = 0; i < slides.Count; i++)
                {
                    var copy = Runtime.Instantiate(RythGameSlidePrefab.Owner, RythmGameSlidesContainer).GetComponent<RythmGameSlideThumb>()!;
                    copy.Owner.SetActive(true);
                    copy.Init(this, curSelectedAttoIndex, i, slides[i], isLocked: unlocked <= i);
                    thumbs.Add(copy);
                }
            }
        }

        if (Label_RythmGameProgress.IsLive())
        {
            // An act without a gallery has no progress to show.
            Label_RythmGameProgress.Text = slides.Count == 0 ? string.Empty
                : unlocked.ToString("G", System.Globalization.CultureInfo.CurrentCulture) + " / " + slides.Count.ToString("G", System.Globalization.CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The act's best rhythm-game score, as a number of slides (never more than the act has).</summary>
    private static int UnlockedSlides(int act, int slideCount)
    {
        var won = MenuGameState.Status?.GetVariable(GameProgressManagement.VariableEnum.RythmGame) is { } rythm && act >= 0 && act < rythm.Values.Length
            ? (int)rythm.Values[act].FloatValue
            : 0;
        return Math.Clamp(won, 0, slideCount);
    }

    private static GameConfiguration.SceneConfigurationManagement.LevelsConfiguration.SceneConfigObject? ActConfig(int act) =>
        Main.Instance?.GameConfig.SceneConfiguration.LevelsConfig.Get(act);

    /// <summary>Plays the selected (completed) act's rhythm game from the menu; the menu comes back on its act page afterwards.</summary>
    private void ReplayRythmGame()
    {
        var act = curSelectedAttoIndex;
        if (act >= LastUnlockedLevelIndex || Main.Instance?.GameManager.LevelManager.CutScenesManager is not CutScenesManagement cutScenes)
        {
            return;
        }

        var slides = LoadSlides(act).Select(image => (EngineObject)new SlideImage(image)).ToArray();
        Main.Instance.MainMenuManager?.Close();
        cutScenes.ExecuteRythmGame(act, null, (_, _) =>
        {
            (Main.Instance?.CameraManager as CameraManagement)?.GameCamera?.FadeSet(0f);
            Main.Instance?.MainMenuManager?.Open(1);
        }, slides);
    }

    protected override void OnOpened()
    {
        LastUnlockedLevelIndex = MenuGameState.ReachedLevelID;
        CurSelectedAttoIndex = LastUnlockedLevelIndex;
    }

    protected override void OnFrame()
    {
        if (CurStatus != StatusEnum.Active)
        {
            return;
        }

        SizeThumbnailGrid();
        if (!text_btnStartGame.IsLive())
        {
            return;
        }

        // The start label pulses between alpha 0.5 and 1 every two seconds, on real time (the menu stops game time).
        pingPongTime = (pingPongTime + (Runtime.Time.UnscaledDelta * 0.5f)) % 2f;
        var pingPong = 0.5f - MathF.Abs((pingPongTime % 1f) - 0.5f);
        var color = text_btnStartGame.Color;
        text_btnStartGame.Color = color with { A = 0.5f + pingPong };
    }

    /// <summary>The grid's cells fill the container in five columns and four rows.</summary>
    private void SizeThumbnailGrid()
    {
        if (!RythmGameSlidesContainer.IsLive() || RythmGameSlidesContainer.Owner.GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }

        var rect = RectTransform.Of(RythmGameSlidesContainer.Owner);
        var width = (rect.Width - grid.Padding.Horizontal - ((GridColumns - 1) * grid.Spacing.X)) / GridColumns;
        var height = (rect.Height - grid.Padding.Vertical - ((GridRows - 1) * grid.Spacing.Y)) / GridRows;
        grid.CellSize = new System.Numerics.Vector2(Math.Max(1f, width), Math.Max(1f, height));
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

    /// <summary>
    /// Resume is offered for an unlocked act with a checkpoint; the start button then gives up the
    /// left part of its place to it, keeping its right edge, and takes its whole place back after.
    /// </summary>
    private void RefreshResume()
    {
        if (!Btn_ResumeGame.IsLive())
        {
            return;
        }

        // Read whole, so a checkpoint that cannot be read is put aside here and never offered.
        var offered = IsActUnlocked(curSelectedAttoIndex, LastUnlockedLevelIndex) && MenuGameState.Checkpoints?.Store.Load(curSelectedAttoIndex) is not null;
        MenuGameState.SetShown(Btn_ResumeGame, offered);
        MenuGameState.SetLabel(Btn_ResumeGame, Texts.GetText(Key_Resume));
        if (!Btn_StartGame.IsLive())
        {
            return;
        }

        var start = RectTransform.Of(Btn_StartGame.Owner);
        startRect ??= (start.AnchoredPosition, start.SizeDelta);
        var (position, size) = startRect.Value;
        if (!offered)
        {
            start.AnchoredPosition = position;
            start.SizeDelta = size;
            return;
        }

        var resume = RectTransform.Of(Btn_ResumeGame.Owner);
        var right = position.X + (size.X * 0.5f);
        var left = Math.Min(right - 1f, resume.AnchoredPosition.X + (resume.SizeDelta.X * 0.5f) + ResumeGap);
        start.SizeDelta = size with { X = right - left };
        start.AnchoredPosition = position with { X = (left + right) * 0.5f };
    }

    /// <summary>Reopens the selected act at its checkpoint; a checkpoint that cannot be read is kept aside and the page offers Start only.</summary>
    private void ResumeAct()
    {
        var index = curSelectedAttoIndex;
        if (!IsActUnlocked(index, LastUnlockedLevelIndex) || MenuGameState.Checkpoints is not { } checkpoints)
        {
            return;
        }

        if (checkpoints.Store.Load(index) is not { } checkpoint)
        {
            RefreshGui();
            return;
        }

        ReleaseSlides();
        Main.Instance?.MainMenuManager?.Close();
        checkpoints.Resume(checkpoint);
    }

    private void StartAct()
    {
        var index = curSelectedAttoIndex;
        if (!IsActUnlocked(index, LastUnlockedLevelIndex))
        {
            return;
        }

        // Started afresh: where the last play was left no longer counts.
        MenuGameState.Checkpoints?.Store.Drop(index);
        Main.Instance?.MainMenuManager?.Close();
        Main.Instance?.LoadManager?.LoadLevel(index);
    }
}
