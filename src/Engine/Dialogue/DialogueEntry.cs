namespace Sipario.Engine.Dialogue;

/// <summary>Where a link leads: an entry of this or another conversation.</summary>
public readonly record struct EntryLink(int ConversationId, int EntryId);

/// <summary>One node of a conversation: a line, its conditions, its script and its links.</summary>
public sealed class DialogueEntry
{
    /// <summary>Id of the entry every conversation starts at.</summary>
    public const int StartId = 0;

    private int id;

    public int Id
    {
        get => id;
        set
        {
            id = value;
            Owner?.EntryIdChanged();
        }
    }

    /// <summary>Line of the database file where the entry is written; 0 for one made in code.</summary>
    public int SourceLine { get; set; }

    /// <summary>The conversation the entry was added to, told when the id changes so its index stays true.</summary>
    internal Conversation? Owner { get; set; }

    /// <summary>Set by the database when the entry is added to a conversation.</summary>
    public int ConversationId { get; internal set; }

    public int SpeakerId { get; set; }

    public int ListenerId { get; set; }

    /// <summary>The line as spoken.</summary>
    public LocalizedText Text { get; set; } = new();

    /// <summary>The line as offered in a response menu; empty falls back to <see cref="Text"/>.</summary>
    public LocalizedText MenuText { get; set; } = new();

    /// <summary>Presentation commands for the line, such as "Delay(2)".</summary>
    public string Sequence { get; set; } = "";

    /// <summary>Lua expression; the entry may be reached only while it is true. Empty is always true.</summary>
    public string Conditions { get; set; } = "";

    /// <summary>Lua statements run when the entry is reached.</summary>
    public string Script { get; set; } = "";

    public Dictionary<string, EntryField> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>Outgoing links in the order they are tried.</summary>
    public List<EntryLink> Links { get; } = new();

    public bool IsStart => Id == StartId;

    public EntryField? FindField(string name) => Fields.TryGetValue(name, out var field) ? field : null;

    /// <summary>The field of that name as written; empty when missing.</summary>
    public string GetFieldText(string name) => FindField(name)?.Value ?? "";

    /// <summary>The boolean field of that name; false when missing.</summary>
    public bool GetFieldBoolean(string name) => FindField(name)?.AsBoolean() ?? false;

    public string GetText(string? language) => Text.Get(language);

    public string GetMenuText(string? language)
    {
        var menu = MenuText.Get(language);
        return menu.Length > 0 ? menu : Text.Get(language);
    }
}
