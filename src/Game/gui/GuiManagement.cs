using Sipario.Engine.Input;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using static Sipario.Game.GuiComponent;
using static Sipario.Game.GuiPanel;
using static Sipario.Game.GuiTransitionManagement;

namespace Sipario.Game;

/// <summary>
/// The GUI manager: the one entry point that opens and closes panels and keeps the open-panel
/// registry, the touch-control state, the shared blink clock, the pointer-over-GUI flag, the
/// confirmation dialog, the registry of dragged elements and the in-game overlay's visibility.
/// Widget registration lives in a second file, the conversation control in a third.
/// </summary>
public partial class GuiManagement : Component, IGuiManagement, IPointerEventRegistration
{
    public const string Tag_DialogueEntry_OnHistory = "Tag_OnHistory";

    private readonly HashSet<GuiComponent> draggingComponentsDict = new();
    private readonly Dictionary<PanelGroupIdEnum, List<GuiPanel>> openPanels = new();
    private double blinkIntervalLast;
    private bool debug_TimeMultiplierActive;
    private bool mainCharacterSubscribed;

    /// <summary>The camera that renders the user interface.</summary>
    public Camera? GuiCamera { get; set; }

    /// <summary>Root of the in-game overlay; shown only while the game is being played.</summary>
    public SceneObject? InGameOverlayGUI { get; set; }

    /// <summary>The modal yes/no dialog; configured with [actionOk, actionNo, oneButton, message].</summary>
    public GuiPanel? Panel_Confirmation { get; set; }

    public TouchControlsManagement? TouchControlsManager { get; set; }

    public bool IsPointerOverGui { get; private set; }

    /// <summary>Seconds of game time the blink clock stays off.</summary>
    public float BlinkInterval { get; set; } = 0.3f;

    /// <summary>Seconds of game time the blink clock stays on.</summary>
    public float BlinkDuration { get; set; } = 0.3f;

    public bool BlinkState { get; private set; }

    public bool IsAnyGuiComponentDragging => draggingComponentsDict.Count > 0;

    /// <summary>The development time multiplier (authoring environment only).</summary>
    public bool DebugTimeMultiplierActive => debug_TimeMultiplierActive;

    /// <summary>The GUI manager of the running game, if it is this kind.</summary>
    public static GuiManagement? Current => Main.Instance?.GuiManager as GuiManagement;

    public void Init()
    {
        Panel_Confirmation?.Init();
        TouchControlsManager ??= FindTouchControls();
        SetTouchControlsState(TouchControlsManagement.VisualStateEnum.Directions_Visible, TouchControlsManagement.InputStateEnum.Directions_Enable, TouchControlsManagement.LockStateEnum.Unchanged);
        var main = Main.Instance;
        main?.InputManager?.AddListener_InputConstraintUpdated(OnInputConstraintsUpdated);
        if (main?.InputManager is InputManagement input && input.IsPointerOverGui is null)
        {
            input.IsPointerOverGui = () => IsPointerOverGui;
        }

        SubscribeMainCharacterChanged();
        main?.GameManager?.LevelManager.AddListener_ZoneIsStarting(OnZoneIsStarting);
        RegisterDialogueScriptFunctions();
        HookButtonPressSound();
    }

    protected override void OnDestroyed() => UnhookButtonPressSound();

    public void DoUpdate()
    {
        SubscribeMainCharacterChanged();
        IsPointerOverGui = UiSystem.Of(Runtime).Events.IsPointerOverUi;
        AdvanceBlinkClock();
        WatchConversation();
        NearestInteractButton.Of(Runtime).Update();
        if (Runtime.Flags.AuthoringEnvironment)
        {
            RunDevelopmentKeys();
        }

        if (InGameOverlayGUI.IsLive())
        {
            var shown = IsGameBeingPlayed();
            if (InGameOverlayGUI.ActiveSelf != shown)
            {
                InGameOverlayGUI.SetActive(shown);
            }
        }
    }

