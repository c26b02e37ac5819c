/*
 * Checks the act 1 dialogue database in two ways: by playing conversations through a
 * DialogueRunner, and by comparing the database with the timelines and the scene that name its
 * conversations. Play loads a database, drives the runner with a PlayView and a plan of menu
 * texts, and hands the view back so a test can inspect the recorded lines and the runner's
 * variables. Collect gathers conversation titles from raw JSON. LoadDatabase reads the content
 * folder that ContentLocator finds and returns the log sink with it, so a test can also fail on
 * logged errors.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Content.Tests.Act1;

/// <summary>The act 1 conversations: the phone chat's replies, the answer menus the choice timelines read, the titles the act plays, the Italian text.</summary>
public class Act1ConversationTests
{
    private const string DatabasePath = "dialogue/act1/act1.db.json";

    [Theory]
    [InlineData("I'm here, Mum.", true)]
    [InlineData("Not now.", false)]
    public void Mums_chat_keeps_the_typed_reply(string reply, bool kind)
    {
        // The reply is the whole plan, so Play fails if the conversation ends without a menu
        // having offered exactly this text.
        var play = Play("ACT1/Mamma/Reply", new(), reply);

        Assert.Equal(kind, play.Runner.Variables.GetBoolean("answeredMammaKindly"));
        Assert.Equal(2, play.Lines.Count);

        // The opening reads the reply from the choice score: the unkind answer is entry 1 and lowers it.
        var conversation = LoadDatabase(out _).FindConversation("ACT1/Mamma/Reply")!;
        // Follows the links in their own order, which the next assertion compares. Single fails
        // when a linked id is absent from this conversation or occurs twice in it.
        var answers = conversation.EntryAt(0)!.Links.Select(l => conversation.Entries.Single(e => e.Id == l.EntryId)).ToList();
        Assert.Equal(new[] { "Not now.", "I'm here, Mum." }, answers.Select(a => a.MenuText.Default));
        Assert.Equal(1, answers[0].Id);
        // The kind answer may have any id above 1, because the score reading tells entry 1 from
        // later entries and nothing finer.
        Assert.True(answers[1].Id > 1);
    }

    [Theory]
    [InlineData("ACT1/Dario/Choice", "Be curt", "Be polite")]
    [InlineData("ACT1/Marta/TeoChoice", "Thank her", "Ask about Teo and the lights")]
    public void Answer_menus_offer_the_lower_scored_answer_as_entry_1(string title, string first, string second)
    {
        // The choice timelines read the answer from the act's choice score: entry 1 lowers it, later entries raise it.
        var conversation = LoadDatabase(out _).FindConversation(title)!;
        var answers = conversation.EntryAt(0)!.Links.Select(l => conversation.Entries.Single(e => e.Id == l.EntryId)).ToList();

        Assert.Equal(new[] { first, second }, answers.Select(a => a.MenuText.Default));
        Assert.Equal(new[] { 1, 2 }, answers.Select(a => a.Id));
        // Playing the second answer must show exactly one subtitle, and it must come from entry 2,
        // the answer itself.
        Assert.Equal(2, Assert.Single(Play(title, new(), second).Lines).Entry.Id);
    }

    [Fact]
    public void Every_conversation_the_act_plays_is_in_the_database()
    {
        var database = LoadDatabase(out _);
        var content = ContentLocator.Find()!;
        // Takes the files directly in the timeline folder, without subfolders, and adds the act's
        // scene, which can start conversations too.
        var files = Directory.GetFiles(Path.Combine(content, "timelines", "act1"), "*.timeline.json")
            .Append(Path.Combine(content, "scenes", "act1.scene.json"));
        var titles = new HashSet<string>();
        foreach (var file in files)
        {
            // The document can be disposed after each file because Collect stores the titles as
            // strings, not as JSON elements.
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Collect(json.RootElement, titles);
        }

        // Assert.All passes on an empty set, so one known title is required first. Without it, a
        // Collect that found nothing would go unnoticed.
        Assert.Contains("ACT1/Bruno/Agrees", titles);
        Assert.All(titles, title => Assert.True(database.FindConversation(title) is not null, title + " is in the act 1 database"));
    }

    [Fact]
    public void Every_line_and_menu_text_has_its_Italian_translation()
    {
        var database = LoadDatabase(out var logs);

        // An entry with default text is reported unless it has its own non-empty "it" translation,
        // whatever GetText returns. Its menu text needs one as well, but only where a default menu
        // text exists.
        var missing = database.Conversations
            .SelectMany(c => c.Entries.Select(e => (c.Title, Entry: e)))
            .Where(x => x.Entry.Text.Default.Length > 0)
            .Where(x => string.IsNullOrWhiteSpace(x.Entry.GetText("it"))
                        || x.Entry.Text.Translations.GetValueOrDefault("it") is not { Length: > 0 }
                        || (x.Entry.MenuText.Default.Length > 0 && x.Entry.MenuText.Translations.GetValueOrDefault("it") is not { Length: > 0 }))
            .Select(x => $"{x.Title} entry {x.Entry.Id}")
            .ToList();

        Assert.Empty(missing);
        Assert.Empty(logs.Errors);
        Assert.Empty(DialogueDatabaseCheck.Check(database));
    }

    /// <summary>Conversation titles: the first argument of the conversation start command, and anchors' conversation names.</summary>
    private static void Collect(System.Text.Json.JsonElement element, HashSet<string> titles)
    {
        if (element.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            // The key is matched by substring, so any prefix or suffix around the command name is
            // accepted. ArgValues needs a string in first place: an empty array throws and fails
            // the test.
            if (element.TryGetProperty("HandlerKey", out var key) && key.GetString()!.Contains("Dialogue_StartConversation", StringComparison.Ordinal)
                && element.TryGetProperty("ArgValues", out var args))
            {
                titles.Add(args[0].GetString()!);
            }

            if (element.TryGetProperty("ConversationName", out var name))
            {
                titles.Add(name.GetString()!);
            }

            // The walk continues into an object that has already given a title, so conversation
            // starts nested deeper are found as well.
            foreach (var property in element.EnumerateObject())
            {
                Collect(property.Value, titles);
            }
        }
        else if (element.ValueKind == System.Text.Json.JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Collect(item, titles);
            }
        }
    }

    private static DialogueDatabase LoadDatabase(out MemoryLogSink logs)
    {
        // The sink is attached before the load, so errors logged while loading reach the caller.
        var log = new Log();
        logs = new MemoryLogSink();
        log.AddSink(logs);
        return DialogueDatabaseFile.Load(Path.Combine(ContentLocator.Find()!, DatabasePath), log);
    }

    /// <summary>Runs one conversation to its end: lines are continued, menus answered from the plan.</summary>
    private static PlayView Play(string title, Dictionary<string, object> vars, params string[] choices)
    {
        var database = LoadDatabase(out var logs);
        // This second log writes to the sink that LoadDatabase filled, so the final check on
        // errors covers both loading and playing.
        var log = new Log();
        log.AddSink(logs);
        var runner = new DialogueRunner(log) { Database = database };
        foreach (var (name, value) in vars)
        {
            // Booleans are set as booleans. Everything else goes through a double, so a value that
            // cannot be converted throws here.
            if (value is bool flag)
            {
                runner.Variables.Set(name, flag);
            }
            else
            {
                runner.Variables.Set(name, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        var view = new PlayView(runner);
        runner.UseView(view);
        var plan = new Queue<string>(choices);
        Assert.True(runner.StartConversation(title));
        // The limit of 200 steps stops a conversation that loops, and the assertion after the loop
        // then reports that it did not end.
        for (var step = 0; runner.IsConversationActive && step < 200; step++)
        {
            if (view.PendingResponses is { } responses)
            {
                // Cleared before the answer is given, because SelectResponse may bring up the next
                // menu at once, and clearing afterwards would lose it.
                view.PendingResponses = null;
                // Compares the head of the plan alone, so choices must be listed in the order
                // their menus appear. With the plan "Be polite" and the menu "Be curt", "Be
                // polite", the second response is taken and the plan becomes empty.
                var chosen = plan.Count > 0 ? responses.FirstOrDefault(r => r.Text == plan.Peek()) : null;
                if (chosen is not null)
                {
                    plan.Dequeue();
                }
                else
                {
                    // Without a matching choice, a menu with a single response is simply accepted,
                    // and a menu with several fails the test instead of being guessed at.
                    Assert.True(responses.Count == 1, $"{title}: no planned choice in the menu {string.Join(" / ", responses.Select(r => r.Text))}");
                    chosen = responses[0];
                }

                runner.SelectResponse(chosen);
            }
            else
            {
                runner.Continue();
            }
        }

        Assert.False(runner.IsConversationActive, $"{title} did not end");
        // A choice left in the plan means that no menu offered it at its turn.
        Assert.Empty(plan);
        Assert.Empty(logs.Errors);
        return view;
    }

    /// <summary>
    /// Records what the runner shows and decides nothing itself: the loop in Play reads
    /// PendingResponses and answers.
    /// </summary>
    private sealed class PlayView : IDialogueView
    {
        public PlayView(DialogueRunner runner) => Runner = runner;

        public DialogueRunner Runner { get; }

        public ContinueMode ContinueMode => ContinueMode.WaitForContinue;

        public List<Subtitle> Lines { get; } = new();

        public List<List<string>> Menus { get; } = new();

        /// <summary>
        /// Null means that no menu is waiting, and Play then calls Continue.
        /// </summary>
        public IReadOnlyList<Response>? PendingResponses { get; set; }

        public void Bind(DialogueRunner runner)
        {
        }

        public void Open()
        {
        }

        public void Close()
        {
        }

        public void ShowSubtitle(Subtitle subtitle) => Lines.Add(subtitle);

        public void HideSubtitle(Subtitle subtitle)
        {
        }

        public void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout)
        {
            // Keeps the response objects, since SelectResponse takes one of them, while Menus
            // keeps a copy of the texts as a record.
            PendingResponses = responses;
            Menus.Add(responses.Select(r => r.Text).ToList());
        }

        public void HideResponses()
        {
        }
    }
}
