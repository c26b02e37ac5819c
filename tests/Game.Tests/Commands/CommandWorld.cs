/*
 * Builds a running headless game for the command tests, together with fakes whose callbacks a test
 * fires by hand. The constructor makes the host, the managers, a level with two zones and a
 * playing director, in an order the later steps depend on. A test calls a command on Dispatcher
 * and then reads the state of Director, the calls the fakes recorded, or the log lines held in
 * Logs. FakeWalks and FakeAnchorPoint keep the handlers they are given, so the test decides when a
 * walk arrives or an anchor is used.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Commands;

/// <summary>
/// A headless game for commands: the application root with the real input service, character
/// registry and progress, fake GUI, camera and AI sequences, and an act of one section with two
/// zones, A current. A dispatcher drives a director that plays an empty timeline.
/// </summary>
public sealed class CommandWorld
{
    public CommandWorld(bool realAi = false)
    {
        // The sink is attached before the host is built, so that what the host logs while starting
        // is captured too.
        Log.AddSink(Logs);
        Host = new HeadlessHost(ContentLocator.Find()!, log: Log);
        GameAssembly.Install(Runtime);
        var startup = Runtime.Scenes.CreateEmpty("startup");
        Root = startup.CreateObject("Main");
        var managers = Root.CreateChild("Managers");
        Input = managers.AddComponent<InputManagement>();
        Gui = managers.AddComponent<FakeGui>();
        Camera = managers.AddComponent<FakeCamera>();
        managers.AddComponent<FakeMenuPanel>();
        Entities = managers.AddComponent<EntityManagement>();
        // With real AI no fake is added and Walks is null, so such tests must go through Ai
        // instead.
        Walks = realAi ? null! : managers.AddComponent<FakeWalks>();
        var progress = Root.CreateChild("GameProgress").AddComponent<GameProgressManagement>();
        // The defaults have to be in place before UseDefaultGameStatus is called below. Act1_0 is
        // listed because tests read it back and expect it to exist.
        progress.DefaultVariables = new[]
        {
            new GameProgressManagement.DefaultVariable { Variable = GameProgressManagement.VariableEnum.GameData, Permanent = true },
            new GameProgressManagement.DefaultVariable { Variable = GameProgressManagement.VariableEnum.GameResponsesPercentage, Values = 3 },
            new GameProgressManagement.DefaultVariable { Variable = GameProgressManagement.VariableEnum.Act1_0 },
        };
        Main = Root.AddComponent<Main>();
        // Main is added once the managers exist, and one frame runs before its menu, progress and
        // game container are used.
        Host.RunFrame();
        Main.MainMenuManager.Close();
        Progress.UseDefaultGameStatus();

        var levelObject = Main.GameManager.GameContainer.Owner.CreateChild("Level");
        Level = levelObject.AddComponent<Level>();
        var section = levelObject.CreateChild("Section").AddComponent<Section>();
        ZoneA = section.Owner.CreateChild("A").AddComponent<Zone>();
        ZoneB = section.Owner.CreateChild("B").AddComponent<Zone>();
        CharactersA = Plane(ZoneA).Transform;
        CharactersB = Plane(ZoneB).Transform;
        AnchorA = Anchor(ZoneA, "Bench", new Vector3(4f, 0f, 0f));
        AnchorB = Anchor(ZoneB, "Gate", new Vector3(-3f, 0f, 0f));
        Door = ZoneA.Owner.CreateChild("Door").AddComponent<AnchorPointInteractible>();
        Door.Transform.Position = new Vector3(2f, 0f, 0f);
        Main.GameManager.LevelManager.CurLevel = Level;
        Level.CurSection = section;
        section.CurZone = ZoneA;
        // Lia is created after CharactersA is assigned, because Character falls back to that
        // plane, and before zone A starts, so she is already in place when DoStart runs.
        Lia = Character(EntityManagement_Characters.CharactersNameEnum.Lia);
        ZoneA.DoStart();

        var dispatcherObject = startup.CreateObject("Cutscene");
        Director = dispatcherObject.AddComponent<Director>();
        Director.WrapMode = WrapMode.Hold;
        Director.Timeline = new Timeline { Duration = 100 };
        // The track holds no clips, so this timeline runs no command of its own, and the pauses
        // and resumes a test sees come from its own calls.
        Director.Timeline.Tracks.Add(new Track { Name = "Marks", Kind = "activation" });
        Dispatcher = dispatcherObject.AddComponent<TestDispatcher>();
        Dispatcher.Director = Director;
        Director.Play();
    }

    public Log Log { get; } = new();

    public MemoryLogSink Logs { get; } = new();

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SceneObject Root { get; }

    public Main Main { get; }

    public InputManagement Input { get; }

    public FakeGui Gui { get; }

    public FakeCamera Camera { get; }

    public EntityManagement Entities { get; }

    public FakeWalks Walks { get; }

    /// <summary>
    /// Read through Main on each call, so it can be used only once Main has its GameManager.
    /// </summary>
    public GameProgressManagement Progress => Main.GameManager.GameProgressManager;

    public Level Level { get; }

    public Zone ZoneA { get; }

    public Zone ZoneB { get; }

    public Transform CharactersA { get; }

    public Transform CharactersB { get; }

    public FakeAnchorPoint AnchorA { get; }

    public FakeAnchorPoint AnchorB { get; }

    /// <summary>A real interactible anchor point of zone A, in no-click mode.</summary>
    public AnchorPointInteractible Door { get; }

    /// <summary>The main character, in zone A.</summary>
    public Character Lia { get; }

    public Director Director { get; }

    public TestDispatcher Dispatcher { get; }

    /// <summary>
    /// The query is lazy: each enumeration reads Logs again and includes warnings logged since the
    /// last one.
    /// </summary>
    public IEnumerable<string> Warnings => Logs.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Adds timeline clips (start, duration) on one track.</summary>
    public void Clips(params (double Start, double Duration)[] clips)
    {
        // A new timeline replaces the old one, so clips of an earlier call are dropped. Clips((0,
        // 1), (5, 1)) gives a single track with clips covering 0 to 1 and 5 to 6.
        var timeline = new Timeline { Duration = 100 };
        var track = new Track { Name = "Marks", Kind = "activation" };
        foreach (var (start, duration) in clips)
        {
            // A fresh Guid keeps the clip ids distinct, even for clips with equal times.
            track.Clips.Add(new Clip { Id = Guid.NewGuid().ToString("D"), Start = start, Duration = duration });
        }

        timeline.Tracks.Add(track);
        Director.Timeline = timeline;
        Director.Play();
    }

    /// <summary>
    /// Null when the world was built with FakeWalks, since the cast then fails.
    /// </summary>
    public AIManagement? Ai => Main.GameManager.AiManager as AIManagement;

    /// <summary>A character of the registry, placed under zone A's characters plane.</summary>
    public Character Character(EntityManagement_Characters.CharactersNameEnum name, Transform? parent = null)
    {
        var obj = (parent ?? CharactersA).Owner.CreateChild(name.ToString());
        var character = obj.AddComponent<Character>();
        character.NameFromEnum = name;
        // Register is handed the earlier characters with the new one appended. ToList builds that
        // list first, so the lazy query is not still reading the registry while Register works on
        // it.
        Entities.Characters.Register(Entities.Characters.Characters.Append(character).ToList());
        return character;
    }

    private static ZonePlane Plane(Zone zone)
    {
        var plane = zone.Owner.CreateChild("Characters").AddComponent<ZonePlane>();
        plane.PlaneType = ZonePlane.PlanesTypeEnum.Characters;
        return plane;
    }

    private static FakeAnchorPoint Anchor(Zone zone, string name, Vector3 position)
    {
        var anchor = zone.Owner.CreateChild(name).AddComponent<FakeAnchorPoint>();
        anchor.Transform.Position = position;
        // The zone is set here directly, so a later Init with another zone leaves it as it is.
        anchor.Zone = zone;
        return anchor;
    }
}

/// <summary>The dispatcher with its blocking helpers opened for tests.</summary>
public sealed class TestDispatcher : CommandsDispatching
{
    public EventHandler Block() => BlockTimeline();

    /// <summary>
    /// The result may be null, unlike that of Block, so callers must allow for having no handler to
    /// invoke.
    /// </summary>
    public EventHandler? BlockIf(bool block) => BlockTimelineIf(block);

    public EventHandler Callback() => TimelineResumeCallback();

    public EventHandler BlockUntilNextClip(bool resumeAfter) => BlockTimelineUntilNextClip(resumeAfter);
}

/// <summary>AI sequences that arrive only when the test says so.</summary>
public sealed class FakeWalks : Component, IAIManagement, ICharacterWalks
{
    /// <summary>
    /// Entries stay after Arrive, so IsActing remains true for a character that has arrived until
    /// AbortAllSequences clears the list. Arrive takes the last entry and throws if no walk was
    /// started.
    /// </summary>
    public List<(Character Character, SceneObject Destination, bool IgnoreBounds, Entity.MoveTypeEnum Pace, EventHandler? Completed)> Started { get; } = new();

    public List<Character> Aborted { get; } = new();

    public void Init()
    {
    }

    public void DoFixedUpdate()
    {
    }

    /// <summary>
    /// Drops the walks without invoking their Completed handlers.
    /// </summary>
    public void AbortAllSequences() => Started.Clear();

    public void WalkTo(Character character, SceneObject destination, bool ignoreBounds, Entity.MoveTypeEnum moveType, EventHandler? completed) =>
        Started.Add((character, destination, ignoreBounds, moveType, completed));

    /// <summary>
    /// Only records the request: the walk stays in Started and its Completed handler is not
    /// invoked.
    /// </summary>
    public void AbortSequence(Character character) => Aborted.Add(character);

    public bool IsThereAnySequenceRunning() => Started.Count > 0;

    public bool IsActing(Character character) => Started.Any(s => s.Character == character);

    /// <summary>The latest walk arrives.</summary>
    public void Arrive() => Started[^1].Completed?.Invoke(this, new GameManagement.EnventArgs_TargetObject(Started[^1].Character.Owner));
}

/// <summary>An interactible anchor point whose interactions the test triggers.</summary>
public sealed class FakeAnchorPoint : Component, IInteractibleAnchorPoint, IZoneAnchorPoint
{
    /// <summary>
    /// Handlers run in the order they were added. One added twice runs twice, and removing it takes
    /// out one entry at a time.
    /// </summary>
    private readonly List<EventHandler> interact = new();

    public Zone? Zone { get; set; }

    public Zone? LinkedZone => Zone;

    public Transform MainPoint => Transform;

    public Vector2? Facing { get; set; }

    public bool OverrideDisableStates { get; set; }

    public bool IsInputDisabled { get; set; }

    /// <summary>
    /// Lets a test check that a wait has taken its handler off again.
    /// </summary>
    public int ListenerCount => interact.Count;

    public List<string> Calls { get; } = new();

    public Vector2? GetMainPointDir() => Facing;

    public bool ExecuteInteraction(EngineObject? obj)
    {
        Calls.Add("interaction");
        // Iterates over a copy because a handler may remove itself while it runs, which would
        // break a loop over the list itself. The result is true even with no handlers.
        foreach (var listener in interact.ToArray())
        {
            listener(this, EventArgs.Empty);
        }

        return true;
    }

    public void ClickInteractButton() => Calls.Add("click");

    public void AddListener_Interact(EventHandler callback) => interact.Add(callback);

    public void RemoveListener_Interact(EventHandler callback) => interact.Remove(callback);

    /// <summary>
    /// Keeps the first zone it gets: once Zone is set, further calls change nothing.
    /// </summary>
    public void Init(Zone zone) => Zone ??= zone;
}
