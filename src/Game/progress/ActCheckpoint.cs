using System.Text.Json;
using System.Text.Json.Nodes;
using static Sipario.Game.GameProgressManagement.GameStatus;

namespace Sipario.Game;

/// <summary>
/// Where an act was left: its section and zone, the act's progress variables and the scene
/// objects its commands switched on or off (by path below the act's level), so a resumed act
/// opens in that zone with the same story state and the same anchors in place.
/// </summary>
public sealed class ActCheckpoint
{
    public ActCheckpoint(int act, int section, int zone, string zoneName, MyDictionaryCur progress, IEnumerable<KeyValuePair<string, bool>> objects)
    {
        Act = act;
        Section = section;
        Zone = zone;
        ZoneName = zoneName;
        Progress = progress;
        foreach (var pair in objects)
        {
            Objects[pair.Key] = pair.Value;
        }
    }

    /// <summary>The act's level index.</summary>
    public int Act { get; }

    public int Section { get; }

    public int Zone { get; }

    /// <summary>For people reading the file and the log; the numbers are what is used.</summary>
    public string ZoneName { get; }

    /// <summary>The act's variables; the game-wide records (reached act, rhythm-game bests, act scores) are not kept here.</summary>
    public MyDictionaryCur Progress { get; }

    /// <summary>Object path below the level → whether a command left it active, in the order first switched.</summary>
    public OrderedDictionary<string, bool> Objects { get; } = new();

    public string Write()
    {
        var objects = new JsonObject();
        foreach (var pair in Objects)
        {
            objects[pair.Key] = pair.Value;
        }

        var root = new JsonObject
        {
            ["Act"] = Act,
            ["Section"] = Section,
            ["Zone"] = Zone,
            ["ZoneName"] = ZoneName,
            ["Objects"] = objects,
            ["Progress"] = JsonNode.Parse(SaveGameText.Write(Progress)),
        };
        return root.ToJsonString();
    }

    /// <summary>Reads a checkpoint text; false with the reason when it is not one.</summary>
    public static bool TryRead(string text, out ActCheckpoint? checkpoint, out string problem)
    {
        checkpoint = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                problem = "not a JSON object";
                return false;
            }

            if (!TryIndex(root, "Act", out var act) || !TryIndex(root, "Section", out var section) || !TryIndex(root, "Zone", out var zone))
            {
                problem = "Act, Section and Zone must be numbers from 0";
                return false;
            }

            if (root["Progress"] is not JsonObject progressNode || !SaveGameText.TryRead(progressNode.ToJsonString(), out var progress, out var progressProblem))
            {
                problem = "Progress: " + (root["Progress"] is JsonObject ? "unreadable" : "missing");
                return false;
            }

            _ = progressProblem;
            var objects = new List<KeyValuePair<string, bool>>();
            if (root["Objects"] is JsonObject objectsNode)
            {
                foreach (var (path, value) in objectsNode)
                {
                    if (value is not JsonValue v || !v.TryGetValue<bool>(out var active))
                    {
                        problem = "Objects: '" + path + "' is not true or false";
                        return false;
                    }

                    objects.Add(new(path, active));
                }
            }
            else if (root["Objects"] is not null)
            {
                problem = "Objects is not an object";
                return false;
            }

            var zoneName = root["ZoneName"] is JsonValue name && name.TryGetValue<string>(out var n) ? n : string.Empty;
            checkpoint = new ActCheckpoint(act, section, zone, zoneName, progress, objects);
            problem = string.Empty;
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
        catch (InvalidOperationException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static bool TryIndex(JsonObject root, string name, out int value)
    {
        value = 0;
        return root[name] is JsonValue v && v.TryGetValue(out value) && value >= 0;
    }
}
