using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Rendering;

/// <summary>Fits the game's 16:9 picture into a window of any shape, centred, with bars.</summary>
public static class Letterbox
{
    public const float Aspect = 16f / 9f;

    /// <summary>Reference resolution that screen-space layouts are authored in.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public static RectF Fit(Vector2 window, float aspect = Aspect)
    {
        if (window.X <= 0 || window.Y <= 0)
        {
            return new RectF(0, 0, 0, 0);
        }

        if (window.X / window.Y > aspect)
        {
            var width = MathF.Round(window.Y * aspect);
            return new RectF(MathF.Floor((window.X - width) / 2f), 0, width, window.Y);
        }

        var height = MathF.Round(window.X / aspect);
        return new RectF(0, MathF.Floor((window.Y - height) / 2f), window.X, height);
    }
}
