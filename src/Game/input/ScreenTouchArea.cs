using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A touch area of the direction controls given as a part of the 16:9 picture: a rectangle in
/// viewport fractions (0..1 from the bottom-left). It stays pressable while the arrows are hidden.
/// </summary>
public sealed class ScreenTouchArea : Component
{
    /// <summary>X, Y, width and height as fractions of the picture.</summary>
    public RectF Area { get; set; } = new(0f, 0f, 0.5f, 1f);

    /// <summary>Whether a window pixel lies inside the area of the letterboxed picture.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Vector2 windowSize)
    {
        var picture = Letterbox.Fit(windowSize);
        if (picture.Width <= 0f || picture.Height <= 0f)
        {
            return false;
        }

        var u = (screenPoint.X - picture.X) / picture.Width;
        var v = (screenPoint.Y - picture.Y) / picture.Height;
        return u >= Area.X && u <= Area.X + Area.Width && v >= Area.Y && v <= Area.Y + Area.Height;
    }
}
