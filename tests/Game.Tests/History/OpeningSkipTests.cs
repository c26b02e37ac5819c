using System.Globalization;
using Sipario.Bench;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Tests.History;

/// <summary>
/// Act 1's opening played to its end, then, in a second run on the same preferences, skipped as
/// soon as it is offered: both leave the square in the same state.
/// </summary>
public sealed class OpeningSkipTests : IDisposable
{
    private const string OpeningKey = "act1|timelines/act1/opening.timeline.json";
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-skip-" + Guid.NewGuid().ToString("N"));
    private bool menuWaitedDuringSkip;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_skipped_opening_leaves_the_variables_zone_positions_camera_and_music_of_one_watched_to_its_end()
    {
        var firstLog = new MemoryLogSink();
        var first = Open(firstLog);
        Assert.Null(PlayToSquare(first, skip: false));
        Assert.True(SeenContent.Of(first.Runtime).IsWatched(OpeningKey), "the opening watched to its end is remembered");
        var watched = Snapshot(first);

        var secondLog = new MemoryLogSink();
        var second = Open(secondLog);
        var skipped = PlayToSquare(second, skip: true);
        Assert.NotNull(skipped);
        Assert.True(menuWaitedDuringSkip, "the skip stops at Mum's question, at the normal pace, for the player's answer");
        Assert.Equal("Opening", skipped!.Owner.Name);
        Assert.False(CutsceneSkip.Of(second.Runtime).IsSkipping, "the skip ends with the cutscene");
        Assert.Equal(1f, second.Runtime.Time.Scale);
        Assert.Equal(watched, Snapshot(second));
        Assert.Contains("zone Piazza", watched, StringComparison.Ordinal);
        Assert.Empty(secondLog.Errors);
        Assert.DoesNotContain(secondLog.Lines, l => l.Message.Contains("executed afterward", StringComparison.Ordinal));
    }

    private HeadlessHost Open(MemoryLogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        var host = new HeadlessHost(ContentLocator.Find()!, seed: 1, dataDirectory: data, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        host.RunFrames(5);
        var menu = (GuiPanel_MainMenu)Main.Instance!.MainMenuManager.Panel_MainMenu!;
        // A second play goes on from the kept progress (Continue, then the act page's Start), as a player would.
        var root = menu.GetPage<GuiPanel_MainMenu_Root>()!;
        (root.Btn_ContinueGame is { Owner.ActiveInHierarchy: true } ? root.Btn_ContinueGame : root.Btn_StartGame)!.Press();
        host.RunFrames(5);
        menu.GetPage<GuiPanel_MainMenu_PageAtti>()!.Btn_StartGame!.Press();
        return host;
    }

    /// <summary>Plays until the square is the player's, answering Mum's chat; with <paramref name="skip"/> the opening is skipped once offered. Returns the cutscene skipped.</summary>
    private CutSceneBase? PlayToSquare(HeadlessHost host, bool skip)
    {
        CutSceneBase? skipped = null;
        var skipper = CutsceneSkip.Of(host.Runtime);
        for (var i = 0; i < 60 * 120 && !Act1Square.InSquareWithControl(); i++)
        {
            host.RunFrame();
            if (skip && skipper.Offered() is { Owner.Name: "Opening" } offered)
            {
                Assert.True(skipper.Skip(offered));
                skipped = offered;
            }

            menuWaitedDuringSkip |= skipper.IsSkipping && Engine.Dialogue.DialogueRunner.Of(host.Runtime).IsMenuShowing && host.Runtime.Time.Scale == 1f;
            if (i % 20 == 0)
            {
                Act1Square.AnswerOpeningChat(host);
            }
        }

        Assert.True(Act1Square.InSquareWithControl(), "the act hands the square to the player");

        // What the cutscene started without waiting (the fade in) settles, and the camera with it.
        host.RunFrames(180);
        return skipped;
    }

    private static string Snapshot(HeadlessHost host)
    {
        var main = Main.Instance!;
        var lines = new List<string>();
        foreach (var (variable, value) in main.GameManager.GameProgressManager.CurGameStatus.Current)
        {
            lines.Add(variable + " = " + string.Join(",", value.Values.Select(v => v.BoolValue + "/" + v.FloatValue.ToString(CultureInfo.InvariantCulture))));
        }

        var level = main.GameManager.LevelManager.CurLevel!;
        lines.Add("zone " + level.CurSection!.CurZone!.Name);
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!.Transform.Position;
        lines.Add(FormattableString.Invariant($"Lia {lia.X:0.00} {lia.Y:0.00}"));
        var camera = host.Runtime.Scenes.Loaded.SelectMany(s => s.GetComponentsInScene<Engine.Rendering.Camera>()).Single(c => c.Owner.GetComponent<CameraGame>() is not null).Transform.Position;
        lines.Add(FormattableString.Invariant($"camera {camera.X:0.0} {camera.Y:0.0}"));
        if (main.AudioManager is AudioManagement audio)
        {
            lines.Add("music " + string.Join(",", audio.MusicManager.StoredMusic.Where(m => m.Value.Source?.IsPlaying == true).Select(m => m.Key).Order(StringComparer.Ordinal)));
        }

        lines.Add("fade " + host.Runtime.Scenes.Loaded.SelectMany(s => s.GetComponentsInScene<FadeCamera>()).Select(f => f.CurValue.ToString("0.00", CultureInfo.InvariantCulture)).FirstOrDefault());
        return string.Join("\n", lines);
    }
}
