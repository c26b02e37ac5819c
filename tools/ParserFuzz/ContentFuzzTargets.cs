/*
 * Builds one damaged content file from a seeded Random and runs the engine on it. Each target gets
 * its text from Input, then hands Run two callbacks: one writes the text with a small scene that
 * uses it, the other drives the loaded component harder than plain frames would. The runs share
 * one FuzzContent, which holds the content folder, the seed texts and the mutator; each run adds
 * files under its own name and removes them afterwards. Describe repeats the draw of Input from
 * the same seed, so it gives the text a target saw only while targets draw nothing before calling
 * Input.
 */
using System.Text.Json;
using Sipario.Engine.Animation;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Skeleton;
using Sipario.Engine.Timeline;
using Sipario.Game;

namespace Sipario.Fuzzing;

/// <summary>
/// The content readers fed seeded, damaged inputs: scenes, templates, timelines, animation clips
/// and rigs, each made from a shipped file (or, now and then, of random shape) and opened the way
/// the game opens it, in a fresh headless runtime over a copy of the shipped content, then run for
/// a few frames. A target throws when an exception escapes, or when the log shows one (a callback
/// that failed on what the reader let through); a bad file's content errors are the handled outcome.
/// </summary>
public static class ContentFuzzTargets
{
    /// <summary>
    /// The names must match the keys of FuzzContent.Seeds, because Input looks up its seed texts by
    /// target name and an unknown one throws.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Random>> All = new Dictionary<string, Action<Random>>
    {
        ["scene"] = Scene,
        ["template"] = Template,
        ["timeline"] = Timeline,
        ["clip"] = Clip,
        ["rig"] = Rig,
    };

    /// <summary>
    /// Built on first use, so reading the target list alone creates no folder. If the constructor
    /// throws, Lazy keeps that exception and throws it again on later uses.
    /// </summary>
    private static readonly Lazy<FuzzContent> Shared = new(() => new FuzzContent());
    private static int counter;

    /// <summary>When set, receives every log line of the runs (the tool's --replay shows them).</summary>
    public static TextWriter? Echo { get; set; }

    /// <summary>The input a target would build from this seed, for the report of a failure.</summary>
    public static string Describe(string target, int seed) => Input(target, new Random(seed));

    public static void Scene(Random random)
    {
        var text = Input("scene", random);
        // The damaged text is the scene itself, so the frames played by Run are the whole
        // exercise.
        Run((content, name) => content.WriteScene(name, text), static (_, _) => { });
    }

    public static void Template(Random random)
    {
        var text = Input("template", random);
        Run((content, name) =>
        {
            content.Write($"templates/fuzz/{name}.template.json", text);
            // The template is used twice, once plainly and once with an override that addresses a
            // Canvas child, which a damaged template may no longer have.
            content.WriteScene(name, $$"""{ "objects": [ { "name": "A", "template": "fuzz/{{name}}", "position": [1, 2, 0] }, { "template": "fuzz/{{name}}", "overrides": { "Canvas/Transform.LocalScale": [1, 1, 1] } } ] }""");
        }, static (_, _) => { });
    }

    public static void Timeline(Random random)
    {
        var text = Input("timeline", random);
        Run((content, name) =>
        {
            content.Write($"fuzz/{name}.timeline.json", text);
            content.WriteScene(name, $$"""{ "objects": [ { "name": "Stage", "components": [ { "type": "Director", "TimelineFile": "fuzz/{{name}}.timeline.json", "PlayOnStart": true, "WrapMode": "Loop" } ], "children": [ { "name": "Pina" }, { "name": "Canvas" } ] } ] }""");
        }, (host, name) =>
        {
            // Seek about, as cutscenes and skips do.
            var director = host.Runtime.Scenes.GetLoaded(name)?.RootObjects.FirstOrDefault()?.GetComponent<Director>();
            // Null when the damaged input left no loaded scene, root object or component; there is
            // then nothing to seek.
            if (director is not null)
            {
                // Covers the start, a point inside, a time before the start, one far past the end,
                // a value that is no number, and the exact end.
                foreach (var time in new[] { 0, 0.5, -1, 1e9, double.NaN, director.Duration })
                {
                    director.Time = time;
                    director.Evaluate();
                }
            }
        });
    }

