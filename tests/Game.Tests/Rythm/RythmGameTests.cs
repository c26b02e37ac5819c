/*
 * Tests the rules of the rhythm game on RythmWorld, where a note flies for 2 s and a new one
 * leaves every second unless a test sets another interval. A test starts the game at clock 0, then
 * sends presses with PlayTaps, calls OnNoteTapZoneClicked with a chosen time, or lets frames pass
 * with RunUntil, and reads slides, note counts or the stored best. Times are game clock seconds,
 * and Arrival counts notes from 0: note 3 arrives at 3 + 2 = 5.
 */
using Sipario.Engine.Audio;

namespace Sipario.Game.Tests.Rythm;

public class RythmGameTests
{
    /// <summary>Clock times at which the note of the n-th single-note emission is right over its zone.</summary>
    private static double Arrival(int n, double interval = 1.0) => (n * interval) + RythmWorld.Flight;

    [Fact]
    public void Winning_every_note_unlocks_each_sequence_in_turn_and_ends_with_the_best_score_kept()
    {
        var rythm = new RythmWorld(new[] { 2, 2, 2 });
        rythm.Start();
        var taps = Enumerable.Range(0, 6).Select(n => Arrival(n)).ToArray();

        rythm.PlayTaps(taps.Take(2).ToArray(), Arrival(1) + 0.05, 1f / 60f);
        Assert.Equal(1, rythm.Game.CurSequenceIndex);
        Assert.True(rythm.Level.Sequences[0].Unlocked);
        Assert.True(rythm.Game.Container_SlidesImages!.GetChild(0).Owner.ActiveSelf);
        Assert.False(rythm.Game.Container_SlidesImages.GetChild(1).Owner.ActiveSelf);

        rythm.PlayTaps(taps.Skip(2).ToArray(), Arrival(5) + 0.05, 1f / 60f);
        Assert.False(rythm.Game.IsRunning);
        Assert.Equal(3, rythm.Game.UnlockedCount);

        rythm.Game.ShowFinalScoreMsg();
        Assert.Equal(3f, rythm.Best(0));
    }

    [Fact]
    public void Missing_every_note_ends_after_the_budget_with_no_slide_and_the_best_untouched()
    {
        var rythm = new RythmWorld(new[] { 2, 2, 2 });
        rythm.World.Progress.GetVariable(GameProgressManagement.VariableEnum.RythmGame)!.Values[0].FloatValue = 2f;
        rythm.Start();

        // The last note arrives at 7.0 and is missed at 7.12, so 7.2 is just past the end of the
        // six-note budget.
        rythm.RunUntil(Arrival(5) + 0.2);
        Assert.False(rythm.Game.IsRunning);
        Assert.Equal(0, rythm.Game.UnlockedCount);
        Assert.Equal(6f, rythm.Level.NotesPassed, 3);

        rythm.Game.ShowFinalScoreMsg();
        Assert.Equal(2f, rythm.Best(0));
    }

    /// <summary>
    /// A 0.2 s frame is longer than the 0.1 s tolerance, so hits depend on the press age: the tap
    /// at 1.95 comes in the frame ending at 2.0 with an age of 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void The_same_taps_on_the_clock_give_the_same_result_at_any_frame_rate(float frame)
    {
        var rythm = new RythmWorld(new[] { 3, 3 });
        rythm.Start();

        // Two hits, an early tap (a fail), three hits: the first sequence is won, the budget of six ends the game.
        var taps = new[] { Arrival(0) - 0.05, Arrival(1) + 0.04, Arrival(2) - 0.3, Arrival(3), Arrival(4), Arrival(5) + 0.02 };
        rythm.PlayTaps(taps, Arrival(6) + 0.3, frame);

        Assert.Equal(1, rythm.Game.UnlockedCount);
        Assert.Equal(5f, rythm.Level.Sequences[0].NotesClickedSuccess + rythm.Level.Sequences[1].NotesClickedSuccess, 3);
    }

