/*
 * Checks the dialogue content that lies beside the test binaries from two sides: converting the
 * script again must give the stored database, and playing that database through a DialogueRunner
 * must give fixed transcripts. The conversion test writes its result to a temporary file that
 * Dispose deletes. The playing test uses a TranscriptView, which collects the texts in Shown and
 * keeps the offered answers so that the loop can pick one by index. A changed script therefore
 * needs a new database and, where lines differ, new transcripts.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Game.Tests.ConversationText;

public sealed class ShippedSampleTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "dialogue");
    /// <summary>
    /// Lies in Folder because the tool is given only the file name. xUnit creates a new instance
    /// for each test case, so each case gets its own name.
    /// </summary>
    private readonly string output = Path.Combine(Folder, $"test-{Guid.NewGuid():N}.json");

    /// <summary>
    /// File.Delete accepts a missing file, so the cases that write no output are disposed without
    /// an error.
    /// </summary>
    public void Dispose() => File.Delete(output);

    [Fact]
    public void The_shipped_database_is_the_conversion_of_the_shipped_script()
    {
        var result = new ConversationTextTool(Folder).ScriptToDatabase(new[] { "sandbox.txt" }, Path.GetFileName(output), "actors.json", new[] { "it.json" });

        Assert.Equal(ToolResult.Success, result.ExitCode);
        // Compares the raw text, so a difference in layout or property order fails too.
        Assert.Equal(File.ReadAllText(Path.Combine(Folder, "sandbox.db.json")), File.ReadAllText(output));
        Assert.Empty(DialogueDatabaseCheck.Check(DialogueDatabaseFile.Load(output, new Log())));
    }

    /// <summary>
    /// In the expected text "|" separates the entries of Shown and "/" separates the answers of one
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(0, "", "Good morning! Lovely day for the market.|Ask about the market/Say goodbye|What is on sale today?|Apples, and the best bread in town.|Well then.|Bring me a loaf back, will you?")]
    [InlineData(1, "", "Good morning! Lovely day for the market.|Ask about the market/Say goodbye|Sorry, I am in a hurry.|Well then.|See you around. This was visit number 1.")]
    [InlineData(1, "it", "Buongiorno! Bella giornata per il mercato.|Chiedi del mercato/Saluta|Scusa, vado di fretta.|Va bene, allora.|Ci vediamo. Era la visita numero 1.")]
    public void The_sample_conversation_runs_with_its_choice_condition_and_script(int choice, string language, string expected)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var runner = new DialogueRunner(log)
        {
            Database = DialogueDatabaseFile.Load(Path.Combine(Folder, "sandbox.db.json"), log),
            Language = language,
        };
        var view = new TranscriptView();
        runner.UseView(view);

        runner.StartConversation("Sandbox/Square");
        // The limit of ten steps turns a conversation that does not end into a failed assertion
        // below instead of a hang.
        for (var step = 0; step < 10 && runner.IsConversationActive; step++)
        {
            if (runner.IsMenuShowing)
            {
                runner.SelectResponse(view.Responses[choice]);
            }
            else
            {
                runner.Continue();
            }
        }

        Assert.Empty(logs.Lines);
        Assert.Equal(expected, string.Join("|", view.Shown));
        Assert.False(runner.IsConversationActive);
    }

    private sealed class TranscriptView : IDialogueView
    {
        public List<string> Shown { get; } = new();

        public IReadOnlyList<Response> Responses { get; private set; } = Array.Empty<Response>();

        public ContinueMode ContinueMode => ContinueMode.WaitForContinue;

        public void Bind(DialogueRunner runner)
        {
        }

        public void Open()
        {
        }

        public void Close()
        {
        }

        public void ShowSubtitle(Subtitle subtitle) => Shown.Add(subtitle.Text);

        public void HideSubtitle(Subtitle subtitle)
        {
        }

        public void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout)
        {
            // Replaced with each menu, so the choice index applies to the answers on show.
            Responses = responses;
            Shown.Add(string.Join("/", responses.Select(r => r.Text)));
        }

        public void HideResponses()
        {
        }
    }
}
