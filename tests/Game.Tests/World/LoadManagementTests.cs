/*
 * Follows an act through the loader: request, reset of the managers, unload of the old act, scene
 * load, placement under the game container, announcement and start. LoadLevel does its first part
 * within the call and the rest over later frames, so tests look at the state straight after the
 * call and then run frames with RunUntilLoaded. The first zone starts later still, once
 * FinishTravel has run. The world's Record and Calls hold what its fakes were asked to do, which
 * is how order is checked. Started supplies the common starting point, for other test classes as
 * well.
 */
using Sipario.Engine.Scene;
using Sipario.Game;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.World;

public class LoadManagementTests
{
    [Fact]
    public void The_first_load_resets_nothing_and_starts_the_scene_load_in_the_same_call()
    {
        var world = Started();

        world.Loader.LoadLevel();

        // No frame has run since the call, so the load is under way while the scene is not yet
        // available and no level is current.
        Assert.True(world.Loader.IsLoading);
        Assert.DoesNotContain(world.Record, r => r.EndsWith("DoReset", StringComparison.Ordinal) || r.EndsWith("Reset", StringComparison.Ordinal));
        Assert.Null(world.Runtime.Scenes.GetLoaded("test-act"));
        Assert.Null(world.Levels.CurLevel);
    }

    [Fact]
    public void A_loaded_act_is_placed_under_the_container_initialised_announced_and_started()
    {
        var world = Started();
        var announced = new List<string>();
        // Both listeners note IsLoading at the moment they are called. The expected "True" values
        // mean that they run before the loader reports itself finished, so a listener must not
        // take the load as over.
        world.Loader.AddListener_LevelSceneLoaded((_, _) => announced.Add($"loaded {world.Loader.IsLoading}"));
        world.Levels.AddListener_LevelIsStarting((_, _) => announced.Add($"starting {world.Loader.IsLoading}"));
        world.Levels.AddListener_ZoneStarted((_, _) => announced.Add("zone started"));

        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();

        var level = world.Levels.CurLevel!;
        Assert.False(world.Loader.IsLoading);
        Assert.Equal(new[] { "loaded True", "starting True" }, announced);
        Assert.Same(world.Main.GameManager.GameContainer, level.Transform.Parent);
        Assert.Equal("test-act", world.Loader.CurActiveLevelScene!.Name);
        Assert.Same(world.Loader.CurActiveLevelScene, world.Runtime.Scenes.Active);
        Assert.Equal(0, level.Index);
        Assert.Equal(2, level.CurSection!.Zones.Count);
        Assert.False(level.CurSection.Zones[1].Owner.ActiveSelf);
        Assert.Contains("cutscenes.Title", world.Record);

        // Up to here the list holds two entries: loading an act does not start its zone. The third
        // entry appears only when the opening travel has ended.
        world.FinishTravel();

        Assert.Equal(new[] { "loaded True", "starting True", "zone started" }, announced);
        Assert.True(level.CurSection.CurZone!.IsStarted);
        Assert.True(level.CurSection.CurZone.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Loading_again_resets_the_managers_in_order_destroys_the_old_act_and_loads_after_the_unload()
    {
        var world = Started();
        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();
        world.FinishTravel();
        var oldLevel = world.Levels.CurLevel!;
        var oldScene = world.Loader.CurActiveLevelScene!;
        // Drops the calls of the first load, so that the comparison below sees only those made by
        // the second.
        world.Record.Clear();

        world.Loader.LoadLevel(0);

        // No frame has run since LoadLevel, so all five resets happen inside the call, and the
        // comparison fixes their order as well. By then the old level is already marked for
        // destruction and no longer current.
        Assert.Equal(new[] { "gui.DialogueSystemReset", "audio.DoReset", "camera.DoReset", "cutscenes.DoReset", "input.DoReset" }, world.Calls);
        Assert.True(oldLevel.Owner.IsDestroyPending);
        Assert.Null(world.Levels.CurLevel);
        Assert.True(world.Loader.IsLoading);

        var loadingSeen = new List<bool>();
        world.Levels.AddListener_LevelIsStarting((_, _) => loadingSeen.Add(world.Loader.IsLoading));
        // Each frame adds one entry and the starting listener adds its own. With one call of the
        // listener, the three expected entries stand for two frames: the load is still running
        // after the first and over after the second. The limit of 10 keeps a stuck load from
        // looping forever.
        for (var i = 0; i < 10 && world.Loader.IsLoading; i++)
        {
            world.Host.RunFrame();
            loadingSeen.Add(world.Loader.IsLoading);
        }

        Assert.False(oldScene.IsLoaded);
        Assert.False(oldLevel.IsLive());
        Assert.NotSame(oldLevel, world.Levels.CurLevel);
        Assert.NotNull(world.Levels.CurLevel);
        Assert.Equal(new[] { true, true, false }, loadingSeen);
    }

    [Fact]
    public void A_second_request_during_a_load_is_ignored_with_a_log_line()
    {
        var world = Started();
        world.Loader.LoadLevel(0);

        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();

        // The second request is neither queued nor run later: there is one log line for it and,
        // after loading, one copy of the scene.
        Assert.Single(world.Logs.Lines, l => l.Message.Contains("LoadLevel(0) ignored", StringComparison.Ordinal));
        Assert.Single(world.Runtime.Scenes.Loaded, s => s.Name == "test-act");
    }

    /// <summary>
    /// The other tests load act 0, the only one configured, so 1 lies just past the end and -1 just
    /// before the start.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void An_act_outside_the_configuration_is_refused_with_a_log_line(int index)
    {
        var world = Started();

        world.Loader.LoadLevel(index);

        Assert.False(world.Loader.IsLoading);
        Assert.Contains(world.Logs.Errors, e => e.Contains("LoadLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_with_no_act_loaded_completes_at_once()
    {
        var world = Started();
        var completed = false;

        // With nothing to unload there is no operation to hand over, so the callback receives
        // null. It must run within the call, since no frame follows before the check.
        world.Loader.UnloadCurrentLevel(operation => completed = operation is null);

        Assert.True(completed);
        Assert.False(world.Loader.IsLoading);
    }

    [Fact]
    public void An_act_already_open_beside_the_start_up_scene_is_adopted_without_loading()
    {
        var world = Started();
        // Opens the scene directly, bypassing the loader, so that LoadLevel finds it already
        // there. It must take over this same scene in the same call and still place the level and
        // show the title.
        var open = world.Runtime.Scenes.Load("test-act");

        world.Loader.LoadLevel(0);

        Assert.False(world.Loader.IsLoading);
        Assert.Same(open, world.Loader.CurActiveLevelScene);
        Assert.Same(world.Main.GameManager.GameContainer, world.Levels.CurLevel!.Transform.Parent);
        Assert.Single(world.Runtime.Scenes.Loaded, s => s.Name == "test-act");
        Assert.Contains("cutscenes.Title", world.Record);
    }

    [Fact]
    public void The_loading_panel_shows_while_an_act_unloads_and_loads()
    {
        var world = Started();
        var panel = world.Root.CreateChild("LoadingPanel");
        world.Loader.Panel = panel;
        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();
        // One more frame after the load lets the panel follow the loader's state before it is
        // checked.
        world.Host.RunFrame();
        Assert.False(panel.ActiveSelf);

        world.Loader.LoadLevel(0);
        world.Host.RunFrame();
        // Read in the middle of the load and kept, because the panel is hidden again by the time
        // the assertions run.
        var duringLoad = panel.ActiveSelf;
        world.RunUntilLoaded();
        world.Host.RunFrame();

        Assert.True(duringLoad);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Setting_the_current_level_again_does_not_initialise_it_twice()
    {
        var world = Started();
        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();
        var level = world.Levels.CurLevel!;
        var sections = level.Sections;

        world.Levels.CurLevel = level;

        // The same list object shows that the sections were not collected a second time when the
        // level was assigned again.
        Assert.Same(sections, level.Sections);
    }

    /// <summary>A world past its first frame with the menu closed.</summary>
    internal static GameWorld Started()
    {
        // The order matters: the first frame lets the game start up, then the menu is closed, and
        // the record is cleared last so that neither step shows up in what a test compares.
        var world = new GameWorld();
        world.Host.RunFrame();
        world.Main.MainMenuManager.Close();
        world.Record.Clear();
        return world;
    }
}
