/*
 * Converts a dialogue database between its JSON text and the object graph of actors, conversations
 * and entries. Load reads the file and hands the text to Read, which parses it once as a document
 * and once through DatabaseLineMap, so that log lines and objects can carry source lines. The
 * element readers signal bad content with FormatException, and the nearest enclosing loop logs it
 * and goes on with the next element. Save goes the other way through Write, which leaves out
 * several empty values that the readers fill in again as defaults. The default language decides on
 * both sides which text is the default one and which are translations.
 */
using System.Text;
using System.Text.Json;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Reads and writes the database JSON. Reading never throws: a broken file gives an empty
/// database, a broken actor, conversation or entry is skipped, each with one log line.
/// </summary>
public static class DialogueDatabaseFile
{
    public const int FormatVersion = 1;

    /// <summary>
    /// A file that cannot be read gives a new database without a SourceFile, while text that cannot
    /// be parsed gives an empty one that already carries it, since Read sets the name before
    /// parsing.
    /// </summary>
    public static DialogueDatabase Load(string path, Log log)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.ContentError(path, null, $"cannot read the dialogue database: {ex.Message}");
            return new DialogueDatabase();
        }

        return Read(json, path, log);
    }

    public static DialogueDatabase Read(string json, string fileName, Log log)
    {
        var database = new DialogueDatabase { SourceFile = fileName };
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted for hand-edited files. DatabaseLineMap
            // sets the same two options; if they differed, its pass could stop early on text this
            // one accepts, and lines would come out as 0.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            log.ContentError(fileName, null, $"not valid JSON: {Content.JsonErrors.Describe(ex)}");
            return database;
        }

        // The elements read below are views into the document, so reading must finish inside this
        // block. What goes into the database is plain strings and numbers, which outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.ContentError(fileName, null, "the dialogue database must be a JSON object");
                return database;
            }

            var lines = new DatabaseLineMap(json);
            // Must be read before the actors and conversations: ReadLocalized compares language
            // keys with it to choose between Default and Translations.
            database.DefaultLanguage = ReadString(root, "defaultLanguage", "en");
            foreach (var (element, index) in ReadArray(root, "actors"))
            {
                // The try sits inside the loop so that a bad actor costs only itself. The index
                // counts skipped elements too, so actors[2] in the log is the third element of the
                // array.
                try
                {
                    database.Actors.Add(ReadActor(element, database.DefaultLanguage));
                }
                catch (FormatException ex)
                {
                    log.ContentError(fileName, $"actors[{index}]", ex.Message);
                }
            }

            foreach (var (element, index) in ReadArray(root, "conversations"))
            {
                try
                {
                    database.Conversations.Add(ReadConversation(element, database.DefaultLanguage, fileName, log, lines, index));
                }
                catch (FormatException ex)
                {
                    // Reached when the conversation's own values are bad, which drops it with its
                    // entries. A bad entry is caught inside ReadConversation and does not get
                    // here.
                    log.ContentError(fileName, $"conversations[{index}] (line {lines.Conversation(index)})", ex.Message);
                }
            }
        }

        return database;
    }

    /// <summary>
    /// The text is built completely before the file writer is called, so an exception while
    /// serializing leaves the target untouched.
    /// </summary>
    public static void Save(DialogueDatabase database, string path)
    {
        // Written beside the target first so a failed write never leaves half a database.
        Storage.WholeFileWriter.Write(path, Write(database));
    }

    public static string Write(DialogueDatabase database)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteString("defaultLanguage", database.DefaultLanguage);
            writer.WriteStartArray("actors");
            foreach (var actor in database.Actors)
            {
                writer.WriteStartObject();
                writer.WriteNumber("id", actor.Id);
                writer.WriteString("name", actor.Name);
                WriteLocalized(writer, "displayName", actor.DisplayName, database.DefaultLanguage);
                writer.WriteBoolean("player", actor.IsPlayer);
                if (actor.Portrait.Length > 0)
                {
                    writer.WriteString("portrait", actor.Portrait);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteStartArray("conversations");
            foreach (var conversation in database.Conversations)
            {
                WriteConversation(writer, conversation, database.DefaultLanguage);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Entries are written in their stored order, which text lookups rely on. Links always name
    /// their conversation, even when it is this one, though the reader would accept them without
    /// it.
    /// </summary>
    private static void WriteConversation(Utf8JsonWriter writer, Conversation conversation, string defaultLanguage)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", conversation.Id);
        writer.WriteString("title", conversation.Title);
        writer.WriteNumber("actor", conversation.ActorId);
        writer.WriteNumber("conversant", conversation.ConversantId);
        if (conversation.Description.Length > 0)
        {
            writer.WriteString("description", conversation.Description);
        }

        writer.WriteStartArray("entries");
        foreach (var entry in conversation.Entries)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", entry.Id);
            writer.WriteNumber("speaker", entry.SpeakerId);
            writer.WriteNumber("listener", entry.ListenerId);
            WriteLocalized(writer, "text", entry.Text, defaultLanguage);
            if (!entry.MenuText.IsEmpty)
            {
                WriteLocalized(writer, "menuText", entry.MenuText, defaultLanguage);
            }

            WriteIfAny(writer, "sequence", entry.Sequence);
            WriteIfAny(writer, "conditions", entry.Conditions);
            WriteIfAny(writer, "script", entry.Script);
            if (entry.Fields.Count > 0)
            {
                writer.WriteStartObject("fields");
                foreach (var (name, field) in entry.Fields)
                {
                    switch (field.Type)
                    {
                        case EntryFieldType.Boolean:
                            writer.WriteBoolean(name, field.AsBoolean());
                            break;
                        // A number field whose AsNumber gives null falls to the default case and
                        // is written as its text, so reading it back gives a text field.
                        case EntryFieldType.Number when field.AsNumber() is { } number:
                            writer.WriteNumber(name, number);
                            break;
                        default:
                            writer.WriteString(name, field.Value);
                            break;
                    }
                }

                writer.WriteEndObject();
            }

            writer.WriteStartArray("links");
            foreach (var link in entry.Links)
            {
                writer.WriteStartObject();
                writer.WriteNumber("conversation", link.ConversationId);
                writer.WriteNumber("entry", link.EntryId);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Leaving the property out loses nothing, because ReadString gives back "" for a missing one.
    /// </summary>
    private static void WriteIfAny(Utf8JsonWriter writer, string name, string value)
    {
        if (value.Length > 0)
        {
            writer.WriteString(name, value);
        }
    }

    /// <summary>
    /// Without translations the text is a plain string; otherwise it is an object with the default
    /// language first and the others in ordinal order, so the output does not depend on dictionary
    /// order. With default "en", an empty Default and translations en "Hi" and de "Hallo", the
    /// result is {"en": "Hi", "de": "Hallo"}, and reading it back puts "Hi" into Default. A
    /// non-empty Default wins over a translation stored under the default language.
    /// </summary>
    private static void WriteLocalized(Utf8JsonWriter writer, string name, LocalizedText text, string defaultLanguage)
    {
        if (text.Translations.Count == 0)
        {
            writer.WriteString(name, text.Default);
            return;
        }

        // One key per language: a translation stored under the default language itself never
        // writes that key twice.
        var defaultText = text.Translations.TryGetValue(defaultLanguage, out var own) && text.Default.Length == 0 ? own : text.Default;
        writer.WriteStartObject(name);
        writer.WriteString(defaultLanguage, defaultText);
        foreach (var (language, translated) in text.Translations.Where(t => !t.Key.Equals(defaultLanguage, StringComparison.OrdinalIgnoreCase)).OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            writer.WriteString(language, translated);
        }

        writer.WriteEndObject();
    }

    private static Actor ReadActor(JsonElement element, string defaultLanguage)
    {
        RequireObject(element);
        return new Actor
        {
            Id = ReadInt(element, "id", required: true),
            Name = ReadString(element, "name", ""),
            DisplayName = ReadLocalized(element, "displayName", defaultLanguage),
            IsPlayer = ReadBool(element, "player"),
            Portrait = ReadString(element, "portrait", ""),
        };
    }

    /// <summary>
    /// Throws FormatException when the conversation's own values are bad, but handles bad entries
    /// itself, so one of them does not cost the whole conversation.
    /// </summary>
    private static Conversation ReadConversation(JsonElement element, string defaultLanguage, string fileName, Log log, DatabaseLineMap lines, int conversationIndex)
    {
        RequireObject(element);
        var conversation = new Conversation
        {
            Id = ReadInt(element, "id", required: true),
            Title = ReadString(element, "title", ""),
            ActorId = ReadInt(element, "actor", required: false),
            ConversantId = ReadInt(element, "conversant", required: false),
            Description = ReadString(element, "description", ""),
            SourceLine = lines.Conversation(conversationIndex),
        };

        foreach (var (entryElement, index) in ReadArray(element, "entries"))
        {
            try
            {
                var entry = ReadEntry(entryElement, conversation.Id, defaultLanguage);
                entry.SourceLine = lines.Entry(conversationIndex, index);
                // The first entry with an id wins and the later one is dropped with a log line.
                // The check must come before AddEntry, which would take the duplicate into the
                // entry list without complaint. The throw is caught just below, so duplicates are
                // logged like other broken entries.
                if (conversation.FindEntry(entry.Id) is { } first)
                {
                    throw new FormatException($"entry id {entry.Id} appears twice (first at line {first.SourceLine})");
                }

                conversation.AddEntry(entry);
            }
            catch (FormatException ex)
            {
                log.ContentError(fileName, $"conversation '{conversation.Title}' entries[{index}] (line {lines.Entry(conversationIndex, index)})", ex.Message);
            }
        }

        return conversation;
    }

    /// <summary>
    /// One bad field or link fails the entry as a whole: the exception leaves before the entry is
    /// returned, so no half-read entry gets into the conversation.
    /// </summary>
    private static DialogueEntry ReadEntry(JsonElement element, int conversationId, string defaultLanguage)
    {
        RequireObject(element);
        var entry = new DialogueEntry
        {
            Id = ReadInt(element, "id", required: true),
            SpeakerId = ReadInt(element, "speaker", required: false),
            ListenerId = ReadInt(element, "listener", required: false),
            Text = ReadLocalized(element, "text", defaultLanguage),
            MenuText = ReadLocalized(element, "menuText", defaultLanguage),
            Sequence = ReadString(element, "sequence", ""),
            Conditions = ReadString(element, "conditions", ""),
            Script = ReadString(element, "script", ""),
        };

        if (element.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object)
        {
            foreach (var field in fields.EnumerateObject())
            {
                // The JSON kind alone decides the field type, so "5" in quotes stays text while 5
                // becomes a number. A null, array or object is refused. If a name is repeated, the
                // last value stays.
                entry.Fields[field.Name] = field.Value.ValueKind switch
                {
                    JsonValueKind.True => EntryField.Boolean(true),
                    JsonValueKind.False => EntryField.Boolean(false),
                    JsonValueKind.Number => EntryField.Number(field.Value.GetDouble()),
                    JsonValueKind.String => EntryField.Text(field.Value.GetString() ?? ""),
                    _ => throw new FormatException($"field '{field.Name}' must be text, a number or true/false"),
                };
            }
        }

        foreach (var (link, _) in ReadArray(element, "links"))
        {
            RequireObject(link);
            // A link without "conversation" stays in its own conversation: in conversation 7,
            // {"entry": 3} leads to entry 3 of conversation 7. If the property is there it must be
            // a whole number; a bad value is an error, not a reason to fall back. Whether the
            // target exists is not tested here, as it may be read later; DialogueDatabaseCheck
            // does that.
            var targetConversation = link.TryGetProperty("conversation", out _) ? ReadInt(link, "conversation", required: true) : conversationId;
            entry.Links.Add(new EntryLink(targetConversation, ReadInt(link, "entry", required: true)));
        }

        return entry;
    }

    /// <summary>
    /// Has to run before any property is looked up: TryGetProperty on something that is not an
    /// object throws InvalidOperationException, which the loops that catch FormatException would
    /// let through.
    /// </summary>
    private static void RequireObject(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected a JSON object");
        }
    }

    /// <summary>
    /// A missing property, or one that is not an array, counts as an empty list and is not
    /// reported. Elements are produced lazily, so the caller must enumerate them while the document
    /// is still open.
    /// </summary>
    private static IEnumerable<(JsonElement Element, int Index)> ReadArray(JsonElement owner, string name)
    {
        if (!owner.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }

        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            yield return (item, index++);
        }
    }

    /// <summary>
    /// Only a missing property can give 0; a null is refused even when the value is optional.
    /// TryGetInt32 also turns down 1.5 and numbers beyond the int range such as 2147483648. The
    /// kind is tested first because TryGetInt32 throws on anything but a number.
    /// </summary>
    private static int ReadInt(JsonElement owner, string name, bool required)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return required ? throw new FormatException($"'{name}' is missing") : 0;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }

        throw new FormatException($"'{name}' must be a whole number");
    }

    /// <summary>
    /// Only a literal true counts; a missing value, 1 or the text "true" gives false without an
    /// error.
    /// </summary>
    private static bool ReadBool(JsonElement owner, string name) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;

    /// <summary>
    /// An explicit null is treated like a missing property and gives the fallback, whereas a number
    /// or other kind is an error. An empty string is a value of its own and is returned as it is.
    /// </summary>
    private static string ReadString(JsonElement owner, string name, string fallback)
    {
        if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? fallback
            : throw new FormatException($"'{name}' must be text");
    }

    /// <summary>
    /// Accepts the two shapes WriteLocalized produces, a plain string or an object by language.
    /// Missing or null gives an empty text, not null, so callers can use the result directly.
    /// </summary>
    private static LocalizedText ReadLocalized(JsonElement owner, string name, string defaultLanguage)
    {
        var text = new LocalizedText();
        if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return text;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            text.Default = value.GetString() ?? "";
            return text;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"'{name}' must be text or an object of texts by language");
        }

        foreach (var language in value.EnumerateObject())
        {
            if (language.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"'{name}.{language.Name}' must be text");
            }

            var translated = language.Value.GetString() ?? "";
            // Case is ignored, so with default "en" a key "EN" also sets Default and is not kept
            // as a translation.
            if (language.Name.Equals(defaultLanguage, StringComparison.OrdinalIgnoreCase))
            {
                text.Default = translated;
            }
            else
            {
                // Empty translations are stored too: Actor.GetDisplayName looks at the count of
                // translations to tell a voice deliberately left without a name from an actor with
                // no display name written.
                text.Translations[language.Name] = translated;
            }
        }

        return text;
    }
}
