using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Keeps a button drawn on a world canvas whole inside the picture: while what it belongs to is
/// near the picture's edge, the button slides sideways along its own plane just enough to stay
/// <see cref="Margin"/> pixels inside; elsewhere, and when its place is wholly out of the picture,
/// it sits where it was authored.
/// </summary>
public sealed class WorldButtonScreenFit
{
    private readonly RectTransform rect;
    private readonly float authoredX;

    public WorldButtonScreenFit(RectTransform rect)
    {
        this.rect = rect;
        authoredX = rect.AnchoredPosition.X;
    }

    /// <summary>Window pixels kept between the button and the picture's edge.</summary>
    public float Margin { get; set; } = 8f;

    public void Fit(Camera? camera, Vector2 windowSize)
    {
        if (camera is null || !camera.IsLive() || !rect.Owner.ActiveInHierarchy)
        {
            return;
        }

        var parent = rect.Transform.Parent;
        var scale = parent?.LossyScale.X ?? 1f;
        if (parent is null || scale <= 0f || !float.IsFinite(scale))
        {
            return;
        }

        // The authored centre and half the button's width, in world units on the canvas's plane.
        var centre = parent.TransformPoint(new Vector3(authoredX, rect.AnchoredPosition.Y, 0f));
        var halfWorld = 0.5f * rect.SizeDelta.X * scale;
        var viewport = Letterbox.Fit(windowSize);
        var projection = camera.GetProjection(viewport);
        if (!projection.TryProject(centre, out var middle) || !projection.TryProject(centre + new Vector3(halfWorld, 0f, 0f), out var edge))
        {
            return;
        }

        var halfPixels = MathF.Abs(edge.X - middle.X);
        if (halfPixels <= 0f)
        {
            return;
        }

        var low = viewport.X + Margin + halfPixels;
        var high = viewport.X + viewport.Width - Margin - halfPixels;
        var shiftPixels = low > high ? 0f : Math.Clamp(middle.X, low, high) - middle.X;

        // A button whose place is well out of the picture stays there: only one the edge would cut is pulled in.
        // The camera may still move after this in the frame: half a button of slack keeps that frame whole too.
        if (MathF.Abs(shiftPixels) > (3f * halfPixels) + Margin)
        {
            shiftPixels = 0f;
        }

        var shiftWorld = shiftPixels * (halfWorld / halfPixels);
        var wanted = authoredX + (shiftWorld / scale);
        if (MathF.Abs(rect.AnchoredPosition.X - wanted) > 1e-3f)
        {
            rect.AnchoredPosition = new Vector2(wanted, rect.AnchoredPosition.Y);
        }
    }
}
