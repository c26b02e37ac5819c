using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;

namespace Sipario.Game;

/// <summary>
/// Base of every rigged actor of a zone. It gathers the parts found on its object (collider,
/// body, rig, animation controller, state machine, AI, pop-ups, effects) and offers one interface
/// over them: placing, parenting and attaching, tint, skins and super-states, rendering order,
/// speed and pace, and the direction wanted for the current physics step.
/// </summary>
public abstract partial class Entity : Component, IDebugable, IZoneEntity
{
    private Vector2? wantedDir;
    private float moveSpeed;
    private Vector3 initialLocalPosition;
    private Vector3 initialLocalScale = Vector3.One;
    private DEBUG.DebugEntityParameters debugParams = new();

    public enum MoveTypeEnum
    {
        None = -1,
        Walk = 0,
        SlowWalk = 1,
        Run = 2,
    }

    public float RunSpeedMultiplier { get; set; } = 2f;

    public float SlowWalkSpeedMultiplier { get; set; } = 0.5f;

    /// <summary>Base of the walking speed, in world units per physics step.</summary>
    public float MoveSpeedMin { get; set; } = 1f;

    /// <summary>Random spread added to <see cref="MoveSpeedMin"/> at initialisation.</summary>
    public float MoveSpeedRnd { get; set; }

    public MoveTypeEnum MoveType { get; set; } = MoveTypeEnum.Walk;

    /// <summary>The pace direct player input must use instead of its own choice; <see cref="MoveTypeEnum.None"/> leaves it free.</summary>
    public MoveTypeEnum LockedInputMoveType { get; set; } = MoveTypeEnum.None;

    public Color DefaultTintColor { get; set; } = Color.White;

    public bool UseDefaultTintColor { get; set; }

    /// <summary>The effects played on state entry and inside animation windows.</summary>
    public EffectsManagement FxManager { get; set; } = new();

    public Color OriginalTintColor { get; private set; } = Color.White;

    public Boundings Bounds { get; private set; } = new();

    public bool Initialized { get; private set; }

    public bool IsGrounded { get; protected set; }

    /// <summary>The rig this actor is attached to, if any.</summary>
    public RigAnimator? IsAttachedTo { get; private set; }

    public RigAnimator? SkeletonAnim { get; private set; }

    public RigRenderer? MainMeshRenderer { get; private set; }

    public AnimController? AnimController { get; private set; }

    public StateMachineBase? StateMachine { get; private set; }

    public IEntityAiController? AiController { get; private set; }

    public IEntityPopUpManagement? PopUpManager { get; private set; }

    public Collider2D? MainCollider { get; private set; }

    /// <summary>The registry that holds this actor; teleports are told to it.</summary>
    public EntityManagement_Characters? LinkedRegistry { get; internal set; }

    public KinematicBody? RigidBody { get; private set; }

    /// <summary>Last ground point found under the actor.</summary>
    public Vector2 GroundHitPosition { get; protected set; }

    /// <summary>The main capsule's offset, scaled by the object's world scale.</summary>
    public Vector2 ColliderOffset { get; protected set; }

    /// <summary>Half the main capsule's size, scaled by the object's world scale.</summary>
    public Vector2 ColliderHalfExtent { get; protected set; }

    /// <summary>Whether the rig can be tinted (the actor has a rig renderer).</summary>
    public bool TintSupported { get; private set; }

    public virtual DEBUG.DebugEntityParameters DebugParams
    {
        get => debugParams;
        set => debugParams = value ?? new DEBUG.DebugEntityParameters();
    }

    /// <summary>Walking speed with the current pace applied; writing it stores the base speed.</summary>
    public float MoveSpeed
    {
        get => MoveType switch
        {
            MoveTypeEnum.Run => moveSpeed * RunSpeedMultiplier,
            MoveTypeEnum.SlowWalk => moveSpeed * SlowWalkSpeedMultiplier,
            _ => moveSpeed,
        };
        set => moveSpeed = value;
    }

    /// <summary>The direction the actor is asked to move in during the current physics step.</summary>
    public virtual Vector2? DirectControlWantedDir
    {
        get => wantedDir;
        set => wantedDir = value;
    }

