/*
 * Reads blender tracks from timeline JSON, plays them in a BlenderWorld and checks both the effect
 * on the targets and the errors logged. The first test covers a target given by path, a target
 * taken from the director's table and a blender with a bad value. The second covers a path that
 * leads to no object. Errors from reading go to the log passed in the read context, while errors
 * from playing are looked up in the world's log.
 */
using System.Numerics;
using Sipario.Engine.Logging;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Blender;

namespace Sipario.Game.Tests.Blender;

public class BlenderFileTests
{
    /// <summary>
    /// The blenders differ on purpose: the first names its target by path, the second names none,
    /// and the third has text where startAlpha needs a number.
    /// </summary>
    private const string File = """
        {
          "duration": 2,
          "tracks": [
            { "name": "Moves", "kind": "transform-blender",
              "clips": [
                { "name": "Slide", "start": 0, "duration": 2,
                  "data": { "Blenders": [
                    { "Target": "Target", "tweenPositionEnable": true,
                      "StartEndPosition": { "StartVector": [0, 0, 0], "EndVector": [4, 0, 0], "Xon": true } },
                    { "tweenScaleEnable": true, "tweenScaleMode": "FixedValue",
                      "StartEndScale": { "StartVector": [2, 2, 1], "Xon": true, "Yon": true } },
                    { "Target": "Target", "tweenAlphaEnable": true, "startAlpha": "half" }
                  ] } }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_blender_track_reads_from_a_timeline_file_and_finds_targets_by_path_or_in_the_director_table()
    {
        using var world = new BlenderWorld();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var timeline = TimelineSystem.Of(world.Runtime).Reader.Read(File, new TimelineReadContext("timelines/slide.timeline.json", log));
        var other = world.Scene.CreateObject("Other");
        // The second blender has no Target, so its object comes from this key in the director's
        // table. The 1 in the round brackets is the blender's index in the clip.
        world.Director.SetReference("TimelineDrawBlenderClipObjRef[0,0](1,0)", other);

        world.Play(timeline);
        // Halfway through the two-second clip, x has gone from 0 to 2 on its way to 4, while the
        // fixed scale is already in full force.
        world.At(1);

        Assert.Equal(new Vector3(2, 0, 0), world.Target.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), other.Transform.LocalScale);
        // The blender that could not be read changes nothing, yet the two before it still work.
        Assert.Equal(1f, world.Group.Alpha);
        // Playing replaces the name Moves from the JSON with one built from the track's index.
        Assert.Equal("TransformBlenderTrack_0", world.Director.Instance!.Tracks[0].Track.Name);
        var error = Assert.Single(sink.Errors);
        Assert.StartsWith("Content error in timelines/slide.timeline.json at 'Moves/clip 0 'Slide' blender 2'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_blender_whose_target_names_nothing_is_reported_and_skipped()
    {
        using var world = new BlenderWorld();
        var timeline = TimelineSystem.Of(world.Runtime).Reader.Read(
            """{ "tracks": [ { "name": "Moves", "kind": "transform-blender", "clips": [ { "name": "Lost", "start": 0, "duration": 1, "data": { "Blenders": [ { "Target": "Nowhere", "tweenAlphaEnable": true, "startAlpha": 0 } ] } } ] } ] }""",
            new TimelineReadContext("timelines/lost.timeline.json", new Log()));

        world.Play(timeline);
        world.At(0.5);

        // A start alpha of 0 would have shown here if the blender had found the group, so 1 means
        // it was skipped.
        Assert.Equal(1f, world.Group.Alpha);
        Assert.Contains(world.Errors, e => e.Contains("target 'Nowhere' names nothing", StringComparison.Ordinal));
        Assert.Contains(world.Errors, e => e.Contains("blender 0': the blender has no target", StringComparison.Ordinal));
    }
}
