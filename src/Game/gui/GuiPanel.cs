using Sipario.Engine.Animation;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using static Sipario.Game.GuiTransitionManagement;

namespace Sipario.Game;

/// <summary>
/// A GUI element opened and closed as a unit. Opening plays the "in" transition and ends
/// <see cref="GuiComponent.StatusEnum.Active"/>; closing plays the "out" transition and ends
/// <see cref="GuiComponent.StatusEnum.Deactivated"/> with the object switched off. While a
/// transition runs the panel blocks character movement, anchor points and cutscene input.
/// Requests that arrive while a transition runs wait and are applied, in order, when it ends.
/// </summary>
public class GuiPanel : GuiComponent
{
    private readonly Queue<PanelRequest> waitingRequests = new();
    private StatusEnum curStatus;
    private EventHandler? eventHandlerTransitionComplete;
    private bool isInputDisabled;
    private bool settingStatus;
    private bool runningWaiting;

    public enum PanelGroupIdEnum
    {
        None = 0,
        A = 1,
        B = 2,
        C = 3,
    }

    /// <summary>Status applied, without transition, at the end of <see cref="Init"/>.</summary>
    public StatusEnum DefaultState { get; set; }

    public PanelGroupIdEnum PanelGroupID { get; set; }

    public Button? BtnClose { get; set; }

    /// <summary>A request to open the panel while it is open closes it instead.</summary>
    public bool InvertStatusIfSame { get; set; }

    public virtual StatusEnum CurStatus
    {
        get => curStatus;
        protected set
        {
            curStatus = value;
            if (value == StatusEnum.Deactivated)
            {
                Owner.SetActive(false);
            }
        }
    }

    public virtual bool IsInputDisabled
    {
        get => isInputDisabled;
        set
        {
            foreach (var button in buttons)
            {
                if (button.IsLive())
                {
                    button.Interactable = !value;
                }
            }

            isInputDisabled = value;
        }
    }

    /// <summary>Number of requests waiting for the running transition to end.</summary>
    public int WaitingRequestCount => waitingRequests.Count;

    protected List<GuiComponent> guiComponents { get; private set; } = new();

    protected GuiTransitionManagement? transitionManager { get; private set; }

    protected ClipPlayer? legacyAnmController { get; private set; }

    protected AnimationStateMachine? anmController { get; private set; }

    protected List<RectTransform> childrenRectTransforms { get; private set; } = new();

    protected List<Button> buttons { get; private set; } = new();

    public override void Init(params object?[] args)
    {
        base.Init(args);
        childrenRectTransforms = Owner.GetComponentsInChildren<RectTransform>();
        legacyAnmController = Owner.GetComponent<ClipPlayer>();
        anmController = Owner.GetComponent<AnimationStateMachine>();
        transitionManager = Owner.GetComponent<GuiTransitionManagement>();
        if (!transitionManager.IsLive())
        {
            // Without one the panel could never finish a transition; an instant one keeps it usable.
            Runtime.Log.Error($"GuiPanel on '{Owner.Path}' has no GuiTransitionManagement: its transitions complete at once");
            transitionManager = Owner.AddComponent<GuiTransitionManagement>();
        }

        transitionManager.Init(this, legacyAnmController, anmController, transitionInCompleted, transitionOutCompleted);

        guiComponents = Owner.GetComponentsInChildren<GuiComponent>();
        foreach (var component in guiComponents)
        {
            if (!ReferenceEquals(component, this) && component is not GuiPanel)
            {
                component.Init();
            }
        }

        if (BtnClose.IsLive())
        {
            GuiManagement.RegisterButtonPressOn(BtnClose, btnClosePanelClicked);
        }

        buttons = Owner.GetComponentsInChildren<Button>();
        GuiManagement.SetPanelStatusThrough(null, this, DefaultState, null, skipTransition: true);
    }

