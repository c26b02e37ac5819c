using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Soak;

/// <summary>
/// Watches a running game for the ways it can fail a player without crashing: input blocked
/// for too long outside a cutscene, a cutscene's timeline paused for good, an exception in
/// the log, managed memory that keeps growing from one act load to the next. Times are game
/// seconds of unscaled time, so the main menu (time scale 0) is judged like play.
/// </summary>
public sealed class Watchdog : ILogSink
{
    /// <summary>Longest time input may stay blocked while no cutscene runs and the menu is closed.</summary>
    public const double BlockedInputLimit = 30;

    /// <summary>Longest time an executing cutscene's timeline may stay paused at one time.</summary>
    public const double StuckTimelineLimit = 120;

    /// <summary>Growth of managed memory, from the second act load to the last, that counts as a leak.</summary>
    public const long MemoryGrowthLimit = 24L * 1024 * 1024;

    private readonly List<string> failures = new();
    private readonly Dictionary<CutSceneBase, (double Time, double Since)> pausedTimelines = new();
    private readonly List<string> errorLines = new();
    private double blockedSince = -1;
    private Level? lastLevel;

    public IReadOnlyList<string> Failures => failures;

    /// <summary>The first distinct error lines of the log, for the report.</summary>
    public IReadOnlyList<string> ErrorLines => errorLines;

    /// <summary>Managed memory each time an act has started, in bytes, after a full collection.</summary>
    public List<long> MemoryAfterLoads { get; } = new();

    public long Errors { get; private set; }

    /// <summary>What the run reached, to show it went somewhere: zones entered and cutscenes run.</summary>
    public SortedSet<string> Reached { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames spent in the menu, in cutscenes, loading, and free in an act (input open or blocked).</summary>
    public Dictionary<string, long> FrameShares { get; } = new(StringComparer.Ordinal);

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        Errors++;
        if (errorLines.Count < 10 && !errorLines.Contains(FirstLine(message)))
        {
            errorLines.Add(FirstLine(message));
        }
        if (message.Contains("Exception", StringComparison.Ordinal) || message.Contains("   at ", StringComparison.Ordinal))
        {
            Fail("an exception was logged: " + FirstLine(message));
        }
    }

    /// <summary>Checks the game's state after a frame; <paramref name="now"/> is unscaled game time.</summary>
    public void AfterFrame(double now)
    {
        var main = Main.Instance;
        if (main is null)
        {
            return;
        }

        var menuOpen = main.MainMenuManager.Status == GuiStatusEnum.Active;
        var current = main.GameManager.LevelManager.CurLevel;
        if (current.IsLive() && !ReferenceEquals(current, lastLevel))
        {
            AfterActLoaded();
        }

        lastLevel = current.IsLive() ? current : null;
        var cutScenes = main.GameManager.LevelManager.CutScenesManager as CutScenesManagement;
        var running = cutScenes?.RunningCutScenes.Where(c => c.IsLive() && c.IsExecuting).ToList() ?? new List<CutSceneBase>();
        var level = main.GameManager.LevelManager.CurLevel;
        if (level.IsLive() && level.CurSection?.CurZone is { } zone)
        {
            Reached.Add("zone " + zone.Name);
        }

        foreach (var cutScene in running)
        {
            Reached.Add("cutscene " + cutScene.Owner.Name);
        }
        var applied = (main.InputManager as InputManagement)?.GetAppliedConstraints() ?? default;
        var blocked = applied.IsSet(InputConstraints.ConstraintTypeEnum.CharactersMovement) || applied.IsSet(InputConstraints.ConstraintTypeEnum.AnchorPoints);

        var share = menuOpen ? "menu" : main.LoadManager.IsLoading || !level.IsLive() ? "loading" : running.Count > 0 ? "cutscene" : blocked ? "blocked" : "free";
        FrameShares[share] = FrameShares.GetValueOrDefault(share) + 1;

        var judged = level.IsLive() && !menuOpen && running.Count == 0 && !main.LoadManager.IsLoading;
        if (judged && blocked)
        {
            blockedSince = blockedSince < 0 ? now : blockedSince;
            if (now - blockedSince > BlockedInputLimit)
            {
                Fail($"input stayed blocked for {BlockedInputLimit:0} s outside a cutscene (zone {level!.CurSection?.CurZone?.Name ?? "?"}, at {now:0} s)");
                blockedSince = -1;
            }
        }
        else
        {
            blockedSince = -1;
        }

        foreach (var cutScene in pausedTimelines.Keys.Where(c => !running.Contains(c)).ToList())
        {
            pausedTimelines.Remove(cutScene);
        }

        foreach (var cutScene in running)
        {
            var director = cutScene.Director;
            if (menuOpen || director is null || director.State != Engine.Timeline.PlayState.Paused)
            {
                pausedTimelines.Remove(cutScene);
                continue;
            }

            if (!pausedTimelines.TryGetValue(cutScene, out var paused) || paused.Time != director.Time)
            {
                pausedTimelines[cutScene] = (director.Time, now);
            }
            else if (now - paused.Since > StuckTimelineLimit)
            {
                Fail($"the timeline of cutscene '{cutScene.Owner.Path}' waited at {director.Time:0.00} s for {StuckTimelineLimit:0} s");
                pausedTimelines[cutScene] = (director.Time, now);
            }
        }
    }

    /// <summary>Records memory each time an act has started; the first start warms caches and is not compared.</summary>
    private void AfterActLoaded()
    {
        MemoryAfterLoads.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>The final verdict on memory, once the run is over.</summary>
    public void Finish()
    {
        if (MemoryAfterLoads.Count >= 3)
        {
            var growth = MemoryAfterLoads[^1] - MemoryAfterLoads[1];
            if (growth > MemoryGrowthLimit)
            {
                Fail($"managed memory grew by {growth / (1024 * 1024)} MB across {MemoryAfterLoads.Count - 1} act loads");
            }
        }
    }

    private void Fail(string failure)
    {
        if (failures.Count < 50 && !failures.Contains(failure))
        {
            failures.Add(failure);
        }
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }
}
