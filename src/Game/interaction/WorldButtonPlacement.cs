using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Keeps a button drawn on a world canvas over the point it belongs to, placed each frame from the
/// camera pose that frame is drawn with. The canvas stands nearer the camera than what it belongs
/// to (a door on a wall, a person on the walk plane), so a button left where it was authored
/// drifts off its door by parallax as soon as the camera is off-centre. Here it slides on its own
/// plane to the line of sight through its point, then sideways just enough to stay whole
/// <see cref="Margin"/> pixels inside the picture; while its point is out of the picture the
/// button is pushed wholly out too, so the edge never cuts it.
/// </summary>
public sealed class WorldButtonPlacement
{
    private readonly RectTransform rect;
    private readonly Transform anchor;
    private readonly Vector2 authored;

    public WorldButtonPlacement(RectTransform rect, Transform anchor)
    {
        this.rect = rect;
        this.anchor = anchor;
        authored = rect.AnchoredPosition;
    }

    /// <summary>Window pixels kept between the button and the picture's edge.</summary>
    public float Margin { get; set; } = 8f;

    /// <summary>An object whose plane the button's point lies on (a door's wall), or none.</summary>
    public Transform? Plane { get; set; }

    /// <summary>
    /// The world point the button belongs to: its authored centre, on <see cref="Plane"/> when one
    /// is given, else on its anchor's plane when the canvas stands in front of the anchor (lifted
    /// only to be drawn in front), else where it stands.
    /// </summary>
    public Vector3 Point
    {
        get
        {
            var centre = AuthoredCentre;
            var depth = Plane.IsLive() ? Plane.Position.Z : Math.Max(centre.Z, anchor.Position.Z);
            return new Vector3(centre.X, centre.Y, depth);
        }
    }

    private Vector3 AuthoredCentre => rect.Transform.Parent?.TransformPoint(new Vector3(authored, 0f)) ?? rect.Transform.Position;

    public void Place(Camera? camera, Vector2 windowSize)
    {
        var canvas = rect.Transform.Parent;
        if (camera is null || !camera.IsLive() || canvas is null || !rect.Owner.ActiveInHierarchy)
        {
            return;
        }

        var scale = canvas.LossyScale.X;
        var viewport = Letterbox.Fit(windowSize);
        var projection = camera.GetProjection(viewport);
        var eye = camera.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.WorldRotation);
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.WorldRotation);
        var centre = AuthoredCentre;
        var point = Point;
        var pointDepth = Vector3.Dot(point - eye, forward);
        var ownDepth = Vector3.Dot(centre - eye, forward);
        if (scale <= 0f || !float.IsFinite(scale) || pointDepth <= projection.NearClip || ownDepth <= projection.NearClip
            || !projection.TryProject(point, out var pointOnScreen))
        {
            return;
        }

        // On the button's own plane, on the line of sight through its point: drawn over the point.
        var placed = eye + ((point - eye) * (ownDepth / pointDepth));
        var halfWorld = 0.5f * rect.SizeDelta.X * scale;
        if (projection.TryProject(placed, out var middle) && projection.TryProject(placed + (right * halfWorld), out var edge) && MathF.Abs(edge.X - middle.X) > 0f)
        {
            var halfPixels = MathF.Abs(edge.X - middle.X);
            var left = viewport.X + Margin + halfPixels;
            var rightmost = viewport.X + viewport.Width - Margin - halfPixels;
            var shiftPixels = 0f;
            if (pointOnScreen.X < viewport.X || pointOnScreen.X > viewport.X + viewport.Width)
            {
                // Its point is out of the picture: so is the whole button.
                shiftPixels = pointOnScreen.X < viewport.X
                    ? Math.Min(0f, viewport.X - Margin - halfPixels - middle.X)
                    : Math.Max(0f, viewport.X + viewport.Width + Margin + halfPixels - middle.X);
            }
            else if (left <= rightmost)
            {
                shiftPixels = Math.Clamp(middle.X, left, rightmost) - middle.X;
            }

            placed += right * (shiftPixels * (halfWorld / halfPixels));
        }

        var local = canvas.InverseTransformPoint(placed);
        var wanted = new Vector2(local.X, local.Y);
        if (Vector2.DistanceSquared(rect.AnchoredPosition, wanted) > 1e-6f)
        {
            rect.AnchoredPosition = wanted;
        }
    }
}
