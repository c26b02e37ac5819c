using System.Text;
using Sipario.Engine.Dialogue;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Writes database conversations as a conversation script. The walk follows each entry's links;
/// an entry with several links opens a choice whose branches are written one after another,
/// and a branch ends at a dead end or at an entry that several links lead to (where the walk
/// picks up once every branch is written). Texts are written as the parser reads them back:
/// "{", "}", "|" and the backslashes before them are escaped, a script of several lines takes
/// one "!" line each, and a comment of several lines is written over several lines.
/// <see cref="FindUnwritable"/> tells beforehand which conversations would not read back the same.
/// </summary>
public static class ConversationSerializer
{
    public const string LoopAbortText =
        "\nERROR. SERIALIZATION WAS ABORTED. THIS CONVERSATION HAS RECURSIVE/LOOPING LINKS, WHICH THE CONVERTER DOES NOT CURRENTLY SUPPORT.";

    /// <summary>Name of the entry field that keeps an entry's comment.</summary>
    public const string DescriptionField = "Description";

    /// <summary>
    /// One line for each conversation whose script would not read back as the same conversation
    /// (a line break in a one-line text, a name the grammar reads otherwise, a link to another
    /// conversation, an entry the walk never reaches, ids out of reading order…), naming the
    /// conversation, the entry and what differs. Conversations with looping links are left to
    /// <see cref="LoopAbortText"/>.
    /// </summary>
    public static List<string> FindUnwritable(DialogueDatabase database, IEnumerable<Conversation> conversations)
    {
        var problems = new List<string>();
        foreach (var conversation in conversations)
        {
            var text = new StringBuilder();
            new Walk(database, conversation, text).Write();
            if (text.ToString().Contains(LoopAbortText, StringComparison.Ordinal))
            {
                continue;
            }

            var parser = new ConversationParser();
            var parsed = parser.ParseConversations(text.ToString(), null);
            var where = $"conversation {conversation.Id} '{conversation.Title}'";
            if (parser.LastError is { } error)
            {
                problems.Add($"{where}: cannot be written as a script that reads back: {error}");
                continue;
            }

            var readBack = ConversationDatabaseBuilder.Build(parsed);
            if (ReadBackDifference(database, conversation, readBack) is { } difference)
            {
                problems.Add($"{where}: cannot be written as a script exactly: {difference}");
            }
        }

        return problems;
    }

    public static string SerializeConversations(DialogueDatabase database, IEnumerable<Conversation> conversations)
    {
        var text = new StringBuilder();
        foreach (var conversation in conversations)
        {
            new Walk(database, conversation, text).Write();
            text.Append('\n');
        }

        return text.ToString();
    }

    private static string? ReadBackDifference(DialogueDatabase database, Conversation original, DialogueDatabase readBack)
    {
        if (readBack.Conversations.Count != 1)
        {
            return "it reads back as " + readBack.Conversations.Count + " conversations";
        }

        var copy = readBack.Conversations[0];
        if (copy.Id != original.Id || copy.Title != original.Title)
        {
            return $"its id and title read back as {copy.Id} '{copy.Title}'";
        }

        if (copy.Description != original.Description)
        {
            return $"its comment reads back as '{copy.Description}'";
        }

        foreach (var entry in original.Entries)
        {
            var again = copy.FindEntry(entry.Id);
            if (again is null)
            {
                return entry.Id == DialogueEntry.StartId
                    ? "it has no start entry (id 0)"
                    : $"entry {entry.Id} is not reached from the start, or the entries are not numbered in reading order";
            }

            var speaker = entry.IsStart ? "" : database.FindActor(entry.SpeakerId)?.Name ?? "";
            var differences = new (string What, string Was, string Is)[]
            {
                ("speaker", speaker, entry.IsStart ? "" : readBack.FindActor(again.SpeakerId)?.Name ?? ""),
                ("text", entry.Text.Default, again.Text.Default),
                ("menu text", entry.MenuText.Default, again.MenuText.Default),
                ("sequence", entry.Sequence, again.Sequence),
                ("conditions", entry.Conditions, again.Conditions),
                ("script", entry.Script, again.Script),
                ("links", LinksText(entry), LinksText(again)),
                ("fields", FieldsText(entry), FieldsText(again)),
            };
            foreach (var (what, was, now) in differences)
            {
                if (was != now)
                {
                    return $"entry {entry.Id}: its {what} would read back as '{Shorten(now)}' instead of '{Shorten(was)}'";
                }
            }
        }

        return copy.Entries.Count == original.Entries.Count ? null : "it reads back with more entries";
    }

