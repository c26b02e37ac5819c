namespace Sipario.Engine.Dialogue;

/// <summary>Every actor and conversation of the game, with lookups by id, name and title.</summary>
public sealed class DialogueDatabase
{
    public List<Actor> Actors { get; } = new();

    public List<Conversation> Conversations { get; } = new();

    /// <summary>File the database was read from, named in log lines; empty for one made in code.</summary>
    public string SourceFile { get; set; } = "";

    /// <summary>Language code of the default texts; choosing it shows the default texts.</summary>
    public string DefaultLanguage { get; set; } = "en";

    public Actor? FindActor(int id) => Actors.Find(a => a.Id == id);

    public Actor? FindActor(string name) => Actors.Find(a => a.Name == name);

    public Conversation? FindConversation(int id) => Conversations.Find(c => c.Id == id);

    /// <summary>The conversation with exactly this title; null for none or an empty title.</summary>
    public Conversation? FindConversation(string? title) =>
        string.IsNullOrEmpty(title) ? null : Conversations.Find(c => c.Title == title);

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
}
