/*
 * Tests how command-line arguments become LaunchOptions, and how bad arguments are refused. Run
 * gives DesktopCommandLine a callback that stores the options in the launched field instead of
 * opening a window. A test then reads the exit code, the printed text and that field. Most
 * refusals run against the fixture content, whose scenes are few and known, and one test uses the
 * shipped content.
 */
using Sipario.Desktop.CommandLine;

namespace Sipario.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Stays null until the callback in Run is called, so null shows that the arguments were
    /// refused before launch. xUnit creates a new instance for each test case, so no value carries
    /// over.
    /// </summary>
    private LaunchOptions? launched;

    [Fact]
    public void An_unknown_option_fails_and_lists_the_valid_options()
    {
        var (code, error) = Run("--content", FixtureContent.Root, "--bogus");

        Assert.NotEqual(0, code);
        Assert.Null(launched);
        Assert.Contains("--bogus", error);
        foreach (var option in new[] { "--scene", "--screenshot", "--frames", "--fullscreen", "--window-size", "--data-dir", "--dev", "--authoring", "--content" })
        {
            Assert.Contains(option, error);
        }
    }

    [Fact]
    public void An_unknown_scene_fails_and_lists_the_scenes_there_are()
    {
        var (code, error) = Run("--content", FixtureContent.Root, "--scene", "nowhere");

        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Null(launched);
        // The fixture content has no start-up scene, so the list of scenes to play is empty and
        // reads "(none)".
        Assert.Contains("Unknown scene 'nowhere'. To play: (none).", error);
        Assert.Contains("Development scenes: broken, probe", error);
    }

    [Fact]
    public void On_the_shipped_content_an_act_says_how_to_open_it_and_a_bad_name_lists_the_players_scene_apart()
    {
        var shipped = Sipario.Engine.Content.ContentLocator.Find()!;
        var (actCode, actError) = Run("--content", shipped, "--scene", "act1");
        Assert.Equal(DesktopCommandLine.UsageError, actCode);
        Assert.Null(launched);
        Assert.Contains("'act1' is an act of the game: the start-up scene loads it.", actError);

        var (code, error) = Run("--content", shipped, "--scene", "nowhere");
        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Contains("To play: startup.", error);
        // The line is taken out on its own because "startup" does appear in the whole text, in the
        // list of scenes to play. Single also requires that the line occurs exactly once.
        var development = error.Split('\n').Single(l => l.StartsWith("Development scenes:", StringComparison.Ordinal));
        Assert.Contains("sandbox", development);
        Assert.DoesNotContain("startup", development);
        Assert.DoesNotContain("act1,", development);
    }

    [Fact]
    public void Without_a_scene_the_startup_scene_is_opened()
    {
        // The fixture content has no start-up scene, so the run stops naming it.
        var (code, error) = Run("--content", FixtureContent.Root);

        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Contains($"Unknown scene '{DesktopCommandLine.StartupScene}'", error);
    }

    [Fact]
    public void A_plain_launch_has_both_flags_off_and_keeps_data_in_the_user_folder()
    {
        var (code, error) = Run("--content", FixtureContent.Root, "--scene", "probe");

        Assert.True(code == 0, error);
        // Fails on null too, so it also proves that the callback was reached.
        var options = Assert.IsType<LaunchOptions>(launched);
        Assert.False(options.Development);
        Assert.False(options.Authoring);
        Assert.False(options.Fullscreen);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.FrameLimit);
        Assert.Equal(new WindowSize(1280, 720), options.WindowSize);
        // The expected folder is built from the platform's local application data path, so the
        // test holds on each operating system.
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        Assert.Equal(Path.GetFullPath(Path.Combine(userData, "Sipario")), options.DataDirectory);
    }

    [Fact]
    public void Every_option_reaches_the_launch()
    {
        var (code, error) = Run(
            "--content", FixtureContent.Root, "--scene", "probe", "--dev", "--authoring", "--fullscreen",
            "--window-size", "1024x768", "--screenshot", "shot.png", "--data-dir", "data");

        Assert.True(code == 0, error);
        var options = Assert.IsType<LaunchOptions>(launched);
        Assert.True(options.Development);
        Assert.True(options.Authoring);
        Assert.True(options.Fullscreen);
        Assert.Equal(new WindowSize(1024, 768), options.WindowSize);
        // Relative paths reach the launch as absolute ones, resolved against the current directory
        // of the process.
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        // No --frames is given here: the limit of one frame comes with --screenshot, while the
        // plain launch above has no limit.
        Assert.Equal(1, options.FrameLimit);
        Assert.Equal(Path.GetFullPath("data"), options.DataDirectory);
        Assert.Equal("probe", options.SceneName);
    }

    /// <summary>
    /// The cases are a size without a height, a size with zero width, a frame count of zero and a
    /// count that is not a number.
    /// </summary>
    [Theory]
    [InlineData("--window-size", "1024")]
    [InlineData("--window-size", "0x768")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    public void A_malformed_value_fails_before_anything_opens(string option, string value)
    {
        var (code, error) = Run("--content", FixtureContent.Root, "--scene", "probe", option, value);

        Assert.NotEqual(0, code);
        Assert.Null(launched);
        // The message must name the option at fault, not just report a bad value.
        Assert.Contains(option, error);
    }

    private (int Code, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The callback's 0 is the exit code that the launching tests expect. A refused command
        // line returns its own code without calling it.
        var commandLine = new DesktopCommandLine(options =>
        {
            launched = options;
            return 0;
        });
        var code = commandLine.Run(args, output, error);
        // Joins both streams, error text first, so the tests can search for a message whichever
        // stream it was written to.
        return (code, error.ToString() + output);
    }
}
