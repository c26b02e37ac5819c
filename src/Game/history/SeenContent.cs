using System.Text.Json;
using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Storage;

namespace Sipario.Game;

/// <summary>
/// What the player has already seen, kept in the preferences so it outlasts a restart and a new
/// game: every line shown (by conversation title and entry id, which stay the same when a writer
/// adds lines elsewhere) and every cutscene watched to its end. Fast-forward and the cutscene skip
/// read it. The preferences are written when a conversation or a cutscene ends, not after every line.
/// </summary>
public sealed class SeenContent
{
    /// <summary>Preferences key of the seen lines: a JSON array of "title#entry" texts.</summary>
    public const string SeenLinesKey = "History.SeenLines";

    /// <summary>Preferences key of the watched cutscenes: a JSON array of cutscene keys.</summary>
    public const string WatchedCutscenesKey = "History.WatchedCutscenes";

    private readonly Runtime runtime;
    private readonly HashSet<string> seenLines;
    private readonly HashSet<string> watchedCutscenes;
    private bool dirty;

    private SeenContent(Runtime runtime)
    {
        this.runtime = runtime;
        seenLines = Read(runtime.Preferences, SeenLinesKey);
        watchedCutscenes = Read(runtime.Preferences, WatchedCutscenesKey);
        var runner = DialogueRunner.Of(runtime);
        runner.LineSaid += entry => MarkSeen(runner, entry);
        runner.ConversationEnded += Flush;
    }

    /// <summary>Whether the line shown last had been seen before it showed this time.</summary>
    public bool LastLineWasSeenBefore { get; private set; }

    public int SeenLineCount => seenLines.Count;

    public static SeenContent Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new SeenContent(r));

    /// <summary>The key of an entry: its conversation's title and its id; empty when the database lacks the conversation.</summary>
    public static string LineKey(DialogueRunner runner, DialogueEntry entry) =>
        runner.Database.FindConversation(entry.ConversationId) is { } conversation
            ? conversation.Title + "#" + entry.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Empty;

    public bool IsSeen(DialogueRunner runner, DialogueEntry entry) => seenLines.Contains(LineKey(runner, entry));

    public bool IsWatched(string cutsceneKey) => watchedCutscenes.Contains(cutsceneKey);

    public void MarkWatched(string cutsceneKey)
    {
        if (cutsceneKey.Length > 0 && watchedCutscenes.Add(cutsceneKey))
        {
            dirty = true;
            Flush();
        }
    }

    /// <summary>Writes what changed since the last write.</summary>
    public void Flush()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        runtime.Preferences.SetJson(SeenLinesKey, JsonSerializer.Serialize(seenLines.Order(StringComparer.Ordinal)));
        runtime.Preferences.SetJson(WatchedCutscenesKey, JsonSerializer.Serialize(watchedCutscenes.Order(StringComparer.Ordinal)));
        runtime.Preferences.Save();
    }

    private void MarkSeen(DialogueRunner runner, DialogueEntry entry)
    {
        var key = LineKey(runner, entry);
        LastLineWasSeenBefore = key.Length > 0 && !seenLines.Add(key);
        dirty |= key.Length > 0 && !LastLineWasSeenBefore;
    }

    // A value that is not an array of texts (edited by hand, or from another version) counts as nothing seen, with one line.
    private HashSet<string> Read(Preferences preferences, string key)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        var json = preferences.GetString(key);
        if (json.Length == 0)
        {
            return set;
        }

        try
        {
            foreach (var item in JsonSerializer.Deserialize<string[]>(json) ?? Array.Empty<string>())
            {
                if (!string.IsNullOrEmpty(item))
                {
                    set.Add(item);
                }
            }
        }
        catch (JsonException e)
        {
            runtime.Log.Warning($"Preferences '{key}': not a list of texts ({e.Message}); it starts empty.");
        }

        return set;
    }
}
