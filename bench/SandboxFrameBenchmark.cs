/*
 * Adds bird sprites to the sandbox scene and times a frame with and without building the draw
 * list; the gap between the two is the cost of the list. Fixed seeds place the added sprites alike
 * in each run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;

namespace Sipario.Bench;

/// <summary>Frame cost of the sandbox scene grown to many sprites, in the headless host.</summary>
[MemoryDiagnoser]
public class SandboxFrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        host = new HeadlessHost(content, seed: 3);
        var scene = host.Runtime.Scenes.Load("sandbox");
        var image = host.Runtime.Content.LoadImage("art/sandbox/bird.png")!;
        // One sprite is shared by all the added objects, so the image is loaded once here.
        var sprite = new Sprite(image);
        var random = new Random(11);
        for (var i = 0; i < Sprites; i++)
        {
            var obj = scene.CreateObject($"Extra {i}");
            obj.Transform.LocalPosition = new Vector3((float)((random.NextDouble() * 14) - 7), (float)((random.NextDouble() * 6) - 3), (float)(random.NextDouble() * 10));
            obj.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            // Cycles through seven sorting orders: sprites 0, 7 and 14 share order 0, while
            // neighbours in creation order differ.
            renderer.SortingOrder = i % 7;
        }

        host.RunFrames(5);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [Benchmark]
    public int FrameWithDrawList() => host.RunFrameAndDraw().Count;
}
