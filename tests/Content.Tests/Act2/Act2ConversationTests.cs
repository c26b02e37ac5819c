/*
 * Compares the conversation titles found in the act 2 scene and timelines with the act 2 dialogue
 * database, then checks the database's Italian texts. Titles walks the parsed JSON recursively and
 * yields the names, which are merged into a set and looked up one by one. Errors logged during the
 * load and findings of DialogueDatabaseCheck fail the test too.
 */
using System.Text.Json;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Content.Tests.Act2;

/// <summary>The act 2 conversations: every title its scene and timelines start exists, and every line has its Italian text.</summary>
public class Act2ConversationTests
{
    [Fact]
    public void Every_conversation_the_act_plays_is_in_the_database_with_its_Italian_text()
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var content = ContentLocator.Find()!;
        var database = DialogueDatabaseFile.Load(Path.Combine(content, "dialogue", "act2", "act2.db.json"), log);

        // Titles takes argument 0 of a conversation start but argument 1 of a SetBark command, and
        // does not search further inside an object that matched. The set removes titles started
        // from several places.
        var titles = Directory.GetFiles(Path.Combine(content, "timelines", "act2"), "*.timeline.json")
            .Append(Path.Combine(content, "scenes", "act2.scene.json"))
            .SelectMany(file => Titles(JsonDocument.Parse(File.ReadAllText(file)).RootElement))
            .ToHashSet();
        // Proves that the search found something, since the next assertion would pass on an empty
        // set.
        Assert.Contains("ACT2/Ending/Clap", titles);
        Assert.All(titles, title => Assert.True(database.FindConversation(title) is not null, title + " is in the act 2 database"));

        // Entries without default text need no translation and are skipped.
        var untranslated = database.Conversations
            .SelectMany(c => c.Entries.Where(e => e.Text.Default.Length > 0 && e.Text.Translations.GetValueOrDefault("it") is not { Length: > 0 }).Select(e => $"{c.Title} entry {e.Id}"))
            .ToList();
        Assert.Empty(untranslated);
        Assert.Empty(logs.Errors);
        Assert.Empty(DialogueDatabaseCheck.Check(database));
    }

    /// <summary>The first argument of every conversation start, and the barks' conversations, anywhere in a file.</summary>
    private static IEnumerable<string> Titles(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object when element.TryGetProperty("HandlerKey", out var key) && element.TryGetProperty("ArgValues", out var args)
            && (key.GetString()!.Contains("Dialogue_StartConversation", StringComparison.Ordinal) || key.GetString()!.Contains("SetBark", StringComparison.Ordinal))
            => new[] { args[key.GetString()!.Contains("SetBark", StringComparison.Ordinal) ? 1 : 0].GetString()! },
        JsonValueKind.Object => element.EnumerateObject().SelectMany(p => Titles(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().SelectMany(Titles),
        _ => Enumerable.Empty<string>(),
    };
}
