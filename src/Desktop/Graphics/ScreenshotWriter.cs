using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Sipario.Desktop.Graphics;

/// <summary>Saves what the back buffer holds as a PNG file.</summary>
internal static class ScreenshotWriter
{
    public static void Save(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);

        // Blending leaves arbitrary values in the alpha channel; the picture on screen is opaque.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }
}
