using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Content.Tests.Act1;

/// <summary>Plays the act 1 conversations with planned choices and checks the variables they leave.</summary>
public class Act1ConversationTests
{
    private const string DatabasePath = "dialogue/act1/act1.db.json";

    [Theory]
    [InlineData("I'm here, Mamma.", true)]
    [InlineData("Not now.", false)]
    public void Mammas_chat_keeps_the_typed_reply(string reply, bool kind)
    {
        var play = Play("ACT1/Mamma/Chat", new(), reply);

        Assert.Equal(kind, play.Runner.Variables.GetBoolean("answeredMammaKindly"));
        Assert.All(play.Lines, line => Assert.True(line.Entry.FindField("Tag_OnHistory")?.AsBoolean()));
    }

    [Theory]
    [InlineData("Be polite", false)]
    [InlineData("Be curt", true)]
    public void Dario_remembers_how_he_was_spoken_to(string choice, bool rude)
    {
        var play = Play("ACT1/Dario/Door", new(), choice);

        Assert.Equal(rude, play.Runner.Variables.GetBoolean("rudeToDario"));
        Assert.Contains(play.Lines, line => line.Text.Contains("Monday", StringComparison.Ordinal));
    }

    [Fact]
    public void Marta_stays_sceptical_without_the_programme_and_Teo_is_not_offered()
    {
        var play = Play("ACT1/Marta/Cafe", new(), "Ask her to help with one last show");

        Assert.DoesNotContain(play.Menus.SelectMany(m => m), text => text.Contains("Teo", StringComparison.Ordinal));
        Assert.Contains(play.Lines, line => line.Text.StartsWith("A show? In two days?", StringComparison.Ordinal));
        Assert.False(play.Runner.Variables.GetBoolean("martaHelps"));
    }

    [Fact]
    public void The_programme_unlocks_Marta_and_then_the_question_about_Teo()
    {
        var play = Play("ACT1/Marta/Cafe", new() { ["foundProgramme"] = true },
            "Ask her to help with one last show", "Ask about Teo and the lights");

        Assert.True(play.Runner.Variables.GetBoolean("martaHelps"));
        Assert.True(play.Runner.Variables.GetBoolean("teoAskedLights"));
        Assert.Equal(2, play.Runner.Variables.GetNumber("promises"));
    }

    [Fact]
    public void Pina_tells_where_the_key_is()
    {
        var play = Play("ACT1/Pina/Window", new(), "Ask her to come to the show");

        Assert.True(play.Runner.Variables.GetBoolean("theatreUnlocked"));
        Assert.Equal(1, play.Runner.Variables.GetNumber("promises"));
    }

    [Theory]
    [InlineData(2, true, true, true)]
    [InlineData(3, true, false, true)]
    [InlineData(1, true, false, false)]
    [InlineData(0, false, false, false)]
    public void Bruno_agrees_once_enough_people_promised(double promises, bool marta, bool teo, bool agrees)
    {
        var vars = new Dictionary<string, object> { ["promises"] = promises, ["martaHelps"] = marta, ["teoAskedLights"] = teo };

        var play = Play("ACT1/Bruno/Stalls", vars, "Ask for one last show");

        Assert.Equal(agrees, play.Runner.Variables.GetBoolean("brunoAgrees"));
        Assert.Contains(play.Lines, line => line.Text.StartsWith(marta ? "Marta came to you?" : "A show needs people", StringComparison.Ordinal));
        Assert.Contains(play.Lines, line => line.Text.StartsWith(teo ? "And a boy on the lights" : "And who runs the lights?", StringComparison.Ordinal));
    }

    [Fact]
    public void The_theatre_door_line_follows_the_key()
    {
        var shut = Play("ACT1/Examine/TheatreDoor", new());
        var open = Play("ACT1/Examine/TheatreDoor", new() { ["theatreUnlocked"] = true });

        Assert.StartsWith("The shutters are down", Assert.Single(shut.Lines).Text, StringComparison.Ordinal);
        Assert.StartsWith("The loose tile", Assert.Single(open.Lines).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_line_and_menu_text_has_its_Italian_translation()
    {
        var database = LoadDatabase(out var logs);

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

    private static DialogueDatabase LoadDatabase(out MemoryLogSink logs)
    {
        var log = new Log();
        logs = new MemoryLogSink();
        log.AddSink(logs);
        return DialogueDatabaseFile.Load(Path.Combine(ContentLocator.Find()!, DatabasePath), log);
    }

    /// <summary>Runs one conversation to its end: lines are continued, menus answered from the plan.</summary>
    private static PlayView Play(string title, Dictionary<string, object> vars, params string[] choices)
    {
        var database = LoadDatabase(out var logs);
        var log = new Log();
        log.AddSink(logs);
        var runner = new DialogueRunner(log) { Database = database };
        foreach (var (name, value) in vars)
        {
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
        for (var step = 0; runner.IsConversationActive && step < 200; step++)
        {
            if (view.PendingResponses is { } responses)
            {
                view.PendingResponses = null;
                var chosen = plan.Count > 0 ? responses.FirstOrDefault(r => r.Text == plan.Peek()) : null;
                if (chosen is not null)
                {
                    plan.Dequeue();
                }
                else
                {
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
        Assert.Empty(plan);
        Assert.Empty(logs.Errors);
        return view;
    }

    private sealed class PlayView : IDialogueView
    {
        public PlayView(DialogueRunner runner) => Runner = runner;

        public DialogueRunner Runner { get; }

        public ContinueMode ContinueMode => ContinueMode.WaitForContinue;

        public List<Subtitle> Lines { get; } = new();

        public List<List<string>> Menus { get; } = new();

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
            PendingResponses = responses;
            Menus.Add(responses.Select(r => r.Text).ToList());
        }

        public void HideResponses()
        {
        }
    }
}
