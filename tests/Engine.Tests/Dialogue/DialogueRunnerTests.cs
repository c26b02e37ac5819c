/*
 * Drives a dialogue runner through small conversations and checks which lines and menus it shows,
 * in what order, and what it keeps afterwards. The usual path is to build entries and links, call
 * Run, start a conversation by title, then step on with Continue, SelectResponse or Update. The
 * recording view's list is the main evidence: its first call is "open", so the second tells what
 * the start entry led to. The runner also exposes variables, answers and its current state, which
 * the tests read once it has moved on.
 */
using Sipario.Engine.Dialogue;
using static Sipario.Engine.Tests.Dialogue.DialogueFixtures;

namespace Sipario.Engine.Tests.Dialogue;

public class DialogueRunnerTests
{
    // Destinations of the start entry: speaker (N npc, P player), condition (+ true, - false), text.
    [Theory]
    [InlineData("N+a N+b", "line a")]
    [InlineData("N-a N+b", "line b")]
    [InlineData("P+a P+b", "menu a/b")]
    [InlineData("P+a", "menu a")]
    [InlineData("P-a P+b N+c", "menu b")]
    [InlineData("N+a P+b", "menu b")]
    [InlineData("P-a N+b", "line b")]
    [InlineData("N-a P-b", "close")]
    [InlineData("", "close")]
    public void Start_entry_links_are_tried_in_order(string destinations, string expected)
    {
        var database = TwoActors();
        var conversation = AddConversation(database, 1, "Talk");
        var id = 1;
        // Each token is cut by position: "P-a" is speaker P, condition false, text "a". Ids count
        // up from 1, and the start entry links to them in the order written.
        foreach (var destination in destinations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            AddLine(conversation, id, destination[0] == 'P' ? Player : Npc, destination[2..], conditions: destination[1] == '+' ? "true" : "false");
            Link(conversation, 0, id++);
        }

        var (runner, view, _) = Run(database);
        runner.StartConversation("Talk");

        Assert.Equal(expected, view.Calls[1]);
        Assert.Equal(expected != "close", runner.IsConversationActive);
    }

