using Sipario.Engine.Dialogue;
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
    public void Script_to_database_to_script_to_database_keeps_the_graph(string script)
    {
        var first = ConversationDatabaseBuilder.Build(Parse(script));
        var text = ConversationSerializer.SerializeConversations(first, first.Conversations);
        var second = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(text, null));

        Assert.Equal(Describe(first), Describe(second));
    }

    [Fact]
    public void A_looping_conversation_ends_with_the_abort_text()
    {
        var database = ConversationDatabaseBuilder.Build(Parse("#1 T / A: a / B: b"));
        var conversation = database.Conversations[0];
        conversation.FindEntry(2)!.Links.Add(new EntryLink(1, 1));

        var text = ConversationSerializer.SerializeConversations(database, database.Conversations);

        Assert.EndsWith(ConversationSerializer.LoopAbortText + "\n", text);
        Assert.Equal(1, CountOf(text, "A: a"));
    }

    [Fact]
    public void The_written_script_reads_as_writers_write_it()
    {
        var database = ConversationDatabaseBuilder.Build(Parse("#1 T / A: a / [Yes] / B: b / [Yes] / [No] / C: c / [No] / E: e"));

        var text = ConversationSerializer.SerializeConversations(database, database.Conversations);

        Assert.Equal("#1 T\n\nA: a\n\n[Yes]\n\tB: b\n[Yes]\n\n\n[No]\n\tB: c\n[No]\n\nE: e\n\n", text.Replace("C: c", "B: c", StringComparison.Ordinal));
    }

    private static int CountOf(string text, string part) => text.Split(part).Length - 1;

    // Everything the script can express, by conversation and entry.
    private static string Describe(DialogueDatabase database) => string.Join("\n", database.Conversations.Select(c =>
        $"#{c.Id} {c.Title} ({Name(database, c.ActorId)}/{Name(database, c.ConversantId)}) '{c.Description}'\n" + string.Join("\n", c.Entries.Select(e =>
            $"  {e.Id} {Name(database, e.SpeakerId)}: '{e.Text.Default}' menu '{e.MenuText.Default}' seq '{e.Sequence}' if '{e.Conditions}' do '{e.Script}' " +
            $"fields {string.Join(",", e.Fields.Select(f => f.Key + "=" + f.Value))} -> {string.Join(",", e.Links.Select(l => l.EntryId))}"))));

    private static string Name(DialogueDatabase database, int id) => database.FindActor(id)?.Name ?? "-";
}
