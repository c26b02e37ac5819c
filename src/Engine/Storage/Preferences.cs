using System.Text;
using System.Text.Json;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Storage;

/// <summary>
/// Values by key, stored in one JSON file. A value is a text, or a JSON object kept in the file
/// as itself (<see cref="SetJson"/>), so structured data is readable there without escaping.
/// Saving writes the whole file new and renames it over the old one (see <see cref="DurableFile"/>),
/// so the file on the disk is always whole; the previous good file is kept as ".bak", also written
/// whole and renamed into place. An unreadable file is moved aside (never deleted) and the backup
/// is read instead. A folder that cannot be written leaves the preferences in memory only, with
/// one warning: the game still runs, it only cannot save.
/// </summary>
public sealed class Preferences
{
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    // Keys whose value is JSON written into the file as itself, not as a quoted text.
    private readonly HashSet<string> jsonKeys = new(StringComparer.Ordinal);
    private readonly Log log;

    // The text of the last good file at FilePath: what was read from it or last written to it.
    // It becomes the backup at the next save, so the backup is never a broken or an older file.
    private byte[]? lastGoodFile;

    private Preferences(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file, or null for preferences kept only in memory.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>False when the values live in memory only (no file, or a folder that cannot be written).</summary>
    public bool CanSave { get; private set; }

    /// <summary>Set when the file could not be read and the values came from the backup.</summary>
    public bool RestoredFromBackup { get; private set; }

    public IEnumerable<string> Keys => values.Keys;

    public static Preferences InMemory(Log log) => new(null, log);

    public static Preferences Open(string path, Log log)
    {
        var preferences = new Preferences(Path.GetFullPath(path), log);
        preferences.CanSave = preferences.ProbeFolder();
        preferences.Load();
        return preferences;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value's text; for a JSON value, its JSON text.</summary>
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var value) ? value : fallback;

    public void SetString(string key, string value)
    {
        values[key] = value;
        jsonKeys.Remove(key);
    }

    /// <summary>Stores JSON text that the file holds as a JSON value; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public void SetJson(string key, string json)
    {
        using (JsonDocument.Parse(json))
        {
        }

        values[key] = json;
        jsonKeys.Add(key);
    }

    public bool IsJson(string key) => jsonKeys.Contains(key);

    public bool DeleteKey(string key)
    {
        jsonKeys.Remove(key);
        return values.Remove(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        jsonKeys.Clear();
    }

    /// <summary>Writes the file atomically. Returns false when nothing could be written (logged, except for a folder known to be read-only).</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        if (!CanSave)
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var file = Serialize();
            if (lastGoodFile is not null)
            {
                DurableFile.Replace(BackupPath!, lastGoodFile);
            }

            DurableFile.Replace(FilePath, file);
            lastGoodFile = file;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Reads a preferences file's text; false with the reason when it is not one.</summary>
    internal static bool TryParse(string text, out Dictionary<string, string> read, out HashSet<string> json, out string problem)
    {
        read = new Dictionary<string, string>(StringComparer.Ordinal);
        json = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file does not hold a JSON object";
                return false;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        read[member.Name] = member.Value.GetString()!;
                        json.Remove(member.Name);
                        break;
                    case JsonValueKind.Object or JsonValueKind.Array:
                        read[member.Name] = member.Value.GetRawText();
                        json.Add(member.Name);
                        break;
                    default:
                        problem = $"the value of '{member.Name}' is neither a text nor a JSON object";
                        return false;
                }
            }

            problem = string.Empty;
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in values)
            {
                writer.WritePropertyName(pair.Key);
                if (jsonKeys.Contains(pair.Key))
                {
                    writer.WriteRawValue(pair.Value);
                }
                else
                {
                    writer.WriteStringValue(pair.Value);
                }
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>True when the folder takes new files; otherwise one warning and the values stay in memory.</summary>
    private bool ProbeFolder()
    {
        var probe = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            DurableFile.WriteNew(probe, ReadOnlySpan<byte>.Empty);
            File.Delete(probe);

            // Left behind only by a write that was cut off; the files it was meant for are whole.
            DurableFile.TryDelete(FilePath + ".bak.tmp");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The data folder {Path.GetDirectoryName(FilePath)} cannot be written ({ex.Message}): the game runs without saving.");
            return false;
        }
    }

    private void Load()
    {
        if (TryRead(FilePath!, out var file))
        {
            return;
        }

        if (file is not null)
        {
            KeepAside(FilePath!);
        }

        if (TryRead(BackupPath!, out var backup))
        {
            RestoredFromBackup = true;
            var written = File.GetLastWriteTimeUtc(BackupPath!).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            log.Warning($"Preferences restored from the backup {BackupPath} (last written {written} UTC).");
        }
        else if (backup is not null)
        {
            // An unreadable backup would be replaced by the next good save: it is kept aside too.
            KeepAside(BackupPath!);
        }
    }

    /// <summary>Reads a file into the values. False when it is missing (<paramref name="bytes"/> null) or unreadable.</summary>
    private bool TryRead(string path, out byte[]? bytes)
    {
        bytes = null;
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            bytes = File.ReadAllBytes(path);
            var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start);
            if (!TryParse(text, out var read, out var json, out var problem))
            {
                log.Error($"Preferences file {path} is unreadable: {problem}");
                return false;
            }

            DeleteAll();
            foreach (var pair in read)
            {
                values[pair.Key] = pair.Value;
            }

            jsonKeys.UnionWith(json);
            lastGoodFile = bytes;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            bytes ??= Array.Empty<byte>();
            log.Error($"Preferences file {path} is unreadable: {(ex is JsonException json ? Content.JsonErrors.Describe(json) : ex.Message)}");
            return false;
        }
    }

    /// <summary>Moves an unreadable file out of the way under a new name, so no save ever replaces it.</summary>
    private void KeepAside(string path)
    {
        if (!CanSave)
        {
            // Nothing is ever written to a read-only folder, so the file stays where it is, untouched.
            return;
        }

        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        }

        try
        {
            File.Move(path, aside);
            log.Warning($"The unreadable preferences file was kept as {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The unreadable preferences file could not be kept aside: {ex.Message}");
        }
    }
}
