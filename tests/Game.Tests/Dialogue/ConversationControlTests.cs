/*
 * Pins down the life of a conversation run: which listeners are called, in what order, and when
 * the input request is held and released. Each test makes its own ConversationWorld, starts a
 * conversation through its Control, and steps on with Continue or ends it early with Close, Stop
 * or another Start. A completed run calls its all-completed listeners, while a cancelled one calls
 * just those waiting for its end. The later tests cover texts, styling, the player actor and
 * script commands.
 */
using Sipario.Engine.Mathematics;
using Sipario.Engine.Logging;
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game.Tests.Dialogue;

public class ConversationControlTests
{
    [Fact]
    public void After_the_last_line_the_step_listeners_run_then_the_request_goes_then_the_all_completed_listeners()
    {
        var w = new ConversationWorld();
        var calls = new List<string>();
        // The text records whether the request is held at the moment of the call, so one list
        // proves both the order and the time of release.
        w.Control.AddListener_StepCompleted((_, _) => calls.Add($"step1 held={w.RequestHeld}"));
        w.Control.AddListener_AllCompleted((_, _) => calls.Add($"all held={w.RequestHeld}"));

        w.Control.Start("Talk");
        Assert.True(w.RequestHeld);
        Assert.Equal("Hello", w.ShownLine);

        w.Continue();
        Assert.Equal(new[] { "step1 held=True" }, calls);
        // Step listeners serve one step. The first was used up by the Continue before, so a second
        // is added while the last line shows.
        w.Control.AddListener_StepCompleted((_, _) => calls.Add($"step2 held={w.RequestHeld}"));
        w.Continue();

        Assert.Equal(new[] { "step1 held=True", "step2 held=True", "all held=False" }, calls);
        Assert.False(w.Runner.IsConversationActive);
        w.Control.Stop(raiseEvents: true);
        Assert.Equal(3, calls.Count); // one-shot: nothing is called twice
    }

    [Fact]
    public void A_missing_title_completes_at_once_and_releases_the_request()
    {
        var w = new ConversationWorld();
        var calls = new List<string>();
        w.Control.AddListener_StepCompleted((_, _) => calls.Add("step"));
        w.Control.AddListener_AllCompleted((_, _) => calls.Add("all"));

        // No Continue follows: with no line to show, Start itself calls both listeners before it
        // returns.
        w.Control.Start("NoSuchTitle");

        Assert.Equal(new[] { "step", "all" }, calls);
        Assert.False(w.RequestHeld);
        Assert.Null(w.Control.LastConversationOpen);
    }

    [Fact]
    public void Starting_while_one_runs_cancels_it_and_its_listeners_never_run_for_the_new_one()
    {
        var w = new ConversationWorld();
        var calls = new List<string>();
        w.Control.AddListener_AllCompleted((_, _) => calls.Add("old"));
        var old = w.Control.Start("Talk");
        old.AddListener_Ended((_, _) => calls.Add("old ended"));

        // Added while the old run is still going, this listener belongs to the run started next,
        // so cancelling the old one does not lose it.
        w.Control.AddListener_AllCompleted((_, _) => calls.Add("new"));
        // Entry 1 is the second line, "Bye", so a single Continue completes this run. The old run
        // ends as Cancelled, which calls its Ended listener but not "old".
        var next = w.Control.Start("Talk", dialogueEntryId: 1);
        Assert.Equal(new[] { "old ended" }, calls);
        Assert.Equal(ConversationRun.StatusEnum.Cancelled, old.Status);
        Assert.Equal("Bye", w.ShownLine);

        w.Continue();
        Assert.Equal(new[] { "old ended", "new" }, calls);
        Assert.Equal(ConversationRun.StatusEnum.Completed, next.Status);
    }

    [Fact]
    public void A_conversation_closed_mid_way_never_sets_what_its_starter_waited_for()
    {
        // An anchor sets its progress variable when its own conversation completes.
        var w = new ConversationWorld();
        var anchorVariable = false;
        w.Control.AddListener_AllCompleted((_, _) => anchorVariable = true);
        w.Control.Start("Talk");

        // Close cancels the run: the request is released, but the all-completed listener is
        // dropped uncalled.
        w.Control.Close();
        Assert.False(w.RequestHeld);
        Assert.False(w.Runner.IsConversationActive);

        var unrelated = 0;
        w.Control.AddListener_AllCompleted((_, _) => unrelated++);
        w.Control.Start("Single");
        w.Continue();
        // This conversation stops at a choice, so the first response is clicked before the loop
        // steps through whatever lines remain.
        w.Speech.OnClick(w.Runner.CurrentState!.Responses[0]);
        while (w.Runner.IsConversationActive)
        {
            w.Continue();
        }

        Assert.Equal(1, unrelated);
        Assert.False(anchorVariable);
        // A missing title completes at once, so a listener left over from the closed run would be
        // called here.
        w.Control.Start("NoSuchTitle");
        Assert.False(anchorVariable);
    }