    public virtual StateMachineBase.StatesEnum CurState => StateMachine?.CurState ?? StateMachineBase.StatesEnum.None;

    public int RendererLayerOrderID
    {
        get => MainMeshRenderer?.SortingOrder ?? 0;
        set
        {
            if (MainMeshRenderer is not null)
            {
                MainMeshRenderer.SortingOrder = value;
            }
        }
    }

    /// <summary>The rig's colour; (0, 0, 0, 0) when the actor cannot be tinted.</summary>
    public Color CurTintColor
    {
        get
        {
            EnsureRenderer();
            return TintSupported && SkeletonAnim is not null ? SkeletonAnim.Color : new Color(0f, 0f, 0f, 0f);
        }

        set
        {
            EnsureRenderer();
            if (TintSupported && SkeletonAnim is not null)
            {
                var alpha = SkeletonAnim.Color.A;
                SkeletonAnim.Color = new Color(value.R, value.G, value.B, alpha);
            }
        }
    }

    /// <summary>The rig's transparency; 1 when the actor cannot be tinted.</summary>
    public float CurAlpha
    {
        get
        {
            EnsureRenderer();
            return TintSupported && SkeletonAnim is not null ? SkeletonAnim.Color.A : 1f;
        }

        set
        {
            EnsureRenderer();
            if (TintSupported && SkeletonAnim is not null)
            {
                var c = SkeletonAnim.Color;
                SkeletonAnim.Color = new Color(c.R, c.G, c.B, value);
            }
        }
    }

    public string CurSkin => SkeletonAnim?.Skeleton.SkinName ?? string.Empty;

    SceneObject IZoneEntity.Owner => Owner;

    Transform IZoneEntity.Transform => Transform;

    /// <summary>Wires the actor's parts once; later calls do nothing.</summary>
    public virtual void Init(object? obj = null)
    {
        if (Initialized)
        {
            return;
        }

        MainCollider = Owner.GetComponent<Collider2D>();
        RigidBody = Owner.GetComponent<KinematicBody>();
        FindRenderer();
        if (UseDefaultTintColor)
        {
            CurTintColor = DefaultTintColor;
        }

        OriginalTintColor = CurTintColor;

        AnimController = Owner.GetComponent<AnimController>();
        AnimController?.Init(this);

        StateMachine = Owner.GetComponent<StateMachineBase>();
        if (StateMachine is not null)
        {
            StateMachine.Init(this);
            StateMachine.AddListener(StateMachineBase.StateEventsEnum.StateEntered, stateEntered);
            StateMachine.AddListener(StateMachineBase.StateEventsEnum.StateExited, stateExited);
            StateMachine.AddListener(StateMachineBase.StateEventsEnum.StateChanged, stateChanged);
        }

        AiController = Owner.GetComponent<IEntityAiController>();
        PopUpManager = Owner.GetComponentInChildren<IEntityPopUpManagement>();
        PopUpManager?.Init();

        initialLocalPosition = Transform.LocalPosition;
        initialLocalScale = Transform.LocalScale;

        MoveSpeed = MoveSpeedMin + RandomSpread();

        FxManager ??= new EffectsManagement();
        FxManager.Init(this);
        AiController?.Init(this);

        calculateLocalBounds();
        Initialized = true;
    }

    public virtual void DoReset()
    {
        CurTintColor = OriginalTintColor;
        Detach(null);
        FxManager?.DoReset();
        SetGlobalState(true, true, true, StateMachineBase.StatesEnum.Character_Idle);
    }

    public virtual void SetCurState(StateMachineBase.StatesEnum state, bool forceStateChange = false, float speedFactor = 1f) =>
        StateMachine?.SetCurState(state, forceStateChange, speedFactor);

    public virtual StateConfig? GetStateConfig(StateMachineBase.StatesEnum state) => StateMachine?.GetStateConfig(state);

    public virtual string? GetCurSuperState() => StateMachine?.ExtraStatesManager.CurSuperState;

    /// <summary>Sets the super-state by name; an empty name picks the first configured one.</summary>
    public virtual void SetSuperState(string? superStateName)
    {
        if (StateMachine is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(superStateName))
        {
            SetSuperState(0);
        }
        else
        {
            StateMachine.ExtraStatesManager.SetCurSuperState(superStateName);
        }
    }

