/*
 * Checks that a dialogue database written out as a script reads back as the same database, and
 * that content which would not survive is reported beforehand. Tests build a database from a
 * parsed script, in some cases change it in memory, then serialize it, and the round-trip tests
 * parse and build it again. Describe turns a database into text for comparing; the generated
 * scripts are compared through the database file format instead. FindUnwritable gives one message
 * per problem, and an empty list means the script can be written.
 */
using Sipario.Engine.Dialogue;
using Sipario.Fuzzing;
using Sipario.Game.Tools.ConversationText;
using static Sipario.Game.Tests.ConversationText.ConversationParserTests;

namespace Sipario.Game.Tests.ConversationText;

public class ConversationSerializerTests
{
    [Theory]
    [InlineData("#1 T / A: a / B: b")]
    [InlineData("#1 T / A: a / [Yes] / B: b / [Yes] / [No] / C: c / [No] / E: e")]
    [InlineData("#1 T / A: a / [Yes] / B: b / [S1] / C: c / [S1] / [S2] / D: d / [S2] / [Yes] / [No] / G: g / [No] / H: h")]
    [InlineData("#1 T / A: a {Delay(1)} |vars.x == 1| / ! vars.y = 2 / [Go] {Menu()} / B: b / [Go] / [Stay] / C: c / [Stay]")]
    [InlineData("#4 First / A: q / [Yes] / B: y / [Yes] / [No] / B: n / [No] / #9 Second / C: hi")]
    [InlineData("// about it // / #1 T / // why // / A: a / [Left] / B: b / [Left] / [Right] / B: c / C: d / [Right]")]
    [InlineData("#1 T / A: a / @Tag_OnHistory = true / @ImgIndex = 2 / B: b / @Mood = a bit sad")]
    [InlineData("#1 T / A: a / [Skip] / [Skip] / [Talk] / B: b / [Talk] / E: e")]
    [InlineData("#1 T / A: a / [Talk] / B: b / [Talk] / [Skip] / [Skip] / [More] / C: c / [More] / E: e")]
    public void Script_to_database_to_script_to_database_keeps_the_graph(string script)
    {
        // Parse hides a syntax error behind an empty list, so a row must be a valid script: two
        // empty databases would match without testing anything.
        var first = ConversationDatabaseBuilder.Build(Parse(script));
        var text = ConversationSerializer.SerializeConversations(first, first.Conversations);
        var second = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(text, null));

