namespace Sipario.Engine.Dialogue;

/// <summary>A graph of entries found by its title; entry 0 is where it starts.</summary>
public sealed class Conversation
{
    private readonly List<DialogueEntry> entries = new();

    public int Id { get; set; }

    /// <summary>Exact key used to start the conversation.</summary>
    public string Title { get; set; } = "";

    public int ActorId { get; set; }

    public int ConversantId { get; set; }

    public string Description { get; set; } = "";

    /// <summary>Entries in their stored order (positions are used by text lookups).</summary>
    public IReadOnlyList<DialogueEntry> Entries => entries;

    public DialogueEntry? StartEntry => FindEntry(DialogueEntry.StartId);

    public void AddEntry(DialogueEntry entry)
    {
        entry.ConversationId = Id;
        entries.Add(entry);
    }

    public DialogueEntry? FindEntry(int id)
    {
        foreach (var entry in entries)
        {
            if (entry.Id == id)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The entry at a position of the entry list; null outside it.</summary>
    public DialogueEntry? EntryAt(int index) => index >= 0 && index < entries.Count ? entries[index] : null;
}