    public static void Clip(Random random)
    {
        var text = Input("clip", random);
        Run((content, name) =>
        {
            content.Write($"fuzz/{name}.clip.json", text);
            content.WriteScene(name, $$"""{ "objects": [ { "name": "Icon", "components": [ { "type": "CanvasGroup" }, { "type": "ClipPlayer", "Clips": [ "fuzz/{{name}}.clip.json" ], "PlayOnStart": true } ], "children": [ { "name": "Canvas", "components": [ { "type": "CanvasGroup" } ] } ] } ] }""");
        }, (host, name) =>
        {
            var player = host.Runtime.Scenes.GetLoaded(name)?.RootObjects.FirstOrDefault()?.GetComponent<ClipPlayer>();
            if (player is not null)
            {
                // Copied to a list so that playing a clip cannot disturb the enumeration.
                foreach (var clipName in player.ClipNames.ToList())
                {
                    player.Play(clipName);
                    player.Advance(0.1f);
                    // A huge step right after a small one takes the clip far past its end in a
                    // single advance.
                    player.Advance(1e6f);
                    player.Sample();
                }
            }
        });
    }

    public static void Rig(Random random)
    {
        var text = Input("rig", random);
        Run((content, name) =>
        {
            content.Write($"fuzz/{name}.rig.json", text);
            content.WriteScene(name, $$"""{ "objects": [ { "name": "Person", "components": [ { "type": "RigAnimator", "Rig": "fuzz/{{name}}.rig.json", "Skin": "marta", "Animation": "idle" }, { "type": "RigRenderer" } ] } ] }""");
        }, (host, name) =>
        {
            // Every animation of a rig that reads, played, mixed and drawn.
            var animator = host.Runtime.Scenes.GetLoaded(name)?.RootObjects.FirstOrDefault()?.GetComponent<RigAnimator>();
            // A component can exist although its rig was refused, so the skeleton is touched only
            // once the rig has loaded.
            if (animator is { IsLoaded: true })
            {
                foreach (var skin in animator.Skeleton.Data.Skins.Keys.ToList())
                {
                    // Each skin is applied in turn, and the last one stays on while the animations
                    // play.
                    animator.Skin = skin;
                }

                foreach (var animation in animator.Skeleton.Data.Animations.Keys.ToList())
                {
                    animator.Play(0, animation, loop: true);
                    animator.Queue(1, animation, loop: false, delay: 0.1f);
                    // The first step, 0.05, stops short of the 0.1 delay of the queued animation;
                    // the step of 3 goes well past it.
                    animator.Advance(0.05f);
                    animator.Advance(3f);
                    host.RunFrameAndDraw();
                }
            }
        });
    }

    private static string Input(string target, Random random)
    {
        var content = Shared.Value;
        var seeds = content.Seeds[target];
        // About one input in ten is of random shape under the target's root key, such as "tracks"
        // for a timeline; the rest mutate a shipped text. The order of draws is part of what a
        // seed means: adding or moving one changes the input every old seed gives.
        return random.Next(10) == 0
            ? content.Mutator.Random(random, target is "scene" ? "objects" : target is "timeline" ? "tracks" : target is "clip" ? "curves" : target is "rig" ? "bones" : "children")
            : content.Mutator.Mutate(seeds[random.Next(seeds.Count)], random);
    }

    /// <summary>Writes the input's files, opens its scene in a fresh runtime and runs a few frames.</summary>
    private static void Run(Action<FuzzContent, string> write, Action<HeadlessHost, string> exercise)
    {
        var content = Shared.Value;
        // The process id and the atomic counter keep names apart between processes and between
        // runs on several threads, for example fuzz-4242-7.
        var name = $"fuzz-{Environment.ProcessId}-{Interlocked.Increment(ref counter)}";
        var log = new Log();
        var logs = new MemoryLogSink();
        // The sink is attached before the host exists, so messages from its creation and from
        // loading are caught too.
        log.AddSink(logs);
        try
        {
            write(content, name);
            // The runtime's own seed is fixed, leaving the input as the thing that varies between
            // runs.
            var host = new HeadlessHost(content.Root, seed: 3, log: log);
            GameAssembly.Install(host.Runtime);
            host.Runtime.Scenes.Load(name);
            host.RunFrames(3);
            exercise(host, name);
            host.RunFrames(2);
        }
        finally
        {
            // Runs on failure too, so no damaged file stays in the shared folder. An escaping
            // exception leaves from here and skips the log echo and check below.
            content.Remove(name);
        }

        foreach (var (level, message) in logs.Lines)
        {
            Echo?.WriteLine($"[{level}] {message}");
        }

        // An ordinary content error passes. Only an error naming an exception or holding a stack
        // trace line counts as a failure, and the first one found is reported.
        if (logs.Errors.FirstOrDefault(e => e.Contains("Exception", StringComparison.Ordinal) || e.Contains("   at ", StringComparison.Ordinal)) is { } logged)
        {
            throw new InvalidOperationException("an exception was logged: " + logged);
        }
    }