    /// <summary>
    /// The latency is taken off the tap time: with 0.3, a tap at 2.3 is judged as 2.0 and hits. For
    /// that, the miss deadline, 2.12 without latency, has to move as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3, false)]
    [InlineData(0.3f, 0.3, true)]
    [InlineData(-0.3f, -0.3, true)]
    public void The_input_latency_shifts_judgement_by_its_amount(float latency, double lateBy, bool hit)
    {
        var rythm = new RythmWorld(new[] { 1 });
        RythmClock.WriteLatency(rythm.World.Runtime.Preferences, latency);
        rythm.Start();
        Assert.Equal(latency, rythm.Game.Clock.InputLatency);

        rythm.PlayTaps(new[] { Arrival(0) + lateBy }, Arrival(0) + 0.3, 1f / 60f);
        Assert.Equal(hit ? 1 : 0, rythm.Game.UnlockedCount);
    }

    [Fact]
    public void A_zone_can_be_tapped_from_forty_percent_of_the_flight_and_is_missed_six_percent_after_the_arrival()
    {
        var rythm = new RythmWorld(new[] { 3 });
        rythm.Start();
        rythm.RunUntil(0.01);
        var zone = rythm.OnlyZone();

        // Forty percent of the 2 s flight is 0.8: a tap at 0.79 is ignored, while one at 0.81
        // counts and fails because the note is still far off.
        rythm.Game.OnNoteTapZoneClicked(zone, 0.79);
        Assert.Equal(CutSceneRythmGame.NoteResult.None, zone.CurResult);

        rythm.Game.OnNoteTapZoneClicked(zone, 0.81);
        Assert.Equal(CutSceneRythmGame.NoteResult.Fail, zone.CurResult);
        // A result is final: even a tap at the exact arrival does not turn the fail into a hit.
        rythm.Game.OnNoteTapZoneClicked(zone, RythmWorld.Flight);
        Assert.Equal(CutSceneRythmGame.NoteResult.Fail, zone.CurResult);

        rythm.RunUntil(1.05);
        var second = rythm.Game.EmissionManager.ZonesInPlay.Single(z => z.CurResult == CutSceneRythmGame.NoteResult.None);
        // The second note left at 1.0, so its miss is due at 3.12. At 60 frames a second the two
        // runs stop at about 3.117 and 3.133, on either side of it; a coarser frame could
        // overshoot the first check.
        rythm.RunUntil(1.0 + 2.115);
        Assert.Equal(CutSceneRythmGame.NoteResult.None, second.CurResult);
        rythm.RunUntil(1.0 + 2.13);
        Assert.Equal(CutSceneRythmGame.NoteResult.Missed, second.CurResult);
    }

    [Fact]
    public void A_note_at_its_arrival_is_over_its_zone()
    {
        var rythm = new RythmWorld(new[] { 1 });
        rythm.Start();
        rythm.RunUntil(0.01);
        var zone = rythm.OnlyZone();

        Assert.True(zone.HasNoteOver(RythmWorld.Flight));
        // The note covers 10 units in 2 s, so 0.3 s early it is still 1.5 units short, out of
        // reach of the two 0.5 radii.
        Assert.False(zone.HasNoteOver(RythmWorld.Flight - 0.3));
    }

    [Fact]
    public void A_group_of_two_is_worth_one_note_in_all()
    {
        var rythm = new RythmWorld(new[] { 2 }, couplesPerGroup: 2);
        rythm.Start();
        rythm.RunUntil(0.01);
        var zones = rythm.Game.EmissionManager.ZonesInPlay.ToArray();
        Assert.Equal(new[] { 0.5f, 0.5f }, zones.Select(z => z.Worth));

        foreach (var zone in zones)
        {
            rythm.Game.OnNoteTapZoneClicked(zone, RythmWorld.Flight);
        }

        Assert.Equal(1f, rythm.Level.Sequences[0].NotesClickedSuccess, 3);
        Assert.Equal(1f, rythm.Level.NotesPassed, 3);
    }

