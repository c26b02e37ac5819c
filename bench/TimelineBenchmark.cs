using BenchmarkDotNet.Attributes;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Timeline;
using Sipario.Game;

namespace Sipario.Bench;

/// <summary>Timeline evaluation: the shipped timeline sandbox's director moved and evaluated every frame.</summary>
[MemoryDiagnoser]
public class TimelineBenchmark
{
    private HeadlessHost host = null!;
    private Director director = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        host = new HeadlessHost(content, seed: 5);
        GameAssembly.Install(host.Runtime);
        var scene = host.Runtime.Scenes.Load("timeline-sandbox");
        director = scene.RootObjects.Select(o => o.GetComponentInChildren<Director>()).First(d => d is not null)!;
        director.WrapMode = WrapMode.Loop;
        host.RunFrames(5);
    }

    [Benchmark]
    public void FrameWithTimeline() => host.RunFrame();

    /// <summary>A jump to a new time, evaluated at once, as a scripted scene's "go to" does.</summary>
    [Benchmark]
    public void JumpAndEvaluate()
    {
        director.Time = (director.Time + 0.37) % director.Duration;
        director.Evaluate();
    }
}