    /// <summary>
    /// A content folder for the fuzzing: the shipped one linked folder by folder, with writable
    /// scene, template and fuzz folders beside the shipped files.
    /// </summary>
    private sealed class FuzzContent
    {
        public FuzzContent()
        {
            var shipped = ContentLocator.Find() ?? throw new InvalidOperationException("no content folder found");
            Root = Path.Combine(Path.GetTempPath(), $"sipario-content-fuzz-{Environment.ProcessId}");
            Directory.CreateDirectory(Root);
            foreach (var folder in Directory.GetDirectories(shipped))
            {
                var name = Path.GetFileName(folder);
                // These two folders are made for real and their entries linked one by one, because
                // the runs write here; writing through a linked folder would put fuzz files into
                // the shipped content.
                if (name is "scenes" or "templates")
                {
                    Directory.CreateDirectory(Path.Combine(Root, name));
                    foreach (var entry in Directory.GetFileSystemEntries(folder))
                    {
                        Link(entry, Path.Combine(Root, name, Path.GetFileName(entry)));
                    }
                }
                else
                {
                    Link(folder, Path.Combine(Root, name));
                }
            }

            Directory.CreateDirectory(Path.Combine(Root, "templates", "fuzz"));
            Directory.CreateDirectory(Path.Combine(Root, "fuzz"));

            // Read from the shipped folder rather than from Root, so files written by runs never
            // become seeds.
            Seeds = new Dictionary<string, List<string>>
            {
                ["scene"] = Texts(shipped, "scenes", "*.scene.json"),
                ["template"] = Texts(shipped, "templates", "*.template.json"),
                ["timeline"] = Texts(shipped, "timelines", "*.timeline.json"),
                ["clip"] = Texts(shipped, "animations", "*.clip.json"),
                ["rig"] = Texts(shipped, "rigs", "*.rig.json"),
            };
            // The mutator receives the texts of all the targets together, not one set for each.
            Mutator = new JsonMutator(Seeds.Values.SelectMany(s => s));
        }

        public string Root { get; }

        public IReadOnlyDictionary<string, List<string>> Seeds { get; }

        public JsonMutator Mutator { get; }

        /// <summary>
        /// The path must lead into a folder made for writing, since the other folders under Root
        /// are links to shipped content.
        /// </summary>
        public void Write(string relativePath, string text)
        {
            var full = Path.Combine(Root, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        public void WriteScene(string name, string text) => Write(ContentStore.ScenePath(name), text);

        public void Remove(string name)
        {
            // Lists the paths of all the targets, as it isn't told which one ran. File.Delete
            // accepts a missing file but not a missing folder, so it relies on the folders made by
            // the constructor. A target that writes a new kind of file needs its path added here.
            foreach (var file in new[] { ContentStore.ScenePath(name), $"templates/fuzz/{name}.template.json", $"fuzz/{name}.timeline.json", $"fuzz/{name}.clip.json", $"fuzz/{name}.rig.json" })
            {
                File.Delete(Path.Combine(Root, file));
            }
        }

        private static void Link(string target, string link)
        {
            // An existing entry is kept, so a folder left by an earlier process with the same id
            // can be used again.
            if (!Path.Exists(link))
            {
                if (Directory.Exists(target))
                {
                    Directory.CreateSymbolicLink(link, target);
                }
                else
                {
                    File.CreateSymbolicLink(link, target);
                }
            }
        }

        /// <summary>
        /// Sorted because Input picks a text by index: in another order, the same seed would choose
        /// another file.
        /// </summary>
        private static List<string> Texts(string shipped, string folder, string pattern) =>
            Directory.GetFiles(Path.Combine(shipped, folder), pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
    }
}
