using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Rythm;

/// <summary>
/// A headless rhythm game built in code: couples fly 10 units down onto zones on the y = 0 line in front
/// of a camera. The note's collider (radius 0.5) sits on its flight line; the zone's radius is 0.5, so
/// with a 2 s flight a tap succeeds within 0.1 s of the arrival.
/// </summary>
public sealed class RythmWorld
{
    public const float Flight = 2f;

    public RythmWorld(int[] notesToUnlock, int couplesPerGroup = 1, float interval = 1f, int levelSlots = 3)
    {
        World.Main.GameManager.GameProgressManager.UseDefaultGameStatus();

        // The first frame opens the main menu, which stops time; the game plays as after the menu closed.
        World.Host.RunFrame();
        World.Runtime.Time.Scale = 1f;
        PhysicsWorld.Of(World.Runtime).Layers.Define(new[] { "Default", "RythmTap" });
        var root = World.Startup.CreateObject("RythmGame");
        Game = root.AddComponent<CutSceneRythmGame>();
        var camera = World.Startup.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Game.TapCamera = camera.AddComponent<Engine.Rendering.Camera>();

        var stored = root.CreateChild("Stored");
        var playing = root.CreateChild("Playing");
        var note = root.CreateChild("NoteTemplate");
        note.AddComponent<RythmNote>();
        note.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var noteImage = note.CreateChild("Img");
        note.GetComponent<RythmNote>()!.Img = noteImage.AddComponent<SpriteRenderer>();

        // The flight runs one unit to the side of its line (to the left of a downward flight): the collider
        // and picture sit one unit back so the note crosses the zone's centre.
        note.GetComponent<CircleCollider2D>()!.Offset = new Vector2(1f, 0f);
        var zone = root.CreateChild("ZoneTemplate");
        zone.Layer = 1;
        zone.AddComponent<RythmNoteTapZone>();
        zone.AddComponent<CircleCollider2D>().Radius = 0.5f;
        zone.AddComponent<SpriteRenderer>();

        var sequences = new List<CutSceneRythmGame.EmissionManagement.Level.Sequence>();
        for (var s = 0; s < notesToUnlock.Length; s++)
        {
            var pattern = root.CreateChild($"Pattern{s}").AddComponent<RythmNoteEmissionPattern>();
            pattern.RandomGroup = false;
            var group = pattern.Owner.CreateChild("Group").AddComponent<RythmNoteEmissionCoupleGroup>();
            for (var c = 0; c < couplesPerGroup; c++)
            {
                var couple = group.Owner.CreateChild($"Couple{c}").AddComponent<RythmNoteEmissionCouple>();
                var x = ZoneX(c);
                couple.Transform.Position = new Vector3(x, 10f, 0f);
                var dest = root.CreateChild($"Dest{s}_{c}");
                dest.Transform.Position = new Vector3(x, 0f, 0f);
                couple.Dest = dest.Transform;
            }

            sequences.Add(new CutSceneRythmGame.EmissionManagement.Level.Sequence { NotesToUnlock = notesToUnlock[s], RandomPattern = false, EmissionPatterns = new RythmNoteEmissionPattern?[] { pattern } });
        }

        Game.EmissionManager = new CutSceneRythmGame.EmissionManagement
        {
            Container_NotesPlaying = playing.Transform,
            NotesPoolManager = new CutSceneRythmGame.EmissionManagement.NotesPoolManagement
            {
                RythmNoteTap_Prefab = note,
                RythmNoteTapZone_Prefab = zone,
                Container_Stored = stored.Transform,
            },
            Levels = new[]
            {
                new CutSceneRythmGame.EmissionManagement.Level
                {
                    NoteDuration = Flight, NoteGroupInterval = interval, TotalNotesToEmit = notesToUnlock.Sum(), Sequences = sequences.ToArray(),
                },
            },
        };

        var slides = root.CreateChild("Slides");
        for (var s = 0; s < notesToUnlock.Length; s++)
        {
            slides.CreateChild($"Slide{s}").AddComponent<SpriteRenderer>();
        }

        Game.Container_SlidesImages = slides.Transform;
        note.SetActive(false);
        zone.SetActive(false);
        Game.Init();
        var subtitles = Enumerable.Range(0, notesToUnlock.Length).Select(i => $"SUB/{i}").ToArray();
        var config = World.Main.GameConfig.SceneConfiguration.LevelsConfig.Atti[0].RythmGameConfig;
        config.SlidesSubtitlesConversations = subtitles;
        config.MusicName = string.Empty;
    }

    public GameWorld World { get; } = new();

    public CutSceneRythmGame Game { get; }

    public CutSceneRythmGame.EmissionManagement.Level Level => Game.EmissionManager.Levels[0];

    public static float ZoneX(int couple) => couple * 4f;

    /// <summary>Starts the game at clock 0 (as its timeline would after the title).</summary>
    public void Start(int act = 0)
    {
        Game.Execute(act);
        Game.StartGame();
    }

    /// <summary>Runs frames of <paramref name="frame"/> seconds until the clock reaches <paramref name="until"/>.</summary>
    public void RunUntil(double until, float frame = 1f / 60f)
    {
        World.Host.FrameDelta = frame;
        for (var i = 0; i < 100000 && Game.Clock.Now < until - 1e-9; i++)
        {
            World.Host.RunFrame();
        }
    }

    /// <summary>
    /// Plays with frames of <paramref name="frame"/> seconds, tapping the zone of couple 0 at each clock time of
    /// <paramref name="taps"/> (the host reports each press with its age inside the frame), until <paramref name="until"/>.
    /// </summary>
    public void PlayTaps(IReadOnlyList<double> taps, double until, float frame)
    {
        World.Host.FrameDelta = frame;
        var next = 0;
        var screen = Game.TapCamera!.WorldToScreen(new Vector3(ZoneX(0), 0f, 0f));
        for (var i = 0; i < 100000 && Game.Clock.Now < until - 1e-9; i++)
        {
            // The clock of the coming frame: what it is now plus the frame's time.
            var frameTime = Game.Clock.Now + frame;
            while (next < taps.Count && taps[next] <= frameTime + 1e-9)
            {
                var age = (float)(frameTime - taps[next]);
                World.Host.Input.Presses.Add(new Engine.Input.PointerPress(new Vector2(screen.X, screen.Y), 0, age));
                next++;
            }

            World.Host.RunFrame();
        }
    }

    public float Best(int act) => World.Progress.GetVariable(GameProgressManagement.VariableEnum.RythmGame)!.Values[act].FloatValue;

    public RythmNoteTapZone OnlyZone() => Game.EmissionManager.ZonesInPlay.Single(z => !z.IsDestroying);
}
