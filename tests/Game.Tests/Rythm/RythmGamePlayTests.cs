/*
 * Plays the rhythm game through the start-up scene: let the scene run, click the rehearsal button,
 * wait for IsRunning, play or skip, then wait for IsExecuting to fall. IsExecuting also covers the
 * title and the ending, while IsRunning covers just the play between them, so the tests check them
 * separately. The wait loops have a frame limit, so a game that fails to start or end trips an
 * assertion instead of hanging the run.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Input;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Rythm;

/// <summary>The shared rhythm game of the start-up scene, started from the test act's anchor and played by a pointer.</summary>
public class RythmGamePlayTests
{
    [Fact]
    public void A_perfect_player_wins_every_slide_and_the_act_keeps_the_score()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        var host = startup.Host;
        host.RunFrames(60 * 5);
        var cutScenes = (CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!;
        var game = cutScenes.CutScene_RythmGame!;

        host.ClickAt(host.Centre("Rehearsal button"));
        Assert.True(game.IsExecuting);
        Assert.True(cutScenes.IsRythmGameExecuting);

        // The title waits in the overlay; then the music starts with the game.
        for (var i = 0; i < 60 * 10 && !game.IsRunning; i++)
        {
            host.RunFrame();
        }

        Assert.True(game.IsRunning);
        var slides = game.Container_SlidesImages!;
        // Slides are listed in the order they are first seen active, so the check below covers the
        // order of unlocking as well as the number.
        var revealed = new List<int>();
        PlayPerfectly(host, game, () =>
        {
            for (var i = 0; i < slides.ChildCount; i++)
            {
                if (slides.GetChild(i).Owner.ActiveSelf && !revealed.Contains(i))
                {
                    revealed.Add(i);
                }
            }
        });

        Assert.False(game.IsRunning);
        Assert.Equal(new[] { 0, 1, 2 }, revealed);
        Assert.Equal(3, game.UnlockedCount);

        for (var i = 0; i < 60 * 20 && game.IsExecuting; i++)
        {
            host.RunFrame();
        }

        Assert.False(game.IsExecuting);
        var record = Main.Instance.GameManager.GameProgressManager.GetVariable(GameProgressManagement.VariableEnum.RythmGame)!;
        Assert.Equal(3f, record.Values[0].FloatValue);
        Assert.Empty(startup.Logs.Errors);
    }

    [Fact]
    public void The_skip_button_ends_the_game_at_once_and_the_ending_hands_the_act_back()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        var host = startup.Host;
        host.RunFrames(60 * 5);
        var game = ((CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!).CutScene_RythmGame!;
        host.ClickAt(host.Centre("Rehearsal button"));
        for (var i = 0; i < 60 * 10 && !game.IsRunning; i++)
        {
            host.RunFrame();
        }

        // Nothing is tapped in these frames, so no slide is won and the stored score below is 0.
        host.RunFrames(60 * 3);
        Assert.True(game.IsRunning);
        host.ClickAt(host.Centre("BtnSkip"));

        // Play has stopped by the time the click returns, but the ending may still have to run
        // before IsExecuting falls.
        Assert.False(game.IsRunning);
        for (var i = 0; i < 60 * 20 && game.IsExecuting; i++)
        {
            host.RunFrame();
        }

        Assert.False(game.IsExecuting);
        Assert.Equal(0f, Main.Instance.GameManager.GameProgressManager.GetVariable(GameProgressManagement.VariableEnum.RythmGame)!.Values[0].FloatValue);
        Assert.Empty(startup.Logs.Errors);
    }

    /// <summary>Each frame, taps every zone whose note arrives within the coming frame, at the moment it arrives.</summary>
    /// <summary>Taps every zone as its note arrives, until the game ends or <paramref name="stopWhen"/> holds.</summary>
    internal static void PlayPerfectly(Engine.Hosting.HeadlessHost host, CutSceneRythmGame game, Action everyFrame, Func<bool>? stopWhen = null)
    {
        var camera = ((InputManagement)Main.Instance!.InputManager!).GameCamera!;
        // The end time is part of the key because a reused zone is the same object with a new
        // arrival; the zone alone would block its later notes.
        var tapped = new HashSet<(RythmNoteTapZone, double)>(); // zones come back from the pool
        for (var frame = 0; frame < 60 * 90 && game.IsRunning && !(stopWhen?.Invoke() ?? false); frame++)
        {
            // Clock time at the end of the coming frame, from which the age of a press is counted
            // back.
            var next = game.Clock.Now + host.FrameDelta;
            foreach (var zone in game.EmissionManager.ZonesInPlay)
            {
                if (zone.CurResult == CutSceneRythmGame.NoteResult.None && zone.EndTime <= next && tapped.Add((zone, zone.EndTime)))
                {
                    var screen = camera.WorldToScreen(zone.Transform.Position);
                    // The age places the tap at the arrival instead of the frame's end: for a
                    // frame ending at 2.01 and an arrival at 2.00 it is 0.01.
                    host.Input.Presses.Add(new PointerPress(new Vector2(screen.X, screen.Y), 0, (float)(next - zone.EndTime)));
                }
            }

            host.RunFrame();

            // Also runs after the frame that ends the game, so the last slide is still seen.
            everyFrame();
        }
    }
}