    public virtual void SetSuperState(int superStateIndex) => StateMachine?.ExtraStatesManager.SetCurSuperState(superStateIndex);

    public virtual void UpdateCurrentAnimation()
    {
    }

    public virtual void SuperStateRefresh() => StateMachine?.ExtraStatesManager.SuperStateRefresh();

    public virtual void SetWantedRotation(Vector2 dir, bool immediate = false)
    {
        DirectControlWantedDir = dir;
        if (immediate)
        {
            SetRotation(dir);
        }
    }

    /// <summary>Places the actor at a point, on the ground under it when asked, and tells the registry of the teleport.</summary>
    public virtual void SetPosition(Vector2 position, bool onGround = true, bool raiseTeleportEvent = true)
    {
        Runtime.Log.Debug("SET POSITION " + Owner.Name + " -> " + DEBUG.Vector(position));
        var target = new Vector3(position.X, position.Y, 0f);
        if (MainCollider is not null && onGround)
        {
            var hit = PhysicsWorld.Of(Runtime).CastRay(position, new Vector2(0f, -1f));
            if (hit.Collider is not null)
            {
                target = new Vector3(hit.Point.X, hit.Point.Y, 0f);
            }
        }

        Transform.Position = target;
        if (raiseTeleportEvent)
        {
            (LinkedRegistry ?? EntityManagement.CurrentRegistry)?.CharacterHasBeenTeleported(this);
        }
    }

    /// <summary>
    /// Places the actor where a character stands to use the anchor (its main point, or the point
    /// itself when it is no anchor point) and turns it to <paramref name="direction"/>, or else to
    /// the anchor's own facing when it has one.
    /// </summary>
    public virtual void SetPosition(Transform anchor, Vector2? direction = null)
    {
        var anchorPoint = anchor.Owner.GetComponent<AnchorPoint>();
        var stand = anchorPoint?.MainPoint.IsLive() == true ? anchorPoint.MainPoint : anchor;
        var p = stand.Position;
        SetPosition(new Vector2(p.X, p.Y), onGround: true, raiseTeleportEvent: true);
        if ((direction ?? anchorPoint?.GetMainPointDir()) is { } dir)
        {
            // Turned at once, but not asked to move: a wanted direction left set would walk the
            // actor one step off the point it was just placed on.
            SetWantedRotation(dir, immediate: true);
            DirectControlWantedDir = null;
        }
    }

    public virtual void SetRbPosition(Vector2 position)
    {
        if (RigidBody is not null)
        {
            RigidBody.Position = position;
        }
        else
        {
            Transform.Position = new Vector3(position, Transform.Position.Z);
        }
    }

    public virtual void SetLocalScale(Vector3 scale) => Transform.LocalScale = scale;

    public void ResetLocalPosition() => Transform.LocalPosition = initialLocalPosition;

    public void ResetLocalScale() => Transform.LocalScale = initialLocalScale;

    public virtual void SetParent(Transform? parent, bool worldPosStay = true, bool alignPosition = false, bool alignOrientation = false)
    {
        if (parent is not null && alignPosition)
        {
            var p = parent.Position;
            SetPosition(new Vector2(p.X, p.Y), onGround: true, raiseTeleportEvent: true);
        }

        Transform.SetParent(parent, worldPosStay);
        if (alignOrientation && parent?.Owner.GetComponent<Character>() is { } character && character.SkeletonAnim is not null && SkeletonAnim is not null)
        {
            SkeletonAnim.FlipX = character.SkeletonAnim.FlipX;
        }
    }

    /// <summary>Attaches the actor to another rig: it follows the target and copies its facing; state machine, AI and collisions go off.</summary>
    public void AttachTo(Transform? target, bool worldPosStay = true, bool alignPosition = false, bool alignOrientation = false)
    {
        if (target is null)
        {
            IsAttachedTo = null;
            return;
        }

        var rig = target.Owner.GetComponentInChildren<RigAnimator>();
        SetParent(target, worldPosStay, alignPosition, alignOrientation);
        if (alignOrientation && rig is not null && SkeletonAnim is not null)
        {
            SkeletonAnim.FlipX = rig.FlipX;
        }

        SetGlobalState(false, false, false, StateMachineBase.StatesEnum.None);
        IsAttachedTo = rig;
    }

