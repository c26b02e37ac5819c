using System.Runtime.InteropServices;

namespace Sipario.Engine.Storage;

/// <summary>
/// Writes that survive a crash or a power cut at any moment: a file is written whole to a new
/// temporary file beside its destination, flushed to the disk, renamed over the destination,
/// and the folder itself is flushed so the rename is on the disk too. A reader therefore finds
/// either the old file or the new one, never a part of either.
/// </summary>
public static class DurableFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through "<paramref name="path"/>.tmp".
    /// The temporary file is always created new (a file or link already at that name is removed,
    /// never followed), and is removed again when anything fails, so a failed write leaves
    /// the destination as it was and nothing beside it.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        try
        {
            WriteNew(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Creates <paramref name="path"/> new (exclusively, not through a link), writes and flushes it to the disk.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        // Deleting a link removes the link itself; CreateNew then refuses anything that reappears.
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Removes a file if it is there; a file that cannot be removed is left alone.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next write removes it first.
        }
    }

    /// <summary>
    /// Flushes a folder's own entries (the names in it) to the disk, so a rename just made survives
    /// a power cut. Systems where a folder cannot be opened for this keep their names durable themselves.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Native.open(folder, 0);
        if (fd < 0)
        {
            return;
        }

        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
