/*
 * Builds a small rhythm game in code, lets it reach its steady state and then times single frames.
 * The note and the tap zone are inactive objects handed to the pool as prefabs, and one pattern
 * with four lanes feeds a single level. Setup fails if fewer than 64 notes are in play, so a wrong
 * configuration cannot pass as a fast result. Measured frames continue the same game, so its
 * emission limits must outlast the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Bench;

/// <summary>
/// One frame of the rhythm game with 64 notes in flight (eight-second flights leaving every eighth of a
/// second on four lanes, nobody tapping): the clock, emission from the pool, every note's flight, every
/// zone's deadline and the pool returns. The steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RythmGameBenchmark
{
    private HeadlessHost host = null!;
    private CutSceneRythmGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        host = new HeadlessHost(content, seed: 5);
        host.Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        // The order of the names gives the layer numbers: RythmTap is 1, the number set on the
        // zone below.
        PhysicsWorld.Of(host.Runtime).Layers.Define(new[] { "Default", "RythmTap" });
        var scene = host.Runtime.Scenes.CreateEmpty("rythm-bench");
        var root = scene.CreateObject("RythmGame");
        game = root.AddComponent<CutSceneRythmGame>();

        var note = root.CreateChild("Note");
        note.AddComponent<RythmNote>().Img = note.CreateChild("Img").AddComponent<SpriteRenderer>();
        note.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var zone = root.CreateChild("Zone");
        zone.Layer = 1;
        zone.AddComponent<RythmNoteTapZone>();
        zone.AddComponent<CircleCollider2D>().Radius = 0.5f;
        zone.AddComponent<SpriteRenderer>();
        // Both stay inactive so that the templates themselves take no part in the frames.
        note.SetActive(false);
        zone.SetActive(false);

        var pattern = root.CreateChild("Pattern").AddComponent<RythmNoteEmissionPattern>();
        for (var lane = 0; lane < 4; lane++)
        {
            var group = pattern.Owner.CreateChild($"Lane{lane}").AddComponent<RythmNoteEmissionCoupleGroup>();
            var couple = group.Owner.CreateChild("Note").AddComponent<RythmNoteEmissionCouple>();
            // Lanes stand at x = -3, -1, 1 and 3, and each note's target lies straight below its
            // start, from y = 5 to y = -3.
            couple.Transform.Position = new Vector3((lane * 2f) - 3f, 5f, 0f);
            var dest = root.CreateChild($"Dest{lane}");
            dest.Transform.Position = new Vector3((lane * 2f) - 3f, -3f, 0f);
            couple.Dest = dest.Transform;
        }

        game.EmissionManager = new CutSceneRythmGame.EmissionManagement
        {
            Container_NotesPlaying = root.CreateChild("Playing").Transform,
            NotesPoolManager = new CutSceneRythmGame.EmissionManagement.NotesPoolManagement { RythmNoteTap_Prefab = note, RythmNoteTapZone_Prefab = zone, Container_Stored = root.CreateChild("Stored").Transform },
            Levels = new[]
            {
                new CutSceneRythmGame.EmissionManagement.Level
                {
                    // 8 / 0.125 gives the 64 notes in flight. At eight notes a second, 1,000,000
                    // notes last 125,000 seconds of game time, so emission does not run dry while
                    // frames are measured.
                    NoteDuration = 8f, NoteGroupInterval = 0.125f, TotalNotesToEmit = 1_000_000,
                    Sequences = new[] { new CutSceneRythmGame.EmissionManagement.Level.Sequence { NotesToUnlock = 1_000_000, EmissionPatterns = new RythmNoteEmissionPattern?[] { pattern } } },
                },
            },
        };

        game.Init();
        game.Execute(0);
        game.StartGame();

        // Long enough for the pool to hold every object in flight and the first zones to be missed and return.
        host.FrameDelta = 1f / 60f;
        // This is 12 seconds of game time: the number in flight levels off after 8, which leaves 4
        // for notes to finish and go back.
        host.RunFrames(60 * 12);
        if (game.EmissionManager.NotesInPlay.Count < 64)
        {
            throw new InvalidOperationException($"only {game.EmissionManager.NotesInPlay.Count} notes in flight");
        }
    }

    [Benchmark]
    public int Frame()
    {
        host.RunFrame();
        return game.EmissionManager.NotesInPlay.Count;
    }
}
