using System.Text;

namespace Sipario.Engine.Storage;

/// <summary>
/// Writes a file whole or not at all: the text goes into a new temporary file beside the
/// target, created exclusively (an existing file or link of that name makes the write fail
/// rather than be followed), and is then renamed over the target, which replaces the target
/// itself and never writes through a link standing in its place. A failed write leaves the old
/// file and no temporary file behind.
/// </summary>
public static class WholeFileWriter
{
    public static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string temporary)
    {
        try
        {
            // Only a file this call created: CreateNew failing means it never existed as ours.
            if (File.Exists(temporary) && new FileInfo(temporary).LinkTarget is null)
            {
                File.Delete(temporary);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
