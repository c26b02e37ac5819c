using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// Framing stage of a virtual camera: stands <see cref="Distance"/> in front of the follow
/// target's plane and places the target at <see cref="ScreenPosition"/> of the 16:9 picture, through
/// the perspective projection. Switching the component off leaves the camera where it is.
/// </summary>
public sealed class CameraFraming : Component
{
    private float cameraDistance = 10f;

    /// <summary>Distance from the camera to the target along the view axis (world units, at least 0.01).</summary>
    public float Distance
    {
        get => cameraDistance;
        set => cameraDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 10f;
    }

    /// <summary>Where the target sits on screen: x from the left, y from the top, both 0..1.</summary>
    public Vector2 ScreenPosition { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Per-axis damping in seconds, in the camera's own axes (x right, y up, z forward): the gap to
    /// the wanted position shrinks by a factor e every that many seconds; 0 follows at once.
    /// </summary>
    public Vector3 Damping { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// When on, the camera moves with its target's own motion every frame and damping smooths only
    /// changes of where the target should sit (a new screen position or distance, a new target). A
    /// walking target is then followed with no lag, and the camera stops when it stops; with
    /// damping alone it trails a walker by speed × damping and crawls that back after the walker
    /// stops, never quite arriving.
    /// </summary>
    public bool MovesWithTarget { get; set; }

    /// <summary>The camera position that shows <paramref name="target"/> at the screen position.</summary>
    public Vector3 WantedPosition(Vector3 target, Quaternion rotation, float fieldOfView)
    {
        var halfHeight = Distance * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * Letterbox.Aspect;
        var screen = Vector2.Clamp(ScreenPosition, Vector2.Zero, Vector2.One);
        var inView = new Vector3(((2f * screen.X) - 1f) * halfWidth, (1f - (2f * screen.Y)) * halfHeight, Distance);
        return target - Vector3.Transform(inView, rotation);
    }

    internal Vector3 Place(Vector3 current, Vector3 target, Quaternion rotation, float fieldOfView, float delta, bool snap)
    {
        var wanted = WantedPosition(target, rotation, fieldOfView);
        if (snap)
        {
            return wanted;
        }

        var gap = Vector3.Transform(wanted - current, Quaternion.Inverse(rotation));
        var moved = new Vector3(gap.X * ShareClosed(Damping.X, delta), gap.Y * ShareClosed(Damping.Y, delta), gap.Z * ShareClosed(Damping.Z, delta));
        return current + Vector3.Transform(moved, rotation);
    }

    /// <summary>Share of the gap closed in <paramref name="delta"/> seconds with damping <paramref name="damping"/>.</summary>
    private static float ShareClosed(float damping, float delta) => damping <= 0f || !float.IsFinite(damping) ? 1f : 1f - MathF.Exp(-Math.Max(0f, delta) / damping);
}
