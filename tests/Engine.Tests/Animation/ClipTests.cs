/*
 * Checks clip playback, from single curves and time wrapping up to a ClipPlayer that writes
 * component members, switches objects on and calls event methods. Most tests build a Fixture, call
 * Play and then step the player with Advance, so they choose the exact time without running host
 * frames. Gauge is the target: curves write its members, and its methods record event calls in
 * Calls, whose order the tests compare. The tests on pausing and scene loading let the host run
 * frames instead.
 */
using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests.Animation;

/// <summary>A component with members for clips to animate and methods for clip events to call.</summary>
public class Gauge : Component
{
    public float Level { get; set; }

    /// <summary>
    /// A field where Level and Tint are properties, so the clips cover both kinds of member. It
    /// starts at one, which lets a test see that animating y leaves x alone.
    /// </summary>
    public Vector3 Scale = Vector3.One;

    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// Also the target of a bad curve below: it is writable but not a float, so it must be refused.
    /// </summary>
    public List<string> Calls { get; set; } = new();

    /// <summary>
    /// Lets a test act on the player from inside an event call.
    /// </summary>
    public Action? OnPing { get; set; }

    public void Ping()
    {
        // Recorded before the hook runs, so the call is on the list even when the hook stops the
        // player.
        Calls.Add("ping");
        OnPing?.Invoke();
    }

    public void Note(string text) => Calls.Add(text);

    public void Count(float n) => Calls.Add($"n{n}");
}

