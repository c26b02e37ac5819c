/*
 * Measures two separate paths: script text turned into a dialogue database and back, and a game
 * status saved and loaded. Setup runs once for each script size and prepares the input of both, so
 * the conversion back to text starts from a finished database and times no parsing. The status
 * keeps its preferences in a temporary folder, which Cleanup deletes afterwards.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;
using Sipario.Game;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Bench;

/// <summary>The writers' converter on scripts of 200 and 3,200 conversations, and the save game written to and read from the device.</summary>
[MemoryDiagnoser]
public class AuthoringBenchmark
{
    private string script = "";
    private DialogueDatabase database = null!;
    private string saveFolder = "";
    private GameProgressManagement.GameStatus status = null!;

    /// <summary>Conversations in the script, each about twenty lines with a choice.</summary>
    [Params(200, 3200)]
    public int Conversations { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        script = BuildScript();
        database = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(script, null));

        saveFolder = Directory.CreateTempSubdirectory("sipario-bench-").FullName;
        var defaults = new GameProgressManagement.GameStatus.MyDictionary();
        // Gives each progress variable a permanent entry with count 3, so the defaults cover the
        // whole enum.
        foreach (var variable in Enum.GetValues<GameProgressManagement.VariableEnum>())
        {
            defaults[variable] = GameProgressManagement.GameStatus.ProgressVariable.Fresh(permanent: true, count: 3);
        }

        status = new GameProgressManagement.GameStatus(Preferences.Open(Path.Combine(saveFolder, "preferences.json"), new Log()), new Log(), defaults);
        status.CreateCurDictionaryFromDefault();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(saveFolder, recursive: true);

    /// <summary>Script text to conversation graphs to a database (200 conversations are about 4,000 lines).</summary>
    [Benchmark]
    public int ScriptToDatabase() => ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(script, null)).Conversations.Count;

    [Benchmark]
    public int DatabaseToScript() => ConversationSerializer.SerializeConversations(database, database.Conversations).Length;

    /// <summary>Save written atomically to disk (flushed), then read back.</summary>
    [Benchmark]
    public bool SaveAndLoad()
    {
        // Holds Save's result across the Load, so both are timed while the return value speaks for
        // the save alone.
        var saved = status.Save();
        status.Load();
        return saved;
    }

    /// <summary>
    /// Each conversation is 16 lines: a heading, six alternating speeches, two choice blocks of
    /// four and a closing line. A choice's tag stands both before and after its lines, so [Stay]
    /// opens and closes the first block. 200 conversations therefore make 3,200 lines.
    /// </summary>
    private string BuildScript()
    {
        var text = new StringBuilder();
        for (var c = 1; c <= Conversations; c++)
        {
            text.Append('#').Append(c).Append(" Bench/Conversation ").Append(c).AppendLine();
            for (var line = 0; line < 6; line++)
            {
                text.AppendLine(line % 2 == 0 ? "Lia: A line of the conversation, long enough to be typical." : "Marta: And an answer to it, with a question back?");
            }

            text.AppendLine("[Stay]").AppendLine("Lia: I will stay a while.").AppendLine("Marta: Good.").AppendLine("[Stay]");
            text.AppendLine("[Leave]").AppendLine("Lia: Only for the weekend.").AppendLine("Marta: Pity.").AppendLine("[Leave]");
            text.AppendLine("Marta: Coffee, then?");
        }

        return text.ToString();
    }
}
