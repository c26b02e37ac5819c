using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Authored framing of a place: the outline the view stays inside, the background colour, the
/// camera distance and where the followed target sits on screen. A zone carries one; a cutscene
/// camera may carry its own below it.
/// </summary>
public sealed class CameraSettings : Component
{
    public PolygonCollider2D? Confines { get; set; }

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Camera distance to the followed target's plane.</summary>
    public float Zoom { get; set; } = 14f;

    /// <summary>The closest the zoom multiplier may bring the camera.</summary>
    public float MinZoom { get; set; } = 4f;

    /// <summary>Where the target sits on screen, as fractions of width (from the left) and height (from the top).</summary>
    public Vector2 ScreenXY { get; set; } = new(0.5f, 0.9f);

    public float DefaultBlendTime { get; set; } = 2f;

    /// <summary>The outline is only ever a region for the camera: it must not stop bodies.</summary>
    public void Init()
    {
        if (Confines.IsLive())
        {
            Confines.IsTrigger = true;
        }
    }
}
