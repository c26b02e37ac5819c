/*
 * Checks that camera fades drive the cover's alpha, block input while they run and report their
 * end once, and that a canvas without a camera is given the game camera. Each test builds its own
 * CameraRig and then advances frames where the behaviour needs time to pass. Fades start through
 * rig.Game; their progress is read back from rig.Fade, rig.Effects and the draw list. An alpha of
 * 1 is a full cover and 0 a clear view, so a fade in runs from 1 down to 0.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Game;
using Sipario.Game.Tests.World;
using static Sipario.Game.InputConstraints;

namespace Sipario.Game.Tests.Camera;

public class FadeTests
{
    [Fact]
    public void The_first_fade_in_ramps_down_from_black_over_its_time_and_calls_back_once()
    {
        var rig = new CameraRig();
        var calls = new List<object?>();

        rig.Game.FadeIn(1f, (sender, _) => calls.Add(sender));

        Assert.True(rig.Game.IsFading());
        rig.RunSeconds(0.5f);
        Assert.Equal(0.5f, rig.Fade.CurValue, 2);
        Assert.Equal(0.5f, rig.Effects.GetAlpha(), 2);
        Assert.Empty(calls);

        // Together with the first 0.5 s this makes 1.02 s, slightly over the fade's 1 s, so frame
        // rounding can't leave it a step short of its end.
        rig.RunSeconds(0.52f);
        Assert.False(rig.Game.IsFading());
        Assert.Equal(FadeCamera.DirectionEnum.None, rig.Fade.CurDirection);
        Assert.Equal(new object?[] { rig.Fade }, calls);
        Assert.False(rig.Effects.Enabled);

        // Idle frames after the end would expose a callback that is raised again.
        rig.RunSeconds(1f);
        Assert.Single(calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    public void A_quick_fade_out_after_the_cover_was_cleared_draws_the_cover(float seconds)
    {
        var rig = new CameraRig();
        // The alpha is cleared directly, without a fade, so the cover is at 0 when a fade out
        // begins that may be over within one frame.
        rig.Effects.SetAlpha(0f);

        rig.Game.FadeOut(seconds, (_, _) => { });
        rig.RunSeconds(0.1f);

        // The zone switch at a travel's midway must happen behind a drawn cover.
        Assert.Equal(1f, rig.Cover.Color.A, 3);
        Assert.Contains(rig.World.Host.Runtime.BuildDrawList().Commands, c => c.Source == rig.Cover.Owner.Name && c.Color.A > 0.99f);
    }

    [Fact]
    public void A_fade_out_started_halfway_through_a_fade_in_ramps_up_from_there_and_only_its_own_callback_runs()
    {
        var rig = new CameraRig();
        var calls = new List<string>();
        rig.Game.FadeIn(2f, (_, _) => calls.Add("in"));
        rig.RunSeconds(1f);

        rig.Game.FadeOut(2f, (_, _) => calls.Add("out"));
        rig.RunSeconds(1f);

        // The fade in stands at 0.5 when it is interrupted. The fade out spreads the remaining 0.5
        // over its own 2 s, so after 1 s it is at 0.5 + 0.25 = 0.75.
        Assert.Equal(0.75f, rig.Fade.CurValue, 2);
        rig.RunSeconds(1.05f);
        Assert.Equal(new[] { "out" }, calls);
        Assert.Equal(1f, rig.Effects.GetAlpha());
        Assert.False(rig.Game.IsFading());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_of_no_time_still_ends_and_calls_back(bool fadeOut)
    {
        var rig = new CameraRig();
        // Starts at the end opposite to the target, so the final value proves that the fade moved
        // it.
        rig.Fade.FadeSet(fadeOut ? 0f : 1f);
        var calls = 0;

        if (fadeOut)
        {
            rig.Game.FadeOut(0f, (_, _) => calls++);
        }
        else
        {
            rig.Game.FadeIn(0f, (_, _) => calls++);
        }

        rig.World.Host.RunFrame();

        Assert.Equal(1, calls);
        Assert.False(rig.Game.IsFading());
        Assert.Equal(fadeOut ? 1f : 0f, rig.Fade.CurValue);
    }

    [Fact]
    public void A_fade_on_a_switched_off_camera_ends_at_once_instead_of_never()
    {
        var rig = new CameraRig();
        rig.Fade.Enabled = false;
        var calls = 0;

        rig.Game.FadeOut(3f, (_, _) => calls++);

        // No frame has run since the call, so the callback must come from inside FadeOut.
        Assert.Equal(1, calls);
        Assert.False(rig.Game.IsFading());
    }

    [Fact]
    public void Input_is_blocked_from_the_start_of_a_fade_to_its_end()
    {
        var rig = new CameraRig();
        rig.World.Loader.LoadLevel(0);
        rig.World.RunUntilLoaded();
        // Loading brings a travel and blocked input of its own. Both must be over first, or the
        // block seen below could not be put down to the fade.
        rig.RunSeconds(5f);
        var level = rig.World.Levels.CurLevel!;
        Assert.False(level.IsTravelling);
        Assert.Equal(ConstraintTypeEnum.None, rig.World.Input!.Applied);

        rig.Game.FadeOut(0.5f, null);

        Assert.Equal(All, rig.World.Input.Applied);
        rig.RunSeconds(0.3f);
        Assert.Equal(All, rig.World.Input.Applied);
        // 0.6 s in all, past the 0.5 s fade.
        rig.RunSeconds(0.3f);
        Assert.Equal(ConstraintTypeEnum.None, rig.World.Input.Applied);
    }

    [Fact]
    public void The_cover_takes_a_colour_opaque_unless_asked_and_draws_only_above_a_trace_of_alpha()
    {
        var rig = new CameraRig();

        rig.Effects.SetBgColor(new Color(1f, 0f, 0f, 0.3f));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Cover.Color);
        // The colour's own alpha of 0.3 counts only with modifyAlpha; the call above turned it
        // into 1.
        rig.Effects.SetBgColor(new Color(1f, 0f, 0f, 0.3f), modifyAlpha: true);
        Assert.Equal(0.3f, rig.Effects.GetAlpha());

        rig.Effects.SetAlpha(0.005f);
        Assert.DoesNotContain(rig.World.Runtime.BuildDrawList().Commands, c => c.Source == "FadeCover");
        rig.Effects.SetAlpha(0.02f);
        var cover = Assert.Single(rig.World.Runtime.BuildDrawList().Commands, c => c.Source == "FadeCover");
        Assert.Equal(new Vector2(0f, 0f), cover.P0);
        Assert.Equal(new Vector2(1280f, 720f), cover.P2);
    }
}

public class CanvasCameraTests
{
    [Fact]
    public void A_canvas_without_a_camera_is_bound_to_the_game_camera_and_one_with_a_camera_keeps_it()
    {
        var rig = new CameraRig();
        var loose = rig.World.Startup.CreateObject("Loose");
        var looseCanvas = loose.AddComponent<Sipario.Engine.UI.Canvas>();
        loose.AddComponent<CanvasScreenSpaceCameraFix>();
        var bound = rig.World.Startup.CreateObject("Bound");
        var boundCanvas = bound.AddComponent<Sipario.Engine.UI.Canvas>();
        var other = bound.AddComponent<Sipario.Engine.Rendering.Camera>();
        // Set before the first frame, so the fix component finds the canvas already bound.
        boundCanvas.Camera = other;
        bound.AddComponent<CanvasScreenSpaceCameraFix>();

        rig.World.Host.RunFrame();

        Assert.Same(rig.View, looseCanvas.Camera);
        Assert.Same(other, boundCanvas.Camera);
    }
}
