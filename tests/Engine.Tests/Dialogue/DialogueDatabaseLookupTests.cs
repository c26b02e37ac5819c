/*
 * Checks that lookups stay right when conversations and entries are changed directly, without
 * telling their owner. Titles, ids and the conversation list are all edited between lookups, so a
 * lookup that remembers earlier results has to notice the change. Where two items match, the first
 * in the list wins.
 */
using Sipario.Engine.Dialogue;
using static Sipario.Engine.Tests.Dialogue.DialogueFixtures;

namespace Sipario.Engine.Tests.Dialogue;

public class DialogueDatabaseLookupTests
{
    [Fact]
    public void Lookups_by_id_and_title_find_the_first_match_and_follow_changes()
    {
        var database = TwoActors();
        var first = AddConversation(database, 1, "Talk");
        var second = AddConversation(database, 2, "Talk");
        Assert.Same(first, database.FindConversation("Talk"));
        Assert.Same(second, database.FindConversation(2));

        // The rename goes through the conversation itself, so "Talk" must now lead to the second
        // one. The late conversation repeats id 1 but comes after the first, which therefore still
        // wins.
        first.Title = "Renamed";
        database.Conversations.Add(new Conversation { Id = 1, Title = "Late" });
        Assert.Same(second, database.FindConversation("Talk"));
        Assert.Same(first, database.FindConversation("Renamed"));
        Assert.Same(first, database.FindConversation(1));

        // With the first conversation gone, the later holder of id 1 takes its place.
        database.Conversations.RemoveAt(0);
        Assert.Equal("Late", database.FindConversation(1)!.Title);
        Assert.Null(database.FindConversation("Renamed"));
        Assert.Null(database.FindConversation(""));
    }

    [Fact]
    public void Entries_are_found_by_id_even_after_an_id_changes()
    {
        var conversation = new Conversation { Id = 1, Title = "T" };
        var a = new DialogueEntry { Id = 1 };
        var b = new DialogueEntry { Id = 1 };
        conversation.AddEntry(a);
        conversation.AddEntry(b);
        Assert.Same(a, conversation.FindEntry(1));

        // Both entries were kept although their ids clashed, so once the first moves to 5, id 1
        // finds the second.
        a.Id = 5;
        Assert.Same(b, conversation.FindEntry(1));
        Assert.Same(a, conversation.FindEntry(5));
        Assert.Null(conversation.FindEntry(7));
    }
}
