namespace Sipario.Engine.Content;

/// <summary>
/// Notices content files that were saved since it last looked, by their write times, for writers
/// who edit the running game. It polls on the caller's thread (no background watcher), so what
/// it reports is handled between frames like everything else.
/// </summary>
public sealed class ContentWatcher
{
    private readonly ContentStore content;
    private readonly (string Folder, string Pattern)[] watched;
    private readonly Dictionary<string, DateTime> seen = new(StringComparer.Ordinal);
    private bool started;

    /// <param name="watched">Content folders ("dialogue") with file patterns ("*.txt"), searched with their subfolders.</param>
    public ContentWatcher(ContentStore content, params (string Folder, string Pattern)[] watched)
    {
        this.content = content;
        this.watched = watched;
    }

    /// <summary>Content paths saved or added since the last call, in name order; the first call only takes note.</summary>
    public List<string> Poll()
    {
        var changed = new List<string>();
        foreach (var (folder, pattern) in watched)
        {
            var full = content.Resolve(folder);
            if (full is null || !Directory.Exists(full))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(full, pattern, SearchOption.AllDirectories))
            {
                var path = Path.GetRelativePath(content.Root, file).Replace('\\', '/');
                var written = File.GetLastWriteTimeUtc(file);
                if (!seen.TryGetValue(path, out var before) || before != written)
                {
                    seen[path] = written;
                    if (started)
                    {
                        changed.Add(path);
                    }
                }
            }
        }

        started = true;
        changed.Sort(StringComparer.Ordinal);
        return changed;
    }
}
