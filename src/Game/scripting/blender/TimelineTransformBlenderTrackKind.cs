/*
 * Turns the JSON of "transform-blender" tracks and clips into settings objects, and later builds
 * the playing side from them. Reading comes first: the two Read methods report bad data through
 * the read context and still return a usable object, with targets kept as path texts. When a
 * director sets up its copy, CreateMixer has a fresh track link its clips and resolve those paths,
 * and CreateClipState hands out the behaviour that the mixer looks for in its inputs.
 */
using System.Text.Json;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

/// <summary>
/// The "transform-blender" track kind: reads blender clips from timeline files (the same settings
/// as blender lists in scene files) and sets blender tracks up in directors.
/// </summary>
public sealed class TimelineTransformBlenderTrackKind : TrackKind
{
    public const string KindName = "transform-blender";

    private static readonly ValueConverters Converters = new();
    private readonly Runtime runtime;

    public TimelineTransformBlenderTrackKind(Runtime runtime)
        : base(KindName) => this.runtime = runtime;

    public override ClipCaps ClipCaps => TimelineTransformBlenderClip.clipCaps;

    public override KindContent? ReadTrackContent(JsonElement? data, TimelineReadContext context)
    {
        var settings = new TimelineTransformBlenderTrackSettings();
        // Missing data and JSON null count as no settings, without an error: the track is enabled
        // and also evaluated during edit.
        if (data is not { } json || json.ValueKind == JsonValueKind.Null)
        {
            return settings;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error("blender track data must be an object: defaults are used");
            return settings;
        }

        PropertyBinder.BindAll(settings, json, Context(context), Converters, context.Error);
        return settings;
    }

    public override ClipContent? ReadClipContent(JsonElement? data, TimelineReadContext context)
    {
        // Named before the early returns, because InitBlenders puts this name in its log lines.
        var clip = new TimelineTransformBlenderClip { AuthoredName = context.ObjectPath };
        if (data is not { } json || json.ValueKind == JsonValueKind.Null)
        {
            return clip;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error("blender clip data must be an object: the clip has no blenders");
            return clip;
        }

        var list = clip.behaviourTemplate.BlendersContainer;
        var where = context.ObjectPath;
        // Walking the properties instead of looking them up lets unknown names be reported. If
        // "Blenders" occurs twice, the later list replaces the earlier.
        foreach (var property in json.EnumerateObject())
        {
            if (property.NameEquals("Blenders"))
            {
                list.Blenders = ReadBlenders(property.Value, where, context);
            }
            else if (property.NameEquals("OperateMode"))
            {
                // The kind is tested first because GetString throws on a number. TryParse also
                // accepts digits in a text, such as "99", so IsDefined refuses values the enum
                // lacks.
                if (property.Value.ValueKind == JsonValueKind.String && Enum.TryParse<TimelineTransformBlenderContainer.OperatingOnEnum>(property.Value.GetString(), out var mode) && Enum.IsDefined(mode))
                {
                    list.OperateMode = mode;
                }
                else
                {
                    context.Error(where, $"\"OperateMode\" must be None, TimelineClip or Manual, found {property.Value.GetRawText()}");
                }
            }
            else
            {
                context.Error(where, $"blender clip data has no setting '{property.Name}'");
            }
        }

        return clip;
    }

    /// <summary>
    /// Needs a new track per setup: CreateTrackMixer appends to the track's clip list, so a track
    /// set up twice would hold its clips twice.
    /// </summary>
    public override TrackMixer CreateMixer(TrackSetup setup) => new TimelineTransformBlenderTrack().CreateTrackMixer(setup);

    /// <summary>
    /// Hands out the clip's own behaviour, so the mixer reads the same blenders whose targets
    /// InitBlenders resolved. Other content gives null, which the mixer skips.
    /// </summary>
    public override object? CreateClipState(ClipSetup setup) =>
        setup.Clip.Content is TimelineTransformBlenderClip clip ? clip.CreatePlayable(setup.Director) : null;

    /// <summary>
    /// A bad element becomes a disabled blender instead of being dropped, so indexes match those
    /// InitBlenders logs: in [5, {...}] the second stays blender 1.
    /// </summary>
    private TimelineTransformBlender[] ReadBlenders(JsonElement json, string where, TimelineReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            context.Error(where, "\"Blenders\" must be an array: the clip has no blenders");
            return Array.Empty<TimelineTransformBlender>();
        }

        var blenders = new List<TimelineTransformBlender>();
        var i = 0;
        foreach (var element in json.EnumerateArray())
        {
            var at = $"{where} blender {i++}";
            var blender = new TimelineTransformBlender();
            if (element.ValueKind != JsonValueKind.Object)
            {
                context.Error(at, "a blender must be an object: it is disabled");
                blender.IsEnabled = false;
                blenders.Add(blender);
                continue;
            }

            PropertyBinder.BindAll(blender, element, Context(context), Converters, message => context.Error(at, message), "Target", "TargetPath");
            // Both keys fill TargetPath and the later in this order wins: {"Target": "A",
            // "TargetPath": "B"} gives B, whatever their order in the file. A null or non-text
            // "TargetPath" leaves A.
            foreach (var key in new[] { "Target", "TargetPath" })
            {
                if (!element.TryGetProperty(key, out var target) || target.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                if (target.ValueKind == JsonValueKind.String)
                {
                    blender.TargetPath = target.GetString() ?? string.Empty;
                }
                else
                {
                    context.Error(at, $"\"{key}\" must be an object path, found {target.GetRawText()}");
                }
            }

            blenders.Add(blender);
        }

        return blenders.ToArray();
    }

    // Timeline files have no scene of their own: object paths are kept as texts and found when a director plays them.
    private BindContext Context(TimelineReadContext context) => new(runtime, context.File, null, null);
}
