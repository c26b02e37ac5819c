/*
 * Checks how the dialogue commands pause a timeline and let it go again, using a ConversationWorld
 * with a real GuiManagement on top. Talking wires the two together and returns the world, a
 * playing director and its dispatcher. A test starts the conversation "Talk" through the
 * dispatcher, moves it on with Continue or closes it, and reads the director's state after each
 * step. The cases that matter most are those where no line will ever complete, since a pause made
 * there would have nothing to end it.
 */
using Sipario.Engine.Timeline;
using Sipario.Game.Tests.Dialogue;
using static Sipario.Game.GuiManagement;

namespace Sipario.Game.Tests.Commands;

public class DialogueCommandTests
{
    [Fact]
    public void A_blocking_conversation_resumes_its_timeline_when_every_conversation_has_completed()
    {
        var (w, director, dispatcher) = Talking();

        dispatcher.Dialogue_StartConversation("Talk", 0, DialogConversationUiTypeEnum.CharactersTalk, true);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.Equal("Hello", w.ShownLine);

        // The conversation takes two Continue calls. The first does not complete it, so the
        // timeline must stay paused until the second.
        w.Continue();
        Assert.Equal(PlayState.Paused, director.State);
        w.Continue();
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void A_blocking_conversation_that_is_missing_resumes_at_once()
    {
        var (_, director, dispatcher) = Talking();

        // An unknown title starts nothing, so no completion will ever arrive. The blocking flag
        // must not leave the timeline paused.
        dispatcher.Dialogue_StartConversation("NoSuchTitle", 0, DialogConversationUiTypeEnum.CharactersTalk, true);

        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void A_blocking_conversation_closed_before_its_end_resumes_its_timeline_and_not_a_later_one()
    {
        var (w, director, dispatcher) = Talking();
        // A second director with its own dispatcher makes it visible which of the two timelines a
        // closing conversation resumes.
        var other = w.World.Startup.CreateObject("Other").AddComponent<Director>();
        other.Timeline = new Timeline { Duration = 100 };
        var otherDispatcher = other.Owner.AddComponent<TestDispatcher>();
        otherDispatcher.Director = other;
        other.Play();

        dispatcher.Dialogue_StartConversation("Talk", 0, DialogConversationUiTypeEnum.CharactersTalk, true);
        // Starting the second conversation closes the first. The first timeline is resumed by
        // that, while the second has to stay paused for its own conversation.
        otherDispatcher.Dialogue_StartConversation("Talk", 0, DialogConversationUiTypeEnum.CharactersTalk, true);
        Assert.Equal(PlayState.Playing, director.State); // its conversation was closed by the other start
        Assert.Equal(PlayState.Paused, other.State);

        otherDispatcher.Dialogue_CurrentConversationClose();
        Assert.Equal(PlayState.Playing, other.State);
        // Closing must also give back the request the conversation held, not just resume the
        // timeline.
        Assert.False(w.RequestHeld);
    }

    [Fact]
    public void Waiting_for_the_next_entry_with_no_conversation_running_does_not_wait()
    {
        var (_, director, dispatcher) = Talking();

        // With no conversation there is no line whose completion could end the wait, so the
        // command must leave the timeline playing.
        dispatcher.Dialogue_PauseTimelineUntilNextEntry(true);

        Assert.Equal(PlayState.Playing, director.State);
    }

    [Theory]
    [InlineData(false, PlayState.Paused)]
    [InlineData(true, PlayState.Playing)]
    public void Waiting_for_the_next_entry_goes_to_the_next_clip_when_the_line_completes(bool resumeAfter, PlayState expected)
    {
        var (w, director, dispatcher) = Talking();
        var timeline = new Timeline { Duration = 100 };
        var track = new Track { Name = "Marks", Kind = "activation" };
        // Clip a covers 0 to 1 and clip b 5 to 6. The wait begins in a, and completing the line
        // moves the time straight to 5, the start of b. There the timeline plays on if resumeAfter
        // is true and stays paused if it is false.
        track.Clips.Add(new Clip { Id = "a", Start = 0, Duration = 1 });
        track.Clips.Add(new Clip { Id = "b", Start = 5, Duration = 1 });
        timeline.Tracks.Add(track);
        director.Timeline = timeline;
        director.Play();
        // Started without blocking, so that the pause asserted below comes from the wait alone.
        dispatcher.Dialogue_StartConversation("Talk", 0, DialogConversationUiTypeEnum.CharactersTalk, false);

        dispatcher.Dialogue_PauseTimelineUntilNextEntry(resumeAfter);
        Assert.Equal(PlayState.Paused, director.State);
        w.Continue();

        Assert.Equal(5.0, director.Time);
        Assert.Equal(expected, director.State);
    }

    [Fact]
    public void Conversation_state_and_texts_come_from_the_gui_management()
    {
        var (w, _, dispatcher) = Talking();
        dispatcher.Dialogue_StartConversation("Talk", 0, DialogConversationUiTypeEnum.CharactersTalk, false);

        Assert.True(dispatcher.Dialogue_IsConversationPlaying("Talk"));
        // Only the first of the four flags is set, and the check answers false as long as "Talk"
        // is running.
        Assert.False(dispatcher.CheckGameplayCompleted(true, false, false, false, "Talk", EntityManagement_Characters.CharactersNameEnum.none));

        dispatcher.Dialogue_CurrentConversationClose();
        Assert.False(dispatcher.Dialogue_IsConversationPlaying("Talk"));
        Assert.False(w.RequestHeld);
    }

    private static (ConversationWorld W, Director Director, TestDispatcher Dispatcher) Talking()
    {
        var w = new ConversationWorld();
        var gui = w.World.Root.CreateChild("Gui").AddComponent<GuiManagement>();
        // The GUI gets the runner and requester the world already uses, so w.Continue acts on the
        // same conversation the commands start.
        gui.Dialogue_Init(w.Runner, w.Requester, w.World.Log);
        gui.Conversations.SetPresentationObject(DialogConversationUiTypeEnum.CharactersTalk, w.Speech.Owner);
        // The dispatcher's dialogue commands need this GUI on Main, so it is set before a test
        // issues any.
        w.World.Main.GuiManager = gui;
        var director = w.World.Startup.CreateObject("Director").AddComponent<Director>();
        director.WrapMode = WrapMode.Hold;
        director.Timeline = new Timeline { Duration = 100 };
        var dispatcher = director.Owner.AddComponent<TestDispatcher>();
        dispatcher.Director = director;
        director.Play();
        return (w, director, dispatcher);
    }
}
