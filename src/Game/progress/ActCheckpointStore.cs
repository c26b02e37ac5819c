using System.Globalization;
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;

namespace Sipario.Game;

/// <summary>
/// The stored checkpoints, one per act, in the preferences store beside the save game (so they
/// are written the same way: the whole file new, renamed over the old, the last good file kept
/// as a backup). A checkpoint that cannot be read is moved to a key of its own, never erased,
/// and counts as no checkpoint.
/// </summary>
public sealed class ActCheckpointStore
{
    /// <summary>The key of act index i is this prefix followed by i + 1.</summary>
    public const string KeyPrefix = "Checkpoint.Act";

    /// <summary>Inserted after an act's key for a checkpoint kept aside.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    private readonly Preferences preferences;
    private readonly Log log;

    public ActCheckpointStore(Preferences preferences, Log log)
    {
        this.preferences = preferences;
        this.log = log;
    }

    public static string KeyOf(int act) => KeyPrefix + (act + 1).ToString(CultureInfo.InvariantCulture);

    public bool Has(int act) => act >= 0 && preferences.HasKey(KeyOf(act));

    /// <summary>The act's checkpoint; none when there is none or it cannot be read (then it is kept aside, with one error line).</summary>
    public ActCheckpoint? Load(int act)
    {
        if (!Has(act))
        {
            return null;
        }

        var key = KeyOf(act);
        var text = preferences.GetString(key);
        if (ActCheckpoint.TryRead(text, out var checkpoint, out var problem) && checkpoint!.Act == act)
        {
            return checkpoint;
        }

        if (checkpoint is not null)
        {
            problem = $"it belongs to act index {checkpoint.Act.ToString(CultureInfo.InvariantCulture)}";
        }

        var aside = key + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; preferences.HasKey(aside); n++)
        {
            aside = key + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        preferences.SetString(aside, text);
        preferences.DeleteKey(key);
        preferences.Save();
        log.Error($"The checkpoint '{key}' could not be read ({problem}); it is kept under the key '{aside}' and the act starts afresh");
        return null;
    }

    private static bool IsCheckpointKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal) && !key.Contains(UnreadableSuffix, StringComparison.Ordinal);

    /// <summary>Stores the checkpoint and writes the store to the device; a failure is logged, never thrown.</summary>
    public bool Write(ActCheckpoint checkpoint)
    {
        try
        {
            preferences.SetJson(KeyOf(checkpoint.Act), checkpoint.Write());
            if (!preferences.Save() && preferences.CanSave)
            {
                log.Error("Cant write the checkpoint: the preferences file could not be written");
                return false;
            }

            return preferences.CanSave;
        }
        catch (Exception ex)
        {
            log.Error("Cant write the checkpoint: " + ex.Message);
            return false;
        }
    }

    /// <summary>Forgets the act's checkpoint (the act was completed or started afresh).</summary>
    public void Drop(int act)
    {
        if (preferences.DeleteKey(KeyOf(act)))
        {
            preferences.Save();
        }
    }

    /// <summary>True when some act has a checkpoint (not read here: the act page reads it).</summary>
    public bool HasAny() => preferences.Keys.Any(IsCheckpointKey);

    /// <summary>Forgets every act's checkpoint (a new game); checkpoints kept aside stay.</summary>
    public void DropAll()
    {
        var keys = preferences.Keys.Where(IsCheckpointKey).ToList();
        foreach (var key in keys)
        {
            preferences.DeleteKey(key);
        }

        if (keys.Count > 0)
        {
            preferences.Save();
        }
    }
}
