using System.Text.Json;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Storage;

/// <summary>
/// String values by key, stored in one JSON file. Saving writes a temporary file and renames it
/// over the old one, keeping the previous copy as ".bak", so a crash mid-save loses nothing.
/// An unreadable file is moved aside (never deleted) and the backup is tried instead.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly Log log;

    private Preferences(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file, or null for preferences kept only in memory.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    public IEnumerable<string> Keys => values.Keys;

    public static Preferences InMemory(Log log) => new(null, log);

    public static Preferences Open(string path, Log log)
    {
        var preferences = new Preferences(Path.GetFullPath(path), log);
        preferences.Load();
        return preferences;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var value) ? value : fallback;

    public void SetString(string key, string value) => values[key] = value;

    public bool DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Writes the file atomically. Returns false (and logs) when the disk refuses.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var json = JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                File.Copy(FilePath, BackupPath!, overwrite: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (TryRead(FilePath!, out var loaded))
        {
            Replace(loaded);
            return;
        }

        if (File.Exists(FilePath))
        {
            KeepAside(FilePath!);
        }

        if (File.Exists(BackupPath) && TryRead(BackupPath!, out var backup))
        {
            log.Warning($"Preferences restored from the backup {BackupPath}.");
            Replace(backup);
        }
    }

    private bool TryRead(string path, out Dictionary<string, string> loaded)
    {
        loaded = new Dictionary<string, string>();
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            loaded = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new Dictionary<string, string>();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {path} is unreadable: {(ex is JsonException json ? Content.JsonErrors.Describe(json) : ex.Message)}");
            return false;
        }
    }

    private void KeepAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Copy(path, aside, overwrite: true);
            log.Warning($"The unreadable preferences file was kept as {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The unreadable preferences file could not be kept aside: {ex.Message}");
        }
    }

    private void Replace(Dictionary<string, string> loaded)
    {
        values.Clear();
        foreach (var pair in loaded)
        {
            values[pair.Key] = pair.Value;
        }
    }
}
