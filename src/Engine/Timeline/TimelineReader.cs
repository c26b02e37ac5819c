/*
 * Turns the JSON text of a timeline into a Timeline, keeping what is usable and logging the rest.
 * Read walks from the root to tracks to clips, and the TrackKind found in the registry parses the
 * data blocks of its tracks and clips. The reader itself keeps only the registry; the file name,
 * the log, the error count and the path of the object in hand live in the TimelineReadContext
 * passed down. That path has to be set before a kind is called, since the kind's messages are
 * logged under it.
 */
using System.Text.Json;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Timeline;

/// <summary>Where a timeline being read comes from; problems go to the log as one line naming the file and the object.</summary>
public sealed class TimelineReadContext
{
    public TimelineReadContext(string file, Log log)
    {
        File = file;
        Log = log;
    }

    public string File { get; }

    public Log Log { get; }

    /// <summary>The object being read, for example "Moves/clip 2 'Walk'".</summary>
    public string ObjectPath { get; internal set; } = string.Empty;

    /// <summary>
    /// Counts ignored values as well as skipped objects. Read does not reset it, so a context
    /// reused for a second read goes on adding.
    /// </summary>
    public int ErrorCount { get; private set; }

    public void Error(string problem) => Error(ObjectPath, problem);

    public void Error(string objectPath, string problem)
    {
        ErrorCount++;
        Log.ContentError(File, objectPath, problem);
    }
}

