using System.Reflection;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game.Tools.ContentCheck;

/// <summary>
/// Checks what content names by text: conversations, entries, music and sound effects named by
/// component settings and by event arguments (in scenes and timelines), enumeration arguments
/// outside their enumeration, and the portraits conversations will show (each actor's own
/// picture, and the picture a subtitle panel's pattern gives each speaker without one). Each
/// problem is one line naming the file, the object path or clip, and the member.
/// </summary>
public sealed class ContentReferenceCheck
{
    /// <summary>Settings whose conversation is played as speech over the characters.</summary>
    private static readonly string[] SpokenSettings = { "ConversationName", "ConversationRecapName", "StartConversationName" };

    private const string StartupScene = "startup";
    private const int MaxDataDepth = 8;

    private readonly SortedSet<string> messages = new(StringComparer.Ordinal);
    private readonly List<(string File, DialogueSystemCustomizedSubtitlePanel Panel, HashSet<string>? Spoken)> portraitPanels = new();

    public ContentCheckReport Run(string contentRoot)
    {
        messages.Clear();
        portraitPanels.Clear();
        var log = new Log();
        log.AddSink(new MemoryLogSink());
        var host = new HeadlessHost(contentRoot, log: log);
        var runtime = host.Runtime;
        GameAssembly.Install(runtime);
        var index = new ContentIndex(runtime);
        var events = new EventArgumentCheck(index);

        CheckActorPortraits(runtime, contentRoot);
        foreach (var scene in runtime.Content.ListScenes())
        {
            CheckScene(runtime.Scenes.Load(scene), ContentStore.ScenePath(scene), events);
        }

        var timelines = TimelineContentCheck.TimelineFiles(contentRoot);
        foreach (var file in timelines)
        {
            if (TimelineSystem.Of(runtime).Load(file) is { } timeline)
            {
                CheckTimeline(timeline, file, events);
            }
        }

        // A panel of the start-up scene shows every act's conversations; one of another scene only that scene's.
        foreach (var (file, panel, spoken) in portraitPanels)
        {
            CheckPortraitPattern(panel, file, index, spoken ?? events.SpokenConversations);
        }

        return new ContentCheckReport(messages.ToList(), 0);
    }

    private void CheckActorPortraits(Runtime runtime, string contentRoot)
    {
        var quiet = new Log();
        foreach (var file in ContentIndex.DatabaseFiles(contentRoot))
        {
            var database = DialogueDatabaseFile.Load(Path.Combine(contentRoot, file), quiet);
            foreach (var actor in database.Actors.Where(a => a.Portrait.Length > 0 && runtime.Content.LoadImage(a.Portrait) is null))
            {
                Report(file, $"actor '{actor.Name}'", $"portrait: '{actor.Portrait}' is not a readable picture");
            }
        }
    }

    private void CheckScene(Engine.Scene.Scene scene, string file, EventArgumentCheck events)
    {
        var all = events.SpokenConversations;
        var spoken = new HashSet<string>(StringComparer.Ordinal);
        events.SpokenConversations = spoken;
        try
        {
            CheckComponents(scene, file, events, file == ContentStore.ScenePath(StartupScene) ? null : spoken);
        }
        finally
        {
            all.UnionWith(spoken);
            events.SpokenConversations = all;
        }
    }

    private void CheckComponents(Engine.Scene.Scene scene, string file, EventArgumentCheck events, HashSet<string>? spoken)
    {
        foreach (var component in scene.GetComponentsInScene<Component>())
        {
            var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
            CheckMembers(component, component.GetType().Name, file, component.Owner.Path, events, visited, 0);

            if (component is DialogueSystemCustomizedSubtitlePanel { PortraitPathPattern.Length: > 0 } panel)
            {
                portraitPanels.Add((file, panel, spoken));
            }
        }
    }

