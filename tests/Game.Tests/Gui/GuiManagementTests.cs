/*
 * Exercises the GUI manager in a headless game: widget switching, touch controls, the blink clock,
 * input registrations, the in-game overlay and the dragging registry. Tests that need a world get
 * it from GuiWorld.InAct, which loads an act and normally initialises the manager; WithControls
 * delays that step until the touch controls are attached. They then call the manager, dispatch
 * events or run host frames, and read public state, recorded calls or log lines. The start-up
 * scene test uses the scene's own objects instead and checks how they are wired.
 */
using Sipario.Engine.Logging;
using Sipario.Engine.UI;
using Sipario.Game;
using static Sipario.Game.InputConstraints;
using static Sipario.Game.TouchControlsManagement;

namespace Sipario.Game.Tests.Gui;

public class GuiManagementTests
{
    /// <summary>
    /// Without visibility mode the object stays on and only dims to 0.2; with it, the object's
    /// active state follows the interactible flag as well. The last row shows that the alpha drops
    /// to 0.2 even when the object is switched off.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1f)]
    [InlineData(false, false, true, 0.2f)]
    [InlineData(true, true, true, 1f)]
    [InlineData(false, true, false, 0.2f)]
    public void SetInteractible_switches_every_widget_on_the_object(bool interactible, bool visibilityMode, bool active, float alpha)
    {
        var world = GuiWorld.InAct();
        var obj = world.Canvas.CreateChild("Widget");
        var group = obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<Image>();
        var raw = obj.AddComponent<RawImage>();
        var button = obj.AddComponent<Button>();
        var toggle = obj.AddComponent<Toggle>();
        var slider = obj.AddComponent<Slider>();
        var field = obj.AddComponent<InputField>();
        // Puts the widgets in the opposite state first, so the flags asserted below must come from
        // the second call and not from their defaults. Just the image is passed; the other widgets
        // have to be found through its object.
        GuiManagement.SetInteractible(image, !interactible);

        GuiManagement.SetInteractible(image, interactible, visibilityMode);

        Assert.Equal(active, obj.ActiveSelf);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(interactible, group.Interactable);
        Assert.Equal(interactible, image.RaycastTarget);
        Assert.Equal(interactible, raw.RaycastTarget);
        Assert.All(new UiControl[] { button, toggle, slider, field }, c => Assert.Equal(interactible, c.Interactable));
    }

    [Fact]
    public void SetInteractible_ignores_a_missing_widget()
    {
        // There is nothing to assert: the test passes when the call returns without throwing.
        GuiManagement.SetInteractible(null, false, true);
    }

    [Fact]
    public void At_start_the_touch_controls_are_visible_and_enabled_with_the_lock_unchanged()
    {
        var world = GuiWorld.InAct(initGui: false);
        var controls = world.Canvas.CreateChild("TouchControls").AddComponent<TouchControlsManagement>();
        world.Gui.TouchControlsManager = controls;

        // The controls are attached before this call because the first state is pushed to them
        // during Init.
        world.Gui.Init();

        Assert.Contains(world.World.Logs.Lines, l => l.Level == LogLevel.Debug && l.Message == "SetTouchControls - VisualState: Directions_Visible  InputState: Directions_Enable  LockState: Unchanged");
        Assert.Equal(VisualStateEnum.Directions_Visible, world.Gui.GetTouchControlsVisualState());
        Assert.Equal(InputStateEnum.Directions_Enable, controls.InputState);
        Assert.Equal(LockStateEnum.Unchanged, controls.LockState);
    }

