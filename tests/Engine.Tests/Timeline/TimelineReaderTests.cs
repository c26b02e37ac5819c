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
        Assert.Equal(4.0, director.Duration);

        director.Play();
        director.Time = 0.5;
        director.Evaluate();
        Assert.False(lamp.ActiveSelf);
        director.Time = 3;
        director.Evaluate();
        Assert.True(lamp.ActiveSelf);
        Assert.Empty(world.Logs.Errors);
    }

    [Theory]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"nope\" } ] }", "at 'T': unknown track kind 'nope'")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"name\": \"Walk\", \"duration\": 1 } ] } ] }", "at 'T/clip 0 'Walk'': \"start\" is missing")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"start\": -1, \"duration\": 1 } ] } ] }", "at 'T/clip 0': \"start\" must be a number")]
    [InlineData("{ \"tracks\": [ { \"name\": \"T\", \"kind\": \"activation\", \"clips\": [ { \"start\": 0, \"duration\": 1, \"easeIn\": 1 } ] } ] }", "activation clips do not ease")]
    [InlineData("{ \"tracks\": [ ", "not valid JSON")]
    public void Bad_content_logs_one_line_naming_the_file_and_the_object(string json, string expected)
    {
        using var world = new TestWorld();
        var context = new TimelineReadContext("timelines/bad.timeline.json", world.Log);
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
        director.Play();
        world.Host.RunFrames(2);

        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Single(world.Logs.Errors);
    }
}
