/*
 * Runs the timeline content check over the shipped content and over a small broken content tree,
 * and plays the shipped sandbox scene on a headless host. The check takes a root folder and gives
 * back a report with the number of files, the messages and an exit code. The broken tree is
 * written by Write into a temporary folder, and its expected messages are matched one by one and
 * then counted, so that neither a missing nor an extra message passes. The sandbox test is apart
 * from the check: it steps frames of fixed length and looks at the bird, the director and the log.
 */
using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game.Tests.Scripting;

public class TimelineContentCheckTests
{
    /// <summary>
    /// The content folder is looked for beside the test assembly, so the build has to put it there.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_shipped_timelines_check_clean()
    {
        var report = new TimelineContentCheck().Run(ShippedContent);

        // Without this an empty or missing folder could pass as clean, since no files would give
        // no messages.
        Assert.True(report.CheckedFiles > 0);
        Assert.True(report.ExitCode == 0, string.Join(Environment.NewLine, report.Messages));
    }

    [Fact]
    public void Every_kind_of_problem_is_one_line_naming_the_file_and_the_clip()
    {
        _ = new EventWorld(); // registers the fake command classes
        var root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        // Each event carries its own mistake, in order: a misspelt method, too few arguments, a
        // fraction for an integer, an alternate without a condition, an unknown object, a method
        // the actor has no component for, and misspelt field names. The two clips also share an
        // id. The misspellings are wanted; correcting them breaks the test.
        Write(root, "timelines/bad.timeline.json", """
            { "tracks": [ { "name": "Cues", "kind": "events", "binding": "Actor", "clips": [
              { "id": "same", "name": "First", "start": 0, "duration": 1, "data": { "Events": [
                { "MethodConfigurations": [ null, { "HandlerKey": "FakeCommands.Recrod(String)", "ArgValues": ["x"] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "FakeCommands.Record(String)", "ArgValues": [] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "FakeCommands.Move(Vector3,Int32,FakeCommands+ModeEnum)", "ArgValues": ["1,2,3", "1.5", "0"] } ] },
                { "MethodConfigurations": [ null, null, { "HandlerKey": "FakeCommands.Main()", "ArgValues": [] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "FakeCommands.WithFrame(Object,FrameData)", "ArgValues": ["", ""], "Objects": ["Nowhere"] } ] },
                { "MethodConfigurations": [ null, { "HandlerKey": "FakeBase.BaseCall()", "ArgValues": [] } ] },
                { "IsEnabeld": false, "MethodConfigurations": [ null, { "HandlerKey": "", "Args": [] } ] }
              ] } },
              { "id": "same", "name": "Second", "start": 2, "duration": 1 }
            ] } ] }
            """);
        // The scene gives the timeline its bindings. Object names and the components on 'Actor'
        // can only be checked against a scene, which is why those two messages name 'stage'.
        Write(root, "scenes/stage.scene.json", """
            { "objects": [
              { "name": "Actor", "components": [ { "type": "FakeCommands" } ] },
              { "name": "Director", "components": [ { "type": "Director", "TimelineFile": "timelines/bad.timeline.json" } ] }
            ] }
            """);

        Write(root, "scenes/other.scene.json", """
            { "objects": [ { "name": "Director", "components": [ { "type": "Director", "TimelineFile": "timelines/missing.timeline.json" } ] } ] }
            """);

        var report = new TimelineContentCheck(null, typeof(FakeCommands).Assembly).Run(root);

        Assert.Equal(1, report.ExitCode);
        // Nine fragments come from seven events and the shared id, because event 6 has an unknown
        // key both on the event and in its slot. The list of valid event keys is cut after
        // IsEnabled, so new keys behind it do not break the match.
        var expected = new[]
        {
            "'Cues/clip 0 'First' event 0 slot 1': key 'FakeCommands.Recrod(String)' names no registered method (nearest: 'FakeCommands.Record(String)')",
            "'Cues/clip 0 'First' event 1 slot 1': key 'FakeCommands.Record(String)' takes 1 arguments but 0 are stored",
            "'Cues/clip 0 'First' event 2 slot 1': argument 1 '1.5' of 'FakeCommands.Move(Vector3,Int32,FakeCommands+ModeEnum)' is not a Int32",
            "'Cues/clip 0 'First' event 3 slot 2': alternate key 'FakeCommands.Main()' is never called",
            "'Cues/clip 1 'Second'': clip id 'same' is used by another clip",
            "'Cues/clip 0 'First' event 4': object 'Nowhere' names nothing in scene 'stage'",
            "'Cues/clip 0 'First' event 5 slot 1': 'FakeBase.BaseCall()' does not bind on 'Actor' in scene 'stage'",
            "'Cues/clip 0 'First' event 6': unknown key 'IsEnabeld' (valid: IsEnabled,",
            "'Cues/clip 0 'First' event 6 slot 1': unknown key 'Args' (valid: HandlerKey, ArgValues, Objects): ignored",
        };
        foreach (var line in expected)
        {
            Assert.Single(report.Messages, m => m.StartsWith("Content error in timelines/bad.timeline.json at ", StringComparison.Ordinal) && m.Contains(line, StringComparison.Ordinal));
        }

        Assert.Contains("Content error in scenes/other.scene.json: timeline file 'timelines/missing.timeline.json' not found", report.Messages);
        // The extra one is the missing timeline file of the other scene, so ten messages in all;
        // any further message fails the test and is printed.
        Assert.True(expected.Length + 1 == report.Messages.Count, string.Join(Environment.NewLine, report.Messages));
    }

    [Fact]
    public void The_sandbox_moves_and_recolours_its_bird_and_logs_each_clip_entry_while_looping()
    {
        var log = new Sipario.Engine.Logging.Log();
        var lines = new Sipario.Engine.Logging.MemoryLogSink();
        log.AddSink(lines);
        // A quarter second a frame lets the test reach exact times: the first frame is at 0, so
        // the fifth is at 1 s.
        var host = new HeadlessHost(ShippedContent, log: log) { FrameDelta = 0.25f };
        // The game's component types have to be registered before the scene that uses them is
        // loaded.
        host.Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        var scene = host.Runtime.Scenes.Load("timeline-sandbox");
        var bird = scene.FindByPath("Bird")!;

        host.RunFrames(5); // 0 .. 1 s: halfway out
        Assert.Equal(new Vector3(0, 1, 0), bird.Transform.Position);
        var colour = bird.GetComponent<SpriteRenderer>()!.Color;
        Assert.True(colour.G < 1 && colour.G > 0.35f, colour.ToString());

        // Eighteen frames have now run, which puts the last at 17 x 0.25 = 4.25 s.
        host.RunFrames(13); // past 4 s: looped back to the first clip
        Assert.Equal(PlayState.Playing, scene.FindByPath("Director")!.GetComponent<Director>()!.State);
        // The repeated last line shows that the loop enters the first clip again, while the start
        // events are logged once and do not run again with the loop.
        Assert.Equal(
            new[] { "Sandbox: start events ran", "Sandbox: the bird flies out", "Sandbox: the bird comes back", "Sandbox: the bird flies out" },
            lines.Lines.Where(l => l.Message.StartsWith("Sandbox:", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.Empty(lines.Errors);
    }

    private static void Write(string root, string relative, string text)
    {
        // The folder has to be made first, since File.WriteAllText does not create missing
        // directories.
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