        // Databases are compared and not scripts, since the serializer uses its own blank lines
        // and tabs. Describe lists fields and links in the order they are stored, so a changed
        // order fails as well.
        Assert.Equal(Describe(first), Describe(second));
    }

    /// <summary>
    /// The values hold characters with a meaning in the script, such as braces, bars and
    /// backslashes, and must come back unchanged. The Lua script needs its line breaks too: joined
    /// into one line, "vars.b = 2" would vanish behind the "--" comment.
    /// </summary>
    [Theory]
    [InlineData("text", "a {b} |c| \\{ d\\ e\\n \\\\")]
    [InlineData("text", "tab\there")]
    [InlineData("script", "vars.a = 1 -- the first\nvars.b = 2\n\n  if vars.a then vars.c = 3 end")]
    [InlineData("conditions", "vars.s == 'a|b' or vars.t == \"{x}\"")]
    [InlineData("description", "first line\nsecond line\n\nfourth")]
    [InlineData("sequence", "Delay(2); Camera(\"|\")")]
    public void What_the_script_gives_meaning_to_reads_back_the_same(string member, string value)
    {
        // The values are set on the database and not written into the script, so the serializer
        // has to do the escaping itself. B follows the changed entry, so text that spills over its
        // end would disturb the graph.
        var database = ConversationDatabaseBuilder.Build(Parse("#1 T / A: a / B: b"));
        var entry = database.Conversations[0].FindEntry(1)!;
        switch (member)
        {
            case "text":
                entry.Text.Default = value;
                break;
            case "script":
                entry.Script = value;
                break;
            case "conditions":
                entry.Conditions = value;
                break;
            case "description":
                // The text is used in both places a comment can stand: above the entry and, on the
                // next line, above the conversation header.
                entry.Fields[ConversationSerializer.DescriptionField] = EntryField.Text(value);
                database.Conversations[0].Description = value;
                break;
            case "sequence":
                entry.Sequence = value;
                break;
        }

        // The check has to agree with the round trip below: a value that survives must not be
        // reported.
        Assert.Empty(ConversationSerializer.FindUnwritable(database, database.Conversations));
        var text = ConversationSerializer.SerializeConversations(database, database.Conversations);
        var again = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(text, null));
        Assert.Equal(Describe(database), Describe(again));
    }

    /// <summary>
    /// The last value of a row is a part of the expected message. A description with "//" inside
    /// ends its comment early, a "}" ends a sequence even within quotes, and the text "true" in a
    /// field would come back as a boolean.
    /// </summary>
    [Theory]
    [InlineData("speaker", "Dr: Who", "speaker")]
    [InlineData("speaker", "#1 Anna", "cannot be written as a script")]
    [InlineData("speaker", "// Anna", "cannot be written as a script that reads back")]
    [InlineData("speaker", "[Anna]", "cannot be written as a script that reads back")]
    [InlineData("speaker", "", "cannot be written as a script that reads back")]
    [InlineData("text", "two\nlines", "cannot be written as a script")]
    [InlineData("text", " padded ", "entry 1: its text would read back")]
    [InlineData("conditions", "vars.x == 1 -- note\nor vars.y", "entry 1: its conditions would read back")]
    [InlineData("sequence", "Say(\"}\")", "cannot be written as a script that reads back")]
    [InlineData("description", "see http://example.org", "cannot be written as a script that reads back")]
    [InlineData("field", "true", "entry 1: its fields would read back")]
    [InlineData("link", "2:1", "entry 1: its links would read back")]
    [InlineData("unreached", "", "entry 3 is not reached from the start")]
    public void What_would_not_read_back_the_same_is_refused_with_the_reason(string member, string value, string expected)
    {
        var database = ConversationDatabaseBuilder.Build(Parse("#1 T / A: a / B: b"));
        var conversation = database.Conversations[0];
        var entry = conversation.FindEntry(1)!;
        switch (member)
        {
            case "speaker":
                // Entries refer to their speaker by id, while the script writes the name, so
                // renaming the actor is enough to break the entry line.
                database.FindActor(entry.SpeakerId)!.Name = value;
                break;
            case "text":
                entry.Text.Default = value;
                break;
            case "conditions":
                entry.Conditions = value;
                break;
            case "sequence":
                entry.Sequence = value;
                break;
            case "description":
                entry.Fields[ConversationSerializer.DescriptionField] = EntryField.Text(value);
                break;
            case "field":
                entry.Fields["Mood"] = EntryField.Text(value);
                break;
            case "link":
                // The first number is the conversation and the second the entry. The target lies
                // in conversation 2, while a script links entries within their own conversation.
                entry.Links.Add(new EntryLink(2, 1));
                break;
            case "unreached":
                // No link leads to entry 3, so a script, whose links follow from the order of its
                // lines, has no place for it.
                var lost = new DialogueEntry { Id = 3, SpeakerId = entry.SpeakerId };
                lost.Text.Default = "never reached";
                conversation.AddEntry(lost);
                break;
        }

        // Single also demands that one bad value is not reported twice.
        var problem = Assert.Single(ConversationSerializer.FindUnwritable(database, database.Conversations));
        Assert.StartsWith("conversation 1 'T': ", problem);
        Assert.True(problem.Contains(expected, StringComparison.Ordinal), problem);
    }

    [Fact]
    public void Generated_scripts_go_to_a_database_and_back_exactly()
    {
        // Fixed seeds give the same scripts on a rerun, and the messages carry the seed and the
        // script, so a failing case can be repeated alone.
        for (var seed = 0; seed < 300; seed++)
        {
            var script = ScriptGenerator.Valid(new Random(seed));
            var parser = new ConversationParser();
            var first = ConversationDatabaseBuilder.Build(parser.ParseConversations(script, null));
            // Without this check a failed parse would give an empty database, which goes there and
            // back without a difference.
            Assert.True(parser.LastError is null, $"seed {seed}: {parser.LastError}\n{script}");

            var unwritable = ConversationSerializer.FindUnwritable(first, first.Conversations);
            Assert.True(unwritable.Count == 0, $"seed {seed}: {string.Join("\n", unwritable)}\n{script}\n=====\n{ConversationSerializer.SerializeConversations(first, first.Conversations)}");
            var text = ConversationSerializer.SerializeConversations(first, first.Conversations);
            var second = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(text, null));
            // The full file text is stricter than Describe, as it covers whatever the database
            // format stores.
            Assert.Equal(Sipario.Engine.Dialogue.DialogueDatabaseFile.Write(first), Sipario.Engine.Dialogue.DialogueDatabaseFile.Write(second));
        }
    }

    [Fact]
    public void A_looping_conversation_ends_with_the_abort_text()
    {
        var database = ConversationDatabaseBuilder.Build(Parse("#1 T / A: a / B: b"));
        var conversation = database.Conversations[0];
        // B now leads back to A, a loop that the order of script lines cannot express.
        conversation.FindEntry(2)!.Links.Add(new EntryLink(1, 1));

        var text = ConversationSerializer.SerializeConversations(database, database.Conversations);

        Assert.EndsWith(ConversationSerializer.LoopAbortText + "\n", text);
        // A is written once, so the walk stops on coming back to it and does not go round again.
        Assert.Equal(1, CountOf(text, "A: a"));
    }

    [Fact]
    public void The_written_script_reads_as_writers_write_it()
    {
        var database = ConversationDatabaseBuilder.Build(Parse("#1 T / A: a / [Yes] / B: b / [Yes] / [No] / C: c / [No] / E: e"));

        var text = ConversationSerializer.SerializeConversations(database, database.Conversations);

        // The layout is part of the contract: branch entries are indented by a tab, two blank
        // lines part the sibling branches, and one stands before the line where they rejoin.
        Assert.Equal("#1 T\n\nA: a\n\n[Yes]\n\tB: b\n[Yes]\n\n\n[No]\n\tB: c\n[No]\n\nE: e\n\n", text.Replace("C: c", "B: c", StringComparison.Ordinal));
    }

    /// <summary>
    /// Split gives one piece more than there are matches: a text with a single "A: a" falls into
    /// two pieces and counts as 1.
    /// </summary>
    private static int CountOf(string text, string part) => text.Split(part).Length - 1;

    // Everything the script can express, by conversation and entry.
    private static string Describe(DialogueDatabase database) => string.Join("\n", database.Conversations.Select(c =>
        $"#{c.Id} {c.Title} ({Name(database, c.ActorId)}/{Name(database, c.ConversantId)}) '{c.Description}'\n" + string.Join("\n", c.Entries.Select(e =>
            $"  {e.Id} {Name(database, e.SpeakerId)}: '{e.Text.Default}' menu '{e.MenuText.Default}' seq '{e.Sequence}' if '{e.Conditions}' do '{e.Script}' " +
            $"fields {string.Join(",", e.Fields.Select(f => f.Key + "=" + f.Value))} -> {string.Join(",", e.Links.Select(l => l.EntryId))}"))));

    /// <summary>
    /// An id without an actor becomes "-", so a conversation lacking a second speaker can still be
    /// described.
    /// </summary>
    private static string Name(DialogueDatabase database, int id) => database.FindActor(id)?.Name ?? "-";
}
