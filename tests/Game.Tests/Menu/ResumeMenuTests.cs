/*
 * Follows an act's checkpoint from the zone start that writes it, through quitting and resuming,
 * to the fresh start that drops it, and then checks an unreadable one. The first test is a single
 * long run whose steps depend on each other: the flag is set before the zone changes, and the act
 * is quit only after the new zone has started.
 */
using Sipario.Engine.UI;
using Sipario.Game;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GuiComponent;

namespace Sipario.Game.Tests.Menu;

public class ResumeMenuTests
{
    [Fact]
    public void Quitting_an_act_part_way_offers_Resume_which_reopens_its_zone_and_Start_starts_afresh_and_drops_it()
    {
        var menu = MenuScene.Open();
        var store = menu.Main.GameManager.GameProgressManager.Checkpoints.Store;
        menu.Press(menu.Root.Btn_StartGame);
        // Nothing has been played, so there is no checkpoint and Resume stays hidden.
        Assert.False(MenuScene.Shown(menu.Acts.Btn_ResumeGame));
        menu.Press(menu.Acts.Btn_StartGame, frames: 60 * 12);

        // A flag set, then into the house, whose start is checkpointed; then quit from the in-game menu.
        menu.Progress.SetVariable(VariableEnum.Act1_1, true);
        var level = menu.Main.GameManager.LevelManager.CurLevel!;
        // Starts the travel directly, without walking to a door. The frames after it let the
        // travel finish and the new zone start.
        level.ZoneTravel_Start(null, level.CurSection!.CurZone, level.CurSection.GetZone(1));
        menu.Frames(60 * 6);
        Assert.Equal("House", level.CurSection.CurZone!.Name);
        menu.Press(menu.Button("GUI/InGameOverlay/BtnMenu"));
        menu.Press(menu.Root.Btn_QuitAct);
        menu.Press(menu.Confirmation.BtnYes, frames: 10);
        Assert.True(store.Has(0), "the house's start was checkpointed");

        // With no act completed, Continue still leads to the act page, where Resume stands beside Start.
        Assert.True(MenuScene.Shown(menu.Root.Btn_ContinueGame));
        menu.Press(menu.Root.Btn_ContinueGame);
        Assert.True(MenuScene.Shown(menu.Acts.Btn_ResumeGame));
        Assert.Equal("Resume", MenuScene.LabelOf(menu.Acts.Btn_ResumeGame));
        var resume = RectOf(menu.Acts.Btn_ResumeGame!);
        var start = RectOf(menu.Acts.Btn_StartGame!);
        Assert.True(resume.Right < start.Left, "Resume stands left of Start without covering it");
        Assert.InRange(-330f, start.Left, start.Right); // the point the window tests press stays on Start

        menu.Press(menu.Acts.Btn_ResumeGame, frames: 60 * 8);
        level = menu.Main.GameManager.LevelManager.CurLevel!;
        Assert.Equal("House", level.CurSection!.CurZone!.Name);
        Assert.True(level.CurSection.CurZone.IsStarted);
        // The flag was set before the house was checkpointed, so resuming must bring it back.
        Assert.True(menu.Progress.GetVariable(VariableEnum.Act1_1)!.FirstValue!.BoolValue);

        // Start again from the act page: a fresh act in its first zone, and the checkpoint is gone.
        menu.Press(menu.Button("GUI/InGameOverlay/BtnMenu"));
        menu.Press(menu.Root.Btn_QuitAct);
        menu.Press(menu.Confirmation.BtnYes, frames: 10);
        menu.Press(menu.Root.Btn_ContinueGame);
        menu.Press(menu.Acts.Btn_StartGame, frames: 1);
        // Read after a single frame, because the fresh play soon writes a checkpoint of its own
        // for its first zone.
        Assert.False(store.Has(0));
        menu.Frames(60 * 12);
        Assert.Equal("Meadow", menu.Main.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!.Name);
        Assert.False(menu.Progress.GetVariable(VariableEnum.Act1_1)!.FirstValue!.BoolValue);
        Assert.Equal("Meadow", store.Load(0)!.ZoneName); // the fresh play's own checkpoint
        Assert.Empty(menu.Startup.Logs.Errors);
    }

    [Fact]
    public void A_checkpoint_that_cannot_be_read_is_not_offered_and_the_menu_carries_on()
    {
        var menu = MenuScene.Open();
        var preferences = menu.Startup.Host.Runtime.Preferences;
        preferences.SetString(ActCheckpointStore.KeyOf(0), "{\"Act\":0,\"Zone\":");
        // The root page must look at the preferences again, since the press on Continue works only
        // if that button is shown.
        menu.Root.RefreshGui();

        menu.Press(menu.Root.Btn_ContinueGame);

        Assert.Equal(StatusEnum.Active, menu.Acts.CurStatus);
        Assert.False(MenuScene.Shown(menu.Acts.Btn_ResumeGame));
        // A key with the unreadable suffix must now exist, and the failed read is logged once.
        Assert.Contains(preferences.Keys, k => k.StartsWith(ActCheckpointStore.KeyOf(0) + ActCheckpointStore.UnreadableSuffix, StringComparison.Ordinal));
        Assert.Single(menu.Startup.Logs.Errors);
        menu.Press(menu.Acts.Btn_StartGame, frames: 60);
        Assert.Equal(0, menu.Main.GameManager.LevelManager.CurLevel?.Index);
    }

    /// <summary>
    /// Horizontal span from the centre and width: x 100 with width 40 gives 80 to 120. This holds
    /// for rects with a middle pivot, and two spans compare only under the same anchors.
    /// </summary>
    private static (float Left, float Right) RectOf(Button button)
    {
        var rect = RectTransform.Of(button.Owner);
        return (rect.AnchoredPosition.X - (rect.SizeDelta.X * 0.5f), rect.AnchoredPosition.X + (rect.SizeDelta.X * 0.5f));
    }
}
