/*
 * Merges one translation file into a dialogue database in memory, setting actor display names,
 * line texts and menu texts under one language. Apply parses the JSON, settles the language, walks
 * the actors and hands each conversation to ApplyConversation, which finds entries by id. Both add
 * to one report, and a problem with one actor, conversation or entry does not stop the others from
 * being checked. Texts are set during the walk and are not undone, so a caller that finds errors
 * in the report should discard the database.
 */
using System.Text.Json;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>What applying one translation file found: errors make the conversion fail, warnings do not.</summary>
public sealed record TranslationReport(List<string> Errors, List<string> Warnings);

/// <summary>
/// Applies a translation file to a database. Texts are keyed by conversation id and entry id;
/// an entry's value is its line, or an object with "text" and "menuText":
/// <c>{ "language": "it", "actors": { "Anna": "Annina" }, "conversations": { "1": { "entries": { "1": "Ciao" } } } }</c>.
/// A file that is not such an object, or has a part of the wrong shape or a key it does not know,
/// is an error: a translation must never be left out in silence. Keys naming an actor,
/// conversation or entry that does not exist (left over from an older script) are warnings,
/// one each, and are skipped.
/// </summary>
public static class TranslationFile
{
    /// <summary>
    /// Compared by exact case, as the property lookups below are, so "Language" is reported as
    /// unknown instead of being passed over.
    /// </summary>
    private static readonly HashSet<string> KnownKeys = new(StringComparer.Ordinal) { "language", "actors", "conversations" };

    /// <summary>
    /// The file name has two uses: it opens each message, and it supplies the language when the
    /// file itself gives none.
    /// </summary>
    public static TranslationReport Apply(DialogueDatabase database, string json, string fileName)
    {
        var report = new TranslationReport(new List<string>(), new List<string>());
        var errors = report.Errors;
        // Blank text would fail to parse as well; testing for it first gives the writer a plainer
        // message than a JSON error.
        if (string.IsNullOrWhiteSpace(json))
        {
            errors.Add($"{fileName}: the translation file is empty");
            return report;
        }

        JsonDocument document;
        try
        {
            // Accepts comments and a comma after the last item, both of which the default options
            // reject with a JsonException.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            errors.Add($"{fileName}: not valid JSON: {JsonErrors.Describe(ex)}");
            return report;
        }

        // The elements used below belong to the document and cannot be read once it is disposed,
        // so the whole walk stays inside this block. GetString returns ordinary strings, which can
        // be kept in the database afterwards.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{fileName}: a translation file must be a JSON object, not {Kind(root)}");
                return report;
            }

            // An unknown key is an error but does not end the walk, so the known parts are still
            // checked and the writer sees their problems in the same run.
            foreach (var unknown in root.EnumerateObject().Where(p => !KnownKeys.Contains(p.Name)))
            {
                errors.Add($"{fileName}: unknown key \"{unknown.Name}\" (known: language, actors, conversations)");
            }

            var language = "";
            if (root.TryGetProperty("language", out var code))
            {
                // A blank code counts as wrong, not as left out. After this error the file name
                // still supplies a language below, so the remaining parts can be checked although
                // the report already holds an error.
                if (code.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(code.GetString()))
                {
                    errors.Add($"{fileName}: \"language\" must be a language code such as \"it\"");
                }
                else
                {
                    language = code.GetString()!.Trim();
                }
            }

            if (language.Length == 0)
            {
                // With no "language" key, texts/it.json gives "it".
                language = Path.GetFileNameWithoutExtension(fileName);
            }

            // Texts in the database's own language replace its default texts rather than sitting
            // beside them as a second entry for the same language.
            if (language.Equals(database.DefaultLanguage, StringComparison.OrdinalIgnoreCase))
            {
                language = "";
            }