    /// <summary>
    /// Checks the text settings of an object by their names and its event lists, and goes down into
    /// the data it holds (data classes, lists, arrays), so a name deep inside a setting is seen too.
    /// </summary>
    private void CheckMembers(object target, string where, string file, string path, EventArgumentCheck events, HashSet<object> visited, int depth)
    {
        if (depth > MaxDataDepth || !visited.Add(target))
        {
            return;
        }

        foreach (var (name, member) in PropertyBinder.BindableMembers(target.GetType()))
        {
            var at = $"{where}.{name}";
            switch (Read(member, target))
            {
                case string text:
                    if (events.NameProblem(ContentNameRules.OfSetting(name), text, null) is { } problem)
                    {
                        Report(file, path, $"{at}: {problem}");
                    }
                    else if (text.Length > 0 && Array.IndexOf(SpokenSettings, name) >= 0)
                    {
                        events.SpokenConversations.Add(text);
                    }

                    break;
                case TimelineEzEventsContainer list:
                    foreach (var eventProblem in events.Check(list.Events))
                    {
                        Report(file, path, $"{at} {eventProblem}");
                    }

                    break;
                case System.Collections.IEnumerable items:
                    var i = 0;
                    foreach (var item in items)
                    {
                        if (item is not null && IsData(item.GetType()))
                        {
                            CheckMembers(item, $"{at}[{i}]", file, path, events, visited, depth + 1);
                        }

                        i++;
                    }

                    break;
                case { } value when IsData(value.GetType()):
                    CheckMembers(value, at, file, path, events, visited, depth + 1);
                    break;
            }
        }
    }

    /// <summary>Plain data of the game or engine held by a setting: not scene objects, components or assets.</summary>
    private static bool IsData(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("Sipario", StringComparison.Ordinal) == true && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The panel shows the pattern's picture for every speaker of a spoken conversation whose actor has no portrait of its own.</summary>
    private void CheckPortraitPattern(DialogueSystemCustomizedSubtitlePanel panel, string file, ContentIndex index, IReadOnlySet<string> spoken)
    {
        var database = index.Dialogue;
        var speakers = database.Conversations.Where(c => spoken.Contains(c.Title)).SelectMany(c => c.Entries)
            .Where(e => !e.Text.IsEmpty)
            .Select(e => e.SpeakerId)
            .ToHashSet();
        foreach (var actor in database.Actors.Where(a => a.Portrait.Length == 0 && speakers.Contains(a.Id)))
        {
            var path = panel.PortraitPathPattern.Replace("{0}", actor.Name.ToLowerInvariant(), StringComparison.Ordinal);
            if (!index.HasImage(path))
            {
                Report(file, panel.Owner.Path, $"{nameof(DialogueSystemCustomizedSubtitlePanel)}.{nameof(panel.PortraitPathPattern)}: speaker '{actor.Name}' has no portrait of its own and '{path}' is not a readable picture");
            }
        }
    }

    private void CheckTimeline(Timeline timeline, string file, EventArgumentCheck events)
    {
        foreach (var track in timeline.Tracks.Where(t => t.Kind == TimelineEzEventsTrackKind.KindName))
        {
            for (var c = 0; c < track.Clips.Count; c++)
            {
                var clip = track.Clips[c];
                var list = (clip.Content as TimelineEzEventsClip)?.behaviourTemplate.EventsContainer?.Events ?? Array.Empty<EzEvent>();
                var trackName = track.Name.Length > 0 ? track.Name : "track";
                var where = clip.DisplayName.Length > 0 ? $"{trackName}/clip {c} '{clip.DisplayName}'" : $"{trackName}/clip {c}";
                foreach (var problem in events.Check(list))
                {
                    Report(file, where, problem);
                }
            }
        }
    }

    private static object? Read(MemberInfo member, object target)
    {
        try
        {
            return member is PropertyInfo p ? (p.CanRead ? p.GetValue(target) : null) : ((FieldInfo)member).GetValue(target);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private void Report(string file, string where, string problem) => messages.Add($"Content error in {file} at '{where}': {problem}");
}