    public override void SetStatus(SceneObject? calledFrom, StatusEnum status, EventHandler? completionCallback = null, bool skipTransition = false)
    {
        settingStatus = true;
        var started = false;
        try
        {
            switch (status)
            {
                case StatusEnum.Deactivated:
                    if (CurStatus == StatusEnum.Deactivated && GetCurTransitionDirection() != TransitionDirectionEnum.In)
                    {
                        break;
                    }

                    Begin(TransitionDirectionEnum.Out, completionCallback, skipTransition);
                    started = true;
                    if (calledFrom.IsLive() && UiSystem.Of(Runtime).Events.SelectedObject == calledFrom)
                    {
                        UiSystem.Of(Runtime).Events.SetSelected(null);
                    }

                    break;
                case StatusEnum.Active:
                    if (CurStatus is StatusEnum.None or StatusEnum.Deactivated || GetCurTransitionDirection() == TransitionDirectionEnum.Out)
                    {
                        Begin(TransitionDirectionEnum.In, completionCallback, skipTransition);
                        started = true;
                        if (calledFrom.IsLive())
                        {
                            UiSystem.Of(Runtime).Events.SetSelected(calledFrom);
                        }
                    }

                    UiLayout.MarkForRebuild(RectTransform.Of(Owner));
                    break;
            }
        }
        finally
        {
            settingStatus = false;
        }

        // Already as asked: nothing will ever complete, so a caller blocked on the callback is told now.
        if (!started && GetCurTransitionDirection() == TransitionDirectionEnum.None)
        {
            completionCallback?.Invoke(this, EventArgs.Empty);
        }

        RunWaitingRequests();
    }

    public TransitionDirectionEnum GetCurTransitionDirection() => transitionManager.IsLive() ? transitionManager.GetCurTransitionDirection() : TransitionDirectionEnum.None;

    public virtual void close() => GuiManagement.SetPanelStatusThrough(BtnClose.IsLive() ? BtnClose.Owner : null, this, StatusEnum.Deactivated, null, skipTransition: false);

    public virtual void RefreshGui()
    {
    }

    /// <summary>Keeps a request that came while a transition runs; it is applied when the transition ends.</summary>
    public void WaitForTransition(SceneObject? callFrom, StatusEnum wantedStatus, EventHandler? completionCallback, bool skipTransition) =>
        waitingRequests.Enqueue(new PanelRequest(callFrom, wantedStatus, completionCallback, skipTransition));

    protected virtual void startTransition(TransitionDirectionEnum direction, bool skipAnim)
    {
        var constraints = new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, charMovements: true, anchorPoints: true, cutScenes: true);
        Main.Instance?.GameManager?.LevelManager.InputConstraints_SetRequest(Owner, constraints);
        transitionManager?.StartTransition(direction, skipAnim);
    }

    protected virtual void transitionInCompleted()
    {
        CurStatus = StatusEnum.Active;
        Completed();
    }

    protected virtual void transitionOutCompleted()
    {
        CurStatus = StatusEnum.Deactivated;
        Completed();
    }

    protected virtual void clear()
    {
    }

    protected virtual void btnClosePanelClicked() => close();

    /// <summary>
    /// Ends a transition of the other direction first, so the callback waiting for it is called with
    /// its own transition; then attaches the new callback and starts.
    /// </summary>
    private void Begin(TransitionDirectionEnum direction, EventHandler? completionCallback, bool skipTransition)
    {
        transitionManager?.FinishOtherDirection(direction);
        if (completionCallback is not null)
        {
            eventHandlerTransitionComplete = completionCallback;
        }

        startTransition(direction, skipTransition);
    }

    private void Completed()
    {
        var callback = eventHandlerTransitionComplete;
        eventHandlerTransitionComplete = null;
        callback?.Invoke(this, EventArgs.Empty);
        Main.Instance?.GameManager?.LevelManager.InputConstraints_RequesterRemove(Owner);
        RunWaitingRequests();
    }

    /// <summary>
    /// Applies waiting requests while the panel is at rest; one that finds the panel already as
    /// asked reports its completion at once (in <see cref="SetStatus"/>).
    /// </summary>
    private void RunWaitingRequests()
    {
        if (settingStatus || runningWaiting)
        {
            return;
        }

        runningWaiting = true;
        try
        {
            while (waitingRequests.Count > 0 && GetCurTransitionDirection() == TransitionDirectionEnum.None)
            {
                var request = waitingRequests.Dequeue();
                GuiManagement.SetPanelStatusThrough(request.CallFrom, this, request.WantedStatus, request.CompletionCallback, request.SkipTransition);
            }
        }
        finally
        {
            runningWaiting = false;
        }
    }

    private readonly record struct PanelRequest(SceneObject? CallFrom, StatusEnum WantedStatus, EventHandler? CompletionCallback, bool SkipTransition);
}
