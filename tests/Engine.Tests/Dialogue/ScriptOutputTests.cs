/*
 * Checks that print calls from dialogue scripts cannot flood the log. One test goes through a
 * whole conversation, whose limits must start afresh when it is started again; the other calls
 * ScriptOutput directly with an oversized line.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using static Sipario.Engine.Tests.Dialogue.DialogueFixtures;

namespace Sipario.Engine.Tests.Dialogue;

public class ScriptOutputTests
{
    [Fact]
    public void A_script_printing_in_a_loop_logs_a_bounded_amount_per_conversation_and_one_warning()
    {
        var database = TwoActors();
        var talk = AddConversation(database, 1, "Talk");
        // Unbounded, this would log 100,000 lines and 5,000,000 characters.
        AddLine(talk, 1, Npc, "Hello", script: "for i = 1, 100000 do print(string.rep('x', 50)) end");
        Link(talk, 0, 1);
        var (runner, _, logs) = Run(database);

        runner.StartConversation("Talk");
        var printed = logs.Lines.Count(l => l.Message.StartsWith("Dialogue script: x", StringComparison.Ordinal));
        runner.StartConversation("Talk");

        Assert.InRange(printed, 1, ScriptOutput.LineLimit);
        // Two conversations may use the character limit once each; the third share leaves room for
        // the message prefixes and other debug lines.
        Assert.True(logs.Lines.Where(l => l.Level == LogLevel.Debug).Sum(l => l.Message.Length) < 3 * ScriptOutput.CharacterLimit);
        Assert.Equal(2 * printed, logs.Lines.Count(l => l.Message.StartsWith("Dialogue script: x", StringComparison.Ordinal)));
        Assert.Equal(2, logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("more output than", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_huge_line_is_cut_and_leaves_room_for_the_next()
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var output = new ScriptOutput(log);

        output.Print(new string('y', 10 * ScriptOutput.CharacterLimit));
        output.Print("next");

        // The kept text is followed by one extra character, besides the 17 of the prefix. The cut
        // length must be what counts against the total, or "next" would be refused.
        Assert.Equal(ScriptOutput.LineLengthLimit + "Dialogue script: ".Length + 1, logs.Lines[0].Message.Length);
        Assert.Equal("Dialogue script: next", logs.Lines[1].Message);
    }
}
