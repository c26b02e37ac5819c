/*
 * Validates timeline content without playing it and returns the problems found as lines plus an
 * exit code. Run loads the timelines through a headless runtime and passes them to
 * CheckKeysAndArguments, which tests clip ids and hands the method slots to CheckSlot. It then
 * loads the scenes, where CheckDirectors prepares the directors and looks at what actually bound.
 * Problems arrive by two routes, the shared messages list filled by Report and the log lines
 * caught in a memory sink, and Run merges them at the end. FindMethod serves both passes, so a key
 * the first pass rejected is not reported again by the second.
 */
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>What a content check found: one line per problem, and the process exit code (0 when clean).</summary>
public sealed class ContentCheckReport
{
    public ContentCheckReport(IReadOnlyList<string> messages, int checkedFiles)
    {
        Messages = messages;
        CheckedFiles = checkedFiles;
    }

    public IReadOnlyList<string> Messages { get; }

    /// <summary>
    /// Counts the timeline files found on disk, including files that did not load.
    /// </summary>
    public int CheckedFiles { get; }

    public int ExitCode => Messages.Count == 0 ? 0 : 1;
}

/// <summary>
/// Checks every timeline under the content folder: the file reads, every event key names a
/// registered method with the stored number of arguments, every argument text decodes, and, for
/// each scene director that plays the timeline, every binding and object path names an object
/// and every key binds on the bound object. Each problem is one line naming the file and the clip.
/// </summary>
public sealed class TimelineContentCheck
{
    private readonly MethodRegistry registry;
    /// <summary>
    /// Filled by Report during a run and emptied when the next one starts, so one instance should
    /// not carry out two runs at once.
    /// </summary>
    private readonly List<string> messages = new();

    private readonly System.Reflection.Assembly[] componentAssemblies;

    /// <summary>Scenes are loaded with the game's components and those of <paramref name="componentAssemblies"/>.</summary>
    public TimelineContentCheck(MethodRegistry? registry = null, params System.Reflection.Assembly[] componentAssemblies)
    {
        // Without a registry from the caller, keys are looked up in the process-wide shared one.
        this.registry = registry ?? MethodRegistry.Shared;
        this.componentAssemblies = componentAssemblies;
    }

    public ContentCheckReport Run(string contentRoot)
    {
        // Lets the same instance run again without repeating the problems of the previous run.
        messages.Clear();
        var log = new Log();
        var sink = new MemoryLogSink();
        // The sink is attached before the host exists, so errors logged while the runtime is set
        // up or content is loaded are captured as well.
        log.AddSink(sink);
        var host = new HeadlessHost(contentRoot, log: log);
        var runtime = host.Runtime;
        GameAssembly.Install(runtime);
        // Component types have to be known before the scenes below are loaded, since the scenes
        // are loaded with them.
        foreach (var assembly in componentAssemblies)
        {
            runtime.Components.RegisterAssembly(assembly);
        }

        var files = TimelineFiles(contentRoot);
        foreach (var file in files)
        {
            // A file that yields no timeline gets no key checks; whatever the loader logged about
            // it is picked up from the sink.
            if (TimelineSystem.Of(runtime).Load(file) is { } timeline)
            {
                CheckKeysAndArguments(timeline);
            }
        }

        // One timeline may be played in several scenes and log the same line each time; the
        // Distinct below folds such repeats into one.
        foreach (var scene in runtime.Content.ListScenes())
        {
            CheckDirectors(runtime, runtime.Scenes.Load(scene));
        }

        // Scene problems belong to the scene check; keep what concerns timelines.
        var lines = sink.Lines
            .Where(l => l.Level == LogLevel.Error && (l.Message.StartsWith("Content error in timelines/", StringComparison.Ordinal) || l.Message.Contains("timeline file '", StringComparison.Ordinal) || l.Message.StartsWith("Timeline '", StringComparison.Ordinal)))
            .Select(l => l.Message)
            .Concat(messages)
            .Distinct()
            .ToList();
        return new ContentCheckReport(lines, files.Count);
    }

