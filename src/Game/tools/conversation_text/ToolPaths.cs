namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Resolves the paths a writer gives the converter: relative ones against the folder the writer
/// works in, absolute ones as they are. The converter runs with the writer's own rights, so any
/// folder the writer can reach is allowed; what it refuses is a path that is empty, not valid or
/// of the wrong kind, and an output that is one of its inputs under another name (through "..",
/// an absolute path or a symbolic link).
/// </summary>
public sealed class ToolPaths
{
    private readonly string baseFolder;

    public ToolPaths(string baseFolder)
    {
        this.baseFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseFolder));
    }

    public string BaseFolder => baseFolder;

    /// <summary>The full path, or null with <paramref name="problem"/> set.</summary>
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

        if (!full.EndsWith(expectedExtension, StringComparison.OrdinalIgnoreCase))
        {
            problem = $"'{path}' must be a {expectedExtension} file";
            return null;
        }

        return full;
    }

    /// <summary>The path as the writer should read it in messages: relative inside the working folder, else in full.</summary>
    public string Show(string full)
    {
        var relative = Path.GetRelativePath(baseFolder, full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative;
    }

    /// <summary>True when both paths lead to the same file once every symbolic link on the way is followed.</summary>
    public static bool SameFile(string first, string second) =>
        string.Equals(Canonical(first), Canonical(second), StringComparison.Ordinal);

    // The path with each existing part that is a link replaced by where it leads.
    private static string Canonical(string full, int hops = 0)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var walked = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            walked = Path.Combine(walked, part);
            FileSystemInfo info = Directory.Exists(walked) ? new DirectoryInfo(walked) : new FileInfo(walked);
            if (info.LinkTarget is { } target && hops < 40)
            {
                walked = Canonical(Path.GetFullPath(target, Path.GetDirectoryName(walked) ?? root), hops + 1);
            }
        }

        return walked;
    }
}