    private static string LinksText(DialogueEntry entry) => string.Join(" ", entry.Links.Select(l => $"{l.ConversationId}:{l.EntryId}"));

    private static string FieldsText(DialogueEntry entry) =>
        string.Join("; ", entry.Fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key}={f.Value.Type}:{f.Value.Value}"));

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    /// <summary>The text of an entry line: the characters the parser gives meaning to are escaped.</summary>
    public static string EscapeText(string text)
    {
        var escaped = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '{' or '}' or '|' || (c == '\\' && i + 1 < text.Length && text[i + 1] is '{' or '}' or '|' or '\\'))
            {
                escaped.Append('\\');
            }

            escaped.Append(c);
        }

        return escaped.ToString();
    }

    private sealed class Walk
    {
        private readonly DialogueDatabase database;
        private readonly Conversation conversation;
        private readonly StringBuilder text;
        private readonly HashSet<int> written = new();
        private readonly Dictionary<int, int> incoming = new();
        private readonly Dictionary<int, List<int>> predecessors = new();
        private readonly Dictionary<int, int> writeOrder = new();
        private readonly List<ChoicePoint> points = new();

        public Walk(DialogueDatabase database, Conversation conversation, StringBuilder text)
        {
            this.database = database;
            this.conversation = conversation;
            this.text = text;
            foreach (var entry in conversation.Entries)
            {
                foreach (var destination in OwnLinks(entry))
                {
                    incoming[destination.Id] = incoming.GetValueOrDefault(destination.Id) + 1;
                    if (!predecessors.TryGetValue(destination.Id, out var origins))
                    {
                        predecessors[destination.Id] = origins = new List<int>();
                    }

                    origins.Add(entry.Id);
                }
            }
        }

        public void Write()
        {
            if (conversation.Description.Length > 0)
            {
                text.Append("// ").Append(conversation.Description.ReplaceLineEndings("\n")).Append(" //\n\n");
            }

            text.Append('#').Append(conversation.Id).Append(' ').Append(conversation.Title).Append("\n\n");
            var current = conversation.StartEntry ?? (conversation.Entries.Count > 0 ? conversation.Entries[0] : null);
            DialogueEntry? pickUp = null;
            while (current is not null)
            {
                if (written.Contains(current.Id))
                {
                    if (OwnLinks(current).Count > 0)
                    {
                        text.Append(LoopAbortText);
                        return;
                    }

                    current = points.Count > 0 ? NextBranch(ref pickUp) : null;
                    continue;
                }

                written.Add(current.Id);
                if (!current.IsStart)
                {
                    WriteEntry(current);
                }

                var links = OwnLinks(current);
                writeOrder[current.Id] = writeOrder.Count;

                DialogueEntry? next;
                if (links.Count > 1)
                {
                    var point = new ChoicePoint(current, links, writeOrder.Count);
                    points.Add(point);
                    WriteOpeningTag(point, withMenuSequence: true);
                    next = point.Current;
                }
                else
                {
                    next = links.Count == 1 ? links[0] : null;
                }

                if (points.Count > 0 && (next is null || IsPickUp(next)))
                {
                    pickUp = next ?? pickUp;
                    next = NextBranch(ref pickUp);
                }

                current = next;
            }
        }

        // Closes the branch being written and moves to the next one, unwinding finished choices.
        // When no choice is left the walk goes on at the entry where the branches met.
        private DialogueEntry? NextBranch(ref DialogueEntry? pickUp)
        {
            while (points.Count > 0)
            {
                var point = points[^1];
                WriteClosingTag(point);
                if (point.MoveNext())
                {
                    WriteOpeningTag(point, withMenuSequence: false);
                    if (IsPickUp(point.Current) && !written.Contains(point.Current.Id))
                    {
                        // The choice leads straight to where its branches meet: an empty branch.
                        pickUp = point.Current;
                        continue;
                    }

                    return point.Current;
                }

                points.RemoveAt(points.Count - 1);

                // Every way into the entry where the branches met comes from inside this choice:
                // the choice rejoins there, inside the branch that holds the choice.
                if (points.Count > 0 && pickUp is not null && AllWaysInFrom(point, pickUp))
                {
                    var rejoin = pickUp;
                    pickUp = null;
                    return rejoin;
                }
            }

            var resume = pickUp;
            pickUp = null;
            return resume;
        }

        private bool AllWaysInFrom(ChoicePoint point, DialogueEntry entry) =>
            predecessors.TryGetValue(entry.Id, out var origins) &&
            origins.All(origin => writeOrder.TryGetValue(origin, out var order) && order >= point.OpenedAt - 1);

        private bool IsPickUp(DialogueEntry entry) => incoming.GetValueOrDefault(entry.Id) > 1;

        private List<DialogueEntry> OwnLinks(DialogueEntry entry)
        {
            var destinations = new List<DialogueEntry>();
            foreach (var link in entry.Links)
            {
                if (link.ConversationId == conversation.Id && conversation.FindEntry(link.EntryId) is { } destination)
                {
                    destinations.Add(destination);
                }
            }

            return destinations;
        }

        private void WriteOpeningTag(ChoicePoint point, bool withMenuSequence)
        {
            text.Append('\n').Append(Indent(points.Count - 1)).Append('[').Append(TagName(point.Current)).Append(']');
            var menuSequence = point.Origin.FindField(ConversationDatabaseBuilder.ResponseMenuSequenceField)?.Value ?? "";
            if (withMenuSequence && menuSequence.Length > 0)
            {
                text.Append(" {").Append(OneLine(menuSequence)).Append('}');
            }

            text.Append('\n');
        }

        private void WriteClosingTag(ChoicePoint point) =>
            text.Append(Indent(points.Count - 1)).Append('[').Append(TagName(point.Current)).Append("]\n\n");

        private void WriteEntry(DialogueEntry entry)
        {
            var description = entry.FindField(DescriptionField)?.Value ?? "";
            if (description.Length > 0)
            {
                text.Append("\n\n// ").Append(description.ReplaceLineEndings("\n")).Append(" //\n");
            }

            var indent = Indent(points.Count);
            var actor = database.FindActor(entry.SpeakerId)?.Name ?? "";
            text.Append(indent).Append(actor).Append(": ").Append(EscapeText(entry.Text.Default));
            if (entry.Sequence.Length > 0)
            {
                text.Append(" {").Append(OneLine(entry.Sequence)).Append('}');
            }

            if (entry.Conditions.Length > 0)
            {
                text.Append(" |").Append(OneLine(entry.Conditions)).Append('|');
            }

            text.Append('\n');
            if (entry.Script.Length > 0)
            {
                // One "!" line per line of code: joined on one line, a "--" comment would swallow the rest.
                foreach (var line in entry.Script.ReplaceLineEndings("\n").Split('\n'))
                {
                    text.Append(indent).Append("! ").Append(line).Append('\n');
                }
            }

            foreach (var (name, field) in entry.Fields)
            {
                if (name != DescriptionField && name != ConversationDatabaseBuilder.ResponseMenuSequenceField)
                {
                    text.Append(indent).Append('@').Append(name).Append(" = ").Append(OneLine(field.Value)).Append('\n');
                }
            }
        }

        // Tags name the branch by the menu text of its first entry, falling back to its line.
        private static string TagName(DialogueEntry entry)
        {
            var name = entry.MenuText.Default.Length > 0 ? entry.MenuText.Default : entry.Text.Default;
            name = OneLine(name).Replace("]", "", StringComparison.Ordinal).Trim();
            return name.Length > 0 ? name : "Choice " + entry.Id;
        }

        private static string Indent(int count) => new('\t', Math.Max(0, count));

        private static string OneLine(string value) =>
            value.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ').Trim();
    }

    private sealed class ChoicePoint
    {
        private readonly List<DialogueEntry> destinations;
        private int index;

        public ChoicePoint(DialogueEntry origin, List<DialogueEntry> destinations, int openedAt)
        {
            Origin = origin;
            this.destinations = destinations;
            OpenedAt = openedAt;
        }

        public DialogueEntry Origin { get; }

        /// <summary>How many entries were written before the choice's branches (its origin is the last of them).</summary>
        public int OpenedAt { get; }

        public DialogueEntry Current => destinations[index];

        public bool MoveNext() => ++index < destinations.Count;
    }
}