    public void Detach(Transform? newParent = null)
    {
        if (IsAttachedTo is not null)
        {
            SetParent(newParent, worldPosStay: true);
        }

        IsAttachedTo = null;
    }

    public virtual void PlayRigAnim(int trackIndex, string animName, bool loop) => AnimController?.PlayAnim(trackIndex, animName, false, loop);

    public virtual void Translate(Vector2 v) => Transform.LocalPosition += Vector3.Transform(new Vector3(v, 0f), Transform.LocalRotation);

    /// <summary>Moves the body by a displacement; on the ground the capsule's bottom is kept on the ground point.</summary>
    public virtual void TranslateRb(Vector2 v)
    {
        var position = RigidBody?.Position ?? Transform.Position.ToVector2();
        var x = position.X + v.X;
        var onGround = IsGrounded && MainCollider is { IsTrigger: false };
        var y = onGround ? GroundHitPosition.Y + ColliderHalfExtent.Y - ColliderOffset.Y : position.Y + v.Y;
        SetRbPosition(new Vector2(x, y));
    }

    /// <summary>Turns the actor; the base does nothing (characters flip their rig).</summary>
    public virtual void SetRotation(Vector2 rot)
    {
    }

    public virtual bool GetCurrentAnimHasFinished() => AnimController?.GetCurrentAnimHasFinished() ?? true;

    public virtual AnimController.AnimStateMachineEnum GetCurrentAnimState() => AnimController?.GetCurrentAnimState() ?? AnimController.AnimStateMachineEnum.None;

    public virtual AnimationData? GetCurrentRigAnim() => AnimController?.GetCurrentRigAnim();

    public virtual float GetCurrentAnimCurrentTime() => AnimController?.GetCurrentAnimCurrentTime() ?? -1f;

    public virtual float GetCurrentAnimCurrentNormalizedTime() => AnimController?.GetCurrentAnimCurrentNormalizedTime() ?? -1f;

    public virtual float GetAnimCurrentTime(AnimController.AnimStateMachineEnum anim) => GetCurrentAnimCurrentTime();

    public virtual float GetAnimCurrentNormalizedTime(AnimController.AnimStateMachineEnum anim) => GetCurrentAnimCurrentNormalizedTime();

    /// <summary>Switches the state machine, AI and collisions; an attached actor keeps all three off.</summary>
    public virtual void SetGlobalState(bool stateMachine, bool ai, bool collisions, StateMachineBase.StatesEnum setState)
    {
        var free = IsAttachedTo is null;
        if (StateMachine is not null)
        {
            StateMachine.Enabled = stateMachine && free;
        }

        SetCurState(setState, forceStateChange: true, speedFactor: 1f);
        if (MainCollider is not null)
        {
            MainCollider.IsTrigger = !(collisions && free);
        }

        if (AiController is not null)
        {
            AiController.Enabled = stateMachine && ai && free;
        }
    }

    public void SetControllerState(bool isEnabled, StateMachineBase.StatesEnum setState = StateMachineBase.StatesEnum.None)
    {
        SetCurState(isEnabled ? setState : StateMachineBase.StatesEnum.None, isEnabled, 1f);
        if (StateMachine is not null)
        {
            StateMachine.Enabled = isEnabled;
        }
    }

    public void SetCurSkin(string skinName, bool resetSlots)
    {
        if (SkeletonAnim is null)
        {
            return;
        }

        SkeletonAnim.Skeleton.SetSkin(skinName);
        if (resetSlots)
        {
            SkeletonAnim.Skeleton.SetSlotsToSetupPose();
        }
    }

    public void SetMainRendererEnabled(bool enabled)
    {
        if (MainMeshRenderer is not null)
        {
            MainMeshRenderer.Enabled = enabled;
        }
    }

    public void AddStateMachineListener(StateMachineBase.StateEventsEnum evt, Action<StateMachineBase.StateEventsEnum, StateMachineBase.StatesEnum, float> listener) =>
        StateMachine?.AddListener(evt, listener);