public class ClipTests
{
    /// <summary>
    /// No length is given, so the last key, at 1, makes the clip one second long. Ping names no
    /// component and is still found on Gauge. The first curve and Tint.a are linear by default, and
    /// the Glow entries need a child of that name below the player's object.
    /// </summary>
    private const string Pulse = """
        {
          "wrap": "Once",
          "curves": [
            { "component": "Gauge", "member": "Level", "keys": [[0, 0], [1, 10]] },
            { "component": "Gauge", "member": "Scale.y", "interpolation": "Step", "keys": [[0, 1], [0.5, 2]] },
            { "component": "Gauge", "member": "Tint.a", "keys": [[0, 0], [1, 1]] },
            { "path": "Glow", "component": "Transform", "member": "LocalPosition.x", "keys": [[0, 0], [1, -4]] }
          ],
          "activation": [ { "path": "Glow", "keys": [[0, false], [0.25, true]] } ],
          "events": [ { "time": 0.5, "method": "Ping" }, { "time": 1, "component": "Gauge", "method": "Note", "argument": "end" } ]
        }
        """;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The clip takes its name from the file name without ".clip.json", so this name is also
        /// the one to pass to Play.
        /// </summary>
        public Fixture(string clipJson, string name = "pulse")
        {
            // The file is written, and Gauge and Glow are created, before the player is added,
            // because tests call Play straight after construction without running a frame.
            World.WriteFile($"animations/test/{name}.clip.json", clipJson);
            Panel = World.Create("Panel");
            Gauge = Panel.AddComponent<Gauge>();
            Glow = World.Create("Glow", Panel);
            Player = new ClipPlayer { Clips = new List<string> { $"animations/test/{name}.clip.json" } };
            Panel.AddComponent(Player);
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the world is ready when the
        /// body writes the clip file into it.
        /// </summary>
        public TestWorld World { get; } = new();

        public SceneObject Panel { get; }

        public SceneObject Glow { get; }

        public Gauge Gauge { get; }

        public ClipPlayer Player { get; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The Smooth case follows t * t * (3 - 2t): at 0.25 that is 0.0625 * 2.5 = 0.15625, times 10.
    /// Step keeps the earlier key's value until the next key is reached, and times before the first
    /// or after the last key give that key's value.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Step, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 3f, 20f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 15f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    public void Curves_interpolate_between_keys_and_hold_outside_them(KeyInterpolation mode, float time, float expected)
    {
        var keys = new List<FloatKey> { new(0f, 0f), new(1f, 10f), new(2f, 20f) };
        var curve = new FloatCurve(new CurveTarget("", "Gauge", "Level"), keys, mode);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// Once and Hold stop at the length of 2, while Loop takes the remainder. Play time 4 is
    /// exactly two laps and maps to 0, the start of a lap and not its end.
    /// </summary>
    [Theory]
    [InlineData(ClipWrap.Once, 2.5f, 2f)]
    [InlineData(ClipWrap.Hold, 2.5f, 2f)]
    [InlineData(ClipWrap.Loop, 2.5f, 0.5f)]
    [InlineData(ClipWrap.Loop, 4f, 0f)]
    public void Play_time_maps_into_the_clip_by_its_wrap(ClipWrap wrap, float playTime, float local)
    {
        var clip = new KeyedClip("c", "code") { Length = 2f, Wrap = wrap };
        Assert.Equal(local, clip.LocalTime(playTime), 4);
    }

    [Fact]
    public void A_zero_length_clip_is_over_at_once_without_dividing_by_zero()
    {
        // A single key at 0 gives a clip of length zero. Play alone writes its value, and the
        // player stops only when the next frame runs.
        using var f = new Fixture("""{ "curves": [ { "component": "Gauge", "member": "Level", "keys": [[0, 3]] } ] }""", "flash");
        Assert.True(f.Player.Play("flash"));
        Assert.Equal(3f, f.Gauge.Level);
        Assert.Equal(1f, f.Player.NormalizedTime);
        f.World.Host.RunFrame();
        Assert.False(f.Player.IsPlaying);
    }

    [Fact]
    public void A_player_animates_floats_vector_and_colour_parts_and_activation_then_stops_at_the_end()
    {
        using var f = new Fixture(Pulse);
        Assert.Equal(new[] { "pulse" }, f.Player.ClipNames);

        Assert.True(f.Player.Play("pulse"));
        Assert.True(f.Player.IsPlayingClip("pulse"));
        Assert.False(f.Glow.ActiveSelf); // first values applied at once

        // Halfway through, Level is 5 of 10 and Glow's x is -2 of -4. Scale.y has just reached its
        // step key at 0.5, and Glow has been active since 0.25.
        f.Player.Advance(0.5f);
        Assert.Equal(5f, f.Gauge.Level, 4);
        Assert.Equal(2f, f.Gauge.Scale.Y);
        Assert.Equal(1f, f.Gauge.Scale.X);
        Assert.Equal(0.5f, f.Gauge.Tint.A, 4);
        Assert.Equal(1f, f.Gauge.Tint.R);
        Assert.True(f.Glow.ActiveSelf);
        Assert.Equal(-2f, f.Glow.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, f.Player.NormalizedTime, 4);

        // This goes to 1.25, past the end. The last values must still be written, so Level is
        // exactly 10 and doesn't stay at its halfway value.
        f.Player.Advance(0.75f);
        Assert.False(f.Player.IsPlaying);
        Assert.Equal(10f, f.Gauge.Level);
        Assert.True(f.Player.NormalizedTime >= 1f);
        Assert.Empty(f.World.Logs.Errors);
    }

    [Fact]
    public void Setting_the_time_and_sampling_a_stopped_player_writes_that_pose()
    {
        using var f = new Fixture(Pulse);
        f.Player.Play("pulse");
        f.Player.Advance(0.1f);
        f.Player.Stop();

        // Sample writes the pose for the time set here without starting the player.
        f.Player.GetState("pulse")!.Time = 1f;
        f.Player.Sample();

        Assert.False(f.Player.IsPlaying);
        Assert.Equal(10f, f.Gauge.Level);

        f.Player.Play("pulse");
        f.Player.Advance(0.1f);
        // Jumps from 0.1 over the Ping event at 0.5. The next step ends at 0.95, short of the
        // event at 1, so neither is called.
        f.Player.GetState("pulse")!.Time = 0.9f;
        f.Player.Advance(0.05f);
        Assert.Empty(f.Gauge.Calls); // moving the time by hand calls no events
    }

    [Fact]
    public void Events_fire_once_per_crossing_whatever_the_frame_lengths()
    {
        using var f = new Fixture(Pulse);
        f.Player.Play("pulse");
        // Steps of 0.125 add up exactly in binary, so the fourth ends right on 0.5 and the eighth
        // on 1. An event on a frame boundary must fire in one of the two frames that touch it, not
        // in both or neither. The last two steps come after the end and must add nothing.
        for (var i = 0; i < 10; i++)
        {
            f.Player.Advance(0.125f);
        }

        Assert.Equal(new[] { "ping", "end" }, f.Gauge.Calls);

        f.Gauge.Calls.Clear();
        f.Player.Play("pulse");
        f.Player.Advance(5f); // one long frame crosses both
        Assert.Equal(new[] { "ping", "end" }, f.Gauge.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_lap_and_an_event_at_zero_at_the_start()
    {
        using var f = new Fixture("""
            { "wrap": "Loop", "length": 1,
              "events": [ { "time": 0, "method": "Count", "argument": 0 }, { "time": 0.5, "method": "Count", "argument": 5 } ] }
            """, "spin");
        f.Player.Play("spin");
        // A step of zero length still fires the event at time 0.
        f.Player.Advance(0f);
        Assert.Equal(new[] { "n0" }, f.Gauge.Calls);

        // Play time goes to 0.6, then 1.2, then 2.2. The first step crosses 0.5, the second the
        // lap start at 1, and the third both 1.5 and 2, which adds n5, n0, n5, n0 in that order.
        f.Player.Advance(0.6f);
        f.Player.Advance(0.6f);
        f.Player.Advance(1.0f);
        Assert.Equal(new[] { "n0", "n5", "n0", "n5", "n0" }, f.Gauge.Calls);
        Assert.True(f.Player.IsPlaying);
    }

    [Fact]
    public void Moving_the_time_back_lets_an_event_fire_again_and_moving_it_past_skips_it()
    {
        using var f = new Fixture(Pulse);
        f.Player.Play("pulse");
        f.Player.Advance(0.6f);
        // The first step has already passed 0.5. Going back to 0.4 makes the next step cross it
        // again, while the jump to 0.9 passes nothing that fires.
        f.Player.Time = 0.4f;
        f.Player.Advance(0.2f);
        f.Player.Time = 0.9f;
        f.Player.Advance(0.05f);

        Assert.Equal(new[] { "ping", "ping" }, f.Gauge.Calls);
    }

    [Fact]
    public void An_event_that_stops_the_player_ends_the_frame_for_that_clip()
    {
        using var f = new Fixture(Pulse);
        f.Gauge.OnPing = () => f.Player.Stop();
        f.Player.Play("pulse");
        // One step that crosses both events. Ping's hook stops the player, so the later event must
        // be dropped even though its time was reached.
        f.Player.Advance(2f);

        Assert.Equal(new[] { "ping" }, f.Gauge.Calls);
        Assert.False(f.Player.IsPlaying);
    }

    [Fact]
    public void Unscaled_players_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using var f = new Fixture(Pulse);
        var scaledObject = f.World.Create("Scaled");
        var scaledGauge = scaledObject.AddComponent<Gauge>();
        var scaled = new ClipPlayer { Clips = new List<string> { "animations/test/pulse.clip.json" } };
        scaledObject.AddComponent(scaled);
        f.Player.UseUnscaledTime = true;
        // With a scale of 0, scaled time stands still, while unscaled time still moves by
        // FrameDelta.
        f.World.Runtime.Time.Scale = 0f;
        f.World.Host.FrameDelta = 0.25f;
        f.World.Host.RunFrame(); // starts the components
        f.Player.Play("pulse");
        scaled.Play("pulse");

        // Two frames of 0.25 bring the unscaled player to 0.5 and Level to 5. The scaled player
        // stays at its first value and still counts as playing.
        f.World.Host.RunFrames(2);

        Assert.Equal(5f, f.Gauge.Level, 4);
        Assert.Equal(0f, scaledGauge.Level);
        Assert.True(scaled.IsPlaying);
    }

    [Fact]
    public void Clips_can_be_removed_and_added_in_code_and_names_keep_their_order()
    {
        using var f = new Fixture(Pulse);
        f.Player.ClearClips();
        f.Player.AddClip(new KeyedClip("in", "code"));
        f.Player.AddClip(new KeyedClip("out", "code"));
        // Adding a clip under a name already in use replaces it in its old place, so "in" stays
        // ahead of "out".
        f.Player.AddClip(new KeyedClip("in", "code2"));

        Assert.Equal(new[] { "in", "out" }, f.Player.ClipNames);
        Assert.Equal("code2", f.Player.GetClip("in")!.Source);
        Assert.True(f.Player.RemoveClip("in"));
        Assert.False(f.Player.Play("in"));
        Assert.False(f.Player.IsPlaying);
    }

    /// <summary>
    /// Pairs a faulty curve with a part of the message it must log. A member of the wrong type
    /// gives the same message as one that doesn't exist.
    /// </summary>
    public static TheoryData<string, string> BadCurves => new()
    {
        { """{ "component": "Missing", "member": "Level", "keys": [[0, 1]] }""", "no component 'Missing'" },
        { """{ "component": "Gauge", "member": "Nope", "keys": [[0, 1]] }""", "no writable float 'Nope'" },
        { """{ "component": "Gauge", "member": "Calls", "keys": [[0, 1]] }""", "no writable float 'Calls'" },
        { """{ "path": "Ghost", "component": "Gauge", "member": "Level", "keys": [[0, 1]] }""", "no object 'Ghost'" },
        { """{ "component": "Gauge", "member": "Level", "keys": [] }""", "at least one key" },
        { """{ "component": "Gauge", "member": "Level", "keys": [[0, "x"]] }""", "bad key" },
        { """{ "member": "Level", "keys": [[0, 1]] }""", "needs \"component\"" },
    };

    [Theory]
    [MemberData(nameof(BadCurves))]
    public void A_bad_curve_logs_one_line_naming_the_file_and_the_rest_of_the_clip_plays(string badCurve, string problem)
    {
        // With two dollar signs only doubled braces insert a value, so the JSON's single braces
        // stay as text. The good curve comes after the bad one, which shows that loading carries
        // on past the fault.
        using var f = new Fixture($$"""
            { "curves": [ {{badCurve}}, { "component": "Gauge", "member": "Level", "keys": [[0, 0], [1, 10]] } ],
              "events": [ { "time": 0.5, "method": "Missing" } ] }
            """);
        f.Player.Play("pulse");
        f.Player.Advance(0.6f);
        f.Player.Advance(0.6f);

        Assert.Equal(10f, f.Gauge.Level);
        var errors = f.World.Logs.Errors.ToList();
        // One error is for the curve and one for the event's missing method. The second Advance
        // must not repeat either.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("animations/test/pulse.clip.json") && e.Contains(problem));
        Assert.Contains(errors, e => e.Contains("'Panel'") && e.Contains("no method Missing"));
    }

    [Theory]
    [InlineData("{ \"curves\": [ ", "not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData(null, "not found")]
    public void A_broken_or_missing_clip_file_logs_one_line_and_the_player_has_no_clip(string? text, string problem)
    {
        using var world = new TestWorld();
        // Null stands for a file that is never written, which gives the "not found" case.
        if (text is not null)
        {
            world.WriteFile("animations/bad.clip.json", text);
        }

        var obj = world.Create("Panel");
        var player = new ClipPlayer { Clips = new List<string> { "animations/bad.clip.json" } };
        obj.AddComponent(player);

        Assert.Equal(0, player.ClipCount);
        Assert.False(player.Play("bad"));
        // Single also shows that the failed Play above logs no second line.
        var line = Assert.Single(world.Logs.Errors);
        Assert.Contains("animations/bad.clip.json", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void A_player_loads_from_a_scene_file_and_plays_on_start()
    {
        using var world = new TestWorld();
        world.WriteFile("animations/test/pulse.clip.json", Pulse);
        world.WriteScene("anim", """
            { "objects": [ { "name": "Panel", "components": [
                { "type": "Gauge" },
                { "type": "ClipPlayer", "Clips": ["animations/test/pulse.clip.json"], "PlayOnStart": true } ],
              "children": [ { "name": "Glow" } ] } ] }
            """);
        // The scene names Gauge only by its type name, so the type must be registered before the
        // scene loads.
        world.Runtime.Components.Register(typeof(Gauge));
        world.Host.FrameDelta = 0.25f;

        var scene = world.Runtime.Scenes.Load("anim");
        world.Host.RunFrame();
        world.Host.RunFrame();

        var gauge = scene.FindByPath("Panel")!.GetComponent<Gauge>()!;
        Assert.Empty(world.Logs.Errors);
        // Two frames of 0.25 cover at most half of the one-second clip, so it must still be
        // playing. Level is only required to have risen, which leaves open in which frame playback
        // begins to advance.
        Assert.True(gauge.Level > 0f);
        Assert.True(scene.FindByPath("Panel")!.GetComponent<ClipPlayer>()!.IsPlaying);
    }
}
