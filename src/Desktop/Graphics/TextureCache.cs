using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Textures loaded from the image files the draw list names, each once. Pixels are premultiplied
/// on load so that transparent edges blend without dark or bright fringes.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Log log;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, Log log)
    {
        this.device = device;
        this.log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    /// <summary>A single white pixel, for quads without an image.</summary>
    public Texture2D White { get; }

    /// <summary>The image's texture, or null when its file cannot be decoded (reported once).</summary>
    /// <param name="user">The object drawing the image, named in the report.</param>
    public Texture2D? Get(ImageAsset image, string? user)
    {
        if (!textures.TryGetValue(image.FullPath, out var texture))
        {
            texture = Load(image, user);
            textures[image.FullPath] = texture;
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            texture?.Dispose();
        }

        White.Dispose();
    }

    private Texture2D? Load(ImageAsset image, string? user)
    {
        try
        {
            using var stream = File.OpenRead(image.FullPath);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception ex)
        {
            // Whatever the decoder throws, a bad image must only cost its own quads.
            log.Error($"Image '{image.Path}' ({image.FullPath}) drawn by '{user ?? "?"}' cannot be loaded and is not drawn: {ex.Message}");
            return null;
        }
    }
}
