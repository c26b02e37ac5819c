/*
 * Builds a game that tests can drive frame by frame without a window: a headless host, a start-up
 * scene, fake managers, the progress component and Main. The fakes write into one shared Record,
 * so a test can check the order of calls across managers. After construction a test usually calls
 * RunUntilLoaded to run frames while the loader is busy, then FinishTravel to complete the fades
 * that FakeCamera holds back. Fakes answer with simple stored state, so tests decide what happens
 * and when.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Game.Tests.Core;

/// <summary>
/// A headless game: a start-up scene built in code with the application root and fake
/// managers that record what is asked of them, over the shipped content with the test act as act 0.
/// </summary>
public sealed class GameWorld
{
    /// <summary>
    /// With withFakes false the fake properties stay null, and FinishTravel, which needs Camera,
    /// cannot be used.
    /// </summary>
    public GameWorld(bool development = false, bool authoring = false, string? dataDirectory = null, bool withFakes = true)
    {
        // Attached before the host exists, so messages from its creation are caught as well.
        Log.AddSink(Logs);
        Host = new HeadlessHost(TestActContent.Root, dataDirectory: dataDirectory, flags: new ApplicationFlags { DevelopmentBuild = development, AuthoringEnvironment = authoring }, log: Log);
        Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        Startup = Runtime.Scenes.CreateEmpty("startup");
        Root = Startup.CreateObject("Main");
        if (withFakes)
        {
            var managers = Root.CreateChild("Managers");
            Input = managers.AddComponent<FakeInput>();
            Camera = managers.AddComponent<FakeCamera>();
            Gui = managers.AddComponent<FakeGui>();
            Audio = managers.AddComponent<FakeAudio>();
            MenuPanel = managers.AddComponent<FakeMenuPanel>();
            Entities = managers.AddComponent<FakeEntities>();
            Ai = managers.AddComponent<FakeAi>();
            CutScenes = managers.AddComponent<FakeCutScenes>();
            // Replaces each fake's private list with the shared one. A new fake has to be added to
            // this array, or its calls will be missing from Record.
            foreach (var fake in new IRecording[] { Input, Camera, Gui, Audio, MenuPanel, Entities, Ai, CutScenes })
            {
                fake.Record = Record;
            }
        }

        var progress = Root.CreateChild("GameProgress").AddComponent<GameProgressManagement>();
        progress.DefaultVariables = new[]
        {
            Default(GameProgressManagement.VariableEnum.GameData, true, 1),
            Default(GameProgressManagement.VariableEnum.RythmGame, true, 3),
            Default(GameProgressManagement.VariableEnum.TotalZoneTravels, true, 1),
            Default(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage, false, 1),
            Default(GameProgressManagement.VariableEnum.GameResponsesPercentage, true, 3),
            Default(GameProgressManagement.VariableEnum.Act1_0, false, 1),
            Default(GameProgressManagement.VariableEnum.Act1_3, true, 1),
        };
        // Added last, when the managers and the progress component with its default variables are
        // already in place. Tests read Main.GameConfig straight after construction, without
        // running a frame.
        Main = Root.AddComponent<Main>();
    }

    public Log Log { get; } = new();

    public MemoryLogSink Logs { get; } = new();

    /// <summary>
    /// Holds calls in the order they were made, including the per-frame ones that Calls filters
    /// out.
    /// </summary>
    public List<string> Record { get; } = new();

    /// <summary>The record without the per-frame and per-step driving.</summary>
    public List<string> Calls => Record.Where(r => !r.EndsWith(".DoUpdate", StringComparison.Ordinal) && !r.EndsWith(".DoFixedUpdate", StringComparison.Ordinal)).ToList();

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Scene Startup { get; }

    public SceneObject Root { get; }

    public Main Main { get; }

    public FakeInput? Input { get; }

    public FakeCamera? Camera { get; }

    public FakeGui? Gui { get; }

    public FakeAudio? Audio { get; }

    public FakeMenuPanel? MenuPanel { get; }

    public FakeEntities? Entities { get; }

    public FakeAi? Ai { get; }

    public FakeCutScenes? CutScenes { get; }

    public LevelManagement Levels => Main.GameManager.LevelManager;

    public LoadManagement Loader => Main.LoadManager;

    /// <summary>
    /// Looked up at each access, so a status object that has been replaced is seen here, but not
    /// through a reference kept earlier.
    /// </summary>
    public GameProgressManagement.GameStatus Progress => Main.GameManager.GameProgressManager.CurGameStatus;

    private static GameProgressManagement.DefaultVariable Default(GameProgressManagement.VariableEnum variable, bool permanent, int values) =>
        new() { Variable = variable, Permanent = permanent, Values = values };

    /// <summary>Runs frames until the act is loaded and started (or the frame budget ends).</summary>
    public void RunUntilLoaded(int maxFrames = 10)
    {
        // Running out of frames raises no error, so a caller that depends on the load must check
        // Loader.IsLoading.
        for (var i = 0; i < maxFrames && Loader.IsLoading; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Completes running fades until the act's travel is over.</summary>
    public void FinishTravel()
    {
        // Completing one fade may start another from its callback, such as a fade in after a fade
        // out, so the loop goes on until none is pending or ten have been completed.
        for (var i = 0; i < 10 && Camera!.IsFading; i++)
        {
            Camera.Complete();
        }
    }
}

public interface IRecording
{
    List<string> Record { get; set; }
}

public abstract class RecordingComponent : Component, IRecording
{
    /// <summary>
    /// Starts with a list of its own, so a fake created outside GameWorld can record too.
    /// </summary>
    public List<string> Record { get; set; } = new();
}

public sealed class FakeInput : RecordingComponent, IInputManagement
{
    private readonly List<Action<InputConstraints>> listeners = new();

    public InputConstraints.ConstraintTypeEnum Applied { get; private set; }

    public int ListenerCount => listeners.Count;

    public void Init() => Record.Add("input.Init");

    public void DoUpdate() => Record.Add("input.DoUpdate");

    public void DoFixedUpdate() => Record.Add("input.DoFixedUpdate");

    public void DoReset() => Record.Add("input.DoReset");

    /// <summary>
    /// Returns a new constraints object each time but notifies listeners only on a change: applying
    /// the same type twice calls them once. Applied starts at the enum's default value, so applying
    /// that value first notifies no one.
    /// </summary>
    public InputConstraints SetAppliedConstraints(InputConstraints.ConstraintTypeEnum newConstraintType)
    {
        var changed = Applied != newConstraintType;
        Applied = newConstraintType;
        var copy = new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj);
        copy.SetAll(newConstraintType);
        if (changed)
        {
            // Iterates over a copy, so a listener may add or remove listeners while being called.
            foreach (var listener in listeners.ToArray())
            {
                listener(copy);
            }
        }

        return copy;
    }

    public void AddListener_InputConstraintUpdated(Action<InputConstraints> callback) => listeners.Add(callback);

    public void RemoveListener_InputConstraintUpdated(Action<InputConstraints> callback) => listeners.Remove(callback);
}

/// <summary>Fades end only when the test says so.</summary>
public sealed class FakeCamera : RecordingComponent, ICameraManagement
{
    /// <summary>
    /// The callback of the fade in progress; null means that no fade is running.
    /// </summary>
    private Action? pending;

    public bool IsFading => pending is not null;

    public List<Zone> AppliedZones { get; } = new();

    public void Init() => Record.Add("camera.Init");

    public void DoUpdate() => Record.Add("camera.DoUpdate");

    public void DoReset() => Record.Add("camera.DoReset");

    /// <summary>
    /// Kept out of Record, so zone changes do not appear in Calls.
    /// </summary>
    public void ApplyZoneCameraSettings(Zone zone) => AppliedZones.Add(zone);

    /// <summary>
    /// No time passes here: the duration is only recorded, and the callback waits for Complete. A
    /// fade started while another is pending replaces its callback, which is then not called.
    /// </summary>
    public void FadeOut(float seconds, Action completed)
    {
        Record.Add($"fadeOut {seconds}");
        pending = completed;
    }

    public void FadeIn(float seconds, Action completed)
    {
        Record.Add($"fadeIn {seconds}");
        pending = completed;
    }

    public void Complete()
    {
        var done = pending;
        // Cleared before the call because the callback may start the next fade; clearing
        // afterwards would lose that fade's callback.
        pending = null;
        done?.Invoke();
    }
}

public sealed class FakeGui : RecordingComponent, IGuiManagement
{
    /// <summary>
    /// Keeps the actions so that a test can invoke one as if the button had been pressed.
    /// </summary>
    public List<(SceneObject Button, Action Action)> Buttons { get; } = new();

    public void Init() => Record.Add("gui.Init");

    public void DoUpdate() => Record.Add("gui.DoUpdate");

    public void DialogueSystemReset() => Record.Add("gui.DialogueSystemReset");

    public void RegisterButtonPress(SceneObject button, Action action) => Buttons.Add((button, action));
}

public sealed class FakeAudio : RecordingComponent, IAudioManagement
{
    public void Init() => Record.Add("audio.Init");

    public void DoReset() => Record.Add("audio.DoReset");
}

public sealed class FakeMenuPanel : RecordingComponent, IMainMenuPanel
{
    public void Init() => Record.Add("menu.Init");

    public void Open(int pageIndex) => Record.Add($"menu.Open {pageIndex}");

    public void Close() => Record.Add("menu.Close");
}

public sealed class FakeEntities : RecordingComponent, IEntityManagement, ICharacterRegistry
{
    public ICharacterRegistry? Characters => this;

    /// <summary>
    /// Filled by the test. Keys 0 and 1 would not be found, as GetCharacter handles those numbers
    /// itself.
    /// </summary>
    public Dictionary<int, FakeEntity> Cast { get; } = new();

    public IZoneEntity? CurrentMainCharacter { get; private set; }

    public void Init() => Record.Add("entities.Init");

    /// <summary>
    /// 0 means nobody and 1 means the current main character, null until one is set. Other numbers
    /// are looked up in Cast, giving null if absent. With 5 in Cast, SetMainCharacter(5) makes
    /// GetCharacter(1) return the same entity as GetCharacter(5).
    /// </summary>
    public IZoneEntity? GetCharacter(int nameEnum) => nameEnum switch
    {
        0 => null,
        1 => CurrentMainCharacter,
        _ => Cast.GetValueOrDefault(nameEnum),
    };

    /// <summary>
    /// An unknown number is recorded but leaves the current character in place. The hiding and
    /// blending arguments are ignored.
    /// </summary>
    public void SetMainCharacter(int nameEnum, bool hidePrevious, float blendTime = 0)
    {
        Record.Add($"SetMainCharacter {nameEnum}");
        if (GetCharacter(nameEnum) is { } character)
        {
            CurrentMainCharacter = character;
        }
    }
}

public sealed class FakeAi : RecordingComponent, IAIManagement
{
    public void Init() => Record.Add("ai.Init");

    public void DoFixedUpdate() => Record.Add("ai.DoFixedUpdate");

    public void AbortAllSequences() => Record.Add("ai.AbortAllSequences");
}

/// <summary>The title scene ends at once.</summary>
public sealed class FakeCutScenes : RecordingComponent, ICutScenesManagement
{
    public void Init() => Record.Add("cutscenes.Init");

    public void DoReset() => Record.Add("cutscenes.DoReset");

    public void ExecuteLevelTitleScene(Action finished)
    {
        Record.Add("cutscenes.Title");
        // Runs inside the call, so whatever it records follows the title entry directly.
        finished();
    }

    public void ExecuteRythmGame(int levelIndex) => Record.Add($"cutscenes.RythmGame {levelIndex}");
}

/// <summary>An entity that records the set-up calls made on it.</summary>
public sealed class FakeEntity : Component, IZoneEntity
{
    /// <summary>
    /// Separate from the world's Record, so each entity's set-up can be checked alone.
    /// </summary>
    public List<string> Calls { get; } = new();

    public int RendererLayerOrderID { get; set; }

    /// <summary>
    /// Tint and alpha start at middling values, so set-up code that writes 0 or 1 leaves a visible
    /// change.
    /// </summary>
    public Color CurTintColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public float CurAlpha { get; set; } = 0.25f;

    public Transform? PlacedAt { get; private set; }

    public Vector2? PlacedFacing { get; private set; }

    /// <summary>
    /// Only records the call; the transform keeps its parent.
    /// </summary>
    public void Detach(Transform? newParent = null) => Calls.Add("Detach");

    public void SetParent(Transform parent, bool worldPosStay = true, bool alignPosition = false, bool alignOrientation = false)
    {
        Calls.Add($"SetParent {parent.Owner.Name}");
        // Really moves the object in the hierarchy, so tests can inspect its parent. The two align
        // arguments have no effect.
        Transform.SetParent(parent, worldPosStay);
    }

    /// <summary>
    /// Stores the anchor and facing for assertions without moving the transform.
    /// </summary>
    public void SetPosition(Transform anchor, Vector2? direction = null)
    {
        Calls.Add($"SetPosition {anchor.Owner.Name}");
        PlacedAt = anchor;
        PlacedFacing = direction;
    }

    public void SetMainRendererEnabled(bool enabled) => Calls.Add($"Renderer {enabled}");

    public void SetCurSkin(string skinName, bool resetSlots) => Calls.Add($"Skin {skinName} {resetSlots}");

    public void SetSuperState(string superStateName) => Calls.Add($"SuperState {superStateName}");

    public void SetGlobalState(bool stateMachine, bool ai, bool collisions, ZoneEntityStateEnum setState) => Calls.Add($"GlobalState {stateMachine} {ai} {collisions} {setState}");

    public void PlayRigAnim(int trackIndex, string animName, bool loop) => Calls.Add($"Anim {trackIndex} {animName} {loop}");
}
