using System.Numerics;
using Sipario.Engine.Cameras;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Brings a new follow target in smoothly: the camera follows a dummy target that starts where
/// the camera looks now and closes in on the new target over the blend time, then stays on it
/// as its child. While a blend runs, the camera's shake is silenced and faded back in.
/// </summary>
public sealed class VirtualCameraFollowBlending : Component
{
    private VirtualCamera? virtualCamera;
    private Transform? officialTarget;
    private Transform? oldTarget;
    private float lerpDuration = -1f;
    private double startTime = -1d;
    private CameraNoise? noise;

    /// <summary>The transform the camera actually follows; kept under this object between acts.</summary>
    public Transform? DummyTarget { get; set; }

    /// <summary>The target the camera is blending to or following.</summary>
    public Transform? OfficialTarget => officialTarget;

    /// <summary>The game camera, used to find where the camera looks when it follows nothing.</summary>
    public Engine.Rendering.Camera? ViewCamera { get; set; }

    /// <summary>Brings the dummy back under this object, so it never leaves with an unloaded act.</summary>
    public void DoReset()
    {
        EnsureDummy();
        DummyTarget!.SetParent(Transform, keepWorldPosition: true);
        officialTarget = null;
        oldTarget = null;
        virtualCamera = null;
        lerpDuration = -1f;
        startTime = -1d;
    }

    /// <summary>Puts the dummy on the target at once.</summary>
    public void TeleportToTarget()
    {
        if (DummyTarget.IsLive() && officialTarget.IsLive())
        {
            DummyTarget.Position = officialTarget.Position;
        }
    }

    /// <summary>
    /// Makes <paramref name="vCam"/> follow <paramref name="newTarget"/>, blending over
    /// <paramref name="blendTime"/> seconds (0 or less: at once). <paramref name="camBaseDamp"/> is accepted for callers and not used.
    /// </summary>
    public void SetFollowTarget(VirtualCamera? vCam, Transform? newTarget, float camBaseDamp, float blendTime = 0f)
    {
        _ = camBaseDamp;
        if (vCam == null)
        {
            return;
        }

        DEBUG.Log(DEBUG.TypeEnum.GENERIC, "SetFollowTarget: " + (newTarget?.Owner.Name ?? "none") + "  blend: " + blendTime);
        if (ReferenceEquals(vCam, virtualCamera) && ReferenceEquals(newTarget, officialTarget) && newTarget.IsLive())
        {
            return;
        }

        virtualCamera = vCam;
        noise = vCam.Noise;
        if (!newTarget.IsLive())
        {
            // Nothing to follow: the camera stays where it is.
            officialTarget = null;
            vCam.Target = null;
            return;
        }

        EnsureDummy();
        var dummy = DummyTarget!;
        oldTarget = officialTarget;
        lerpDuration = float.IsFinite(blendTime) ? blendTime : 0f;
        officialTarget = newTarget;
        if (noise is not null)
        {
            noise.Gain = 0f;
        }

        dummy.Position = lerpDuration > 0f ? WhereTheCameraLooks(vCam, newTarget) : newTarget.Position;
        dummy.SetParent(newTarget, keepWorldPosition: true);
        vCam.Target = dummy;
        startTime = Runtime.Time.Now;
    }

    protected override void OnFrame()
    {
        var elapsed = (float)(Runtime.Time.Now - startTime);
        if (officialTarget.IsLive() && DummyTarget.IsLive() && lerpDuration > 0f && elapsed <= lerpDuration)
        {
            // Starting each frame from where the dummy is, it closes in faster and faster.
            DummyTarget.Position = Vector3.Lerp(DummyTarget.Position, officialTarget.Position, elapsed / lerpDuration);
        }

        if (noise.IsLive() && noise.Gain < 1f)
        {
            noise.Gain += (1f - noise.Gain) * Math.Clamp(Runtime.Time.Delta, 0f, 1f);
        }
    }

    private Vector3 WhereTheCameraLooks(VirtualCamera vCam, Transform newTarget)
    {
        if (vCam.Target.IsLive())
        {
            return vCam.Target.Position;
        }

        var framing = vCam.Framing;
        if (framing is null || !ViewCamera.IsLive())
        {
            return newTarget.Position;
        }

        var rect = ViewCamera.PixelRect;
        var screen = new Vector2(rect.X + (framing.ScreenPosition.X * rect.Width), rect.Y + ((1f - framing.ScreenPosition.Y) * rect.Height));
        return ViewCamera.ScreenToWorld(screen, ViewCamera.Transform.Position.Z + framing.Distance);
    }

    private void EnsureDummy()
    {
        if (!DummyTarget.IsLive())
        {
            DummyTarget = Owner.CreateChild("FollowDummy").Transform;
        }
    }
}
