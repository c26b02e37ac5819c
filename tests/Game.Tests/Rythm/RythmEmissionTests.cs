/*
 * Checks three calculations of the rhythm game without playing it: the order in which a pattern
 * hands out its groups, the authoring step that sets speeds and note counts, and the input latency
 * worked out from taps. The pattern test creates the groups as children, calls Init, then asks for
 * one group per call while RecordingSequence shows when a finish is counted.
 */
namespace Sipario.Game.Tests.Rythm;

public class RythmEmissionTests
{
    /// <summary>
    /// With n groups, call n + 1 reports the finish and gives place 0 without using it up, so the
    /// next call gives place 0 again. Two groups: 0, 1, then 0 with the finish on call 3, then 0,
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, "0,0,0,0,0", "2,4")]
    [InlineData(2, "0,1,0,0,1", "3")]
    [InlineData(3, "0,1,2,0,0", "4")]
    public void A_pattern_gives_its_groups_in_order_and_place_zero_again_when_it_finishes(int groups, string expected, string finishedOnCalls)
    {
        var world = new Core.GameWorld();
        var pattern = world.Startup.CreateObject("Pattern").AddComponent<RythmNoteEmissionPattern>();
        pattern.RandomGroup = false;
        var made = Enumerable.Range(0, groups).Select(g => pattern.Owner.CreateChild($"G{g}").AddComponent<RythmNoteEmissionCoupleGroup>()).ToList();
        pattern.Init();
        var sequence = new RecordingSequence();

        var given = new List<int>();
        var finished = new List<int>();
        for (var call = 1; call <= 5; call++)
        {
            var before = sequence.Finished;
            given.Add(made.IndexOf(pattern.GetCoupleGroup(sequence.Sequence)!));
            if (sequence.Finished > before)
            {
                finished.Add(call);
            }
        }

        Assert.Equal(expected, string.Join(",", given));
        Assert.Equal(finishedOnCalls, string.Join(",", finished));
    }

    [Fact]
    public void The_authoring_calculation_speeds_up_later_sequences_and_sums_the_budget()
    {
        var level = new CutSceneRythmGame.EmissionManagement.Level
        {
            NoteGroupInterval = 1f,
            Sequences = Enumerable.Range(0, 5).Select(_ => new CutSceneRythmGame.EmissionManagement.Level.Sequence()).ToArray(),
        };

        level.Editor_CalculateEmissionsDuration(100f);

        Assert.Equal(new[] { 1f, 0.92f, 0.84f, 0.76f, 0.68f }, level.Sequences.Select(s => MathF.Round(s.DurationMultiplier, 2)));
        // 100 s over five sequences is 20 s each; divided by interval times multiplier and
        // rounded, 20 / 0.92 gives 22 and 20 / 0.68 gives 29.
        Assert.Equal(new[] { 20, 22, 24, 26, 29 }, level.Sequences.Select(s => s.NotesToUnlock));
        Assert.Equal(level.Sequences.Sum(s => s.NotesToUnlock), level.TotalNotesToEmit);
    }

    /// <summary>A sequence that counts the patterns it hears finish.</summary>
    private sealed class RecordingSequence
    {
        public RecordingSequence()
        {
            Sequence = new CutSceneRythmGame.EmissionManagement.Level.Sequence();
            Sequence.EmissionPatterns = new RythmNoteEmissionPattern?[] { null, null };
        }

        public CutSceneRythmGame.EmissionManagement.Level.Sequence Sequence { get; }

        public int Finished => Sequence.PatternsFinished;
    }
}

public class RythmLatencyCalibrationTests
{
    /// <summary>
    /// Beats fall at 1.0, 1.75, 2.5, 3.25 and so on. Four usable taps give a measurement, three do
    /// not. The tap at 3.62 lies almost midway between two beats, 0.37 s after 3.25; counting it
    /// would move the mean from -0.05 to about 0.03.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.08, 1.83, 2.58, 3.33 }, true, 0.08)]
    [InlineData(new[] { 0.95, 1.70, 2.45, 3.20, 3.62 }, true, -0.05)] // the tap at 3.62 is a guess and is left out
    [InlineData(new[] { 1.08, 1.83, 2.58 }, false, 0.0)]
    [InlineData(new[] { 0.2, 0.1 }, false, 0.0)]
    public void The_latency_is_the_mean_offset_of_the_taps_from_their_beats(double[] taps, bool measured, double expected)
    {
        var calibration = new RythmLatencyCalibration(firstBeat: 1.0, beatInterval: 0.75);
        foreach (var tap in taps)
        {
            calibration.Tap(tap);
        }

        Assert.Equal(measured, calibration.TryGetLatency(out var latency));
        Assert.Equal(expected, latency, 3);
    }
}
