using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sipario.Engine.Logging;
using RectF = Sipario.Engine.Mathematics.RectF;
using Sipario.Engine.Rendering;
using StbImageSharp;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Textures of the image files the draw list names, each loaded once. The images a scene's file
/// names are acquired when it loads: their files are decoded on worker threads at once, so a
/// frame that draws them only uploads the pixels (waiting for a decode still running). They are
/// counted per scene and released when the last scene holding them unloads, so an act's art goes
/// with the act while the start-up scene's stays. An image drawn without being acquired (loaded by
/// code) is loaded on first draw and kept. An image the art baker put on an atlas page is drawn from
/// the page's texture (loaded, counted and released as one), with its region on the page. Pixels are
/// premultiplied so that transparent edges blend without dark or bright fringes. Decoding also
/// finds what of each image can show (<see cref="ImageCoverage"/>): opaque images are drawn without
/// blending, and quads are cut to the part of their image that is not fully transparent.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Log log;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    // Images already resolved, by reference (the content store hands out one asset per path): a
    // frame finds each quad's texture without hashing its path.
    private readonly Dictionary<ImageAsset, Resolved> resolved = new(ReferenceEqualityComparer.Instance);
    private readonly TextureAtlases atlases;
    private int pendingUploads;

    public TextureCache(GraphicsDevice device, Log log, TextureAtlases? atlases = null)
    {
        this.device = device;
        this.log = log;
        this.atlases = atlases ?? TextureAtlases.None;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    /// <summary>A single white pixel, for quads without an image.</summary>
    public Texture2D White { get; }

    /// <summary>Textures on the device now, for tests and diagnostics.</summary>
    public int LoadedCount => entries.Values.Count(e => e.Texture is not null);

    /// <summary>The image's texture, or null when its file cannot be decoded (reported once).</summary>
    /// <param name="user">The object drawing the image, named in the report.</param>
    public Texture2D? Get(ImageAsset image, string? user) => Get(image, user, out _, out _);

    /// <summary>
    /// As <see cref="Get(ImageAsset, string?)"/>, with where the image lies on the texture (0..1, v
    /// down) and what of it can show.
    /// </summary>
    public Texture2D? Get(ImageAsset image, string? user, out RectF region, out ImageCoverage coverage)
    {
        if (resolved.TryGetValue(image, out var known))
        {
            region = known.Region;
            coverage = known.Coverage;
            return known.Texture;
        }

        var key = KeyOf(image, out var placement);
        if (!entries.TryGetValue(key, out var entry))
        {
            // Not acquired by any scene: kept from now on.
            entries[key] = entry = new Entry { Kept = true };
        }

        if (!entry.Resolved)
        {
            entry.Resolved = true;
            Decoded decoded;
            if (entry.Decoding is { } task)
            {
                decoded = task.GetAwaiter().GetResult();
                entry.Decoding = null;
                pendingUploads--;
            }
            else
            {
                decoded = Decode(key, atlases.RegionsOn(key));
            }

            var what = placement is null ? $"'{image.Path}' ({image.FullPath})" : $"atlas page {key} (for '{image.Path}')";
            entry.Texture = Upload($"{what} drawn by '{user ?? "?"}'", decoded);
            entry.Coverage = decoded.Coverage;
        }

        region = placement?.Region ?? new RectF(0, 0, 1, 1);
        coverage = entry.Coverage.Of(placement is null ? null : image.Path);
        resolved[image] = new Resolved(entry.Texture, region, coverage);
        return entry.Texture;
    }

    /// <summary>
    /// Uploads acquired images whose decoding has finished, for at most <paramref name="budget"/> of
    /// this frame, so that the frames an act spends behind its cover take the uploads off the frame
    /// that first shows its art.
    /// </summary>
    public void UploadDecoded(TimeSpan budget)
    {
        if (pendingUploads == 0)
        {
            return;
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (path, entry) in entries)
        {
            // A file that failed to decode is left for its first draw, which reports it with its drawer.
            if (entry.Resolved || entry.Decoding is not { IsCompleted: true } task || task.Result.Pixels is null)
            {
                continue;
            }

            entry.Resolved = true;
            entry.Decoding = null;
            pendingUploads--;
            entry.Texture = Upload(path, task.Result);
            entry.Coverage = task.Result.Coverage;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > budget)
            {
                return;
            }
        }
    }

    /// <summary>A scene holding these images loaded: each one not on hand starts decoding on a worker thread.</summary>
    public void Acquire(IEnumerable<ImageAsset> images)
    {
        foreach (var image in images)
        {
            var key = KeyOf(image, out _);
            if (!entries.TryGetValue(key, out var entry))
            {
                entries[key] = entry = new Entry();
            }

            entry.Holders++;
            if (!entry.Resolved && entry.Decoding is null)
            {
                var path = key;
                var regions = atlases.RegionsOn(key);
                entry.Decoding = Task.Run(() => Decode(path, regions));
                pendingUploads++;
            }
        }
    }

    /// <summary>A scene holding these images unloaded: a texture no loaded scene holds any more leaves the device.</summary>
    public void Release(IEnumerable<ImageAsset> images)
    {
        foreach (var image in images)
        {
            var key = KeyOf(image, out _);
            if (!entries.TryGetValue(key, out var entry) || entry.Holders == 0)
            {
                continue;
            }

            entry.Holders--;
            if (entry.Holders == 0 && !entry.Kept)
            {
                if (entry.Decoding is not null)
                {
                    pendingUploads--;
                }

                entry.Texture?.Dispose();
                entries.Remove(key);
                resolved.Clear();
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Texture?.Dispose();
        }

        White.Dispose();
    }

    /// <summary>The file a texture is loaded from for the image: its atlas page, or its own file.</summary>
    private string KeyOf(ImageAsset image, out TextureAtlases.Placement? placement)
    {
        if (atlases.TryFind(image, out var found))
        {
            placement = found;
            return found.PagePath;
        }

        placement = null;
        return image.FullPath;
    }

    /// <summary>
    /// Reads and decodes a PNG to premultiplied RGBA and finds what of it can show: of the whole file,
    /// and of each of the <paramref name="regions"/> when it is an atlas page. Safe on any thread (no device use).
    /// </summary>
    private static Decoded Decode(string path, IReadOnlyList<TextureAtlases.PixelRegion> regions)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var result = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            var pixels = result.Data;
            // A page is only ever drawn a region at a time: its own coverage would go unused.
            var whole = regions.Count == 0 ? ImageCoverage.Of(pixels, result.Width, 0, 0, result.Width, result.Height) : ImageCoverage.Unknown;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                var alpha = pixels[i + 3];
                if (alpha != 255)
                {
                    pixels[i] = (byte)((pixels[i] * alpha + 127) / 255);
                    pixels[i + 1] = (byte)((pixels[i + 1] * alpha + 127) / 255);
                    pixels[i + 2] = (byte)((pixels[i + 2] * alpha + 127) / 255);
                }
            }

            Dictionary<string, ImageCoverage>? onPage = null;
            foreach (var region in regions)
            {
                // A region reaching past the page (an index older than the page) is drawn whole.
                var coverage = region.X + region.Width <= result.Width && region.Y + region.Height <= result.Height
                    ? ImageCoverage.Of(pixels, result.Width, region.X, region.Y, region.Width, region.Height)
                    : ImageCoverage.Unknown;
                (onPage ??= new Dictionary<string, ImageCoverage>(StringComparer.Ordinal))[region.Image] = coverage;
            }

            return new Decoded(result.Width, result.Height, pixels, null, new FileCoverage(whole, onPage));
        }
        catch (Exception ex)
        {
            // Whatever the decoder throws, a bad image must only cost its own quads.
            return new Decoded(0, 0, null, ex.Message, FileCoverage.None);
        }
    }

    /// <param name="what">The image (and who draws it) as the report names it.</param>
    private Texture2D? Upload(string what, Decoded decoded)
    {
        if (decoded.Pixels is null)
        {
            log.Error($"Image {what} cannot be loaded and is not drawn: {decoded.Error}");
            return null;
        }

        try
        {
            var texture = new Texture2D(device, decoded.Width, decoded.Height);
            texture.SetData(decoded.Pixels);
            return texture;
        }
        catch (Exception ex)
        {
            log.Error($"Image {what} cannot be loaded and is not drawn: {ex.Message}");
            return null;
        }
    }

    private sealed class Entry
    {
        public Texture2D? Texture;
        public Task<Decoded>? Decoding;

        /// <summary>Set once the texture (or its failure) is on hand.</summary>
        public bool Resolved;

        /// <summary>Loaded scenes whose file names the image.</summary>
        public int Holders;

        /// <summary>Drawn without being acquired: never released.</summary>
        public bool Kept;

        public FileCoverage Coverage = FileCoverage.None;
    }

    private readonly record struct Resolved(Texture2D? Texture, RectF Region, ImageCoverage Coverage);

    private sealed record Decoded(int Width, int Height, byte[]? Pixels, string? Error, FileCoverage Coverage);

    /// <summary>What of a decoded file can show: of the whole file, and of each image on it when it is an atlas page.</summary>
    private sealed class FileCoverage(ImageCoverage whole, Dictionary<string, ImageCoverage>? onPage)
    {
        public static FileCoverage None { get; } = new(ImageCoverage.Unknown, null);

        /// <param name="imageOnPage">The image's path when it is drawn from a page; null for the file itself.</param>
        public ImageCoverage Of(string? imageOnPage) =>
            imageOnPage is null ? whole : onPage is not null && onPage.TryGetValue(imageOnPage, out var coverage) ? coverage : ImageCoverage.Unknown;
    }
}
