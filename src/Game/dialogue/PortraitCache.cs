/*
 * Looks portraits up through one static method, which takes the cache kept in the runtime's
 * services and reads content only for a path not yet in it.
 */
using Sipario.Engine;
using Sipario.Engine.Rendering;

namespace Sipario.Game;

/// <summary>Portrait pictures by content path, loaded once per runtime; a missing picture is logged once.</summary>
public sealed class PortraitCache
{
    /// <summary>
    /// Keys are compared exactly, so paths differing only in case are separate entries.
    /// </summary>
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    public static Sprite? Get(Runtime runtime, string path)
    {
        var cache = runtime.Services.GetOrAdd(() => new PortraitCache());
        if (!cache.sprites.TryGetValue(path, out var sprite))
        {
            var image = runtime.Content.LoadImage(path);
            if (image is null)
            {
                runtime.Log.ContentError(path, null, "the portrait picture could not be read");
            }

            sprite = image is null ? null : new Sprite(image);
            // A failed load is stored as null too; without that entry each later call would read
            // and log the same path again.
            cache.sprites[path] = sprite;
        }

        return sprite;
    }
}
