/*
 * Checks the path from timeline JSON to a playing director, and what is logged when the content is
 * bad. Tests write files into a TestWorld and set TimelineFile on a director, or give the reader a
 * JSON string directly. TimelineSystem supplies the kind registry and Reload, which replaces the
 * timeline for the next Play while running copies stay as they are. TaggedKind and Tag stand for a
 * custom kind with its own data, used to see that content is read and copied per director.
 */
using System.Text.Json;
using Sipario.Engine.Timeline;

namespace Sipario.Engine.Tests.Timeline;

public class TimelineReaderTests
{
    [Fact]
    public void A_file_reads_into_tracks_and_clips_and_a_director_plays_it_by_path()
    {
        using var world = new TestWorld();
        world.WriteFile("timelines/demo.timeline.json", """
            {
              "duration": 4,
              "tracks": [
                { "name": "Show", "kind": "activation", "binding": "Lamp",
                  "clips": [ { "id": "c1", "name": "On", "start": 1, "duration": 1, "extrapolation": "Hold" } ] }
              ]
            }
            """);
        var lamp = world.Create("Lamp");
        var director = world.Create("Director").AddComponent<Director>();
        director.TimelineFile = "timelines/demo.timeline.json";

        var clip = director.Timeline!.Tracks[0].Clips[0];
        Assert.Equal(("c1", "On", 1.0, 2.0, Extrapolation.Hold), (clip.Id, clip.DisplayName, clip.Start, clip.End, clip.Extrapolation));
        // The duration comes from the file; the only clip ends at 2.
        Assert.Equal(4.0, director.Duration);

        director.Play();
        director.Time = 0.5;
        director.Evaluate();
        Assert.False(lamp.ActiveSelf);
        // Time 3 lies after the clip's end at 2, so the lamp is on only because the clip holds. At
        // 0.5 the clip has not started and the lamp is off.
        director.Time = 3;
        director.Evaluate();
        Assert.True(lamp.ActiveSelf);
        Assert.Empty(world.Logs.Errors);
    }

