/*
 * Provides the temporary world that engine tests run in, and a component that records its
 * life-cycle callbacks. A TestWorld makes its own folder, starts a headless host over it and
 * gathers log lines in memory. Tests then write content files, build objects with Create or load a
 * scene, and run frames on Host. Disposing the world deletes the folder with all that was written
 * there.
 */
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests;

/// <summary>A throw-away content folder and a headless host over it.</summary>
public sealed class TestWorld : IDisposable
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    public TestWorld()
    {
        // A new GUID for each world keeps tests that run in parallel out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        // The fixed seed gives each world the same starting point for random numbers, so results
        // can be repeated.
        Host = new HeadlessHost(Root, seed: 7, log: Log);
        // The memory sink is attached after the host is built, so it is not yet listening while
        // the host's constructor runs.
        Log.AddSink(Logs);
    }

    public string Root { get; }

    public Log Log { get; } = new();

    public MemoryLogSink Logs { get; } = new();

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>An empty scene made in code, for tests that build objects by hand.</summary>
    public Scene.Scene Scene => scene ??= Runtime.Scenes.CreateEmpty("Test");

    /// <summary>
    /// Stays null until Scene is first read, so a test that only loads scenes from files gets no
    /// extra empty one.
    /// </summary>
    private Scene.Scene? scene;

    /// <summary>
    /// Makes any missing folders on the way and replaces an existing file, so tests can pass nested
    /// paths freely.
    /// </summary>
    public void WriteFile(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WritePng(string relativePath)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, OnePixelPng);
    }

    public void WriteScene(string name, string json) => WriteFile($"scenes/{name}.scene.json", json);

    /// <summary>
    /// Without a parent this reads Scene, which creates the empty test scene on first use; with
    /// one, the object goes into the parent's scene.
    /// </summary>
    public SceneObject Create(string name, SceneObject? parent = null) => parent is null ? Scene.CreateObject(name) : parent.CreateChild(name);

    public void Dispose()
    {
        // A file that is still open can block the deletion. That IOException is swallowed so that
        // clean-up does not fail a test that passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Records every callback it gets into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Settable so that several probes can be given the same list, which then shows the order of
    /// callbacks between them; Label tells their entries apart.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected internal override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected internal override void OnStarted() => Journal.Add($"{Label}:started");

    protected internal override void OnFrame() => Journal.Add($"{Label}:frame");

    protected internal override void OnLateFrame() => Journal.Add($"{Label}:late");

    protected internal override void OnStep() => Journal.Add($"{Label}:step");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
}
