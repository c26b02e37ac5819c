using Sipario.Engine;
using Sipario.Engine.Input;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The history page: this act's lines so far, newest at the bottom, each with its speaker's name
/// and portrait, in the current language (rendered again when the language or the history
/// changes). Its button or H opens it over a running act; its back button, H or Esc closes it. While
/// open the game is paused as by the menu (game time stands still, lines cannot be moved on).
/// The list scrolls by drag, wheel and the Up, Down, Page Up and Page Down keys.
/// </summary>
public sealed class LineHistoryPanel : Component
{
    private readonly List<SceneObject> rows = new();
    private int renderedVersion = -1;
    private string renderedLanguage = "\0";
    private bool hooked;

    /// <summary>The page shown while the history is open.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The in-game button that opens the history; shown while an act is being played.</summary>
    public Button? Btn_Open { get; set; }

    public Button? Btn_Close { get; set; }

    public ScrollView? Scroll { get; set; }

    /// <summary>The list the rows are made in (a vertical layout that fits its content).</summary>
    public RectTransform? RowContainer { get; set; }

    /// <summary>The row copied for each line: "Portrait" (image), "Name" and "Text" (labels) below it.</summary>
    public SceneObject? RowTemplate { get; set; }

    public TextLabel? Label_Title { get; set; }

    /// <summary>Shown instead of the list while the act has no lines yet.</summary>
    public TextLabel? Label_Empty { get; set; }

    /// <summary>Menu text of the title and of the empty-list note.</summary>
    public string TitleText { get; set; } = "GAME/WORDS/HISTORY";

    public string EmptyText { get; set; } = "GAME/WORDS/HISTORYEMPTY";

    /// <summary>A row is as tall as its text plus this, and never lower than <see cref="RowMinHeight"/>.</summary>
    public float RowVerticalPadding { get; set; } = 100f;

    public float RowMinHeight { get; set; } = 170f;

    /// <summary>Reference pixels a line without a speaker's name (the narrator's) moves up into the name's place.</summary>
    public float NamelessTextRaise { get; set; } = 50f;

    /// <summary>Reference pixels the Up and Down keys scroll; Page Up and Page Down scroll a viewport.</summary>
    public float KeyScrollStep { get; set; } = 120f;

    public string PortraitPathPattern { get; set; } = LineHistory.DefaultPortraitPattern;

    public bool IsOpen => Panel.IsLive() && Panel.ActiveSelf;

    /// <summary>Whether a history page of this runtime is open.</summary>
    public static bool IsOpenIn(Runtime runtime) => OpenState.Of(runtime).Open;

    /// <summary>Esc belongs to the history in a frame where it is open or was just closed by Esc, so the menu does not open too.</summary>
    public static bool ClaimsEscape(Runtime runtime) =>
        OpenState.Of(runtime) is var state && (state.Open || state.ClosedByEscapeFrame == runtime.Time.FrameCount);

    /// <summary>Whether the history can open now: an act is being played (the in-game overlay shows) and the menu is closed.</summary>
    public static bool CanOpen()
    {
        var main = Main.Instance;
        if (main is null || !MenuGameState.IsActLoaded || main.MainMenuManager.Status == GuiStatusEnum.Active)
        {
            return false;
        }

        return GuiManagement.Current?.InGameOverlayGUI is not { } overlay || overlay.ActiveInHierarchy;
    }

