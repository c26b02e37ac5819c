/*
 * Runs the progress manager inside a started game to check what surrounds a variable change: the
 * evaluation of arrangements, saving across runs, completing an act and starting one. Tests that
 * need a restart open two games on the same data folder, one after the other, and delete the
 * folder in a finally block. The others use worlds prepared by helpers of other test classes.
 * Results are read from the live variables and, where saving matters, from the stored text as
 * well.
 */
using Sipario.Game;
using Sipario.Game.Tests.Core;
using static Sipario.Game.GameProgressManagement;

namespace Sipario.Game.Tests.Progress;

public class ProgressManagerTests
{
    [Fact]
    public void Setting_a_variable_evaluates_the_global_then_the_zone_arrangement_unless_asked_not_to()
    {
        var (world, level) = World.ZoneTravelTests.LoadedAct();
        // Both fake arrangements append to this one list, which is what makes their relative order
        // visible.
        var order = new List<string>();
        var progress = world.Main.GameManager.GameProgressManager;
        progress.Owner.CreateChild("Global groups").AddComponent<FakeArrangement>().Setup("global", order);
        var zone = level.CurSection!.CurZone!;
        zone.Owner.CreateChild("Zone groups").AddComponent<FakeArrangement>().Setup("zone", order);
        zone.Init(level.CurSection);

        // The value is stored without any evaluation; the last assertion confirms that the 2 did
        // arrive.
        progress.SetVariable(VariableEnum.TotalZoneTravels, 2f, evaluate: false);
        Assert.Empty(order);

        progress.SetVariable(VariableEnum.Act1_0, true);
        // The flag differs by level: the global arrangement is evaluated with force true, the
        // zone's with false.
        Assert.Equal(new[] { "global True", "zone False" }, order);
        Assert.Equal(2f, progress.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
    }

    [Fact]
    public void Saved_progress_survives_a_restart_of_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-run-");
        try
        {
            var first = StartupScene.Open(folder.FullName);
            first.Host.RunFrame();
            Main.Instance!.GameManager.GameProgressManager.SetVariable(VariableEnum.Act1_3, true);
            Main.Instance.GameManager.GameProgressManager.SaveGameStatus();

            var second = StartupScene.Open(folder.FullName);
            second.Host.RunFrame();

            // This relies on Main.Instance being the second game by now. On the first one the
            // value would be true without anything having been loaded.
            Assert.True(Main.Instance.GameManager.GameProgressManager.GetVariable(VariableEnum.Act1_3)!.FirstValue!.BoolValue);
            Assert.Empty(second.Logs.Errors);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_development_run_with_the_bypass_starts_from_the_defaults_without_touching_the_store()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-run-");
        try
        {
            var first = new GameWorld(dataDirectory: folder.FullName);
            first.Host.RunFrame();
            first.Main.GameManager.GameProgressManager.SetVariable(VariableEnum.Act1_3, true);
            first.Main.GameManager.GameProgressManager.SaveGameStatus();

            var second = new GameWorld(development: true, dataDirectory: folder.FullName);
            // The bypass has to be set before the first frame runs, because progress is loaded
            // during that frame.
            second.Main.GameConfig.DebugConfig.BypassLoadSaveProgress = true;
            second.Host.RunFrame();

            Assert.False(second.Main.GameManager.GameProgressManager.GetVariable(VariableEnum.Act1_3)!.FirstValue!.BoolValue);
            // The live value is back at its default, yet the stored text still has Act1_3 true, so
            // the bypassed start did not overwrite the save.
            Assert.True(SaveGameText.TryRead(second.Runtime.Preferences.GetString(GameStatus.SaveGameKey), out var stored, out _));
            Assert.True(stored[VariableEnum.Act1_3].Values[0].BoolValue);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Completing_an_act_records_its_score_and_saves_only_a_newly_reached_act()
    {
        var (world, level) = World.ZoneTravelTests.LoadedAct();
        var status = world.Progress;
        status.GetVariable(VariableEnum.CurLevelResponsesPercentage)!.FirstValue!.FloatValue = 0.75f;

        level.OnCompleted();

        Assert.Equal(1, status.GameDataVar!.ReachedLevelID);
        Assert.Equal(0.75f, status.GetVariable(VariableEnum.GameResponsesPercentage)!.Values[0].FloatValue);
        Assert.Contains(world.Logs.Lines, l => l.Message == "CurIndex: 0   3   1    1");
        // This snapshot is taken after the first completion, which raised ReachedLevelID to 1 and
        // therefore saved.
        var saved = world.Runtime.Preferences.GetString(GameStatus.SaveGameKey);

        status.GetVariable(VariableEnum.CurLevelResponsesPercentage)!.FirstValue!.FloatValue = 0.25f;
        level.OnCompleted();

        // Completing the same act again leaves ReachedLevelID at 1: the score in memory drops from
        // 0.75 to 0.25, but the stored text stays as it was.
        Assert.Equal(0.25f, status.GetVariable(VariableEnum.GameResponsesPercentage)!.Values[0].FloatValue);
        Assert.Equal(saved, world.Runtime.Preferences.GetString(GameStatus.SaveGameKey));
    }

    [Fact]
    public void Starting_an_act_resets_the_non_permanent_variables()
    {
        var world = World.LoadManagementTests.Started();
        // Both variables are set the same way, so the different outcome comes from their
        // permanence: Act1_0 is reset by the load and Act1_3 is kept.
        world.Main.GameManager.GameProgressManager.SetVariable(VariableEnum.Act1_0, true);
        world.Main.GameManager.GameProgressManager.SetVariable(VariableEnum.Act1_3, true);

        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();

        Assert.False(world.Main.GameManager.GameProgressManager.GetVariable(VariableEnum.Act1_0)!.FirstValue!.BoolValue);
        Assert.True(world.Main.GameManager.GameProgressManager.GetVariable(VariableEnum.Act1_3)!.FirstValue!.BoolValue);
    }

    private sealed class FakeArrangement : Sipario.Engine.Scene.Component, IProgressArrangement
    {
        private string name = string.Empty;
        private List<string> order = new();

        public void Setup(string groupName, List<string> record)
        {
            name = groupName;
            order = record;
        }

        /// <summary>
        /// Records the name and the flag together, for example "zone False", so one string
        /// comparison checks both order and force.
        /// </summary>
        public void Evaluate(bool force) => order.Add($"{name} {force}");
    }
}