/// <summary>
/// Reads timeline files (documented in docs/timeline-format.md). A bad track or clip is skipped with
/// one log line; a file that is not JSON gives an empty timeline.
/// </summary>
public sealed class TimelineReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private readonly TrackKindRegistry kinds;

    private static readonly string[] TimelineKeys = { "duration", "tracks" };
    private static readonly string[] TrackKeys = { "name", "kind", "binding", "muted", "data", "clips" };
    private static readonly string[] ClipKeys = { "id", "name", "start", "duration", "easeIn", "easeOut", "extrapolation", "data" };

    public TimelineReader(TrackKindRegistry kinds) => this.kinds = kinds;

    /// <summary>
    /// Malformed JSON or a wrong root yields an empty timeline, not null, so a caller learns of
    /// trouble from the context's ErrorCount.
    /// </summary>
    public Timeline Read(string text, TimelineReadContext context)
    {
        var timeline = new Timeline { Source = context.File };
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            context.Error(string.Empty, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): the timeline is empty");
            return timeline;
        }

        // The elements are views into the document and die with it, so a kind must take its values
        // out of "data" while it is being called.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                context.Error(string.Empty, "expected an object with \"tracks\": the timeline is empty");
                return timeline;
            }

            ReportUnknownKeys(root, TimelineKeys, string.Empty, context);
            if (root.TryGetProperty("duration", out var duration))
            {
                if (duration.ValueKind == JsonValueKind.Number && duration.GetDouble() >= 0)
                {
                    timeline.Duration = duration.GetDouble();
                }
                else
                {
                    context.Error(string.Empty, $"duration {duration.GetRawText()} is not a number of seconds: the latest clip end is used");
                }
            }

            if (root.TryGetProperty("tracks", out var tracks) && tracks.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var track in tracks.EnumerateArray())
                {
                    // The index moves on for skipped tracks too, so "track 2" in the log is the
                    // third entry of the array.
                    if (ReadTrack(track, index++, context) is { } read)
                    {
                        timeline.Tracks.Add(read);
                    }
                }
            }
            else if (root.TryGetProperty("tracks", out _))
            {
                context.Error(string.Empty, "\"tracks\" must be an array: the timeline is empty");
            }
        }

        return timeline;
    }

    private Track? ReadTrack(JsonElement json, int index, TimelineReadContext context)
    {
        // TryGetProperty throws on a number or a string, so the value's type is tested first. The
        // name is read this early because the messages below need a path.
        var name = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? string.Empty : string.Empty;
        var path = name.Length > 0 ? name : $"track {index}";
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(path, "a track must be an object: skipped");
            return null;
        }

        ReportUnknownKeys(json, TrackKeys, path, context);
        var kindName = Text(json, "kind");
        var kind = kinds.Find(kindName);
        if (kind is null)
        {
            context.Error(path, $"unknown track kind '{kindName}': skipped");
            return null;
        }

        var track = new Track { Name = name, Kind = kindName, Binding = Text(json, "binding") };
        if (json.TryGetProperty("muted", out var muted))
        {
            track.Muted = muted.ValueKind == JsonValueKind.True;
        }

        // ReadClip overwrites this path, so the track's own data is read before its clips.
        context.ObjectPath = path;
        // Absent data reaches the kind as null, while a written null arrives as an element of kind
        // Null.
        track.Content = kind.ReadTrackContent(json.TryGetProperty("data", out var data) ? data : null, context);
        if (json.TryGetProperty("clips", out var clips) && clips.ValueKind == JsonValueKind.Array)
        {
            var clipIndex = 0;
            foreach (var clip in clips.EnumerateArray())
            {
                if (ReadClip(clip, path, clipIndex++, kind, context) is { } read)
                {
                    track.Clips.Add(read);
                }
            }
        }

        // ClipWeights finds overlaps and the end of a hold from neighbours in start order, which
        // the file need not follow.
        track.SortClips();
        return track;
    }

    private static Clip? ReadClip(JsonElement json, string trackPath, int index, TrackKind kind, TimelineReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error($"{trackPath}/clip {index}", "a clip must be an object: skipped");
            return null;
        }

        var clip = new Clip { Id = Text(json, "id"), DisplayName = Text(json, "name") };
        context.ObjectPath = clip.DisplayName.Length > 0 ? $"{trackPath}/clip {index} '{clip.DisplayName}'" : $"{trackPath}/clip {index}";
        ReportUnknownKeys(json, ClipKeys, context.ObjectPath, context);
        // A bad start ends the test before duration is looked at, so a clip lacking both gives one
        // line.
        if (!TryNumber(json, "start", required: true, out var start, context) || !TryNumber(json, "duration", required: true, out var duration, context))
        {
            return null;
        }

        clip.Start = start;
        clip.Duration = duration;
        if (TryNumber(json, "easeIn", required: false, out var easeIn, context))
        {
            clip.EaseIn = easeIn;
        }

        if (TryNumber(json, "easeOut", required: false, out var easeOut, context))
        {
            clip.EaseOut = easeOut;
        }

        // An activation clip with easeIn 0.5 lands here, as that kind has only Extrapolation; an
        // explicit 0 passes without a message.
        if ((clip.EaseIn > 0 || clip.EaseOut > 0) && (kind.ClipCaps & ClipCaps.Blending) == 0)
        {
            context.Error($"{kind.Name} clips do not ease: easeIn and easeOut are ignored");
            clip.EaseIn = clip.EaseOut = 0;
        }

        var extrapolation = Text(json, "extrapolation");
        if (extrapolation.Length > 0)
        {
            // TryParse also takes numbers: "7" would give an undefined value and "1" would give
            // Hold, so IsDefined and the digit test turn them away. Case counts, so "hold" is
            // refused.
            if (Enum.TryParse<Extrapolation>(extrapolation, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(extrapolation[0]))
            {
                clip.Extrapolation = parsed;
            }
            else
            {
                context.Error($"unknown extrapolation '{extrapolation}' (None or Hold): None is used");
            }
        }

        clip.Content = kind.ReadClipContent(json.TryGetProperty("data", out var data) ? data : null, context);
        return clip;
    }

    /// <summary>A misspelt key would otherwise be dropped in silence, its setting left at the default.</summary>
    private static void ReportUnknownKeys(JsonElement json, string[] known, string path, TimelineReadContext context)
    {
        // Matching is case-sensitive, as is the lookup of the keys, so "Start" is reported here
        // and the clip then lacks its start.
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                context.Error(path, $"unknown key '{property.Name}' (valid: {string.Join(", ", known)}): ignored");
            }
        }
    }

    /// <summary>
    /// Needs a JSON object. A value of another type reads as empty, just like an absent key, and
    /// nothing is logged.
    /// </summary>
    private static string Text(JsonElement json, string key) =>
        json.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;

    /// <summary>
    /// False means there is no usable number, with value left at 0. The required flag adds a
    /// message for an absent key and changes the wording, but the caller does the skipping.
    /// </summary>
    private static bool TryNumber(JsonElement json, string key, bool required, out double value, TimelineReadContext context)
    {
        value = 0;
        if (!json.TryGetProperty(key, out var element))
        {
            if (required)
            {
                context.Error($"\"{key}\" is missing: skipped");
            }

            return false;
        }

        // GetDouble throws on a non-number, so the type is tested first; a literal such as 1e999
        // can come back as infinity, which the finite test rejects.
        if (element.ValueKind != JsonValueKind.Number || !double.IsFinite(element.GetDouble()) || element.GetDouble() < 0)
        {
            context.Error($"\"{key}\" must be a number of seconds, 0 or more, found {element.GetRawText()}" + (required ? ": skipped" : ": ignored"));
            return false;
        }

        value = element.GetDouble();
        return true;
    }
}
