/*
 * Pins down how ConversationParser turns script text into conversations, nodes and links, and
 * which error it reports for broken scripts. Most cases go through Parse, which lets a script of
 * several lines stand in one string, and Links, which turns the graph into text such as "0>1 1>2".
 * Node ids count entries in reading order from 1, and 0 is the start, which has a link but no
 * place in the node list. Tests that need LastError or their own line endings call the parser
 * directly.
 */
using System.Text;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Game.Tests.ConversationText;

public class ConversationParserTests
{
    /// <summary>
    /// A slash with a space on both sides becomes a line break, so "Square/Hello" and "//" pass
    /// through unchanged. The parser is dropped after the call, so a syntax error shows up here as
    /// an empty list, without its message.
    /// </summary>
    internal static List<ParsedConversation> Parse(string lines, ActorAliases? aliases = null) =>
        new ConversationParser().ParseConversations(lines.Replace(" / ", "\n", StringComparison.Ordinal), aliases);

    /// <summary>
    /// Links are joined in the order the parser stored them, so an expected string fixes the order
    /// of the links as well as their ends.
    /// </summary>
    internal static string Links(ParsedConversation conversation) =>
        string.Join(" ", conversation.links.Select(l => $"{l.OriginNodeId}>{l.DestinationNodeId}"));

    [Fact]
    public void A_conversation_line_and_an_entry_give_node_1_linked_from_the_start()
    {
        var conversation = Assert.Single(Parse("#7 Square/Hello / Anna: Hi there"));

        Assert.Equal(7, conversation.id);
        Assert.Equal("Square/Hello", conversation.title);
        // The start node is not in the list: there is one node although the link below runs from 0
        // to 1. Hence nodes[0] has id 1 in these tests.
        var node = Assert.Single(conversation.nodes);
        Assert.Equal((1, "Anna", "Hi there"), (node.id, node.actorName, node.dialogueText));
        Assert.Equal("0>1", Links(conversation));
    }

    /// <summary>
    /// To check a row, number its entries from left to right. In the first, A, B, C and E are 1 to
    /// 4: B and C both hang from 1, and E then collects the open ends 3 and 2, giving "3&gt;4
    /// 2&gt;4". An entry that already has a follower is no longer an open end.
    /// </summary>
    [Theory]
    // A choice: both branch entries come from the entry before it and both ends rejoin at E (last branch first).
    [InlineData("#1 T / A: a / [Yes] / B: b / [Yes] / [No] / C: c / [No] / E: e", "0>1 1>2 1>3 3>4 2>4")]
    // Nested choices rejoin from their leaves only: B is no leaf once S1 and S2 rejoin.
    [InlineData("#1 T / A: a / [Yes] / B: b / [S1] / C: c / [S1] / [S2] / D: d / [S2] / [Yes] / [No] / G: g / [No] / H: h", "0>1 1>2 2>3 2>4 1>5 5>6 4>6 3>6")]
    // A line after nested choices but still inside the outer branch collects them first.
    [InlineData("#1 T / A: a / [Yes] / [S1] / C: c / [S1] / [S2] / D: d / [S2] / X: x / [Yes] / [No] / G: g / [No] / H: h", "0>1 1>2 1>3 3>4 2>4 1>5 5>6 4>6")]
    // An empty branch rejoins from where it started.
    [InlineData("#1 T / A: a / [Skip] / [Skip] / [Talk] / B: b / [Talk] / E: e", "0>1 1>2 2>3 1>3")]
    // Two lines inside one branch follow each other.
    [InlineData("#1 T / A: a / [Yes] / B: b / C: c / [Yes] / E: e", "0>1 1>2 2>3 3>4")]
    public void Branches_link_their_entries(string script, string links) =>
        Assert.Equal(links, Links(Assert.Single(Parse(script))));

