/*
 * Checks the application root through worlds whose fake managers write each call into one shared
 * Record, so call order is proved by comparing lists. Each test builds its own GameWorld, then
 * runs frames or calls the menu directly and reads the record, the time scale or the loaded
 * scenes. The record fills from creation onwards, so a test about later calls has to clear it
 * first.
 */
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Game.Tests.Core;

public class MainTests
{
    [Fact]
    public void Creation_initialises_the_managers_in_order()
    {
        var world = new GameWorld();

        Assert.Equal(
            new[] { "menu.Init", "input.Init", "camera.Init", "gui.Init", "entities.Init", "cutscenes.Init", "ai.Init", "audio.Init" },
            world.Record);
        Assert.Same(world.Main, Main.Instance);
        Assert.Same(world.Input, world.Main.InputManager);
        Assert.True(world.Main.GameManager.GameContainer.IsLive());
    }

    [Fact]
    public void Frames_drive_input_camera_gui_and_steps_drive_input_then_ai()
    {
        var world = new GameWorld();
        world.Host.FrameDelta = 0.02f;
        world.Host.RunFrame();
        // An open menu holds the time scale at 0. Closing it sets the scale to 1, so the next
        // frame's 0.02 s counts as game time and yields the one fixed step expected below.
        world.Main.MainMenuManager.Close();
        world.Record.Clear();

        world.Host.RunFrame();

        Assert.Equal(new[] { "input.DoFixedUpdate", "ai.DoFixedUpdate", "input.DoUpdate", "camera.DoUpdate", "gui.DoUpdate" }, world.Record);
    }

    [Fact]
    public void A_plain_run_loads_the_progress_and_opens_the_menu_without_loading_an_act()
    {
        var world = new GameWorld();

        world.Host.RunFrames(3);

        Assert.Contains("menu.Open 0", world.Record);
        Assert.Equal(GuiStatusEnum.Active, world.Main.MainMenuManager.Status);
        Assert.Equal(0f, world.Runtime.Time.Scale);
        Assert.True(world.Progress.IsLoaded);
        Assert.Null(world.Levels.CurLevel);
        Assert.Single(world.Runtime.Scenes.Loaded);
    }

    [Fact]
    public void The_authoring_bypass_loads_the_first_act_instead_of_opening_the_menu()
    {
        var world = new GameWorld(authoring: true);

        world.Host.RunFrame();
        // Loading spans several frames, so CurLevel is read only once the load has ended.
        world.RunUntilLoaded();

        Assert.DoesNotContain("menu.Open 0", world.Record);
        Assert.NotNull(world.Levels.CurLevel);
        Assert.Equal(0, world.Levels.CurLevel!.Index);
    }

    /// <summary>
    /// Each row holds the steps, the time scale after each step and the number of status events.
    /// Repeating a step adds no event, yet a lone close gives one, so the starting status differs
    /// from the closed one.
    /// </summary>
    public static TheoryData<string[], float[], int> MenuSequences() => new()
    {
        { new[] { "open" }, new[] { 0f }, 1 },
        { new[] { "open", "open" }, new[] { 0f, 0f }, 1 },
        { new[] { "open", "close" }, new[] { 0f, 1f }, 2 },
        { new[] { "open", "close", "close" }, new[] { 0f, 1f, 1f }, 2 },
        { new[] { "close" }, new[] { 1f }, 1 },
        { new[] { "open", "close", "open" }, new[] { 0f, 1f, 0f }, 3 },
    };

    [Theory]
    [MemberData(nameof(MenuSequences))]
    public void The_menu_status_drives_the_time_scale_and_fires_only_on_change(string[] steps, float[] scales, int events)
    {
        var world = new GameWorld();
        var menu = world.Main.MainMenuManager;
        var fired = 0;
        menu.AddListener_ChangedStatus((_, _) => fired++);

        for (var i = 0; i < steps.Length; i++)
        {
            if (steps[i] == "open")
            {
                menu.Open(i);
            }
            else
            {
                menu.Close();
            }

            Assert.Equal(scales[i], world.Runtime.Time.Scale);
        }

        Assert.Equal(events, fired);

        // The panel is asked every time, also when the status stays the same.
        Assert.Equal(steps.Length, world.Record.Count(r => r.StartsWith("menu.Open", StringComparison.Ordinal) || r == "menu.Close"));
    }

    [Fact]
    public void The_in_game_menu_button_opens_the_first_page()
    {
        var world = new GameWorld(withFakes: false);
        var gui = world.Root.CreateChild("Gui").AddComponent<FakeGui>();
        var button = world.Root.CreateChild("MenuButton");
        world.Main.MainMenuManager.Btn_InGameMainMenu = button;
        world.Main.GuiManager = gui;

        // The button and the GUI must be assigned before Init, which registers the button's action
        // with the GUI. The test then runs that action in place of a click.
        world.Main.MainMenuManager.Init();
        gui.Buttons.Single().Action();

        Assert.Same(button, gui.Buttons.Single().Button);
        Assert.Equal(GuiStatusEnum.Active, world.Main.MainMenuManager.Status);
    }
}
