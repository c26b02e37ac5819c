using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Timeline;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Game.Tools.LiveReload;

/// <summary>
/// Writers' edits picked up by the running game (development builds, <c>--dev</c>): a saved
/// conversation script is converted again and its lines are used from the next line shown; a
/// saved database is read again; a saved timeline plays from its next start; scenes and
/// templates are read at each load anyway. <see cref="ReloadKey"/> reloads the current zone with
/// the progress variables as they are. A file that does not convert or read keeps the last good
/// version running, with its errors in the log.
/// </summary>
public sealed class LiveReload
{
    /// <summary>The key that reloads the act at the current zone.</summary>
    public const Key ReloadKey = Key.F5;

    /// <summary>Seconds of real time between two looks at the files.</summary>
    public const float PollSeconds = 0.5f;

    private readonly Runtime runtime;
    private readonly ContentWatcher watcher;
    private float sincePoll;
    private ZoneRestart? restart;

    private LiveReload(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Content.KeepLastGoodJson = true;
        watcher = new ContentWatcher(runtime.Content, ("dialogue", "*.txt"), ("dialogue", "*.db.json"), ("timelines", "*.timeline.json"));
        watcher.Poll();
        runtime.Phases.OnAfterFrame(Update);
    }

    /// <summary>The runtime's live reload, made on first use.</summary>
    public static LiveReload Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new LiveReload(r));

    /// <summary>Looks at the files now and handles what was saved since the last look.</summary>
    public void PollNow()
    {
        sincePoll = 0f;
        var changed = watcher.Poll();
        var databases = new List<string>();
        foreach (var path in changed)
        {
            if (path.EndsWith(".txt", StringComparison.Ordinal))
            {
                if (Convert(path) is { } written)
                {
                    databases.Add(written);
                }
            }
            else if (path.EndsWith(".db.json", StringComparison.Ordinal))
            {
                databases.Add(path);
            }
            else if (TimelineSystem.Of(runtime).Reload(path))
            {
                runtime.Log.Info($"Live reload: {path} plays from its next start");
            }
        }

        if (databases.Count > 0)
        {
            ReloadConversations(databases);
        }
    }

    /// <summary>Reloads the act at the zone the player is in; the progress variables stay as they are.</summary>
    public void ReloadZone()
    {
        var main = Main.Instance;
        if (main?.GameManager.LevelManager.CurLevel is not { } level || level.CurSection is not { } section || section.CurZone is not { } zone || restart is not null)
        {
            runtime.Log.Warning("Live reload: no act zone is playing, nothing to reload");
            return;
        }

        var progress = main.GameManager.GameProgressManager;
        var kept = progress.CurGameStatus.Current.ToDictionary(pair => pair.Key, pair => pair.Value.DeepCopy());
        restart = new ZoneRestart(level.Index, level.Sections.ToList().IndexOf(section), section.Zones.ToList().IndexOf(zone), kept);
        runtime.Log.Info($"Live reload: reloading act {level.Index} at zone '{zone.Name}'");
        main.LoadManager.UnloadCurrentLevel(_ => restart = restart! with { Unloaded = true });
    }

    private void Update()
    {
        if (restart is { Unloaded: true } pending && Main.Instance is { } main)
        {
            restart = null;
            main.GameManager.NextLevelStart = new GameManagement.LevelStart(pending.Section, pending.Zone, () => Restore(pending));
            main.LoadManager.LoadLevel(pending.Level);
        }

        if (runtime.Input.IsKeyDown(ReloadKey))
        {
            ReloadZone();
        }

        sincePoll += runtime.Time.UnscaledDelta;
        if (sincePoll >= PollSeconds)
        {
            PollNow();
        }
    }

    private static void Restore(ZoneRestart pending)
    {
        if (Main.Instance?.GameManager.GameProgressManager is not { } progress)
        {
            return;
        }

        foreach (var (variable, value) in pending.Progress)
        {
            progress.CurGameStatus.Current[variable] = value;
        }

        progress.Evaluate();
    }

    /// <summary>Converts a script into the database beside it; the database path, or null (logged) when it does not convert.</summary>
    private string? Convert(string script)
    {
        var folder = script.Contains('/') ? script[..script.LastIndexOf('/')] : "";
        var name = Path.GetFileNameWithoutExtension(script);
        string InFolder(string file) => folder.Length == 0 ? file : folder + "/" + file;
        var output = InFolder(name + ".db.json");
        var aliases = runtime.Content.Exists(InFolder("actors.json")) ? InFolder("actors.json") : null;
        var translations = Directory.EnumerateFiles(runtime.Content.Resolve(folder.Length == 0 ? "." : folder) ?? runtime.Content.Root, "*.json")
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(f => !f.EndsWith(".db.json", StringComparison.Ordinal) && f != "actors.json")
            .Order(StringComparer.Ordinal)
            .Select(InFolder)
            .ToList();

        var result = new ConversationTextTool(runtime.Content.Root).ScriptToDatabase(new[] { script }, output, aliases, translations);
        if (result.ExitCode != ToolResult.Success)
        {
            foreach (var message in result.Messages)
            {
                runtime.Log.Error($"Live reload: {message}");
            }

            runtime.Log.Error($"Live reload: {script} did not convert: the last good conversations stay");
            return null;
        }

        runtime.Log.Info($"Live reload: {script} converted to {output}");
        return output;
    }

    /// <summary>Reads the running database's files again when one of them changed.</summary>
    private void ReloadConversations(List<string> changed)
    {
        var runner = DialogueRunner.Of(runtime);
        var files = runner.Database.SourceFile.Split(", ", StringSplitOptions.RemoveEmptyEntries);
        if (!files.Intersect(changed, StringComparer.Ordinal).Any())
        {
            return;
        }

        // The errors go to the game's log as they are read; the sink only counts them.
        var sink = new MemoryLogSink();
        runtime.Log.AddSink(sink);
        DialogueDatabase database;
        try
        {
            database = DialogueDatabaseSet.Load(runtime, files);
        }
        finally
        {
            runtime.Log.RemoveSink(sink);
        }

        if (sink.Errors.Any())
        {
            runtime.Log.Error("Live reload: the conversations did not read: the last good ones stay");
            return;
        }

        runner.Database = database;
        runtime.Log.Info($"Live reload: conversations read again from {database.SourceFile}; the next line shown is the new one");
    }

    private sealed record ZoneRestart(int Level, int Section, int Zone, Dictionary<GameProgressManagement.VariableEnum, GameProgressManagement.GameStatus.ProgressVariable> Progress)
    {
        public bool Unloaded { get; init; }
    }
}