    [Fact]
    public void Branch_entries_take_the_tag_as_menu_text()
    {
        var conversation = Assert.Single(Parse("#1 T / A: a / [Yes] / B: b / [Yes] / [No] / C: c / [No] / E: e"));

        // The tag goes to the first entry of its branch. E comes after the choice has closed, so
        // its menu text is empty again.
        Assert.Equal(new[] { "", "Yes", "No", "" }, conversation.nodes.Select(n => n.menuText));
    }

    [Fact]
    public void An_empty_branch_drops_its_menu_text()
    {
        // Skip holds no entry that could take its tag, and the text must not be carried over to E,
        // which is simply the next line after A.
        var conversation = Assert.Single(Parse("#1 T / A: a / [Skip] / [Skip] / E: e"));

        Assert.Equal("", conversation.nodes[1].menuText);
        Assert.Equal("0>1 1>2", Links(conversation));
    }

    [Fact]
    public void Two_conversations_in_one_file_keep_their_branches_apart()
    {
        var conversations = Parse("#1 First / A: q / [Yes] / B: y / [Yes] / [No] / B: n / [No] / #2 Second / C: hi / A: ho");

        Assert.Equal(2, conversations.Count);
        // Node ids restart with the second header. If the open ends 2 and 3 of the first
        // conversation were still pending, C would be linked from them too.
        Assert.Equal("0>1 1>2 1>3", Links(conversations[0]));
        Assert.Equal("0>1 1>2", Links(conversations[1]));
        Assert.Equal("", conversations[1].nodes[0].menuText);
        // The two roles come from the speakers in order of appearance: A speaks first and B next,
        // while in the second conversation C comes before A.
        Assert.Equal(("A", "B"), (conversations[0].actor, conversations[0].conversant));
        Assert.Equal(("C", "A"), (conversations[1].actor, conversations[1].conversant));
    }

    [Fact]
    public void Entries_carry_sequence_conditions_scripts_and_comments()
    {
        // Position decides the owner here: the comment above the header describes the conversation
        // and the one below it the next entry. The lines after Anna's first one add to that entry,
        // and the sequence behind [Ask] also belongs to her, as the speaker before the choice.
        var script = string.Join('\n',
            "// The square at noon //",
            "#3 Square",
            "// first line",
            "still the comment //",
            "Anna: Hello $(name) {Delay(2)} |vars.met ~= true|",
            "{Zoom(1)}",
            "! vars.met = true",
            "[Ask] {Menu(Left)}",
            "Bruno: What?",
            "[Ask]",
            "Anna: Bye |vars.met == true|");
        var conversation = Assert.Single(Parse(script));

        Assert.Equal("The square at noon", conversation.description);
        var first = conversation.nodes[0];
        Assert.Equal("first line\nstill the comment", first.description);
        // The sequence on its own line replaces the one written inline, so Zoom(1) wins over
        // Delay(2). The $(name) part stays in the text as written.
        Assert.Equal(("Hello $(name)", "Zoom(1)", "vars.met ~= true"), (first.dialogueText, first.sequence, first.conditions));
        Assert.Equal("vars.met = true", first.script);
        Assert.Equal("Menu(Left)", first.responseMenuSequence);
        // Index 2 is Anna's "Bye", the third entry; her first entry keeps its own condition.
        Assert.Equal("vars.met == true", conversation.nodes[2].conditions);
    }

    [Fact]
    public void Field_lines_give_typed_fields_to_the_entry_above()
    {
        // The types are checked on the built database, since that is where "true" can be read as a
        // boolean and "2.5" as a number. Mood is written twice to show that the later line wins.
        var database = Sipario.Game.Tools.ConversationText.ConversationDatabaseBuilder.Build(
            Parse("#1 T / A: a / @Tag_OnHistory = true / @ImgIndex = 2.5 / @Mood = sad / @Mood = glad"));

        // FindEntry takes an entry id and not a list index, so 1 is the first spoken line.
        var entry = database.Conversations[0].FindEntry(1)!;
        Assert.True(entry.GetFieldBoolean("Tag_OnHistory"));
        Assert.Equal(2.5, entry.FindField("ImgIndex")!.AsNumber());
        Assert.Equal("glad", entry.GetFieldText("Mood"));
        Assert.Equal(Sipario.Engine.Dialogue.EntryFieldType.Number, entry.FindField("ImgIndex")!.Type);
    }

