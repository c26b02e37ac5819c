using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Checkpoints the act being played: a checkpoint is wanted when a zone starts and when a
/// conversation completes, and is written at the first frame after that in which nothing
/// scripted is under way (no cutscene, conversation or zone travel), so it never holds half of
/// a scripted scene that a resumed act could not finish. Also remembers the objects the act's
/// commands switched on or off, puts a checkpoint back when an act is resumed, and drops the
/// act's checkpoint when the act is completed or started afresh.
/// </summary>
public sealed class ActCheckpointRecorder
{
    private readonly ActCheckpointStore store;
    private readonly Func<GameProgressManagement.GameStatus> status;
    private readonly OrderedDictionary<string, bool> switchedObjects = new();
    private LevelManagement? levels;
    private ActCheckpoint? resuming;
    private ConversationRun? watchedRun;
    private bool wanted;
    private bool actCompleted;

    public ActCheckpointRecorder(ActCheckpointStore store, Func<GameProgressManagement.GameStatus> status)
    {
        this.store = store;
        this.status = status;
    }

    public ActCheckpointStore Store => store;

    /// <summary>True while a checkpoint is wanted and waits for a quiet frame.</summary>
    public bool IsWanted => wanted;

    public void Init(LevelManagement levelManagement)
    {
        if (levels is not null)
        {
            return;
        }

        levels = levelManagement;
        levels.AddListener_LevelIsStarting(OnLevelIsStarting);
        levels.AddListener_ZoneStarted((_, _) => wanted = !actCompleted);
    }

    /// <summary>Loads the act at the checkpoint's zone with its variables and switched objects, without the act's title.</summary>
    public void Resume(ActCheckpoint checkpoint)
    {
        var main = Main.Instance;
        if (main is null)
        {
            return;
        }

        resuming = checkpoint;
        main.GameManager.NextLevelStart = new GameManagement.LevelStart(checkpoint.Section, checkpoint.Zone, null)
        {
            Prepare = () => PutBack(checkpoint),
            SkipTitle = true,
        };
        main.Runtime.Log.Info($"Resuming act {checkpoint.Act + 1} at zone '{checkpoint.ZoneName}'");
        main.LoadManager.LoadLevel(checkpoint.Act);
    }

    /// <summary>A command switched an object on or off: kept when it belongs to the current act.</summary>
    public void NoteSwitched(SceneObject obj, bool active)
    {
        if (levels?.CurLevel is { } level && PathBelow(level.Owner, obj) is { } path)
        {
            switchedObjects[path] = active;
        }
    }

    /// <summary>The act was completed: its checkpoint goes, and none is written until an act starts again.</summary>
    public void OnActCompleted(int act)
    {
        actCompleted = true;
        wanted = false;
        if (act >= 0)
        {
            store.Drop(act);
        }
    }

    /// <summary>Once a frame: follows the conversations and writes a wanted checkpoint once nothing scripted runs.</summary>
    public void Tick()
    {
        var level = levels?.CurLevel;
        if (level is null)
        {
            wanted = false;
            watchedRun = null;
            return;
        }

        var conversations = GuiManagement.Current?.Conversations;
        if (conversations?.CurrentRun is { } run && !ReferenceEquals(run, watchedRun))
        {
            watchedRun = run;
            run.AddListener_AllCompleted((_, _) => wanted = !actCompleted);
        }

        if (!wanted || !IsQuiet(level, conversations))
        {
            return;
        }

        wanted = false;
        WriteNow(level);
    }

    /// <summary>Writes the act's checkpoint at its current zone now; false when there is no zone or it could not be stored.</summary>
    public bool WriteNow(Level level)
    {
        if (level.Index < 0 || level.CurSection is not { } section || section.CurZone is not { } zone || !status().IsLoaded)
        {
            return false;
        }

        var sectionIndex = IndexOf(level.Sections, section);
        var zoneIndex = IndexOf(section.Zones, zone);
        if (sectionIndex < 0 || zoneIndex < 0)
        {
            return false;
        }

        return store.Write(new ActCheckpoint(level.Index, sectionIndex, zoneIndex, zone.Owner.Name, status().CopyActProgress(), switchedObjects));
    }

    private static bool IsQuiet(Level level, ConversationControl? conversations) =>
        !level.IsTravelling
        && level.CurSection?.CurZone is { IsStarted: true }
        && conversations?.CurrentRun is not { IsRunning: true }
        && !AnyCutSceneRunning();

    // The manager keeps finished cutscenes in its list too: only those still executing count.
    private static bool AnyCutSceneRunning()
    {
        if (Main.Instance?.GameManager.LevelManager.CutScenesManager is not CutScenesManagement cutScenes)
        {
            return false;
        }

        var running = cutScenes.RunningCutScenes;
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].IsLive() && running[i].IsExecuting)
            {
                return true;
            }
        }

        return false;
    }

    private static int IndexOf<T>(IReadOnlyList<T> items, T item)
        where T : class
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The object's path below <paramref name="root"/>, or none when it is not below it.</summary>
    private static string? PathBelow(SceneObject root, SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.Owner, root))
            {
                names.Reverse();
                return names.Count == 0 ? null : string.Join('/', names);
            }

            names.Add(t.Owner.Name);
        }

        return null;
    }

    private void OnLevelIsStarting(object? sender, EventArgs args)
    {
        actCompleted = false;
        wanted = false;
        switchedObjects.Clear();
        var level = levels?.CurLevel;
        var checkpoint = resuming;
        resuming = null;
        if (checkpoint is not null && level is not null && checkpoint.Act == level.Index)
        {
            foreach (var pair in checkpoint.Objects)
            {
                switchedObjects[pair.Key] = pair.Value;
            }

            return;
        }

        // Started afresh: the old checkpoint no longer says where this play is.
        if (level is { Index: >= 0 })
        {
            store.Drop(level.Index);
        }
    }

    /// <summary>Before the resumed act starts: its variables back, and its objects switched as its commands left them.</summary>
    private void PutBack(ActCheckpoint checkpoint)
    {
        status().RestoreActProgress(checkpoint.Progress);
        if (levels?.CurLevel is not { } level)
        {
            return;
        }

        foreach (var pair in checkpoint.Objects)
        {
            if (level.Owner.Find(pair.Key) is { } obj)
            {
                obj.SetActive(pair.Value);
            }
            else
            {
                Main.Instance?.Runtime.Log.Warning($"The checkpoint of act {checkpoint.Act + 1} names '{pair.Key}', which the act no longer has: skipped");
            }
        }
    }
}
