using System.Numerics;
using Sipario.Engine.Input;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The game's one input service, driven by the application root. Each frame it samples the
/// pointer (screen, viewport and per-canvas positions, world rays, a state machine per button);
/// each physics step it turns the held direction controls or arrow keys into the main
/// character's walking direction and pace. It also holds the applied input constraints and
/// tells their listeners when the mask changes.
/// </summary>
public sealed partial class InputManagement : Component, IInputManagement
{
    public const int MaxTouchRays = 20;
    public const int ButtonSlots = 10;

    private readonly Dictionary<IPointerCanvas, Vector3> canvasPositions = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPointerCanvas> canvases = new();
    private readonly Dictionary<Canvas, UiCanvasPointer> uiCanvases = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action<InputConstraints>> constraintListeners = new();
    private List<EventHandler> directionChangedListeners = new();
    private List<EventHandler> anyClickListeners = new();
    private InputConstraints appliedConstraints = new(InputConstraints.ConstraintScopeEnum.InvokingObj);
    private MouseButtonDef?[] mouseButtonsDefs = new MouseButtonDef?[ButtonSlots];
    private Vector3 directInputDirection;
    private bool holdingLeft;
    private bool holdingRight;
    private bool pointerWasOverLeft;
    private bool pointerWasOverRight;
    private bool pendingPrimaryRelease;
    private long releaseSeenInFrame = -1;
    private Camera? gameCamera;
    private bool sampled;
    private bool searchCamera = true;
    private bool searchLocks = true;
    private bool watchingScenes;
    private long areasPolledInFrame = -1;

    public enum MouseButtonTypeEnum
    {
        Any = -1,
        Left = 0,
        Right = 1,
        Middle = 2,
        Backward = 3,
        Forward = 4,
    }

    public enum MouseButtonEventType
    {
        Tap = 0,
        HoldWithThreshold = 1,
        Hold = 2,
        Release = 3,
        Press = 4,
        Value = 5,
    }

    public enum KeyboardEventTypeEnum
    {
        Hold = 0,
        Up = 1,
        Down = 2,
    }

    public enum HoverTypeEnum
    {
        Everything = 0,
        UI = 1,
        Game = 2,
    }

    public Vector2 MouseScreenPosition { get; private set; }

    public Vector2 MouseViewportPosition { get; private set; }

    public Vector2 MouseViewportDeltaMove { get; private set; }

    public Ray3 MouseScreenToWorldRay { get; private set; }

    public Ray3[] TouchScreenToWorldRays { get; } = new Ray3[MaxTouchRays];

    public bool MouseIsInsideScreen { get; private set; }

    /// <summary>The on-screen control that walks left while held.</summary>
    public SceneObject? TouchControls_Left { get; set; }

    /// <summary>The on-screen control that walks right while held.</summary>
    public SceneObject? TouchControls_Right { get; set; }

    /// <summary>The direction locks; found in the loaded scenes when not given.</summary>
    public TouchControlsManagement? TouchControlsManager { get; set; }

    /// <summary>Whether direct walking may run: by default, once the current zone of the current act has started.</summary>
    public Func<bool>? WorldIsReady { get; set; }

    /// <summary>The character the player walks: by default the registry's current main character.</summary>
    public Func<Character?>? MainCharacterSource { get; set; }

    /// <summary>The x range the player may walk the character in: by default the current zone's (<see cref="Zone.TryGetWalkLimits"/>).</summary>
    public Func<(float Left, float Right)?>? WalkLimitsSource { get; set; }

    /// <summary>Whether the pointer is over the GUI (the GUI management knows); false when not given.</summary>
    public Func<bool>? IsPointerOverGui { get; set; }

    /// <summary>The camera rays go through; by default the live camera of highest depth.</summary>
    public Camera? GameCamera
    {
        get
        {
            if ((!gameCamera.IsLive() || !gameCamera.IsActiveAndEnabled) && searchCamera)
            {
                gameCamera = FindGameCamera();
                searchCamera = gameCamera is not null;
            }

            return gameCamera;
        }

        set => gameCamera = value;
    }

    public bool IsHoldingLeft => holdingLeft;

    public bool IsHoldingRight => holdingRight;

    /// <summary>The screen size the pointer is measured against.</summary>
    private Vector2 ScreenSize => Runtime.Input.WindowSize;

