using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Starts a conversation when its scene starts: loads the database (once per runtime, when the
/// runner has none), makes <see cref="Presentation"/> the runner's view and sets the language.
/// </summary>
public sealed class ConversationStarter : Component
{
    /// <summary>Content path of the database JSON.</summary>
    public string Database { get; set; } = "";

    /// <summary>Title of the conversation to start.</summary>
    public string Conversation { get; set; } = "";

    /// <summary>Language code; empty keeps the runner's language.</summary>
    public string Language { get; set; } = "";

    public DialogueUI? Presentation { get; set; }

    protected internal override void OnStarted()
    {
        var runner = DialogueRunner.Of(Runtime);
        if (runner.Database.Conversations.Count == 0 && Database.Length > 0)
        {
            var path = Runtime.Content.Resolve(Database);
            if (path is null)
            {
                Runtime.Log.ContentError(Database, Owner.Path, "the dialogue database path is not valid");
                return;
            }

            runner.Database = DialogueDatabaseFile.Load(path, Runtime.Log);
            runner.Database.SourceFile = Database;
        }

        if (Language.Length > 0)
        {
            runner.Language = Language;
        }

        if (Presentation is not null)
        {
            Presentation.UseWith(runner);
        }

        runner.StartConversation(Conversation);
    }
}
