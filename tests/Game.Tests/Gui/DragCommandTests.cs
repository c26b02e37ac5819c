/*
 * Sends the timeline's drag commands through a dispatcher bound to a playing director, moves a
 * real element with the pointer, and reads back the director's state or the element's position.
 * Make builds the world and starts the director; each test then adds an element, issues a command
 * and drags. A wait shows as Paused and its end as Playing, so a test that pauses by hand can also
 * tell that no wait is left.
 */
using System.Numerics;
using Sipario.Engine.Logging;
using Sipario.Engine.Timeline;
using Sipario.Game.Tests.Commands;

namespace Sipario.Game.Tests.Gui;

/// <summary>The timeline commands that switch dragging and wait for a limit or a distance, with real pointer drags.</summary>
public class DragCommandTests
{
    /// <summary>
    /// Also the centre of the element that DragWorld.Element makes, so a press here lands on it.
    /// </summary>
    private static readonly Vector2 Start = new(960, 540);

    [Fact]
    public void Waiting_for_a_limit_pauses_until_it_is_reached_and_the_first_of_several_ends_the_others()
    {
        var (world, dispatcher, director) = Make();
        var element = world.Element(e =>
        {
            e.DragLimitsXRightEnabled = true;
            e.DragLimitsYBottomEnabled = true;
            e.DragLocalLimitsBottomRight = new Vector2(200, 100);
        });

        dispatcher.DragGui_CheckDragPosLimits(element.Owner, top: false, bottom: true, right: true, left: false);
        Assert.Equal(PlayState.Paused, director.State);

        // Covers 100 of the 200 units to the right limit, so the wait must hold.
        world.Drag(Start, Start + new Vector2(100, 0));
        Assert.Equal(PlayState.Paused, director.State);

        // The press has to follow the element to where the first drag left it; 400 more then
        // overshoots the limit.
        world.Drag(Start + new Vector2(100, 0), Start + new Vector2(400, 0));
        Assert.Equal(PlayState.Playing, director.State);

        // The bottom wait went with the right one: reaching the bottom later resumes nothing.
        dispatcher.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        // Pressed at 960 + 200 = 1160, where the right limit held the element. The drag of 360
        // passes the bottom limit of 100, and the pause by hand before it makes a leftover wait
        // visible as Playing.
        world.Drag(new Vector2(1160, 540), new Vector2(1160, 900));
        Assert.Equal(PlayState.Paused, director.State);
    }

    [Fact]
    public void All_four_flags_wait_for_any_limit()
    {
        var (world, dispatcher, director) = Make();
        var element = world.Element(e =>
        {
            e.DragLimitsYTopEnabled = true;
            e.DragLocalLimitsTopLeft = new Vector2(0, -100);
        });

        // One enabled limit is enough. Top is the lower Y side here: the limit is at -100 and the
        // drag goes to -300.
        dispatcher.DragGui_CheckDragPosLimits(element.Owner, true, true, true, true);
        world.Drag(Start, Start + new Vector2(0, -300));

        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void Waiting_for_a_distance_pauses_until_the_element_has_been_dragged_that_far()
    {
        var (world, dispatcher, director) = Make();
        var element = world.Element();

        dispatcher.DragGui_CheckDragDistanceLimit(element.Owner, 150f);
        world.Drag(Start, Start + new Vector2(100, 0));
        Assert.Equal(PlayState.Paused, director.State);

        // This drag covers just 60, so the distance has to add up across drags: 100 + 60 = 160
        // passes 150.
        world.Drag(Start + new Vector2(100, 0), Start + new Vector2(160, 0));
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Theory]
    [InlineData("limits not enabled")]
    [InlineData("no flag")]
    [InlineData("no distance")]
    public void A_wait_that_could_never_end_does_not_pause(string wait)
    {
        var (world, dispatcher, director) = Make();
        var element = world.Element();

        // Each case lacks one thing the wait needs, so a pause would hold the timeline for good.
        switch (wait)
        {
            case "limits not enabled":
                dispatcher.DragGui_CheckDragPosLimits(element.Owner, true, true, true, true);
                break;
            case "no flag":
                element.DragLimitsXLeftEnabled = true;
                dispatcher.DragGui_CheckDragPosLimits(element.Owner, false, false, false, false);
                break;
            default:
                dispatcher.DragGui_CheckDragDistanceLimit(element.Owner, 0f);
                break;
        }

        Assert.Equal(PlayState.Playing, director.State);
        // Matches the prefix that both command names share.
        Assert.Contains(world.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("DragGui_Check", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_the_status_allows_or_refuses_dragging()
    {
        var (world, dispatcher, _) = Make();
        var element = world.Element();

        dispatcher.DragGuiSetStatus(element.Owner, false);
        world.Drag(Start, Start + new Vector2(200, 0));
        Assert.Equal(960f, element.Transform.Position.X);

        dispatcher.DragGuiSetStatus(element.Owner, true);
        // The refused drag left the element in place, so the same press still hits it.
        world.Drag(Start, Start + new Vector2(200, 0));
        Assert.Equal(1160f, element.Transform.Position.X);
    }

    /// <summary>
    /// Play comes last, with the timeline and dispatcher already in place, so a later Paused can
    /// come only from a command. The long duration keeps the timeline from ending while the drags
    /// run their frames.
    /// </summary>
    private static (DragWorld World, TestDispatcher Dispatcher, Director Director) Make()
    {
        var world = new DragWorld();
        var director = world.World.Startup.CreateObject("Scene").AddComponent<Director>();
        director.WrapMode = WrapMode.Hold;
        director.Timeline = new Timeline { Duration = 100 };
        var dispatcher = director.Owner.AddComponent<TestDispatcher>();
        dispatcher.Director = director;
        director.Play();
        return (world, dispatcher, director);
    }
}
