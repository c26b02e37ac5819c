using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sipario.Engine.Animation;
using Sipario.Engine.Hosting;
using Sipario.Engine.Physics2D;

namespace Sipario.Bench;

/// <summary>
/// One frame of many walkers over an act-sized ground with trigger zones: each walker's body moves,
/// casts its ground probe the way characters do (from the middle of its capsule, every collider
/// layer) and has its trigger contacts found, and a clip sways it. The cost per walker should stay
/// flat from 10 to 1,000 walkers, and a frame allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WalkersBenchmark
{
    private const float Street = 200f;
    private readonly List<RayHit> hits = new();
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private KinematicBody[] walkers = null!;
    private int frame;

    [Params(10, 100, 1000)]
    public int Walkers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Path.GetTempPath(), seed: 3) { FrameDelta = 0.02f };
        var scene = host.Runtime.Scenes.CreateEmpty("Bench");
        var ground = scene.CreateObject("Ground").AddComponent<BoxCollider2D>();
        ground.Size = new Vector2(Street + 20f, 2f);
        ground.Offset = new Vector2(Street / 2f, -1f);
        for (var i = 0; i < 40; i++)
        {
            var zone = scene.CreateObject($"Zone {i}");
            zone.Transform.Position = new Vector3(i * (Street / 40f), 0.5f, 0f);
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(3f, 3f);
            box.IsTrigger = true;
        }

        var clip = new KeyedClip("sway", "bench") { Length = 1f, Wrap = ClipWrap.Loop };
        clip.Curves.Add(new FloatCurve(new CurveTarget("", "Transform", "LocalScale.y"), new List<FloatKey> { new(0f, 1f), new(0.5f, 1.1f), new(1f, 1f) }, KeyInterpolation.Smooth));
        walkers = new KinematicBody[Walkers];
        for (var i = 0; i < Walkers; i++)
        {
            var walker = scene.CreateObject($"Walker {i}");
            walker.AddComponent<CapsuleCollider2D>();
            walkers[i] = walker.AddComponent<KinematicBody>();
            var player = walker.AddComponent<ClipPlayer>();
            player.AddClip(clip);
            player.Play("sway");
        }

        physics = PhysicsWorld.Of(host.Runtime);
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }
    }

    /// <summary>Every walker steps along the street and probes the ground, then the frame runs (one physics step).</summary>
    [Benchmark]
    public int Frame()
    {
        frame++;
        var count = 0;
        for (var i = 0; i < walkers.Length; i++)
        {
            var x = ((frame + (i * 37)) % 1000) * (Street / 1000f);
            walkers[i].Position = new Vector2(x, 0.5f);
            count += physics.CastRayAll(walkers[i].Position, new Vector2(0f, -1f), hits, 0.6f, PhysicsLayers.AllLayers, includeTriggers: false);
        }

        host.RunFrame();
        return count;
    }
}