            if (root.TryGetProperty("actors", out var actors))
            {
                if (actors.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{fileName}: \"actors\" must be an object of display names by actor name, not {Kind(actors)}");
                }
                else
                {
                    foreach (var actor in actors.EnumerateObject())
                    {
                        // The shape is tested before the actor is looked up, so "Bob": 5 is an
                        // error even when there is no Bob, while "Bob": "Roberto" would then be
                        // only a warning.
                        if (actor.Value.ValueKind != JsonValueKind.String)
                        {
                            errors.Add($"{fileName}: actors.{actor.Name}: the display name must be text, not {Kind(actor.Value)}");
                        }
                        else if (database.FindActor(actor.Name) is { } found)
                        {
                            found.DisplayName.Set(language, actor.Value.GetString() ?? "");
                        }
                        else
                        {
                            report.Warnings.Add($"{fileName}: actors.{actor.Name}: no such actor");
                        }
                    }
                }
            }

            if (root.TryGetProperty("conversations", out var conversations))
            {
                if (conversations.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{fileName}: \"conversations\" must be an object keyed by conversation id, not {Kind(conversations)}");
                }
                else
                {
                    foreach (var conversation in conversations.EnumerateObject())
                    {
                        ApplyConversation(database, conversation, language, fileName, report);
                    }
                }
            }
        }

        return report;
    }

    private static void ApplyConversation(DialogueDatabase database, JsonProperty property, string language, string fileName, TranslationReport report)
    {
        var where = $"{fileName}: conversations.{property.Name}";
        // The order of the tests matters: TryGetProperty throws on a value that is not an object,
        // so the kind is checked first. A wrong shape is an error even when the id below would
        // turn out to be unknown.
        if (property.Value.ValueKind != JsonValueKind.Object || !property.Value.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            report.Errors.Add($"{where}: expected an object with \"entries\"");
            return;
        }

        // NumberStyles.None takes digits only: "12" is parsed, but "-1", "+12" and " 12" are not,
        // nor is a number too large for an int, such as "3000000000". They get the same warning as
        // an id the database does not have.
        if (!int.TryParse(property.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || database.FindConversation(id) is not { } conversation)
        {
            report.Warnings.Add($"{where}: no conversation with this id");
            return;
        }

        foreach (var entryProperty in entries.EnumerateObject())
        {
            var value = entryProperty.Value;
            // A default JsonElement has the kind Undefined, which means "not given" in the tests
            // below. A plain string is taken as the line's text and leaves its menu text alone.
            var text = value.ValueKind == JsonValueKind.String ? value : default;
            var menu = default(JsonElement);
            if (value.ValueKind == JsonValueKind.Object)
            {
                // The returned bools can be ignored, because a missing property sets the out value
                // to default and so to Undefined.
                value.TryGetProperty("text", out text);
                value.TryGetProperty("menuText", out menu);
                var unknown = value.EnumerateObject().Select(p => p.Name).Where(n => n is not "text" and not "menuText").ToList();
                // Undefined passes but null does not: an object with only "menuText" is accepted,
                // while "text": null is an error. An empty object is accepted too and changes
                // nothing. The test comes before either text is set, so a good "text" beside a bad
                // "menuText" is not applied.
                if (unknown.Count > 0 || text.ValueKind is not (JsonValueKind.String or JsonValueKind.Undefined) || menu.ValueKind is not (JsonValueKind.String or JsonValueKind.Undefined))
                {
                    report.Errors.Add($"{where}.entries.{entryProperty.Name}: expected text or an object with \"text\" and \"menuText\" as text");
                    continue;
                }
            }
            else if (value.ValueKind != JsonValueKind.String)
            {
                report.Errors.Add($"{where}.entries.{entryProperty.Name}: expected text or an object with \"text\" and \"menuText\", not {Kind(value)}");
                continue;
            }

            // Follows the same digits-only rule as conversation ids. The value's shape has been
            // checked by now, so an entry that gets this far can add a warning but no error.
            if (!int.TryParse(entryProperty.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var entryId) || conversation.FindEntry(entryId) is not { } entry)
            {
                report.Warnings.Add($"{where}.entries.{entryProperty.Name}: no entry with this id");
                continue;
            }

            // Each text is set on its own, so an object that gives one of them does not touch the
            // other.
            if (text.ValueKind == JsonValueKind.String)
            {
                entry.Text.Set(language, text.GetString() ?? "");
            }

            if (menu.ValueKind == JsonValueKind.String)
            {
                entry.MenuText.Set(language, menu.GetString() ?? "");
            }
        }
    }

    /// <summary>
    /// Gives the words that follow "not" in the error messages. The last arm serves an actor's
    /// display name given as an object; the other callers have already ruled objects out.
    /// </summary>
    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };
}
