/*
 * Walks a loaded database once and collects readable problem lines, changing nothing in it. Check
 * looks at actor ids, then at titles, ids and start entries of the conversations, and hands the
 * entries to CheckEntry. CheckEntry resolves speakers and links through the database's own lookups
 * and passes conditions and scripts to CheckLua, which compiles them without running them. One
 * list and one Lua parser are shared by the whole walk, so problems come out in database order.
 */
using MoonSharp.Interpreter;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Finds problems a loaded database would only show while playing: duplicate titles, links to
/// missing entries, speakers that are no actor, conditions and scripts that are not valid Lua.
/// Each problem is one line naming the file and the object. Nothing is run.
/// </summary>
public static class DialogueDatabaseCheck
{
    public static List<string> Check(DialogueDatabase database)
    {
        var problems = new List<string>();
        var file = database.SourceFile.Length > 0 ? database.SourceFile : "dialogue database";
        // One parser serves the whole check; it needs no Lua libraries because chunks are only
        // compiled, never called.
        var parser = new Script(CoreModules.None);
        var titles = new Dictionary<string, Conversation>(StringComparer.Ordinal);
        var ids = new Dictionary<int, Conversation>();
        foreach (var actorGroup in database.Actors.GroupBy(a => a.Id).Where(g => g.Count() > 1))
        {
            problems.Add($"{file}: actor id {actorGroup.Key} is used {actorGroup.Count()} times");
        }

        foreach (var conversation in database.Conversations)
        {
            var where = $"{file}: conversation '{conversation.Title}'{AtLine(conversation.SourceLine)}";
            if (conversation.Title.Length == 0)
            {
                problems.Add($"{where}: the title is empty");
            }
            else if (!titles.TryAdd(conversation.Title, conversation))
            {
                // TryAdd keeps the earlier conversation, so the line can point to it; three
                // conversations with one title give two problems, both naming the first.
                problems.Add($"{where}: another conversation has the same title{FirstAt(titles[conversation.Title])}");
            }

            if (!ids.TryAdd(conversation.Id, conversation))
            {
                problems.Add($"{where}: another conversation has the id {conversation.Id}{FirstAt(ids[conversation.Id])}");
            }

            if (conversation.StartEntry is null)
            {
                problems.Add($"{where}: there is no start entry (id 0)");
            }

            foreach (var entry in conversation.Entries)
            {
                CheckEntry(database, parser, $"{file}: conversation '{conversation.Title}' entry {entry.Id}{AtLine(entry.SourceLine)}", entry, problems);
            }
        }

        return problems;
    }

    private static string AtLine(int line) => line > 0 ? $" (line {line})" : "";

    private static string FirstAt(Conversation first) => first.SourceLine > 0 ? $" (first at line {first.SourceLine})" : "";

    private static void CheckEntry(DialogueDatabase database, Script parser, string where, DialogueEntry entry, List<string> problems)
    {
        // Id 0 means that no speaker was given (the reader's value for a missing "speaker"), so it
        // is not looked up.
        if (entry.SpeakerId != 0 && database.FindActor(entry.SpeakerId) is null)
        {
            problems.Add($"{where}: speaker {entry.SpeakerId} is no actor");
        }

        foreach (var link in entry.Links)
        {
            if (database.FindEntry(link) is null)
            {
                problems.Add($"{where}: links to entry {link.EntryId} of conversation {link.ConversationId}, which does not exist");
            }
        }

        // The condition is an expression, so it is wrapped to form a chunk. The newline keeps a
        // trailing Lua comment from swallowing the closing parenthesis: "x > 1 -- note" still
        // compiles. A blank condition becomes "", which CheckLua skips.
        CheckLua(parser, where, "condition", string.IsNullOrWhiteSpace(entry.Conditions) ? "" : "return (" + entry.Conditions + "\n)", problems);
        CheckLua(parser, where, "script", entry.Script, problems);
    }

    private static void CheckLua(Script parser, string where, string what, string code, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return;
        }

        // Runs before the parser, so refused source is never compiled and yields one problem, not
        // two.
        if (LuaSourceLimits.Check(code) is { } refused)
        {
            problems.Add($"{where}: the {what} is refused: {refused}");
            return;
        }

        try
        {
            parser.LoadString(code, null, what);
        }
        catch (SyntaxErrorException ex)
        {
            problems.Add($"{where}: the {what} is not valid Lua: {ex.DecoratedMessage ?? ex.Message}");
        }
    }
}