    /// <summary>
    /// Constraints are flags and the movement flag alone decides: the second row still disables
    /// with another flag beside it, while the third blocks other things and leaves the directions
    /// enabled.
    /// </summary>
    [Theory]
    [InlineData(ConstraintTypeEnum.CharactersMovement, InputStateEnum.Directions_Disable)]
    [InlineData(ConstraintTypeEnum.CharactersMovement | ConstraintTypeEnum.AnchorPoints, InputStateEnum.Directions_Disable)]
    [InlineData(ConstraintTypeEnum.AnchorPoints | ConstraintTypeEnum.Cutscenes, InputStateEnum.Directions_Enable)]
    public void Blocking_character_movement_disables_the_direction_controls_without_touching_their_looks(ConstraintTypeEnum applied, InputStateEnum expected)
    {
        var (world, controls) = WithControls();
        // Picks a hidden look and a lock that differ from the state set by Init, so a handler that
        // overwrote either of them would fail the assertions below.
        controls.SetTouchControlsState(VisualStateEnum.Directions_NotVisible, InputStateEnum.Directions_Enable, LockStateEnum.LockDirectionLeft);
        // Drops the line that Init logged, as the last assertion compares the complete list of
        // matching messages.
        world.World.Logs.Clear();

        world.World.Input!.SetAppliedConstraints(applied);

        Assert.Equal(expected, controls.InputState);
        Assert.Equal(VisualStateEnum.Directions_NotVisible, controls.VisualState);
        Assert.Equal(LockStateEnum.LockDirectionLeft, controls.LockState);
        // Exactly one line is expected in each row, also in the last one, where the input state
        // was enabled before and stays so.
        Assert.Equal(new[] { $"SetTouchControls - VisualState: Unchanged  InputState: {expected}  LockState: Unchanged" }, world.World.Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("SetTouch", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The travel counts differ and the result does not, which pins down that the count has no
    /// influence on the controls.
    /// </summary>
    [Theory]
    [InlineData(0f, VisualStateEnum.Directions_Visible)]
    [InlineData(1f, VisualStateEnum.Directions_Visible)]
    [InlineData(7f, VisualStateEnum.Directions_Visible)]
    public void Every_zone_start_shows_the_direction_controls_after_any_number_of_travels(float travels, VisualStateEnum expected)
    {
        var (world, controls) = WithControls();
        // Disables and locks the directions first, so that enabling and unlocking them has to be
        // the work of the zone start.
        controls.SetTouchControlsState(VisualStateEnum.Unchanged, InputStateEnum.Directions_Disable, LockStateEnum.LockDirectionRight);
        world.World.Progress.GetVariable(GameProgressManagement.VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue = travels;

        world.World.Levels.StartCurrentZone();

        Assert.Equal(expected, controls.VisualState);
        Assert.Equal(InputStateEnum.Directions_Enable, controls.InputState);
        // The stored lock state is the unlock request itself; it does not fall back to Unchanged
        // once applied.
        Assert.Equal(LockStateEnum.UnlockDirections, controls.LockState);
        Assert.Contains(world.World.Logs.Lines, l => l.Message == $"SetTouchControls - VisualState: {expected}  InputState: Directions_Enable  LockState: UnlockDirections");
    }

    [Fact]
    public void The_touch_control_state_is_logged_even_when_nothing_changes()
    {
        var (world, _) = WithControls();
        world.World.Logs.Clear();

        // The lock argument is left out and is logged as Unchanged, its default.
        world.Gui.SetTouchControlsState(VisualStateEnum.Unchanged, InputStateEnum.Unchanged);

        Assert.Single(world.World.Logs.Lines, l => l.Message == "SetTouchControls - VisualState: Unchanged  InputState: Unchanged  LockState: Unchanged");
    }

    /// <summary>
    /// BlinkDuration is the time on and BlinkInterval the time off. A phase ends on the first frame
    /// that reaches its time, so lengths round up to whole frames: 0.3 / 0.07 = 4.3 gives 5, 0.25 /
    /// 0.1 = 2.5 gives 3, and 0.45 / 0.1 = 4.5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 0.07f, 5, 5)]
    [InlineData(0.25f, 0.45f, 0.1f, 3, 5)]
    public void The_blink_clock_is_on_and_off_for_its_times_of_game_time_and_stops_while_paused(float duration, float interval, float frame, int onFrames, int offFrames)
    {
        var world = GuiWorld.InAct();
        var host = world.World.Host;
        world.World.Runtime.Time.Scale = 1f;
        world.Gui.BlinkDuration = duration;
        world.Gui.BlinkInterval = interval;
        host.FrameDelta = frame;
        var states = new List<bool>();

        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            states.Add(world.Gui.BlinkState);
        }

        // Whole runs only: drop the first and the last, which the sampling window cuts.
        var runs = Runs(states);
        // With fewer than three runs nothing is left here. The NotEmpty check must come before
        // Assert.All, which passes on an empty list.
        var whole = runs.Skip(1).Take(runs.Count - 2).ToList();
        Assert.NotEmpty(whole);
        // Equal lengths also mean that the overshoot of a phase is not carried into the next. With
        // 0.07 frames, a clock that carried it would switch at frames 5 and 9, giving runs of 5
        // and 4.
        Assert.All(whole, r => Assert.Equal(r.On ? onFrames : offFrames, r.Length));

        world.World.Runtime.Time.Scale = 0f;
        var paused = world.Gui.BlinkState;
        host.RunFrames(10);
        Assert.Equal(paused, world.Gui.BlinkState);
    }

    [Fact]
    public void The_same_action_registered_twice_on_a_button_runs_once_per_click()
    {
        var world = GuiWorld.InAct();
        var button = world.Canvas.CreateChild("Button").AddComponent<Button>();
        var clicks = 0;
        Action action = () => clicks++;

        world.Gui.RegisterButtonPress(button, action);
        world.Gui.RegisterButtonPress(button, action);
        // Registers through the owner object instead of the button and adds 10, so the total tells
        // the actions apart: 1 + 10 = 11, where a doubled first action would give 12.
        world.Gui.RegisterButtonPress(button.Owner, () => clicks += 10);
        button.Press();

        Assert.Equal(11, clicks);
    }

    [Fact]
    public void Value_registrations_keep_one_entry_per_action_and_pass_the_new_value()
    {
        var world = GuiWorld.InAct();
        var toggle = world.Canvas.CreateChild("Toggle").AddComponent<Toggle>();
        var slider = world.Canvas.CreateChild("Slider").AddComponent<Slider>();
        var heard = new List<string>();
        Action<bool> onToggle = v => heard.Add($"toggle {v}");
        Action<float> onSlider = v => heard.Add($"slider {v}");

        world.Gui.RegisterToggleValueChanged(toggle, onToggle);
        world.Gui.RegisterToggleValueChanged(toggle, onToggle);
        world.Gui.RegisterSliderValueChanged(slider, onSlider);
        world.Gui.RegisterSliderValueChanged(slider, onSlider);
        // A missing slider must be skipped without an exception and without adding an entry.
        world.Gui.RegisterSliderValueChanged(null, onSlider);
        // Negating the current value guarantees a change, and so an event, whatever state a new
        // toggle starts in.
        toggle.IsOn = !toggle.IsOn;
        slider.Value = 0.5f;

        Assert.Equal(new[] { $"toggle {toggle.IsOn}", "slider 0.5" }, heard);
    }

    [Fact]
    public void Instantiate_copies_the_element_and_initialises_the_copy()
    {
        var world = GuiWorld.InAct();
        var template = world.Canvas.CreateChild("Slide").AddComponent<GuiComponent>();
        var parent = world.Canvas.CreateChild("Gallery");

        var copy = GuiManagement.Instantiate(template, parent.Transform, "unused");

        Assert.NotNull(copy);
        Assert.NotSame(template, copy);
        Assert.Same(parent.Transform, copy!.Transform.Parent);
        // The copy was initialised within the call, as no frame has run since. The template keeps
        // -1, the value of a component that was not initialised.
        Assert.Equal(world.World.Runtime.Time.FrameCount, copy.InitializedAtFrame);
        Assert.Equal(-1, template.InitializedAtFrame);
    }

    [Theory]
    [InlineData(InputManagement.MouseButtonTypeEnum.Left, new[] { 0 })]
    [InlineData(InputManagement.MouseButtonTypeEnum.Right, new[] { 1 })]
    [InlineData(InputManagement.MouseButtonTypeEnum.Any, new[] { 0, 1, 2 })]
    public void Pointer_events_run_only_for_the_filtered_button(InputManagement.MouseButtonTypeEnum filter, int[] heard)
    {
        var world = GuiWorld.InAct();
        var target = world.Canvas.CreateChild("Target");
        var events = UiSystem.Of(world.World.Runtime).Events;
        var got = new List<int>();
        world.Gui.RegisterEvent(target, PointerEventKind.PointerPressed, e => got.Add(e.Button), filter);

        // Sends the event for all three buttons, so the filter is tested both for what it lets
        // through and for what it holds back.
        for (var button = 0; button < 3; button++)
        {
            events.Dispatch(target, PointerEventKind.PointerPressed, events.EventFor(button));
        }

        // Uses button 0, which the left and any filters accept, so for those rows only the event
        // kind can keep the handler silent.
        events.Dispatch(target, PointerEventKind.PointerReleased, events.EventFor(0));
        Assert.Equal(heard, got);

        world.Gui.UnRegisterAllEvents(target);
        events.Dispatch(target, PointerEventKind.PointerPressed, events.EventFor(0));
        // The list still holds the earlier events; staying equal shows that the last press added
        // none.
        Assert.Equal(heard, got);
    }

    [Fact]
    public void The_in_game_overlay_shows_only_while_the_game_is_played()
    {
        var world = GuiWorld.InAct();
        var overlay = world.Canvas.CreateChild("Overlay");
        world.Gui.InGameOverlayGUI = overlay;
        var menu = world.World.Main.MainMenuManager;

        menu.Close();
        // The overlay is brought up to date during a frame, so each change of state needs one
        // before the assertion.
        world.World.Host.RunFrame();
        Assert.True(overlay.ActiveSelf);

        menu.Open(0);
        world.World.Host.RunFrame();
        Assert.False(overlay.ActiveSelf);

        menu.Close();
        // The menu is closed again first, which leaves the running load as the reason for the
        // overlay to be hidden.
        world.World.Loader.LoadLevel(0);
        world.World.Host.RunFrame();
        Assert.False(overlay.ActiveSelf);

        world.World.RunUntilLoaded();
        // The overlay is expected back only after the level is loaded and the travel is finished
        // too.
        world.World.FinishTravel();
        world.World.Host.RunFrame();
        Assert.True(overlay.ActiveSelf);
    }

    [Fact]
    public void The_overlay_hides_while_the_rhythm_game_runs()
    {
        var world = GuiWorld.InAct();
        var overlay = world.Canvas.CreateChild("Overlay");
        world.Gui.InGameOverlayGUI = overlay;
        world.World.Main.MainMenuManager.Close();
        var cutscenes = new RythmGameCutScenes();
        // The manager hears of the rhythm game through this object alone, so it has to be in place
        // before the flag is raised. The menu was closed above so that it cannot be what hides the
        // overlay.
        world.World.Levels.CutScenesManager = cutscenes;

        cutscenes.IsRythmGameExecuting = true;
        world.World.Host.RunFrame();

        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void The_dragging_registry_holds_each_element_once()
    {
        var world = GuiWorld.InAct();
        var element = world.Canvas.CreateChild("Card").AddComponent<GuiComponent>();

        world.Gui.SetComponentDraggingStatus(element, true);
        world.Gui.SetComponentDraggingStatus(element, true);
        Assert.True(world.Gui.IsAnyGuiComponentDragging);

        // One removal undoes two registrations: the registry is a set of elements and not a count
        // of calls.
        world.Gui.SetComponentDraggingStatus(element, false);
        Assert.False(world.Gui.IsAnyGuiComponentDragging);
    }

    [Fact]
    public void In_the_start_up_scene_the_real_manager_is_wired_and_the_arrow_areas_walk()
    {
        var startup = Core.StartupScene.Open(flags: new Sipario.Engine.ApplicationFlags { AuthoringEnvironment = true });
        var host = startup.Host;
        // Lets the scene run 300 frames before Main.Instance and the objects wired to it are read.
        host.RunFrames(60 * 5);

        var gui = Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);
        var input = Assert.IsType<InputManagement>(Main.Instance.InputManager);
        Assert.Equal("TouchControls", gui.TouchControlsManager!.Owner.Name);
        Assert.True(gui.InGameOverlayGUI!.ActiveSelf);
        Assert.Equal("GuiCamera", gui.GuiCamera!.Owner.Name);
        Assert.True(gui.TouchControlsManager.LeftArrowShown);
        Assert.True(gui.TouchControlsManager.RightArrowShown);

        // The bottom-left corner of the 1280x720 window lies in the left area.
        host.Input.PointerPosition = new System.Numerics.Vector2(60, 60);
        host.Input.ButtonsHeld[0] = true;
        host.RunFrame();
        Assert.True(input.IsHoldingLeft);
        // The press counts as walking left even though the pointer is over the GUI at the same
        // time.
        Assert.True(gui.IsPointerOverGui);

        host.Input.ButtonsHeld[0] = false;
        host.RunFrame();
        Assert.False(input.IsHoldingLeft);
        Assert.Empty(startup.Logs.Errors);
    }

    /// <summary>
    /// Attaches the touch controls before Init, so the manager sets their first state as it does in
    /// play. Callers therefore start with visible, enabled directions and one state line already in
    /// the log.
    /// </summary>
    private static (GuiWorld World, TouchControlsManagement Controls) WithControls()
    {
        var world = GuiWorld.InAct(initGui: false);
        var controls = world.Canvas.CreateChild("TouchControls").AddComponent<TouchControlsManagement>();
        world.Gui.TouchControlsManager = controls;
        world.Gui.Init();
        return (world, controls);
    }

    /// <summary>
    /// Folds the samples into runs of equal values: on, on, off becomes (on, 2), (off, 1). An empty
    /// list gives no runs.
    /// </summary>
    private static List<(bool On, int Length)> Runs(List<bool> states)
    {
        var runs = new List<(bool On, int Length)>();
        for (var i = 0; i < states.Count;)
        {
            // Starting at i itself makes each run at least one long, so the outer loop moves
            // forward on every pass.
            var j = i;
            while (j < states.Count && states[j] == states[i])
            {
                j++;
            }

            runs.Add((states[i], j - i));
            i = j;
        }

        return runs;
    }

    /// <summary>
    /// Carries both interfaces on one object because the overlay's rhythm game status is taken from
    /// the cutscene manager. The tests set the flag directly.
    /// </summary>
    private sealed class RythmGameCutScenes : ICutScenesManagement, IRythmGameStatus
    {
        public bool IsRythmGameExecuting { get; set; }

        public void Init()
        {
        }

        public void DoReset()
        {
        }

        /// <summary>
        /// Calls back at once, so a caller waiting for the title scene is never held up.
        /// </summary>
        public void ExecuteLevelTitleScene(Action finished) => finished();

        public void ExecuteRythmGame(int levelIndex) => IsRythmGameExecuting = true;
    }
}
