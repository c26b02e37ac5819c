/*
 * Maps points between a canvas's world space and window pixels, and builds rectangle bounds and
 * hit tests on that mapping. For chooses the inputs: a screen canvas needs only the viewport's
 * offset and scale, a world canvas a camera and a projection. TryWindowBounds and Contains push a
 * rectangle's corners through TryToWindow, while TryToWorld goes the other way by casting a ray.
 * Viewport, camera and projection are fixed at creation, but the canvas's mode and transform are
 * read at each call.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>How one canvas maps to window pixels in one frame.</summary>
public readonly struct CanvasView
{
    /// <summary>
    /// Used only from window to world; the opposite direction uses the projection, so one can work
    /// while the other fails.
    /// </summary>
    private readonly Camera? camera;
    private readonly CameraProjection? projection;

    private CanvasView(Canvas canvas, RectF viewport, Camera? camera, CameraProjection? projection)
    {
        Canvas = canvas;
        Viewport = viewport;
        this.camera = camera;
        this.projection = projection;
    }

    public Canvas Canvas { get; }

    public RectF Viewport { get; }

    /// <summary>Window pixels per reference pixel on screen canvases.</summary>
    public float Scale => Viewport.Height / Letterbox.ReferenceSize.Y;

    /// <summary>
    /// A default view has a null Canvas, which the other members would dereference, so that is
    /// tested first.
    /// </summary>
    public bool IsValid => Canvas is not null && (Canvas.IsScreenSpace || projection is not null);

    /// <summary>The view of a canvas; a world canvas uses its own camera, else the given projection or the game camera.</summary>
    public static CanvasView For(Canvas canvas, RectF viewport, CameraProjection? gameProjection)
    {
        if (canvas.IsScreenSpace)
        {
            return new CanvasView(canvas, viewport, null, null);
        }

        var camera = canvas.Camera.IsLive() ? canvas.Camera : UiSystem.FindGameCamera(canvas.Runtime);
        // A live camera of the canvas's own wins even when a game projection is passed in;
        // otherwise the passed one saves computing it again.
        var projection = canvas.Camera.IsLive() || gameProjection is null ? camera?.GetProjection(viewport) : gameProjection;
        return new CanvasView(canvas, viewport, camera, projection);
    }

    public bool TryToWindow(Vector3 world, out Vector2 window)
    {
        if (Canvas.IsScreenSpace)
        {
            // With a viewport at (0, 40) and 720 high, Scale is 720 / 1080, so world (960, 540)
            // lands on pixel (640, 400).
            window = new Vector2(Viewport.X + (world.X * Scale), Viewport.Y + (world.Y * Scale));
            return true;
        }

        if (projection is { } p)
        {
            return p.TryProject(world, out window);
        }

        window = default;
        return false;
    }

    /// <summary>The point of the canvas plane under a window pixel.</summary>
    public bool TryToWorld(Vector2 window, out Vector3 world)
    {
        if (Canvas.IsScreenSpace)
        {
            // A viewport without height gives Scale 0, so the division is skipped and the call
            // fails.
            world = Scale > 0f ? new Vector3((window.X - Viewport.X) / Scale, (window.Y - Viewport.Y) / Scale, Canvas.Transform.Position.Z) : default;
            return Scale > 0f;
        }

        world = default;
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(window);
        var origin = Canvas.Transform.Position;
        var normal = Canvas.Transform.TransformDirection(Vector3.UnitZ);
        var facing = Vector3.Dot(normal, ray.Direction);
        // The ray runs almost parallel to the canvas plane, and dividing by facing would give a
        // huge or infinite distance.
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        // The normal appears above and below the division, so its length and sign cancel and both
        // faces can be hit. A negative result means the plane lies behind the ray's start.
        var distance = Vector3.Dot(origin - ray.Origin, normal) / facing;
        if (distance < 0f)
        {
            return false;
        }

        world = ray.GetPoint(distance);
        return true;
    }

    /// <summary>Window-pixel bounds of a rectangle's corners, or false when it cannot be seen.</summary>
    public bool TryWindowBounds(RectTransform rect, out RectF bounds)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        bounds = default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            // One corner that cannot be projected rejects the whole rectangle, and bounds stays at
            // its default.
            if (!TryToWindow(corners[i], out var w))
            {
                return false;
            }

            minX = MathF.Min(minX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxX = MathF.Max(maxX, w.X);
            maxY = MathF.Max(maxY, w.Y);
        }

        bounds = new RectF(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    /// <summary>Whether a window pixel lies inside the rectangle as drawn (any rotation or perspective).</summary>
    public bool Contains(RectTransform rect, Vector2 window)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Span<Vector2> points = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (!TryToWindow(corners[i], out points[i]))
            {
                return false;
            }
        }

        return InsideConvex(points, window);
    }

    /// <summary>
    /// Without overlap the size becomes zero, not negative: spans 0..10 and 20..30 give left 20,
    /// right max(20, 10) = 20, width 0.
    /// </summary>
    internal static RectF Intersect(RectF a, RectF b)
    {
        var left = MathF.Max(a.X, b.X);
        var bottom = MathF.Max(a.Y, b.Y);
        var right = MathF.Max(left, MathF.Min(a.XMax, b.XMax));
        var top = MathF.Max(bottom, MathF.Min(a.YMax, b.YMax));
        return new RectF(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// The points must follow the outline in order, since each is joined to the next and the last
    /// to the first.
    /// </summary>
    private static bool InsideConvex(ReadOnlySpan<Vector2> points, Vector2 p)
    {
        // Inside when p lies on the same side of every edge (either winding; edges included).
        var sign = 0;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            // The point is on this edge's line, or the edge has no length; the other edges decide.
            if (MathF.Abs(cross) < 1e-4f)
            {
                continue;
            }

            var s = cross > 0 ? 1 : -1;
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }

        // Still 0 when every edge was skipped, as for a rectangle collapsed to one point, which
        // counts as a miss.
        return sign != 0;
    }
}
