namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Resolves paths given on the command line against the folder the writer works in, and
/// refuses any that lead outside it (through "..", an absolute path or a symbolic link).
/// </summary>
public sealed class SafePaths
{
    private readonly string baseFolder;

    public SafePaths(string baseFolder)
    {
        this.baseFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseFolder));
    }

    public string BaseFolder => baseFolder;

    /// <summary>The full path inside the base folder, or null with <paramref name="problem"/> set.</summary>
    public string? Resolve(string? path, string expectedExtension, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0)
        {
            problem = "a path is empty or not valid";
            return null;
        }

        string full;
        try
        {
            full = Path.GetFullPath(path, baseFolder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a valid path";
            return null;
        }

        if (!IsInside(full) || !LinksStayInside(full))
        {
            problem = $"'{path}' is outside the folder {baseFolder}";
            return null;
        }

        if (!full.EndsWith(expectedExtension, StringComparison.OrdinalIgnoreCase))
        {
            problem = $"'{path}' must be a {expectedExtension} file";
            return null;
        }

        return full;
    }

    /// <summary>The path as the writer should read it in messages: relative to the base folder.</summary>
    public string Show(string full) => Path.GetRelativePath(baseFolder, full);

    private bool IsInside(string full) =>
        full.StartsWith(Path.EndsInDirectorySeparator(baseFolder) ? baseFolder : baseFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // Every existing part of the path below the base folder must not be a link that leads out.
    private bool LinksStayInside(string full)
    {
        var relative = Path.GetRelativePath(baseFolder, full);
        var walked = baseFolder;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            walked = Path.Combine(walked, part);
            FileSystemInfo info = Directory.Exists(walked) ? new DirectoryInfo(walked) : new FileInfo(walked);
            if (!info.Exists)
            {
                return true;
            }

            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !IsInside(Path.GetFullPath(target.FullName)))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
