using Sipario.Engine.Content;

namespace Sipario.Engine.Scene;

public enum SceneOperationKind
{
    Load,
    Unload,
}

/// <summary>An additive load or an unload in flight. It completes on the main thread in a later frame.</summary>
public sealed class SceneOperation
{
    private readonly List<Action<SceneOperation>> completed = new();

    internal SceneOperation(SceneOperationKind kind, string sceneName, long requestedFrame)
    {
        Kind = kind;
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public SceneOperationKind Kind { get; }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while queued, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded scene (null for unloads and for scenes that could not be found).</summary>
    public Scene? Scene { get; internal set; }

    internal long RequestedFrame { get; }

    internal Scene? Target { get; init; }

    /// <summary>Runs when the operation completes, or at once if it already has.</summary>
    public void OnCompleted(Action<SceneOperation> callback)
    {
        if (IsDone)
        {
            callback(this);
        }
        else
        {
            completed.Add(callback);
        }
    }

    internal void Complete(Runtime runtime)
    {
        IsDone = true;
        foreach (var callback in completed.ToArray())
        {
            try
            {
                callback(this);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"A completion of the {Kind.ToString().ToLowerInvariant()} of scene '{SceneName}' failed: {ex}");
            }
        }

        completed.Clear();
    }
}

/// <summary>
/// Loaded scenes and the queue of additive loads and unloads. Operations requested in one frame
/// complete at the start of a later frame, in request order, whatever the time scale.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> queue = new();
    private Scene? active;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public ReadOnlyListView<Scene> Loaded => new(loaded);

    /// <summary>The scene that objects made in code go into; the first loaded scene unless set.</summary>
    public Scene? Active
    {
        get => active is { IsLoaded: true } ? active : loaded.FirstOrDefault();
        set => active = value;
    }

    internal Scene ActiveOrDefault => Active ?? CreateEmpty("Untitled");

    /// <summary>Raised after a scene has been built and its objects enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public bool IsBusy => queue.Count > 0;

    /// <summary>Names of the scene files in the content folder.</summary>
    public List<string> Available() => runtime.Content.ListScenes();

    public bool Exists(string name) => runtime.Content.Exists(ContentStore.ScenePath(name));

    public Scene? GetLoaded(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Makes an empty scene in code.</summary>
    public Scene CreateEmpty(string name)
    {
        var scene = new Scene(runtime, name, null);
        loaded.Add(scene);
        return scene;
    }

    /// <summary>Loads a scene at once (the start-up scene). A missing file gives an empty scene and a log line.</summary>
    public Scene Load(string name)
    {
        var file = ContentStore.ScenePath(name);
        var scene = new Scene(runtime, name, file);
        loaded.Add(scene);
        if (!Exists(name))
        {
            runtime.Log.Error($"Scene '{name}' not found (no {file}); known scenes: {string.Join(", ", Available())}");
        }
        else
        {
            runtime.Content.BeginRecording(scene.ImagesNamed);
            try
            {
                SceneLoader.Populate(runtime, scene, file, runtime.Content.ReadText(file));
            }
            finally
            {
                runtime.Content.EndRecording();
            }
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Loads one template file as a scene holding just an instance of it, at once (for checks and
    /// previews of templates that no scene uses yet). Its problems name the template's file.
    /// </summary>
    public Scene LoadTemplate(string templateName)
    {
        var file = TemplateExpander.TemplatePath(templateName);
        var scene = new Scene(runtime, "template " + templateName, file);
        loaded.Add(scene);
        var text = System.Text.Json.JsonSerializer.Serialize(new { objects = new[] { new Dictionary<string, string> { [TemplateExpander.TemplateKey] = templateName } } });
        SceneLoader.Populate(runtime, scene, file, text);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a scene beside the open ones; completes in a later frame.</summary>
    public SceneOperation LoadAdditiveAsync(string name, Action<SceneOperation>? completed = null)
    {
        var operation = new SceneOperation(SceneOperationKind.Load, name, runtime.Time.FrameCount);
        if (completed is not null)
        {
            operation.OnCompleted(completed);
        }

        queue.Add(operation);
        return operation;
    }

    /// <summary>Destroys a scene's objects and removes it; completes in a later frame.</summary>
    public SceneOperation UnloadAsync(Scene scene, Action<SceneOperation>? completed = null)
    {
        var operation = new SceneOperation(SceneOperationKind.Unload, scene.Name, runtime.Time.FrameCount) { Target = scene };
        if (completed is not null)
        {
            operation.OnCompleted(completed);
        }

        queue.Add(operation);
        return operation;
    }

    /// <summary>Completes, in order, the operations requested before this frame.</summary>
    internal void ProcessOperations()
    {
        while (queue.Count > 0 && queue[0].RequestedFrame < runtime.Time.FrameCount)
        {
            var operation = queue[0];
            queue.RemoveAt(0);
            if (operation.Kind == SceneOperationKind.Load)
            {
                operation.Scene = Exists(operation.SceneName) ? Load(operation.SceneName) : ReportMissing(operation.SceneName);
            }
            else if (operation.Target is { IsLoaded: true } target)
            {
                Unload(target);
            }

            operation.Complete(runtime);
        }
    }

    private Scene? ReportMissing(string name)
    {
        runtime.Log.Error($"Scene '{name}' not found (no {ContentStore.ScenePath(name)}); known scenes: {string.Join(", ", Available())}");
        return null;
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            runtime.Lifecycle.DestroyNow(root);
        }

        scene.IsLoaded = false;
        loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
    }
}
