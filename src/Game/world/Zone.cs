using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// One playable place of a section: its anchor points, planes, walkable areas, start point and
/// the initial set-up of its entities. Exactly one zone of the current section is active.
/// </summary>
public sealed class Zone : CommandsDispatching
{
    private readonly List<EventHandler> activationListeners = new();
    private IZoneAnchorPoint[] anchorPoints = Array.Empty<IZoneAnchorPoint>();
    private ZonePlane[] zonePlanes = Array.Empty<ZonePlane>();
    private IZoneWalkableArea[] walkableAreas = Array.Empty<IZoneWalkableArea>();
    private IProgressArrangement[] progressArrangements = Array.Empty<IProgressArrangement>();
    private IInputManagement? subscribedInput;

    public Section? LinkedSection { get; private set; }

    public IReadOnlyList<IZoneAnchorPoint> AnchorPoints => anchorPoints;

    public IReadOnlyList<ZonePlane> ZonePlanes => zonePlanes;

    /// <summary>The zone's arrangement groups, evaluated after each progress change while the zone is current.</summary>
    public IReadOnlyList<IProgressArrangement> ProgressArrangements => progressArrangements;

    /// <summary>The zone's own arrangement groups; the first of <see cref="ProgressArrangements"/>.</summary>
    public GameProgressManagement.ProgressArrangementManagement ProgressArrangementManager { get; set; } = new();

    /// <summary>Parent of the zone's planes: all its visible content.</summary>
    public Transform? ZonePlanesContainer { get; set; }

    /// <summary>Where the main character starts in this zone, and the destination of the act's opening travel.</summary>
    public Transform? DefaultStartPoint { get; set; }

    public EntitiesSetup EntitiesConfig { get; set; } = new();

    /// <summary>The zone's camera framing, confines, zoom and blend.</summary>
    public CameraSettings? ZoneCameraSettings { get; set; }

    /// <summary>Events run each time the zone starts, after its entities and camera are set up.</summary>
    public TimelineEzEventsContainer EzEvents_OnActivation { get; set; } = new();

    /// <summary>The zone's light bands, if it has any.</summary>
    public ZoneLightsManagement? LightsManager { get; set; }

    /// <summary>False until the zone first starts; direct player input waits for it.</summary>
    public bool IsStarted { get; private set; }

    public void Init(Section section)
    {
        LinkedSection = section;
        Owner.SetActive(false);
        BindActivationEvents();
        ProgressArrangementManager ??= new();
        ProgressArrangementManager.Init(Owner);
        progressArrangements = Owner.GetComponentsInChildren<IProgressArrangement>().Prepend(ProgressArrangementManager).ToArray();

        anchorPoints = Owner.GetComponentsInChildren<IZoneAnchorPoint>().ToArray();
        foreach (var anchor in anchorPoints)
        {
            anchor.Init(this);
        }

        zonePlanes = Owner.GetComponentsInChildren<ZonePlane>().ToArray();
        foreach (var plane in zonePlanes)
        {
            plane.Init(this);
        }

        ZoneCameraSettings?.Init();

        walkableAreas = Owner.GetComponentsInChildren<IZoneWalkableArea>().ToArray();
        foreach (var area in walkableAreas)
        {
            area.Init(this);
        }

        subscribedInput?.RemoveListener_InputConstraintUpdated(OnInputConstraintsUpdated);
        subscribedInput = Main.Instance?.InputManager;
        subscribedInput?.AddListener_InputConstraintUpdated(OnInputConstraintsUpdated);
    }

    /// <summary>Sets up the entities, shows the zone, applies its camera settings, raises its activation and counts the travel.</summary>
    public void DoStart()
    {
        SetupEntities();
        Owner.SetActive(true);

        // Walkers cross the whole view of the zone: its physics cells are made now, not mid-walk.
        if (ZoneCameraSettings is { } settings && settings.Confines.IsLive() && settings.Confines.WorldPoints.Count > 0)
        {
            var box = settings.Confines.Bounds;
            PhysicsWorld.Of(Runtime).ReserveArea(new RectF(box.X - 4f, box.Y - 4f, box.Width + 8f, box.Height + 8f));
        }
        Main.Instance?.CameraManager?.ApplyZoneCameraSettings(this);
        EzEvents_OnActivation.InvokeEvents();
        foreach (var listener in activationListeners.ToArray())
        {
            listener(this, EventArgs.Empty);
        }

        if (Main.Instance?.GameManager.GameProgressManager.CurGameStatus is { IsLoaded: true } status)
        {
            var value = status.GetVariable(GameProgressManagement.VariableEnum.TotalZoneTravels)?.FirstValue;
            if (value is not null)
            {
                value.FloatValue += 1f;
            }
        }

        IsStarted = true;
    }