    public void Init()
    {
        if (!watchingScenes)
        {
            // Cameras and direction locks are looked for again only when a scene arrives.
            Runtime.Scenes.SceneLoaded += _ => searchCamera = searchLocks = true;
            watchingScenes = true;
        }

        mouseButtonsDefs = new MouseButtonDef?[ButtonSlots];
        canvasPositions.Clear();
        canvases.Clear();
        foreach (var button in Enum.GetValues<MouseButtonTypeEnum>())
        {
            if (button >= 0)
            {
                mouseButtonsDefs[(int)button] = new MouseButtonDef((int)button, 0.2f);
            }
        }

        RegisterTouchControl(TouchControls_Left, isLeft: true);
        RegisterTouchControl(TouchControls_Right, isLeft: false);
    }

    public void DoUpdate()
    {
        var input = Runtime.Input;
        MouseScreenPosition = input.PointerPosition;
        var screen = ScreenSize;
        var viewport = new Vector2(screen.X > 0f ? MouseScreenPosition.X / screen.X : 0f, screen.Y > 0f ? MouseScreenPosition.Y / screen.Y : 0f);
        // The first sample has no earlier position to move from.
        MouseViewportDeltaMove = sampled ? viewport - MouseViewportPosition : Vector2.Zero;
        MouseViewportPosition = viewport;
        sampled = true;

        if (GameCamera is { } camera)
        {
            MouseScreenToWorldRay = camera.ScreenPointToRay(MouseScreenPosition);
            var touches = input.Touches;
            for (var i = 0; i < touches.Count && i < MaxTouchRays; i++)
            {
                TouchScreenToWorldRays[i] = camera.ScreenPointToRay(touches[i].Position);
            }
        }

        UpdateCanvasPositions();
        checkMouseInsideScreen();
        UpdateTouchControlAreas();

        var now = Runtime.Time.UnscaledNow;
        foreach (var def in mouseButtonsDefs)
        {
            def?.Update(input.IsButtonDown(def.Button), input.IsButtonUp(def.Button), input.IsButtonHeld(def.Button), now, MouseViewportDeltaMove);
        }

        // A release in a frame without a physics step waits for the next step.
        if (input.IsButtonUp(0) && releaseSeenInFrame != Runtime.Time.FrameCount)
        {
            pendingPrimaryRelease = true;
        }

        UpdateTapToWalk();
    }

    public void DoFixedUpdate()
    {
        var remembered = directInputDirection;
        UpdateTouchControlAreas();
        if (TakePrimaryRelease() && anyClickListeners.Count > 0)
        {
            CallOnce(ref anyClickListeners);
        }

        if (!IsWorldReady())
        {
            directInputDirection = Vector3.Zero;
            return;
        }

        var character = MainCharacter();
        // A plain mask test: this runs every physics step and must not allocate.
        var blocked = (appliedConstraints.Get() & InputConstraints.ConstraintTypeEnum.CharactersMovement) != 0;
        ConstrainTapWalk(blocked);
        if ((!blocked || directionChangedListeners.Count > 0) && character is not null)
        {
            directInputDirection = new Vector3(ReadDirection(), 0f, 0f);
            character.MoveType = ReadPace(character);
            if (directionChangedListeners.Count == 0 && directInputDirection.X != 0f && MayInterruptAi(character) && !IsAtWalkLimit(character, directInputDirection.X))
            {
                character.DirectControlWantedDir = new Vector2(directInputDirection.X, 0f);
            }
        }

        if (directInputDirection != remembered && directionChangedListeners.Count > 0)
        {
            CallOnce(ref directionChangedListeners);
        }

        directInputDirection = Vector3.Zero;
    }

    /// <summary>Drops every waiting direction and any-click listener, and a click not yet delivered.</summary>
    public void DoReset()
    {
        ClearListeners();
        pendingPrimaryRelease = false;
    }

    /// <summary>The pointer in the UI space of a canvas; the first call registers the canvas.</summary>
    public Vector3 GetMouseUIposition(IPointerCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!canvasPositions.ContainsKey(canvas))
        {
            canvasPositions[canvas] = Vector3.Zero;
            canvases.Add(canvas);
            ComputeCanvasPositions();
        }

