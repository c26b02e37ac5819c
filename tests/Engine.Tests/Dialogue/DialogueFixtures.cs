/*
 * Gives the dialogue tests their building blocks: a database with two actors, helpers that add
 * conversations, lines and links, and a runner wired to a recording view and a captured log. A
 * test builds its database first, calls Run, and then drives the runner. The view turns what the
 * runner asks of it into short strings in one list, so a test can compare the exact order of
 * calls.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Tests.Dialogue;

/// <summary>Small databases built in code, and a view that records what the runner asks of it.</summary>
internal static class DialogueFixtures
{
    public const int Npc = 1;
    public const int Player = 2;

    /// <summary>
    /// Anna has a default and an Italian display name, while Bruno has just his name and the player
    /// flag; the language tests depend on that difference.
    /// </summary>
    public static DialogueDatabase TwoActors()
    {
        var database = new DialogueDatabase();
        var npc = new Actor { Id = Npc, Name = "Anna" };
        npc.DisplayName.Default = "Anna";
        npc.DisplayName.Translations["it"] = "Annina";
        database.Actors.Add(npc);
        database.Actors.Add(new Actor { Id = Player, Name = "Bruno", IsPlayer = true });
        return database;
    }

    public static Conversation AddConversation(DialogueDatabase database, int id, string title)
    {
        var conversation = new Conversation { Id = id, Title = title, ActorId = Npc, ConversantId = Player };
        // The start entry gets no text, so it shows no line of its own and serves as the place
        // links begin.
        conversation.AddEntry(new DialogueEntry { Id = DialogueEntry.StartId });
        database.Conversations.Add(conversation);
        return conversation;
    }

    /// <summary>
    /// The listener is the other of the two actors: Npc speaks to Player, and any other speaker
    /// speaks to Npc.
    /// </summary>
    public static DialogueEntry AddLine(Conversation conversation, int id, int speaker, string text, string conditions = "", string script = "")
    {
        var entry = new DialogueEntry { Id = id, SpeakerId = speaker, ListenerId = speaker == Npc ? Player : Npc, Conditions = conditions, Script = script };
        entry.Text.Default = text;
        conversation.AddEntry(entry);
        return entry;
    }

    /// <summary>
    /// The source entry must already exist, or this throws. The target is not checked, so a test
    /// can link to an entry that is missing or added later. Both ends lie in the same conversation.
    /// </summary>
    public static void Link(Conversation conversation, int from, int to) =>
        conversation.FindEntry(from)!.Links.Add(new EntryLink(conversation.Id, to));

    public static (DialogueRunner Runner, RecordingView View, MemoryLogSink Logs) Run(DialogueDatabase database, ContinueMode mode = ContinueMode.WaitForContinue)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        // The sink is attached before the runner exists, so messages from its set-up are captured
        // too.
        log.AddSink(logs);
        var runner = new DialogueRunner(log) { Database = database };
        var view = new RecordingView(mode);
        runner.UseView(view);
        return (runner, view, logs);
    }
}

internal sealed class RecordingView : IDialogueView
{
    public RecordingView(ContinueMode mode) => ContinueMode = mode;

    public ContinueMode ContinueMode { get; }

    public List<string> Calls { get; } = new();

    public List<Subtitle> Lines { get; } = new();

    /// <summary>
    /// Hiding the menu does not clear this, so a test can still hold and select an answer from a
    /// menu that has gone.
    /// </summary>
    public IReadOnlyList<Response> LastResponses { get; private set; } = Array.Empty<Response>();

    public int Opened { get; private set; }

    public int Closed { get; private set; }

    public void Bind(DialogueRunner runner)
    {
    }

    public void Open()
    {
        Opened++;
        Calls.Add("open");
    }

    public void Close()
    {
        Closed++;
        Calls.Add("close");
    }

    public void ShowSubtitle(Subtitle subtitle)
    {
        Lines.Add(subtitle);
        Calls.Add("line " + subtitle.Text);
    }

    public void HideSubtitle(Subtitle subtitle) => Calls.Add("hide " + subtitle.Text);

    public void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout)
    {
        LastResponses = responses;
        Calls.Add("menu " + string.Join("/", responses.Select(r => r.Text)));
    }

    public void HideResponses() => Calls.Add("hide menu");
}
