namespace Sipario.Engine.Dialogue;

/// <summary>A graph of entries found by its title; entry 0 is where it starts.</summary>
public sealed class Conversation
{
    private readonly List<DialogueEntry> entries = new();
    private readonly Dictionary<int, DialogueEntry> entriesById = new();
    private bool indexStale;

    public int Id { get; set; }

    /// <summary>Exact key used to start the conversation.</summary>
    public string Title { get; set; } = "";

    public int ActorId { get; set; }

    public int ConversantId { get; set; }

    public string Description { get; set; } = "";

    /// <summary>Line of the database file where the conversation is written; 0 for one made in code.</summary>
    public int SourceLine { get; set; }

    /// <summary>Entries in their stored order (positions are used by text lookups).</summary>
    public IReadOnlyList<DialogueEntry> Entries => entries;

    public DialogueEntry? StartEntry => FindEntry(DialogueEntry.StartId);

    public void AddEntry(DialogueEntry entry)
    {
        entry.ConversationId = Id;
        entry.Owner = this;
        entries.Add(entry);
        entriesById.TryAdd(entry.Id, entry);
    }

    /// <summary>The first entry with this id, found through an index kept by id.</summary>
    public DialogueEntry? FindEntry(int id)
    {
        if (indexStale)
        {
            entriesById.Clear();
            foreach (var each in entries)
            {
                entriesById.TryAdd(each.Id, each);
            }

            indexStale = false;
        }

        return entriesById.GetValueOrDefault(id);
    }

    internal void EntryIdChanged() => indexStale = true;

    /// <summary>The entry at a position of the entry list; null outside it.</summary>
    public DialogueEntry? EntryAt(int index) => index >= 0 && index < entries.Count ? entries[index] : null;
}
