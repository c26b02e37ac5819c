using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray3(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A perspective camera looking along its transform's +Z axis with +Y up. Screen coordinates are
/// window pixels with the origin at the bottom-left; the picture fills the 16:9 viewport.
/// The live camera with the highest <see cref="Depth"/> draws the world.
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 40f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 40f;
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>The viewport in window pixels for the current window size.</summary>
    public RectF PixelRect => Letterbox.Fit(Runtime.Input.WindowSize);

    /// <summary>Distance from the camera to the plane at <paramref name="worldZ"/>, along its view axis.</summary>
    public float DistanceToPlane(float worldZ) => worldZ - Transform.Position.Z;

    /// <summary>Height in world units that the view covers on the plane at the given distance.</summary>
    public float ViewHeightAt(float distance) => 2f * distance * MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>This frame's projection for the given viewport.</summary>
    public CameraProjection GetProjection(RectF viewport) => new(Transform.Position, Transform.WorldRotation, FieldOfView, NearClip, viewport);

    /// <summary>Projects a world point to window pixels; Z of the result is the depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var depth = ToView(world).Z;
        return GetProjection(PixelRect).TryProject(world, out var screen) ? new Vector3(screen, depth) : new Vector3(float.NaN, float.NaN, depth);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray3 ScreenPointToRay(Vector2 screen)
    {
        var viewport = PixelRect;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = viewport.Height > 0 ? viewport.Width / viewport.Height : Letterbox.Aspect;
        var ndcX = viewport.Width > 0 ? (((screen.X - viewport.X) / viewport.Width) * 2f) - 1f : 0f;
        var ndcY = viewport.Height > 0 ? (((screen.Y - viewport.Y) / viewport.Height) * 2f) - 1f : 0f;
        var viewDirection = Vector3.Normalize(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f));
        return new Ray3(Transform.Position, Vector3.Normalize(Transform.TransformDirection(viewDirection)));
    }

    /// <summary>The world point under a screen point on the plane z = <paramref name="worldZ"/>.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float worldZ)
    {
        var ray = ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return ray.Origin;
        }

        return ray.GetPoint((worldZ - ray.Origin.Z) / ray.Direction.Z);
    }

    /// <summary>A world point in camera space (X right, Y up, Z forward).</summary>
    public Vector3 ToView(Vector3 world)
    {
        var relative = world - Transform.Position;
        return Vector3.Transform(relative, Quaternion.Inverse(Transform.WorldRotation));
    }
}
