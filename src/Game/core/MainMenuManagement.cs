using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Open or closed state of panels, widgets and the main menu.</summary>
public enum GuiStatusEnum
{
    None = 0,
    Active = 1,
    Deactivated = 2,
}

/// <summary>
/// The main menu's open/closed status. The panel is opened or closed on every request; the
/// changed-status listeners hear only real changes of the status.
/// </summary>
public sealed class MainMenuManagement : Component
{
    private readonly List<EventHandler> changedStatus = new();

    /// <summary>The menu panel; found below this object, else in its scene, when the scene does not give it.</summary>
    public IMainMenuPanel? Panel_MainMenu { get; set; }

    /// <summary>The in-game button that opens the menu.</summary>
    public SceneObject? Btn_InGameMainMenu { get; set; }

    public GuiStatusEnum Status { get; private set; } = GuiStatusEnum.None;

    public void Init()
    {
        Panel_MainMenu ??= Owner.GetComponentInChildren<IMainMenuPanel>() ?? Owner.Scene?.GetComponentsInScene<IMainMenuPanel>().FirstOrDefault();
        Panel_MainMenu?.Init();
        if (Btn_InGameMainMenu.IsLive())
        {
            Main.Instance?.GuiManager?.RegisterButtonPress(Btn_InGameMainMenu, () => Open(0));
        }
    }

    public void Open(int pageIndex = 0)
    {
        Panel_MainMenu?.Open(pageIndex);
        SetStatus(GuiStatusEnum.Active);
    }

    public void Close()
    {
        Panel_MainMenu?.Close();
        SetStatus(GuiStatusEnum.Deactivated);
    }

    public void AddListener_ChangedStatus(EventHandler handler) => changedStatus.Add(handler);

    /// <summary>
    /// Esc does what the in-game menu button and Resume do: it opens the menu over a running act
    /// when that button could be pressed, and closes it again while an act is loaded.
    /// </summary>
    protected override void OnFrame()
    {
        if (!Runtime.Input.IsKeyDown(Engine.Input.Key.Escape) || !MenuGameState.IsActLoaded || LineHistoryPanel.ClaimsEscape(Runtime))
        {
            return;
        }

        if (Status == GuiStatusEnum.Active)
        {
            Close();
        }
        else if (Btn_InGameMainMenu.IsLive() && Btn_InGameMainMenu.ActiveInHierarchy && Btn_InGameMainMenu.GetComponent<Engine.UI.Button>() is not { IsInteractable: false })
        {
            Open(0);
        }
    }

    private void SetStatus(GuiStatusEnum value)
    {
        var old = Status;
        Status = value;
        if (old == value)
        {
            return;
        }

        foreach (var handler in changedStatus.ToArray())
        {
            handler(this, EventArgs.Empty);
        }
    }
}
