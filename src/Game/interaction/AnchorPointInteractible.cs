using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Cameras;
using Sipario.Engine.Particles;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// An anchor point the player uses through its interact button, a UI button hanging at the
/// anchor in the world. A click plays a spring animation and the click events; then, depending
/// on the mode, the main character walks to the main point first and the interaction runs on
/// arrival, or the interaction runs at once. Condition events may veto the interaction.
/// </summary>
public class AnchorPointInteractible : AnchorPoint
{
    public const string ClickSpringClip = "Transition_Anchor_ClickSpring";

    private readonly List<EventHandler> interactListeners = new();
    private ClipPlayer? clipPlayer;
    private bool buttonRegistered;
    private bool isDisabled;
    private bool isInputDisabled;

    public enum InteractInputEnum
    {
        None = 0,
        Click = 1,
        Other = 2,
    }

    public enum InteractCharacterModeEnum
    {
        NoProximity = 0,
        NeedCharacterProximity = 1,
    }

    private WorldButtonPlacement? buttonPlacement;
    private Action? placeButton;

    public Button? Btn_Interact { get; set; }

    public ParticleSystem? OnInteraction_ParticleSystem { get; set; }

    public InteractInputEnum InteractInputMode { get; set; }

    public InteractCharacterModeEnum InteractCharacterMode { get; set; }

    public bool InteractCharacterProximityIgnoreBounds { get; set; }

    /// <summary>Deactivate the anchor's object after every interaction attempt.</summary>
    public bool HideOnInteract { get; set; }

    public bool InteractOnce { get; set; }

    public TimelineEzEventsContainer Events_InteractCondition { get; set; } = new();

    public TimelineEzEventsContainer Events_OnClick { get; set; } = new();

    public TimelineEzEventsContainer Events_OnInteract { get; set; } = new();

    public SceneObject? LastInteractedObject => lastInteractedObj;

    public bool InteractedOnce => interactedOnce;

    public override bool IsInputDisabled
    {
        get => isInputDisabled;
        set
        {
            isInputDisabled = value;
            ApplyDisableStates();
        }
    }

    public override bool IsDisabled
    {
        get => isDisabled;
        set
        {
            isDisabled = value;
            ApplyDisableStates();
        }
    }

    protected SceneObject? lastInteractedObj { get; set; }

    protected bool interactedOnce { get; set; }

    public override void Init()
    {
        base.Init();
        InitEvents(Events_InteractCondition);
        InitEvents(Events_OnClick);
        InitEvents(Events_OnInteract);
        if (InteractInputMode == InteractInputEnum.Click)
        {
            RegisterButton();
        }
    }

    /// <summary>Interact listeners stay registered for the anchor's lifetime.</summary>
    public void AddListener_Interact(EventHandler callback) => interactListeners.Add(callback);

    public void RemoveListener_Interact(EventHandler callback) => interactListeners.Remove(callback);

    /// <summary>As if the button had been pressed.</summary>
    public void ClickInteractButton() => onClickInteractBtn();

    /// <summary>Runs the conditions and, if none says false, the interaction; hides the anchor in both cases when asked.</summary>
    public virtual bool ExecuteInteraction(SceneObject? obj)
    {
        var results = Events_InteractCondition.InvokeEvents();
        var vetoed = results is not null && results.Any(r => r is false);
        if (!vetoed)
        {
            DEBUG.Log(DEBUG.TypeEnum.GENERIC, "(<b>" + Owner.Name + "</b>) anchor interaction");
            foreach (var listener in interactListeners.ToArray())
            {
                listener(this, EventArgs.Empty);
            }

            lastInteractedObj = obj;
            interactedOnce = true;
            Events_OnInteract.InvokeEvents();
            OnInteraction_ParticleSystem?.Play();
        }

        if (HideOnInteract)
        {
            Owner.SetActive(false);
        }

        return !vetoed;
    }

