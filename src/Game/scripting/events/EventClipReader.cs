/*
 * Builds an event clip from its JSON in nested steps: Read handles the clip, ReadEvent one element
 * of "Events", and ReadSlot one method slot of that event. The steps pass down a place text ending
 * in, say, "event 0 slot 1", so that an error names the spot it came from. Bad data is reported
 * through the read context and reading goes on with the rest, so the caller still gets a clip. The
 * helpers at the end check key names and read flags and enum values with a fallback.
 */
using System.Text.Json;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>Reads the "data" of an event clip (docs/timeline-format.md); bad values are logged and left at their defaults.</summary>
internal static class EventClipReader
{
    /// <summary>
    /// These lists must match the keys read below: a key that is read but not listed would take
    /// effect and still be reported as ignored. Matching is case-sensitive.
    /// </summary>
    private static readonly string[] ClipKeys = { "OperateMode", "ClipTimeSnap", "Events" };
    private static readonly string[] EventKeys = { "IsEnabled", "EvaluateInEditMode", "ConditionResultInverted", "ShowFirstComponentOnly", "ShowStaticMethods", "ShowBaseMethods", "ShowProperties", "ShowVoidOnlyReturnType", "OnClipInvocationTime", "MethodConfigurations" };
    private static readonly string[] SlotKeys = { "HandlerKey", "ArgValues", "Objects" };

    public static TimelineEzEventsClip Read(JsonElement? data, TimelineReadContext context)
    {
        var clip = new TimelineEzEventsClip();
        var list = new TimelineEzEventsContainer { OperateMode = TimelineEzEventsContainer.OperatingOnEnum.TimelineClip };
        // Attached before the early returns, so a clip without data still has a container,
        // operating as TimelineClip. That mode is also the fallback when "OperateMode" is missing
        // or bad.
        clip.behaviourTemplate.EventsContainer = list;
        if (data is not { } json || json.ValueKind == JsonValueKind.Null)
        {
            return clip;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error("event clip data must be an object: the clip has no events");
            return clip;
        }

        ReportUnknownKeys(json, ClipKeys, context.ObjectPath, context);
        list.OperateMode = ReadEnum(json, "OperateMode", list.OperateMode, context, context.ObjectPath);
        list.ClipTimeSnap = ReadBool(json, "ClipTimeSnap", false, context, context.ObjectPath);
        if (json.TryGetProperty("Events", out var events))
        {
            // An absent "Events" is accepted in silence, but an explicit null is not an array and
            // is reported.
            if (events.ValueKind == JsonValueKind.Array)
            {
                // ToArray runs the reads here and once, so errors are reported while the file is
                // being read and not when the events are first used.
                list.Events = events.EnumerateArray().Select((e, i) => ReadEvent(e, $"{context.ObjectPath} event {i}", context)).ToArray();
            }
            else
            {
                context.Error("\"Events\" must be an array: the clip has no events");
            }
        }

        return clip;
    }

    private static EzEvent ReadEvent(JsonElement json, string where, TimelineReadContext context)
    {
        var ev = new EzEvent();
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(where, "an event must be an object: it is disabled");
            ev.IsEnabled = false;
            return ev;
        }

        ReportUnknownKeys(json, EventKeys, where, context);
        // The fallbacks written here are assigned when a key is absent, so they, and not the
        // initial values in EzEvent, decide what a file gets by leaving a key out.
        ev.IsEnabled = ReadBool(json, "IsEnabled", true, context, where);
        ev.EvaluateInEditMode = ReadBool(json, "EvaluateInEditMode", false, context, where);
        ev.ConditionResultInverted = ReadBool(json, "ConditionResultInverted", false, context, where);
        ev.ShowFirstComponentOnly = ReadBool(json, "ShowFirstComponentOnly", true, context, where);
        ev.ShowStaticMethods = ReadBool(json, "ShowStaticMethods", false, context, where);
        ev.ShowBaseMethods = ReadBool(json, "ShowBaseMethods", false, context, where);
        ev.ShowProperties = ReadBool(json, "ShowProperties", false, context, where);
        ev.ShowVoidOnlyReturnType = ReadBool(json, "ShowVoidOnlyReturnType", true, context, where);
        ev.OnClipInvocationTime = ReadEnum(json, "OnClipInvocationTime", EzEvent.OnClipInvocationTimeEnum.OnEnter, context, where);
        if (!json.TryGetProperty("MethodConfigurations", out var slots))
        {
            return ev;
        }

        // The kind is tested first because GetArrayLength throws on anything but an array. With 4
        // slots none is read, not even the first three; the flags read above stay.
        if (slots.ValueKind != JsonValueKind.Array || slots.GetArrayLength() > 3)
        {
            context.Error(where, "\"MethodConfigurations\" must be an array of up to 3 slots (condition, main, alternate): the event does nothing");
            return ev;
        }

        var m = 0;
        foreach (var slot in slots.EnumerateArray())
        {
            // Arguments are evaluated from left to right: for the first slot m++ passes 0 and
            // leaves m at 1, so m - 1 writes "slot 0".
            ReadSlot(slot, ev, m++, $"{where} slot {m - 1}", context);
        }