    [Fact]
    public void Continue_walks_lines_then_a_choice_then_ends()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "Hello");
        AddLine(c, 2, Player, "Hi");
        AddLine(c, 3, Player, "Bye");
        AddLine(c, 4, Npc, "See you");
        Link(c, 0, 1);
        Link(c, 1, 2);
        Link(c, 1, 3);
        Link(c, 2, 4);
        var (runner, view, _) = Run(database);

        // The start shows "Hello", and the first Continue replaces it with the menu. The chosen
        // answer is then spoken as a line of its own, so it takes a Continue to reach "See you"
        // and another to close.
        runner.StartConversation("Talk");
        runner.Continue();
        runner.SelectResponse(view.LastResponses[0]);
        runner.Continue();
        runner.Continue();

        Assert.Equal(
            new[] { "open", "line Hello", "hide Hello", "menu Hi/Bye", "hide menu", "line Hi", "hide Hi", "line See you", "hide See you", "close" },
            view.Calls);
        Assert.False(runner.IsConversationActive);
    }

    /// <summary>
    /// The first number is the position in the menu as shown, from 0; the expected one is the
    /// position among the links as written, from 1. With "Yes" hidden, "No" is the first item shown
    /// but still counts as answer 2, so conditions written against the numbers keep their meaning.
    /// </summary>
    [Theory]
    [InlineData(0, "true", 1, "You said yes.")]
    [InlineData(1, "true", 2, "You said no.")]
    [InlineData(0, "false", 2, "You said no.")] // "Yes" hidden by its condition: "No" is still answer 2 as written
    public void The_chosen_answer_is_numbered_as_written_and_later_conditions_test_it(int shown, string yesCondition, int expected, string reply)
    {
        var database = TwoActors();
        var ask = AddConversation(database, 1, "Ask");
        AddLine(ask, 1, Npc, "Coming?");
        AddLine(ask, 2, Player, "Yes", conditions: yesCondition);
        AddLine(ask, 3, Player, "No");
        Link(ask, 0, 1);
        Link(ask, 1, 2);
        Link(ask, 1, 3);
        var after = AddConversation(database, 2, "After");
        AddLine(after, 1, Npc, "You said yes.", conditions: "AnswerChosen(\"Ask\") == 1");
        AddLine(after, 2, Npc, "You said no.", conditions: "AnswerChosen(\"Ask\") == 2");
        Link(after, 0, 1);
        Link(after, 0, 2);
        var (runner, view, logs) = Run(database);
        // An unanswered question reads as 0, which no real answer uses.
        Assert.Equal(0, runner.Answers.Get("Ask"));

        runner.StartConversation("Ask");
        runner.Continue();
        runner.SelectResponse(view.LastResponses[shown]);
        // Stopping while the chosen line is still showing does not lose the answer; the second
        // conversation tests it by the title "Ask".
        runner.StopConversation();
        runner.StartConversation("After");

        Assert.Equal(expected, runner.Answers.Get("Ask"));
        Assert.True(runner.Answers.Was("Ask", expected));
        Assert.Equal(reply, runner.CurrentState!.Subtitle.Text);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_link_into_another_conversation_moves_the_state_there()
    {
        var database = TwoActors();
        var first = AddConversation(database, 1, "First");
        var second = AddConversation(database, 2, "Second");
        AddLine(first, 1, Npc, "one");
        AddLine(second, 5, Npc, "two");
        Link(first, 0, 1);
        // Written out by hand because the Link helper stays inside one conversation. It leads
        // straight to entry 5, not through the second conversation's start entry.
        first.FindEntry(1)!.Links.Add(new EntryLink(2, 5));
        var (runner, view, _) = Run(database);

        runner.StartConversation("First");
        runner.Continue();

        Assert.Equal("line two", view.Calls[^1]);
        Assert.Equal(2, runner.CurrentState!.ConversationId);
        // The current state follows the link, but the started conversation stays the one that was
        // asked for.
        Assert.Equal("First", runner.StartedConversation!.Title);
    }

    [Fact]
    public void Finished_line_handlers_run_after_the_runner_advanced()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "a");
        AddLine(c, 2, Npc, "b");
        Link(c, 0, 1);
        Link(c, 1, 2);
        var (runner, view, _) = Run(database);
        var seen = new List<string>();
        // The handler notes what the runner looks like at the moment of the call. When "a"
        // finishes, "b" is already showing; when "b" finishes, the conversation is already over. A
        // handler can therefore act on the new state, for instance start something else.
        runner.LineFinished += () => seen.Add(runner.IsConversationActive ? "active " + view.Lines[^1].Text : "ended");

        runner.StartConversation("Talk");
        runner.Continue();
        runner.Continue();

        Assert.Equal(new[] { "active b", "ended" }, seen);
        Assert.Equal(1, view.Closed);
    }

    /// <summary>
    /// -1 and 0 both go through the start entry, whose link leads to "a". Any other id, such as 2,
    /// begins at that entry itself and skips what comes before it.
    /// </summary>
    [Theory]
    [InlineData(-1, "a")]
    [InlineData(0, "a")]
    [InlineData(2, "b")]
    public void Start_at_the_start_entry_or_a_given_entry(int entryId, string firstLine)
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "a");
        AddLine(c, 2, Npc, "b");
        Link(c, 0, 1);
        Link(c, 1, 2);
        var (runner, view, _) = Run(database);

        Assert.True(runner.StartConversation("Talk", entryId));
        Assert.Equal(firstLine, view.Lines[0].Text);
    }

    /// <summary>
    /// Titles must match in case, so "talk" is as missing as an absent title. A known title with an
    /// unknown entry fails too. The view is not even opened, and one log line of any level is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("Missing", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("talk", -1)]
    [InlineData("Talk", 99)]
    public void A_missing_title_or_entry_starts_nothing(string? title, int entryId)
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "a");
        Link(c, 0, 1);
        var (runner, view, logs) = Run(database);

        Assert.False(runner.StartConversation(title, entryId));
        Assert.Empty(view.Calls);
        Assert.Single(logs.Lines);
    }

    [Fact]
    public void Starting_while_another_runs_stops_the_old_one_without_a_finished_line()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "a");
        Link(c, 0, 1);
        var (runner, view, _) = Run(database);
        var finished = 0;
        runner.LineFinished += () => finished++;

        runner.StartConversation("Talk");
        // The old line is hidden and the view closed before it opens again. The line was cut off
        // and not finished, so the handler is not called.
        runner.StartConversation("Talk");

        Assert.Equal(0, finished);
        Assert.Equal(new[] { "open", "line a", "hide a", "close", "open", "line a" }, view.Calls);
    }

    [Fact]
    public void Scripts_set_variables_that_later_conditions_read()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        // The count is unset at first, so "or 0" makes the sum 1. The script must have run before
        // the linked conditions are tested: entry 2, linked first, then fails and entry 3 is
        // chosen.
        AddLine(c, 1, Npc, "first", script: "vars.met = true; vars.count = (vars.count or 0) + 1");
        AddLine(c, 2, Npc, "not met", conditions: "vars.met ~= true");
        AddLine(c, 3, Npc, "met $(count) time(s)", conditions: "vars.met == true");
        Link(c, 0, 1);
        Link(c, 1, 2);
        Link(c, 1, 3);
        var (runner, view, _) = Run(database);

        runner.StartConversation("Talk");
        runner.Continue();

        // $(count) is replaced by the variable's value, written as "1" with no decimals.
        Assert.Equal("met 1 time(s)", view.Lines[^1].Text);
        Assert.True(runner.Variables.GetBoolean("met"));
        Assert.Equal(1, runner.Variables.GetNumber("count"));
    }

    [Fact]
    public void A_failing_condition_logs_its_conversation_and_entry_and_counts_as_false()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        // This is valid Lua, so it fails only when run: vars.x is unset and cannot be indexed. The
        // failure counts as false, the runner goes on to "fine", and the error names file,
        // conversation and entry.
        AddLine(c, 1, Npc, "broken", conditions: "vars.x.y == 1");
        AddLine(c, 2, Npc, "fine");
        Link(c, 0, 1);
        Link(c, 0, 2);
        database.SourceFile = "dialogue/talk.db.json";
        var (runner, view, logs) = Run(database);

        runner.StartConversation("Talk");

        Assert.Equal("fine", view.Lines[0].Text);
        var line = Assert.Single(logs.Errors);
        Assert.Contains("dialogue/talk.db.json: conversation 'Talk' entry 1", line);
    }

    [Fact]
    public void Skipping_the_chosen_response_goes_on_past_it_and_reports_the_line()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Player, "Yes");
        AddLine(c, 2, Npc, "Good", conditions: "vars.answered == true");
        c.FindEntry(1)!.Script = "vars.answered = true";
        Link(c, 0, 1);
        Link(c, 1, 2);
        var (runner, view, _) = Run(database);
        // With this set, the chosen answer is not shown as a line, yet its script still runs. The
        // condition on "Good" proves that, since it needs the variable the script sets.
        runner.SkipChosenResponseLine = true;
        var finished = 0;
        runner.LineFinished += () => finished++;

        runner.StartConversation("Talk");
        runner.SelectResponse(view.LastResponses[0]);

        Assert.Equal(new[] { "open", "menu Yes", "hide menu", "line Good" }, view.Calls);
        // The one finished line is the skipped answer, because "Good" is still on screen.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_stale_response_is_ignored()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Player, "Yes");
        Link(c, 0, 1);
        var (runner, view, _) = Run(database);
        runner.StartConversation("Talk");
        // The old answer comes from the first run and points to the same entry as the answer now
        // shown. It must still be refused, so comparing entry ids would not be enough; the new
        // menu stays open.
        var old = view.LastResponses[0];
        runner.StartConversation("Talk");

        runner.SelectResponse(old);

        Assert.True(runner.IsMenuShowing);
    }

    [Fact]
    public void Timed_lines_end_by_their_delay_and_stand_still_while_paused()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "a").Sequence = "Delay(1)";
        AddLine(c, 2, Npc, "b");
        Link(c, 0, 1);
        Link(c, 1, 2);
        var (runner, view, _) = Run(database, ContinueMode.Timed);
        runner.StartConversation("Talk");

        // 0.6 seconds run before the pause and 0.5 after it, which passes the one-second delay at
        // 1.1. The 5 seconds in between must not count, or "b" would already show at the check
        // during the pause.
        runner.Update(0.6f);
        runner.Pause();
        runner.Update(5f);
        Assert.Equal("a", view.Lines[^1].Text);
        Assert.True(runner.IsDialogueTimePaused);

        runner.Unpause();
        runner.Update(0.5f);
        Assert.Equal("b", view.Lines[^1].Text);
    }

    [Fact]
    public void Language_switch_changes_texts_and_names_with_a_fallback()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        var hello = AddLine(c, 1, Npc, "Hello");
        hello.Text.Translations["it"] = "Ciao";
        AddLine(c, 2, Player, "Only English");
        Link(c, 0, 1);
        Link(c, 1, 2);
        var (runner, view, _) = Run(database);
        // Set before the start, so the first line is Italian already. "Only English" has no
        // Italian text and falls back to its default, and Bruno, who has no display name at all,
        // to his plain name.
        runner.Language = "it";

        runner.StartConversation("Talk");
        runner.Continue();

        Assert.Equal("Ciao", view.Lines[0].Text);
        Assert.Equal("Annina", view.Lines[0].SpeakerName);
        Assert.Equal("Only English", view.LastResponses[0].Text);
        Assert.Equal("Bruno", runner.GetDisplayName(database.FindActor("Bruno")));

        // The switch takes effect at once for texts asked for from here on.
        runner.Language = "en";
        Assert.Equal("Hello", runner.GetText(hello));
        Assert.Equal("Anna", runner.GetDisplayName(database.FindActor("Anna")));
    }

    /// <summary>
    /// Three cases are told apart. An actor with no display names at all goes by the plain name;
    /// one with some real translation uses it, or the plain name where it is missing; one whose
    /// given translations are left empty has no name in any language tested.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("it")]
    public void A_narrator_whose_name_is_left_empty_in_every_language_speaks_without_a_name(string language)
    {
        var narrator = new Actor { Name = "Storyteller" };
        narrator.DisplayName.Translations["it"] = "";
        var named = new Actor { Name = "Anna" };
        named.DisplayName.Translations["it"] = "Annina";

        Assert.Equal("", narrator.GetDisplayName(language));
        Assert.Equal(language == "it" ? "Annina" : "Anna", named.GetDisplayName(language));
        Assert.Equal("Storyteller", new Actor { Name = "Storyteller" }.GetDisplayName(language));
    }

    [Fact]
    public void The_player_flag_changed_at_run_time_decides_what_is_a_response()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "Anna speaks");
        Link(c, 0, 1);
        var (runner, view, _) = Run(database);

        // The flag changes after the runner was given the database, so it has to be read when the
        // conversation runs. Anna's line then becomes an answer in a menu, and Bruno loses the
        // flag.
        database.SetPlayer("Anna", unsetOthers: true);
        runner.StartConversation("Talk");

        Assert.Equal("menu Anna speaks", view.Calls[1]);
        Assert.False(database.FindActor("Bruno")!.IsPlayer);
    }

    [Fact]
    public void A_script_that_starts_another_conversation_hands_over_to_it()
    {
        var database = TwoActors();
        var first = AddConversation(database, 1, "First");
        var other = AddConversation(database, 2, "Other");
        // This entry has no text, so the runner would pass straight through it to "never". Its
        // script starts another conversation from inside that step, and the runner must then drop
        // the rest of the first one, or it would overwrite the new state.
        AddLine(first, 1, Npc, "", script: "Go()");
        AddLine(first, 2, Npc, "never");
        AddLine(other, 1, Npc, "elsewhere");
        Link(first, 0, 1);
        Link(first, 1, 2);
        Link(other, 0, 1);
        var (runner, view, _) = Run(database);
        runner.Scripts.RegisterFunction("Go", () => runner.StartConversation("Other"));

        runner.StartConversation("First");

        Assert.Equal("line elsewhere", view.Calls[^1]);
        Assert.Equal(2, runner.CurrentState!.ConversationId);
        Assert.DoesNotContain("line never", view.Calls);
    }

    [Fact]
    public void A_loop_of_empty_entries_is_stopped_with_one_line()
    {
        var database = TwoActors();
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "");
        Link(c, 0, 1);
        // The two entries link to each other and neither has text, so nothing ever waits for the
        // player. Unless the runner limits such steps, the start call would not return; it must
        // end the conversation and log one error.
        Link(c, 1, 0);
        var (runner, _, logs) = Run(database);

        runner.StartConversation("Talk");

        Assert.False(runner.IsConversationActive);
        Assert.Single(logs.Errors);
    }
}
