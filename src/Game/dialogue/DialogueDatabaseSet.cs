using Sipario.Engine;
using Sipario.Engine.Dialogue;

namespace Sipario.Game;

/// <summary>
/// Joins several database files into the one the game runs: actors are matched by name (so each
/// file may number its actors as it likes), conversations keep their ids. A conversation whose id
/// or title another file already uses is left out with one log line.
/// </summary>
public static class DialogueDatabaseSet
{
    public static DialogueDatabase Load(Runtime runtime, IEnumerable<string> contentPaths)
    {
        var joined = new DialogueDatabase();
        var names = new List<string>();
        foreach (var path in contentPaths)
        {
            var file = runtime.Content.Resolve(path);
            if (file is null || !File.Exists(file))
            {
                runtime.Log.ContentError(path, null, "the dialogue database file is missing");
                continue;
            }

            var part = DialogueDatabaseFile.Load(file, runtime.Log);
            joined.DefaultLanguage = part.DefaultLanguage;
            Add(joined, part, path, runtime);
            names.Add(path);
        }

        joined.SourceFile = string.Join(", ", names);
        return joined;
    }

    public static void Add(DialogueDatabase joined, DialogueDatabase part, string partName, Runtime runtime)
    {
        var actorIds = new Dictionary<int, int>();
        foreach (var actor in part.Actors)
        {
            if (joined.FindActor(actor.Name) is not { } known)
            {
                known = actor;
                var id = joined.Actors.Count == 0 ? 1 : joined.Actors.Max(a => a.Id) + 1;
                actorIds[actor.Id] = id;
                known.Id = id;
                joined.Actors.Add(known);
                continue;
            }

            // A later file may know more about the same actor: what the earlier ones left empty is filled in.
            if (known.Portrait.Length == 0)
            {
                known.Portrait = actor.Portrait;
            }

            if (known.DisplayName.Default.Length == 0)
            {
                known.DisplayName.Default = actor.DisplayName.Default;
            }

            foreach (var (language, text) in actor.DisplayName.Translations)
            {
                if (text.Length > 0 && (!known.DisplayName.Translations.TryGetValue(language, out var existing) || existing.Length == 0))
                {
                    known.DisplayName.Translations[language] = text;
                }
            }

            actorIds[actor.Id] = known.Id;
        }

        foreach (var conversation in part.Conversations)
        {
            if (joined.FindConversation(conversation.Id) is not null || joined.FindConversation(conversation.Title) is not null)
            {
                runtime.Log.ContentError(partName, conversation.Title, "conversation " + conversation.Id + " has an id or title used by another database; it is left out");
                continue;
            }

            conversation.ActorId = actorIds.GetValueOrDefault(conversation.ActorId, conversation.ActorId);
            conversation.ConversantId = actorIds.GetValueOrDefault(conversation.ConversantId, conversation.ConversantId);
            foreach (var entry in conversation.Entries)
            {
                entry.SpeakerId = actorIds.GetValueOrDefault(entry.SpeakerId, entry.SpeakerId);
                entry.ListenerId = actorIds.GetValueOrDefault(entry.ListenerId, entry.ListenerId);
            }

            joined.Conversations.Add(conversation);
        }
    }
}
