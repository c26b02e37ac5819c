/*
 * Turns the JSON text of a clip into a KeyedClip. Parse opens the document, reads the wrap mode,
 * then passes the three lists through ReadList, which gives each object to its own reader; that
 * reader either adds a finished item to the clip or returns a problem text. Problems are gathered
 * on the way and logged at the end, so a clip with some bad items still comes back with the good
 * ones. Only text that is not JSON, or whose root is not an object, gives null.
 */
using System.Text.Json;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Animation;

/// <summary>
/// Reads the clip format (docs/clip-format.md). A broken file gives no clip; a broken curve, activation
/// or event is skipped; each problem writes one line naming the file.
/// </summary>
public static class ClipReader
{
    public const string Extension = ".clip.json";

    /// <summary>The clip name for a content path: the file name without ".clip.json".</summary>
    public static string NameOf(string path)
    {
        // "ui/panel_in.clip.json" gives "panel_in", in any letter case of the extension. Another
        // file loses just its last extension, so "panel_in.clip.txt" gives "panel_in.clip".
        var file = System.IO.Path.GetFileName(path);
        return file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? file[..^Extension.Length] : System.IO.Path.GetFileNameWithoutExtension(file);
    }

    public static KeyedClip? Parse(string text, string path, Log log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            log.ContentError(path, null, $"not valid JSON: {ex.Message}");
            return null;
        }