    /// <summary>
    /// Opens or closes a panel, closing the other open panels of its group when it opens. A request
    /// for a panel whose transition runs waits until the transition ends.
    /// </summary>
    public void SetPanelStatus(SceneObject? callFrom, GuiPanel? guiPanel, StatusEnum wantedStatus, EventHandler? completionCallback = null, bool skipTransition = false)
    {
        if (!guiPanel.IsLive())
        {
            return;
        }

        if (guiPanel.GetCurTransitionDirection() != TransitionDirectionEnum.None)
        {
            guiPanel.WaitForTransition(callFrom, wantedStatus, completionCallback, skipTransition);
            return;
        }

        if (wantedStatus == StatusEnum.Active)
        {
            if (guiPanel.InvertStatusIfSame && guiPanel.CurStatus == StatusEnum.Active)
            {
                wantedStatus = StatusEnum.Deactivated;
            }
            else
            {
                if (guiPanel.CurStatus != StatusEnum.Active)
                {
                    CloseOthersOfGroup(guiPanel, completionCallback, skipTransition);
                }

                guiPanel.SetStatus(callFrom, StatusEnum.Active, completionCallback, skipTransition);
                return;
            }
        }

        if (openPanels.TryGetValue(guiPanel.PanelGroupID, out var list))
        {
            list.Remove(guiPanel);
        }

        guiPanel.SetStatus(callFrom, wantedStatus, completionCallback, skipTransition);
    }

