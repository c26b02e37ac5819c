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
        FileLogSink logFile;
        try
        {
            logFile = new FileLogSink(Path.Combine(options.DataDirectory, LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder '{options.DataDirectory}' cannot be used: {ex.Message}");
            return 1;
        }

        using (logFile)
        {
            var log = new Log();
            log.AddSink(new ConsoleLogSink());
            log.AddSink(logFile);
            log.Info($"Sipario starting: scene '{options.SceneName}', content {options.ContentRoot}, data {options.DataDirectory}");
            return RunWindow(options, log);
        }
    }

    private static int RunWindow(LaunchOptions options, Log log)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = options.ContentRoot,
            DataDirectory = options.DataDirectory,
            Flags = new ApplicationFlags { DevelopmentBuild = options.Development, AuthoringEnvironment = options.Authoring },
            Log = log,
        });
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
