/*
 * Converts in both directions between the writers' scripts (.txt) and a dialogue database (.json),
 * and reports the outcome as an exit code with messages. Both conversions go through the same
 * stages in a fixed order: resolve each path, refuse an output that is also an input, read and
 * check the content, and only then write. One message list is passed down to Resolve and TryRead,
 * and a stage that leaves messages in it ends the run. Translations differ, since their warnings
 * join the list without stopping the save. The path resolver is the only state kept between calls.
 */
using System.Text.Json;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>What a conversion did: 0 for success, 1 for bad content, 2 for bad paths; one message per line.</summary>
public sealed record ToolResult(int ExitCode, IReadOnlyList<string> Messages)
{
    public const int Success = 0;
    public const int ContentError = 1;
    public const int UsageError = 2;
}

/// <summary>
/// The writers' converter between conversation scripts and the dialogue database. Relative
/// paths are resolved against the working folder given at construction, absolute ones are
/// taken as they are (the converter runs with the writer's own rights). Inputs are read as
/// UTF-8; outputs are written whole (<see cref="WholeFileWriter"/>), never over an input, and
/// nothing is written when any input has a problem.
/// </summary>
public sealed class ConversationTextTool
{
    private readonly ToolPaths paths;

    /// <summary>
    /// The folder is also what ToolPaths shortens paths against, so messages show a file below it
    /// as a relative path and a file elsewhere in full.
    /// </summary>
    public ConversationTextTool(string workingFolder) => paths = new ToolPaths(workingFolder);

    /// <summary>Reads scripts (with optional aliases and translation files) and writes one database.</summary>
    public ToolResult ScriptToDatabase(IReadOnlyList<string> inputs, string output, string? aliasesPath = null, IReadOnlyList<string>? translationPaths = null)
    {
        var messages = new List<string>();
        if (inputs.Count == 0)
        {
            return new ToolResult(ToolResult.UsageError, new[] { "no input script given" });
        }

        // ToList makes the lazy Select run here, so each path is checked and its message added
        // before the count below is read. A bad path leaves a null behind; that count check is
        // what lets later code write file! and outputFile!.
        var inputFiles = inputs.Select(i => Resolve(i, ".txt", messages)).ToList();
        var outputFile = Resolve(output, ".json", messages);
        var aliasesFile = aliasesPath is null ? null : Resolve(aliasesPath, ".json", messages);
        var translationFiles = (translationPaths ?? Array.Empty<string>()).Select(t => Resolve(t, ".json", messages)).ToList();
        if (messages.Count > 0)
        {
            return new ToolResult(ToolResult.UsageError, messages);
        }

        // OfType drops the null that stands for an aliases file not given, leaving the scripts,
        // translations and aliases to compare with the output.
        var everyInput = inputFiles.Concat(translationFiles).Append(aliasesFile).OfType<string>();
        if (OutputClashes(outputFile!, everyInput) is { } clash)
        {
            return new ToolResult(ToolResult.UsageError, new[] { clash });
        }

        ActorAliases? aliases = null;
        if (aliasesFile is not null)
        {
            // An unreadable aliases file ends the run at once, unlike an unreadable script below,
            // because the scripts are all parsed with these aliases.
            if (!TryRead(aliasesFile, out var aliasesJson, messages))
            {
                return new ToolResult(ToolResult.ContentError, messages);
            }

            try
            {
                aliases = ActorAliases.FromJson(aliasesJson);
            }
            catch (JsonException ex)
            {
                return new ToolResult(ToolResult.ContentError, new[] { $"{paths.Show(aliasesFile)}: cannot read the actor aliases: {JsonErrors.Describe(ex)}" });
            }
        }

        var parsed = new List<ParsedConversation>();
        // Both maps hold the first place that used an id or a title, as "file line n", so that a
        // later clash can name it. Titles are compared by exact case: "Market" and "market" do not
        // clash.
        var origins = new Dictionary<int, string>();
        var titles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in inputFiles)
        {
            var shown = paths.Show(file!);
            // A script that cannot be read or parsed adds its message and the loop goes on, so one
            // run also shows the problems of the other scripts.
            if (!TryRead(file!, out var script, messages))
            {
                continue;
            }

            // Each script gets its own parser, so LastError below speaks of this script alone.
            var parser = new ConversationParser();
            var conversations = parser.ParseConversations(script, aliases);
            if (parser.LastError is { } error)
            {
                messages.Add($"{shown}: {error}");
                continue;
            }

            foreach (var conversation in conversations)
            {
                var here = $"{shown} line {conversation.line}";
                // The title is tested only when the id is free, so a conversation that repeats
                // both gets one message. A rejected conversation is not recorded: if three of them
                // use id 4, the second and the third both point to the first.
                if (origins.TryGetValue(conversation.id, out var other))
                {
                    messages.Add($"{here}: conversation id {conversation.id} ('{conversation.title}') is also used at {other}");
                }
                else if (titles.TryGetValue(conversation.title, out var sameTitle))
                {
                    messages.Add($"{here}: conversation title '{conversation.title}' is also used at {sameTitle}");
                }
                else
                {
                    origins[conversation.id] = here;
                    titles[conversation.title] = here;
                    parsed.Add(conversation);
                }
            }
        }

