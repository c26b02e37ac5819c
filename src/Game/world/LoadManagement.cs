/*
 * Carries the game from one act scene to the next. LoadLevel picks the configured entry, then
 * PrepareLoad either adopts a level found on the root of an open scene or chains
 * UnloadCurrentLevel into StartSceneLoad. Both routes end in MakeCurrent, which sets the level
 * manager's current level before it notifies listeners. Completion callbacks pass control between
 * the steps, and the two operation fields mark work in progress. A level is moved out of its own
 * scene once found, so unloading an act has to remove the scene and the level separately.
 */
using Sipario.Engine.Scene;
using static Sipario.Game.GameConfiguration.SceneConfigurationManagement.LevelsConfiguration;

namespace Sipario.Game;

/// <summary>
/// Loads one act scene beside the start-up scene, asynchronously; unloads the previous act with
/// the managers' resets; adopts an act already open beside the start-up scene; places the act's
/// level under the game container and announces it. Shows the loading panel while it works.
/// </summary>
public sealed class LoadManagement : Component
{
    private readonly List<EventHandler> levelSceneLoaded = new();
    private SceneOperation? loadOperation;
    private SceneOperation? unloadOperation;
    private SceneConfigObject? curSceneEntry;
    private EventHandler? activationHandler;

    /// <summary>The loading panel's object, shown while an act loads or unloads.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The act scene loaded last; null before the first load. It may have been unloaded since.</summary>
    public Scene? CurActiveLevelScene { get; private set; }

    public bool IsLoading => loadOperation is not null || unloadOperation is not null;

    public void Init()
    {
    }

    public void AddListener_LevelSceneLoaded(EventHandler handler) => levelSceneLoaded.Add(handler);

    /// <summary>Loads the act with this level index (0 when none is given).</summary>
    public void LoadLevel(int? levelIndex = null)
    {
        var main = Main.Instance;
        var acts = main?.GameConfig.SceneConfiguration.LevelsConfig;
        var index = levelIndex ?? 0;
        if (IsLoading)
        {
            Runtime.Log.Warning($"LoadLevel({index}) ignored: an act is still loading or unloading");
            return;
        }

        if (acts?.Get(index) is not { } entry)
        {
            Runtime.Log.Error($"LoadLevel({index}) ignored: the game configuration lists {acts?.Atti.Length ?? 0} acts");
            return;
        }

        // A found entry proves that main is not null, since acts was read through it.
        PrepareLoad(entry, main!.GameManager.OnLevelSceneActivated);
    }

    /// <summary>Unloads the current act scene, then calls <paramref name="completeAction"/> (at once when none is loaded).</summary>
    public void UnloadCurrentLevel(Action<SceneOperation?>? completeAction)
    {
        unloadOperation = null;
        var scene = CurActiveLevelScene;
        if (scene is not { IsLoaded: true })
        {
            // Runs synchronously, so on a first load the new scene is requested before this method
            // returns.
            completeAction?.Invoke(null);
            return;
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            root.SetActive(false);
        }

        var main = Main.Instance;
        main?.GuiManager?.DialogueSystemReset();
        main?.AudioManager?.DoReset();
        main?.CameraManager?.DoReset();
        // Must come before ClearCurrentLevel below: the level manager reaches the act through
        // CurLevel, which is null after that call.
        main?.GameManager.LevelManager.DoReset();
        main?.InputManager?.DoReset();

        unloadOperation = Runtime.Scenes.UnloadAsync(scene, operation =>
        {
            // The action runs before the field is cleared. When it starts the next load,
            // loadOperation is already set by then, so IsLoading has no gap in which a second
            // LoadLevel could slip in.
            completeAction?.Invoke(operation);
            unloadOperation = null;
            GC.Collect();
        });

        // The act's level lives in the start-up scene, under the game container.
        var startup = Runtime.Scenes.Loaded.Count > 0 ? Runtime.Scenes.Loaded[0] : null;
        // Unloading the act scene does not take the level with it after the move under the
        // container, so it is destroyed here.
        if (startup?.GetComponentsInScene<Level>().FirstOrDefault() is { } level)
        {
            level.InputConstraintsManager.ClearRequesters();
            level.Owner.Destroy();
            main?.GameManager.LevelManager.ClearCurrentLevel();
        }
    }

    protected override void OnFrame()
    {
        if (Panel.IsLive())
        {
            Panel.SetActive(unloadOperation is not null || loadOperation is not null);
        }
    }

    private void PrepareLoad(SceneConfigObject entry, EventHandler handler)
    {
        activationHandler = handler;
        curSceneEntry = entry;

        Level? adopted = null;
        foreach (var scene in Runtime.Scenes.Loaded.ToArray())
        {
            foreach (var level in scene.GetRootComponents<Level>())
            {
                MoveUnderContainer(level);
                // The first level found wins, unless a loaded act scene is already recorded; then
                // only a level in that scene qualifies. With acts A and B open and none recorded,
                // A's level is adopted and B's is switched off.
                if (adopted is not null || (CurActiveLevelScene is { IsLoaded: true } && CurActiveLevelScene != scene))
                {
                    level.Owner.SetActive(false);
                }
                else
                {
                    CurActiveLevelScene = scene;
                    adopted = level;
                }
            }
        }

        // An adopted act replaces the requested one: the entry's scene is not loaded.
        if (adopted is not null)
        {
            MakeCurrent(adopted);
            return;
        }

        UnloadCurrentLevel(_ => StartSceneLoad());
    }

    private void StartSceneLoad()
    {
        var entry = curSceneEntry;
        if (entry is null)
        {
            return;
        }

        loadOperation = Runtime.Scenes.LoadAdditiveAsync(entry.SceneName, operation =>
        {
            try
            {
                OnSceneLoaded(entry, operation);
            }
            finally
            {
                // Cleared even if a listener throws, or IsLoading would stay true and block later
                // loads. Until then, a LoadLevel call made from a listener is refused.
                loadOperation = null;
            }
        });
    }

    private void OnSceneLoaded(SceneConfigObject entry, SceneOperation operation)
    {
        if (operation.Scene is not { } scene)
        {
            return;
        }

        // Recorded before the level check, so a scene without a Level is still unloaded by the
        // next act change.
        CurActiveLevelScene = scene;
        Runtime.Scenes.Active = scene;
        if (scene.GetRootComponents<Level>().FirstOrDefault() is { } level)
        {
            MakeCurrent(level);
        }
        else
        {
            Runtime.Log.ContentError(scene.SourceFile ?? entry.SceneName, null, "the act scene has no Level on a root object: nothing starts");
        }
    }

    private void MakeCurrent(Level level)
    {
        var main = Main.Instance;
        if (main is not null)
        {
            // The setter initialises a new level, so listeners below receive one that is ready.
            main.GameManager.LevelManager.CurLevel = level;
        }

        MoveUnderContainer(level);
        foreach (var handler in levelSceneLoaded.ToArray())
        {
            handler(this, EventArgs.Empty);
        }

        activationHandler?.Invoke(this, EventArgs.Empty);
    }

    private static void MoveUnderContainer(Level level)
    {
        if (Main.Instance?.GameManager.GameContainer is { } container && container.IsLive())
        {
            level.Transform.SetParent(container, keepWorldPosition: true);
        }
    }
}
