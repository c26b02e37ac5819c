/*
 * Checks how a cutscene starts, how it finishes (by call, by deactivation or by a stopped
 * timeline) and what a finish hands back: touch controls, callbacks and input requests. Most tests
 * get a RecordingCutScene from CutSceneWorld.Make, which has already called Init, and drive it
 * directly or through a CutScenesManagement added to the world's root. Results are read from the
 * shared Calls list, local counters or the progress variables. The last class needs a loaded act,
 * since input requests are kept by the level.
 */
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Cutscenes;

public class CutSceneTests
{
    private static readonly GameProgressManagement.VariableEnum Flag = GameProgressManagement.VariableEnum.Act1_0;

    [Fact]
    public void A_run_hides_the_touch_controls_and_finishing_hands_everything_back_in_order()
    {
        var world = new CutSceneWorld();
        var resumed = world.Make("Resumed");
        var scene = world.Make("Scene");
        Assert.False(scene.Owner.ActiveSelf);

        // These checks run in the middle of the finish: the state flags have changed and the touch
        // controls are back, but the object is still active. The "finished" entry in Calls proves
        // that the listener ran at all.
        scene.AddListener_Finish((sender, _) =>
        {
            world.Calls.Add("finished");
            Assert.Same(scene, sender);
            Assert.False(scene.IsExecuting);
            Assert.True(scene.HasFinished);
            Assert.True(scene.Owner.ActiveSelf); // deactivated only after the listeners
            Assert.Equal(TouchControlsManagement.VisualStateEnum.Directions_Visible, world.Touch.VisualState);
        });
        scene.Execute(cutSceneResumeOnFinish: resumed);

        Assert.True(scene.IsExecuting);
        Assert.True(scene.Owner.ActiveSelf);
        Assert.Equal(TouchControlsManagement.VisualStateEnum.Directions_NotVisible, world.Touch.VisualState);

        scene.CutScene_Finish();
        // The second finish must do nothing; otherwise "finished" or "Resumed.Resume" would appear
        // twice in the list below.
        scene.CutScene_Finish();

        Assert.Equal(new[] { "Scene.Execute", "finished", "Resumed.Resume" }, world.Calls);
        Assert.False(scene.Owner.ActiveSelf);
    }

