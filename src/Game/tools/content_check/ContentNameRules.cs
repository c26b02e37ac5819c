namespace Sipario.Game.Tools.ContentCheck;

/// <summary>What a text setting or argument names, so the check can look it up.</summary>
public enum ContentNameKind
{
    None,
    Conversation,
    Music,
    SoundEffect,

    /// <summary>A picture by content path, loaded when it is shown.</summary>
    Image,

    /// <summary>An effect's sound: a sound effect of the audio file, or a file of the effect sounds' folder.</summary>
    EffectSound,

    /// <summary>An entry id given to a conversation start: id N (N ≥ 1) is the database entry N + 1.</summary>
    StartEntryId,

    /// <summary>A position in a conversation's entry list.</summary>
    EntryIndex,

    /// <summary>An answer of a menu of the conversation, 1 for the first as written.</summary>
    AnswerNumber,
}

/// <summary>
/// Which component settings and command parameters name content. Commands and components keep
/// one name for each kind of reference, so the rule goes by that name: a text parameter called
/// <c>conversationName</c> names a conversation, an <c>audioName</c> names music in the music
/// commands and a sound effect in the others, and so on. Entry numbers belong to the
/// conversation named by the <c>conversationName</c> of the same call.
/// </summary>
public static class ContentNameRules
{
    public const string ConversationParameter = "conversationName";

    private static readonly Dictionary<string, ContentNameKind> Settings = new(StringComparer.Ordinal)
    {
        ["ConversationName"] = ContentNameKind.Conversation,
        ["ConversationRecapName"] = ContentNameKind.Conversation,
        ["StartConversationName"] = ContentNameKind.Conversation,
        ["TitleConversationName"] = ContentNameKind.Conversation,
        ["MusicName"] = ContentNameKind.Music,
        ["PlayerPortrait"] = ContentNameKind.Image,
        ["SfxName"] = ContentNameKind.EffectSound,
    };

    /// <summary>The kind named by a text setting of a component or of the data inside one, or None.</summary>
    public static ContentNameKind OfSetting(string member) => Settings.GetValueOrDefault(member);

    /// <summary>The kind named by a parameter of a command, or None.</summary>
    public static ContentNameKind OfParameter(string methodName, string? parameterName) => parameterName switch
    {
        ConversationParameter => ContentNameKind.Conversation,
        "audioName" => methodName.Contains("Music", StringComparison.Ordinal) ? ContentNameKind.Music : ContentNameKind.SoundEffect,
        // Barks show one entry's text, looked up by its place in the conversation.
        "dialogueEntryId" => methodName.Contains("Bark", StringComparison.Ordinal) ? ContentNameKind.EntryIndex : ContentNameKind.StartEntryId,
        "entryIndex" or "dialogueEntryIndex" => ContentNameKind.EntryIndex,
        "answer" => ContentNameKind.AnswerNumber,
        _ => ContentNameKind.None,
    };
}
