using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// A camera placement that the brain may pick for the game camera. Each late frame it solves its
/// pose: the framing stage on the same object places it relative to its follow target, the
/// confiner keeps the view inside a shape, and the noise stage adds shake on top. The solved
/// position (without shake) is written to this object's transform, which is also the state that
/// damping starts from in the next frame. Its tag is the object's tag.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool hasPreviousState;
    private Vector3 noiseOffset;
    private Transform? lastTarget;
    private Vector3 lastTargetPosition;

    /// <summary>The brain drives the game camera from the live camera with the highest priority.</summary>
    public int Priority { get; set; }

    /// <summary>What the framing stage keeps in view; none leaves the camera where its transform is.</summary>
    public Transform? Target { get; set; }

    /// <summary>Vertical field of view in degrees; 0 or less uses the game camera's own.</summary>
    public float FieldOfView { get; set; }

    public string Tag => Owner.Tag;

    public CameraFraming? Framing => GetComponent<CameraFraming>();

    public CameraConfiner? Confiner => GetComponent<CameraConfiner>();

    public CameraNoise? Noise => GetComponent<CameraNoise>();

    /// <summary>The pose solved in the last late frame, shake included: what the brain reads.</summary>
    public CameraPose Output { get; private set; }

    /// <summary>False until the camera has been solved once, and again after <see cref="ForgetPreviousState"/>.</summary>
    public bool HasPreviousState => hasPreviousState;

    /// <summary>The next solve snaps to where the stages want the camera, with no damping.</summary>
    public void ForgetPreviousState() => hasPreviousState = false;

    /// <summary>
    /// The object <paramref name="jumped"/> moved by <paramref name="delta"/> at once; when it is this
    /// camera's target the camera jumps with it, so damping does not sweep across the jump.
    /// </summary>
    public void TargetJumped(Transform? jumped, Vector3 delta)
    {
        if (jumped == null || jumped != Target || !float.IsFinite(delta.X + delta.Y + delta.Z))
        {
            return;
        }

        Transform.Position += delta;
        Output = Output with { Position = Output.Position + delta };
        lastTargetPosition += delta; // already carried: the next solve must not carry the jump again
    }

    protected internal override void OnCreated() => CameraSystem.Of(Runtime).Know(this);

    protected internal override void OnEnabled() => CameraSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => CameraSystem.Of(Runtime).Unregister(this);

    protected internal override void OnDestroyed() => CameraSystem.Of(Runtime).Forget(this);

    /// <summary>Runs the stages for this frame; <paramref name="fallbackFieldOfView"/> is the game camera's own.</summary>
    internal void Solve(float delta, float fallbackFieldOfView)
    {
        var fov = FieldOfView > 0f ? FieldOfView : fallbackFieldOfView;
        var position = Transform.Position;
        var framing = Framing;
        var target = Target;
        var hasTarget = target.IsLive() && target.Owner.ActiveInHierarchy;
        if (framing is { IsActiveAndEnabled: true } && hasTarget)
        {
            if (framing.MovesWithTarget && hasPreviousState && ReferenceEquals(target, lastTarget) && float.IsFinite(target!.Position.X + target.Position.Y + target.Position.Z))
            {
                position += target.Position - lastTargetPosition;
            }

            position = framing.Place(position, target!.Position, Transform.WorldRotation, fov, delta, snap: !hasPreviousState);
        }

        lastTarget = hasTarget ? target : null;
        lastTargetPosition = hasTarget ? target!.Position : default;

        var confiner = Confiner;
        if (confiner is { IsActiveAndEnabled: true })
        {
            var planeDistance = hasTarget ? target!.Position.Z - position.Z : framing?.Distance ?? 0f;
            position = confiner.Confine(position, planeDistance, fov);
        }

        Transform.Position = position;
        var noise = Noise;
        noiseOffset = noise is { IsActiveAndEnabled: true } ? Vector3.Transform(noise.Advance(delta), Transform.WorldRotation) : Vector3.Zero;
        Output = new CameraPose(position + noiseOffset, Transform.WorldRotation, fov);
        hasPreviousState = true;
    }
}