    [Fact]
    public void Touch_controls_come_back_in_the_state_they_had_even_when_hidden()
    {
        var world = new CutSceneWorld();
        // This differs from the state set by the CutSceneWorld constructor, so the test tells
        // restoring the remembered state apart from going back to a fixed one.
        world.Touch.SetTouchControlsState(TouchControlsManagement.VisualStateEnum.DirectionLeft_Visible, TouchControlsManagement.InputStateEnum.Unchanged, TouchControlsManagement.LockStateEnum.Unchanged);
        var scene = world.Make("Scene");

        scene.Execute();
        scene.CutScene_Finish();

        Assert.Equal(TouchControlsManagement.VisualStateEnum.DirectionLeft_Visible, world.Touch.VisualState);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Deactivating_the_object_finishes_a_running_cutscene_unless_quitting(bool running, bool quitting, bool finishes)
    {
        var world = new CutSceneWorld();
        var scene = world.Make("Scene");
        var finished = 0;
        scene.AddListener_Finish((_, _) => finished++);
        if (running)
        {
            scene.Execute();
        }

        // The flag is raised only around the deactivation. With it set, the running cutscene must
        // be switched off without reaching its finish listeners.
        world.World.Runtime.Flags.Quitting = quitting;
        scene.Owner.SetActive(false);
        world.World.Runtime.Flags.Quitting = false;

        Assert.Equal(finishes ? 1 : 0, finished);
        Assert.Equal(finishes, scene.HasFinished);
    }

    [Fact]
    public void Running_a_cutscene_again_calls_only_the_callbacks_of_the_new_run()
    {
        var world = new CutSceneWorld();
        var manager = world.World.Root.AddComponent<CutScenesManagement>();
        var scene = world.Make("Scene");
        var calls = new List<string>();

        // The callback belongs to this run alone. If it stayed attached after the finish, the
        // second run would call it again and the list would read first, first, second.
        manager.ExecuteCutScene(0, scene, finishCallback: (_, _) => calls.Add("first"));
        Assert.Contains(scene, manager.RunningCutScenes);
        scene.CutScene_Finish();
        Assert.Empty(manager.RunningCutScenes);

        manager.ExecuteCutScene(0, scene, finishCallback: (_, _) => calls.Add("second"));
        scene.CutScene_Finish();

        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_finish_listener_that_starts_the_cutscene_again_belongs_to_the_next_run()
    {
        var world = new CutSceneWorld();
        var manager = world.World.Root.AddComponent<CutScenesManagement>();
        var scene = world.Make("Scene");
        var calls = 0;
        manager.ExecuteCutScene(0, scene, finishCallback: (_, _) =>
        {
            calls++;
            if (calls == 1)
            {
                // Starts the next run while the finish of the first is still under way, and
                // without a callback. The rest of that finish must not stop the new run or drop it
                // from RunningCutScenes, and the later finish must leave calls at 1.
                manager.ExecuteCutScene(0, scene);
            }
        });

        scene.CutScene_Finish();

        Assert.True(scene.IsExecuting);
        Assert.Contains(scene, manager.RunningCutScenes);
        scene.CutScene_Finish();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_cutscene_whose_timeline_stops_unfinished_is_finished_with_one_line()
    {
        var world = new CutSceneWorld();
        var scene = world.Make("Scene");
        // The director is given nothing to play, so it stops without anyone calling
        // CutScene_Finish. The cutscene has to notice this within three frames and finish itself.
        scene.Director = scene.Owner.AddComponent<Engine.Timeline.Director>();
        var finished = 0;
        scene.AddListener_Finish((_, _) => finished++);

        scene.Execute();
        world.World.Host.RunFrames(3);

        Assert.Equal(1, finished);
        Assert.Single(world.World.Logs.Lines, l => l.Message.Contains("stopped before finishing the cutscene", StringComparison.Ordinal));
    }

    [Fact]
    public void Executing_a_running_cutscene_is_ignored()
    {
        var world = new CutSceneWorld();
        var scene = world.Make("Scene");
        scene.Execute();
        var started = scene.ExecutionStartTime;

        scene.Execute();

        Assert.Equal(started, scene.ExecutionStartTime);
        Assert.True(scene.IsExecuting);
    }

    [Fact]
    public void One_press_writes_the_armed_value_and_disarms_every_button()
    {
        var world = new CutSceneWorld();
        var scene = world.Make("Scene", buttons: 2);
        scene.Execute();

        // These calls only arm the buttons; a value is written when one is pressed. Pressing
        // button 0 writes 3 and disarms both, so the press on button 1 finds nothing to do and 9
        // is never written.
        scene.CutScene_BtnWriteProgressVar(0, Flag, 3f);
        scene.CutScene_BtnWriteProgressVar(1, Flag, 9f);
        world.Press(scene, 0);
        world.Press(scene, 1);

        Assert.Equal(3f, world.Variable(Flag));
        Assert.All(scene.ButtonsTimlineConfig, Assert.Null);
    }

    [Fact]
    public void A_button_armed_again_while_its_own_press_runs_stays_armed()
    {
        var world = new CutSceneWorld();
        var scene = world.Make("Scene", buttons: 2);
        // Runs inside the press of button 0, through the overridden track method, and arms button
        // 1 at that moment. Disarming must therefore come before the button's action, or it would
        // wipe out the new arming.
        scene.OnTrackSwitched = () => scene.CutScene_BtnWriteProgressVar(1, Flag, 5f);
        scene.Execute();

        scene.CutScene_BtnTimelineControlTrack(0, 0, true, 1.0, false);
        world.Press(scene, 0);

        Assert.NotNull(scene.ButtonsTimlineConfig[1]);
        world.Press(scene, 1);
        Assert.Equal(5f, world.Variable(Flag));
    }

    [Fact]
    public void Cutscene_input_constraints_switch_the_input_of_its_panels()
    {
        var world = new CutSceneWorld();
        var obj = world.World.Startup.CreateObject("Scene");
        // Built by hand because Make calls Init at once, and here the panel has to be a child
        // before Init runs.
        var panel = obj.CreateChild("Panel").AddComponent<GuiPanel>();
        var scene = obj.AddComponent<RecordingCutScene>();
        scene.Init();

        world.World.Input!.SetAppliedConstraints(InputConstraints.ConstraintTypeEnum.Cutscenes | InputConstraints.ConstraintTypeEnum.AnchorPoints);
        Assert.True(panel.IsInputDisabled);
        // AnchorPoints stays set in both calls, so only the removal of Cutscenes can account for
        // the panel's input coming back.
        world.World.Input.SetAppliedConstraints(InputConstraints.ConstraintTypeEnum.AnchorPoints);
        Assert.False(panel.IsInputDisabled);
    }

    [Fact]
    public void The_level_title_runs_its_cutscene_or_is_bypassed_in_development()
    {
        var world = new CutSceneWorld();
        var manager = world.World.Root.AddComponent<CutScenesManagement>();
        manager.CutScene_LevelTitle = world.Make("Title");
        var done = 0;

        manager.ExecuteLevelTitleScene(() => done++);
        Assert.True(manager.CutScene_LevelTitle.IsExecuting);
        manager.CutScene_LevelTitle.CutScene_Finish();
        Assert.Equal(1, done);

        // The second world has development on and no title cutscene assigned. The bypass must
        // still call back at once, taking the shared counter from 1 to 2, and fade out with a
        // duration of 0.
        var dev = new GameWorld(development: true);
        dev.Main.GameConfig.DebugConfig.BypassCutsceneLevelStart = true;
        var bypassing = dev.Root.AddComponent<CutScenesManagement>();
        bypassing.ExecuteLevelTitleScene(() => done++);
        Assert.Equal(2, done);
        Assert.Contains("fadeOut 0", dev.Record);
    }

    [Fact]
    public void Without_a_cutscene_nothing_runs_and_whoever_waits_is_told_at_once()
    {
        var world = new CutSceneWorld();
        var manager = world.World.Root.AddComponent<CutScenesManagement>();
        var calls = 0;

        // A missing title must not leave the act closed, nor a missing cutscene its timeline blocked.
        manager.ExecuteCutScene(0, null, finishCallback: (_, _) => calls++);
        manager.ExecuteLevelTitleScene(() => calls++);
        // This call has no callback to count, so it only has to return without failing or adding a
        // running cutscene.
        manager.ExecuteRythmGame(0);

        Assert.Equal(2, calls);
        Assert.Empty(manager.RunningCutScenes);
    }
}

public class CutSceneInActTests
{
    [Fact]
    public void Finishing_withdraws_the_input_requests_the_cutscene_made()
    {
        var (world, level) = World.ZoneTravelTests.LoadedAct();
        var scene = world.Startup.CreateObject("Scene").AddComponent<RecordingCutScene>();
        scene.Init();
        scene.Execute();
        // The request is filed under the cutscene's own object, which is how the finish can find
        // and withdraw it. Checking first that it is there gives the final check its meaning.
        world.Levels.InputConstraints_SetRequest(scene.Owner, new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, charMovements: true));
        Assert.True(level.InputConstraintsManager.HasRequest(scene.Owner));

        scene.CutScene_Finish();

        Assert.False(level.InputConstraintsManager.HasRequest(scene.Owner));
    }
}
