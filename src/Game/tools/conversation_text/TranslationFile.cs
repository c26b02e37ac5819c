using System.Text.Json;
using Sipario.Engine.Dialogue;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Applies a translation file to a database. Texts are keyed by conversation id and entry id;
/// an entry's value is its line, or an object with "text" and "menuText":
/// <c>{ "language": "it", "actors": { "Anna": "Annina" }, "conversations": { "1": { "entries": { "1": "Ciao" } } } }</c>.
/// Keys that match nothing are reported, one message each, and skipped.
/// </summary>
public static class TranslationFile
{
    public static List<string> Apply(DialogueDatabase database, string json, string fileName)
    {
        var problems = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            problems.Add($"{fileName}: not valid JSON: {ex.Message}");
            return problems;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{fileName}: a translation file must be a JSON object");
                return problems;
            }

            var language = root.TryGetProperty("language", out var code) && code.ValueKind == JsonValueKind.String ? code.GetString() ?? "" : "";
            if (language.Length == 0)
            {
                language = Path.GetFileNameWithoutExtension(fileName);
            }

            // Texts in the database's own language replace its default texts rather than sitting
            // beside them as a second entry for the same language.
            if (language.Equals(database.DefaultLanguage, StringComparison.OrdinalIgnoreCase))
            {
                language = "";
            }

            if (root.TryGetProperty("actors", out var actors) && actors.ValueKind == JsonValueKind.Object)
            {
                foreach (var actor in actors.EnumerateObject())
                {
                    if (database.FindActor(actor.Name) is { } found && actor.Value.ValueKind == JsonValueKind.String)
                    {
                        found.DisplayName.Set(language, actor.Value.GetString() ?? "");
                    }
                    else
                    {
                        problems.Add($"{fileName}: actors.{actor.Name}: no such actor, or the name is not text");
                    }
                }
            }

            if (root.TryGetProperty("conversations", out var conversations) && conversations.ValueKind == JsonValueKind.Object)
            {
                foreach (var conversation in conversations.EnumerateObject())
                {
                    ApplyConversation(database, conversation, language, fileName, problems);
                }
            }
        }

        return problems;
    }

    private static void ApplyConversation(DialogueDatabase database, JsonProperty property, string language, string fileName, List<string> problems)
    {
        var where = $"{fileName}: conversations.{property.Name}";
        if (!int.TryParse(property.Name, out var id) || database.FindConversation(id) is not { } conversation)
        {
            problems.Add($"{where}: no conversation with this id");
            return;
        }

        if (property.Value.ValueKind != JsonValueKind.Object || !property.Value.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: expected an object with \"entries\"");
            return;
        }

        foreach (var entryProperty in entries.EnumerateObject())
        {
            if (!int.TryParse(entryProperty.Name, out var entryId) || conversation.FindEntry(entryId) is not { } entry)
            {
                problems.Add($"{where}.entries.{entryProperty.Name}: no entry with this id");
                continue;
            }

            var value = entryProperty.Value;
            if (value.ValueKind == JsonValueKind.String)
            {
                entry.Text.Set(language, value.GetString() ?? "");
            }
            else if (value.ValueKind == JsonValueKind.Object)
            {
                if (value.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
                {
                    entry.Text.Set(language, text.GetString() ?? "");
                }

                if (value.TryGetProperty("menuText", out var menu) && menu.ValueKind == JsonValueKind.String)
                {
                    entry.MenuText.Set(language, menu.GetString() ?? "");
                }
            }
            else
            {
                problems.Add($"{where}.entries.{entryProperty.Name}: expected text or an object with \"text\" and \"menuText\"");
            }
        }
    }
}
