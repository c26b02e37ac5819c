using Sipario.Desktop.CommandLine;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Logging;
using Sipario.Engine.Text;
using Sipario.Desktop.Graphics;
using Sipario.Game;

namespace Sipario.Desktop.Hosting;

/// <summary>Sets up the log and the runtime for a launch, opens the window and runs it to the end.</summary>
internal static class GameLauncher
{
    public const string LogFileName = "sipario.log";

    public static int Run(LaunchOptions options)
    {
        // A player's log holds plain sentences; debug lines and markup only in a development or authoring run.
        var development = options.Development || options.Authoring;
        var log = new Log { WritesDebug = development, PlainText = !development };
        log.AddSink(new ConsoleLogSink());
        FileLogSink? logFile = null;
        try
        {
            logFile = new FileLogSink(Path.Combine(options.DataDirectory, LogFileName));
            log.AddSink(logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder: the game still runs; the preferences report it once when they open.
        }

        using (logFile)
        {
            log.Info($"Sipario starting: scene '{options.SceneName}', content {options.ContentRoot}, data {options.DataDirectory}");
            return RunWindow(options, log, logFile is not null);
        }
    }

    private static int RunWindow(LaunchOptions options, Log log, bool hasLogFile)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = options.ContentRoot,
            DataDirectory = options.DataDirectory,
            Flags = new ApplicationFlags { DevelopmentBuild = options.Development, AuthoringEnvironment = options.Authoring },
            Log = log,
        });
        if (!hasLogFile && runtime.Preferences.CanSave)
        {
            log.Warning($"The log file {Path.Combine(options.DataDirectory, LogFileName)} cannot be written; the log goes to the console only.");
        }

        GameAssembly.Install(runtime);
        RuntimeSettings.Apply(runtime);

        // Text is laid out when a scene loads, so the real font measures must be in place first.
        using var fonts = new FontLibrary(runtime.Content.Resolve, log);
        if (fonts.HasFonts)
        {
            runtime.Services.Set<IFontMetrics>(new FontLibraryMetrics(fonts));
        }

        runtime.Scenes.Load(options.SceneName);

        try
        {
            using var window = new DesktopGame(runtime, options, fonts);
            window.Run();
            return window.ExitCode;
        }
        catch (Exception ex)
        {
            // Most often there is no display or no usable OpenGL; say so instead of a bare crash.
            log.Error($"The game window failed: {ex}");
            return 1;
        }
    }
}
