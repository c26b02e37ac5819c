namespace Sipario.Game.Tools.ConversationText;

/// <summary>A link of a parsed conversation: node 0 is the conversation's start.</summary>
public readonly record struct ParsedLink(int OriginConversationId, int OriginNodeId, int DestinationConversationId, int DestinationNodeId);

/// <summary>One conversation read from a script: its nodes in reading order and the links between them.</summary>
public sealed class ParsedConversation
{
    public int id;
    public string title = "";
    public string actor = "";
    public string conversant = "";
    public string description = "";
    public List<ParsedDialogueEntry> nodes = new();
    public List<ParsedLink> links = new();
    public bool IsSelected;

    /// <summary>Line of the script where the conversation starts.</summary>
    public int line;

    private readonly HashSet<ParsedLink> linkSet = new();

    public int NodeCount => nodes.Count;

    /// <summary>Adds a link between two nodes of this conversation unless the same pair exists.</summary>
    public void AddLink(int parentNode, int childNode)
    {
        var link = new ParsedLink(id, parentNode, id, childNode);
        if (linkSet.Add(link))
        {
            links.Add(link);
        }
    }

    /// <summary>The actor speaks the first node; the conversant is the first other speaker (else the actor).</summary>
    public void AutoFillActorNames()
    {
        if (nodes.Count == 0)
        {
            return;
        }

        actor = nodes[0].actorName;
        conversant = nodes.Find(n => n.actorName != actor)?.actorName ?? actor;
    }
}

/// <summary>One line of a parsed conversation.</summary>
public sealed class ParsedDialogueEntry
{
    public int id;
    public string actorName = "";
    public string dialogueText = "";
    public string sequence = "";
    public string conditions = "";
    public string description = "";
    public string menuText = "";
    public string responseMenuSequence = "";

    /// <summary>Lua statements run when the line is reached.</summary>
    public string script = "";

    /// <summary>How many "!" lines <see cref="script"/> was read from.</summary>
    internal int scriptLines;

    /// <summary>Named values of the line ("Tag_OnHistory", "ImgIndex"), as written after "@".</summary>
    public List<KeyValuePair<string, string>> fields = new();

    public ParsedDialogueEntry(int id, string actorName, string dialogueText, string sequence, string conditions)
    {
        this.id = id;
        this.actorName = actorName;
        this.dialogueText = dialogueText;
        this.sequence = sequence;
        this.conditions = conditions;
    }
}
