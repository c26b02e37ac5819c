/*
 * Tests reading, writing, loading and saving dialogue databases as JSON, and the messages given
 * for bad content. One sample text with two linked conversations serves the tests of good content,
 * while the faulty cases bring their own short JSON. Problems do not surface as exceptions here:
 * they go to the log, so the tests count the captured lines and look in them for the file and the
 * object.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Tests.Dialogue;

public class DialogueDatabaseFileTests
{
    private const string Sample = """
        {
          "format": 1,
          "defaultLanguage": "en",
          "actors": [
            { "id": 1, "name": "Anna", "displayName": { "en": "Anna", "it": "Annina" }, "portrait": "art/anna.png" },
            { "id": 2, "name": "Bruno", "player": true }
          ],
          "conversations": [
            { "id": 1, "title": "Square/Hello", "actor": 1, "conversant": 2,
              "entries": [
                { "id": 0, "links": [ { "entry": 1 } ] },
                { "id": 1, "speaker": 1, "listener": 2, "text": { "en": "Hi", "it": "Ciao" },
                  "menuText": "Say hi", "sequence": "Delay(2)", "conditions": "true", "script": "vars.a = 1",
                  "fields": { "Tag_OnHistory": true, "ImgIndex": 2, "Note": "x" },
                  "links": [ { "conversation": 2, "entry": 0 } ] }
              ] },
            { "id": 2, "title": "Square/Bye", "entries": [ { "id": 0 } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty every
    /// time and the line counts do not mix.
    /// </summary>
    private readonly Log log = new();
    private readonly MemoryLogSink logs = new();

    public DialogueDatabaseFileTests() => log.AddSink(logs);

    [Fact]
    public void Reads_actors_conversations_entries_fields_and_links()
    {
        var database = DialogueDatabaseFile.Read(Sample, "db.json", log);

        // Nothing may be logged at any level, so a warning about the sample would fail here too.
        Assert.Empty(logs.Lines);
        var anna = database.FindActor("Anna")!;
        Assert.Equal("Annina", anna.GetDisplayName("it"));
        Assert.Equal("art/anna.png", anna.Portrait);
        Assert.True(database.FindActor(2)!.IsPlayer);

        var hello = database.FindConversation("Square/Hello")!;
        Assert.Same(hello, database.FindConversation(1));
        // Titles are matched with regard to case.
        Assert.Null(database.FindConversation("square/hello"));
        var entry = hello.EntryAt(1)!;
        Assert.Equal("Ciao", entry.GetText("it"));
        // There is no French text, so the default language, English, is used.
        Assert.Equal("Hi", entry.GetText("fr"));
        // The menu text is a plain string in the sample, not one per language, and it serves
        // Italian as well.
        Assert.Equal("Say hi", entry.GetMenuText("it"));
        Assert.True(entry.GetFieldBoolean("Tag_OnHistory"));
        Assert.Equal(2, entry.FindField("ImgIndex")!.AsNumber());
        Assert.Null(entry.FindField("Missing"));
        Assert.Equal(new EntryLink(2, 0), entry.Links[0]);
        Assert.Same(database.FindConversation("Square/Bye")!.StartEntry, database.FindEntry(entry.Links[0]));
        // The sample's link names no conversation, so it points into the one that holds it: entry
        // 1 of conversation 1.
        Assert.Equal(new EntryLink(1, 1), hello.StartEntry!.Links[0]);
    }

    [Fact]
    public void Written_databases_read_back_the_same()
    {
        var database = DialogueDatabaseFile.Read(Sample, "db.json", log);
        var text = DialogueDatabaseFile.Write(database);

        // Compares text with text: a value lost or reordered by reading the written form would
        // change the second output. The sample itself is not compared, as its layout may differ
        // from what is written.
        Assert.Equal(text, DialogueDatabaseFile.Write(DialogueDatabaseFile.Read(text, "again.json", log)));
        Assert.Empty(logs.Lines);
    }

    [Theory]
    [InlineData("{ not json", "db.json")]
    [InlineData("[1, 2]", "db.json")]
    [InlineData("""{ "actors": [ { "name": "NoId" } ] }""", "actors[0]")]
    [InlineData("""{ "conversations": [ { "id": 1, "title": "T", "entries": [ { "id": "one" } ] } ] }""", "conversation 'T' entries[0]")]
    [InlineData("""{ "conversations": [ { "id": 1, "title": "T", "entries": [ { "id": 0 }, { "id": 0 } ] } ] }""", "conversation 'T' entries[1]")]
    [InlineData("""{ "conversations": [ { "id": 1, "title": "T", "entries": [ { "id": 0, "fields": { "F": [1] } } ] } ] }""", "conversation 'T' entries[0]")]
    public void Bad_content_is_skipped_with_one_line_naming_file_and_object(string json, string named)
    {
        var database = DialogueDatabaseFile.Read(json, "db.json", log);

        // Each row must give one error and no exception, even when the text is not JSON at all.
        // The second argument is the place the message must name, with positions counted from 0.
        var line = Assert.Single(logs.Errors);
        Assert.Contains("db.json", line);
        Assert.Contains(named, line);
        // The field with an unsupported array value must not reach the loaded entries; rows that
        // load no conversations pass this trivially.
        Assert.All(database.Conversations, c => Assert.DoesNotContain(c.Entries, e => e.Fields.ContainsKey("F")));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_database_and_one_line()
    {
        // The random folder name makes sure that neither the file nor its folder exists.
        var database = DialogueDatabaseFile.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.json"), log);

        Assert.Empty(database.Conversations);
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void Save_replaces_the_file_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "db.json");
        var database = DialogueDatabaseFile.Read(Sample, "db.json", log);

        DialogueDatabaseFile.Save(database, path);
        // The first save has to create the folder, the second has to replace an existing file. The
        // listing below then shows that no temporary or backup file stays beside it.
        DialogueDatabaseFile.Save(database, path);

        Assert.Equal(new[] { "db.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(2, DialogueDatabaseFile.Load(path, log).Conversations.Count);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Two stages share the work. Reading reports the repeated entry id, while the repeated
    /// conversation id is loaded as it stands and reported by the checker. The checker's single
    /// problem also shows that the repeated entry was not reported again.
    /// </summary>
    [Fact]
    public void Duplicate_ids_name_the_lines_of_both()
    {
        const string json = """
            { "conversations": [
                { "id": 1, "title": "A", "entries": [
                    { "id": 0 },
                    { "id": 0 } ] },
                { "id": 1, "title": "B", "entries": [ { "id": 0 } ] }
            ] }
            """;

        var database = DialogueDatabaseFile.Read(json, "db.json", log);
        var problems = DialogueDatabaseCheck.Check(database);

        var line = Assert.Single(logs.Errors);
        // Positions count from 0 and lines from 1: entries[1] is the second entry of "A", on the
        // fourth line of the text.
        Assert.Contains("entries[1] (line 4)", line);
        Assert.Contains("entry id 0 appears twice (first at line 3)", line);
        Assert.Equal("db.json: conversation 'B' (line 5): another conversation has the id 1 (first at line 2)", Assert.Single(problems));
    }
}