    [Fact]
    public void Listeners_added_to_a_run_that_is_over_are_settled_at_once()
    {
        var w = new ConversationWorld();
        var done = w.Control.Start("NoSuchTitle");
        var cancelled = w.Control.Start("Talk");
        w.Control.Close();
        var calls = new List<string>();

        // Four listeners are added but three are called. The completed run settles both kinds on
        // the spot; the cancelled one calls Ended and ignores AllCompleted.
        done.AddListener_AllCompleted((_, _) => calls.Add("done all"));
        done.AddListener_Ended((_, _) => calls.Add("done ended"));
        cancelled.AddListener_AllCompleted((_, _) => calls.Add("cancelled all"));
        cancelled.AddListener_Ended((_, _) => calls.Add("cancelled ended"));

        Assert.Equal(new[] { "done all", "done ended", "cancelled ended" }, calls);
    }

    [Fact]
    public void Stopping_with_events_completes_the_run_and_a_reset_forgets_waiting_listeners()
    {
        var w = new ConversationWorld();
        var calls = new List<string>();
        w.Control.AddListener_AllCompleted((_, _) => calls.Add("talk"));
        var run = w.Control.Start("Talk");

        // Unlike Close, Stop with raiseEvents counts as completion, so the listener runs and the
        // status is Completed.
        w.Control.Stop(raiseEvents: true);
        Assert.Equal(new[] { "talk" }, calls);
        Assert.Equal(ConversationRun.StatusEnum.Completed, run.Status);
        Assert.False(w.RequestHeld);

        w.Control.AddListener_AllCompleted((_, _) => calls.Add("of the unloaded act"));
        // The listener is waiting for the next Start when the reset comes. Starting a title that
        // completes at once shows that it was forgotten.
        w.Control.DoReset();
        w.Control.Start("NoSuchTitle");
        Assert.Equal(new[] { "talk" }, calls);
    }

    /// <summary>
    /// Zero and negative ids both begin at the first line, so -4 gives "Hello"; 1 skips one line
    /// and gives "Bye".
    /// </summary>
    [Theory]
    [InlineData(0, "Hello")]
    [InlineData(-4, "Hello")]
    [InlineData(1, "Bye")]
    public void The_entry_id_counts_from_the_first_line(int entryId, string firstLine)
    {
        var w = new ConversationWorld();

        w.Control.Start("Talk", entryId);

        Assert.Equal(firstLine, w.ShownLine);
    }

    [Fact]
    public void Texts_are_found_by_title_and_position_in_the_chosen_language()
    {
        var w = new ConversationWorld();

        // Positions count from 1 here, while the entry id of Start counts from 0: "Hello" is
        // position 1 but entry 0.
        Assert.Equal("Hello", w.Control.GetConversationText("Talk", 1));
        Assert.Equal("Bye", w.Control.GetConversationText("Talk", 2));
        w.Control.SetLanguage("it");
        Assert.Equal("Ciao", w.Control.GetConversationText("Talk", 1));
        // The second line has no Italian text, so its default text is returned and not an empty
        // string.
        Assert.Equal("Bye", w.Control.GetConversationText("Talk", 2));

        Assert.Equal("", w.Control.GetConversationText("Missing", 3));
        Assert.Contains(w.World.Logs.Lines, l => l.Message == "Dialogue conversation: Missing entry: 3  not found!");
        // A position past the last line gives an empty string, as an unknown title does.
        Assert.Equal("", w.Control.GetConversationText("Talk", 9));
    }

    [Fact]
    public void Colour_and_size_last_for_one_conversation_only()
    {
        var w = new ConversationWorld();
        var red = new Color(1f, 0f, 0f, 1f);

        w.Control.Start("Talk", fontColor: red, fontSize: 48);
        Assert.Equal(red, w.Panel.TextColor);
        Assert.Equal(48, w.Panel.SubtitleText!.FontSize);

        // The second start cancels the first while its colour and size are in force, so they must
        // be undone on that path too. The size goes from 48 back to 30.
        w.Control.Start("Talk");
        Assert.False(w.Panel.HasOriginalColor);
        Assert.Equal(30, w.Panel.SubtitleText.FontSize);
    }

    [Fact]
    public void Playing_is_reported_for_any_or_for_the_named_conversation()
    {
        var w = new ConversationWorld();
        // An empty title asks about any conversation, so it is false now and true once "Talk"
        // runs.
        Assert.False(w.Control.IsConversationPlaying(""));

        w.Control.Start("Talk");

        Assert.True(w.Control.IsConversationPlaying(""));
        Assert.True(w.Control.IsConversationPlaying("Talk"));
        Assert.False(w.Control.IsConversationPlaying("Choice"));
        Assert.False(w.Control.IsConversationPlaying("Missing"));
    }

    [Fact]
    public void The_player_actor_follows_the_character_named()
    {
        var w = new ConversationWorld();

        // Without unsetOther the call marks Bruno and leaves the other actors' flags alone, so all
        // of them are players. The next call clears the others.
        w.Control.SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum.Bruno, unsetOther: false);
        Assert.All(w.Runner.Database.Actors, a => Assert.True(a.IsPlayer));

        w.Control.SetCharacterAsPlayer(EntityManagement_Characters.CharactersNameEnum.Bruno, unsetOther: true);
        Assert.Equal(new[] { "Bruno" }, w.Runner.Database.Actors.Where(a => a.IsPlayer).Select(a => a.Name));
    }

    [Fact]
    public void A_conversation_script_sends_commands_to_the_presentation_in_use()
    {
        var w = new ConversationWorld();

        w.Control.Start("Scripted", uiType: UiType.CharactersTalk);

        Assert.Contains(w.World.Logs.Lines, l => l.Message == "Speech - Received command: SetImgLeft param: 2");
    }
}
