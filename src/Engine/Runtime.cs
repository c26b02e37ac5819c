using Sipario.Engine.Content;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Storage;
using Sipario.Engine.Time;

namespace Sipario.Engine;

/// <summary>Switches set from the command line; a plain run has both off.</summary>
public sealed class ApplicationFlags
{
    public bool DevelopmentBuild { get; init; }

    public bool AuthoringEnvironment { get; init; }

    /// <summary>Set when the application has been asked to quit.</summary>
    public bool Quitting { get; set; }
}

public sealed class RuntimeOptions
{
    /// <summary>Folder holding scenes/, art/, config/ and the rest of the content.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Folder for preferences and logs; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    public ApplicationFlags Flags { get; init; } = new();

    /// <summary>Seed of <see cref="Runtime.Random"/>; fixed seeds make runs repeatable.</summary>
    public int? RandomSeed { get; init; }

    public Log? Log { get; init; }
}

/// <summary>
/// One running game: scenes, clocks, input, content and drawing. A frame runs in this order:
/// input sampling; scene load/unload completions; pending starts; physics steps (component
/// steps by run order, then <see cref="RuntimePhases.AfterStep"/>); pending starts; frame
/// callbacks; <see cref="RuntimePhases.AfterFrame"/>; late frame callbacks;
/// <see cref="RuntimePhases.AfterLateFrame"/>; end-of-frame destruction.
/// </summary>
public sealed class Runtime
{
    private readonly InputSnapshot emptyInput = new();

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Flags = options.Flags;
        Log = options.Log ?? new Log();
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Lifecycle = new Lifecycle(this);
        Content = new ContentStore(options.ContentRoot, Log);
        Audio.SoundClipStore.RegisterConverter(Content.Converters);
        Components = new ComponentRegistry();
        Components.RegisterAssembly(typeof(Runtime).Assembly);
        Scenes = new SceneManager(this);
        Renderer = new Renderer(this);
        Preferences = options.DataDirectory is null ? Preferences.InMemory(Log) : Preferences.Open(Path.Combine(options.DataDirectory, "preferences.json"), Log);
    }

    public RuntimeOptions Options { get; }

    public ApplicationFlags Flags { get; }

    public Log Log { get; }

    public Random Random { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Lifecycle Lifecycle { get; }

    public ContentStore Content { get; }

    public ComponentRegistry Components { get; }

    public SceneManager Scenes { get; }

    public Renderer Renderer { get; }

    public Preferences Preferences { get; }

    public RuntimePhases Phases { get; } = new();

    /// <summary>Engine systems made on first use; see <see cref="RuntimeServices"/>.</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.ActiveOrDefault.CreateObject(name);

    /// <summary>Copies a template subtree; references inside it point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => TemplateCopier.Copy(this, template, parent);

    /// <summary>Runs one frame with the given device state and real elapsed seconds.</summary>
    public void RunFrame(InputSnapshot? input, float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Input.Sample(input ?? emptyInput);
        Phases.RaiseFrameBegan();
        Scenes.ProcessOperations();
        Lifecycle.RunPendingStarts();

        var steps = Time.TakeSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.IsInStep = true;
            Time.CountStep();
            Lifecycle.RunSteps();
            Phases.RaiseAfterStep();
            Time.IsInStep = false;
            Lifecycle.RunPendingStarts();
        }

        Lifecycle.RunFrames();
        Phases.RaiseAfterFrame();
        Lifecycle.RunLateFrames();
        Phases.RaiseAfterLateFrame();
        Lifecycle.ProcessDestroyQueue();
    }

    /// <summary>Builds this frame's draw list for a window of the input's size.</summary>
    public DrawList BuildDrawList() => Renderer.Build(Input.WindowSize);
}

/// <summary>Points in the frame where engine systems (physics, timelines, cameras) hook in.</summary>
public sealed class RuntimePhases
{
    private readonly List<Action> frameBegan = new();
    private readonly List<Action> afterStep = new();
    private readonly List<Action> afterFrame = new();
    private readonly List<Action> afterLateFrame = new();

    /// <summary>Right after input sampling, before scene operations.</summary>
    public void OnFrameBegan(Action action) => frameBegan.Add(action);

    /// <summary>After the component steps of each physics step (contacts and triggers go here).</summary>
    public void OnAfterStep(Action action) => afterStep.Add(action);

    /// <summary>After the frame callbacks (timelines evaluate here).</summary>
    public void OnAfterFrame(Action action) => afterFrame.Add(action);

    /// <summary>After the late frame callbacks.</summary>
    public void OnAfterLateFrame(Action action) => afterLateFrame.Add(action);

    internal void RaiseFrameBegan() => Raise(frameBegan);

    internal void RaiseAfterStep() => Raise(afterStep);

    internal void RaiseAfterFrame() => Raise(afterFrame);

    internal void RaiseAfterLateFrame() => Raise(afterLateFrame);

    private static void Raise(List<Action> actions)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i]();
        }
    }
}
