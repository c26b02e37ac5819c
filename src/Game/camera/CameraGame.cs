using System.Numerics;
using Sipario.Engine.Cameras;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The game camera: picks the live virtual camera by wanted priority, applies the camera
/// settings of the current zone or of a cutscene camera, zooms, follows the main character
/// through the follow blender, teleports, fits the picture to 16:9 and forwards fades.
/// </summary>
[RunOrder(-900)]
public sealed partial class CameraGame : Component
{
    /// <summary>The scene tag of default (gameplay) virtual cameras.</summary>
    public const string Tag_VirtualCameraDefault = "VCamDefault";

    public const float FixedAspectRatio = 1.7777778f;

    public const float MaxZoom = 100f;

    private static CameraGame? instance;

    private FadeCamera? fade;
    private CameraBrain? brain;
    private GameVirtualCamera? curVirtualCamera;
    private CameraFraming? curFramingTransposer;
    private int lastScreenWidth;
    private int lastScreenHeight;
    private float zoomMultiplier = 1f;
    private EntityManagement_Characters? listenedRegistry;

    public enum VirtualCameraTypeEnum
    {
        None = 0,
        Current = 1,
        Default = 2,
    }

    public Camera? CameraObj { get; private set; }

    /// <summary>The level's default game camera.</summary>
    public GameVirtualCamera? VirtualCamera_Default { get; set; }

    public VirtualCameraFollowBlending? VirtualCameraFollowBlender { get; set; }

    public CameraEffectsManagement? CameraEffectsManager { get; private set; }

    public FadeCamera? Fade => fade;

