using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Starts cutscenes, holds the game's shared cutscenes (the act title, the rhythm game and the
/// examine scene) and keeps the list of cutscenes started and not yet finished.
/// </summary>
public sealed class CutScenesManagement : Component, ICutScenesManagement, IRythmGameStatus
{
    private List<CutSceneBase> runningCutScenes = new();

    public CutSceneBase? CutScene_LevelTitle { get; set; }

    public CutSceneRythmGame? CutScene_RythmGame { get; set; }

    public CutSceneExamine? CutScene_Examine { get; set; }

    public IReadOnlyList<CutSceneBase> RunningCutScenes => runningCutScenes;

    public bool IsRythmGameExecuting => CutScene_RythmGame.IsLive() && CutScene_RythmGame.IsExecuting;

    public void Init()
    {
        foreach (var cutScene in Shared())
        {
            cutScene.Init();
        }
    }

    public void DoReset()
    {
        foreach (var cutScene in Shared())
        {
            cutScene.DoReset();
        }

        runningCutScenes = new List<CutSceneBase>();
    }

    /// <summary>Starts <paramref name="cutScene"/>; <paramref name="finishCallback"/> is called once, when this run finishes.</summary>
    public void ExecuteCutScene(int levelIndex, CutSceneBase? cutScene, CutSceneBase? cutSceneResumeOnFinish = null, EventHandler? finishCallback = null, EngineObject[]? objs = null)
    {
        if (!cutScene.IsLive())
        {
            // Whoever waits for the finish (a blocked timeline) is told at once instead of waiting forever.
            if (finishCallback is not null)
            {
                Runtime.Log.Warning($"Cutscenes '{Owner.Path}': the cutscene to run is missing; it counts as finished.");
                finishCallback(this, EventArgs.Empty);
            }

            return;
        }

        if (finishCallback is not null)
        {
            cutScene.AddListener_Finish(finishCallback);
        }

        cutScene.AddListener_Finish(OnCutSceneFinished);
        cutScene.Execute(levelIndex, cutSceneResumeOnFinish, objs);
        if (!runningCutScenes.Contains(cutScene))
        {
            runningCutScenes.Add(cutScene);
        }
    }

    public void ExecuteLevelTitleScene(Action finished) => ExecuteLevelTitleScene(null, (_, _) => finished());

    /// <summary>The act's title; skipped in development builds that bypass it, with the picture left covered.</summary>
    public void ExecuteLevelTitleScene(CutSceneBase? cutSceneResumeOnFinish, EventHandler? finishCallback)
    {
        var main = Main.Instance;
        if (main is { IsDevelopmentBuild: true } && main.GameConfig.DebugConfig.BypassCutsceneLevelStart)
        {
            if ((main.CameraManager as CameraManagement)?.GameCamera is { } camera)
            {
                camera.FadeSet(1f);
            }
            else
            {
                main.CameraManager?.FadeOut(0f, () => { });
            }

            finishCallback?.Invoke(this, EventArgs.Empty);
            return;
        }

        if (CutScene_LevelTitle.IsLive() && CutScene_LevelTitle != cutSceneResumeOnFinish)
        {
            ExecuteCutScene(CurrentLevelIndex(), CutScene_LevelTitle, null, finishCallback);
            return;
        }

        // Without a title to play the act still has to open, or the player would face a covered screen.
        Runtime.Log.Warning($"Cutscenes '{Owner.Path}': no level title cutscene to play; the act opens at once.");
        finishCallback?.Invoke(this, EventArgs.Empty);
    }

    public void ExecuteRythmGame(int levelIndex) => ExecuteRythmGame(levelIndex, null, null, null);

    public void ExecuteRythmGame(int levelIndex, CutSceneBase? cutSceneResumeOnFinish, EventHandler? finishCallback, EngineObject[]? objs)
    {
        if (!CutScene_RythmGame.IsLive())
        {
            return;
        }

        if (CutScene_RythmGame.IsExecuting)
        {
            // A second start joins the running game: its caller hears the same finish, and the first
            // caller's listeners (a timeline's resume, the menu's return) are kept.
            if (finishCallback is not null)
            {
                CutScene_RythmGame.AddListener_Finish(finishCallback);
            }

            return;
        }

        CutScene_RythmGame.RemoveAllListeners();
        ExecuteCutScene(levelIndex, CutScene_RythmGame, cutSceneResumeOnFinish, finishCallback, objs);
    }

    /// <summary>
    /// Runs the shared examine scene with the layout, the image of the current act and the drag
    /// rule; <paramref name="finishCallback"/> is called once, when it finishes. Without an examine
    /// scene nothing runs and the callback is told at once; while it runs, a second call leaves the
    /// run as it is and its callback waits for the end of that run.
    /// </summary>
    public void ExecuteExamine(CutSceneExamine.ExamineUITemplateEnum template, CutSceneBase? cutSceneResumeOnFinish, int imageIndex, bool needDragToContinue = false, EventHandler? finishCallback = null)
    {
        if (!CutScene_Examine.IsLive())
        {
            if (finishCallback is not null)
            {
                Runtime.Log.Warning($"Cutscenes '{Owner.Path}': no examine cutscene to run; it counts as finished.");
                finishCallback(this, EventArgs.Empty);
            }

            return;
        }

        // A run in progress keeps its layout and image; the new caller only waits for its end.
        if (!CutScene_Examine.IsExecuting)
        {
            CutScene_Examine.NeedDragToContinue = needDragToContinue;
            CutScene_Examine.ImgTextureIndex = imageIndex;
            CutScene_Examine.Template = template;
        }

        ExecuteCutScene(CurrentLevelIndex(), CutScene_Examine, cutSceneResumeOnFinish, finishCallback);
    }

    private static int CurrentLevelIndex() => Main.Instance?.GameManager.LevelManager.CurLevel?.Index ?? -1;

    private IEnumerable<CutSceneBase> Shared() =>
        new[] { CutScene_LevelTitle, CutScene_RythmGame, CutScene_Examine }.Where(c => c.IsLive()).Cast<CutSceneBase>();

    private void OnCutSceneFinished(object? sender, EventArgs args)
    {
        if (sender is CutSceneBase { IsExecuting: false } cutScene)
        {
            runningCutScenes.Remove(cutScene);
        }
    }
}
