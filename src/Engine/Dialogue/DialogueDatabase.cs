namespace Sipario.Engine.Dialogue;

/// <summary>
/// Every actor and conversation of the game, with lookups by id, name and title. Conversations
/// are found through an index by id and by title (the first of the list wins, as a scan would
/// find it), rebuilt whenever the list has changed or a lookup finds the index out of date.
/// </summary>
public sealed class DialogueDatabase
{
    private readonly Dictionary<int, int> positionById = new();
    private readonly Dictionary<string, int> positionByTitle = new(StringComparer.Ordinal);
    private int indexedCount = -1;

    public List<Actor> Actors { get; } = new();

    public List<Conversation> Conversations { get; } = new();

    /// <summary>File the database was read from, named in log lines; empty for one made in code.</summary>
    public string SourceFile { get; set; } = "";

    /// <summary>Language code of the default texts; choosing it shows the default texts.</summary>
    public string DefaultLanguage { get; set; } = "en";

    public Actor? FindActor(int id) => Actors.Find(a => a.Id == id);

    public Actor? FindActor(string name) => Actors.Find(a => a.Name == name);

    public Conversation? FindConversation(int id) => Lookup(positionById, id, c => c.Id == id);

    /// <summary>The conversation with exactly this title; null for none or an empty title.</summary>
    public Conversation? FindConversation(string? title) =>
        string.IsNullOrEmpty(title) ? null : Lookup(positionByTitle, title, c => c.Title == title);

    public DialogueEntry? FindEntry(EntryLink link) => FindConversation(link.ConversationId)?.FindEntry(link.EntryId);

    /// <summary>Marks as player exactly the actors with this name, or only adds them when <paramref name="unsetOthers"/> is false.</summary>
    public void SetPlayer(string actorName, bool unsetOthers)
    {
        foreach (var actor in Actors)
        {
            var matches = actor.Name == actorName;
            if (unsetOthers)
            {
                actor.IsPlayer = matches;
            }
            else if (matches)
            {
                actor.IsPlayer = true;
            }
        }
    }

    private Conversation? Lookup<TKey>(Dictionary<TKey, int> index, TKey key, Func<Conversation, bool> matches)
        where TKey : notnull
    {
        if (indexedCount == Conversations.Count && index.TryGetValue(key, out var position) && position < Conversations.Count && matches(Conversations[position]))
        {
            return Conversations[position];
        }

        // The list or a conversation changed since the index was built (or the key is absent):
        // build it again and answer from it.
        Reindex();
        return index.TryGetValue(key, out position) ? Conversations[position] : null;
    }

    private void Reindex()
    {
        positionById.Clear();
        positionByTitle.Clear();
        for (var i = 0; i < Conversations.Count; i++)
        {
            positionById.TryAdd(Conversations[i].Id, i);
            positionByTitle.TryAdd(Conversations[i].Title, i);
        }

        indexedCount = Conversations.Count;
    }
}
