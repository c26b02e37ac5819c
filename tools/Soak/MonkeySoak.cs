using System.Diagnostics;
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Game;

namespace Sipario.Soak;

/// <summary>What a soak run is asked to do.</summary>
public sealed record SoakOptions
{
    public required string ContentRoot { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Game time to play, in minutes (the headless host runs faster than real time).</summary>
    public double Minutes { get; init; } = 10;

    public MonkeySpeed Speed { get; init; } = MonkeySpeed.Mixed;

    /// <summary>Game seconds between act loads; every act of the configuration is loaded in turn.</summary>
    public double SecondsPerAct { get; init; } = 120;

    /// <summary>Wall-clock seconds the whole run may take before it counts as hung.</summary>
    public double WallClockLimit { get; init; } = double.PositiveInfinity;
}

/// <summary>What a soak run found.</summary>
public sealed record SoakReport(IReadOnlyList<string> Failures, long Frames, long Actions, int ActLoads, long LoggedErrors, IReadOnlyList<long> MemoryAfterLoads, IReadOnlyCollection<string> Reached, IReadOnlyDictionary<string, long> FrameShares, IReadOnlyList<string> ErrorLines, TimeSpan WallClock)
{
    public bool Passed => Failures.Count == 0;

    public string Summary =>
        $"{(Passed ? "passed" : "FAILED")}: {Frames} frames ({Frames / 60.0 / 60.0:0.0} game minutes), {Actions} monkey actions, {ActLoads} act loads, "
        + $"{LoggedErrors} error line(s), managed memory at each act start {string.Join(" ", MemoryAfterLoads.Select(m => $"{m / (1024 * 1024)}MB"))}, {WallClock.TotalSeconds:0.0} s wall clock\n"
        + $"reached: {string.Join(", ", Reached)}\n"
        + $"frames: {string.Join(", ", FrameShares.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {100.0 * p.Value / Math.Max(1, Frames):0}%"))}"
        + string.Concat(ErrorLines.Select(e => "\nerror: " + e));
}

/// <summary>
/// The monkey soak: the game from its start-up scene in the headless host, random input
/// from <see cref="Monkey"/>, every act of the game configuration loaded in turn, and a
/// <see cref="Watchdog"/> judging each frame. Its progress lives in a fresh data folder.
/// </summary>
public static class MonkeySoak
{
    public static SoakReport Run(SoakOptions options)
    {
        var clock = Stopwatch.StartNew();
        var data = Path.Combine(Path.GetTempPath(), "sipario-soak-" + Guid.NewGuid().ToString("N"));
        var watchdog = new Watchdog();
        var log = new Log { WritesDebug = false };
        log.AddSink(watchdog);
        var host = new HeadlessHost(options.ContentRoot, seed: options.Seed, dataDirectory: data, log: log);
        var monkey = new Monkey(host, options.Seed, options.Speed);
        var failures = new List<string>();
        var frames = (long)(options.Minutes * 60 * 60);
        var framesPerAct = Math.Max(60, (long)(options.SecondsPerAct * 60));
        var actLoads = 0;
        try
        {
            GameAssembly.Install(host.Runtime);
            host.Runtime.Scenes.Load("startup");
            for (long frame = 1; frame <= frames; frame++)
            {
                if (frame % framesPerAct == 1 && Main.Instance is { } main && !main.LoadManager.IsLoading)
                {
                    // Every act in turn, the way the act page opens one: the menu closes, the act loads.
                    var acts = Math.Max(1, main.GameConfig.SceneConfiguration.LevelsConfig.Atti.Length);
                    main.MainMenuManager.Close();
                    main.LoadManager.LoadLevel(actLoads % acts);
                    actLoads++;
                }

                monkey.BeforeFrame();
                host.RunFrame();
                watchdog.AfterFrame(host.Runtime.Time.UnscaledNow);

                if (clock.Elapsed.TotalSeconds > options.WallClockLimit)
                {
                    failures.Add($"the run took longer than {options.WallClockLimit:0} s of wall clock at frame {frame}: a frame hangs or the game is far too slow");
                    frames = frame;
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            failures.Add("an exception escaped the game: " + ex);
        }
        finally
        {
            watchdog.Finish();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        failures.InsertRange(0, watchdog.Failures);
        return new SoakReport(failures, frames, monkey.Actions, actLoads, watchdog.Errors, watchdog.MemoryAfterLoads, watchdog.Reached, watchdog.FrameShares, watchdog.ErrorLines, clock.Elapsed);
    }
}
