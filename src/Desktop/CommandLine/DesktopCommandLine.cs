/*
 * Declares the program's options, checks what was typed, and either opens the game or runs a
 * subcommand. The constructor puts the options and the subcommands under one root; Run parses the
 * arguments and stops with the problems and the valid names if any are wrong, else invokes the
 * matching action. For the root that is Launch, which settles the content folder, then the scene,
 * and passes a LaunchOptions to the launch callback. The option fields are also the keys Launch
 * reads values by, so a new option must be added to Root as well as read there.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Sipario.Engine.Content;
using Sipario.Engine.Logging;

namespace Sipario.Desktop.CommandLine;

/// <summary>
/// The program's command line. The root command opens the game window; tools that share the
/// content folder can join it later as subcommands with options of their own.
/// </summary>
internal sealed class DesktopCommandLine
{
    /// <summary>The scene a plain run opens.</summary>
    public const string StartupScene = "startup";

    /// <summary>Exit code for a command line that cannot be run as written.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Has no default value: left out, it reads as null and Launch falls back to StartupScene.
    /// </summary>
    private readonly Option<string?> scene = new("--scene")
    {
        Description = $"Open this scene instead of the start-up scene ({StartupScene})",
        HelpName = "NAME",
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the window once --frames frames are drawn, then quit",
        HelpName = "PATH",
    };

    /// <summary>
    /// Nullable so that Launch can tell "not given" from a number and pick the limit itself.
    /// </summary>
    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Quit after drawing this many frames (1 with --screenshot unless given)",
        HelpName = "N",
        CustomParser = ParseFrameCount,
    };

    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Fill the whole screen" };

    private readonly Option<WindowSize> windowSize = new("--window-size")
    {
        Description = "Window size in pixels",
        HelpName = "WxH",
        CustomParser = ParseWindowSize,
        DefaultValueFactory = _ => WindowSize.Default,
    };

    private readonly Option<string?> dataDirectory = new("--data-dir")
    {
        Description = "Folder for preferences and the log file (default: the user's data folder)",
        HelpName = "DIR",
    };

    private readonly Option<bool> development = new("--dev") { Description = "Run as a development build" };

    private readonly Option<bool> authoring = new("--authoring") { Description = "Run inside the authoring environment" };

    private readonly Option<string?> content = new("--content")
    {
        Description = "Content folder to use instead of the one found beside the program",
        HelpName = "DIR",
    };

    private readonly Func<LaunchOptions, int> launch;

    /// <param name="launch">Opens the game with the options read; returns the exit code.</param>
    /// <param name="workingFolder">The folder the writers' tools resolve their paths against.</param>
    public DesktopCommandLine(Func<LaunchOptions, int> launch, Func<string>? workingFolder = null)
    {
        this.launch = launch;
        // Without a function from the caller, the process's current directory is used, read each
        // time the function is called.
        var folder = workingFolder ?? (() => Environment.CurrentDirectory);
        Root = new RootCommand("Sipario, a story told in scenes.")
        {
            scene, screenshot, frames, fullscreen, windowSize, dataDirectory, development, authoring, content,
            ConvertCommand.Create(folder),
            CheckContentCommand.Create(),
        };
        // Runs only when no subcommand is named; a subcommand brings its own action.
        Root.SetAction(Launch);
    }

    public RootCommand Root { get; }

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Sipario");

    /// <summary>Parses the arguments and runs what they ask for; returns the process exit code.</summary>
    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = Root.Parse(args);
        // Errors are handled here, before Invoke, so the program's own listing and exit code 2 are
        // used and no action starts on a bad line.
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors)
            {
                error.WriteLine(problem.Message);
            }

            // This is the innermost command that was matched, so a mistake after `convert
            // to-script` lists that command's options and not the root's.
            WriteValidOptions(result.CommandResult.Command, error);
            return UsageError;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// The sort is stable and false comes before true, so apart from help and version the options
    /// keep the order in which they were added to the command.
    /// </summary>
    private static void WriteValidOptions(Command command, TextWriter writer)
    {
        if (command.Subcommands.Count > 0)
        {
            writer.WriteLine("Valid commands:");
            foreach (var subcommand in command.Subcommands)
            {
                writer.WriteLine($"  {subcommand.Name,-22} {subcommand.Description}");
            }
        }

        // The program's own options first, the built-in help and version last.
        var options = command.Options.Where(o => !o.Hidden).OrderBy(o => o is HelpOption or VersionOption).ToList();
        if (options.Count > 0)
        {
            writer.WriteLine("Valid options:");
        }

        foreach (var option in options)
        {
            // An option with a HelpName shows it after its name: `--scene NAME` is 12 characters,
            // padded to 22 so the descriptions line up. One without, such as --fullscreen, shows
            // its name alone.
            var usage = option.HelpName is { } value ? $"{option.Name} {value}" : option.Name;
            writer.WriteLine($"  {usage,-22} {option.Description}");
        }
    }

    private static WindowSize ParseWindowSize(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            return WindowSize.Default;
        }

        var text = result.Tokens[0].Value;
        // "1024x768" gives 1024 by 768, while "800", "0x600" and "1x2x3" fail. The size is then 0
        // by 0, but the added error makes Run stop before Launch could read it.
        if (!WindowSize.TryParse(text, out var size))
        {
            result.AddError($"--window-size expects WIDTHxHEIGHT, for example 1024x768, not '{text}'.");
        }

        return size;
    }

    private static int? ParseFrameCount(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var text = result.Tokens[0].Value;
        // Rejects "0", "-3" and "2.5", and also "3000000000", which does not fit an int.
        if (!int.TryParse(text, out var count) || count < 1)
        {
            result.AddError($"--frames expects a whole number of at least 1, not '{text}'.");
            return null;
        }

        return count;
    }

    /// <summary>The scenes the game configuration names as its acts; none when it cannot be read.</summary>
    private static HashSet<string> ActScenes(string contentRoot)
    {
        // Ordinal comparison: a scene name must match the configuration's spelling, case included.
        var acts = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var stream = File.OpenRead(Path.Combine(contentRoot, "config", "game.json"));
            using var json = System.Text.Json.JsonDocument.Parse(stream);
            // A missing key on the way down, or an "Atti" that is not an array, leaves the set
            // empty.
            if (json.RootElement.TryGetProperty("SceneConfiguration", out var configuration) &&
                configuration.TryGetProperty("LevelsConfig", out var levels) &&
                levels.TryGetProperty("Atti", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (var act in list.EnumerateArray())
                {
                    // Entries that are not objects, or whose SceneName is missing, null or empty,
                    // are skipped without dropping the rest.
                    if (act.ValueKind == System.Text.Json.JsonValueKind.Object && act.TryGetProperty("SceneName", out var name) && name.GetString() is { Length: > 0 } text)
                    {
                        acts.Add(text);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // No readable configuration: no scene counts as an act.
        }

        return acts;
    }

    /// <summary>
    /// The checks go from folder to scene because the scene list is read from the folder. Each
    /// failure writes its reason and returns UsageError without calling the launch callback.
    /// </summary>
    private int Launch(ParseResult result)
    {
        var error = result.InvocationConfiguration.Error;
        // A folder given with --content wins, and if it does not exist that is an error: the
        // search runs only when the option is absent.
        var contentRoot = result.GetValue(content) ?? ContentLocator.Find();
        if (contentRoot is null || !Directory.Exists(contentRoot))
        {
            error.WriteLine(contentRoot is null
                ? "No content folder was found beside the program or above it; pass --content DIR."
                : $"Content folder '{contentRoot}' does not exist.");
            return UsageError;
        }

        var sceneName = result.GetValue(scene) ?? StartupScene;
        var scenes = new ContentStore(contentRoot, new Log()).ListScenes();
        var acts = ActScenes(contentRoot);
        // Tested before the unknown-scene check so that an act gets its own explanation. The
        // start-up scene is exempt even if the configuration lists it as an act, since a plain run
        // must be able to open it.
        if (acts.Contains(sceneName) && sceneName != StartupScene)
        {
            // An act needs the game around it (managers, camera, GUI): alone it is a black window.
            error.WriteLine($"'{sceneName}' is an act of the game: the start-up scene loads it. Run without --scene and choose New game, or add --authoring to start the first act at once.");
            return UsageError;
        }

        if (!scenes.Contains(sceneName))
        {
            static string Names(IEnumerable<string> names) => names.Any() ? string.Join(", ", names) : "(none)";
            error.WriteLine($"Unknown scene '{sceneName}'. To play: {Names(scenes.Where(s => s == StartupScene))}.");
            // Acts are left out of this list because asking for one with --scene is refused above.
            error.WriteLine($"Development scenes: {Names(scenes.Where(s => s != StartupScene && !acts.Contains(s)))}.");
            return UsageError;
        }

        var screenshotPath = result.GetValue(screenshot);
        // Paths are made absolute here, so a later change of the current directory cannot move
        // them. For the frame limit, an explicit count wins: --screenshot with --frames 5 gives 5,
        // --screenshot alone gives 1, and neither gives null, which sets no limit.
        return launch(new LaunchOptions
        {
            ContentRoot = Path.GetFullPath(contentRoot),
            SceneName = sceneName,
            DataDirectory = Path.GetFullPath(result.GetValue(dataDirectory) ?? DefaultDataDirectory),
            ScreenshotPath = screenshotPath is null ? null : Path.GetFullPath(screenshotPath),
            FrameLimit = result.GetValue(frames) ?? (screenshotPath is null ? null : 1),
            Fullscreen = result.GetValue(fullscreen),
            WindowSize = result.GetValue(windowSize),
            Development = result.GetValue(development),
            Authoring = result.GetValue(authoring),
        });
    }
}
