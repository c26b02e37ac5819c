using System.Text;
using Sipario.Engine.Dialogue;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Writes database conversations as a conversation script. The walk follows each entry's links;
/// an entry with several links opens a choice whose branches are written one after another,
/// and a branch ends at a dead end or at an entry that several links lead to (where the walk
/// picks up once every branch is written).
/// </summary>
public static class ConversationSerializer
{
    public const string LoopAbortText =
        "\nERROR. SERIALIZATION WAS ABORTED. THIS CONVERSATION HAS RECURSIVE/LOOPING LINKS, WHICH THE CONVERTER DOES NOT CURRENTLY SUPPORT.";

    /// <summary>Name of the entry field that keeps an entry's comment.</summary>
    public const string DescriptionField = "Description";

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

    private sealed class Walk
    {
        private readonly DialogueDatabase database;
        private readonly Conversation conversation;
        private readonly StringBuilder text;
        private readonly HashSet<int> written = new();
        private readonly Dictionary<int, int> incoming = new();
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
                }
            }
        }

        public void Write()
        {
            if (conversation.Description.Length > 0)
            {
                text.Append("// ").Append(OneLine(conversation.Description)).Append(" //\n\n");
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
                DialogueEntry? next;
                if (links.Count > 1)
                {
                    var point = new ChoicePoint(current, links);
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
                    return point.Current;
                }

                points.RemoveAt(points.Count - 1);
            }

            var resume = pickUp;
            pickUp = null;
            return resume;
        }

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
                text.Append("\n\n// ").Append(OneLine(description)).Append(" //\n");
            }

            var indent = Indent(points.Count);
            var actor = database.FindActor(entry.SpeakerId)?.Name ?? "";
            text.Append(indent).Append(actor).Append(": ").Append(OneLine(entry.Text.Default));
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
                text.Append(indent).Append("! ").Append(OneLine(entry.Script)).Append('\n');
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
            value.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ').Trim();
    }

    private sealed class ChoicePoint
    {
        private readonly List<DialogueEntry> destinations;
        private int index;

        public ChoicePoint(DialogueEntry origin, List<DialogueEntry> destinations)
        {
            Origin = origin;
            this.destinations = destinations;
        }

        public DialogueEntry Origin { get; }

        public DialogueEntry Current => destinations[index];

        public bool MoveNext() => ++index < destinations.Count;
    }
}