        if (messages.Count > 0)
        {
            return new ToolResult(ToolResult.ContentError, messages);
        }

        var database = ConversationDatabaseBuilder.Build(parsed, aliases?.players, portraits: aliases?.portraits);
        // Warnings also go into messages, so the count can't decide here. Two warnings and no
        // errors leave this false: the database is saved and the warnings come back with exit code
        // 0.
        var failed = false;
        foreach (var file in translationFiles)
        {
            if (!TryRead(file!, out var json, messages))
            {
                failed = true;
                continue;
            }

            // Apply changes the database in place, even when it reports errors, so some texts may
            // already be set after a failure; the check on failed below keeps that database from
            // being saved. The remaining files are still applied, to collect their messages too.
            var report = TranslationFile.Apply(database, json, paths.Show(file!));
            messages.AddRange(report.Errors);
            messages.AddRange(report.Warnings);
            failed |= report.Errors.Count > 0;
        }

        if (failed)
        {
            messages.Add($"Nothing was written to {paths.Show(outputFile!)}");
            return new ToolResult(ToolResult.ContentError, messages);
        }

        // Only I/O and access failures become a message with exit code 1; other exceptions reach
        // the caller. Translation warnings gathered earlier stay in the list.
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

        if (OutputClashes(outputFile!, new[] { inputFile! }) is { } clash)
        {
            return new ToolResult(ToolResult.UsageError, new[] { clash });
        }

        if (!TryRead(inputFile!, out var json, messages))
        {
            return new ToolResult(ToolResult.ContentError, messages);
        }

        // The reader reports its problems to a log, so a log made for this call, with a memory
        // sink, catches them. Its errors are then turned into messages; without that step they
        // would not stop the write.
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var database = DialogueDatabaseFile.Read(json, paths.Show(inputFile!), log);
        messages.AddRange(logged.Errors);
        // Asks the serializer what it could not write before any script text is made; a single
        // finding stops the conversion just as a read error does.
        messages.AddRange(ConversationSerializer.FindUnwritable(database, database.Conversations).Select(p => $"{paths.Show(inputFile!)}: {p}"));
        if (messages.Count > 0)
        {
            messages.Add($"Nothing was written to {paths.Show(outputFile!)}");
            return new ToolResult(ToolResult.ContentError, messages);
        }

        var script = ConversationSerializer.SerializeConversations(database, database.Conversations);
        try
        {
            WholeFileWriter.Write(outputFile!, script);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ToolResult(ToolResult.ContentError, new[] { $"{paths.Show(outputFile!)}: cannot write: {ex.Message}" });
        }

        // A conversation cut short by a loop is known only by this marker in the finished text.
        // The script has already been written by now, so exit code 1 here does not mean that there
        // is no output.
        if (script.Contains(ConversationSerializer.LoopAbortText, StringComparison.Ordinal))
        {
            messages.Add($"{paths.Show(outputFile!)}: some conversations have looping links and were written only in part");
            return new ToolResult(ToolResult.ContentError, messages);
        }

        messages.Add($"Wrote {database.Conversations.Count} conversation(s) to {paths.Show(outputFile!)}");
        return new ToolResult(ToolResult.Success, messages);
    }

    /// <summary>
    /// Compares where the paths lead, so story.json and a symbolic link to it count as one file.
    /// Returns a message for the first clash found, or null when there is none.
    /// </summary>
    private string? OutputClashes(string output, IEnumerable<string> inputs)
    {
        foreach (var input in inputs)
        {
            if (ToolPaths.SameFile(output, input))
            {
                return $"the output {paths.Show(output)} is also an input ({paths.Show(input)}); nothing was written";
            }
        }

        return null;
    }

    /// <summary>
    /// Returns null after adding the reason to messages. Callers resolve all their paths first and
    /// look at the count afterwards, so one run names each bad path.
    /// </summary>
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
        // Only null means failure: a file read as an empty string still matches { } and counts as
        // read, which leaves the judgement on empty content to whoever parses it.
        if (Utf8TextFile.Read(file, out var problem) is { } read)
        {
            text = read;
            return true;
        }

        messages.Add($"{paths.Show(file)}: {problem}");
        // An out parameter must be set on failure too; callers go by the returned bool, not by
        // this text.
        text = "";
        return false;
    }
}
