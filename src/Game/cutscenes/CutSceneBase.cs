using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// A scripted scene: a director whose timeline calls the commands below, events run at start and
/// at finish, on-screen buttons the timeline can arm to wait for the player, the scene's virtual
/// cameras, and the hand-back of control when it finishes. Minigames derive from it.
/// </summary>
public partial class CutSceneBase : CommandsDispatching, ILevelCutScene
{
    private readonly List<EventHandler> eventHandlerFinish = new();
    private CutSceneBase? resumeCutsceneOnFinish;
    private bool hasExecutedOnce;
    private double executionStartTime;
    private bool _isExecuting;
    private bool hasFinished;
    private bool initialised;
    private bool directorPlayed;
    private bool _isInputDisabled;
    private GuiPanel[] guiPanels = Array.Empty<GuiPanel>();
    private List<Action<ButtonTimelineConfiguration>>[] eventHandlers_BtnTimelineControl = Array.Empty<List<Action<ButtonTimelineConfiguration>>>();
    private TouchControlsManagement.VisualStateEnum touchControlPrevVisualState;
    private IInputManagement? listenedInput;

    /// <summary>Authored parent of the cutscene's assets.</summary>
    public Transform? AssetsContainer { get; set; }

    /// <summary>The cutscene's on-screen buttons, addressed by index; places may be empty.</summary>
    public Button?[] Buttons { get; set; } = Array.Empty<Button?>();

    /// <summary>One armed action per button place.</summary>
    public ButtonTimelineConfiguration?[] ButtonsTimlineConfig { get; private set; } = Array.Empty<ButtonTimelineConfiguration?>();

    /// <summary>The cutscene's virtual cameras, addressed by index.</summary>
    public GameVirtualCamera?[] VirtualCameras { get; set; } = Array.Empty<GameVirtualCamera?>();

    /// <summary>The direction controls to hide; found under the application root when not set.</summary>
    public TouchControlsManagement? TouchControls { get; set; }

    public bool OnExecute_HideBtnContinue { get; set; } = true;

    public bool OnInit_Deactivate { get; set; } = true;

    public bool OnFinish_Deactivate { get; set; } = true;

    public bool OnDisable_Finish { get; set; } = true;

    public bool HideTouchControls { get; set; } = true;

    public TimelineEzEventsContainer EzEvents_OnExecution { get; set; } = new();

    public TimelineEzEventsContainer EzEvents_OnFinish { get; set; } = new();

    public bool IsExecuting => _isExecuting;

    public bool HasFinished => hasFinished;

    public bool HasExecutedOnce => hasExecutedOnce;

    /// <summary>Whether <see cref="Init"/> has run; it runs once.</summary>
    protected bool HasBeenInitialised => initialised;

    /// <summary>Game time of the latest start, in seconds.</summary>
    public double ExecutionStartTime => executionStartTime;

    /// <summary>Writing it switches the input of every GUI panel of the cutscene.</summary>
    public bool IsInputDisabled
    {
        get => _isInputDisabled;
        set
        {
            foreach (var panel in guiPanels)
            {
                panel.IsInputDisabled = value;
            }

            _isInputDisabled = value;
        }
    }

    public virtual void Init()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        guiPanels = Owner.GetComponentsInChildren<GuiPanel>(includeInactive: true).ToArray();
        foreach (var panel in guiPanels)
        {
            panel.Init();
        }

