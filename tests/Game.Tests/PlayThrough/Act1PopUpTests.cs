/*
 * Runs the shipped content in a headless host and checks the pop-ups in the square after the
 * opening cutscene. The test first calls OpenedSquare, which creates the host, loads the startup
 * scene and steps frames until the opening has run and HasControl holds. It then moves Lia onto
 * Ugo, waits for his bark to end, clicks him and finally looks at Dario's icon. The log sink is
 * shared, so errors logged during loading also fail the last assertion.
 */
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;

using Sipario.Bench;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>Act 1's square on the shipped content: the passers-by say their lines, the people with news show an icon.</summary>
public sealed class Act1PopUpTests
{
    private readonly MemoryLogSink logs = new();
    private HeadlessHost host = null!;

    [Fact]
    public void A_passer_by_barks_their_line_when_Lia_walks_into_them_or_clicks_them_and_Dario_shows_his_talk_icon()
    {
        var level = OpenedSquare();
        var square = level.CurSection!.CurZone!;
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!;
        var ugo = EntityManagement.CurrentRegistry.GetCharacter(EntityManagement_Characters.CharactersNameEnum.Ugo)!;
        var bark = ugo.Owner.GetComponentInChildren<PopUpBark>()!;
        Assert.False(bark.IsShowing);

        // Ugo stands still for this (his walks are the crowd's, drawn at random); Lia stands where
        // he is: his trigger sees her come in.
        ugo.Owner.GetComponentInChildren<AICharacter_Crowd>(includeInactive: true)!.Enabled = false;
        ugo.AiCommandAbort();
        lia.SetPosition(new System.Numerics.Vector2(ugo.Transform.Position.X + 0.3f, 0.5f));
        host.RunFrames(10);
        Assert.True(bark.IsShowing);
        Assert.Equal("The sea's flat today. Good for nothing but thinking.", bark.Label!.Text);
        // Lia still stands beside Ugo during these 360 frames, so the bark has to end while she
        // stays there; only then does the click below prove anything.
        host.RunFrames(60 * 6);
        Assert.False(bark.IsShowing);

        // A click on the passer-by's body says the line again.
        var body = ugo.Owner.Transform.Find("Bark when clicked/Canvas/Ugo body")!.Owner.GetComponent<Sipario.Engine.UI.RectTransform>()!;
        var corners = new System.Numerics.Vector3[4];
        body.GetWorldCorners(corners);
        var canvas = body.Owner.GetComponentInParent<Sipario.Engine.UI.Canvas>()!;
        // Corners 0 and 2 are diagonally opposite, so half their sum is the centre: (0, 0) and (2,
        // 4) give (1, 2).
        Assert.True(canvas.CurrentView.TryToWindow((corners[0] + corners[2]) / 2f, out var window));
        host.ClickAt(window);
        host.RunFrames(5);
        Assert.True(bark.IsShowing);

        var dario = EntityManagement.CurrentRegistry.GetCharacter(EntityManagement_Characters.CharactersNameEnum.Dario)!;
        Assert.True(dario.Owner.GetComponentInChildren<PopUpIcon>()!.IsShowing);
        Assert.Empty(logs.Errors);
    }

    private Level OpenedSquare()
    {
        var log = new Log();
        log.AddSink(logs);
        host = new HeadlessHost(ContentLocator.Find()!, flags: new ApplicationFlags { AuthoringEnvironment = true }, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        // The opening cutscene plays first; control comes back when it is over.
        var seenOpening = false;
        // Waiting on HasControl alone could stop before the opening has begun, so both conditions
        // are needed; the limit is 5400 frames.
        for (var i = 0; i < 60 * 90 && !(seenOpening && HasControl); i++)
        {
            host.RunFrame();
            // The |= keeps the flag true once the opening has been seen executing, even after it
            // ends.
            seenOpening |= Main.Instance!.GameManager.LevelManager.CutScenesManager is CutScenesManagement m && m.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting && c.Owner.Name == "Opening");
            if (i % 20 == 0)
            {
                Act1Square.AnswerOpeningChat(host);
            }
        }

        Assert.True(seenOpening && HasControl);
        host.RunFrames(30);
        return Main.Instance!.GameManager.LevelManager.CurLevel!;
    }

    /// <summary>
    /// False while no level is loaded, and also when the cutscene manager is missing or of another
    /// type.
    /// </summary>
    private static bool HasControl =>
        Main.Instance!.GameManager.LevelManager.CurLevel is { IsTravelling: false } level && level.CurSection?.CurZone?.IsStarted == true
        && Main.Instance.GameManager.LevelManager.CutScenesManager is CutScenesManagement cutScenes && !cutScenes.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting);
}
