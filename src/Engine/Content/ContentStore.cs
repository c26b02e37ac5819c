using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Content;

/// <summary>
/// The content folder: scene files, images and resource folders, addressed by paths relative
/// to the content root with forward slashes. Paths that leave the root are refused.
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<string, ImageAsset?> images = new(StringComparer.Ordinal);
    private readonly Log log;
    private HashSet<ImageAsset>? recording;

    public ContentStore(string root, Log log)
    {
        Root = Path.GetFullPath(root);
        this.log = log;
        Converters = new ValueConverters();
    }

    public string Root { get; }

    /// <summary>Converters from content values to typed properties; packages add their own.</summary>
    public ValueConverters Converters { get; }

    /// <summary>The full path of a content file, or null when the path leaves the content root.</summary>
    public string? Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, relativePath.Replace('\\', '/')));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string relativePath) => Resolve(relativePath) is { } full && File.Exists(full);

    public string? ReadText(string relativePath) => Resolve(relativePath) is { } full && File.Exists(full) ? File.ReadAllText(full) : null;

    /// <summary>Loads an image's size from its PNG header; null (and cached as missing) when absent or not a PNG.</summary>
    public ImageAsset? LoadImage(string relativePath)
    {
        var key = relativePath.Replace('\\', '/');
        if (images.TryGetValue(key, out var cached))
        {
            Record(cached);
            return cached;
        }

        ImageAsset? image = null;
        var full = Resolve(key);
        if (full is not null && File.Exists(full) && PngHeader.TryReadSize(full, out var width, out var height))
        {
            image = new ImageAsset(key, full, width, height);
        }

        images[key] = image;
        Record(image);
        return image;
    }

    /// <summary>
    /// Until <see cref="EndRecording"/>, every image asked for (cached or not) is also added to
    /// <paramref name="into"/>: what a scene's file names, so a host can have it ready and let it go.
    /// </summary>
    internal void BeginRecording(HashSet<ImageAsset> into) => recording = into;

    internal void EndRecording() => recording = null;

    private void Record(ImageAsset? image)
    {
        if (image is not null)
        {
            recording?.Add(image);
        }
    }

    /// <summary>Every image of a folder, ordered by file name (ordinal), for slide shows and the like.</summary>
    public List<ImageAsset> LoadFolderImages(string folder)
    {
        var results = new List<ImageAsset>();
        var full = Resolve(folder);
        if (full is null || !Directory.Exists(full))
        {
            log.Warning($"Resource folder '{folder}' does not exist under the content root.");
            return results;
        }

        var files = Directory.GetFiles(full, "*.png").Select(Path.GetFileName).OfType<string>().ToList();
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (LoadImage(folder.TrimEnd('/') + "/" + file) is { } image)
            {
                results.Add(image);
            }
        }

        return results;
    }

    /// <summary>Names of the scenes under scenes/ (file names without ".scene.json"), sorted.</summary>
    public List<string> ListScenes()
    {
        var folder = Path.Combine(Root, "scenes");
        if (!Directory.Exists(folder))
        {
            return new List<string>();
        }

        var names = Directory.GetFiles(folder, "*.scene.json")
            .Select(f => Path.GetFileName(f)[..^".scene.json".Length])
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static string ScenePath(string name) => $"scenes/{name}.scene.json";
}

internal static class PngHeader
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(path);
        if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24 || !header[..8].SequenceEqual(Signature))
        {
            return false;
        }

        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return width > 0 && height > 0;
    }
}
