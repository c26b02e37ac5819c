using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

/// <summary>A camera's view frozen for one frame: projects many points without recomputing the view.</summary>
public readonly struct CameraProjection
{
    private readonly Matrix4x4 worldToView;
    private readonly float scaleX;
    private readonly float scaleY;

    public CameraProjection(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float nearClip, RectF viewport)
    {
        Viewport = viewport;
        NearClip = nearClip;
        worldToView = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        var tanHalf = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var aspect = viewport.Height > 0 ? viewport.Width / viewport.Height : Letterbox.Aspect;
        scaleX = 0.5f * viewport.Width / (tanHalf * aspect);
        scaleY = 0.5f * viewport.Height / tanHalf;
    }

    public RectF Viewport { get; }

    public float NearClip { get; }

    /// <summary>Window pixels of a world point, or false when it lies closer than the near clip.</summary>
    public bool TryProject(Vector3 world, out Vector2 screen)
    {
        var view = Vector3.Transform(world, worldToView);
        if (view.Z < NearClip)
        {
            screen = default;
            return false;
        }

        screen = new Vector2(Viewport.Center.X + (view.X * scaleX / view.Z), Viewport.Center.Y + (view.Y * scaleY / view.Z));
        return true;
    }
}