    /// <summary>Timeline files as content paths ("timelines/act1/intro.timeline.json"), sorted.</summary>
    public static List<string> TimelineFiles(string contentRoot)
    {
        // A content root without this folder gives an empty list, so Run reports zero files and
        // still goes on to the scenes.
        var folder = Path.Combine(contentRoot, "timelines");
        if (!Directory.Exists(folder))
        {
            return new List<string>();
        }

        // Paths are made relative to the root and given forward slashes, so
        // act1\intro.timeline.json under the folder becomes timelines/act1/intro.timeline.json on
        // Windows too. The log filter in Run relies on the "timelines/" prefix.
        var files = Directory.GetFiles(folder, "*.timeline.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .ToList();
        // The file system promises no order, and an ordinal sort keeps the report the same under
        // any culture.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private void CheckKeysAndArguments(Sipario.Engine.Timeline.Timeline timeline)
    {
        // Shared by the tracks of one timeline, so an id repeated on another track is caught,
        // while the same id in another file is not.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var track in timeline.Tracks)
        {
            for (var c = 0; c < track.Clips.Count; c++)
            {
                var clip = track.Clips[c];
                var where = ClipPath(track, clip, c);
                if (track.Kind != TimelineEzEventsTrackKind.KindName)
                {
                    continue;
                }

                // An empty id is reported here and kept out of the set, so two clips without ids
                // are not also called duplicates.
                if (clip.Id.Length == 0)
                {
                    Report(timeline, where, "the clip has no id: object references cannot be named stably");
                }
                else if (!ids.Add(clip.Id))
                {
                    Report(timeline, where, $"clip id '{clip.Id}' is used by another clip");
                }

                // A clip without event content or without a list falls back to an empty array: its
                // id has been checked and there are no slots to visit.
                var events = (clip.Content as TimelineEzEventsClip)?.behaviourTemplate.EventsContainer?.Events ?? Array.Empty<EzEvent>();
                for (var e = 0; e < events.Length; e++)
                {
                    // An event has three method slots; slot 0 is the condition and slot 2 the
                    // alternate that depends on it.
                    for (var m = 0; m < 3; m++)
                    {
                        CheckSlot(timeline, $"{where} event {e} slot {m}", events[e], m);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Tests run from the broadest to the narrowest, and the method returns once a failure would
    /// make the later ones meaningless. An empty key means an unused slot and is no problem.
    /// </summary>
    private void CheckSlot(Sipario.Engine.Timeline.Timeline timeline, string where, EzEvent ev, int m)
    {
        var slot = ev.MethodConfigurations[m];
        if (slot.HandlerKey.Length == 0)
        {
            return;
        }

        // Asked before the lookup, so an alternate that can't be reached gives one message and not
        // a second about its name or arguments.
        if (m == 2 && ev.MethodConfigurations[0].HandlerKey.Length == 0)
        {
            Report(timeline, where, $"alternate key '{slot.HandlerKey}' is never called: the event has no condition key");
            return;
        }

        var method = FindMethod(slot.HandlerKey, out var nearest);
        if (method is null)
        {
            Report(timeline, where, $"key '{slot.HandlerKey}' names no registered method" + (nearest is null ? string.Empty : $" (nearest: '{nearest}')"));
            return;
        }

        // Does not return, because the arguments of a condition with the wrong return type can
        // still be checked.
        if (m == 0 && method.ReturnType != typeof(bool))
        {
            Report(timeline, where, $"condition key '{slot.HandlerKey}' does not return a bool");
        }

        // Returning on a mismatch keeps the loop below within ArgValues, which it indexes by
        // parameter position.
        if (slot.ArgValues.Length != method.Parameters.Count)
        {
            Report(timeline, where, $"key '{slot.HandlerKey}' takes {method.Parameters.Count} arguments but {slot.ArgValues.Length} are stored");
            return;
        }

        for (var i = 0; i < method.Parameters.Count; i++)
        {
            var type = method.Parameters[i];
            // No stored text is decoded for these types. Object paths are resolved later, against
            // the scene, when CheckDirectors prepares a director.
            if (type.Code is EzTypeCode.Object or EzTypeCode.FrameData or EzTypeCode.EzEvent)
            {
                continue;
            }

            if (!type.IsSupported)
            {
                Report(timeline, where, $"key '{slot.HandlerKey}' has parameter {i} of type {type.Name}, which events cannot pass");
            }
            else if (!ExtensionMethods.TryDecode(slot.ArgValues[i], type, out _))
            {
                Report(timeline, where, $"argument {i} '{slot.ArgValues[i]}' of '{slot.HandlerKey}' is not a {type.Name}");
            }
        }
    }

    /// <summary>
    /// Returns the registered method a key names, or null. The nearest key is offered only when the
    /// class is known but no method fits; an unknown class leaves it null, and the caller then
    /// omits the hint.
    /// </summary>
    private RegisteredMethod? FindMethod(string key, out string? nearest)
    {
        nearest = null;
        var parsed = new TimelineEzEventsHelper.MethodNameArgsStruct(key, registry);
        var owner = parsed.DeclaringType is { } name ? registry.FindClass(name) : null;
        if (owner is null)
        {
            return null;
        }

        // The parameter counts are compared before the types, which keeps the index into
        // Parameters in range.
        var found = owner.Methods.FirstOrDefault(method =>
            method.Name == parsed.TargetMethodName
            && parsed.TargetMethodArgTypes is { } types
            && types.Count == method.Parameters.Count
            && types.Select((t, i) => method.Parameters[i].SameAs(t)).All(same => same));
        if (found is null)
        {
            // The class itself stands in as the target object, because the similarity lookup reads
            // only the method lists.
            var all = new List<TimelineEzEventsHelper.BehaviourMethodData> { new(owner, owner.Methods.ToList()) };
            nearest = TimelineEzEventsHelper.MethodHandlerKeyNameSimilarityLostLookup(all, parsed);
        }

        return found;
    }

    private void CheckDirectors(Runtime runtime, Sipario.Engine.Scene.Scene scene)
    {
        foreach (var director in scene.GetComponentsInScene<Director>())
        {
            // Directors without a timeline have nothing to bind.
            if (director.TimelineFile.Length == 0 || director.Timeline is null)
            {
                continue;
            }

            // Building the director's copy resolves bindings and object paths, logging what it cannot find; nothing is called.
            if (!director.Prepare() || director.Instance is not { } instance)
            {
                continue;
            }

            // Problems are reported against the director's own timeline, while the bindings are
            // read from the instance that Prepare built.
            var source = director.Timeline;
            for (var t = 0; t < instance.Tracks.Count; t++)
            {
                var track = instance.Tracks[t];
                if (track.Mixer is not TimelineEzEventsMixerBehaviour)
                {
                    continue;
                }

                for (var c = 0; c < track.ClipStates.Count; c++)
                {
                    if (track.ClipStates[c] is not TimelineEzEventsBehaviour behaviour || behaviour.EventsContainer is not { } list)
                    {
                        continue;
                    }

                    var where = $"{behaviour.LinkedEzClip?.AuthoredName}";
                    for (var e = 0; e < list.Events.Length; e++)
                    {
                        var ev = list.Events[e];
                        for (var m = 0; m < 3; m++)
                        {
                            var key = ev.MethodConfigurations[m].HandlerKey;
                            // Skips what the file pass already covers: unused slots, alternates
                            // without a condition, and keys naming no method.
                            if (key.Length == 0 || (m == 2 && ev.MethodConfigurations[0].HandlerKey.Length == 0) || FindMethod(key, out _) is null)
                            {
                                continue;
                            }

                            // An unbound track is told apart from a failed bind, since without an
                            // object there were no components to search.
                            if (track.Binding is null)
                            {
                                Report(source, $"{where} event {e} slot {m}", $"the track binds no object in scene '{scene.Name}', so '{key}' has no target");
                            }
                            else if (!ev.MethodConfigurations[m].InvocationData.HasData())
                            {
                                // The two flags are printed because they narrow the search: a
                                // method can exist on the object and still be excluded by them.
                                Report(source, $"{where} event {e} slot {m}", $"'{key}' does not bind on '{track.Binding.Path}' in scene '{scene.Name}' (first component only: {ev.ShowFirstComponentOnly}, base methods: {ev.ShowBaseMethods})");
                            }
                        }
                    }
                }
            }

            director.Stop();
        }
    }

    /// <summary>
    /// Gives "Doors/clip 2 'Open'" for the third clip of track Doors, or "track/clip 2" when
    /// neither has a name. The index counts from zero.
    /// </summary>
    private static string ClipPath(Track track, Clip clip, int index)
    {
        var trackName = track.Name.Length > 0 ? track.Name : "track";
        return clip.DisplayName.Length > 0 ? $"{trackName}/clip {index} '{clip.DisplayName}'" : $"{trackName}/clip {index}";
    }

    /// <summary>
    /// Uses the "Content error in" wording that Run looks for in the log, but adds straight to the
    /// list and so bypasses that filter.
    /// </summary>
    private void Report(Sipario.Engine.Timeline.Timeline timeline, string where, string problem) =>
        messages.Add($"Content error in {timeline.Source} at '{where}': {problem}");
}