    [Fact]
    public void Skipping_ends_the_game_at_once_and_notes_in_play_end_without_a_result()
    {
        var rythm = new RythmWorld(new[] { 3 });
        rythm.Start();
        // At 1.5 the notes sent at 0 and 1.0 are both still flying, so neither has a result before
        // the skip.
        rythm.RunUntil(1.5);
        var inPlay = rythm.Game.EmissionManager.ZonesInPlay.ToArray();

        rythm.Game.onBtnClicked(0);
        Assert.False(rythm.Game.IsRunning);
        Assert.All(inPlay, z => Assert.Equal(CutSceneRythmGame.NoteResult.None, z.CurResult));
        Assert.Equal(0f, rythm.Level.NotesPassed);

        // They go back to the pool once their end is over, and no new notes fly.
        rythm.RunUntil(5);
        Assert.Empty(rythm.Game.EmissionManager.ZonesInPlay);
        Assert.Empty(rythm.Game.EmissionManager.NotesInPlay);
    }

    [Fact]
    public void A_worse_replay_keeps_the_best_and_a_better_one_raises_it_in_the_save()
    {
        var rythm = new RythmWorld(new[] { 1, 1 });
        rythm.Start(act: 1);
        rythm.PlayTaps(new[] { Arrival(0), Arrival(1) }, Arrival(1) + 0.1, 1f / 60f);
        rythm.Game.ShowFinalScoreMsg();
        Assert.Equal(2f, rythm.Best(1));
        Assert.Equal(0f, rythm.Best(0));
        // Reads the progress back from the save, so the next check covers the stored value and not
        // just the one in memory.
        rythm.World.Main.GameManager.GameProgressManager.LoadGameStatus();
        Assert.Equal(2f, rythm.Best(1));

        rythm.Game.CutScene_Finish();
        rythm.Start(act: 1);
        // No taps this time: both notes are missed by 3.12, and the score of 0 must not replace 2.
        rythm.RunUntil(Arrival(1) + 0.3);
        rythm.Game.ShowFinalScoreMsg();
        Assert.Equal(2f, rythm.Best(1));
    }

    [Fact]
    public void Emission_keeps_a_fixed_beat_whatever_the_frames()
    {
        var rythm = new RythmWorld(new[] { 50 }, interval: 0.5f);
        rythm.Start();
        // With 0.23 s frames the run ends at 3.22. Restarting the wait at the frame that noticed
        // it would space notes three frames, 0.69 s, apart and give five instead of seven.
        rythm.RunUntil(3.0, frame: 0.23f);

        Assert.Equal(7, rythm.Level.Sequences[0].SingleNotesEmitted); // at 0, 0.5, ... 3.0 (the last due by the frame past 3)
    }

    [Fact]
    public void The_clock_follows_the_music_and_stands_still_while_the_sound_is_paused()
    {
        var rythm = new RythmWorld(new[] { 1 });
        var source = rythm.World.Startup.CreateObject("Music").AddComponent<SoundSource>();
        source.Clip = new SoundClip("silence", 8000, 1, new short[8000 * 10]);
        rythm.Start();
        rythm.RunUntil(0.5, frame: 0.1f);
        var before = rythm.Game.Clock.Now;
        source.Play();
        rythm.Game.Clock.Follow(source);

        rythm.World.Host.FrameDelta = 0.1f;
        rythm.World.Host.RunFrames(5);
        // Following the music must not make the clock jump: it goes on from its value at the
        // switch, plus the time the source has played.
        Assert.Equal(before + source.ClockNow, rythm.Game.Clock.Now, 6);

        AudioSystem.Of(rythm.World.Runtime).Paused = true;
        var paused = rythm.Game.Clock.Now;
        rythm.World.Host.RunFrames(5);
        Assert.Equal(paused, rythm.Game.Clock.Now, 6);
    }
}
