using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The game-world managers: levels and cutscenes, entities, AI, progress, and the container
/// under which the loaded act is placed.
/// </summary>
public sealed class GameManagement : Component
{
    public enum SiblingPosEnum
    {
        None = 0,
        First = 1,
        Last = 2,
    }

    public LevelManagement LevelManager { get; } = new();

    /// <summary>Found below this object when not given.</summary>
    public IEntityManagement? EntityManager { get; set; }

    /// <summary>Found below this object when not given.</summary>
    public IAIManagement? AiManager { get; set; }

    public GameProgressManagement GameProgressManager { get; set; } = null!;

    /// <summary>Parent of every loaded act's root object.</summary>
    public Transform GameContainer { get; set; } = null!;

    /// <summary>Fills the references the scene left unset, then initialises entities, levels and AI.</summary>
    public void Init()
    {
        Wire();
        EntityManager?.Init();
        LevelManager.Init();
        GameProgressManager.Checkpoints.Init(LevelManager);
        AiManager?.Init();
    }

    /// <summary>First frame: stored or default progress, then (authoring shortcut) the first act.</summary>
    public void DoStart()
    {
        var main = Main.Instance;
        var debug = main?.GameConfig.DebugConfig ?? new DEBUG.DebugConfig();
        if (main is { IsDevelopmentBuild: true } && debug.BypassLoadSaveProgress)
        {
            GameProgressManager.UseDefaultGameStatus();
        }
        else
        {
            GameProgressManager.LoadGameStatus();
        }

        if (main is { IsAuthoringEnvironment: true } && debug.BypassMainMenuOnStart)
        {
            main.LoadManager.LoadLevel();
        }
    }

    public void DoFixedUpdate() => AiManager?.DoFixedUpdate();

    /// <summary>Completion of an act load: start it in its first section.</summary>
    public void OnLevelSceneActivated(object? sender, EventArgs args)
    {
        var main = Main.Instance;
        if (NextLevelStart is { } start)
        {
            NextLevelStart = null;
            LevelManager.StartCurrentLevel(start.Section, start.Zone, start.Prepare, start.SkipTitle);
            start.Started?.Invoke();
            return;
        }

        var zone = main is { IsAuthoringEnvironment: true } ? main.GameConfig.DebugConfig.Start_ZoneIndex : 0;
        LevelManager.StartCurrentLevel(0, zone);
    }

    /// <summary>Where the next act load starts instead of its first zone, once (a writer's reload of the zone).</summary>
    public LevelStart? NextLevelStart { get; set; }

    /// <summary>A start at a given section and zone; <see cref="Started"/> runs once the act has started there.</summary>
    public sealed record LevelStart(int Section, int Zone, Action? Started)
    {
        /// <summary>Runs after the act's variables are reset and before anything of the act starts.</summary>
        public Action? Prepare { get; init; }

        /// <summary>Opens the zone at once, without the act's title.</summary>
        public bool SkipTitle { get; init; }
    }

    private void Wire()
    {
        EntityManager ??= Owner.GetComponentInChildren<IEntityManagement>();
        AiManager ??= Owner.GetComponentInChildren<IAIManagement>() ?? new AIManagement();
        LevelManager.CutScenesManager ??= Owner.GetComponentInChildren<ICutScenesManagement>();
        if (!GameProgressManager.IsLive())
        {
            GameProgressManager = Owner.GetComponentInChildren<GameProgressManagement>() ?? Owner.AddComponent<GameProgressManagement>();
        }

        if (!GameContainer.IsLive())
        {
            GameContainer = Owner.CreateChild("GameContainer").Transform;
        }
    }

    /// <summary>Event data carrying one scene object.</summary>
    public sealed class EnventArgs_TargetObject : EventArgs
    {
        public EnventArgs_TargetObject(SceneObject? targetObject) => TargetObject = targetObject;

        public SceneObject? TargetObject { get; }
    }
}
