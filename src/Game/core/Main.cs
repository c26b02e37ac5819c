using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The application root: the one component the engine drives for the whole game. It holds the
/// top-level managers, initialises them in a fixed order at creation, loads the progress and
/// opens the main menu on the first frame, drives input, camera and GUI every frame and input
/// and AI every physics step, and freezes game time while the main menu is open.
/// </summary>
[RunOrder(-1000)]
public sealed class Main : Component
{
    private static bool quitting;

    public static Main? Instance { get; private set; }

    /// <summary>True once the application has begun to quit; never reset.</summary>
    public static bool ApplicationQuitting => quitting || (Instance.IsLive() && Instance.Runtime.Flags.Quitting);

    /// <summary>Content path of the game configuration.</summary>
    public string ConfigFile { get; set; } = GameConfiguration.DefaultFile;

    public MainMenuManagement MainMenuManager { get; set; } = null!;

    public LoadManagement LoadManager { get; set; } = null!;

    public GameConfiguration GameConfig { get; private set; } = new();

    public IInputManagement? InputManager { get; set; }

    public ICameraManagement? CameraManager { get; set; }

    public GameManagement GameManager { get; set; } = null!;

    public IAudioManagement? AudioManager { get; set; }

    public IGuiManagement? GuiManager { get; set; }

    public bool IsDevelopmentBuild => Runtime.Flags.DevelopmentBuild;

    public bool IsAuthoringEnvironment => Runtime.Flags.AuthoringEnvironment;

    /// <summary>Marks the application as quitting; cutscenes read it.</summary>
    public static void OnApplicationQuitting() => quitting = true;

    protected override void OnCreated()
    {
        // The engine's ray and point queries never report a collider they start inside, so the
        // physics needs no setting here.
        Instance = this;
        GameConfig = GameConfiguration.Load(Runtime, ConfigFile);
        DEBUG.Attach(Runtime, GameConfig.DebugConfig);
        Wire();

        MainMenuManager.Init();
        MainMenuManager.AddListener_ChangedStatus(OnMainMenuStatusChanged);
        InputManager?.Init();
        CameraManager?.Init();
        GuiManager?.Init();
        GameManager.Init();
        AudioManager?.Init();
        PlayerSettings.Of(Runtime).Apply();
    }

    protected override void OnStarted()
    {
        GameManager.DoStart();
        var debug = GameConfig.DebugConfig;
        if (IsAuthoringEnvironment && (debug.BypassMainMenuOnStart || debug.BypassAndLaunchRythmGame))
        {
            if (debug.BypassAndLaunchRythmGame)
            {
                GameManager.LevelManager.CutScenesManager?.ExecuteRythmGame(0);
            }

            return;
        }

        MainMenuManager.Open(0);
    }

    protected override void OnFrame()
    {
        if (Runtime.Flags.Quitting)
        {
            OnApplicationQuitting();
        }

        InputManager?.DoUpdate();
        CameraManager?.DoUpdate();
        GuiManager?.DoUpdate();
    }

    protected override void OnStep()
    {
        InputManager?.DoFixedUpdate();
        GameManager.DoFixedUpdate();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnMainMenuStatusChanged(object? sender, EventArgs args)
    {
        switch (MainMenuManager.Status)
        {
            case GuiStatusEnum.Deactivated:
                Runtime.Time.Scale = 1f;
                break;
            case GuiStatusEnum.Active:
                Runtime.Time.Scale = 0f;
                break;
        }
    }

    /// <summary>Takes the managers the scene did not name from below this object, making the ones the game owns.</summary>
    private void Wire()
    {
        MainMenuManager = Find(MainMenuManager);
        LoadManager = Find(LoadManager);
        GameManager = Find(GameManager);
        InputManager ??= Owner.GetComponentInChildren<IInputManagement>();
        CameraManager ??= Owner.GetComponentInChildren<ICameraManagement>();
        GuiManager ??= Owner.GetComponentInChildren<IGuiManagement>();
        AudioManager ??= Owner.GetComponentInChildren<IAudioManagement>();
    }

    private T Find<T>(T? given)
        where T : Component, new() => given.IsLive() ? given : Owner.GetComponentInChildren<T>() ?? Owner.AddComponent<T>();
}
