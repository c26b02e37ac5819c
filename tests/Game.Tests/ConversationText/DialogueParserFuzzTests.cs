using System.Diagnostics;
using Sipario.Fuzzing;

namespace Sipario.Game.Tests.ConversationText;

/// <summary>
/// The short, seeded form of the dialogue parser fuzzing (tools/ParserFuzz runs the long form):
/// damaged scripts, bytes, databases, translations, aliases and Lua never let an exception out
/// and never run past a generous hang budget.
/// </summary>
public class DialogueParserFuzzTests
{
    private static readonly TimeSpan HangBudget = TimeSpan.FromSeconds(20);

    public static TheoryData<string> Targets() => new(DialogueFuzzTargets.All.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Damaged_inputs_never_escape_or_hang(string target)
    {
        var run = DialogueFuzzTargets.All[target];
        for (var seed = 0; seed < 300; seed++)
        {
            var watch = Stopwatch.StartNew();
            var escaped = Record.Exception(() => run(new Random(seed)));

            Assert.True(escaped is null, $"{target} seed {seed}: {escaped}\n--- input ---\n{DialogueFuzzTargets.Describe(target, seed)}");
            Assert.True(watch.Elapsed < HangBudget, $"{target} seed {seed} ran {watch.Elapsed}");
        }
    }
}