        // JsonElements can be read only until the document is disposed, so nothing put into the
        // clip may hold one; the readers copy out floats, strings and bools.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.ContentError(path, null, "a clip must be a JSON object");
                return null;
            }

            var clip = new KeyedClip(NameOf(path), path);
            var problems = new List<string>();
            if (root.TryGetProperty("wrap", out var wrap))
            {
                // TryParse is case-sensitive here: "loop" does not match Loop, is reported, and
                // leaves the clip's default wrap mode in place.
                if (wrap.ValueKind == JsonValueKind.String && Enum.TryParse<ClipWrap>(wrap.GetString(), out var parsed))
                {
                    clip.Wrap = parsed;
                }
                else
                {
                    problems.Add($"\"wrap\" must be one of {string.Join(", ", Enum.GetNames<ClipWrap>())}");
                }
            }

            ReadList(root, "curves", problems, item => ReadCurve(item, clip));
            ReadList(root, "activation", problems, item => ReadActivation(item, clip));
            ReadList(root, "events", problems, item => ReadEvent(item, clip));
            // ClipSampler calls events in list order, so this sort is what makes them fire in time
            // order within a lap, however the file lists them.
            clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));

            // Must run after the lists are read, because the fallback length comes from the keys
            // they added. A valid "length" then replaces it, while a bad one is reported and the
            // fallback stays.
            clip.Length = clip.LastKeyTime();
            if (root.TryGetProperty("length", out var length))
            {
                // GetSingle gives infinity for a number too large for a float, such as 1e50, so
                // the IsFinite test is what rejects it, here and in the key and event readers.
                if (length.ValueKind == JsonValueKind.Number && float.IsFinite(length.GetSingle()) && length.GetSingle() >= 0f)
                {
                    clip.Length = length.GetSingle();
                }
                else
                {
                    problems.Add("\"length\" must be a number of seconds, 0 or more");
                }
            }

            foreach (var problem in problems)
            {
                log.ContentError(path, null, problem);
            }

            return clip;
        }
    }

    /// <summary>
    /// An absent key is no problem, since each list is optional. The callback returns null on
    /// success or the reason for skipping the item.
    /// </summary>
    private static void ReadList(JsonElement root, string key, List<string> problems, Func<JsonElement, string?> read)
    {
        if (!root.TryGetProperty(key, out var list))
        {
            return;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"\"{key}\" must be an array");
            return;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{key}[{index}] must be an object: skipped");
            }
            else if (read(item) is { } problem)
            {
                problems.Add($"{key}[{index}]: {problem}: skipped");
            }

            // Counts skipped items too, so the index in a message is the item's zero-based
            // position in the file, as in events[1].
            index++;
        }
    }

    private static string? ReadCurve(JsonElement item, KeyedClip clip)
    {
        var component = Text(item, "component");
        var member = Text(item, "member");
        if (component.Length == 0 || member.Length == 0)
        {
            return "needs \"component\" and \"member\"";
        }

        var interpolation = KeyInterpolation.Linear;
        // Without the property the mode stays Linear; a wrong one rejects the whole curve instead
        // of falling back to Linear.
        if (item.TryGetProperty("interpolation", out var mode) && (mode.ValueKind != JsonValueKind.String || !Enum.TryParse(mode.GetString(), out interpolation)))
        {
            return $"\"interpolation\" must be one of {string.Join(", ", Enum.GetNames<KeyInterpolation>())}";
        }

        var keys = new List<FloatKey>();
        // A false from the callback makes ReadKeys fail, so one bad value drops the whole curve.
        // The clip is touched only after all keys have passed.
        var problem = ReadKeys(item, (time, value) =>
        {
            if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()))
            {
                return false;
            }

            keys.Add(new FloatKey(time, value.GetSingle()));
            return true;
        });
        if (problem is not null)
        {
            return problem;
        }

        // Keys may stand in any order in the file: [[1, 5], [0, 2]] is stored as time 0, then time
        // 1.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        clip.Curves.Add(new FloatCurve(new CurveTarget(Text(item, "path"), component, member), keys, interpolation));
        return null;
    }

    private static string? ReadActivation(JsonElement item, KeyedClip clip)
    {
        var keys = new List<ActivationKey>();
        var problem = ReadKeys(item, (time, value) =>
        {
            // Only true and false count as values; 0 and 1 are refused as bad keys.
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            keys.Add(new ActivationKey(time, value.GetBoolean()));
            return true;
        });
        if (problem is not null)
        {
            return problem;
        }

        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        clip.Activations.Add(new ActivationCurve(Text(item, "path"), keys));
        return null;
    }

    private static string? ReadEvent(JsonElement item, KeyedClip clip)
    {
        var method = Text(item, "method");
        if (method.Length == 0)
        {
            return "needs a \"method\"";
        }

        if (!item.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.Number || !float.IsFinite(time.GetSingle()) || time.GetSingle() < 0f)
        {
            return "needs a \"time\" of 0 or more";
        }

        object? argument = null;
        if (item.TryGetProperty("argument", out var value))
        {
            // Numbers become floats however they are written, so 3 is stored as 3f and fitted to
            // the method's parameter type when the event is bound. A JSON null means the same as
            // no argument. Objects and arrays fall through as a JsonElement, which marks them for
            // the check below.
            argument = value.ValueKind switch
            {
                JsonValueKind.Number => value.GetSingle(),
                JsonValueKind.String => value.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                _ => value,
            };
            if (argument is JsonElement)
            {
                return "\"argument\" must be a number, a text or true/false";
            }
        }

        clip.Events.Add(new ClipEvent(time.GetSingle(), Text(item, "component"), method, argument));
        return null;
    }

    /// <summary>Reads "keys": [[time, value], ...]; at least one key, times of 0 or more.</summary>
    private static string? ReadKeys(JsonElement item, Func<float, JsonElement, bool> add)
    {
        if (!item.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            return "needs \"keys\": [[time, value], ...] with at least one key";
        }

        foreach (var key in keys.EnumerateArray())
        {
            // The order of the tests matters: the shape is checked before key[0] is read, and add
            // runs last, so it sees only finite times of 0 or more. [-1, 2] and [0.5] both fail
            // before add is called.
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[0].ValueKind != JsonValueKind.Number
                || !float.IsFinite(key[0].GetSingle()) || key[0].GetSingle() < 0f || !add(key[0].GetSingle(), key[1]))
            {
                return $"bad key {key.GetRawText()}";
            }
        }

        return null;
    }

    /// <summary>
    /// A missing, non-string or blank value comes back as an empty string, so callers need just a
    /// length check for required texts.
    /// </summary>
    private static string Text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()!.Trim() : string.Empty;
}
