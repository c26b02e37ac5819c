/*
 * Builds three large inputs once in Setup, then times parsing or checking each on its own. The
 * wide and the deep script are kept as text, because parsing is what those two benchmarks measure,
 * while the third is already built into a database so that only the check is timed. One string
 * builder serves all three, so each script must be copied out before the next Clear.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Sipario.Engine.Dialogue;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Bench;

/// <summary>
/// The converter and the database check on inputs far larger than any act: they must grow in
/// step with the input (a 50 MB script, 100,000 nested choices, 100,000 conversations).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ConverterScaleBenchmark
{
    private string largeScript = "";
    private string deepScript = "";
    private DialogueDatabase largeDatabase = null!;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        // The length is tested before a whole conversation is added, so the script ends at or
        // slightly past 50 million characters.
        for (var c = 1; text.Length < 50_000_000; c++)
        {
            text.Append('#').Append(c).Append(" Scale/").Append(c).Append('\n');
            text.Append("Lia: A line of the conversation, long enough to be typical. |vars.met ~= true|\n");
            text.Append("[Stay]\nMarta: Good.\n[Stay]\n[Leave]\nMarta: Pity.\n[Leave]\nLia: Coffee, then?\n");
        }

        largeScript = text.ToString();

        text.Clear().Append("#1 Deep\nLia: a\n");
        for (var i = 0; i < 100_000; i++)
        {
            text.Append("[B").Append(i).Append("]\nMarta: x\n");
        }

        // Closes the choices innermost first; with two levels the tags would read [B0] [B1] [B1]
        // [B0].
        for (var i = 99_999; i >= 0; i--)
        {
            text.Append("[B").Append(i).Append("]\n");
        }

        deepScript = text.Append("Lia: e\n").ToString();

        text.Clear();
        for (var c = 1; c <= 100_000; c++)
        {
            text.Append('#').Append(c).Append(" Many/").Append(c).Append("\nLia: Hello. |vars.x == 1|\nMarta: Hi.\n");
        }

        largeDatabase = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(text.ToString(), null));
    }

    [Benchmark]
    public int ParseFiftyMegabytes() => new ConversationParser().ParseConversations(largeScript, null).Count;

    /// <summary>
    /// The script has the single heading #1, so index 0 holds the whole nest.
    /// </summary>
    [Benchmark]
    public int ParseHundredThousandLevels() => new ConversationParser().ParseConversations(deepScript, null)[0].NodeCount;

    [Benchmark]
    public int CheckHundredThousandConversations() => DialogueDatabaseCheck.Check(largeDatabase).Count;
}
