/*
 * Runs the soak and fuzz tools with fixed seeds and small case counts, and fails with the report's
 * summary and failure list. The fuzz tests also bound how many inputs were accepted, because a run
 * that accepts none or all of them would prove little. One test feeds the watchdog by hand to show
 * that it can fail a run at all.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Logging;
using Sipario.Soak;

namespace Sipario.Game.Tests.Reliability;

/// <summary>The short, seeded forms of the monkey soak and of the storage and font fuzzing; the long forms are run with tools/Soak.</summary>
public class SoakAndFuzzTests
{
    [Theory]
    [InlineData(MonkeySpeed.Human, 11)]
    [InlineData(MonkeySpeed.Inhuman, 12)]
    public void A_monkey_playing_every_act_finds_no_stuck_input_no_stuck_timeline_no_exception_and_no_leak(MonkeySpeed speed, int seed)
    {
        var report = MonkeySoak.Run(new SoakOptions
        {
            ContentRoot = ContentLocator.Find()!,
            Seed = seed,
            Minutes = 3,
            Speed = speed,
            SecondsPerAct = 45,
            WallClockLimit = 120,
        });

        Assert.True(report.Passed, report.Summary + "\n" + string.Join("\n", report.Failures));
        // Three minutes at 45 seconds an act leave room for four loads, so a monkey stuck in one
        // act fails here.
        Assert.True(report.ActLoads >= 4, report.Summary);
        Assert.Contains("zone Piazza", report.Reached);
    }

    [Fact]
    public void The_watchdog_fails_a_run_on_a_logged_exception_and_on_memory_that_keeps_growing()
    {
        var watchdog = new Watchdog();
        watchdog.Write(LogLevel.Error, "Event 'Char_GoTo' failed: System.NullReferenceException: Object reference not set\n   at Sipario.Game.X()");
        watchdog.Write(LogLevel.Error, "Content error in scenes/a.scene.json: missing image 'x.png'");
        // Growth is measured from the second reading: 60 - 12 = 48 MB, not 50 from the first.
        watchdog.MemoryAfterLoads.AddRange(new[] { 10L << 20, 12L << 20, 30L << 20, 60L << 20 });
        watchdog.Finish();

        // Both lines count as errors, but the content error names no exception and adds no failure
        // of its own.
        Assert.Equal(2, watchdog.Errors);
        Assert.Collection(
            watchdog.Failures,
            f => Assert.StartsWith("an exception was logged: Event 'Char_GoTo' failed: System.NullReferenceException", f),
            f => Assert.StartsWith("managed memory grew by 48 MB", f));
    }

    [Fact]
    public void Every_damaged_font_the_check_accepts_rasterises_without_crashing()
    {
        var report = FontFuzz.Run(Path.Combine(ContentLocator.Find()!, "fonts", "DejaVuSans.ttf"), seed: 5, cases: 150);

        Assert.True(report.Passed, report.Summary + "\n" + string.Join("\n", report.Failures));
        // At least one damaged font must pass the check and be rasterised, and at least one must
        // be refused.
        Assert.InRange(report.Accepted, 1, 149);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Mutated_save_texts_and_preferences_files_never_throw_hang_or_lose_the_file(int seed)
    {
        var report = StorageFuzz.Run(seed, cases: 400, budget: TimeSpan.FromSeconds(2));

        Assert.True(report.Passed, report.Summary + "\n" + string.Join("\n", report.Failures));
        Assert.InRange(report.Accepted, 1, 399);
    }
}
