using Sipario.Engine.Scene;
using Sipario.Engine;
using Sipario.Engine.Dialogue;

namespace Sipario.Game;

/// <summary>
/// Visible texts looked up by conversation title and entry index, in the selected language. A title
/// the game's dialogue database does not hold is looked up in the menu's own database file, so the
/// menus read their words whether or not that file is joined into the game's database. The language
/// is the dialogue runner's, so conversations and menu texts always agree.
/// </summary>
public sealed class MenuTexts
{
    /// <summary>Content path of the menu's own database.</summary>
    public const string DefaultDatabase = "dialogue/menu/menu.db.json";

    private readonly Runtime runtime;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private DialogueDatabase? ownDatabase;
    private string ownDatabasePath = DefaultDatabase;

    private MenuTexts(Runtime runtime) => this.runtime = runtime;

    /// <summary>Content path of the menu's own database; read on the first lookup after it is set.</summary>
    public string OwnDatabasePath
    {
        get => ownDatabasePath;
        set
        {
            ownDatabasePath = value ?? string.Empty;
            ownDatabase = null;
        }
    }

    public string Language => DialogueRunner.Of(runtime).Language;

    public static MenuTexts Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new MenuTexts(r));

    /// <summary>The text at the entry index of the titled conversation; empty, logged once, when missing.</summary>
    public string GetText(string conversationTitle, int entryIndex = 0)
    {
        var runner = DialogueRunner.Of(runtime);
        var conversation = runner.Database.FindConversation(conversationTitle) ?? OwnDatabase.FindConversation(conversationTitle);
        if (conversation is null)
        {
            ReportOnce(conversationTitle, "Dialogue conversation: " + conversationTitle + " entry: " + entryIndex + "  not found!");
            return string.Empty;
        }

        var entry = conversation.EntryAt(entryIndex);

        // Converted conversations open with a blank start entry: a key's text is the line after it.
        if (entryIndex == 0 && entry is not null && entry.Text.IsEmpty)
        {
            entry = conversation.EntryAt(1) ?? entry;
        }

        if (entry is null)
        {
            ReportOnce(conversationTitle + "#" + entryIndex, "Dialogue conversation: " + conversationTitle + " has no entry at position " + entryIndex);
            return string.Empty;
        }

        // A one-line script cannot hold a line break, so writers type "\n" for one.
        return runner.GetText(entry).Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>Every text read afterwards, menu or conversation, is in this language.</summary>
    public void SetLanguage(string languageCode)
    {
        DialogueRunner.Of(runtime).Language = languageCode ?? string.Empty;
    }

    private DialogueDatabase OwnDatabase => ownDatabase ??= LoadOwn();

    private void ReportOnce(string key, string line)
    {
        if (reportedMissing.Add(key))
        {
            runtime.Log.Error(line);
        }
    }

    private DialogueDatabase LoadOwn()
    {
        if (ownDatabasePath.Length == 0)
        {
            return new DialogueDatabase();
        }

        var file = runtime.Content.Resolve(ownDatabasePath);
        if (file is null || !File.Exists(file))
        {
            runtime.Log.ContentError(ownDatabasePath, null, "the menu texts database file is missing");
            return new DialogueDatabase();
        }

        return DialogueDatabaseFile.Load(file, runtime.Log);
    }
}
