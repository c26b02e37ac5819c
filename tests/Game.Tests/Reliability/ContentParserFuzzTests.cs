using System.Diagnostics;
using Sipario.Fuzzing;

namespace Sipario.Game.Tests.Reliability;

/// <summary>
/// The short, seeded form of the content fuzzing (tools/ParserFuzz runs the long form): damaged
/// scenes, templates, timelines, clips and rigs, opened in a runtime and played a few frames,
/// never let an exception out, never log one and never run past a generous hang budget.
/// </summary>
public class ContentParserFuzzTests
{
    private static readonly TimeSpan HangBudget = TimeSpan.FromSeconds(20);

    public static TheoryData<string> Targets() => new(ContentFuzzTargets.All.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Damaged_content_never_escapes_or_hangs(string target)
    {
        var run = ContentFuzzTargets.All[target];
        for (var seed = 0; seed < 200; seed++)
        {
            var watch = Stopwatch.StartNew();
            var escaped = Record.Exception(() => run(new Random(seed)));

            Assert.True(escaped is null, $"{target} seed {seed}: {escaped}\n--- input ---\n{ContentFuzzTargets.Describe(target, seed)}");
            Assert.True(watch.Elapsed < HangBudget, $"{target} seed {seed} ran {watch.Elapsed}");
        }
    }
}
