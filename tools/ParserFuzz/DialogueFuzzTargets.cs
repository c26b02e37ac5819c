/*
 * Feeds seeded input to the dialogue readers and writers; a run fails by letting an exception out.
 * A target is looked up by name in the table and given a Random, which goes to a private input
 * builder before anything else draws from it, and the result then goes to the code under test.
 * Describe calls the same builders with a fresh Random of the same seed, so a failure can be shown
 * and replayed from its name and seed. Script text and decoded bytes share one path, which also
 * compares a round trip.
 */
using System.Text;
using System.Text.Json;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Fuzzing;

/// <summary>
/// The dialogue parsers fed seeded, damaged inputs: conversation scripts (and their bytes), the
/// database JSON, translation files, actor aliases and Lua conditions. Each target builds one
/// input from its seed and runs it through everything that reads it; a target returns quietly
/// or throws the exception that escaped. The test suite runs a few hundred seeds of each; the
/// ParserFuzz tool runs as many as it is given time for.
/// </summary>
public static class DialogueFuzzTargets
{
    /// <summary>
    /// A name added here needs its own arm in Describe, because a name without one falls through to
    /// the arm that prints script bytes as Base64. "script-bytes" relies on that arm.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Random>> All = new Dictionary<string, Action<Random>>
    {
        ["script"] = Script,
        ["script-bytes"] = ScriptBytes,
        ["database"] = Database,
        ["translation"] = Translation,
        ["aliases"] = Aliases,
        ["lua"] = Lua,
    };

    /// <summary>The input a target would build from this seed, for the report of a failure.</summary>
    public static string Describe(string target, int seed) => target switch
    {
        "script" => ScriptInput(new Random(seed)),
        "database" => DatabaseInput(new Random(seed)),
        "translation" => TranslationInput(new Random(seed)).Json,
        "aliases" => AliasesInput(new Random(seed)),
        "lua" => LuaInput(new Random(seed)),
        _ => Convert.ToBase64String(BytesInput(new Random(seed))),
    };

    public static void Script(Random random) => ThroughEverything(ScriptInput(random));

    public static void ScriptBytes(Random random)
    {
        // A null from Decode ends the run quietly; bytes that still decode take the same path as
        // the script target.
        if (Utf8TextFile.Decode(BytesInput(random), out _) is { } text)
        {
            ThroughEverything(text);
        }
    }

    public static void Database(Random random)
    {
        var log = new Log();
        var database = DialogueDatabaseFile.Read(DatabaseInput(random), "fuzz.db.json", log);
        DialogueDatabaseCheck.Check(database);
        // The list of findings is ignored here, unlike in ThroughEverything: serializing has to
        // finish without throwing even for content reported as unwritable.
        ConversationSerializer.FindUnwritable(database, database.Conversations);
        ConversationSerializer.SerializeConversations(database, database.Conversations);
        DialogueDatabaseFile.Write(database);
    }

    public static void Translation(Random random)
    {
        var (database, json) = TranslationInput(random);
        // The database is intact and the JSON alone is damaged. Writing afterwards proves that
        // whatever Apply left behind can still be saved.
        TranslationFile.Apply(database, json, "it.json");
        DialogueDatabaseFile.Write(database);
    }

    public static void Aliases(Random random)
    {
        try
        {
            // Damage that leaves the JSON readable goes on to the parser, where one line uses the
            // alias and the other names the listed player. An exception other than JsonException
            // escapes and counts as a failure.
            var aliases = ActorAliases.FromJson(AliasesInput(random));
            new ConversationParser().ParseConversations("#1 T\nan: hi\nBruno: ho", aliases);
        }
        catch (JsonException)
        {
            // The converter reports a JSON error with its line and column: that is the handled path.
        }
    }

    public static void Lua(Random random)
    {
        var scripts = new DialogueScripts(new VariableStore(), new Log());
        var code = LuaInput(random);
        scripts.EvaluateCondition(code, "fuzz");
        scripts.RunScript(code, "fuzz");
        var database = new DialogueDatabase();
        var conversation = new Conversation { Id = 1, Title = "T" };
        // The same text stands as both condition and script of one entry, so the checker reads it
        // after the evaluator and the runner have had it.
        conversation.AddEntry(new DialogueEntry { Id = 0, Conditions = code, Script = code });
        database.Conversations.Add(conversation);
        DialogueDatabaseCheck.Check(database);
    }