    public void AddAnimEventListener(AnimController.AnimEventsEnum evt, Action<AnimController.AnimEventsEnum, AnimController.AnimStateMachineEnum> listener) =>
        AnimController?.AddListener(evt, listener);

    public void AddAnimStateMachineGroupToDict(AnimController.AnimStateMachineGroup group) => AnimController?.AddGroup(group);

    public virtual void AiCommandAbort() => AiController?.Abort();

    /// <summary>Shows the icon pop-up (does nothing without a pop-up manager).</summary>
    public virtual void SetPopupIcon(int iconIndex, float lifeDuration = -1f, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true) =>
        PopUpManager?.SetPopupIcon(iconIndex, lifeDuration, restartIfPlaying, hideOnClick, clickCallback, showAlso);

    public virtual void HidePopupIcons(bool skipAnims) => PopUpManager?.HidePopupIcons(skipAnims);

    /// <summary>Shows a line of a conversation in the bark pop-up (does nothing without a pop-up manager).</summary>
    public virtual void SetBark(string conversationName, int dialogueEntryId, float duration, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true) =>
        PopUpManager?.SetBark(conversationName, dialogueEntryId, duration, restartIfPlaying, hideOnClick, clickCallback, showAlso);

    public virtual void HideBarks(bool skipAnims) => PopUpManager?.HideBark(skipAnims);

    public virtual void Dispose()
    {
    }

    void IZoneEntity.SetGlobalState(bool stateMachine, bool ai, bool collisions, ZoneEntityStateEnum setState) =>
        SetGlobalState(stateMachine, ai, collisions, (StateMachineBase.StatesEnum)(int)setState);

    void IZoneEntity.SetSuperState(string superStateName) => SetSuperState(superStateName);

    protected virtual void stateChanged(StateMachineBase.StateEventsEnum evt, StateMachineBase.StatesEnum state, float speedFactor)
    {
    }

    protected virtual void stateExited(StateMachineBase.StateEventsEnum evt, StateMachineBase.StatesEnum state, float speedFactor)
    {
    }

    protected virtual void stateEntered(StateMachineBase.StateEventsEnum evt, StateMachineBase.StatesEnum state, float speedFactor)
    {
    }

    protected override void OnEnabled()
    {
        if (!Initialized)
        {
            return;
        }

        calculateLocalBounds();
        StateMachine?.BroadcastCurrentStateEventRefresh();
    }

    protected override void OnDisabled() => FxManager?.DoReset();

    protected override void OnStep()
    {
        if (IsAttachedTo is not null && SkeletonAnim is not null)
        {
            SkeletonAnim.FlipX = IsAttachedTo.FlipX;
        }
    }

    protected override void OnFrame() => FxManager?.DoUpdate();

    protected override void OnDestroyed()
    {
        if (Initialized)
        {
            CurTintColor = OriginalTintColor;
            FxManager?.DoReset();
        }
    }

    /// <summary>The actor's world box when its main collider is a capsule; zero otherwise.</summary>
    protected void calculateLocalBounds()
    {
        Bounds = new Boundings();
        if (MainCollider is CapsuleCollider2D capsule)
        {
            var box = capsule.Bounds;
            Bounds = new Boundings { Width = box.Width, Height = box.Height, CenterOffset = new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f)) };
        }
    }

    private float RandomSpread()
    {
        var random = Runtime.Random;
        if (MoveSpeedRnd > 0f)
        {
            return (float)random.NextDouble() * MoveSpeedRnd;
        }

        var spread = MathF.Abs(MoveSpeedRnd);
        return spread == 0f ? 0f : (((float)random.NextDouble() * 2f) - 1f) * spread;
    }

    private void EnsureRenderer()
    {
        if (MainMeshRenderer is null && Owner is not null)
        {
            FindRenderer();
        }
    }

    private void FindRenderer()
    {
        SkeletonAnim = Owner.GetComponentInChildren<RigAnimator>();
        MainMeshRenderer = Owner.GetComponent<RigRenderer>();
        TintSupported = MainMeshRenderer is not null && SkeletonAnim is not null;
    }

    /// <summary>The actor's size and centre, from its capsule.</summary>
    public sealed class Boundings
    {
        public float Width { get; set; }

        public float Height { get; set; }

        public Vector2 CenterOffset { get; set; }
    }
}