    /// <summary>Called each time the zone starts, after its entities are set up.</summary>
    public void AddListener_OnActivation(EventHandler handler) => activationListeners.Add(handler);

    /// <summary>The first plane of the type in hierarchy order, or none.</summary>
    public ZonePlane? GetZonePlane(ZonePlane.PlanesTypeEnum planeType) => zonePlanes.FirstOrDefault(p => p.PlaneType == planeType);

    /// <summary>
    /// The x range a character of the given half width may walk in by the player's hand: the width
    /// of the camera confines with a small margin, so the view that stays inside the confines can
    /// always show her. False when the zone has no confines.
    /// </summary>
    public bool TryGetWalkLimits(float halfWidth, out float left, out float right)
    {
        left = float.NegativeInfinity;
        right = float.PositiveInfinity;
        if (ZoneCameraSettings is not { } settings || !settings.Confines.IsLive() || settings.Confines.WorldPoints.Count == 0)
        {
            return false;
        }

        var box = settings.Confines.Bounds;
        var inset = MathF.Max(0f, halfWidth) + WalkEdgeMargin;
        left = box.X + inset;
        right = box.X + box.Width - inset;
        if (left > right)
        {
            left = right = box.X + (box.Width / 2f);
        }

        return true;
    }

    /// <summary>How far inside the confines' edge the player's walk stops, beyond the character's half width.</summary>
    public float WalkEdgeMargin { get; set; } = 0.3f;

    /// <summary>None without areas; otherwise the area at the index, or the last one past the end.</summary>
    public IZoneWalkableArea? GetWalkableArea(int index) =>
        walkableAreas.Length == 0 ? null : walkableAreas[Math.Clamp(index, 0, walkableAreas.Length - 1)];

    protected override void OnCreated()
    {
        base.OnCreated();
        BindActivationEvents();
        LightsManager?.Init();
    }

    /// <summary>Binds the activation events against the zone unless they name another object; a list set after creation is bound at <see cref="Init"/>.</summary>
    private void BindActivationEvents()
    {
        EzEvents_OnActivation ??= new TimelineEzEventsContainer();
        if (!EzEvents_OnActivation.IsInitialised)
        {
            EzEvents_OnActivation.TargetGameObject ??= Owner;
            EzEvents_OnActivation.Init();
        }
    }

    protected override void OnDestroyed() => subscribedInput?.RemoveListener_InputConstraintUpdated(OnInputConstraintsUpdated);

    private void OnInputConstraintsUpdated(InputConstraints applied)
    {
        var disabled = applied.IsSet(InputConstraints.ConstraintTypeEnum.AnchorPoints);
        foreach (var anchor in anchorPoints)
        {
            if (!anchor.OverrideDisableStates)
            {
                anchor.IsInputDisabled = disabled;
            }
        }
    }

    private void SetupEntities()
    {
        var registry = Main.Instance?.GameManager.EntityManager?.Characters;
        registry?.SetMainCharacter(EntitiesConfig.DefaultMainCharacter, hidePrevious: true, blendTime: 0f);
        var configs = EntitiesConfig.Configs ?? Array.Empty<EntitiesSetup.EntityConfiguration>();
        for (var i = 0; i < configs.Length; i++)
        {
            if (configs[i] is { } config && ResolveEntity(registry, config, i) is { } entity)
            {
                SetupEntity(entity, config, i);
            }
        }
    }

    private IZoneEntity? ResolveEntity(ICharacterRegistry? registry, EntitiesSetup.EntityConfiguration config, int index)
    {
        if (config.CharName != 0 && registry?.GetCharacter(config.CharName) is { } character && character.Owner.IsLive())
        {
            return character;
        }

        if (!config.EntityObj.IsLive())
        {
            return null;
        }

        var entity = config.EntityObj.GetComponent<IZoneEntity>();
        if (entity is null)
        {
            Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, $"entity set-up {index}: '{config.EntityObj.Path}' is not an entity: skipped");
        }

