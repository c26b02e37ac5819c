/*
 * Drives ConversationTextTool on real files, from scripts to a database and back, and checks the
 * exit code, the messages and what is left on disk. Each test gets its own temporary folder,
 * writes its inputs with Write and passes paths that the tool resolves against the work folder.
 * UsageError stands for refused paths and ContentError for inputs or databases that cannot be
 * converted properly; stale translation keys are reported under Success.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Game.Tests.ConversationText;

public sealed class ConversationTextToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases from sharing
    /// files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lies one level below root, so a test can put files outside the working folder that Dispose
    /// still removes.
    /// </summary>
    private readonly string work;
    private readonly ConversationTextTool tool;

    public ConversationTextToolTests()
    {
        work = Path.Combine(root, "work");
        // Creates root as well, as missing parent folders are made on the way.
        Directory.CreateDirectory(work);
        tool = new ConversationTextTool(work);
    }

    /// <summary>
    /// Runs after a failed test too. Symbolic links inside the folder are removed as links, which
    /// matters because one test links back to root.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Scripts_aliases_and_translations_become_one_database()
    {
        Write("a.txt", "#1 Square/Hello\nAN: Hello\n[Yes]\nBruno: Sure\n[Yes]\n[No]\nBruno: No\n[No]\nAN: Bye");
        Write("b.txt", "#2 Square/Bye\nAN: Later");
        // The alias is "an" while the scripts write "AN": with no case setting in the file, the
        // two match.
        Write("aliases.json", """{ "aliases": [ { "actorName": "Anna", "alias": "an" } ], "portraits": { "Anna": "art/portraits/anna.png" } }""");
        // Keys are the conversation id and then the entry id. A plain string translates the spoken
        // text, while an object can name menuText. No language is given inside, so "it" comes from
        // the file name.
        Write("it.json", """{ "actors": { "Anna": "Annina" }, "conversations": { "1": { "entries": { "1": "Ciao", "2": { "menuText": "Certo" } } } } }""");

        var result = tool.ScriptToDatabase(new[] { "a.txt", "b.txt" }, "out/db.json", "aliases.json", new[] { "it.json" });

        Assert.Equal(ToolResult.Success, result.ExitCode);
        // The out folder did not exist before, so the tool has to create it.
        var database = DialogueDatabaseFile.Load(Path.Combine(work, "out", "db.json"), new Log());
        // Two actors are expected, because AN is replaced by Anna before the actors are collected
        // from both scripts.
        Assert.Equal(new[] { "Anna", "Bruno" }, database.Actors.Select(a => a.Name));
        Assert.True(database.FindActor("Bruno")!.IsPlayer);
        Assert.False(database.FindActor("Anna")!.IsPlayer);
        Assert.Equal("Annina", database.FindActor("Anna")!.GetDisplayName("it"));
        Assert.Equal("art/portraits/anna.png", database.FindActor("Anna")!.Portrait);
        Assert.Equal("", database.FindActor("Bruno")!.Portrait);
        var hello = database.FindConversation("Square/Hello")!;
        Assert.Equal("Ciao", hello.FindEntry(1)!.GetText("it"));
        Assert.Equal("Certo", hello.FindEntry(2)!.GetMenuText("it"));
        // Entry 3 has no translation, so asking for Italian falls back to the tag text "No".
        Assert.Equal("No", hello.FindEntry(3)!.GetMenuText("it"));
        Assert.NotNull(database.FindConversation("Square/Bye"));
    }

    [Fact]
    public void A_translation_in_the_default_language_replaces_the_default_text_and_writes_one_key()
    {
        Write("a.txt", "#1 Home/Call\nMamma: Ciao, tesoro.\nLia: Hi.");
        // English is the default language here, so this entry must take the place of the default
        // name and not be stored beside it.
        Write("en.json", """{ "actors": { "Mamma": "Mum" } }""");
        Write("it.json", """{ "actors": { "Mamma": "Mamma" } }""");

        var result = tool.ScriptToDatabase(new[] { "a.txt" }, "db.json", translationPaths: new[] { "it.json", "en.json" });

        Assert.Equal(ToolResult.Success, result.ExitCode);
        // The raw text is searched because a doubled or empty "en" key might not be noticeable
        // once the file has been loaded.
        var written = File.ReadAllText(Path.Combine(work, "db.json"));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(written, "\"en\": \"Mum\""));
        Assert.DoesNotContain("\"en\": \"\"", written);
        var mamma = DialogueDatabaseFile.Load(Path.Combine(work, "db.json"), new Log()).FindActor("Mamma")!;
        Assert.Equal("Mum", mamma.GetDisplayName("en"));
        Assert.Equal("Mamma", mamma.GetDisplayName("it"));
    }

    [Fact]
    public void A_syntax_error_names_the_file_line_and_column_and_writes_nothing()
    {
        Write("bad.txt", "#1 T\nAnna: hi\nno colon here");

        var result = tool.ScriptToDatabase(new[] { "bad.txt" }, "db.json");

        Assert.Equal(ToolResult.ContentError, result.ExitCode);
        // The message is the path as it was passed in, followed by the text of the parser's error.
        // Single shows that no further messages follow from it.
        Assert.Equal("bad.txt: Syntax error Was expecting an Actor name, but couldn't parse it. at line 3, 1", Assert.Single(result.Messages));
        Assert.False(File.Exists(Path.Combine(work, "db.json")));
    }

    [Fact]
    public void The_same_conversation_id_in_two_files_is_refused()
    {
        Write("a.txt", "#1 A\nAnna: a");
        Write("b.txt", "#1 B\nAnna: b");

        var result = tool.ScriptToDatabase(new[] { "a.txt", "b.txt" }, "db.json");

        Assert.Equal(ToolResult.ContentError, result.ExitCode);
        // The later file is named as the one at fault, together with the place where the id was
        // first used.
        Assert.Contains("b.txt line 1: conversation id 1 ('B') is also used at a.txt line 1", result.Messages);
    }

    [Fact]
    public void Stale_translation_keys_are_reported_but_do_not_fail()
    {
        Write("a.txt", "#1 A\nAnna: a");
        // Entry 9 and conversation 5 do not exist in the script. A translation may lag behind its
        // script, so these are messages and not failures.
        Write("it.json", """{ "conversations": { "1": { "entries": { "9": "x" } }, "5": { "entries": {} } } }""");

        var result = tool.ScriptToDatabase(new[] { "a.txt" }, "db.json", translationPaths: new[] { "it.json" });

        Assert.Equal(ToolResult.Success, result.ExitCode);
        Assert.Contains("it.json: conversations.1.entries.9: no entry with this id", result.Messages);
        Assert.Contains("it.json: conversations.5: no conversation with this id", result.Messages);
    }

    [Fact]
    public void Database_to_script_writes_the_conversations_back()
    {
        Write("a.txt", "#1 A\nAnna: a\nBruno: b");
        // Prepares the database; if this step failed, the call below would have nothing to read
        // and the test would fail there.
        tool.ScriptToDatabase(new[] { "a.txt" }, "db.json");

        var result = tool.DatabaseToScript("db.json", "back/a.txt");

        Assert.Equal(ToolResult.Success, result.ExitCode);
        // The text has the serializer's layout, with blank lines after the header and at the end,
        // so it differs from the script put in.
        Assert.Equal("#1 A\n\nAnna: a\nBruno: b\n\n", File.ReadAllText(Path.Combine(work, "back", "a.txt")));
    }

    /// <summary>
    /// The first and third rows are a wrong output extension and an empty input path. The others
    /// name an input as the output, among them spellings that differ from "it.json" but reach the
    /// same file through "..", a full path or a link, so comparing path strings would not be
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("a.txt", "db.txt")]
    [InlineData("a.txt", "a.txt")]
    [InlineData("", "db.json")]
    [InlineData("a.txt", "aliases.json")]
    [InlineData("a.txt", "it.json")]
    [InlineData("a.txt", "./sub/../it.json")]
    [InlineData("a.txt", "{work}/it.json")]
    [InlineData("a.txt", "link/work/it.json")]
    [InlineData("a.txt", "it-link.json")]
    public void An_output_that_is_an_input_or_of_the_wrong_kind_is_refused_and_nothing_changes(string input, string output)
    {
        Write("a.txt", "#1 A\nAnna: a");
        Write("aliases.json", "{}");
        Write("it.json", "{}");
        // The link leads to root, the parent of work, which makes link/work/it.json the same file
        // as it.json.
        Directory.CreateSymbolicLink(Path.Combine(work, "link"), root);
        File.CreateSymbolicLink(Path.Combine(work, "it-link.json"), Path.Combine(work, "it.json"));

        // The absolute path is not known until run time, so the row carries {work} and it is
        // filled in here.
        var result = tool.ScriptToDatabase(new[] { input }, output.Replace("{work}", work), "aliases.json", new[] { "it.json" });

        Assert.Equal(ToolResult.UsageError, result.ExitCode);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(work, "it.json")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(work, "aliases.json")));
        Assert.False(File.Exists(Path.Combine(work, "db.json")));
    }

    [Fact]
    public void To_script_never_writes_over_its_database()
    {
        Write("a.txt", "#1 A\nAnna: a");
        tool.ScriptToDatabase(new[] { "a.txt" }, "db.json");
        var before = File.ReadAllText(Path.Combine(work, "db.json"));
        // The link has the .txt ending a script needs, so the output can be refused only by
        // following it to the database.
        File.CreateSymbolicLink(Path.Combine(work, "db-link.txt"), Path.Combine(work, "db.json"));

        var result = tool.DatabaseToScript("db.json", "db-link.txt");

        Assert.Equal(ToolResult.UsageError, result.ExitCode);
        Assert.Equal(before, File.ReadAllText(Path.Combine(work, "db.json")));
    }

    [Fact]
    public void Paths_outside_the_working_folder_are_accepted()
    {
        File.WriteAllText(Path.Combine(root, "outside.txt"), "#1 A\nAnna: a");

        var result = tool.ScriptToDatabase(new[] { "../outside.txt" }, Path.Combine(root, "out", "db.json"));

        Assert.Equal(ToolResult.Success, result.ExitCode);
        // The last message gives the full path of the output, which tells the user where the file
        // went.
        Assert.Contains(Path.Combine(root, "out", "db.json"), result.Messages.Last());
        Assert.NotNull(DialogueDatabaseFile.Load(Path.Combine(root, "out", "db.json"), new Log()).FindConversation("A"));
    }

    /// <summary>
    /// A null row means that the file is not written, to test a missing one. Columns count from 1:
    /// the 19 characters of the second row give column 20, just past the end. In the third row
    /// "nope" starts at column 13, but its "n" could still begin "null", so the error is at column
    /// 14.
    /// </summary>
    [Theory]
    [InlineData("", "it.json: the translation file is empty")]
    [InlineData("{ \"conversations\": ", "it.json: not valid JSON: line 1, column 20:")]
    [InlineData("{\n  \"actors\": {\n    \"Anna\": nope\n  }\n}", "it.json: not valid JSON: line 3, column 14:")]
    [InlineData("[ 1, 2 ]", "it.json: a translation file must be a JSON object, not a list")]
    [InlineData("{ \"conversations\": [ { \"1\": {} } ] }", "it.json: \"conversations\" must be an object keyed by conversation id, not a list")]
    [InlineData("{ \"actors\": [ \"Anna\" ] }", "it.json: \"actors\" must be an object")]
    [InlineData("{ \"conversation\": { } }", "it.json: unknown key \"conversation\"")]
    [InlineData("{ \"language\": 3 }", "it.json: \"language\" must be a language code")]
    [InlineData("{ \"conversations\": { \"1\": { \"entries\": { \"1\": 5 } } } }", "it.json: conversations.1.entries.1: expected text")]
    [InlineData("{ \"conversations\": { \"1\": { \"entries\": { \"1\": { \"txt\": \"x\" } } } } }", "it.json: conversations.1.entries.1: expected text")]
    [InlineData("{ \"conversations\": { \"1\": [] } }", "it.json: conversations.1: expected an object with \"entries\"")]
    [InlineData("{ \"actors\": { \"Anna\": 1 } }", "it.json: actors.Anna: the display name must be text")]
    [InlineData(null, "it.json: no such file")]
    public void A_broken_translation_file_fails_with_the_file_and_the_reason_and_writes_nothing(string? json, string expected)
    {
        Write("a.txt", "#1 A\nAnna: a");
        if (json is not null)
        {
            Write("it.json", json);
        }

        var result = tool.ScriptToDatabase(new[] { "a.txt" }, "db.json", translationPaths: new[] { "it.json" });

        Assert.Equal(ToolResult.ContentError, result.ExitCode);
        // The start of the message is enough, because the JSON reader may add a reason of its own.
        // On a mismatch the messages are printed.
        Assert.True(result.Messages.Any(m => m.StartsWith(expected, StringComparison.Ordinal)), string.Join("\n", result.Messages));
        Assert.False(File.Exists(Path.Combine(work, "db.json")));
    }

    [Theory]
    [InlineData("aliases.json", "{ \"aliases\": [ { \"alias\": \"x\" ", "aliases.json: cannot read the actor aliases: line 1, column 31:")]
    [InlineData("a.txt", "#1 A\nAnna: caf\u00e9", "a.txt: line 2, column 10: the file is not UTF-8 text (byte 0xE9)")]
    public void Unreadable_inputs_name_the_file_line_and_column(string file, string text, string expected)
    {
        // Both inputs start out valid and one is then overwritten, so the single message must come
        // from that file.
        Write("a.txt", "#1 A\nAnna: a");
        Write("aliases.json", "{}");
        // Latin-1 stores "é" as the single byte 0xE9, which is not valid UTF-8 at the end of a
        // text. Nine characters stand before it on its line, hence column 10. The alias row is
        // plain ASCII and fails because its JSON is cut off.
        File.WriteAllBytes(Path.Combine(work, file), System.Text.Encoding.Latin1.GetBytes(text));

        var result = tool.ScriptToDatabase(new[] { "a.txt" }, "db.json", "aliases.json");

        Assert.Equal(ToolResult.ContentError, result.ExitCode);
        Assert.StartsWith(expected, Assert.Single(result.Messages));
        Assert.False(File.Exists(Path.Combine(work, "db.json")));
    }

    [Fact]
    public void A_utf8_script_with_a_byte_order_mark_reads_as_text()
    {
        // If the mark were kept as text, the first line would not start with "#" and the header
        // would not be found.
        File.WriteAllBytes(Path.Combine(work, "a.txt"), [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes("#1 A\nAnna: caffè")]);

        Assert.Equal(ToolResult.Success, tool.ScriptToDatabase(new[] { "a.txt" }, "db.json").ExitCode);
        Assert.Equal("caffè", DialogueDatabaseFile.Load(Path.Combine(work, "db.json"), new Log()).Conversations[0].FindEntry(1)!.Text.Default);
    }

    [Theory]
    [InlineData("db.json")]
    [InlineData("back.txt")]
    public void A_planted_temporary_link_is_never_written_through(string output)
    {
        Write("a.txt", "#1 A\nAnna: a");
        tool.ScriptToDatabase(new[] { "a.txt" }, "db.json");
        var victim = Path.Combine(root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Both are easily guessed names for a temporary file. Writing to either would go through
        // the link and change victim.txt.
        foreach (var name in new[] { output + ".tmp", "." + output + ".tmp" })
        {
            File.CreateSymbolicLink(Path.Combine(work, name), victim);
        }

        // The ending selects the direction. For db.json the output already exists from the setup,
        // so replacing a file is covered as well.
        var result = output.EndsWith(".json", StringComparison.Ordinal)
            ? tool.ScriptToDatabase(new[] { "a.txt" }, output)
            : tool.DatabaseToScript("db.json", output);

        Assert.Equal(ToolResult.Success, result.ExitCode);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The links themselves may stay. LinkTarget is null for a real file, so this looks for
        // temporary files the tool left behind.
        Assert.DoesNotContain(Directory.GetFiles(work), f => f.EndsWith(".tmp", StringComparison.Ordinal) && new FileInfo(f).LinkTarget is null);
    }

    [Fact]
    public void A_looping_database_is_written_in_part_and_reported()
    {
        var database = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations("#1 A\nAnna: a\nBruno: b", null));
        // Bruno's line now leads back to Anna's. The loop is added to the database because the
        // script lines alone would not produce it.
        database.Conversations[0].FindEntry(2)!.Links.Add(new EntryLink(1, 1));
        DialogueDatabaseFile.Save(database, Path.Combine(work, "loop.json"));

        var result = tool.DatabaseToScript("loop.json", "loop.txt");

        Assert.Equal(ToolResult.ContentError, result.ExitCode);
        // Unlike a broken input, which writes nothing, a loop still leaves the readable part on
        // disk, ending with the abort text, and the exit code warns that it is incomplete.
        Assert.EndsWith(ConversationSerializer.LoopAbortText + "\n", File.ReadAllText(Path.Combine(work, "loop.txt")));
    }

    /// <summary>
    /// Names are relative to the work folder, and an existing file of the same name is overwritten.
    /// </summary>
    private void Write(string name, string text) => File.WriteAllText(Path.Combine(work, name), text);
}
