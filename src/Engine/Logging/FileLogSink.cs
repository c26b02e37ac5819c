using System.Globalization;
using System.Text;

namespace Sipario.Engine.Logging;

/// <summary>
/// Writes timestamped lines to a log file, flushing each one so a crash loses nothing. Each
/// run starts a new file: the previous ones are renamed "name.1.log", "name.2.log"… and only
/// the last <see cref="KeptFiles"/> are kept. A file that grows past <see cref="MaxBytes"/>
/// during a run is rotated the same way, so the log can never fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private StreamWriter writer;
    private long written;

    /// <param name="keptFiles">Older files kept beside the current one.</param>
    /// <param name="maxBytes">Size at which the current file is rotated.</param>
    public FileLogSink(string path, int keptFiles = 4, long maxBytes = 8 * 1024 * 1024)
    {
        Path = path;
        KeptFiles = Math.Max(0, keptFiles);
        MaxBytes = Math.Max(1024, maxBytes);
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = OpenNew();
    }

    public string Path { get; }

    public int KeptFiles { get; }

    public long MaxBytes { get; }

    /// <summary>The name of the n-th older file: "sipario.log" → "sipario.1.log".</summary>
    public string OlderPath(int n) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path) ?? string.Empty, $"{System.IO.Path.GetFileNameWithoutExtension(Path)}.{n.ToString(CultureInfo.InvariantCulture)}{System.IO.Path.GetExtension(Path)}");

    public void Write(LogLevel level, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} [{LogFormat.LevelName(level)}] {message}";
        lock (gate)
        {
            if (written > 0 && written + line.Length > MaxBytes)
            {
                writer.Dispose();
                writer = OpenNew();
            }

            writer.WriteLine(line);
            written += Encoding.UTF8.GetByteCount(line) + 1;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    /// <summary>Moves the current file and its older copies one step back, dropping the oldest, and opens an empty file.</summary>
    private StreamWriter OpenNew()
    {
        if (File.Exists(Path))
        {
            if (KeptFiles == 0)
            {
                File.Delete(Path);
            }
            else
            {
                File.Delete(OlderPath(KeptFiles));
                for (var n = KeptFiles - 1; n >= 1; n--)
                {
                    if (File.Exists(OlderPath(n)))
                    {
                        File.Move(OlderPath(n), OlderPath(n + 1));
                    }
                }

                File.Move(Path, OlderPath(1));
            }
        }

        written = 0;
        return new StreamWriter(new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
}