        return canvasPositions[canvas];
    }

    public float GetGameAxis(string axisName)
    {
        if (!MouseIsInsideScreen || PointerOverGui())
        {
            return 0f;
        }

        return Runtime.Input.GetAxis(axisName);
    }

    /// <summary>The pointer in the UI space of a UI canvas; the first call registers the canvas.</summary>
    public Vector3 GetMouseUIposition(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!uiCanvases.TryGetValue(canvas, out var adapter))
        {
            foreach (var gone in uiCanvases.Keys.Where(static c => !c.IsLive()).ToList())
            {
                uiCanvases.Remove(gone);
            }

            uiCanvases[canvas] = adapter = new UiCanvasPointer(canvas);
        }

        return GetMouseUIposition(adapter);
    }

    public bool GetKeyboardKey(Key key, KeyboardEventTypeEnum eventType) => eventType switch
    {
        KeyboardEventTypeEnum.Hold => Runtime.Input.IsKeyHeld(key),
        KeyboardEventTypeEnum.Up => Runtime.Input.IsKeyUp(key),
        KeyboardEventTypeEnum.Down => Runtime.Input.IsKeyDown(key),
        _ => false,
    };

    public IReadOnlyList<Touch> GetMultiTouches() => Runtime.Input.Touches;

    public int GetMultiTouchesCount() => Runtime.Input.TouchCount;

    /// <summary>The button's flag for the event type (0 or 1); a non-zero answer also wakes the any-click listeners.</summary>
    public float GetMouseButton(MouseButtonTypeEnum btn, MouseButtonEventType btnEventType, HoverTypeEnum hoverTypeFilter = HoverTypeEnum.Everything, bool outsideScreenIsValid = false)
    {
        _ = hoverTypeFilter;
        if (!MouseIsInsideScreen && !outsideScreenIsValid)
        {
            return 0f;
        }

        if (btn == MouseButtonTypeEnum.Any || (int)btn < 0 || (int)btn >= mouseButtonsDefs.Length || mouseButtonsDefs[(int)btn] is not { } def)
        {
            return 0f;
        }

        float result = btnEventType switch
        {
            MouseButtonEventType.Tap => def.Tapped,
            MouseButtonEventType.HoldWithThreshold => def.HoldingStateWithThreshold is MouseButtonDef.HoldingStateEnum.Started or MouseButtonDef.HoldingStateEnum.Holding ? 1f : 0f,
            MouseButtonEventType.Hold => def.Holding,
            MouseButtonEventType.Release => def.Released,
            MouseButtonEventType.Press => def.Pressed,
            MouseButtonEventType.Value => def.Val,
            _ => 0f,
        };

        if (result != 0f && anyClickListeners.Count > 0)
        {
            CallOnce(ref anyClickListeners);
        }

        return result;
    }

    /// <summary>The state machine of a pointer button, or none outside the filled slots.</summary>
    public MouseButtonDef? GetButtonDef(MouseButtonTypeEnum btn) => (int)btn >= 0 && (int)btn < mouseButtonsDefs.Length ? mouseButtonsDefs[(int)btn] : null;

    /// <summary>Inside when 0 &lt; x ≤ width and 0 &lt; y ≤ height.</summary>
    public void checkMouseInsideScreen()
    {
        var p = MouseScreenPosition;
        var screen = ScreenSize;
        MouseIsInsideScreen = p.X > 0f && p.X <= screen.X && p.Y > 0f && p.Y <= screen.Y;
    }

    /// <summary>Calls <paramref name="callback"/> once, at the next physics step in which a direction is read.</summary>
    public void AddListener_InputControlDirectionChanged(EventHandler callback) => directionChangedListeners.Add(callback);

    /// <summary>Calls <paramref name="callback"/> once, at the next click.</summary>
    public void AddListener_InputAnyClick(EventHandler callback) => anyClickListeners.Add(callback);

    public void ClearListeners()
    {
        directionChangedListeners.Clear();
        anyClickListeners.Clear();
    }

    public InputConstraints SetAppliedConstraints(InputConstraints.ConstraintTypeEnum newConstraintType)
    {
        var previous = appliedConstraints.Get();
        appliedConstraints.SetAll(newConstraintType);
        if (previous != newConstraintType)
        {
            BroadcastConstraintsUpdated();
        }

        Runtime.Log.Debug("<color=green>CURRENT</color> InputConstraints: " + appliedConstraints);
        return appliedConstraints;
    }

    public InputConstraints GetAppliedConstraints() => appliedConstraints;

    /// <summary>Clears the applied mask without telling the listeners.</summary>
    public void ResetConstraints() => appliedConstraints.Clear();

    public void AddListener_InputConstraintUpdated(Action<InputConstraints> callback)
    {
        if (callback is not null)
        {
            constraintListeners.Add(callback);
        }
    }

    public void RemoveListener_InputConstraintUpdated(Action<InputConstraints> callback) => constraintListeners.Remove(callback);

    /// <summary>
    /// Calls the constraint listeners with a copy of the applied constraints. The list lives in
    /// the service, never in the value, so a copy can neither lose nor share listeners; listeners
    /// of destroyed objects are dropped instead of called.
    /// </summary>
    private void BroadcastConstraintsUpdated()
    {
        constraintListeners.RemoveAll(static l => l.Target is EngineObject owner && !owner.IsLive());
        var copy = appliedConstraints;
        foreach (var listener in constraintListeners.ToArray())
        {
            listener(copy);
        }
    }

    /// <summary>Detaches a one-shot list before calling it, so a listener that registers again stays for the next time.</summary>
    private void CallOnce(ref List<EventHandler> listeners)
    {
        var calling = listeners;
        listeners = new List<EventHandler>();
        foreach (var listener in calling)
        {
            listener(this, EventArgs.Empty);
        }
    }

    /// <summary>Whether the primary button went up in this frame or in an earlier frame that had no physics step; consumes it.</summary>
    private bool TakePrimaryRelease()
    {
        var frame = Runtime.Time.FrameCount;
        var released = pendingPrimaryRelease || (Runtime.Input.IsButtonUp(0) && releaseSeenInFrame != frame);
        pendingPrimaryRelease = false;
        if (Runtime.Input.IsButtonUp(0))
        {
            releaseSeenInFrame = frame;
        }

        return released;
    }

    private bool IsWorldReady()
    {
        if (WorldIsReady is not null)
        {
            return WorldIsReady();
        }

        var level = Main.Instance?.GameManager?.LevelManager.CurLevel;
        return level?.CurSection?.CurZone is { IsStarted: true };
    }

    /// <summary>
    /// True when one more step in the direction would take the character past the zone's walk
    /// limits: she stops at the edge instead of walking out of the picture.
    /// </summary>
    private bool IsAtWalkLimit(Character character, float direction)
    {
        var limits = WalkLimitsSource is not null ? WalkLimitsSource() : CurrentZoneWalkLimits(character);
        if (limits is not { } l)
        {
            return false;
        }

        var next = character.Transform.Position.X + (MathF.Sign(direction) * character.MoveSpeed);
        return direction > 0f ? next > l.Right : next < l.Left;
    }

    private static (float Left, float Right)? CurrentZoneWalkLimits(Character character)
    {
        var zone = Main.Instance?.GameManager?.LevelManager.CurLevel?.CurSection?.CurZone;
        return zone is not null && zone.TryGetWalkLimits(0.5f * character.Bounds.Width, out var left, out var right) ? (left, right) : null;
    }

    private Character? MainCharacter()
    {
        var character = MainCharacterSource is not null ? MainCharacterSource() : EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        return character.IsLive() ? character : null;
    }

    private TouchControlsManagement? Locks()
    {
        if (!TouchControlsManager.IsLive() && searchLocks)
        {
            TouchControlsManager = null;
            searchLocks = false;
            foreach (var scene in Runtime.Scenes.Loaded)
            {
                if (scene.GetComponentsInScene<TouchControlsManagement>().FirstOrDefault() is { } found)
                {
                    TouchControlsManager = found;
                    break;
                }
            }
        }

        return TouchControlsManager.IsLive() ? TouchControlsManager : null;
    }

    /// <summary>+1 right, -1 left, 0 none; right wins when both are held; a locked direction is refused.</summary>
    private float ReadDirection()
    {
        var input = Runtime.Input;
        var locks = Locks();
        var canRight = locks?.CanGoRight() ?? true;
        var canLeft = locks?.CanGoLeft() ?? true;
        if (canRight && (holdingRight || input.IsKeyHeld(Key.Right)))
        {
            return 1f;
        }

        if (canLeft && (holdingLeft || input.IsKeyHeld(Key.Left)))
        {
            return -1f;
        }

        return 0f;
    }

    /// <summary>The locked pace when one is set; otherwise Shift runs and Control walks slowly (Shift wins).</summary>
    private Entity.MoveTypeEnum ReadPace(Character character)
    {
        if (character.LockedInputMoveType != Entity.MoveTypeEnum.None)
        {
            return character.LockedInputMoveType;
        }

        var input = Runtime.Input;
        if (input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift))
        {
            return Entity.MoveTypeEnum.Run;
        }

        if (input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl))
        {
            return Entity.MoveTypeEnum.SlowWalk;
        }

        return Entity.MoveTypeEnum.Walk;
    }

    /// <summary>Aborts an AI sequence that runs the character when it yields to direct control; false when it does not.</summary>
    private static bool MayInterruptAi(Character character) =>
        Main.Instance?.GameManager?.AiManager is not IDirectControlArbiter arbiter || arbiter.YieldToDirectControl(character);

    /// <summary>
    /// Press, release and exit of the primary button on a control hold and let go of its direction:
    /// through the GUI management when it offers the registration, otherwise through the event
    /// triggers of a UI control. A control with a screen touch area is polled instead.
    /// </summary>
    private void RegisterTouchControl(SceneObject? control, bool isLeft)
    {
        if (!control.IsLive() || control.GetComponent<ScreenTouchArea>() is not null)
        {
            return;
        }

        if (Main.Instance?.GuiManager is IPointerEventRegistration registration)
        {
            registration.RegisterPointerDown(control, 0, () => SetHolding(isLeft, true));
            registration.RegisterPointerUp(control, 0, () => SetHolding(isLeft, false));
            registration.RegisterPointerExit(control, 0, () => SetHolding(isLeft, false));
            return;
        }

        if (control.GetComponent<Graphic>() is null && control.GetComponent<PointerEventTriggers>() is null)
        {
            return;
        }

        var triggers = control.GetComponent<PointerEventTriggers>() ?? control.AddComponent<PointerEventTriggers>();
        triggers.Add(PointerEventKind.PointerPressed, e => SetHoldingBy(e, isLeft, true));
        triggers.Add(PointerEventKind.PointerReleased, e => SetHoldingBy(e, isLeft, false));
        triggers.Add(PointerEventKind.PointerExited, e => SetHoldingBy(e, isLeft, false));
    }

    private void SetHoldingBy(PointerEvent e, bool isLeft, bool value)
    {
        if (e.Button == 0)
        {
            SetHolding(isLeft, value);
        }
    }

    private void SetHolding(bool isLeft, bool value)
    {
        if (isLeft)
        {
            holdingLeft = value;
        }
        else
        {
            holdingRight = value;
        }
    }

    /// <summary>
    /// Controls that carry a screen touch area are pressed, released and left by polling the
    /// primary pointer: a press inside holds, a release or leaving the area lets go.
    /// </summary>
    private void UpdateTouchControlAreas()
    {
        // Polled once per frame, by the frame's first step or else by the frame update, so a
        // press or release counts from the step of its own frame.
        var frame = Runtime.Time.FrameCount;
        if (areasPolledInFrame == frame)
        {
            return;
        }

        areasPolledInFrame = frame;
        PollArea(TouchControls_Left, ref holdingLeft, ref pointerWasOverLeft);
        PollArea(TouchControls_Right, ref holdingRight, ref pointerWasOverRight);
    }

    private void PollArea(SceneObject? control, ref bool holding, ref bool wasOver)
    {
        if (!control.IsLive() || control.GetComponent<ScreenTouchArea>() is not { } area)
        {
            return;
        }

        var input = Runtime.Input;
        var over = control.ActiveInHierarchy && area.IsActiveAndEnabled && area.ContainsScreenPoint(input.PointerPosition, ScreenSize);
        if (input.IsButtonDown(0) && over)
        {
            holding = true;
        }
        else if (input.IsButtonUp(0) || (wasOver && !over) || !input.IsButtonHeld(0))
        {
            holding = false;
        }

        wasOver = over;
    }

    private void UpdateCanvasPositions()
    {
        if (canvases.RemoveAll(static c => !c.IsAlive) > 0)
        {
            canvasPositions.Clear();
            foreach (var canvas in canvases)
            {
                canvasPositions[canvas] = Vector3.Zero;
            }
        }

        ComputeCanvasPositions();
    }

    private void ComputeCanvasPositions()
    {
        foreach (var canvas in canvases)
        {
            canvasPositions[canvas] = canvas.ScreenToCanvasPoint(MouseScreenPosition);
        }
    }

    private bool PointerOverGui() => IsPointerOverGui?.Invoke() ?? UiSystem.Of(Runtime).Events.IsPointerOverUi;

    private Camera? FindGameCamera()
    {
        Camera? best = null;
        foreach (var scene in Runtime.Scenes.Loaded)
        {
            foreach (var camera in scene.GetComponentsInScene<Camera>(includeInactive: false))
            {
                if (camera.IsActiveAndEnabled && (best is null || camera.Depth > best.Depth))
                {
                    best = camera;
                }
            }
        }

        return best;
    }

    /// <summary>A UI canvas as a pointer canvas: the pointer on the canvas's plane, in the canvas's own space.</summary>
    private sealed class UiCanvasPointer : IPointerCanvas
    {
        private readonly Canvas canvas;

        public UiCanvasPointer(Canvas canvas) => this.canvas = canvas;

        public bool IsAlive => canvas.IsLive();

        public Vector3 ScreenToCanvasPoint(Vector2 screenPoint) =>
            canvas.TryScreenToWorld(screenPoint, out var world) ? canvas.Transform.InverseTransformPoint(world) : Vector3.Zero;
    }
}
