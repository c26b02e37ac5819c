/*
 * Checks the database checker by starting from a small sound database and adding one fault at a
 * time. The first test fixes the baseline, no problems at all, and the second relies on it:
 * exactly one line must come back, so a fault that set off a second message would fail as well.
 */
using Sipario.Engine.Dialogue;
using static Sipario.Engine.Tests.Dialogue.DialogueFixtures;

namespace Sipario.Engine.Tests.Dialogue;

public class DialogueDatabaseCheckTests
{
    [Fact]
    public void A_sound_database_has_no_problems()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "a", conditions: "vars.x == 1", script: "vars.y = 2");
        Link(c, 0, 1);

        Assert.Empty(DialogueDatabaseCheck.Check(database));
    }

    [Theory]
    [InlineData("title", "another conversation has the same title")]
    [InlineData("link", "links to entry 9 of conversation 1, which does not exist")]
    [InlineData("speaker", "speaker 7 is no actor")]
    [InlineData("condition", "the condition is not valid Lua")]
    [InlineData("script", "the script is not valid Lua")]
    [InlineData("start", "there is no start entry")]
    [InlineData("nested", "the condition is refused: it is nested more than")]
    public void Each_problem_is_one_line_naming_file_and_object(string fault, string expected)
    {
        var database = TwoActors();
        // The source file is set by hand because this database is built in code; the reported line
        // must start with it.
        database.SourceFile = "dialogue/x.db.json";
        var c = AddConversation(database, 1, "Talk");
        var entry = AddLine(c, 1, Npc, "a");
        Link(c, 0, 1);
        switch (fault)
        {
            case "title":
                // The second conversation has its own id and start entry, so the shared title is
                // its one fault.
                AddConversation(database, 2, "Talk");
                break;
            case "link":
                Link(c, 1, 9);
                break;
            case "speaker":
                entry.SpeakerId = 7;
                break;
            case "condition":
                entry.Conditions = "vars.x ==";
                break;
            case "script":
                entry.Script = "vars.y = = 2";
                break;
            case "nested":
                // The parentheses balance, so the depth of 20,000 is what gets the condition
                // refused.
                entry.Conditions = new string('(', 20_000) + "1" + new string(')', 20_000);
                break;
            case "start":
                // Added directly, since the AddConversation helper would give it a start entry.
                var other = new Conversation { Id = 3, Title = "Empty" };
                database.Conversations.Add(other);
                break;
        }

        var line = Assert.Single(DialogueDatabaseCheck.Check(database));
        Assert.StartsWith("dialogue/x.db.json: conversation '", line);
        Assert.Contains(expected, line);
    }
}
