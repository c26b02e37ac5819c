using System.Text;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>What a conversion did: 0 for success, 1 for bad content, 2 for bad paths; one message per line.</summary>
public sealed record ToolResult(int ExitCode, IReadOnlyList<string> Messages)
{
    public const int Success = 0;
    public const int ContentError = 1;
    public const int UsageError = 2;
}

/// <summary>
/// The writers' converter between conversation scripts and the dialogue database. Every path
/// is resolved against the working folder given at construction and must stay inside it;
/// outputs are written whole (a temporary file then a rename), never over an input.
/// </summary>
public sealed class ConversationTextTool
{
    private readonly SafePaths paths;

    public ConversationTextTool(string workingFolder) => paths = new SafePaths(workingFolder);

    /// <summary>Reads scripts (with optional aliases and translation files) and writes one database.</summary>
    public ToolResult ScriptToDatabase(IReadOnlyList<string> inputs, string output, string? aliasesPath = null, IReadOnlyList<string>? translationPaths = null)
    {
        var messages = new List<string>();
        if (inputs.Count == 0)
        {
            return new ToolResult(ToolResult.UsageError, new[] { "no input script given" });
        }

        var inputFiles = inputs.Select(i => Resolve(i, ".txt", messages)).ToList();
        var outputFile = Resolve(output, ".json", messages);
        var aliasesFile = aliasesPath is null ? null : Resolve(aliasesPath, ".json", messages);
        var translationFiles = (translationPaths ?? Array.Empty<string>()).Select(t => Resolve(t, ".json", messages)).ToList();
        if (messages.Count > 0)
        {
            return new ToolResult(ToolResult.UsageError, messages);
        }

        if (inputFiles.Contains(outputFile, StringComparer.Ordinal))
        {
            return new ToolResult(ToolResult.UsageError, new[] { "the output must not be one of the inputs" });
        }

        ActorAliases? aliases = null;
        if (aliasesFile is not null)
        {
            try
            {
                aliases = ActorAliases.FromJson(File.ReadAllText(aliasesFile));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                return new ToolResult(ToolResult.ContentError, new[] { $"{paths.Show(aliasesFile)}: cannot read the actor aliases: {ex.Message}" });
            }
        }

        var parsed = new List<ParsedConversation>();
        var origins = new Dictionary<int, string>();
        var titles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in inputFiles)
        {
            var shown = paths.Show(file!);
            if (!TryRead(file!, out var script, messages))
            {
                continue;
            }

            var parser = new ConversationParser();
            var conversations = parser.ParseConversations(script, aliases);
            if (parser.LastError is { } error)
            {
                messages.Add($"{shown}: {error}");
                continue;
            }

            foreach (var conversation in conversations)
            {
                if (origins.TryGetValue(conversation.id, out var other))
                {
                    messages.Add($"{shown}: conversation id {conversation.id} ('{conversation.title}') is also used in {other}");
                }
                else if (titles.TryGetValue(conversation.title, out var sameTitle))
                {
                    messages.Add($"{shown}: conversation title '{conversation.title}' is also used in {sameTitle}");
                }
                else
                {
                    origins[conversation.id] = shown;
                    titles[conversation.title] = shown;
                    parsed.Add(conversation);
                }
            }
        }

        if (messages.Count > 0)
        {
            return new ToolResult(ToolResult.ContentError, messages);
        }

        var database = ConversationDatabaseBuilder.Build(parsed, aliases?.players, portraits: aliases?.portraits);
        foreach (var file in translationFiles)
        {
            if (TryRead(file!, out var json, messages))
            {
                messages.AddRange(TranslationFile.Apply(database, json, paths.Show(file!)));
            }
        }

        try
        {
            DialogueDatabaseFile.Save(database, outputFile!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            messages.Add($"{paths.Show(outputFile!)}: cannot write: {ex.Message}");
            return new ToolResult(ToolResult.ContentError, messages);
        }

        messages.Add($"Wrote {database.Conversations.Count} conversation(s) and {database.Actors.Count} actor(s) to {paths.Show(outputFile!)}");
        return new ToolResult(ToolResult.Success, messages);
    }

    /// <summary>Reads a database and writes all its conversations as one script.</summary>
    public ToolResult DatabaseToScript(string input, string output)
    {
        var messages = new List<string>();
        var inputFile = Resolve(input, ".json", messages);
        var outputFile = Resolve(output, ".txt", messages);
        if (messages.Count > 0)
        {
            return new ToolResult(ToolResult.UsageError, messages);
        }

        if (!File.Exists(inputFile))
        {
            return new ToolResult(ToolResult.ContentError, new[] { $"{paths.Show(inputFile!)}: no such file" });
        }

        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var database = DialogueDatabaseFile.Load(inputFile!, log);
        messages.AddRange(logged.Errors);
        if (messages.Count > 0)
        {
            return new ToolResult(ToolResult.ContentError, messages);
        }

        var script = ConversationSerializer.SerializeConversations(database, database.Conversations);
        try
        {
            WriteWhole(outputFile!, script);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ToolResult(ToolResult.ContentError, new[] { $"{paths.Show(outputFile!)}: cannot write: {ex.Message}" });
        }

        if (script.Contains(ConversationSerializer.LoopAbortText, StringComparison.Ordinal))
        {
            messages.Add($"{paths.Show(outputFile!)}: some conversations have looping links and were written only in part");
            return new ToolResult(ToolResult.ContentError, messages);
        }

        messages.Add($"Wrote {database.Conversations.Count} conversation(s) to {paths.Show(outputFile!)}");
        return new ToolResult(ToolResult.Success, messages);
    }

    private string? Resolve(string path, string extension, List<string> messages)
    {
        var full = paths.Resolve(path, extension, out var problem);
        if (full is null)
        {
            messages.Add(problem);
        }

        return full;
    }

    private bool TryRead(string file, out string text, List<string> messages)
    {
        try
        {
            text = File.ReadAllText(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            messages.Add($"{paths.Show(file)}: cannot read: {ex.Message}");
            text = "";
            return false;
        }
    }

    private static void WriteWhole(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, path, overwrite: true);
    }
}