    public void Open()
    {
        if (IsOpen || !Panel.IsLive() || !CanOpen())
        {
            return;
        }

        Panel.SetActive(true);
        OpenState.Of(Runtime).Open = true;
        Runtime.Time.Scale = 0f;
        Render();
        if (Scroll.IsLive())
        {
            // The newest line is at the bottom, where the page opens.
            Scroll.StopMovement();
            Scroll.VerticalNormalizedPosition = 0f;
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Panel!.SetActive(false);
        OpenState.Of(Runtime).Open = false;
        if (Main.Instance?.MainMenuManager is not { Status: GuiStatusEnum.Active })
        {
            Runtime.Time.Scale = 1f;
        }
    }

    protected override void OnStarted()
    {
        if (Panel.IsLive())
        {
            Panel.SetActive(false);
        }

        if (RowTemplate.IsLive())
        {
            RowTemplate.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        Hook();
        var input = Runtime.Input;
        if (IsOpen)
        {
            if (input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.H) || !MenuGameState.IsActLoaded)
            {
                if (input.IsKeyDown(Key.Escape))
                {
                    OpenState.Of(Runtime).ClosedByEscapeFrame = Runtime.Time.FrameCount;
                }

                Close();
                return;
            }

            ScrollByKeys(input);
            if (renderedVersion != LineHistory.Of(Runtime).Version || renderedLanguage != MenuTexts.Of(Runtime).Language)
            {
                Render();
            }
        }
        else if (input.IsKeyDown(Key.H))
        {
            Open();
        }

        if (Btn_Open.IsLive())
        {
            var shown = !IsOpen && CanOpen();
            if (Btn_Open.Owner.ActiveSelf != shown)
            {
                Btn_Open.Owner.SetActive(shown);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (IsOpen)
        {
            OpenState.Of(Runtime).Open = false;
        }
    }

    private void Hook()
    {
        if (hooked)
        {
            return;
        }

        hooked = true;
        if (Btn_Open.IsLive())
        {
            Btn_Open.Clicked.Add(Open);
        }

        if (Btn_Close.IsLive())
        {
            Btn_Close.Clicked.Add(Close);
        }
    }

    private void ScrollByKeys(InputState input)
    {
        if (!Scroll.IsLive() || Scroll.Content is not { } content || Scroll.Viewport is not { } viewport)
        {
            return;
        }

        var step = input.IsKeyDown(Key.Up) ? -KeyScrollStep
            : input.IsKeyDown(Key.Down) ? KeyScrollStep
            : input.IsKeyDown(Key.PageUp) ? -viewport.Height
            : input.IsKeyDown(Key.PageDown) ? viewport.Height
            : 0f;
        var range = content.Height - viewport.Height;
        if (step == 0f || range <= 0f)
        {
            return;
        }

        // 1 is the top of the list, 0 its bottom.
        Scroll.StopMovement();
        Scroll.VerticalNormalizedPosition = Math.Clamp(Scroll.VerticalNormalizedPosition - (step / range), 0f, 1f);
    }

    private void Render()
    {
        var history = LineHistory.Of(Runtime);
        var texts = MenuTexts.Of(Runtime);
        renderedVersion = history.Version;
        renderedLanguage = texts.Language;
        if (Label_Title.IsLive())
        {
            Label_Title.Text = texts.GetText(TitleText);
        }

        var lines = history.Render(PortraitPathPattern);
        if (Label_Empty.IsLive())
        {
            Label_Empty.Text = texts.GetText(EmptyText);
            Label_Empty.Owner.SetActive(lines.Count == 0);
        }

        if (!RowTemplate.IsLive() || !RowContainer.IsLive())
        {
            return;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            if (i == rows.Count)
            {
                var made = Runtime.Instantiate(RowTemplate, RowContainer.Owner.Transform);
                made.Name = "Line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                rows.Add(made);
            }

            Fill(rows[i], lines[i]);
        }

        for (var i = lines.Count; i < rows.Count; i++)
        {
            rows[i].SetActive(false);
        }

        // The rows take the list's width first; their text is then measured at that width.
        UiLayout.RebuildNow(RowContainer);
        for (var i = 0; i < lines.Count; i++)
        {
            FitHeight(rows[i]);
        }

        UiLayout.RebuildNow(RowContainer);
    }

    private void Fill(SceneObject row, HistoryLine line)
    {
        row.SetActive(true);
        var raise = line.SpeakerName.Length == 0 ? NamelessTextRaise : 0f;
        if (row.Find("Name")?.GetComponent<TextLabel>() is { } name)
        {
            name.Text = line.SpeakerName;
            name.Owner.SetActive(raise == 0f);
        }

        if (row.Find("Portrait")?.GetComponent<Image>() is { } portrait)
        {
            portrait.Sprite = PortraitExists(line.PortraitPath) ? PortraitCache.Get(Runtime, line.PortraitPath) : null;
            portrait.Owner.SetActive(portrait.Sprite is not null);
        }

        if (row.Find("Text")?.GetComponent<TextLabel>() is { } text && RowTemplate?.Find("Text") is { } templateText)
        {
            text.Text = line.Text;
            var place = RectTransform.Of(templateText);
            var rect = text.RectTransform;
            rect.SizeDelta = place.SizeDelta + new System.Numerics.Vector2(0f, raise);
            rect.AnchoredPosition = place.AnchoredPosition + new System.Numerics.Vector2(0f, raise / 2f);
        }
    }

    private void FitHeight(SceneObject row)
    {
        if (row.Find("Text")?.GetComponent<TextLabel>() is { } text && row.GetComponent<LayoutElement>() is { } element)
        {
            var padding = RowVerticalPadding - (text.RectTransform.SizeDelta.Y - RectTransform.Of(RowTemplate!.Find("Text")!).SizeDelta.Y);
            element.PreferredHeight = Math.Max(RowMinHeight, text.GetPreferredSize(1) + padding);
        }
    }

    // A speaker without a portrait picture (the narrator) shows none, without a content error.
    private bool PortraitExists(string path) =>
        path.Length > 0 && Runtime.Content.Resolve(path) is { } file && File.Exists(file);

    /// <summary>Whether the history is open, per runtime, for the code that must hold still meanwhile.</summary>
    private sealed class OpenState
    {
        public bool Open { get; set; }

        public long ClosedByEscapeFrame { get; set; } = -1;

        public static OpenState Of(Runtime runtime) => runtime.Services.GetOrAdd(static () => new OpenState());
    }
}