    private static void ThroughEverything(string script)
    {
        var parser = new ConversationParser();
        var parsed = parser.ParseConversations(script, null);
        var database = ConversationDatabaseBuilder.Build(parsed);
        DialogueDatabaseCheck.Check(database);
        // The round trip is compared just for content without unwritable findings, and below for
        // text without the loop-abort marker. Dropping either test would report scripts that were
        // never promised to read back.
        if (ConversationSerializer.FindUnwritable(database, database.Conversations).Count == 0)
        {
            var text = ConversationSerializer.SerializeConversations(database, database.Conversations);
            if (!text.Contains(ConversationSerializer.LoopAbortText, StringComparison.Ordinal))
            {
                var again = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(text, null));
                // Databases are compared through their written JSON, so a difference counts when
                // it reaches the file.
                if (DialogueDatabaseFile.Write(again) != DialogueDatabaseFile.Write(database))
                {
                    throw new InvalidOperationException("a script said to be writable did not read back the same");
                }
            }
        }

        DialogueDatabaseFile.Read(DialogueDatabaseFile.Write(database), "fuzz.db.json", new Log());
    }

    private static string ScriptInput(Random random) => ScriptGenerator.Mutate(ScriptGenerator.Valid(random), random);

    private static byte[] BytesInput(Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(ScriptGenerator.Valid(random));
        // Zero to three overwrites: with zero the script stays valid, and the same position may be
        // hit twice.
        for (var flips = random.Next(0, 4); flips > 0 && bytes.Length > 0; flips--)
        {
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        }

        return bytes;
    }

    private static string DatabaseInput(Random random)
    {
        var database = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(ScriptGenerator.Valid(random), null));
        return ScriptGenerator.Mutate(DialogueDatabaseFile.Write(database), random);
    }

    private static (DialogueDatabase Database, string Json) TranslationInput(Random random)
    {
        var database = ConversationDatabaseBuilder.Build(new ConversationParser().ParseConversations(ScriptGenerator.Valid(random), null));
        var json = new StringBuilder("{ \"language\": \"it\", \"actors\": { \"Anna\": \"Annina\" }, \"conversations\": {");
        foreach (var conversation in database.Conversations)
        {
            json.Append(" \"").Append(conversation.Id).Append("\": { \"entries\": {");
            // Both accepted shapes are written, chosen by id: entry 2 gives "2": "testo", entry 3
            // gives "3": { "text": "testo", "menuText": "menu" }.
            json.Append(string.Join(",", conversation.Entries.Select(e => $" \"{e.Id}\": {(e.Id % 2 == 0 ? "\"testo\"" : "{ \"text\": \"testo\", \"menuText\": \"menu\" }")}")));
            json.Append(" } },");
        }

        // Drops the comma after the last conversation. This counts on at least one conversation,
        // which Valid writes.
        json.Length--;
        json.Append(" } }");
        return (database, ScriptGenerator.Mutate(json.ToString(), random));
    }

    private static string AliasesInput(Random random) => ScriptGenerator.Mutate(
        """{ "caseSensitive": false, "aliases": [ { "actorName": "Anna", "alias": "an" } ], "players": [ "Bruno" ], "portraits": { "Anna": "art/portraits/anna.png" } }""",
        random);

    private static string LuaInput(Random random)
    {
        string[] seeds =
        {
            "vars.met == true and (vars.n or 0) > 2",
            "string.rep('ab', 3) == 'ababab'",
            "string.gsub('aaa', 'a', function(c) return c .. c end) ~= nil",
            "select('#', table.unpack({1, 2, 3})) == 3",
            "#table.concat({'x', 'y'}, ',') == 3",
            "(function() local t = {} for i = 1, 10 do t[i] = i end return #t end)() == 10",
        };
        return ScriptGenerator.Mutate(seeds[random.Next(seeds.Length)], random);
    }
}