    [Fact]
    public void A_timeline_read_again_plays_from_the_next_start_and_a_broken_one_keeps_the_last_good()
    {
        using var world = new TestWorld();
        const string file = "timelines/demo.timeline.json";
        // With two dollar signs, double braces insert a value and single braces stay literal JSON.
        static string Demo(double duration) => $$"""{ "duration": {{duration}}, "tracks": [ { "name": "Show", "kind": "activation", "binding": "Lamp", "clips": [ { "start": 0, "duration": 1 } ] } ] }""";
        world.WriteFile(file, Demo(4));
        world.Create("Lamp");
        var director = world.Create("Director").AddComponent<Director>();
        director.TimelineFile = file;
        director.Play();
        var system = TimelineSystem.Of(world.Runtime);

        world.WriteFile(file, Demo(6));
        Assert.True(system.Reload(file));
        Assert.Equal(4.0, director.Duration); // the running copy plays on unchanged
        director.Stop();
        director.Play();
        Assert.Equal(6.0, director.Duration);

        // Two kinds of failure follow: valid JSON with an unknown track kind, then JSON that is
        // cut off. Both make Reload return false, and the next Play still gets the version with
        // duration 6, not 8.
        world.WriteFile(file, """{ "duration": 8, "tracks": [ { "name": "Show", "kind": "nope" } ] }""");
        Assert.False(system.Reload(file));
        world.WriteFile(file, "{ \"tracks\": [ ");
        Assert.False(system.Reload(file));
        director.Stop();
        director.Play();
        Assert.Equal(6.0, director.Duration);
        Assert.Contains(world.Logs.Errors, e => e.Contains("unknown track kind 'nope'", StringComparison.Ordinal));
        // Each failed reload reports once that the old version stays, hence two.
        Assert.Equal(2, world.Logs.Errors.Count(e => e.Contains("the last good version stays", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each string holds one mistake, so one log line is expected. The place is given as track,
    /// then clip index, then the clip's name in quotes if it has one. Misspelt keys are errors
    /// rather than ignored, as with 'duraton', which sits beside a correct "duration" so that
    /// nothing is missing.
    /// </summary>
    [Theory]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"nope\" } ] }", "at 'T': unknown track kind 'nope'")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"name\": \"Walk\", \"duration\": 1 } ] } ] }", "at 'T/clip 0 'Walk'': \"start\" is missing")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"start\": -1, \"duration\": 1 } ] } ] }", "at 'T/clip 0': \"start\" must be a number")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"start\": 0, \"duration\": 1, \"easeIn\": 1 } ] } ] }", "activation clips do not ease")]
    [InlineData("{ \"tracks\": [ ", "not valid JSON")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"start\": 0, \"duraton\": 1, \"duration\": 1 } ] } ] }", "at 'T/clip 0': unknown key 'duraton'")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"bindng\": \"Lamp\" } ] }", "at 'T': unknown key 'bindng'")]
    [InlineData("{ \"lenght\": 3, \"tracks\": [] }", "unknown key 'lenght' (valid: duration, tracks)")]
    public void Bad_content_logs_one_line_naming_the_file_and_the_object(string json, string expected)
    {
        using var world = new TestWorld();
        var context = new TimelineReadContext("timelines/bad.timeline.json", world.Log);
        // A new registry already knows the activation kind; otherwise the clip cases would stop at
        // an unknown kind instead of reaching the clip errors.
        new TimelineReader(new TrackKindRegistry()).Read(json, context);

        var line = Assert.Single(world.Logs.Errors);
        Assert.StartsWith("Content error in timelines/bad.timeline.json", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_logs_once_and_the_director_does_nothing()
    {
        using var world = new TestWorld();
        var director = world.Create("Director").AddComponent<Director>();
        director.TimelineFile = "timelines/missing.timeline.json";
        director.Play();
        // The second Play and the frames after it must not report the missing file again, so the
        // log still holds a single error.
        director.Play();
        world.Host.RunFrames(2);

        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Single(world.Logs.Errors);
    }

    [Fact]
    public void Custom_kinds_read_their_own_track_and_clip_data_and_each_director_gets_a_copy()
    {
        using var world = new TestWorld();
        // The kind is registered before the file is used, since a track whose kind is unknown is
        // rejected.
        TimelineSystem.Of(world.Runtime).Kinds.Register(new TaggedKind());
        world.WriteFile("timelines/tagged.timeline.json", """
            { "tracks": [ { "name": "T", "kind": "tagged", "data": { "tag": "track" },
                            "clips": [ { "id": "a", "start": 0, "duration": 1, "data": { "tag": "clip" } } ] } ] }
            """);
        var first = world.Create("First").AddComponent<Director>();
        var second = world.Create("Second").AddComponent<Director>();
        first.TimelineFile = second.TimelineFile = "timelines/tagged.timeline.json";
        first.Play();
        second.Play();

        var firstClip = (Tag)first.Instance!.Tracks[0].Track.Clips[0].Content!;
        firstClip.Text = "changed";

        // Both directors share one loaded timeline, while each Instance has its own content
        // objects. Changing the first copy therefore leaves the second copy and the shared source
        // at "clip".
        Assert.Same(first.Timeline, second.Timeline);
        Assert.Equal("track", ((Tag)second.Instance!.Tracks[0].Track.Content!).Text);
        Assert.Equal("clip", ((Tag)second.Instance.Tracks[0].Track.Clips[0].Content!).Text);
        Assert.Equal("clip", ((Tag)first.Timeline!.Tracks[0].Clips[0].Content!).Text);
        Assert.Empty(world.Logs.Errors);
    }

    /// <summary>
    /// One class serves as both track and clip content, since ClipContent is also accepted as
    /// KindContent. It has no copying code of its own, yet Text must reach each copy.
    /// </summary>
    private sealed class Tag : ClipContent
    {
        public string Text { get; set; } = string.Empty;
    }

    private sealed class TaggedKind : TrackKind
    {
        public TaggedKind()
            : base("tagged")
        {
        }

        public override KindContent? ReadTrackContent(JsonElement? data, TimelineReadContext context) => Read(data);

        public override ClipContent? ReadClipContent(JsonElement? data, TimelineReadContext context) => Read(data);

        /// <summary>
        /// The ProbeKind is a throwaway: this test looks at content, not at recorded calls.
        /// </summary>
        public override TrackMixer CreateMixer(TrackSetup setup) => new ProbeKind().CreateMixer(setup);

        /// <summary>
        /// Absent data gives an empty text, but data without a "tag" key makes GetProperty throw.
        /// </summary>
        private static Tag Read(JsonElement? data) => new() { Text = data?.GetProperty("tag").GetString() ?? string.Empty };
    }
}
