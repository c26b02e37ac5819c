/*
 * Builds one database from parsed conversations, adding actors as their names turn up. Build
 * passes each conversation to BuildConversation, which resolves names through ActorId, adds the
 * entries and then attaches the links. The conversations share the database's actor list, so a
 * name met again in a later conversation keeps its id. Player flags and portraits are settled
 * last, because both loops need the complete actor list.
 */
using Sipario.Engine.Dialogue;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Turns parsed conversations into database conversations. Actors are made by name in the
/// order they first speak (ids from 1). The players are the names given, or else every actor
/// who speaks a choice.
/// Node 0 becomes the start entry (no text); nodes keep their ids.
/// </summary>
public static class ConversationDatabaseBuilder
{
    /// <summary>Entry field holding the sequence of the response menu an entry offers.</summary>
    public const string ResponseMenuSequenceField = "ResponseMenuSequence";

    public static DialogueDatabase Build(
        IEnumerable<ParsedConversation> conversations,
        IReadOnlyCollection<string>? players = null,
        string defaultLanguage = "en",
        IReadOnlyDictionary<string, string>? portraits = null)
    {
        var database = new DialogueDatabase { DefaultLanguage = defaultLanguage };
        foreach (var parsed in conversations)
        {
            database.Conversations.Add(BuildConversation(database, parsed));
        }

        // Given names override the flags set from menu texts, in both directions: an actor who
        // speaks a choice but is not listed ends up as no player. Null or empty leaves those flags
        // alone.
        if (players is { Count: > 0 })
        {
            foreach (var actor in database.Actors)
            {
                actor.IsPlayer = players.Contains(actor.Name);
            }
        }

        foreach (var actor in database.Actors)
        {
            if (portraits is not null && portraits.TryGetValue(actor.Name, out var portrait))
            {
                actor.Portrait = portrait;
            }
        }

        return database;
    }

    private static Conversation BuildConversation(DialogueDatabase database, ParsedConversation parsed)
    {
        // Id 0 stands for no actor, since real ids start at 1. Both names are resolved before the
        // nodes, so they take the lowest free ids even if others speak first.
        var actorId = parsed.actor.Length > 0 ? ActorId(database, parsed.actor) : 0;
        var conversantId = parsed.conversant.Length > 0 ? ActorId(database, parsed.conversant) : 0;
        var conversation = new Conversation
        {
            Id = parsed.id,
            Title = parsed.title,
            ActorId = actorId,
            ConversantId = conversantId,
            Description = parsed.description,
        };

        conversation.AddEntry(new DialogueEntry { Id = DialogueEntry.StartId, SpeakerId = actorId, ListenerId = conversantId });
        foreach (var node in parsed.nodes)
        {
            var speaker = ActorId(database, node.actorName);
            var entry = new DialogueEntry
            {
                Id = node.id,
                SpeakerId = speaker,
                ListenerId = speaker == actorId ? conversantId : actorId,
                Sequence = node.sequence,
                Conditions = node.conditions,
                Script = node.script,
            };
            entry.Text.Default = node.dialogueText;
            entry.MenuText.Default = node.menuText;
            if (node.description.Length > 0)
            {
                entry.Fields[ConversationSerializer.DescriptionField] = EntryField.Text(node.description);
            }

            if (node.responseMenuSequence.Length > 0)
            {
                entry.Fields[ResponseMenuSequenceField] = EntryField.Text(node.responseMenuSequence);
            }

            // Written after the two fields above, so a script field of the same name replaces
            // them.
            foreach (var (name, value) in node.fields)
            {
                entry.Fields[name] = TypedField(value);
            }

            if (node.menuText.Length > 0)
            {
                database.FindActor(speaker)!.IsPlayer = true;
            }

            conversation.AddEntry(entry);
        }

        // Links wait until the entries exist, because FindEntry must find the origin; one whose
        // origin is missing is dropped. Origin 0 finds the start entry.
        foreach (var link in parsed.links)
        {
            conversation.FindEntry(link.OriginNodeId)?.Links.Add(new EntryLink(link.DestinationConversationId, link.DestinationNodeId));
        }

        return conversation;
    }

    // "true"/"false" are booleans, numbers in the invariant form are numbers, the rest is text.
    private static EntryField TypedField(string value)
    {
        if (bool.TryParse(value, out var flag))
        {
            return EntryField.Boolean(flag);
        }

        // "1e3" becomes the number 1000, while "1,5" stays text. "NaN" parses as a double, but the
        // finite check keeps it as text.
        return double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
            ? EntryField.Number(number)
            : EntryField.Text(value);
    }

    private static int ActorId(DialogueDatabase database, string name)
    {
        if (database.FindActor(name) is { } known)
        {
            return known.Id;
        }

        // Count + 1 stays unique only while actors are added here and none is removed.
        var actor = new Actor { Id = database.Actors.Count + 1, Name = name };
        database.Actors.Add(actor);
        return actor.Id;
    }
}
