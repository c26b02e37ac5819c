/*
 * Opens the shipped start-up scene in a headless host and checks its wiring and the authoring run
 * into the first zone. StartupScene.Open builds the host over the content on disk, installs the
 * game and loads the scene; the tests then reach the managers through the process-wide
 * Main.Instance. Both end by requiring that the log sink caught no errors.
 */
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Game.Tests.Core;

/// <summary>The shipped start-up scene in a headless host, as the executable opens it.</summary>
public sealed class StartupScene
{
    private StartupScene(string? dataDirectory, ApplicationFlags flags)
    {
        var log = new Log();
        // Logs already exists here, because property initialisers run before the constructor body.
        // Adding it before the host is built also catches errors logged during construction and
        // loading.
        log.AddSink(Logs);
        Host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: dataDirectory, flags: flags, log: log);
        GameAssembly.Install(Host.Runtime);
        Scene = Host.Runtime.Scenes.Load("startup");
    }

    public MemoryLogSink Logs { get; } = new();

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public static StartupScene Open(string? dataDirectory = null, ApplicationFlags? flags = null) => new(dataDirectory, flags ?? new ApplicationFlags());
}

public class StartupSceneTests
{
    [Fact]
    public void The_start_up_scene_wires_every_manager_it_holds()
    {
        var startup = StartupScene.Open();

        var main = Main.Instance!;
        // Shows that the singleton belongs to the scene loaded just now, not to one left by an
        // earlier test.
        Assert.Same(startup.Scene, main.Owner.Scene);
        Assert.Equal("MainMenu", main.MainMenuManager.Owner.Name);
        Assert.Equal("LoadManager", main.LoadManager.Owner.Name);
        Assert.Equal("LoadingPanel", main.LoadManager.Panel!.Name);
        Assert.Equal("GameProgress", main.GameManager.GameProgressManager.Owner.Name);
        Assert.Equal("GameContainer", main.GameManager.GameContainer.Owner.Name);
        Assert.Empty(startup.Logs.Errors);
    }

    [Fact]
    public void In_the_authoring_environment_the_bypass_opens_the_test_act_in_its_first_zone()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });

        // These 300 frames are the limit within which the act must load and its first zone must
        // start.
        startup.Host.RunFrames(60 * 5);

        var level = Main.Instance!.GameManager.LevelManager.CurLevel!;
        Assert.Equal(0, level.Index);
        Assert.Equal("Meadow", level.CurSection!.CurZone!.Name);
        Assert.True(level.CurSection.CurZone.IsStarted);
        Assert.False(level.IsTravelling);
        // An open menu would hold the scale at 0.
        Assert.Equal(1f, startup.Host.Runtime.Time.Scale);
        var texts = startup.Host.RunFrameAndDraw().Commands.Where(c => c.Kind == Sipario.Engine.Rendering.DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Meadow", texts);
        Assert.DoesNotContain("House", texts);
        Assert.Empty(startup.Logs.Errors);
    }
}