    [Theory]
    [InlineData(true, "anna", "anna")]
    [InlineData(false, "anna", "Anna Rossi")]
    [InlineData(false, "AN", "Anna Rossi")]
    [InlineData(false, "Bruno", "Bruno")]
    public void Aliases_turn_short_names_into_actor_names(bool caseSensitive, string written, string actor)
    {
        // With case sensitivity on, "anna" does not match the alias "Anna" and stays as written.
        // With it off, "anna" and "AN" both give Anna Rossi, and Bruno, who has no alias, is left
        // alone.
        var aliases = new ActorAliases { caseSensitive = caseSensitive };
        aliases.aliases.Add(new ActorAliases.Alias { alias = "AN", actorName = "Anna Rossi" });
        aliases.aliases.Add(new ActorAliases.Alias { alias = "Anna", actorName = "Anna Rossi" });

        var conversation = Assert.Single(Parse($"#1 T / {written}: hi", aliases));

        Assert.Equal(actor, conversation.nodes[0].actorName);
    }

    [Fact]
    public void Blank_lines_are_ignored()
    {
        // After the replacement the header is followed by an empty line and then by one holding a
        // single tab, so both kinds of blank line are covered.
        var conversation = Assert.Single(Parse("#1 T /  / \t / A: a"));

        Assert.Single(conversation.nodes);
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\r")]
    [InlineData("\n")]
    public void Every_line_ending_ends_a_line(string ending)
    {
        // The Parse helper would bring in "\n", so the script is joined with the ending under
        // test. The empty last item makes the text finish with a line ending too.
        var conversation = Assert.Single(new ConversationParser().ParseConversations(string.Join(ending, "#1 T", "A: a", "// note //", "B: b", ""), null));

        Assert.Equal(new[] { "a", "b" }, conversation.nodes.Select(n => n.dialogueText));
        Assert.Equal("note", conversation.nodes[1].description);
    }

    /// <summary>
    /// A row gives the entry line, then the text, sequence and conditions expected from it.
    /// Attribute arguments must be constants, so {long} marks where the test puts 30,000 letters;
    /// "{{long}}" therefore becomes a long sequence in its own braces.
    /// </summary>
    [Theory]
    // Nothing is cut, however long.
    [InlineData("A: {long}", "{long}", "", "")]
    [InlineData("A: x {{long}} |'{long}' ~= nil|", "x", "{long}", "'{long}' ~= nil")]
    // A "|" inside a Lua string does not close the conditions.
    [InlineData("A: x |vars.s == \"a|b\" or vars.t == 'c|d'|", "x", "", "vars.s == \"a|b\" or vars.t == 'c|d'")]
    [InlineData("A: x |vars.s == [[a|b]] or vars.t == [==[|]==]|", "x", "", "vars.s == [[a|b]] or vars.t == [==[|]==]")]
    [InlineData("A: x |vars.s == 'it\\'s|'|", "x", "", "vars.s == 'it\\'s|'")]
    // Escaped braces, bars and backslashes are text; other backslashes stay as written.
    [InlineData("A: a \\{b\\} \\| c \\\\ d\\n {Seq()}", "a {b} | c \\ d\\n", "Seq()", "")]
    public void Entry_lines_are_read_whole(string line, string text, string sequence, string conditions)
    {
        var longText = new string('w', 30_000);
        var conversation = Assert.Single(Parse("#1 T / " + line.Replace("{long}", longText)));

        var entry = Assert.Single(conversation.nodes);
        Assert.Equal(text.Replace("{long}", longText), entry.dialogueText);
        Assert.Equal(sequence.Replace("{long}", longText), entry.sequence);
        Assert.Equal(conditions.Replace("{long}", longText), entry.conditions);
    }

    /// <summary>
    /// A "//" at the start of a later line neither closes the comment nor joins its text. A closing
    /// mark alone on its line, even with spaces around it, adds no empty line to the description.
    /// </summary>
    [Theory]
    [InlineData("// first / second //", "first\nsecond")]
    [InlineData("// first / // second / // third //", "first\nsecond\nthird")]
    [InlineData("// first / //", "first")]
    [InlineData("// first /  // ", "first")]
    public void A_comment_over_several_lines_keeps_every_line(string comment, string expected)
    {
        var conversation = Assert.Single(Parse("#1 T / " + comment + " / A: a"));

        Assert.Equal(expected, conversation.nodes[0].description);
    }

    [Fact]
    public void A_long_comment_keeps_the_entries_after_it()
    {
        var conversation = Assert.Single(Parse("#1 T / // " + new string('c', 20_000) + " // / A: a / B: b"));

        Assert.Equal(2, conversation.NodeCount);
        // The exact length also shows that the spaces next to the comment marks are not kept.
        Assert.Equal(20_000, conversation.nodes[0].description.Length);
    }

    [Fact]
    public void A_choice_closed_before_its_sibling_opens_rejoins_after_the_whole_choice()
    {
        // C ends the Yes path: it goes on at H, after the Yes/No choice, not at J inside No.
        var conversation = Assert.Single(Parse("#1 T / A: a / [Yes] / B: b / [S1] / C: c / [S1] / [Yes] / [No] / G: g / [X] / x: x / [X] / J: j / [No] / H: h"));

        // The ids are A 1, B 2, C 3, G 4, x 5, J 6 and H 7. C is the open end of Yes and J that of
        // No, so H collects 6 and 3, while J takes 5 alone.
        Assert.Equal("0>1 1>2 2>3 1>4 4>5 5>6 6>7 3>7", Links(conversation));
    }

    [Fact]
    public void Deep_nesting_and_long_scripts_are_read_whole()
    {
        // So many open branches would be likely to exhaust the stack of a parser that used a
        // nested call for each level.
        const int Levels = 100_000;
        var script = new StringBuilder("#1 T\nA: a\n");
        for (var i = 0; i < Levels; i++)
        {
            // A is node 1, so the X inside tag Bi is node i + 2 and the deepest one is node Levels
            // + 1.
            script.Append("[B").Append(i).Append("]\nX: x\n");
        }

        // Tags are closed from the innermost outwards, because a branch must end inside the one
        // that holds it.
        for (var i = Levels - 1; i >= 0; i--)
        {
            script.Append("[B").Append(i).Append("]\n");
        }

        script.Append("E: e\n");
        for (var i = 0; i < 200_000; i++)
        {
            // One round adds two entries, the line and the B in Yes; the empty No adds none.
            // 200,000 rounds give the 400,000 in the count below.
            script.Append("A: line ").Append(i).Append(" |vars.x == 1|\n[Yes]\nB: y\n[Yes]\n[No]\n[No]\n");
        }

        var conversation = Assert.Single(new ConversationParser().ParseConversations(script.ToString(), null));

        Assert.Equal(Levels + 2 + 400_000, conversation.NodeCount);
        // E has id Levels + 2 and is reached from the deepest X, the one entry in the nest without
        // a follower.
        Assert.Contains(new ParsedLink(1, Levels + 1, 1, Levels + 2), conversation.links);
    }

    /// <summary>
    /// Lines and columns count from 1. In "A: a {Delay(1)} lost" the word "lost" starts at column
    /// 17. A missing closing mark is reported one past the end of the line, as column 15 for the 14
    /// characters of "A: a {Delay(1)", but an unclosed branch points back to its opening tag. The
    /// id 99999999999 is beyond the 32-bit range and fails like "x" does.
    /// </summary>
    [Theory]
    [InlineData("#x Title", "Can't read the conversation ID number", 1, 2)]
    [InlineData("#99999999999 Title", "Can't read the conversation ID number", 1, 2)]
    [InlineData("#1 T / / not a comment", "Comments must start with \"//\"", 2, 1)]
    [InlineData("#1 T /    Anna says hi", "Was expecting an Actor name, but couldn't parse it.", 2, 4)]
    [InlineData("Anna: hi", "No conversation ID/Title found.", 1, 1)]
    [InlineData("#1 T / {Delay(1)}", "A sequence must follow an entry.", 2, 1)]
    [InlineData("#1 T / @ImgIndex = 1", "A field must follow an entry.", 2, 1)]
    [InlineData("#1 T / A: a / @ImgIndex", "Was expecting a field as \"@Name = value\".", 3, 1)]
    [InlineData("#1 T / [Yes] {Menu()}", "A response menu sequence needs an entry before the choice.", 2, 7)]
    [InlineData("#1 T / A: a / [Yes / B: b", "Was expecting \"]\" to close the branch tag.", 3, 5)]
    [InlineData("#1 T / A: a / [Yes] / B: b", "No end tag found for Branch: \"Yes\"", 3, 1)]
    [InlineData("#1 T / A: a / [Yes] / B: b / #2 U / C: c", "No end tag found for Branch: \"Yes\"", 3, 1)]
    [InlineData("#1 T / A: a / [Yes] / B: b / [Yes] / [No] / [X] / [X]", "No end tag found for Branch: \"No\"", 6, 1)]
    [InlineData("#1 T / : nobody", "An entry needs an actor name before \":\".", 2, 1)]
    [InlineData("#1", "A conversation needs a title after its ID number.", 1, 3)]
    [InlineData("#1   ", "A conversation needs a title after its ID number.", 1, 3)]
    [InlineData("#1 T / // open / A: swallowed", "The comment is not closed with \"//\".", 2, 1)]
    [InlineData("#1 T / // a // A: b", "Unexpected text after the comment.", 2, 9)]
    [InlineData("#1 T / A: a {Delay(1)} lost", "Unexpected text after the entry.", 2, 17)]
    [InlineData("#1 T / A: a |true| lost", "Unexpected text after the entry.", 2, 13)]
    [InlineData("#1 T / A: a |true| {Delay(1)}", "Unexpected text after the entry.", 2, 13)]
    [InlineData("#1 T / A: a {Delay(1)", "Was expecting \"}\" to close the sequence.", 2, 15)]
    [InlineData("#1 T / A: a |vars.x == 1", "Was expecting \"|\" to close the conditions.", 2, 18)]
    [InlineData("#1 T / A: a |x == 'a|", "Was expecting \"|\" to close the conditions.", 2, 15)]
    [InlineData("#1 T / A: a / {Delay(1)} lost", "Unexpected text after the sequence.", 3, 12)]
    [InlineData("#1 T / A: a / [Yes] lost", "Unexpected text after the branch tag.", 3, 7)]
    [InlineData("#1 T / A: a / [Yes] / B: b / [Yes] / [No] {Menu()}", "A response menu sequence belongs on the first tag of a choice.", 6, 6)]
    public void Syntax_errors_give_the_message_line_and_column_and_no_conversations(string script, string message, int line, int column)
    {
        var parser = new ConversationParser();
        var result = parser.ParseConversations(script.Replace(" / ", "\n", StringComparison.Ordinal), null);

        // One error discards the whole result, including conversations that were complete before
        // it.
        Assert.Empty(result);
        Assert.Equal(new ScriptSyntaxError(message, line, column), parser.LastError);
        Assert.Equal($"Syntax error {message} at line {line}, {column}", parser.LastError!.ToString());
    }

    [Fact]
    public void A_parse_after_an_error_starts_clean()
    {
        var parser = new ConversationParser();
        // This leaves an error and an open Yes branch behind in the parser, which the next call
        // must forget.
        parser.ParseConversations("#1 T\nA: a\n[Yes]", null);

        var again = parser.ParseConversations("#2 U\nB: b", null);

        Assert.Null(parser.LastError);
        // Numbering starts at 1 again and B is linked from the start, not from the A of the failed
        // script.
        Assert.Equal("0>1", Links(Assert.Single(again)));
    }
}
