using EngineColor = Sipario.Engine.Mathematics.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sipario.Desktop.Graphics;

internal static class ColorConversion
{
    /// <summary>
    /// Engine colours are straight alpha; everything here blends premultiplied (textures are
    /// premultiplied on load), so tints are premultiplied too.
    /// </summary>
    public static XnaColor ToPremultiplied(EngineColor color)
    {
        var alpha = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(ToByte(color.R * alpha), ToByte(color.G * alpha), ToByte(color.B * alpha), ToByte(alpha));
    }

    private static int ToByte(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
