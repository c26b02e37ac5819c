using Sipario.Engine.Content;
using Sipario.Engine.Text;

namespace Sipario.Game.Tools.ContentCheck;

/// <summary>
/// Decodes every image and checks every font the content folder ships, whether or not a scene
/// uses it yet: a damaged file is found here rather than when a player first reaches it.
/// One line per bad file.
/// </summary>
public static class ImageAndFontCheck
{
    public static (List<string> Messages, int CheckedFiles) Run(string contentRoot)
    {
        var messages = new List<string>();
        var checkedFiles = 0;
        foreach (var file in Files(contentRoot, "*.png"))
        {
            checkedFiles++;
            if (PngFile.Check(file) is { } problem)
            {
                messages.Add($"{Shown(contentRoot, file)}: the image cannot be used: {problem}");
            }
        }

        foreach (var file in Files(contentRoot, "*.ttf").Concat(Files(contentRoot, "*.otf")))
        {
            checkedFiles++;
            if (FontFile.Check(file) is { } problem)
            {
                messages.Add($"{Shown(contentRoot, file)}: the font cannot be used: {problem}");
            }
        }

        return (messages, checkedFiles);
    }

    private static IEnumerable<string> Files(string root, string pattern) =>
        Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    private static string Shown(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
