/*
 * Turns textual method keys into registered methods, and finds clips and moves time on a
 * director's timeline. A key is split by MethodNameArgsStruct and matched against an object's
 * components by GetSuitableInvocationData; when it matches nothing, the similarity lookup proposes
 * the closest existing key by edit distance. The clip searches and time jumps work on the
 * director's current timeline instance, reached through EventTracks or AllClips, and give null or
 * do nothing when there is none. The class keeps no state between calls, though lookups without a
 * registry use the shared one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>Key parsing, method lookup, reference names, clip searches and time jumps of the event package.</summary>
public static partial class TimelineEzEventsHelper
{
    public const string ClipExposedReferencePrefix = "TimelineEzClipObjRef";
    public const string ComponentExposedReferencePrefix = "TimelineEzObjRef";

    /// <summary>The target object of a slot and the methods bound on it.</summary>
    public struct BehaviourMethodData
    {
        public BehaviourMethodData(object? targetObject, List<RegisteredMethod>? methodInfos)
        {
            TargetObject = targetObject;
            MethodInfos = methodInfos;
        }

        public object? TargetObject { get; set; }

        public List<RegisteredMethod>? MethodInfos { get; set; }

        /// <summary>
        /// Needs both a target that is still present and at least one method, so a default value or
        /// an empty search result counts as unbound.
        /// </summary>
        public readonly bool HasData() => IsPresent(TargetObject) && GetMethodsCount() > 0;

        public readonly int GetMethodsCount() => MethodInfos?.Count ?? 0;
    }

    /// <summary>A handler key taken apart: "Class.Method(Type,Type)".</summary>
    public readonly struct MethodNameArgsStruct
    {
        public MethodNameArgsStruct(string methodFullName)
            : this(methodFullName, MethodRegistry.Shared)
        {
        }

        /// <summary>
        /// Takes "Door.Open(A,B)" apart into the arguments "A,B", the method "Open" and the class
        /// "Door". An empty key leaves the class, method and type list null, which callers treat as
        /// no key at all.
        /// </summary>
        public MethodNameArgsStruct(string methodFullName, MethodRegistry registry)
        {
            ArgumentsCSV = GetParametersFromFullName(methodFullName);
            MethodNameNoArgs = GetMethodNameNoArgsFromFull(methodFullName) ?? string.Empty;
            DeclaringType = null;
            TargetMethodName = null;
            TargetMethodArgTypes = null;
            if (MethodNameNoArgs.Length == 0)
            {
                return;
            }

            // The method name is the text after the last dot, so dots inside the class name stay
            // with the class.
            var match = TrailingName().Match(MethodNameNoArgs);
            TargetMethodName = match.Success ? match.Value : string.Empty;
            // Empty parentheses must give an empty list, because splitting an empty string would
            // yield one empty piece and so one bogus parameter. Pieces are not trimmed; a space
            // after a comma becomes part of the type name.
            TargetMethodArgTypes = ArgumentsCSV.Length == 0
                ? new List<EzType?>()
                : ArgumentsCSV.Split(',').Select(piece => GetEzType(piece, registry)).ToList();
            DeclaringType = MethodNameNoArgs.Replace("." + TargetMethodName, string.Empty, StringComparison.Ordinal);
        }

        public string MethodNameNoArgs { get; }

        public string ArgumentsCSV { get; }

        public string? DeclaringType { get; }

        public string? TargetMethodName { get; }

        /// <summary>The parameter types; an entry is null when its name resolves to no type.</summary>
        public List<EzType?>? TargetMethodArgTypes { get; }

        public string GetFullName() => MethodNameNoArgs + "(" + ArgumentsCSV + ")";

        public static string GetArgsWithDelimiters(string argsCSV) => "(" + argsCSV + ")";
    }

    public static string GetParametersFromFullName(string methodFullName) => GetSubstringByDelimiters("(", ")", methodFullName);

    /// <summary>
    /// Cuts out the parenthesised part, so "Door.Open(A)" gives "Door.Open". A name without
    /// parentheses comes back unchanged, and null or empty input gives null.
    /// </summary>
    public static string? GetMethodNameNoArgsFromFull(string methodFullName) =>
        string.IsNullOrEmpty(methodFullName) ? null : methodFullName.Replace("(" + GetParametersFromFullName(methodFullName) + ")", string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// Returns the text between the first delA at or after the offset and the next delB: for
    /// "A.B(x,y)" and parentheses the bounds are 4 and 7, giving "x,y". A missing delimiter, empty
    /// input or an offset out of range gives an empty string, not an exception.
    /// </summary>
    public static string GetSubstringByDelimiters(string delA, string delB, string text, int offset = 0)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(delA) || string.IsNullOrEmpty(delB) || offset < 0 || offset > text.Length)
        {
            return string.Empty;
        }

        var a = text.IndexOf(delA, offset, StringComparison.Ordinal);
        if (a < 0)
        {
            return string.Empty;
        }

        var from = a + delA.Length;
        var b = text.IndexOf(delB, from, StringComparison.Ordinal);
        return b < 0 ? string.Empty : text[from..b];
    }

    /// <summary>A type code, else a registered game class or enumeration by content name, else null.</summary>
    public static EzType? GetEzType(string name, MethodRegistry? registry = null) => EzType.FromCodeName(name) ?? FindType(name, registry);

    public static EzType? FindType(string qualifiedTypeName, MethodRegistry? registry = null) => (registry ?? MethodRegistry.Shared).FindType(qualifiedTypeName);

    /// <summary>
    /// Compares whole keys exactly, arguments included, and returns the first match or -1.
    /// </summary>
    public static int IndexOfMethodName(IReadOnlyList<string> arr, string methodNameFullWithArgs)
    {
        for (var i = 0; i < arr.Count; i++)
        {
            if (arr[i] == methodNameFullWithArgs)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The methods of a scene object's components (index 0 is the transform) and, unless
    /// <paramref name="firstComponent"/>, of the object itself. With a key: the method it names,
    /// declared by the class the key names; without: the listing the authoring tools show.
    /// </summary>
    public static List<BehaviourMethodData> GetSuitableInvocationData(
        SceneObject? sceneObject,
        Type? returnType,
        bool noArguments,
        bool firstComponent,
        bool staticMethods,
        bool baseMethods,
        bool properties,
        string? fullhandlerKey = null,
        MethodRegistry? registry = null)
    {
        registry ??= MethodRegistry.Shared;
        var results = new List<BehaviourMethodData>();
        // The pattern test ignores overloaded operators while == uses one the type declares, so
        // both forms of null are covered.
        if (sceneObject is null || sceneObject == null)
        {
            return results;
        }

        // Copied into a new list, so that adding the object below does not alter its own component
        // list.
        var candidates = new List<object>(sceneObject.Components);
        // The object is left out in first-component mode; otherwise an object holding nothing but
        // a transform would itself land at index 1 and be taken as the first component.
        if (!firstComponent)
        {
            candidates.Add(sceneObject);
        }

        // Index 0 is the transform, so the first component proper is the one after it. An object
        // without one gives no candidates.
        var examined = firstComponent ? candidates.Skip(1).Take(1) : candidates;
        var parsed = new MethodNameArgsStruct(fullhandlerKey ?? string.Empty, registry);
        foreach (var candidate in examined)
        {
            var methods = registry.MethodsOf(candidate.GetType(), baseMethods);
            // With a key, the return type, static, property and argument filters are not applied;
            // only the name, class and parameter types decide. Two components of the same class
            // give two entries, one per target.
            if (parsed.MethodNameNoArgs.Length > 0)
            {
                foreach (var method in methods)
                {
                    if (Matches(method, parsed))
                    {
                        results.Add(new BehaviourMethodData(candidate, new List<RegisteredMethod> { method }));
                    }
                }

                continue;
            }

            // Without a key the filters combine. A null return type accepts any, and noArguments,
            // despite its name, drops the methods that take no parameters.
            var kept = methods.Where(m =>
                    (staticMethods || !m.IsStatic)
                    && (returnType is null || m.ReturnType == returnType)
                    && (!noArguments || m.Parameters.Count > 0)
                    && (properties || !m.IsProperty)
                    && m.Parameters.All(p => p.IsSupported))
                .ToList();
            // Candidates left with no method are omitted, so an entry in a listing has at least
            // one.
            if (kept.Count > 0)
            {
                results.Add(new BehaviourMethodData(candidate, kept));
            }
        }

        return results;
    }

    /// <summary>The key of the existing method nearest to a key that no longer resolves; "()" when there are none.</summary>
    public static string MethodHandlerKeyNameSimilarityLostLookup(IEnumerable<BehaviourMethodData> behaviourMethodDataList, MethodNameArgsStruct methodNameStruct)
    {
        if (methodNameStruct.MethodNameNoArgs.Length == 0)
        {
            return "()";
        }

        // Groups are flattened because the search compares names over the methods of the whole
        // input, whichever object they belong to.
        var all = behaviourMethodDataList.SelectMany(e => e.MethodInfos ?? new List<RegisteredMethod>()).ToList();
        if (all.Count == 0)
        {
            return "()";
        }

        string? bestName = null;
        var bestDistance = int.MaxValue;
        // First pass: picks the closest class and method name, ignoring arguments. The strict
        // comparison keeps the earliest method on a tie.
        foreach (var method in all)
        {
            var distance = StringLevenshteinDistanceCompute(method.FullName, methodNameStruct.MethodNameNoArgs);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestName = method.FullName;
            }
        }

        // Second pass: among the overloads sharing that name, picks the closest argument list.
        // Ranking the name first means a similar argument list cannot outweigh a better name.
        string? bestArgs = null;
        bestDistance = int.MaxValue;
        foreach (var method in all.Where(m => m.FullName == bestName))
        {
            var args = ExtensionMethods.GetParamatersAsCSV(method);
            var distance = StringLevenshteinDistanceCompute(args, methodNameStruct.ArgumentsCSV);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestArgs = args;
            }
        }

        return bestName + "(" + bestArgs + ")";
    }

    /// <summary>Edit distance over UTF-16 units, each insertion, deletion and substitution costing 1.</summary>
    public static int StringLevenshteinDistanceCompute(string s, string t)
    {
        // Against an empty string the distance is the length of the other one, as each of its
        // units has to be inserted.
        if (s.Length == 0)
        {
            return t.Length;
        }

        if (t.Length == 0)
        {
            return s.Length;
        }

        // Two rows are enough, since a cell depends only on its left neighbour and the row above.
        // The first row holds 0, 1, 2 and so on, the cost of building a prefix of t from nothing.
        var previous = new int[t.Length + 1];
        var current = new int[t.Length + 1];
        for (var j = 0; j <= t.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= s.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= t.Length; j++)
            {
                var cost = s[i - 1] == t[j - 1] ? 0 : 1;
                // Takes the cheapest of inserting, deleting and substituting. For "ab" against "b"
                // the rows run 0 1, then 1 1, then 2 1, so the distance is 1.
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        // The swap at the end of the loop has moved the last finished row into previous.
        return previous[t.Length];
    }

    /// <summary>The name an object argument is published under in the director's reference table.</summary>
    public static string GenerateObjectReferenceExposedName(TimelineEzEventsClip? clip, int eventIndex, int methodIndex, int argObjIndex)
    {
        // For event 0, slot 1, argument 2 this gives "(0,1,2)", appended to the component prefix,
        // or to the clip prefix, a dash and the clip's id. The id keeps equal positions in
        // different clips apart.
        var indices = string.Create(CultureInfo.InvariantCulture, $"({eventIndex},{methodIndex},{argObjIndex})");
        return clip is null ? ComponentExposedReferencePrefix + indices : ClipExposedReferencePrefix + "-" + clip.UniqueId + indices;
    }

    /// <summary>Numbers and names the event tracks of a director's timeline copy, counting only event tracks.</summary>
    public static void AssignTracksIndex(TimelineInstance? instance)
    {
        if (instance is null)
        {
            return;
        }

        // Other tracks do not use up a number: with an audio track followed by two event tracks,
        // the event tracks get 0 and 1.
        var number = 0;
        foreach (var track in instance.Tracks)
        {
            if (track.Mixer is TimelineEzEventsMixerBehaviour mixer)
            {
                mixer.LinkedToTrack.SetIndex(number++);
            }
        }
    }

    /// <summary>Moves a director's time and tells its event tracks about the jump.</summary>
    public static void TimelineGoToTime(Director? director, double seconds, bool relative)
    {
        if (director is null || director == null)
        {
            return;
        }

        // A relative jump adds to the current time, so -3 at 10 seconds asks for 7. The tracks are
        // then told the time read back from the director, not the argument, which for a relative
        // jump is an offset.
        director.Time = relative ? director.Time + seconds : seconds;
        OnTimelineTimeJump(director, director.Time);
    }

    /// <summary>
    /// Muted tracks are not told about the jump. A null director has no event tracks, so the loop
    /// does nothing.
    /// </summary>
    public static void OnTimelineTimeJump(Director? director, double newTime)
    {
        foreach (var track in EventTracks(director))
        {
            if (!track.Track.Muted)
            {
                track.OnTimeJump(newTime);
            }
        }
    }

    /// <summary>The event clip before a time on one track; a clip containing the time is never the previous one.</summary>
    public static TimelineEzEventsClip? GetPreviousEzClipInTimeline(TimelineEzEventsTrack? track, double fromTime)
    {
        if (track is null)
        {
            return null;
        }

        TimelineEzEventsClip? found = null;
        // Starting below zero lets a clip that begins at 0 be accepted as the first find.
        var end = -1f;
        var from = (float)fromTime;
        foreach (var clip in track.Clips)
        {
            var start = (float)clip.LinkedTimelineClip.Start;
            var clipEnd = (float)clip.LinkedTimelineClip.End;
            // A clip replaces the current find if it starts no earlier than that one ends, and it
            // must itself end before the given time. With clips 0-2 and 3-5, time 6 gives the
            // second and time 4 the first; a clip ending exactly at the given time does not count.
            if (!(end > start) && start < from && clipEnd < from)
            {
                found = clip;
                end = clipEnd;
            }
        }

        return found;
    }

    /// <summary>The next event clip starting after a time on one track: the nearest, or with closestTimeMode off the farthest.</summary>
    public static TimelineEzEventsClip? GetNextEzClipInTimeline(TimelineEzEventsTrack? track, double fromTime, bool closestTimeMode = true)
    {
        if (track is null)
        {
            return null;
        }

        TimelineEzEventsClip? found = null;
        var bound = closestTimeMode ? double.MaxValue : double.MinValue;
        foreach (var clip in track.Clips)
        {
            var start = clip.LinkedTimelineClip.Start;
            // A clip starting exactly at the given time is not next. From time 2 with starts 1, 3
            // and 5, the closest mode gives 3 and the other gives 5. On equal starts the later
            // clip in the list wins.
            if (start > fromTime && (closestTimeMode ? start <= bound : start >= bound))
            {
                bound = start;
                found = clip;
            }
        }

        return found;
    }

    /// <summary>The clip before a time over every track of a director's timeline, when it is an event clip.</summary>
    public static TimelineEzEventsClip? GetPreviousEzClipInTimeline(Director? director, double fromTime)
    {
        object? found = null;
        var end = -1.0;
        foreach (var (clip, state) in AllClips(director))
        {
            // Unlike the search on one track, this does not test the clip's end, so with clips 0-2
            // and 3-5, time 4 gives the second one although it is still running.
            if (clip.Start < fromTime && clip.Start > end)
            {
                found = state;
                end = clip.End;
            }
        }

        // The cast comes after the search, so when the chosen clip is of another kind the result
        // is null and not an earlier event clip.
        return (found as TimelineEzEventsBehaviour)?.LinkedEzClip;
    }

    /// <summary>The next clip after a time over every track of a director's timeline, when it is an event clip.</summary>
    public static TimelineEzEventsClip? GetNextEzClipInTimeline(Director? director, double fromTime, bool closestTimeMode = true)
    {
        object? found = null;
        var bound = closestTimeMode ? double.MaxValue : double.MinValue;
        foreach (var (clip, state) in AllClips(director))
        {
            // Strict comparisons make the first clip met win when several share a start, whereas
            // the single-track search takes the last.
            if (clip.Start > fromTime && (closestTimeMode ? clip.Start < bound : clip.Start > bound))
            {
                bound = clip.Start;
                found = state;
            }
        }

        return (found as TimelineEzEventsBehaviour)?.LinkedEzClip;
    }

    /// <summary>The timeline clip of an event clip in a director's copy, or null.</summary>
    public static Clip? GetTimelineClip(TimelineInstance? instance, TimelineEzEventsClip? ezClip)
    {
        if (instance is null || ezClip is null)
        {
            return null;
        }

        foreach (var track in instance.Tracks)
        {
            if (track.Mixer is TimelineEzEventsMixerBehaviour)
            {
                for (var i = 0; i < track.ClipStates.Count; i++)
                {
                    // States and clips run in parallel, so the index of the matching state also
                    // finds its timeline clip.
                    if (track.ClipStates[i] is TimelineEzEventsBehaviour behaviour && behaviour.LinkedEzClip == ezClip)
                    {
                        return track.Track.Clips[i];
                    }
                }
            }
        }

        return null;
    }

    /// <summary>The argument list as the invocation log line shows it.</summary>
    public static string MethodArgsToPrettyString(object?[]? args)
    {
        if (args is null)
        {
            return string.Empty;
        }

        var text = new System.Text.StringBuilder();
        for (var i = 0; i < args.Length; i++)
        {
            // Null arguments are left out. The values 1 and "a" give "(System.Int32)1<b> ,
            // </b>(System.String)a", formatted with the invariant culture so log lines do not vary
            // by machine.
            if (args[i] is not { } value)
            {
                continue;
            }

            if (i > 0)
            {
                text.Append("<b> , </b>");
            }

            text.Append('(').Append(value.GetType().FullName).Append(')').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>The event tracks of a director's current timeline copy, in output order.</summary>
    public static IEnumerable<TimelineEzEventsTrack> EventTracks(Director? director)
    {
        // As an iterator, this runs when the result is enumerated, so the director's instance is
        // read at that moment and not at the call.
        if (director is null || director == null || director.Instance is not { } instance)
        {
            yield break;
        }

        foreach (var track in instance.Tracks)
        {
            if (track.Mixer is TimelineEzEventsMixerBehaviour mixer)
            {
                yield return mixer.LinkedToTrack;
            }
        }
    }

    /// <summary>
    /// Engine objects are asked through their own != operator as well as the plain null test; for
    /// other objects, being non-null is enough.
    /// </summary>
    internal static bool IsPresent(object? target) => target is not null && (target is not EngineObject engineObject || engineObject != null);

    /// <summary>
    /// The declaring class must match exactly, so a key for an inherited method has to name the
    /// class that declares it, not the component's own. Equal counts are checked first to keep the
    /// loop in range.
    /// </summary>
    private static bool Matches(RegisteredMethod method, MethodNameArgsStruct parsed)
    {
        if (method.Name != parsed.TargetMethodName || method.DeclaringClass.FullName != parsed.DeclaringType || parsed.TargetMethodArgTypes is not { } types || types.Count != method.Parameters.Count)
        {
            return false;
        }

        for (var i = 0; i < types.Count; i++)
        {
            if (!method.Parameters[i].SameAs(types[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<(Clip Clip, object? State)> AllClips(Director? director)
    {
        if (director is null || director == null || director.Instance is not { } instance)
        {
            yield break;
        }

        foreach (var track in instance.Tracks)
        {
            for (var i = 0; i < track.Track.Clips.Count; i++)
            {
                // A clip with no matching state is still returned, with null. It can therefore win
                // a search by time, which then yields no event clip.
                yield return (track.Track.Clips[i], i < track.ClipStates.Count ? track.ClipStates[i] : null);
            }
        }
    }

    /// <summary>
    /// Matches the last run of characters without a dot, up to the end of the text; a name ending
    /// in a dot has no match.
    /// </summary>
    [GeneratedRegex(@"[^\.]+$", RegexOptions.RightToLeft)]
    private static partial Regex TrailingName();
}
