namespace Sipario.Engine.Dialogue;

/// <summary>One line as the UI shows it: who speaks to whom, the text ready to display, and its entry.</summary>
public sealed class Subtitle
{
    public Subtitle(DialogueEntry entry, Actor? speaker, Actor? listener, string speakerName, string text)
    {
        Entry = entry;
        Speaker = speaker;
        Listener = listener;
        SpeakerName = speakerName;
        Text = text;
    }

    public DialogueEntry Entry { get; }

    public Actor? Speaker { get; }

    public Actor? Listener { get; }

    /// <summary>The speaker's display name in the current language.</summary>
    public string SpeakerName { get; }

    /// <summary>The line in the current language with variables put in.</summary>
    public string Text { get; }

    public string Sequence => Entry.Sequence;

    /// <summary>Content path of the speaker's portrait; empty when none.</summary>
    public string Portrait => Speaker?.Portrait ?? "";

    public bool IsPlayerLine => Speaker?.IsPlayer ?? false;
}

/// <summary>A choice offered in a response menu; choosing it goes to <see cref="Destination"/>.</summary>
public sealed class Response
{
    public Response(DialogueEntry destination, string text, Actor? speaker)
    {
        Destination = destination;
        Text = text;
        Speaker = speaker;
    }

    public DialogueEntry Destination { get; }

    /// <summary>The destination's menu text (or its line) in the current language with variables put in.</summary>
    public string Text { get; }

    public Actor? Speaker { get; }
}