        return ev;
    }

    private static void ReadSlot(JsonElement json, EzEvent ev, int m, string where, TimelineReadContext context)
    {
        // A null holds a place, since position decides a slot's role: [null, {...}] leaves the
        // condition untouched and fills the main slot.
        if (json.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(where, "a slot must be an object with \"HandlerKey\" and \"ArgValues\": left empty");
            return;
        }

        ReportUnknownKeys(json, SlotKeys, where, context);
        var slot = ev.MethodConfigurations[m];
        if (json.TryGetProperty("HandlerKey", out var key))
        {
            if (key.ValueKind == JsonValueKind.String)
            {
                slot.HandlerKey = key.GetString() ?? string.Empty;
            }
            else
            {
                context.Error(where, "\"HandlerKey\" must be a text: left empty");
            }
        }

        if (json.TryGetProperty("ArgValues", out var args))
        {
            // One value that is not a text refuses the whole array: ["1", 2] keeps neither.
            if (args.ValueKind == JsonValueKind.Array && args.EnumerateArray().All(a => a.ValueKind == JsonValueKind.String))
            {
                slot.ArgValues = args.EnumerateArray().Select(a => a.GetString() ?? string.Empty).ToArray();
            }
            else
            {
                context.Error(where, "\"ArgValues\" must be an array of texts: the slot is left empty");
                // Clearing the key keeps a handler from being paired with arguments that were not
                // read. It has to come after "HandlerKey" is read, which would otherwise set it
                // again.
                slot.HandlerKey = string.Empty;
            }
        }

        if (!json.TryGetProperty("Objects", out var objects))
        {
            return;
        }

        if (objects.ValueKind != JsonValueKind.Array)
        {
            context.Error(where, "\"Objects\" must be an array: no object arguments");
            return;
        }

        var list = ev.ObjectExposedReferenceManager.Get(m);
        var k = 0;
        foreach (var entry in objects.EnumerateArray())
        {
            // The position is the default argument index, and null and bad entries count too: in
            // [null, "Lamp"] the path gets index 1. An entry object can override it: {"Object":
            // "Lamp", "ArgIndex": 2} gets 2.
            var info = new EzEvent.ObjectExposedReferenceManagement.ObjectExposedInfo { ArgIndex = k };
            if (entry.ValueKind == JsonValueKind.String)
            {
                info.ObjectPath = entry.GetString() ?? string.Empty;
            }
            else if (entry.ValueKind == JsonValueKind.Object)
            {
                info.ObjectPath = entry.TryGetProperty("Object", out var path) && path.ValueKind == JsonValueKind.String ? path.GetString() ?? string.Empty : string.Empty;
                // TryGetInt32 throws on anything but a number, hence the kind test; for 1.5 it
                // returns false and the position is kept.
                if (entry.TryGetProperty("ArgIndex", out var argIndex) && argIndex.ValueKind == JsonValueKind.Number && argIndex.TryGetInt32(out var index))
                {
                    info.ArgIndex = index;
                }
            }
            else if (entry.ValueKind != JsonValueKind.Null)
            {
                context.Error(where, $"object argument {k} must be a path, an object or null");
            }

            list.Add(info);
            k++;
        }
    }

    /// <summary>A misspelt key would otherwise be dropped in silence and its setting left at the default.</summary>
    private static void ReportUnknownKeys(JsonElement json, string[] known, string where, TimelineReadContext context)
    {
        // EnumerateObject throws on anything but an object, so callers check the kind first.
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                context.Error(where, $"unknown key '{property.Name}' (valid: {string.Join(", ", known)}): ignored");
            }
        }
    }

    /// <summary>
    /// An absent key gives the fallback in silence; a present one must be a JSON boolean, so null
    /// or the text "true" is reported.
    /// </summary>
    private static bool ReadBool(JsonElement json, string key, bool fallback, TimelineReadContext context, string where)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        context.Error(where, $"\"{key}\" must be true or false, found {value.GetRawText()}: {fallback} is used");
        return fallback;
    }

    /// <summary>
    /// Takes a member by name or by number. T must have int as its underlying type, because the
    /// number check hands IsDefined an int, which throws on a mismatch.
    /// </summary>
    private static T ReadEnum<T>(JsonElement json, string key, T fallback, TimelineReadContext context, string where)
        where T : struct, Enum
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        // TryParse also takes digits in a text, such as "99", whether or not the enum has that
        // value, so IsDefined has the last word.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<T>(value.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named))
        {
            return named;
        }

        // A fraction or a number too large for int fails TryGetInt32 and falls through to the
        // error.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined(typeof(T), number))
        {
            return (T)Enum.ToObject(typeof(T), number);
        }

        context.Error(where, $"\"{key}\" must be one of {string.Join(", ", Enum.GetNames<T>())}, found {value.GetRawText()}: {fallback} is used");
        return fallback;
    }
}
