using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Game.Tests.ConversationText;

public sealed class ConversationTextToolTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
    private readonly string work;
    private readonly ConversationTextTool tool;

    public ConversationTextToolTests()
    {
        work = Path.Combine(root, "work");
        Directory.CreateDirectory(work);
        tool = new ConversationTextTool(work);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Scripts_aliases_and_translations_become_one_database()
    {
        Write("a.txt", "#1 Square/Hello\nAN: Hello\n[Yes]\nBruno: Sure\n[Yes]\n[No]\nBruno: No\n[No]\nAN: Bye");
        Write("b.txt", "#2 Square/Bye\nAN: Later");
        Write("aliases.json", """{ "aliases": [ { "actorName": "Anna", "alias": "an" } ], "portraits": { "Anna": "art/portraits/anna.png" } }""");
        Write("it.json", """{ "actors": { "Anna": "Annina" }, "conversations": { "1": { "entries": { "1": "Ciao", "2": { "menuText": "Certo" } } } } }""");

        var result = tool.ScriptToDatabase(new[] { "a.txt", "b.txt" }, "out/db.json", "aliases.json", new[] { "it.json" });

        Assert.Equal(ToolResult.Success, result.ExitCode);
        var database = DialogueDatabaseFile.Load(Path.Combine(work, "out", "db.json"), new Log());
        Assert.Equal(new[] { "Anna", "Bruno" }, database.Actors.Select(a => a.Name));
        Assert.True(database.FindActor("Bruno")!.IsPlayer);
        Assert.False(database.FindActor("Anna")!.IsPlayer);
        Assert.Equal("Annina", database.FindActor("Anna")!.GetDisplayName("it"));
        Assert.Equal("art/portraits/anna.png", database.FindActor("Anna")!.Portrait);
        Assert.Equal("", database.FindActor("Bruno")!.Portrait);
        var hello = database.FindConversation("Square/Hello")!;
        Assert.Equal("Ciao", hello.FindEntry(1)!.GetText("it"));
        Assert.Equal("Certo", hello.FindEntry(2)!.GetMenuText("it"));
        Assert.Equal("No", hello.FindEntry(3)!.GetMenuText("it"));
        Assert.NotNull(database.FindConversation("Square/Bye"));
    }

    [Fact]
    public void A_translation_in_the_default_language_replaces_the_default_text_and_writes_one_key()
    {
        Write("a.txt", "#1 Home/Call\nMamma: Ciao, tesoro.\nLia: Hi.");
        Write("en.json", """{ "actors": { "Mamma": "Mum" } }""");
        Write("it.json", """{ "actors": { "Mamma": "Mamma" } }""");

        var result = tool.ScriptToDatabase(new[] { "a.txt" }, "db.json", translationPaths: new[] { "it.json", "en.json" });

        Assert.Equal(ToolResult.Success, result.ExitCode);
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
        Assert.Contains("b.txt: conversation id 1 ('B') is also used in a.txt", result.Messages);
    }

    [Fact]
    public void Stale_translation_keys_are_reported_but_do_not_fail()
    {
        Write("a.txt", "#1 A\nAnna: a");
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
        tool.ScriptToDatabase(new[] { "a.txt" }, "db.json");

        var result = tool.DatabaseToScript("db.json", "back/a.txt");

        Assert.Equal(ToolResult.Success, result.ExitCode);
        Assert.Equal("#1 A\n\nAnna: a\nBruno: b\n\n", File.ReadAllText(Path.Combine(work, "back", "a.txt")));
    }

    [Theory]
    [InlineData("../outside.txt", "db.json")]
    [InlineData("/etc/hostname.txt", "db.json")]
    [InlineData("a.txt", "../db.json")]
    [InlineData("a.txt", "sub/../../db.json")]
    [InlineData("a.txt", "db.txt")]
    [InlineData("a.txt", "a.txt")]
    [InlineData("", "db.json")]
    [InlineData("a.txt", "link/db.json")]
    public void Paths_that_leave_the_working_folder_or_clash_are_refused(string input, string output)
    {
        Write("a.txt", "#1 A\nAnna: a");
        File.WriteAllText(Path.Combine(root, "outside.txt"), "#1 A\nAnna: a");
        Directory.CreateSymbolicLink(Path.Combine(work, "link"), root);

        var result = tool.ScriptToDatabase(new[] { input }, output);

        Assert.Equal(ToolResult.UsageError, result.ExitCode);
        Assert.Empty(Directory.GetFiles(root, "*.json", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_looping_database_is_written_in_part_and_reported()
    {
        var database = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations("#1 A\nAnna: a\nBruno: b", null));
        database.Conversations[0].FindEntry(2)!.Links.Add(new EntryLink(1, 1));
        DialogueDatabaseFile.Save(database, Path.Combine(work, "loop.json"));

        var result = tool.DatabaseToScript("loop.json", "loop.txt");

        Assert.Equal(ToolResult.ContentError, result.ExitCode);
        Assert.EndsWith(ConversationSerializer.LoopAbortText + "\n", File.ReadAllText(Path.Combine(work, "loop.txt")));
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(work, name), text);
}