        return entity;
    }

    private void SetupEntity(IZoneEntity entity, EntitiesSetup.EntityConfiguration config, int index)
    {
        var nearestZone = entity.Owner.GetComponentInParent<Zone>(includeSelf: false);
        entity.Detach();

        if (config.OverrideDefaultParent.IsLive())
        {
            entity.SetParent(config.OverrideDefaultParent, worldPosStay: true);
        }
        else if (nearestZone != this)
        {
            if (GetZonePlane(ZonePlane.PlanesTypeEnum.Characters) is { } plane)
            {
                entity.SetParent(plane.Transform, worldPosStay: true);
            }
            else
            {
                Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, $"entity set-up {index}: the zone has no Characters plane; '{entity.Owner.Name}' keeps its parent");
            }
        }

        if (config.SetSibling == GameManagement.SiblingPosEnum.First)
        {
            entity.Transform.SetAsFirstSibling();
        }
        else if (config.SetSibling == GameManagement.SiblingPosEnum.Last)
        {
            entity.Transform.SetAsLastSibling();
        }

        if (config.RigOrderInLayer >= 0)
        {
            entity.RendererLayerOrderID = config.RigOrderInLayer;
        }

        var anchor = config.DefaultStartPosition.IsLive() ? config.DefaultStartPosition : DefaultStartPoint;
        if (anchor.IsLive())
        {
            entity.SetPosition(anchor, config.OverrideDirection.Length() > 0f ? config.OverrideDirection : null);
        }

        entity.SetMainRendererEnabled(true);
        entity.Owner.SetActive(config.InitialActive);

        if (!string.IsNullOrEmpty(config.DefaultSkin))
        {
            entity.SetCurSkin(config.DefaultSkin, resetSlots: true);
        }

        if (!string.IsNullOrEmpty(config.DefaultSuperState))
        {
            entity.SetSuperState(config.DefaultSuperState);
        }

        if (config.IsPassive)
        {
            entity.SetGlobalState(false, false, false, ZoneEntityStateEnum.None);
        }
        else
        {
            entity.SetGlobalState(true, true, true, ZoneEntityStateEnum.Character_Idle);
        }

        if (!string.IsNullOrEmpty(config.DefaultRigAnim))
        {
            entity.PlayRigAnim(0, config.DefaultRigAnim, config.DefaultRigAnimIsLooped);
        }

        if (config.SetTintColor)
        {
            entity.CurTintColor = config.DefaultTintColor;
        }

        if (config.SetAlpha)
        {
            entity.CurAlpha = config.DefaultAlpha;
        }
    }

    /// <summary>The initial set-up of a zone's entities, applied every time the zone starts.</summary>
    public sealed class EntitiesSetup
    {
        /// <summary>Character made current when the zone starts (a character name number; 2 for a new zone).</summary>
        public int DefaultMainCharacter { get; set; } = 2;

        public EntityConfiguration[] Configs { get; set; } = Array.Empty<EntityConfiguration>();

        public sealed class EntityConfiguration
        {
            /// <summary>The registered character this entry sets up (a character name number; 0 for none).</summary>
            public int CharName { get; set; }

            /// <summary>The entity to set up when <see cref="CharName"/> names no registered character.</summary>
            public SceneObject? EntityObj { get; set; }

            public bool InitialActive { get; set; }

            /// <summary>A passive entity has its state machine, AI and collisions off.</summary>
            public bool IsPassive { get; set; }

            public string DefaultRigAnim { get; set; } = string.Empty;

            public bool DefaultRigAnimIsLooped { get; set; }

            public GameManagement.SiblingPosEnum SetSibling { get; set; }

            /// <summary>Where to place the entity; none means the zone's start point.</summary>
            public Transform? DefaultStartPosition { get; set; }

            public Vector2 OverrideDirection { get; set; }

            public Transform? OverrideDefaultParent { get; set; }

            /// <summary>Rendering order to set when 0 or more.</summary>
            public int RigOrderInLayer { get; set; } = -1;

            public string DefaultSkin { get; set; } = string.Empty;

            public string DefaultSuperState { get; set; } = string.Empty;

            public bool SetTintColor { get; set; }

            public bool SetAlpha { get; set; } = true;

            public Color DefaultTintColor { get; set; } = new(1f, 1f, 1f, 1f);

            public float DefaultAlpha { get; set; } = 1f;
        }
    }
}