        ButtonsTimlineConfig = new ButtonTimelineConfiguration?[Buttons.Length];
        eventHandlers_BtnTimelineControl = Buttons.Select(_ => new List<Action<ButtonTimelineConfiguration>>()).ToArray();
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is not { } button || !button.IsLive())
            {
                continue;
            }

            var index = i;
            if (Main.Instance?.GuiManager is { } gui)
            {
                gui.RegisterButtonPress(button.Owner, () => onBtnClicked(index));
            }
            else
            {
                button.Clicked.Add(() => onBtnClicked(index));
            }

            button.Owner.SetActive(true);
        }

        EzEvents_OnExecution.Init();
        EzEvents_OnFinish.Init();

        listenedInput = Main.Instance?.InputManager;
        listenedInput?.AddListener_InputConstraintUpdated(onInputBlockUpdated);

        foreach (var cam in VirtualCameras)
        {
            if (cam.IsLive())
            {
                cam.Init();
            }
        }

        if (OnInit_Deactivate)
        {
            Owner.SetActive(false);
        }
    }

    public virtual void DoReset()
    {
        RemoveAllListeners();
        _isExecuting = false;
        hasFinished = true;
        Director?.Stop();
    }

    /// <summary>Empties the finish listeners and every button's listeners.</summary>
    public virtual void RemoveAllListeners()
    {
        eventHandlerFinish.Clear();
        DisarmAllButtons();
    }

    /// <summary>Adds a listener called once, when the current (or next) run finishes.</summary>
    public virtual void AddListener_Finish(EventHandler callback) => eventHandlerFinish.Add(callback);

    public virtual void Execute(int levelIndex = -1, CutSceneBase? cutSceneResumeOnFinish = null, EngineObject[]? objs = null)
    {
        if (_isExecuting)
        {
            return;
        }

        resumeCutsceneOnFinish = cutSceneResumeOnFinish;
        if (HideTouchControls && FindTouchControls() is { } touch)
        {
            touchControlPrevVisualState = touch.VisualState;
            touch.SetTouchControlsState(TouchControlsManagement.VisualStateEnum.Directions_NotVisible, TouchControlsManagement.InputStateEnum.Unchanged, TouchControlsManagement.LockStateEnum.Unchanged);
        }

        executionStartTime = Runtime.Time.Now;
        hasFinished = false;
        Owner.SetActive(true);
        if (OnExecute_HideBtnContinue)
        {
            CutScene_BtnContinue(false);
        }

        directorPlayed = false;
        if (Director.IsLive())
        {
            Director.Stop();
            Director.Play();
            Director.Time = Director.InitialTime;
            directorPlayed = true;
        }

        EzEvents_OnExecution.InvokeEvents();
        _isExecuting = true;
        hasExecutedOnce = true;
    }

    /// <summary>Ends the cutscene from its timeline; a run its timeline ends counts as watched, so it can be skipped from now on.</summary>
    public virtual void CutScene_Finish()
    {
        if (_isExecuting)
        {
            SeenContent.Of(Runtime).MarkWatched(CutsceneSkip.KeyOf(this));
        }

        finish();
    }

    public virtual void Pause()
    {
        if (Director.IsLive())
        {
            Director.Pause();
        }
    }

    public virtual void Resume()
    {
        if (Director.IsLive())
        {
            Director.Resume();
        }
    }

    /// <summary>Ends the run and hands control back; a second call in the same run does nothing.</summary>
    protected virtual void finish()
    {
        if (!_isExecuting)
        {
            return;
        }

        _isExecuting = false;
        hasFinished = true;
        if (HideTouchControls && FindTouchControls() is { } touch)
        {
            touch.SetTouchControlsState(touchControlPrevVisualState, TouchControlsManagement.InputStateEnum.Unchanged, TouchControlsManagement.LockStateEnum.Unchanged);
        }

        EzEvents_OnFinish.InvokeEvents();

        // The listeners belong to this run: detach them first so one that starts the cutscene
        // again registers for the next run only.
        var resumeTarget = resumeCutsceneOnFinish;
        resumeCutsceneOnFinish = null;
        var listeners = eventHandlerFinish.ToArray();
        eventHandlerFinish.Clear();
        foreach (var listener in listeners)
        {
            listener(this, EventArgs.Empty);
        }

        // A listener may have started the next run already; that run keeps the object and its requests.
        if (!_isExecuting)
        {
            Main.Instance?.GameManager.LevelManager.InputConstraints_RequesterRemove(Owner);
            if (OnFinish_Deactivate && Owner.IsLive())
            {
                Owner.SetActive(false);
            }
        }

        resumeTarget?.Resume();
    }

    /// <summary>
    /// A run whose timeline has stopped without finishing the cutscene would hold the game for
    /// good (its input requests and the scene waiting on it): it is finished here, with one log line.
    /// </summary>
    protected override void OnFrame()
    {
        if (_isExecuting && directorPlayed && Director.IsLive() && Director.State == PlayState.Stopped)
        {
            directorPlayed = false;
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, "the cutscene's timeline stopped before finishing the cutscene; it is finished now");
            finish();
        }
    }

    protected override void OnDisabled()
    {
        if (OnDisable_Finish && _isExecuting && !hasFinished && !Main.ApplicationQuitting)
        {
            finish();
        }
    }

    protected override void OnDestroyed() => listenedInput?.RemoveListener_InputConstraintUpdated(onInputBlockUpdated);

    protected virtual void onInputBlockUpdated(InputConstraints constraints) =>
        IsInputDisabled = constraints.IsSet(InputConstraints.ConstraintTypeEnum.Cutscenes);

    /// <summary>The direction controls the cutscene hides: the given ones, else the GUI's, else the first under the application root.</summary>
    private TouchControlsManagement? FindTouchControls()
    {
        if (!TouchControls.IsLive())
        {
            TouchControls = GuiManagement.Current?.TouchControlsManager ?? Main.Instance?.Owner.GetComponentInChildren<TouchControlsManagement>();
        }

        return TouchControls.IsLive() ? TouchControls : null;
    }
}
