/*
 * Plays hand-built blender clips at chosen times and checks what reaches the target's transform,
 * sprite, canvas group and entities. Most tests make blenders with Make, wrap them in a timeline
 * with BlenderWorld, call Play and then jump to a time with At. The expected numbers come from the
 * clip's progress, its tween and its weight, which eases and overlaps lower. The later tests
 * switch tracks off and on, and check a bad custom curve and effects on child objects.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Blender;
using static Sipario.Game.Scripting.Blender.TimelineTransformBlender;
using static Sipario.Game.Tests.Blender.BlenderWorld;

namespace Sipario.Game.Tests.Blender;

public class BlenderMixerTests
{
    /// <summary>
    /// Sets no Target, so BlenderWorld.Track fills in the world's own target object.
    /// </summary>
    private static TimelineTransformBlender AlphaZeroToOne(TweenTypeEnum tween) => Make(b =>
    {
        b.tweenAlphaEnable = true;
        b.startAlpha = 0f;
        b.endAlpha = 1f;
        b.tweenType = tween;
    });

    /// <summary>
    /// The harmonic rows fit 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Deceleration
    /// runs ahead of linear at the middle but must still land on 1.
    /// </summary>
    [Theory]
    [InlineData(TweenTypeEnum.Linear, 0.5, 0.5f)]
    [InlineData(TweenTypeEnum.Linear, 0.25, 0.25f)]
    [InlineData(TweenTypeEnum.Harmonic, 0.5, 0.5f)]
    [InlineData(TweenTypeEnum.Harmonic, 0.25, 0.15625f)]
    [InlineData(TweenTypeEnum.Deceleration, 0.5, 0.6963495f)]
    [InlineData(TweenTypeEnum.Deceleration, 1, 1f)]
    public void A_start_to_end_alpha_follows_its_tween_over_the_clip(TweenTypeEnum tween, double at, float expected)
    {
        using var world = new BlenderWorld();
        world.Play(world.Timeline(4, (1, 2, 0, 0, new[] { AlphaZeroToOne(tween) })));

        // The clip starts at 1 and lasts 2, so a fraction of 0.25 samples time 1.5. A fraction of
        // 1 is the very end of the clip, which must still give the end value.
        world.At(1 + (2 * at));

        Assert.Equal(expected, world.Group.Alpha, 5);
        Assert.Equal(expected, world.Sprite.Color.A, 5);
    }

    /// <summary>
    /// The clip covers 1 to 4 with one second of ease at each side. Its weight is 0 at 1.0, 0.5 at
    /// 1.5, 1 from 2.0 to 3.0 and 0.5 again at 3.5, and x is 10 times that weight because the
    /// target stood at 0.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0f)]
    [InlineData(1.5, 5f)]
    [InlineData(2.0, 10f)]
    [InlineData(3.0, 10f)]
    [InlineData(3.5, 5f)]
    public void Eases_blend_a_fixed_position_with_where_the_target_stood(double time, float expectedX)
    {
        using var world = new BlenderWorld();
        var move = Make(b =>
        {
            b.tweenPositionEnable = true;
            b.tweenPositionMode = TransformOperatingModeEnum.FixedValue;
            // Y is given as 99 but not switched on, so the target must keep its own 2.
            b.StartEndPosition = new TimelineTransformBlenderHelper.Vector3StartEnd { StartVector = V(10, 99, 0), Xon = true };
        });
        world.Target.Transform.LocalPosition = V(0, 2, 0);
        world.Play(world.Timeline(5, (1, 3, 1, 1, new[] { move })));

        // Evaluating before the clip starts means the clip is entered during play, with the target
        // still where it was placed.
        world.At(0.5);
        world.At(time);

        Assert.Equal(expectedX, world.Target.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, world.Target.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Overlapping_start_to_end_moves_cross_fade_by_their_weights()
    {
        using var world = new BlenderWorld();
        // Start and end are equal, so the position does not depend on progress and the result
        // shows the weights alone.
        TimelineTransformBlender Hold(float x) => Make(b =>
        {
            b.tweenPositionEnable = true;
            b.StartEndPosition = new TimelineTransformBlenderHelper.Vector3StartEnd { StartVector = V(x, 0, 0), EndVector = V(x, 0, 0), Xon = true, Yon = true };
        });
        world.Play(world.Timeline(4, (0, 2, 0, 0, new[] { Hold(0) }), (1, 2, 0, 0, new[] { Hold(8) })));

        world.At(1.25); // overlap 1..2: the second clip weighs 0.25

        // The weights 0.75 and 0.25 give 0.75 × 0 + 0.25 × 8 = 2.
        Assert.Equal(2f, world.Target.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, world.Target.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Overlapping_fixed_colours_give_the_last_processed_clip_scaled_by_its_weight()
    {
        using var world = new BlenderWorld();
        TimelineTransformBlender Tint(Color c) => Make(b =>
        {
            b.tweenColorEnable = true;
            b.tweenColorMode = AlphaOperatingModeEnum.FixedValue;
            b.startColor = c;
        });
        world.Play(world.Timeline(4, (0, 2, 0, 0, new[] { Tint(new Color(1, 0, 0, 1)) }), (1, 2, 0, 0, new[] { Tint(new Color(0, 0, 1, 1)) })));

        // In the overlap from 1 to 2 the second clip weighs 0.75 here. Its blue is scaled to 0.75,
        // alpha included, and the red of the first clip adds nothing, unlike the cross-fade of
        // start-to-end moves.
        world.At(1.75);

        Assert.Equal(new Color(0, 0, 0.75f, 0.75f), world.Sprite.Color);
    }

    [Fact]
    public void A_rotation_drives_only_its_axes_to_the_blended_angle()
    {
        using var world = new BlenderWorld();
        var turn = Make(b =>
        {
            b.tweenRotationEnable = true;
            // Zon alone is set, so X and Y must keep the 10 and 20 given to the target below.
            b.StartEndRotationAngles = new TimelineTransformBlenderHelper.Vector3StartEnd { EndVector = V(0, 0, 45), Zon = true };
        });
        world.Target.Transform.LocalEulerAngles = V(10, 20, 0);
        world.Play(world.Timeline(1, (0, 1, 0, 0, new[] { turn })));

        world.At(1);

        Assert.Equal(V(10, 20, 45), world.Target.Transform.LocalEulerAngles);
    }

    [Fact]
    public void After_the_last_clip_and_after_a_stop_the_target_keeps_what_the_clip_gave_it()
    {
        using var world = new BlenderWorld();
        var grow = Make(b =>
        {
            b.tweenScaleEnable = true;
            b.StartEndScale = new TimelineTransformBlenderHelper.Vector3StartEnd { StartVector = V(1, 1, 1), EndVector = V(3, 3, 1), Xon = true, Yon = true, Zon = true };
        });
        world.Play(world.Timeline(5, (0, 2, 0, 0, new[] { grow })));

        // At 1.9 the progress is 0.95 and the scale about 1 + 2 × 0.95 = 2.9. Leaving the clip or
        // stopping must neither finish the move to 3 nor put back the first scale.
        world.At(1.9);
        var last = world.Target.Transform.LocalScale;
        world.At(4);
        Assert.Equal(last, world.Target.Transform.LocalScale);

        world.Director.Stop();
        Assert.Equal(last, world.Target.Transform.LocalScale);
    }

    [Fact]
    public void A_disabled_track_is_named_so_and_stops_changing_its_targets()
    {
        using var world = new BlenderWorld();
        var timeline = new Sipario.Engine.Timeline.Timeline { Duration = 2 };
        // The foreign track comes first, so the blender tracks sit at 1 and 2 in the timeline
        // while their names count from 0.
        timeline.Tracks.Add(new Track { Name = "other", Kind = "activation" });
        timeline.Tracks.Add(world.Track((0, 2, 0, 0, new[] { AlphaZeroToOne(TweenTypeEnum.Linear) })));
        timeline.Tracks.Add(world.Track((0, 2, 0, 0, new[] { Make(b => b.tweenActivationEnable = false) })));
        world.Play(timeline);
        world.At(1);
        Assert.Equal(0.5f, world.Group.Alpha, 5);

        var tracks = TimelineTransformBlenderHelper.GetTracks(world.Director);
        tracks[0].IsDisabled = true;
        // A running track would give 0.75 at this time. The disabled one writes nothing, so the
        // 0.5 from time 1 stays.
        world.At(1.5);

        Assert.Equal(new[] { "(DISABLED)TransformBlenderTrack_0", "TransformBlenderTrack_1" }, tracks.Select(t => t.Track.Name));
        Assert.Equal(0.5f, world.Group.Alpha, 5);
    }

    [Fact]
    public void The_track_command_counts_only_blender_tracks_and_skips_indices_it_does_not_have()
    {
        using var world = new BlenderWorld();
        var timeline = new Sipario.Engine.Timeline.Timeline { Duration = 2 };
        timeline.Tracks.Add(world.Track((0, 2, 0, 0, new[] { Make(b => b.IsEnabled = false) })));
        // Standing between the two blender tracks, this one shows that index 1 in the command
        // means the third track of the timeline.
        timeline.Tracks.Add(new Track { Name = "other", Kind = "activation" });
        timeline.Tracks.Add(world.Track((0, 2, 0, 0, new[] { AlphaZeroToOne(TweenTypeEnum.Linear) })));
        world.Play(timeline);
        var commands = world.Scene.CreateObject("Commands").AddComponent<CommandsDispatching>();
        commands.Director = world.Director;

        // There is no blender track 5, so this call must leave the tracks as they are and not
        // throw.
        commands.Track_TransformBlender_EnableState(5, false);
        commands.Track_TransformBlender_EnableState(1, false);
        world.At(1);

        // The fade was disabled before the first evaluation, so the group still has its initial
        // alpha and not 0.
        Assert.Equal(1f, world.Group.Alpha);
        Assert.Equal(new[] { false, true }, TimelineTransformBlenderHelper.GetTracks(world.Director).Select(t => t.IsDisabled));

        // Enabling takes effect at the next evaluation, even at the same time as before.
        commands.Track_TransformBlender_EnableState(1, true);
        world.At(1);
        Assert.Equal(0.5f, world.Group.Alpha, 5);
    }

    [Fact]
    public void A_custom_curve_that_does_not_end_at_one_logs_once_and_drives_as_at_zero()
    {
        using var world = new BlenderWorld();
        var fade = AlphaZeroToOne(TweenTypeEnum.Custom);
        // The last key has the value 0.9 where a usable curve needs 1, so the curve is refused and
        // the blender acts as at progress 0, which gives the start alpha.
        fade.CustomCurve = new TweenCurve { Keys = new[] { new TweenKey { Time = 0, Value = 0 }, new TweenKey { Time = 1, Value = 0.9f } } };
        world.Play(world.Timeline(2, (0, 2, 0, 0, new[] { fade })));

        // Two evaluations meet the bad curve, but a single message may be logged.
        world.At(0.5);
        world.At(1.5);

        Assert.Equal(0f, world.Group.Alpha);
        Assert.Equal(CurveNotNormalisedMessage, Assert.Single(world.Errors));
    }

    [Fact]
    public void Activation_entities_and_colour_act_on_the_subtree_when_recursive()
    {
        using var world = new BlenderWorld();
        // The child carries its own sprite and the entity, so the checks below show whether the
        // blender's effects go down from the target it was given.
        var child = world.Target.CreateChild("Child");
        var childSprite = child.AddComponent<Engine.Rendering.SpriteRenderer>();
        var entity = child.AddComponent<TestEntity>();
        var blender = Make(b =>
        {
            b.tweenColorEnable = true;
            b.tweenColorMode = AlphaOperatingModeEnum.FixedValue;
            b.startColor = new Color(0.5f, 0.5f, 0.5f, 1);
            b.tweenColorAlphaRecursiveTarget = true;
            b.tweenDisablingEnable = true;
            b.isDisabled = true;
        });
        world.Play(world.Timeline(2, (0, 2, 0, 0, new[] { blender })));

        world.At(1);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), childSprite.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), world.Sprite.Color);
        Assert.True(entity.IsDisabled);
    }

    /// <summary>
    /// Adds nothing to SmallEntity and gives the test a component on which to read IsDisabled.
    /// </summary>
    public sealed class TestEntity : SmallEntity
    {
    }
}
