using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The application root's camera manager: initialises the game camera, keeps the aspect values
/// of its picture up to date when the screen changes size, and hands zone framing and fades to it.
/// </summary>
public sealed class CameraManagement : Component, ICameraManagement, ICameraZoomMultiplier
{
    private int lastScreenWidth;
    private int lastScreenHeight;

    public CameraGame? GameCamera { get; set; }

    public CameraAspectRatioSettings? CurAspectRatioSettings { get; set; }

    public bool IsFading => GameCamera.IsLive() && GameCamera.IsFading();

    /// <summary>The game camera's zoom multiplier for this physics step (1 without a game camera).</summary>
    public float ZoomMultiplier
    {
        get => GameCamera.IsLive() ? GameCamera.Modifier_ZoomMultiplier : 1f;
        set
        {
            if (GameCamera.IsLive())
            {
                GameCamera.Modifier_ZoomMultiplier = value;
            }
        }
    }

    public void Init()
    {
        if (!GameCamera.IsLive())
        {
            GameCamera = Owner.Scene?.GetComponentsInScene<CameraGame>().FirstOrDefault();
            if (GameCamera is null)
            {
                Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, "the camera manager has no game camera: no framing and no fades");
            }
        }

        GameCamera?.Init();
        CurAspectRatioSettings ??= new CameraAspectRatioSettings();
        UpdateCameraAspectRatio();
    }

    /// <summary>Recomputes the aspect values when the screen changed size.</summary>
    public void DoUpdate()
    {
        var size = Runtime.Input.WindowSize;
        if ((int)size.X != lastScreenWidth || (int)size.Y != lastScreenHeight)
        {
            UpdateCameraAspectRatio();
        }
    }

    public void DoReset() => GameCamera?.DoReset();

    public void UpdateCameraAspectRatio()
    {
        var size = Runtime.Input.WindowSize;
        lastScreenWidth = (int)size.X;
        lastScreenHeight = (int)size.Y;
        CurAspectRatioSettings ??= new CameraAspectRatioSettings();
        CurAspectRatioSettings.Update(CameraGame.FixedAspectRatio);
    }

    public void ApplyZoneCameraSettings(Zone zone) => GameCamera?.ApplyZoneSettings(zone.ZoneCameraSettings);

    public void FadeOut(float seconds, Action completed)
    {
        if (GameCamera.IsLive())
        {
            GameCamera.FadeOut(seconds, (_, _) => completed());
        }
        else
        {
            completed();
        }
    }

    public void FadeIn(float seconds, Action completed)
    {
        if (GameCamera.IsLive())
        {
            GameCamera.FadeIn(seconds, (_, _) => completed());
        }
        else
        {
            completed();
        }
    }

    /// <summary>Values derived from the camera's aspect a, used to place things against the picture's edges.</summary>
    public sealed class CameraAspectRatioSettings
    {
        private const float DegreesPerRadian = 57.29578f;

        /// <summary>1 ÷ a.</summary>
        public float AspectFactor { get; set; }

        /// <summary>Half the diagonal of a picture of height 1: √((a ÷ 2)² + 0.25).</summary>
        public float AspectHalfDiagonal { get; set; }

        /// <summary>90 − atan(0.5 ÷ (a ÷ 2)) in degrees.</summary>
        public float AspectCenterAngle { get; set; }

        public void Update(float aspect)
        {
            if (!(aspect > 0f) || !float.IsFinite(aspect))
            {
                return;
            }

            AspectFactor = 1f / aspect;
            AspectHalfDiagonal = MathF.Sqrt(((aspect / 2f) * (aspect / 2f)) + 0.25f);
            AspectCenterAngle = 90f - (MathF.Atan(0.5f / (aspect / 2f)) * DegreesPerRadian);
        }
    }
}
