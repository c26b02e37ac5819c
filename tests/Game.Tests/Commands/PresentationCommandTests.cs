/*
 * Checks that camera fades pause and resume a timeline through the dispatcher, and that a command
 * without its manager only logs a line. The fade tests build a director and dispatcher in a
 * CameraRig and step its time, while the last test uses a plain CommandWorld.
 */
using Sipario.Engine.Timeline;
using Sipario.Game.Tests.Camera;

namespace Sipario.Game.Tests.Commands;

public class PresentationCommandTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blocking_fade_pauses_at_once_and_resumes_when_it_ends(bool fadeOut)
    {
        var rig = new CameraRig();
        var director = rig.World.Startup.CreateObject("Director").AddComponent<Director>();
        director.WrapMode = WrapMode.Hold;
        director.Timeline = new Timeline { Duration = 100 };
        var dispatcher = director.Owner.AddComponent<TestDispatcher>();
        dispatcher.Director = director;
        director.Play();
        // Starts at the opposite end of the fade, 0 before fading out and 1 before fading in, so
        // that the whole fade is still to be done.
        rig.Game.FadeSet(fadeOut ? 0f : 1f);

        if (fadeOut)
        {
            dispatcher.Camera_FadeOut(2f, true);
        }
        else
        {
            dispatcher.Camera_FadeIn(2f, true);
        }

        Assert.Equal(PlayState.Paused, director.State);
        // The fade takes 2 seconds. After 1.5 it is still running, and after 2.5 it has ended.
        rig.RunSeconds(1.5f);
        Assert.Equal(PlayState.Paused, director.State);
        rig.RunSeconds(1f);
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void A_fade_without_the_flag_leaves_the_timeline_playing()
    {
        var rig = new CameraRig();
        var director = rig.World.Startup.CreateObject("Director").AddComponent<Director>();
        director.Timeline = new Timeline { Duration = 100 };
        var dispatcher = director.Owner.AddComponent<TestDispatcher>();
        dispatcher.Director = director;
        director.Play();

        dispatcher.Camera_FadeOut(2f, false);

        Assert.Equal(PlayState.Playing, director.State);
        Assert.True(rig.Game.IsFading());
    }

    [Fact]
    public void Commands_whose_manager_is_missing_log_one_line()
    {
        var world = new CommandWorld();

        // The world has only FakeGui, so the command finds no dialogue to close. It must report
        // that under the name of the dispatcher's object and not throw.
        world.Dispatcher.Dialogue_CurrentConversationClose();

        Assert.Equal("Cutscene - Dialogue_CurrentConversationClose: not available yet", world.Warnings.Last());
    }
}
