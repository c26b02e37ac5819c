/*
 * Checks how several dialogue files become one database: actors are matched by name, speaker ids
 * are rewritten to the joined actors, and a conversation whose id is already taken is dropped with
 * a log message. The first two tests pass small databases from Part to DialogueDatabaseSet.Add one
 * after another, so the order of the calls decides which file wins. The last test loads a shipped
 * file through DialogueDatabaseSet.Load instead.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;

namespace Sipario.Game.Tests.Dialogue;

public class DialogueDatabaseSetTests
{
    [Fact]
    public void Files_are_joined_by_actor_name_and_a_reused_conversation_id_is_left_out()
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var host = new HeadlessHost(ContentLocator.Find()!, log: log);
        var joined = new DialogueDatabase();
        DialogueDatabaseSet.Add(joined, Part(("Lia", 1), ("Bruno", 2), conversation: (5, "A"), speaker: 2), "a.db.json", host.Runtime);

        // Bruno is 1 here, the number Lia has in the first file. If the speaker id were copied
        // unchanged, conversation B would go to Lia and the FindActor check below would fail.
        DialogueDatabaseSet.Add(joined, Part(("Bruno", 1), ("Marta", 2), conversation: (6, "B"), speaker: 1), "b.db.json", host.Runtime);
        // Id 5 is already taken by "A", so "C" is dropped. Lia arrives as 7 but matches by name,
        // so no second Lia appears.
        DialogueDatabaseSet.Add(joined, Part(("Lia", 7), conversation: (5, "C"), speaker: 7), "c.db.json", host.Runtime);

        Assert.Equal(new[] { "Lia", "Bruno", "Marta" }, joined.Actors.Select(a => a.Name));
        Assert.Equal(new[] { "A", "B" }, joined.Conversations.Select(c => c.Title));
        Assert.Equal("Bruno", joined.FindActor(joined.FindConversation("B")!.Entries[1].SpeakerId)?.Name);
        Assert.Single(logs.Lines, l => l.Message.Contains("c.db.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_file_fills_in_the_portrait_and_names_an_earlier_one_left_empty()
    {
        var host = new HeadlessHost(ContentLocator.Find()!);
        var joined = new DialogueDatabase();
        var bare = Part(("Bruno", 1), conversation: (1, "A"), speaker: 1);
        var full = Part(("Bruno", 4), conversation: (2, "B"), speaker: 4);
        full.Actors[0].Portrait = "art/portraits/bruno.png";
        full.Actors[0].DisplayName.Set("it", "Il signor Bruno");
        // This portrait comes too late: the second file has filled the gap by then, and a filled
        // value is kept.
        var other = Part(("Bruno", 9), conversation: (3, "C"), speaker: 9);
        other.Actors[0].Portrait = "art/portraits/someone-else.png";

        DialogueDatabaseSet.Add(joined, bare, "a.db.json", host.Runtime);
        DialogueDatabaseSet.Add(joined, full, "b.db.json", host.Runtime);
        DialogueDatabaseSet.Add(joined, other, "c.db.json", host.Runtime);

        var bruno = Assert.Single(joined.Actors);
        Assert.Equal("art/portraits/bruno.png", bruno.Portrait);
        Assert.Equal("Il signor Bruno", bruno.GetDisplayName("it"));
    }

    [Fact]
    public void The_shipped_test_act_database_loads_with_both_conversations()
    {
        var host = new HeadlessHost(ContentLocator.Find()!);

        var joined = DialogueDatabaseSet.Load(host.Runtime, new[] { "dialogue/test-act/test-act.db.json" });

        Assert.NotNull(joined.FindConversation("ATTO1_TITLE"));
        Assert.NotNull(joined.FindConversation("TestAct/Bruno"));
        Assert.True(joined.FindActor("Lia")?.IsPlayer);
    }

    /// <summary>
    /// Makes one file with one or two actors and a single conversation, whose start entry leads to
    /// one line. The speaker is an id within this file, before any joining. Only a first actor
    /// named Lia is the player.
    /// </summary>
    private static DialogueDatabase Part((string Name, int Id) first, (string Name, int Id)? second = null, (int Id, string Title) conversation = default, int speaker = 0)
    {
        var db = new DialogueDatabase();
        db.Actors.Add(new Actor { Id = first.Id, Name = first.Name, IsPlayer = first.Name == "Lia" });
        if (second is { } other)
        {
            db.Actors.Add(new Actor { Id = other.Id, Name = other.Name });
        }

        // A conversation left at its default has a null Title, which becomes an empty string here.
        var c = new Conversation { Id = conversation.Id, Title = conversation.Title ?? "" };
        c.AddEntry(new DialogueEntry { Id = 0, Links = { new EntryLink(conversation.Id, 1) } });
        c.AddEntry(new DialogueEntry { Id = 1, SpeakerId = speaker, Text = new LocalizedText("Hi") });
        db.Conversations.Add(c);
        return db;
    }
}