    public bool IsAnyOpenPanelTransitioning()
    {
        foreach (var list in openPanels.Values)
        {
            foreach (var panel in list)
            {
                if (panel.IsLive() && panel.GetCurTransitionDirection() != TransitionDirectionEnum.None)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The open panels of a group, in opening order (empty when the group was never used).</summary>
    public IReadOnlyList<GuiPanel> GetOpenPanels(PanelGroupIdEnum group) => openPanels.TryGetValue(group, out var list) ? list : Array.Empty<GuiPanel>();

    public void SetComponentDraggingStatus(GuiComponent? c, bool status)
    {
        if (c is null)
        {
            return;
        }

        if (status)
        {
            draggingComponentsDict.Add(c);
        }
        else
        {
            draggingComponentsDict.Remove(c);
        }
    }

    /// <summary>Configures the confirmation dialog and opens it at once, replacing any open panel of its group.</summary>
    public void ShowConfirmationDialog(Action? actionOk, Action? actionNo, bool oneButton, string? message = null)
    {
        if (!Panel_Confirmation.IsLive())
        {
            return;
        }

        Panel_Confirmation.Configure(actionOk, actionNo, oneButton, message);
        SetPanelStatus(null, Panel_Confirmation, StatusEnum.Active, null, skipTransition: true);
    }

    public void SetTouchControlsState(TouchControlsManagement.VisualStateEnum visualState, TouchControlsManagement.InputStateEnum inputState, TouchControlsManagement.LockStateEnum lockState = TouchControlsManagement.LockStateEnum.Unchanged)
    {
        Runtime.Log.Debug("SetTouchControls - VisualState: " + visualState + "  InputState: " + inputState + "  LockState: " + lockState);
        if (TouchControlsManager.IsLive())
        {
            TouchControlsManager.SetTouchControlsState(visualState, inputState, lockState);
        }
    }

    public TouchControlsManagement.VisualStateEnum GetTouchControlsVisualState() =>
        TouchControlsManager.IsLive() ? TouchControlsManager.VisualState : TouchControlsManagement.VisualStateEnum.Unchanged;

    void IGuiManagement.DialogueSystemReset() => OnDialogueSystemReset();

    /// <summary>Opens or closes a panel through the running GUI manager, or directly when there is none.</summary>
    internal static void SetPanelStatusThrough(SceneObject? callFrom, GuiPanel panel, StatusEnum wantedStatus, EventHandler? completionCallback, bool skipTransition)
    {
        if (Current is { } gui && gui.IsLive())
        {
            gui.SetPanelStatus(callFrom, panel, wantedStatus, completionCallback, skipTransition);
        }
        else if (panel.GetCurTransitionDirection() != TransitionDirectionEnum.None)
        {
            panel.WaitForTransition(callFrom, wantedStatus, completionCallback, skipTransition);
        }
        else
        {
            panel.SetStatus(callFrom, wantedStatus, completionCallback, skipTransition);
        }
    }

    /// <summary>Makes the current main character the dialogue's player actor; the conversation control does it.</summary>
    partial void OnMainCharacterChanged(EntityManagement_Characters registry);

    /// <summary>Registers the conversation script functions; the conversation control does it.</summary>
    partial void RegisterDialogueScriptFunctions();

    /// <summary>Stops any conversation before an act unloads; the conversation control does it.</summary>
    partial void OnDialogueSystemReset();

    /// <summary>Ends a conversation whose presentation has gone; the conversation control does it.</summary>
    partial void WatchConversation();

    /// <summary>Closes the current conversation and reports its line as finished (development key).</summary>
    partial void DebugCloseCurrentConversation();

    private void CloseOthersOfGroup(GuiPanel guiPanel, EventHandler? completionCallback, bool skipTransition)
    {
        if (!openPanels.TryGetValue(guiPanel.PanelGroupID, out var list))
        {
            list = new List<GuiPanel>();
            openPanels[guiPanel.PanelGroupID] = list;
        }

        if (guiPanel.PanelGroupID != PanelGroupIdEnum.None)
        {
            for (var i = 0; i < list.Count;)
            {
                var other = list[i];
                if (!ReferenceEquals(other, guiPanel) && other.IsLive() && (other.CurStatus == StatusEnum.Active || other.GetCurTransitionDirection() == TransitionDirectionEnum.In))
                {
                    list.RemoveAt(i);
                    other.SetStatus(null, StatusEnum.Deactivated, completionCallback, skipTransition);
                }
                else if (!other.IsLive())
                {
                    list.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
        }

        if (!list.Contains(guiPanel))
        {
            list.Add(guiPanel);
        }
    }

    private void AdvanceBlinkClock()
    {
        var now = Runtime.Time.Now;
        var wait = BlinkState ? BlinkDuration : BlinkInterval;
        if (now - blinkIntervalLast >= wait)
        {
            BlinkState = !BlinkState;
            blinkIntervalLast = now;
        }
    }

    private void RunDevelopmentKeys()
    {
        var input = Runtime.Input;
        if (input.IsKeyUp(Key.Backspace))
        {
            DebugCloseCurrentConversation();
        }

        if (input.IsKeyUp(Key.End))
        {
            debug_TimeMultiplierActive = !debug_TimeMultiplierActive;
        }

        if (Runtime.Time.Scale > 0f)
        {
            Runtime.Time.Scale = debug_TimeMultiplierActive ? 4f : 1f;
        }
    }

    /// <summary>No act is loading, the main menu is not open and the rhythm game is not running.</summary>
    private static bool IsGameBeingPlayed()
    {
        var main = Main.Instance;
        if (main is null)
        {
            return true;
        }

        var loading = main.LoadManager.IsLive() && main.LoadManager.IsLoading;
        var menuOpen = main.MainMenuManager.IsLive() && main.MainMenuManager.Status == GuiStatusEnum.Active;
        var rythmGame = main.GameManager?.LevelManager.CutScenesManager is IRythmGameStatus { IsRythmGameExecuting: true };
        return !loading && !menuOpen && !rythmGame;
    }

    private void OnInputConstraintsUpdated(InputConstraints applied)
    {
        var inputState = applied.IsSet(InputConstraints.ConstraintTypeEnum.CharactersMovement)
            ? TouchControlsManagement.InputStateEnum.Directions_Disable
            : TouchControlsManagement.InputStateEnum.Directions_Enable;
        SetTouchControlsState(TouchControlsManagement.VisualStateEnum.Unchanged, inputState, TouchControlsManagement.LockStateEnum.Unchanged);
    }

    /// <summary>
    /// Every zone start shows the direction arrows, enabled and unlocked: on a touch screen they
    /// are the way to walk, so neither a door nor a continued game may leave them hidden.
    /// </summary>
    private void OnZoneIsStarting(object? sender, EventArgs args) =>
        SetTouchControlsState(TouchControlsManagement.VisualStateEnum.Directions_Visible, TouchControlsManagement.InputStateEnum.Directions_Enable, TouchControlsManagement.LockStateEnum.UnlockDirections);

    /// <summary>The character registry is made after this manager, so the subscription waits for it.</summary>
    private void SubscribeMainCharacterChanged()
    {
        if (mainCharacterSubscribed || EntityManagement.CurrentRegistry is not { } registry)
        {
            return;
        }

        mainCharacterSubscribed = true;
        Subscribe(registry);
    }

    // Apart from the per-frame check above: a lambda there would allocate its captures every frame.
    private void Subscribe(EntityManagement_Characters registry) => registry.AddListener_CurMainCharacterChanged((_, _) => OnMainCharacterChanged(registry));

    private TouchControlsManagement? FindTouchControls()
    {
        foreach (var scene in Runtime.Scenes.Loaded)
        {
            if (scene.GetComponentsInScene<TouchControlsManagement>().FirstOrDefault() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>Whether the rhythm-game cutscene is running; the cutscene manager tells.</summary>
public interface IRythmGameStatus
{
    bool IsRythmGameExecuting { get; }
}