    /// <summary>Multiplies the zoom for one physics step; every step sets it back to 1.</summary>
    public float Modifier_ZoomMultiplier
    {
        get => zoomMultiplier;
        set => zoomMultiplier = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The settings in force; authored defaults until the first zone starts.</summary>
    public LiveCameraSettings CurCamSettings { get; private set; } = new();

    public GameVirtualCamera? CurVirtualCamera => curVirtualCamera.IsLive() ? curVirtualCamera : null;

    /// <summary>The 16:9 part of the screen, in fractions of the screen (bars outside it).</summary>
    public RectF ViewportRect { get; private set; } = new(0f, 0f, 1f, 1f);

    public void Init()
    {
        instance = this;
        CameraObj = GetComponent<Camera>();
        fade = GetComponent<FadeCamera>();
        brain = GetComponent<CameraBrain>();
        CameraEffectsManager = GetComponent<CameraEffectsManagement>();
        if (brain is not null)
        {
            brain.LiveCameraChanged -= OnVirtualCameraActivated;
            brain.LiveCameraChanged += OnVirtualCameraActivated;
        }

        fade?.Init();
        if (VirtualCameraFollowBlender.IsLive())
        {
            VirtualCameraFollowBlender.ViewCamera ??= CameraObj;
        }

        VirtualCamera_Default?.Init();
        curVirtualCamera = VirtualCamera_Default;
        curFramingTransposer = VirtualCamera_Default?.FramingTransposer;
        ListenToCharacters();
        UpdateAspectRatio();
    }

    /// <summary>Before an act unloads: the follow dummy comes home and pending fade callbacks are dropped.</summary>
    public void DoReset()
    {
        VirtualCameraFollowBlender?.DoReset();
        fade?.DoReset();
    }

    public void VirtualCamera_SetLiveCameraSettings(CameraSettings? cameraSettings, float blendTime = 0f)
    {
        if (cameraSettings.IsLive())
        {
            var live = LiveCameraSettings.From(cameraSettings, CurrentZoneCameraSettings());
            live.BlendTime = blendTime;
            CurCamSettings = live;
        }
    }

    /// <summary>Makes <paramref name="polygon"/> the outline of the selected camera's confiner.</summary>
    public void VirtualCamera_SetConfines(VirtualCameraTypeEnum camType, Engine.Physics2D.PolygonCollider2D? polygon) => VirtualCamera_SetConfines(VirtualCamera_Get(camType), polygon);

    public void VirtualCamera_SetConfines(GameVirtualCamera? virtualCamera, Engine.Physics2D.PolygonCollider2D? polygon)
    {
        if (virtualCamera?.VirtualCamera?.Confiner is { } confiner && polygon.IsLive())
        {
            confiner.Shape = polygon;
        }
    }

    /// <summary>
    /// Applies settings to a camera: <paramref name="passedVirtualCamera"/>'s own first settings when it
    /// has some (then it jumps to its target), otherwise the settings in force.
    /// </summary>
    public void CurVirtualCamera_UseSettings(GameVirtualCamera? passedVirtualCamera = null)
    {
        var camera = passedVirtualCamera ?? CurVirtualCamera;
        var settings = passedVirtualCamera?.GetSettings(0) is { } own ? LiveCameraSettings.From(own, CurrentZoneCameraSettings()) : CurCamSettings;
        if (camera is null)
        {
            return;
        }

        if (camera.VirtualCamera?.Confiner is { } confiner && settings.Confines.IsLive())
        {
            confiner.Shape = settings.Confines;
        }

        if (CameraObj.IsLive())
        {
            CameraObj.BackgroundColor = settings.BackgroundColor;
        }

        zoomMultiplier = 1f;
        var framing = camera.FramingTransposer;
        if (framing is not null)
        {
            framing.ScreenPosition = settings.ScreenXY;
        }

        if (settings.BlendTime == 0f)
        {
            TeleportToFollowPosition(camera, CurCamSettings);
            return;
        }

        if (framing is not null)
        {
            framing.Distance = settings.Zoom;
        }
    }

    /// <summary>The default camera for <see cref="VirtualCameraTypeEnum.Default"/>, otherwise the current one.</summary>
    public GameVirtualCamera? VirtualCamera_Get(VirtualCameraTypeEnum camType) =>
        camType == VirtualCameraTypeEnum.Default ? VirtualCamera_Default : CurVirtualCamera;

    /// <summary>Puts the camera on its follow target at once, with no damping across the jump.</summary>
    public void TeleportToFollowPosition(GameVirtualCamera? vCam, bool teleportFollowBlender = false)
    {
        if (teleportFollowBlender)
        {
            VirtualCameraFollowBlender?.TeleportToTarget();
        }

        TeleportToFollowPosition(vCam, CurCamSettings);
    }

    public void VirtualCamera_SetFollowObject(VirtualCameraTypeEnum camType, Transform? followTransform, float blendTime = 0f) =>
        VirtualCamera_SetFollowObject(VirtualCamera_Get(camType), followTransform, blendTime);

    public void VirtualCamera_SetFollowObject(GameVirtualCamera? vCam, Transform? followTransform, float blendTime = 0f)
    {
        if (vCam?.FramingTransposer is null)
        {
            Runtime.Log.Error("No VirtualCamera FramingTransposer attached");
        }

        VirtualCameraFollowBlender?.SetFollowTarget(vCam?.VirtualCamera, followTransform, 0f, blendTime);
    }

    /// <summary>Sets the brain's blend time; the brain is switched off and on around it.</summary>
    public void SetBrainBlendTime(float time)
    {
        if (brain is null)
        {
            return;
        }

        brain.Enabled = false;
        brain.DefaultBlendTime = time;
        brain.Enabled = true;
    }

    /// <summary>The main character changed: the current camera follows it, and jumps there for a blend of 0 or less.</summary>
    public void OnMainCharacterChanged(float blendTime)
    {
        var character = Main.Instance?.GameManager?.EntityManager?.Characters?.CurrentMainCharacter;
        if (character is null || !character.Owner.IsLive())
        {
            return;
        }

        VirtualCamera_SetFollowObject(CurVirtualCamera, character.Transform, blendTime);
        if (blendTime <= 0f)
        {
            TeleportToFollowPosition(CurVirtualCamera, teleportFollowBlender: true);
        }
    }

    /// <summary>The main character was moved by hand: the current camera jumps with it.</summary>
    public void OnMainCharacterTeleported() => TeleportToFollowPosition(CurVirtualCamera);

    /// <summary>A zone starts: its settings become live without blending and the current camera uses them.</summary>
    public void ApplyZoneSettings(CameraSettings? zoneSettings)
    {
        ListenToCharacters();
        if (VirtualCamera_Default?.FramingTransposer is { } framing)
        {
            framing.Enabled = true;
        }

        // The zone has just set its main character; follow it if the camera does not yet.
        var character = Main.Instance?.GameManager?.EntityManager?.Characters?.CurrentMainCharacter;
        if (character is not null && character.Owner.IsLive() && VirtualCameraFollowBlender?.OfficialTarget != character.Transform)
        {
            VirtualCamera_SetFollowObject(VirtualCamera_Default, character.Transform, 0f);
        }

        VirtualCamera_SetLiveCameraSettings(zoneSettings, 0f);
        CurVirtualCamera_UseSettings();
    }

    /// <summary>The camera distance the zoom settings give for a multiplier.</summary>
    public static float ZoomDistance(LiveCameraSettings settings, float multiplier) =>
        multiplier == 1f ? settings.Zoom : Math.Clamp(settings.Zoom * multiplier, Math.Min(settings.MinZoom, MaxZoom), MaxZoom);

    /// <summary>
    /// The part of a screen that shows the 16:9 picture, in fractions of the screen: bars above
    /// and below on narrower screens, left and right on wider ones.
    /// </summary>
    public static RectF FitViewport(float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0f) || !(screenHeight > 0f))
        {
            return new RectF(0f, 0f, 1f, 1f);
        }

