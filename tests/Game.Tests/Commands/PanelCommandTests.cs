/*
 * Checks two waits that end with the GUI: a panel finishing its status change and a button being
 * pressed. Each test gives a dispatcher its own director in a GuiWorld, issues the command, then
 * ends the wait through the panel's player or the button's Clicked event. The director must be
 * playing afterwards.
 */
using Sipario.Engine.Timeline;
using Sipario.Game.Tests.Gui;
using static Sipario.Game.CommandsDispatching;

namespace Sipario.Game.Tests.Commands;

public class PanelCommandTests
{
    /// <summary>
    /// In the first row the command itself pauses the timeline. In the second it was paused
    /// beforehand and the flag is off, yet completing the change still resumes it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_panel_change_resumes_the_timeline_when_it_completes_with_or_without_the_flag(bool block, bool pausedBefore)
    {
        var gui = GuiWorld.InAct();
        var (panel, player) = gui.Panel("Notes");
        var director = gui.World.Startup.CreateObject("Director").AddComponent<Director>();
        director.WrapMode = WrapMode.Hold;
        director.Timeline = new Timeline { Duration = 100 };
        var dispatcher = director.Owner.AddComponent<TestDispatcher>();
        dispatcher.Director = director;
        director.Play();
        if (pausedBefore)
        {
            dispatcher.Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        }

        dispatcher.GuiPanel_SetStatus(panel.Owner, GuiComponent.StatusEnum.Active, block);
        Assert.Equal(PlayState.Paused, director.State);

        // The status change completes only when the player finishes, and that is what resumes the
        // timeline.
        player.Finish();
        Assert.Equal(GuiComponent.StatusEnum.Active, panel.CurStatus);
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void A_button_wait_leaves_the_button_after_its_press()
    {
        var gui = GuiWorld.InAct();
        var button = gui.Canvas.CreateChild("Next").AddComponent<Sipario.Engine.UI.Button>();
        var director = gui.World.Startup.CreateObject("Director").AddComponent<Director>();
        director.WrapMode = WrapMode.Hold;
        director.Timeline = new Timeline { Duration = 100 };
        var dispatcher = director.Owner.AddComponent<TestDispatcher>();
        dispatcher.Director = director;
        director.Play();

        dispatcher.Timeline_WaitForButton(button.Owner);
        Assert.Equal(1, button.Clicked.Count);
        button.Clicked.Invoke(button);

        Assert.Equal(PlayState.Playing, director.State);
        // The handler must be gone after one press, otherwise a later press could resume a pause
        // made for another reason.
        Assert.Equal(0, button.Clicked.Count);
    }
}
