using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// Sits on the game camera's object and drives that <see cref="Rendering.Camera"/> from the virtual
/// cameras: each late frame it takes the live one with the highest priority (see
/// <see cref="CameraSystem.HighestPriority"/>), raises <see cref="LiveCameraChanged"/> when that
/// changes, and blends position and field of view from the previous view over
/// <see cref="DefaultBlendTime"/> seconds with ease in and out; a time of 0 cuts.
/// Switching the brain off freezes the game camera; switching it on again carries on.
/// </summary>
public sealed class CameraBrain : Component
{
    private float? baseFieldOfView;
    private float defaultBlendTime = 2f;
    private VirtualCamera? blendFromCamera;
    private CameraPose blendFromPose;
    private float blendElapsed;
    private float blendDuration;

    /// <summary>Seconds a change of live camera takes; 0 or less cuts.</summary>
    public float DefaultBlendTime
    {
        get => defaultBlendTime;
        set => defaultBlendTime = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The camera being shown (blended to, while a blend runs).</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    public bool IsMidBlend => blendDuration > 0f && blendElapsed < blendDuration;

    /// <summary>Share of the running blend's time that has passed (0..1, before easing); 1 when idle.</summary>
    public float BlendProgress => IsMidBlend ? blendElapsed / blendDuration : 1f;

    /// <summary>Raised once per change of live camera with (incoming, outgoing); outgoing is none at first.</summary>
    public event Action<VirtualCamera, VirtualCamera?>? LiveCameraChanged;

    public Camera? Camera => GetComponent<Camera>();

    /// <summary>The game camera's own field of view, used for virtual cameras that carry none.</summary>
    public float BaseFieldOfView => baseFieldOfView ?? Camera?.FieldOfView ?? CameraSystem.DefaultFieldOfView;

    protected internal override void OnEnabled()
    {
        baseFieldOfView ??= Camera?.FieldOfView;
        CameraSystem.Of(Runtime).Register(this);
    }

    protected internal override void OnDisabled() => CameraSystem.Of(Runtime).Unregister(this);

    internal void Apply(float delta)
    {
        var camera = Camera;
        var chosen = CameraSystem.Of(Runtime).HighestPriority();
        if (chosen is not null && chosen != LiveCamera)
        {
            Switch(chosen, camera);
        }

        if (LiveCamera == null || camera == null)
        {
            return;
        }

        var pose = LiveCamera.Output;
        if (IsMidBlend)
        {
            blendElapsed = Math.Min(blendDuration, blendElapsed + Math.Max(0f, delta));
            var from = blendFromCamera.IsLive() ? blendFromCamera.Output : blendFromPose;
            pose = CameraPose.Lerp(from, pose, EaseInOut(BlendProgress));
        }

        camera.Transform.Position = pose.Position;
        camera.Transform.WorldRotation = pose.Rotation;
        camera.FieldOfView = pose.FieldOfView;
    }

    private void Switch(VirtualCamera incoming, Camera? camera)
    {
        var outgoing = LiveCamera.IsLive() ? LiveCamera : null;
        if (outgoing is not null && camera is not null && DefaultBlendTime > 0f)
        {
            // Mid-blend the start is the picture as it is now; otherwise the outgoing camera keeps moving.
            var wasBlending = IsMidBlend;
            blendFromCamera = wasBlending ? null : outgoing;
            blendFromPose = new CameraPose(camera.Transform.Position, camera.Transform.WorldRotation, camera.FieldOfView);
            blendElapsed = 0f;
            blendDuration = DefaultBlendTime;
        }
        else
        {
            blendFromCamera = null;
            blendElapsed = blendDuration = 0f;
        }

        LiveCamera = incoming;
        try
        {
            LiveCameraChanged?.Invoke(incoming, outgoing);
        }
        catch (Exception ex)
        {
            Runtime.Log.Error($"A camera-activated listener on '{Owner.Path}' failed: {ex}");
        }
    }

    /// <summary>The ease in and out used by blends: slow start, slow end (smoothstep).</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
