using BenchmarkDotNet.Attributes;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Bench;

/// <summary>
/// Loading act 1's scene beside the start-up scene, headless, until the load completes. Cold: a new
/// runtime each time, so the scene file, images and rigs are all read afresh. Warm: the same runtime
/// loads it again after unloading it, with what it caches already read.
/// </summary>
[MemoryDiagnoser]
public class ActLoadBenchmark
{
    private string data = "";
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => data = Directory.CreateTempSubdirectory("sipario-bench-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(data, recursive: true);

    [IterationSetup(Target = nameof(Cold))]
    public void NewRuntime() => host = StartupOnly();

    [IterationSetup(Target = nameof(Warm))]
    public void LoadedOnceBefore()
    {
        host ??= StartupOnly();
        var scene = LoadAct(host);
        host.Runtime.Scenes.UnloadAsync(scene);
        host.RunFrames(3);
    }

    [Benchmark]
    [InvocationCount(1)]
    public Scene Cold() => LoadAct(host);

    [Benchmark]
    [InvocationCount(1)]
    public Scene Warm() => LoadAct(host);

    private static Scene LoadAct(HeadlessHost host)
    {
        var operation = host.Runtime.Scenes.LoadAdditiveAsync("act1");
        for (var i = 0; i < 100 && !operation.IsDone; i++)
        {
            host.RunFrame();
        }

        return operation.Scene ?? throw new InvalidOperationException("act 1 did not load");
    }

    private HeadlessHost StartupOnly()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var fresh = new HeadlessHost(content, dataDirectory: data, seed: 7);
        GameAssembly.Install(fresh.Runtime);
        fresh.Runtime.Scenes.Load("startup");
        fresh.RunFrames(5);
        return fresh;
    }
}
