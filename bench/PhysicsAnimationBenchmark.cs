/*
 * Moves the walkers to new places, casts a ray down from each and then runs a host frame over the
 * scene. Setup builds that scene in code and runs ten frames before anything is measured. The
 * frame counter drives the positions and carries on between calls, so successive measurements
 * cover different parts of the ground.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sipario.Engine.Animation;
using Sipario.Engine.Hosting;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Bench;

/// <summary>
/// Physics steps with trigger contacts and a ground ray per walker, plus clip sampling, over an
/// act-sized set of colliders; allocations per frame should stay at zero.
/// </summary>
[MemoryDiagnoser]
public class PhysicsAnimationBenchmark
{
    private readonly List<RayHit> hits = new();
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private KinematicBody[] walkers = null!;
    private int frame;

    [Params(40)]
    public int Triggers { get; set; }

    [Params(20)]
    public int Walkers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Path.GetTempPath(), seed: 3) { FrameDelta = 0.02f };
        var scene = host.Runtime.Scenes.CreateEmpty("Bench");
        var ground = scene.CreateObject("Ground").AddComponent<BoxCollider2D>();
        ground.Size = new Vector2(500f, 1f);
        ground.Offset = new Vector2(0f, -1f);
        // Zones stand 5 apart and are 3 wide, so 40 of them reach x = 195 and leave gaps for
        // walkers to pass in and out of triggers.
        for (var i = 0; i < Triggers; i++)
        {
            var zone = scene.CreateObject($"Zone {i}");
            zone.Transform.Position = new Vector3(i * 5f, 0f, 0f);
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(3f, 3f);
            box.IsTrigger = true;
        }

        var clip = new KeyedClip("sway", "bench") { Length = 1f, Wrap = ClipWrap.Loop };
        // The curve starts and ends at 1, so the loop has no jump; one turn is 50 frames of 0.02
        // s.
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
        host.RunFrames(10);
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        var count = 0;
        for (var i = 0; i < walkers.Length; i++)
        {
            // Steps of 0.2 that wrap after 1,000 frames, with walkers 37 steps apart: on frame 1,
            // walker 1 is at 38 * 0.2 = 7.6.
            var x = ((frame + (i * 37)) % 1000) * 0.2f;
            walkers[i].Position = new Vector2(x, 0.6f);
            // The hit list is reused so the rays need no new list; triggers are left out, so zones
            // add nothing to the count.
            count += physics.CastRayAll(walkers[i].Position, new Vector2(0f, -1f), hits, 2f, PhysicsLayers.AllLayers, includeTriggers: false);
        }

        host.RunFrame();
        return count;
    }
}
