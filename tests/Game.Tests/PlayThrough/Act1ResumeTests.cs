using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.Menu;
using static Sipario.Game.GameProgressManagement;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// Act 1 played to its curtain while the game is "killed" at seeded random frames: at each such
/// frame the data folder is copied as it is on the disk, and a new game started on the copy
/// must offer Resume exactly when a checkpoint had been written, and reopen the act in the zone
/// and with the variables the game had when it wrote its last checkpoint.
/// </summary>
public sealed class Act1ResumeTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sipario-resume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_play_killed_at_random_moments_resumes_at_its_last_checkpoint_and_completing_the_act_drops_it()
    {
        var random = new Random(2612);
        var kills = new List<Kill>();
        Snapshot? lastWritten = null;
        string? lastText = null;
        var frame = 0;
        var data = Path.Combine(root, "play");

        void Observe()
        {
            frame++;
            var main = Main.Instance;
            var preferences = main?.Runtime.Preferences;
            var zone = main?.GameManager.LevelManager.CurLevel?.CurSection?.CurZone;
            var text = preferences?.GetString(ActCheckpointStore.KeyOf(0));
            if (!string.IsNullOrEmpty(text) && text != lastText && zone is not null)
            {
                // The game as it is when the checkpoint is written, read from the game, not from the checkpoint.
                lastWritten = new Snapshot(zone.Name, Describe(main!.GameManager.GameProgressManager.CurGameStatus.CopyActProgress()), ActiveAnchors());
            }

            lastText = text;
            if (kills.Count < 8 && frame > 60 && random.Next(900) == 0)
            {
                var copy = Path.Combine(root, "kill" + frame);
                CopyFolder(data, copy);
                kills.Add(new Kill(frame, copy, string.IsNullOrEmpty(text) ? null : lastWritten));
            }
        }

        using (var act = new Act1Session("en", data, host => host.Runtime.Phases.OnAfterFrame(Observe)))
        {
            PlayToTheCurtain(act);
            Assert.False(Main.Instance!.GameManager.GameProgressManager.Checkpoints.Store.Has(0), "completing the act drops its checkpoint");
            Assert.Empty(act.Logs.Errors);
        }

        Assert.True(kills.Count(k => k.Expected is not null) >= 2, $"the seed kills the game at least twice after a checkpoint ({kills.Count} kills)");
        foreach (var kill in kills)
        {
            ResumeAndCompare(kill);
        }
    }

    private static void ResumeAndCompare(Kill kill)
    {
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        var host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: kill.Folder, flags: new ApplicationFlags(), log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        host.RunFrames(3);
        var menu = (GuiPanel_MainMenu)Main.Instance!.MainMenuManager.Panel_MainMenu!;
        var acts = menu.GetPage<GuiPanel_MainMenu_PageAtti>()!;
        menu.CurPageIndex = 1;
        host.RunFrames(30);

        var where = $"killed at frame {kill.Frame}";
        Assert.True(kill.Expected is not null == MenuScene.Shown(acts.Btn_ResumeGame), $"{where}: Resume is offered exactly when a checkpoint was written");
        if (kill.Expected is not { } expected)
        {
            return;
        }

        acts.Btn_ResumeGame!.Press();
        for (var i = 0; i < 60 * 20 && !(Main.Instance.GameManager.LevelManager.CurLevel?.CurSection?.CurZone is { IsStarted: true } && !Act1Session.Level.IsTravelling); i++)
        {
            host.RunFrame();
        }

        var zone = Act1Session.Zone;
        var resumed = Describe(Main.Instance.GameManager.GameProgressManager.CurGameStatus.CopyActProgress());
        Assert.Equal(expected.Zone, zone.Name);

        // The zone's start on resuming counts as one more zone start; every other variable is as it was.
        var travels = ((int)VariableEnum.TotalZoneTravels).ToString(System.Globalization.CultureInfo.InvariantCulture) + "=";
        Assert.Equal(expected.Variables.Where(v => !v.StartsWith(travels, StringComparison.Ordinal)), resumed.Where(v => !v.StartsWith(travels, StringComparison.Ordinal)));
        Assert.Equal(Travels(expected.Variables) + 1f, Travels(resumed));
        Assert.Equal(zone.DefaultStartPoint!.Position.X, Act1Session.Lia.Transform.Position.X, 2);

        // The anchors the act's scenes switched (Dario's second visit, the opening's own anchor) are as they were.
        Assert.Equal(expected.Anchors, ActiveAnchors());

        // The act's opening does not play again: control comes back within a few seconds.
        for (var i = 0; i < 60 * 5 && !Act1Session.HasControl; i++)
        {
            host.RunFrame();
        }

        Assert.True(Act1Session.HasControl, $"{where}: the resumed act hands control back at once");
        Assert.Empty(logs.Errors);
    }

    private static float Travels(IEnumerable<string> variables) =>
        float.Parse(variables.Single(v => v.StartsWith(((int)VariableEnum.TotalZoneTravels).ToString(System.Globalization.CultureInfo.InvariantCulture) + "=", StringComparison.Ordinal)).Split('=')[1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The act 1 story played with the first answer each time, as in the full play-through.</summary>
    private static void PlayToTheCurtain(Act1Session act)
    {
        act.WalkUntilButtonShows("Dario button", Key.Right);
        Play(act, "Dario button");
        act.WalkUntilButtonShows("HomeDoor button", Key.Left);
        act.Travel("HomeDoor button", "Apartment");
        Play(act, "ProgrammeBox button");
        Play(act, "Pina button");
        act.Travel("Door button", "Piazza");
        act.WalkUntilButtonShows("CafeDoor button", Key.Left);
        act.Travel("CafeDoor button", "Cafe");
        Play(act, "Marta button");
        act.Travel("Door button", "Piazza");
        act.WalkUntilButtonShows("StageDoor button", Key.Right);
        Play(act, "StageDoor button");
        Assert.Equal(GuiStatusEnum.Active, Main.Instance!.MainMenuManager.Status);
    }

    /// <summary>Clicks a button and plays what it starts (Enter for lines, the first answer) until control comes back or the act ends.</summary>
    private static void Play(Act1Session act, string button)
    {
        act.ClickButton(button);
        for (var i = 0; i < 60 * 15 && Act1Session.HasControl; i++)
        {
            act.Host.RunFrame();
        }

        bool Ended() => Main.Instance!.GameManager.LevelManager.CurLevel is null || Act1Session.HasControl;
        for (var frame = 0; frame < 60 * 240 && !Ended(); frame++)
        {
            act.Host.RunFrame();
            var answers = act.Answers();
            if (answers.Count > 0 && answers.All(a => a.IsArmed))
            {
                act.Host.ClickAt(act.LabelPoint(answers[0].Text));
                act.Host.RunFrames(20);
            }
            else if (answers.Count == 0 && frame % 20 == 0)
            {
                act.Press(Key.Enter);
            }
        }

        for (var i = 0; i < 60 * 10 && Main.Instance!.GameManager.LevelManager.CurLevel is null && Main.Instance.MainMenuManager.Status != GuiStatusEnum.Active; i++)
        {
            act.Host.RunFrame();
        }

        if (Main.Instance!.GameManager.LevelManager.CurLevel is not null)
        {
            act.WaitForControl();
        }
    }

    /// <summary>Each variable as "number=flag value count", in order: what a comparison needs to show.</summary>
    private static List<string> Describe(GameStatus.MyDictionaryCur progress) =>
        progress.Select(p => ((int)p.Key).ToString(System.Globalization.CultureInfo.InvariantCulture) + "=" + (p.Value.FirstValue?.BoolValue == true ? "T" : "F") + " "
            + (p.Value.FirstValue?.FloatValue ?? 0f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + p.Value.Values.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    /// <summary>The act's anchors switched on, by path: what the player can use, in every zone.</summary>
    private static List<string> ActiveAnchors() =>
        Act1Session.Level.Owner.GetComponentsInChildren<AnchorPoint>().Where(a => a.Owner.ActiveSelf).Select(a => a.Owner.Path).Order(StringComparer.Ordinal).ToList();

    private sealed record Snapshot(string Zone, List<string> Variables, List<string> Anchors);

    private sealed record Kill(int Frame, string Folder, Snapshot? Expected);
}