        var r = screenWidth / screenHeight / FixedAspectRatio;
        return r < 1f
            ? new RectF(0f, (1f - r) / 2f, 1f, r)
            : new RectF((1f - (1f / r)) / 2f, 0f, 1f / r, 1f);
    }

    protected override void OnFrame()
    {
        ListenToCharacters();
        if (curFramingTransposer.IsLive())
        {
            curFramingTransposer.Distance = ZoomDistance(CurCamSettings, zoomMultiplier);
        }

        UpdateAspectRatio();
    }

    protected override void OnStep() => zoomMultiplier = 1f;

    protected override void OnDestroyed()
    {
        if (brain is not null)
        {
            brain.LiveCameraChanged -= OnVirtualCameraActivated;
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void OnVirtualCameraActivated(VirtualCamera incoming, VirtualCamera? outgoing)
    {
        _ = outgoing;
        var game = incoming.GetComponent<GameVirtualCamera>();
        curVirtualCamera = game;
        curFramingTransposer = incoming.Framing;
        CurVirtualCamera_UseSettings(game);
    }

    /// <summary>
    /// Subscribes to the character registry's main-character notices. The camera is set up before
    /// the game managers, so the registry may only appear later: every frame checks once.
    /// </summary>
    private void ListenToCharacters()
    {
        var registry = EntityManagement.CurrentRegistry;
        if (registry is null || ReferenceEquals(registry, listenedRegistry))
        {
            return;
        }

        listenedRegistry = registry;
        registry.AddListener_CurMainCharacterChanged((_, args) => OnMainCharacterChanged(args?.BlendTime ?? 0f));
        registry.AddListener_CurMainCharacterTeleported((_, _) => OnMainCharacterTeleported());
    }

    private void TeleportToFollowPosition(GameVirtualCamera? vCam, LiveCameraSettings settings)
    {
        var camera = vCam?.VirtualCamera;
        var framing = vCam?.FramingTransposer;
        var target = camera?.Target;
        if (camera is null || framing is null || !target.IsLive())
        {
            return;
        }

        var delta = target.Position - camera.Transform.Position;
        delta.Z = framing.Distance - settings.Zoom;
        framing.Distance = settings.Zoom;
        camera.TargetJumped(target, delta);
        camera.ForgetPreviousState();
        DEBUG.Log(DEBUG.TypeEnum.GENERIC, "CAMERA " + camera.Owner.Name + " TELEPORT DELTA: " + DEBUG.Vector(delta));
    }

    private void UpdateAspectRatio()
    {
        var size = Runtime.Input.WindowSize;
        var width = (int)size.X;
        var height = (int)size.Y;
        if (width == lastScreenWidth && height == lastScreenHeight)
        {
            return;
        }

        lastScreenWidth = width;
        lastScreenHeight = height;

        // The renderer draws the picture into this same rectangle with black bars around it.
        ViewportRect = FitViewport(width, height);
    }

    private static CameraSettings? CurrentZoneCameraSettings() =>
        Main.Instance?.GameManager?.LevelManager?.CurLevel?.CurSection?.CurZone?.ZoneCameraSettings;
}
