namespace ArtBaker;

/// <summary>
/// Bakes every SVG under a source folder into a PNG at the same relative
/// path under an output folder, so the art tree and the content tree mirror each other.
/// </summary>
public static class FolderBaker
{
    public static int BakeAll(string sourceRoot, string outputRoot, TextWriter log)
    {
        // Sorted so the log reads the same on every machine.
        var sources = Directory
            .EnumerateFiles(sourceRoot, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToList();

        foreach (var source in sources)
        {
            var relative = Path.GetRelativePath(sourceRoot, source);
            var target = Path.Combine(outputRoot, Path.ChangeExtension(relative, ".png"));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);

            var size = SvgRasterizer.RenderToPng(source, target);
            log.WriteLine($"{relative} -> {Path.GetRelativePath(outputRoot, target)} ({size.Width}x{size.Height})");
        }

        return sources.Count;
    }
}