    /// <summary>Asks the cutscene management to run the cutscene on the given object for the current act.</summary>
    public void ExecuteCutScene(SceneObject? cutscene)
    {
        var levels = Main.Instance?.GameManager?.LevelManager;
        var levelIndex = levels?.CurLevel?.Index ?? 0;
        if (cutscene.IsLive() && levels?.CutScenesManager is CutScenesManagement manager && cutscene.GetComponent<CutSceneBase>() is { } scene)
        {
            manager.ExecuteCutScene(levelIndex, scene);
        }
        else
        {
            Runtime.Log.ContentError(SourceFile, Owner.Path, "ExecuteCutScene: no cutscene on '" + (cutscene.IsLive() ? cutscene.Name : "none") + "' or no cutscene management: nothing runs");
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        clipPlayer = Owner.GetComponent<ClipPlayer>();
    }

    /// <summary>
    /// The object whose plane the button's point lies on (the wall a door is drawn on); none takes
    /// the anchor's own plane, or the canvas's when it stands behind the anchor.
    /// </summary>
    public Transform? Btn_Plane { get; set; }

    /// <summary>The world point a button on a world canvas is kept over; null without one.</summary>
    public Vector3? ButtonPoint => buttonPlacement?.Point;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        NearestInteractButton.Of(Runtime).Register(this);
        placeButton ??= PlaceButton;
        CameraSystem.Of(Runtime).CamerasMoved += placeButton;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        NearestInteractButton.Of(Runtime).Unregister(this);
        if (placeButton is not null)
        {
            CameraSystem.Of(Runtime).CamerasMoved -= placeButton;
        }
    }

    /// <summary>Once the camera stands where this frame is drawn from: a button on a world canvas goes over its point.</summary>
    private void PlaceButton()
    {
        if (!IsActiveAndEnabled)
        {
            // A subclass that does not pass its switch-off on still lets go here.
            CameraSystem.Of(Runtime).CamerasMoved -= placeButton;
            return;
        }

        if (buttonPlacement is null && Btn_Interact.IsLive() && Btn_Interact.Owner.GetComponentInParent<Canvas>() is { IsScreenSpace: false })
        {
            buttonPlacement = new WorldButtonPlacement(RectTransform.Of(Btn_Interact.Owner), Transform);
        }

        if (buttonPlacement is not null)
        {
            buttonPlacement.Plane = Btn_Plane;
            buttonPlacement.Place((Main.Instance?.CameraManager as CameraManagement)?.GameCamera?.CameraObj, Runtime.Input.WindowSize);
            NearestInteractButton.Of(Runtime).FollowButton(this);
        }
    }

    /// <summary>The click sequence.</summary>
    protected virtual void onClickInteractBtn()
    {
        if (InteractInputMode != InteractInputEnum.Click)
        {
            return;
        }

        clipPlayer?.Play(ClickSpringClip);
        Events_OnClick.InvokeEvents();

        if (InteractCharacterMode == InteractCharacterModeEnum.NoProximity)
        {
            ExecuteInteraction(null);
            return;
        }

        var ai = AIManagement.Current;
        var character = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        if (ai is null)
        {
            Runtime.Log.ContentError(SourceFile, Owner.Path, "no AI management to walk the main character: the interaction runs at once");
            ExecuteInteraction(null);
            return;
        }

        if (ai.GetSequence(character) is { } walking)
        {
            if (!walking.IsInterruptableBy(AISequence.AiSequenceTypeEnum.GoToDestination, false))
            {
                return;
            }

            ai.AbortSequence(walking);
        }

        var seq = ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, Owner, InteractCharacterProximityIgnoreBounds, Entity.MoveTypeEnum.Walk);
        seq.AddActor(AISequence.AiActorCategoryEnum.A, character);
        seq.Execute(onReachedProximity);
    }

    /// <summary>Completion of the walk to the main point.</summary>
    protected virtual void onReachedProximity(object? sender, GameManagement.EnventArgs_TargetObject? args) =>
        ExecuteInteraction(args?.TargetObject);

    /// <summary>The button works (and is not dimmed), and the anchor catches the pointer, only while neither state is set.</summary>
    private void ApplyDisableStates()
    {
        var usable = !isDisabled && !isInputDisabled;
        GuiManagement.SetInteractible(Btn_Interact, usable);

        if (canvasGroup.IsLive())
        {
            canvasGroup.BlocksRaycasts = usable;
        }
    }

    private void RegisterButton()
    {
        if (buttonRegistered)
        {
            return;
        }

        if (!Btn_Interact.IsLive())
        {
            Runtime.Log.ContentError(SourceFile, Owner.Path, "click anchor without an interact button: it can only be used by commands");
            return;
        }

        buttonRegistered = true;
        if (Main.Instance?.GuiManager is { } gui)
        {
            gui.RegisterButtonPress(Btn_Interact.Owner, () => onClickInteractBtn());
        }
        else
        {
            Btn_Interact.Clicked.Add(() => onClickInteractBtn());
        }
    }
}
