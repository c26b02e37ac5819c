using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// Keeps what a virtual camera sees, on the plane of its follow target, inside a polygon. The
/// polygon is taken as convex (its hull is used). Along an axis where the view is wider than the
/// polygon the view is centred on it; where the view fits the bounds but not the outline, it is
/// held at the spot that leaves the least of it outside. The outline is cached and rebuilt when the
/// shape, its points or its transform change. A destroyed or missing shape leaves the camera free.
/// Assumes the camera looks along +Z.
/// </summary>
public sealed class CameraConfiner : Component
{
    private const int FitSearchSteps = 10;

    private readonly List<Vector2> scratch = new();
    private readonly List<Vector2> hull = new();
    private readonly List<Vector2> region = new();
    private IConfinerShape? shape;
    private SceneObject? shapeObject;
    private bool cacheValid;
    private IConfinerShape? cachedShape;
    private int cachedVersion;
    private Matrix4x4 cachedMatrix;
    private RectF cachedBounds;
    private Vector2 regionKey = new(float.NaN);

    /// <summary>The shape in code; setting it rebuilds the cache.</summary>
    public IConfinerShape? Shape
    {
        get => CurrentShape();
        set
        {
            shape = value;
            shapeObject = (value as Component)?.Owner;
            ReloadShape();
        }
    }

    /// <summary>For scene files: the object whose first shape component confines the camera.</summary>
    public SceneObject? ShapeObject
    {
        get => shapeObject;
        set
        {
            shapeObject = value;
            shape = null;
            ReloadShape();
        }
    }

    /// <summary>Times the cached outline was rebuilt; lets callers see that a change was noticed.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Forgets the cached outline so the next solve reads the shape again.</summary>
    public void ReloadShape() => cacheValid = false;

    /// <summary>The outline's world bounds, or false when there is no usable shape.</summary>
    public bool TryGetBounds(out RectF bounds)
    {
        bounds = default;
        if (!Refresh())
        {
            return false;
        }

        bounds = cachedBounds;
        return true;
    }

    /// <summary>Moves a camera position so its view at <paramref name="planeDistance"/> stays inside the shape.</summary>
    public Vector3 Confine(Vector3 cameraPosition, float planeDistance, float fieldOfView)
    {
        if (!(planeDistance > 0f) || !float.IsFinite(planeDistance) || !Refresh())
        {
            return cameraPosition;
        }

        var halfHeight = planeDistance * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * Letterbox.Aspect;
        var centreX = 2f * halfWidth >= cachedBounds.Width;
        var centreY = 2f * halfHeight >= cachedBounds.Height;
        var half = new Vector2(centreX ? 0f : halfWidth, centreY ? 0f : halfHeight);
        if (half != regionKey)
        {
            BuildRegion(half);
            regionKey = half;
        }

        var placed = ConvexRegion.Closest(region, new Vector2(cameraPosition.X, cameraPosition.Y));
        var centre = cachedBounds.Center;
        return new Vector3(centreX ? centre.X : placed.X, centreY ? centre.Y : placed.Y, cameraPosition.Z);
    }

    /// <summary>Where the view's centre may go; shrinks the view until it fits when it fits nowhere.</summary>
    private void BuildRegion(Vector2 half)
    {
        ConvexRegion.Erode(hull, half.X, half.Y, region, scratch);
        if (region.Count > 0)
        {
            return;
        }

        float low = 0f, high = 1f;
        for (var i = 0; i < FitSearchSteps; i++)
        {
            var mid = (low + high) / 2f;
            ConvexRegion.Erode(hull, half.X * mid, half.Y * mid, region, scratch);
            if (region.Count > 0)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        ConvexRegion.Erode(hull, half.X * low, half.Y * low, region, scratch);
    }

    private IConfinerShape? CurrentShape()
    {
        if (shape is null && shapeObject.IsLive())
        {
            shape = shapeObject.GetComponent<IConfinerShape>();
        }

        if (shape is not null && !shape.IsAlive)
        {
            shape = null;
            shapeObject = null;
        }

        return shape;
    }

    private bool Refresh()
    {
        var current = CurrentShape();
        if (current is null)
        {
            cacheValid = false;
            return false;
        }

        var matrix = current is Component component ? component.Transform.WorldMatrix : Matrix4x4.Identity;
        if (!cacheValid || !ReferenceEquals(current, cachedShape) || current.ShapeVersion != cachedVersion || matrix != cachedMatrix)
        {
            Rebuild(current, matrix);
        }

        return hull.Count > 0;
    }

    private void Rebuild(IConfinerShape current, Matrix4x4 matrix)
    {
        scratch.Clear();
        current.GetWorldPoints(scratch);
        ConvexRegion.Hull(scratch, hull);
        cachedShape = current;
        cachedVersion = current.ShapeVersion;
        cachedMatrix = matrix;
        cacheValid = true;
        regionKey = new Vector2(float.NaN);
        RebuildCount++;
        if (hull.Count == 0)
        {
            cachedBounds = default;
            return;
        }

        var min = hull[0];
        var max = hull[0];
        foreach (var point in hull)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        cachedBounds = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
