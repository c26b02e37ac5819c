/*
 * Exercises live reload end to end: a test writes content files into a temporary root, runs a
 * headless host on it, saves a file again and calls PollNow to have the change picked up at a
 * known moment. Open builds the host, loads the cafe database if one has been written and obtains
 * the reload service before the edits begin. Write and Touch make sure that a repeated save
 * carries a later file time. The tests check that good content takes over at the next line or
 * start, while broken content logs an error and leaves the last good version running. The reload
 * key test differs: it runs the located game content and uses the root only as data directory.
 */
using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Game.Tools.ConversationText;
using Sipario.Game.Tools.LiveReload;

namespace Sipario.Game.Tests.Tools;

public sealed class LiveReloadTests : IDisposable
{
    private const string Script = "dialogue/cafe/cafe.txt";
    private const string Database = "dialogue/cafe/cafe.db.json";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid gives each test its own
    /// folder and no test sees another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    public void Dispose()
    {
        // The check is needed because nothing here creates the folder up front: only Write does,
        // and the reload key test never calls it. Directory.Delete throws on a missing path.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_saved_script_is_converted_and_the_next_line_shown_is_the_new_one_and_a_broken_one_keeps_the_last_good()
    {
        Write(Script, Lines("Sugar?"));
        Write("dialogue/cafe/it.json", """{ "language": "it", "conversations": {} }""");
        // The database has to exist before Open runs, because Open gives the runner its
        // conversations only when the file is already there.
        Assert.Equal(ToolResult.Success, new ConversationTextTool(root).ScriptToDatabase(new[] { Script }, Database).ExitCode);
        var (host, runner) = Open();
        runner.StartConversation("Cafe/Marta");
        Assert.Equal("Coffee?", Shown(runner));

        // The conversation stands on its first line, so the changed second line has not been shown
        // yet. After the poll, Continue reaches "Milk?" instead of "Sugar?", which shows that the
        // new text entered a conversation already under way.
        Write(Script, Lines("Milk?"));
        LiveReload.Of(host.Runtime).PollNow();
        Assert.Equal("Coffee?", Shown(runner)); // the line on show stays
        runner.Continue();
        Assert.Equal("Milk?", Shown(runner));
        Assert.Contains("Milk?", File.ReadAllText(Path.Combine(root, Database)));

        // The line after [Yes] makes this text fail to convert. The runner is on "Milk?", the
        // second of three lines, so reaching "Bye." shows that the earlier conversation still
        // runs, and the later file check shows that the database on disk was not overwritten
        // either.
        Write(Script, "#1 Cafe/Marta\nMarta: Coffee?\n[Yes]\nMarta: Broken.\n");
        LiveReload.Of(host.Runtime).PollNow();
        runner.Continue();
        Assert.Equal("Bye.", Shown(runner));
        Assert.Contains(logs.Errors, e => e.Contains("cafe.txt did not convert: the last good conversations stay", StringComparison.Ordinal));
        Assert.Contains("Milk?", File.ReadAllText(Path.Combine(root, Database)));
    }

    [Fact]
    public void A_saved_timeline_plays_from_its_next_start_and_a_broken_one_keeps_the_last_good()
    {
        const string file = "timelines/street.timeline.json";
        // The $$ prefix makes {{duration}} the interpolation, so the single braces of the JSON
        // need no escaping.
        static string Street(double duration) => $$"""{ "duration": {{duration}}, "tracks": [ { "name": "Show", "kind": "activation", "binding": "Lamp", "clips": [ { "start": 0, "duration": 1 } ] } ] }""";
        Write(file, Street(4));
        var (host, _) = Open();
        var scene = host.Runtime.Scenes.CreateEmpty("street");
        scene.CreateObject("Lamp");
        var director = scene.CreateObject("Director").AddComponent<Engine.Timeline.Director>();
        director.TimelineFile = file;
        director.Play();
        host.RunFrames(2);

        Write(file, Street(6));
        LiveReload.Of(host.Runtime).PollNow();
        // The poll alone leaves a playing director at the 4 seconds it started with. Only Stop
        // followed by Play picks up the new 6.
        Assert.Equal(4.0, director.Duration);
        director.Stop();
        director.Play();
        Assert.Equal(6.0, director.Duration);

        // The text breaks off inside the tracks array but already names a duration of 8. Still
        // reading 6 after a fresh start therefore shows that nothing of the broken file was used.
        Write(file, "{ \"duration\": 8, \"tracks\": [ ");
        LiveReload.Of(host.Runtime).PollNow();
        director.Stop();
        director.Play();
        Assert.Equal(6.0, director.Duration);
        Assert.Contains(logs.Errors, e => e.Contains(file, StringComparison.Ordinal) && e.Contains("not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_database_saved_by_hand_keeps_the_running_conversations()
    {
        Write(Script, Lines("Sugar?"));
        new ConversationTextTool(root).ScriptToDatabase(new[] { Script }, Database);
        var (host, runner) = Open();
        // Keeping the reference lets Assert.Same prove that the runner holds the very same
        // database object, not an equal one read again.
        var before = runner.Database;

        // This time the database itself is edited while its script stays as it was, so the failure
        // comes from reading the JSON and not from converting the script.
        Write(Database, "{ \"conversations\": [ ");
        LiveReload.Of(host.Runtime).PollNow();

        Assert.Same(before, runner.Database);
        Assert.Contains(logs.Errors, e => e.Contains("the conversations did not read: the last good ones stay", StringComparison.Ordinal));
        runner.StartConversation("Cafe/Marta");
        Assert.Equal("Coffee?", Shown(runner));
    }

    [Fact]
    public void The_shipped_act_1_script_converts_again_to_the_committed_database()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "dialogue", "act1");
        // Working on copies keeps the shipped files unchanged, so they can serve as the expected
        // result at the end.
        foreach (var file in Directory.GetFiles(shipped))
        {
            Write("dialogue/act1/" + Path.GetFileName(file), File.ReadAllText(file));
        }

        var (host, _) = Open();
        // Only the script's write time moves; its text stays the same. The conversion must then
        // reproduce the committed database character for character, so a change in the converter's
        // output format fails here until act1.db.json is generated again.
        Touch("dialogue/act1/act1.txt");
        LiveReload.Of(host.Runtime).PollNow();

        Assert.Empty(logs.Errors);
        Assert.Equal(File.ReadAllText(Path.Combine(shipped, "act1.db.json")), File.ReadAllText(Path.Combine(root, "dialogue/act1/act1.db.json")));
    }

    [Fact]
    public void The_reload_key_reloads_the_act_at_the_current_zone_with_the_progress_kept()
    {
        var log = new Log();
        log.AddSink(logs);
        var host = new HeadlessHost(Engine.Content.ContentLocator.Find()!, dataDirectory: root, flags: new ApplicationFlags { AuthoringEnvironment = true, DevelopmentBuild = true }, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        var levels = Main.Instance!.GameManager.LevelManager;
        // The load spreads over frames, so the loop runs until a level is present. The limit of
        // 600 makes a load that never ends fail the test instead of hanging it.
        for (var i = 0; i < 600 && levels.CurLevel is null; i++)
        {
            host.RunFrame();
        }

        host.RunFrames(30);
        var first = levels.CurLevel!;
        var zone = first.CurSection!.CurZone!.Name;
        var progress = Main.Instance.GameManager.GameProgressManager;
        progress.SetVariable(GameProgressManagement.VariableEnum.Act1_1, true);
        Main.Instance.GameConfig.DebugConfig.Start_ZoneIndex = 2; // a plain load would start elsewhere

        // The key is held for exactly one frame and then released, so that the frames run while
        // waiting do not see it held.
        host.Input.KeysHeld.Add(LiveReload.ReloadKey);
        host.RunFrame();
        host.Input.KeysHeld.Clear();
        // Both conditions are needed: during the reload the current level can still be the old one
        // or can be null, and neither means that the new act is there.
        for (var i = 0; i < 600 && (levels.CurLevel is null || levels.CurLevel == first); i++)
        {
            host.RunFrame();
        }

        host.RunFrames(30);
        Assert.NotSame(first, levels.CurLevel);
        Assert.Equal(zone, levels.CurLevel!.CurSection!.CurZone!.Name);
        Assert.True(progress.GetVariable(GameProgressManagement.VariableEnum.Act1_1)!.FirstValue!.BoolValue);
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// Only the second of the three lines varies, so tests can rely on "Coffee?" before it and
    /// "Bye." after it.
    /// </summary>
    private static string Lines(string second) => $"#1 Cafe/Marta\nMarta: Coffee?\nMarta: {second}\nMarta: Bye.\n";

    /// <summary>
    /// Needs a running conversation, since CurrentState is dereferenced without a null check.
    /// </summary>
    private static string Shown(DialogueRunner runner) => runner.CurrentState!.Subtitle.Text;

    private (HeadlessHost Host, DialogueRunner Runner) Open()
    {
        var log = new Log();
        log.AddSink(logs);
        var host = new HeadlessHost(root, log: log);
        var runner = DialogueRunner.Of(host.Runtime);
        // Tests without cafe dialogue, such as the timeline one, have no such file and leave the
        // runner's database as it was created.
        if (File.Exists(Path.Combine(root, Database)))
        {
            runner.Database = DialogueDatabaseSet.Load(host.Runtime, new[] { Database });
        }

        // The result is dropped on purpose: the call is there so that the reload service exists
        // before the test changes a file.
        LiveReload.Of(host.Runtime);
        return (host, runner);
    }

    private void Write(string relative, string text)
    {
        var full = Path.Combine(root, relative);
        // Must be read before the write, because afterwards the file exists in every case. A new
        // file keeps its natural time; only an overwritten one is moved on.
        var existed = File.Exists(full);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        if (existed)
        {
            Touch(relative);
        }
    }

    /// <summary>Moves the write time on, as a save a moment later would (file times may be coarse).</summary>
    private void Touch(string relative)
    {
        // Writing sets the file time back to the present, so a fixed step could give two quick
        // saves the same coarse time. The step grows instead: the first touch adds 2 seconds, the
        // second 3, the third 4, and each save lands later than the one before.
        var full = Path.Combine(root, relative);
        File.SetLastWriteTimeUtc(full, File.GetLastWriteTimeUtc(full).AddSeconds(2 + touches++));
    }

    private int touches;
}
