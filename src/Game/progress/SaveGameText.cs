/*
 * Converts a progress dictionary to the save-game JSON text and back, with no state of its own.
 * Ids and variables travel in two parallel arrays paired by index, so their lengths and order must
 * agree. GameStatus stores what Write returns and calls TryRead on what it finds stored. TryRead
 * leaves each entry to ReadVariable, which calls ReadValue for each slot; both throw on a wrong
 * shape, and TryRead turns that into false with a reason. A successful read can still hold empty
 * slots and unknown ids, which GameStatus.Load reconciles with the defaults.
 */
using System.Text.Json;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.GameStatus;

namespace Sipario.Game;

/// <summary>
/// The save-game text: {"_keys":[ids…],"_values":[{"Permanent":…,"Values":[{"Language","ReachedLevelID","BoolValue","FloatValue"}…]}…]}.
/// Numbers are written and read in the invariant form whatever the device language; members
/// the reader does not use are ignored.
/// </summary>
public static class SaveGameText
{
    public static string Write(MyDictionaryCur dictionary)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed. This inner block disposes it before
        // the buffer is read below; otherwise the returned text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("_keys");
            foreach (var key in dictionary.Keys)
            {
                writer.WriteNumberValue((int)key);
            }

            writer.WriteEndArray();
            writer.WriteStartArray("_values");
            // The dictionary is not changed between the two loops, so both run in the same order
            // and position i here belongs to id i above.
            foreach (var variable in dictionary.Values)
            {
                writer.WriteStartObject();
                writer.WriteBoolean("Permanent", variable.Permanent);
                writer.WriteStartArray("Values");
                foreach (var value in variable.Values)
                {
                    // An empty slot is written as a fresh value, so Write itself never produces a
                    // JSON null slot.
                    var v = value ?? new ProgressVariable.Value();
                    writer.WriteStartObject();
                    writer.WriteString("Language", v.Language ?? string.Empty);
                    writer.WriteNumber("ReachedLevelID", v.ReachedLevelID);
                    writer.WriteBoolean("BoolValue", v.BoolValue);
                    // The writer throws on NaN and infinity; the FloatValue setter keeps both out.
                    writer.WriteNumber("FloatValue", v.FloatValue);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Parses a save-game text; false with the reason when it is not one.</summary>
    public static bool TryRead(string text, out MyDictionaryCur dictionary, out string problem)
    {
        dictionary = new MyDictionaryCur();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the text is not a JSON object";
                return false;
            }

            // A missing member leaves a default element of kind Undefined, which counts as zero
            // entries. So {} reads successfully as an empty dictionary, while an explicit null is
            // refused by the kind check below.
            var keys = root.TryGetProperty("_keys", out var k) ? k : default;
            var values = root.TryGetProperty("_values", out var v) ? v : default;
            var keyCount = keys.ValueKind == JsonValueKind.Array ? keys.GetArrayLength() : 0;
            var valueCount = values.ValueKind == JsonValueKind.Array ? values.GetArrayLength() : 0;
            if ((keys.ValueKind is not (JsonValueKind.Array or JsonValueKind.Undefined)) || (values.ValueKind is not (JsonValueKind.Array or JsonValueKind.Undefined)))
            {
                problem = "\"_keys\" and \"_values\" must be arrays";
                return false;
            }

            // Pairing is by index, so 3 keys with 2 values refuses the whole text rather than
            // guessing which entry is missing. One array absent beside a filled one ends here too.
            if (keyCount != valueCount)
            {
                problem = $"{keyCount} keys but {valueCount} values";
                return false;
            }

            for (var i = 0; i < keyCount; i++)
            {
                // TryGetInt32 throws on anything but a number, hence the kind test first; 1.5 or a
                // number beyond the int range gives false. Entries read before the bad key stay in
                // the dictionary, so callers must go by the return value.
                if (keys[i].ValueKind != JsonValueKind.Number || !keys[i].TryGetInt32(out var id))
                {
                    problem = $"key {i} is not an integer";
                    return false;
                }

                // The id is not checked against the enum, so unknown variables reach the caller,
                // which decides what to do with them. A repeated id overwrites the earlier entry.
                dictionary[(VariableEnum)id] = ReadVariable(values[i]);
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // Malformed JSON, a getter used on the wrong kind and the FormatExceptions of the
            // readers below end here; entries already read are discarded.
            dictionary = new MyDictionaryCur();
            problem = ex.Message;
            return false;
        }
    }

    private static ProgressVariable ReadVariable(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a variable is not a JSON object");
        }

        // A missing flag means not permanent, but one that is not a boolean throws and fails the
        // whole read.
        var variable = new ProgressVariable { Permanent = json.TryGetProperty("Permanent", out var p) && p.GetBoolean() };
        if (json.TryGetProperty("Values", out var values) && values.ValueKind == JsonValueKind.Array)
        {
            variable.Values = values.EnumerateArray().Select(ReadValue).ToArray()!;
        }
        else
        {
            // No usable array gives zero values; Reconcile later grows it to the wanted count.
            variable.Values = Array.Empty<ProgressVariable.Value>();
        }

        return variable;
    }

    /// <summary>A JSON null is an empty slot, filled with a fresh value when reconciled.</summary>
    private static ProgressVariable.Value? ReadValue(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a value is not a JSON object");
        }

        // Members absent from the JSON keep the defaults of a fresh value.
        var value = new ProgressVariable.Value();
        if (json.TryGetProperty("Language", out var language) && language.ValueKind != JsonValueKind.Null)
        {
            var text = language.GetString();
            value.Language = string.IsNullOrEmpty(text) ? null : text;
        }

        if (json.TryGetProperty("ReachedLevelID", out var reached))
        {
            // A fraction or a number outside the int range throws FormatException, which refuses
            // the save.
            value.ReachedLevelID = reached.GetInt32();
        }

        if (json.TryGetProperty("BoolValue", out var flag))
        {
            value.BoolValue = flag.GetBoolean();
        }

        if (json.TryGetProperty("FloatValue", out var number))
        {
            // Clamped while still a double, so 1e300 becomes the largest float, about 3.4e38,
            // instead of infinity in the cast.
            value.FloatValue = (float)Math.Clamp(number.GetDouble(), float.MinValue, float.MaxValue);
        }

        return value;
    }
}
