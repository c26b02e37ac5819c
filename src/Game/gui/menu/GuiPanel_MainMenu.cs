using Sipario.Engine.Scene;
namespace Sipario.Game;

/// <summary>
/// The main menu: one panel with pages (0 root, 1 acts, 2 credits, then the settings and the calibration), exactly one of them open.
/// It is opened and closed through the main menu manager, which also stops game time.
/// </summary>
public sealed class GuiPanel_MainMenu : GuiPanel, IMainMenuPanel
{
    private int curPageIndex;

    /// <summary>The pages, in page order; configured.</summary>
    public List<GuiPanel> Panel_Pages { get; set; } = new();

    /// <summary>Content path of the database that holds the menu's words.</summary>
    public string TextsDatabase { get; set; } = MenuTexts.DefaultDatabase;

    /// <summary>Opens the page with this index and closes the others; a page in transition keeps its request waiting.</summary>
    public int CurPageIndex
    {
        get => curPageIndex;
        set
        {
            for (var i = 0; i < Panel_Pages.Count; i++)
            {
                if (Panel_Pages[i].IsLive())
                {
                    GuiManagement.SetPanelStatusThrough(null, Panel_Pages[i], i == value ? StatusEnum.Active : StatusEnum.Deactivated, null, skipTransition: false);
                }
            }

            curPageIndex = value;
        }
    }

    public override void Init(params object?[] args)
    {
        MenuTexts.Of(Runtime).OwnDatabasePath = TextsDatabase;
        base.Init(args);
        foreach (var page in Panel_Pages)
        {
            if (page.IsLive())
            {
                page.Init(this);
            }
        }
    }

    void IMainMenuPanel.Init() => Init();

    public void Open(int pageIndex = 0)
    {
        CurPageIndex = pageIndex;
        GuiManagement.SetPanelStatusThrough(null, this, StatusEnum.Active, null, skipTransition: false);
    }

    public void Close() => close();

    /// <summary>The page of the given kind, if the menu has one.</summary>
    public T? GetPage<T>()
        where T : GuiPanel => Panel_Pages.OfType<T>().FirstOrDefault();
}

/// <summary>Base of the main menu's pages: the menu panel is handed in as the first argument of <see cref="Init"/>.</summary>
public abstract class GuiPanel_MainMenuPage : GuiPanel
{
    protected GuiPanel_MainMenu? linkedMainMenu { get; private set; }

    protected MenuTexts Texts => MenuTexts.Of(Runtime);

    public override void Init(params object?[] args)
    {
        linkedMainMenu = args.Length > 0 ? args[0] as GuiPanel_MainMenu : null;
        base.Init(args);
    }

    public override void SetStatus(Engine.Scene.SceneObject? calledFrom, StatusEnum status, EventHandler? completionCallback = null, bool skipTransition = false)
    {
        base.SetStatus(calledFrom, status, completionCallback, skipTransition);
        if (status == StatusEnum.Active)
        {
            OnOpened();
        }
    }

    /// <summary>Called after the page was asked to open.</summary>
    protected virtual void OnOpened() => RefreshGui();

    protected void ShowPage(int index)
    {
        if (linkedMainMenu.IsLive())
        {
            linkedMainMenu.CurPageIndex = index;
        }
    }

    /// <summary>Opens the menu's page of this kind, wherever it sits in the page list; nothing when the menu has none.</summary>
    protected void ShowPage<T>()
        where T : GuiPanel
    {
        if (linkedMainMenu.IsLive() && linkedMainMenu.GetPage<T>() is { } page)
        {
            ShowPage(linkedMainMenu.Panel_Pages.IndexOf(page));
        }
    }
}
