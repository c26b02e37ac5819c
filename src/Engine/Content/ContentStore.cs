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
    private readonly Dictionary<string, string> imageProblems = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Dictionary<string, string> lastGoodTexts = new(StringComparer.Ordinal);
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

    /// <summary>
    /// While writers edit the running game: a JSON file that no longer parses is read as its last
    /// good text (with one error line), so a half-saved scene or timeline never replaces a working one.
    /// </summary>
    public bool KeepLastGoodJson { get; set; }

    public string? ReadText(string relativePath)
    {
        var text = Resolve(relativePath) is { } full && File.Exists(full) ? ReadAllTextShared(full) : null;
        return KeepLastGoodJson && text is not null && relativePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? LastGood(relativePath, text) : text;
    }

    private static string? ReadAllTextShared(string full)
    {
        try
        {
            return File.ReadAllText(full);
        }
        catch (IOException)
        {
            return null; // being written this instant; the next read sees it whole
        }
    }

    private string LastGood(string relativePath, string text)
    {
        try
        {
            using (System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }))
            {
            }

            lastGoodTexts[relativePath] = text;
            return text;
        }
        catch (System.Text.Json.JsonException ex)
        {
            if (!lastGoodTexts.TryGetValue(relativePath, out var good))
            {
                return text;
            }

            log.ContentError(relativePath, null, $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}): the last good version is used");
            return good;
        }
    }

    /// <summary>Loads an image's size from its PNG header; null (and cached as missing) when absent, not a PNG or too large to load.</summary>
    public ImageAsset? LoadImage(string relativePath) => LoadImage(relativePath, out _);

    /// <summary>As <see cref="LoadImage(string)"/>, with the reason when there is no image: "missing image 'path'" or what is wrong with the file.</summary>
    public ImageAsset? LoadImage(string relativePath, out string? problem)
    {
        var key = relativePath.Replace('\\', '/');
        if (images.TryGetValue(key, out var cached))
        {
            problem = cached is null ? imageProblems.GetValueOrDefault(key) : null;
            Record(cached);
            return cached;
        }

        ImageAsset? image = null;
        var full = Resolve(key);
        problem = $"missing image '{key}'";
        if (full is not null && File.Exists(full))
        {
            var wrong = PngFile.ReadSize(full, out var width, out var height);
            if (wrong is null)
            {
                image = new ImageAsset(key, full, width, height);
                problem = null;
            }
            else
            {
                problem = $"image '{key}' cannot be used: {wrong}";
            }
        }

        images[key] = image;
        if (problem is not null)
        {
            imageProblems[key] = problem;
        }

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
