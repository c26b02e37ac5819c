using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>Short names writers use in scripts, mapped to the actor names of the database.</summary>
public sealed class ActorAliases
{
    [JsonPropertyName("aliases")]
    public List<Alias> aliases { get; set; } = new();

    [JsonPropertyName("caseSensitive")]
    public bool caseSensitive { get; set; }

    /// <summary>Actor names marked as players in a built database; when empty, whoever speaks a choice is.</summary>
    [JsonPropertyName("players")]
    public List<string> players { get; set; } = new();

    /// <summary>Portrait image (content path) per actor name, given to the actors of a built database.</summary>
    [JsonPropertyName("portraits")]
    public Dictionary<string, string> portraits { get; set; } = new();

    /// <summary>The actor name of the first alias equal to <paramref name="alias"/>; the text itself when none matches.</summary>
    public string FindActorFromAlias(string alias)
    {
        var comparison = caseSensitive ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var entry in aliases)
        {
            if (string.Equals(entry.alias, alias, comparison))
            {
                return entry.actorName;
            }
        }

        return alias;
    }

    /// <summary>Reads the JSON form: <c>{ "caseSensitive": false, "aliases": [ { "actorName": "...", "alias": "..." } ], "players": [ "..." ], "portraits": { "Name": "art/portraits/name.png" } }</c>.</summary>
    public static ActorAliases FromJson(string json)
    {
        var read = JsonSerializer.Deserialize<ActorAliases>(json, new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip })
            ?? new ActorAliases();
        read.aliases = (read.aliases ?? new()).Where(a => a is not null && a.alias is not null && a.actorName is not null).ToList();
        read.players = (read.players ?? new()).Where(p => p is not null).ToList();
        read.portraits ??= new();
        return read;
    }

    public sealed class Alias
    {
        [JsonPropertyName("actorName")]
        public string actorName { get; set; } = "";

        [JsonPropertyName("alias")]
        public string alias { get; set; } = "";
    }
}
