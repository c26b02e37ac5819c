using Sipario.Engine.UI;
using Sipario.Game;
using static Sipario.Game.GuiComponent;

namespace Sipario.Game.Tests.Gui;

public class WidgetTests
{
    [Theory]
    [InlineData(7, 2)]
    [InlineData(4, 4)]
    [InlineData(-1, -1)]
    [InlineData(10, 0)]
    public void A_frame_animation_shows_the_frame_modulo_its_count(int set, int shown)
    {
        var (world, animation) = FrameAnimation(5);

        animation.CurFrame = set;

        Assert.Equal(shown, animation.CurFrame);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == shown), animation.Frames.Select(f => f.Owner.ActiveSelf));
        Assert.NotNull(world);
    }

    [Theory]
    [InlineData(0.5f, 1f, 2)]
    [InlineData(0.7f, 1f, 4)]
    [InlineData(1.3f, 1f, 1)]
    [InlineData(0.5f, 2f, 0)]
    public void Normalized_time_picks_the_rounded_frame_and_wraps(float time, float speed, int frame)
    {
        var (_, animation) = FrameAnimation(5);
        animation.Speed = speed;

        animation.SetNormalizedTime(time);

        Assert.Equal(frame, animation.CurFrame);
    }

    [Fact]
    public void A_frame_animation_without_frames_stays_at_zero()
    {
        var (_, animation) = FrameAnimation(0);

        animation.CurFrame = 3;
        animation.SetNormalizedTime(0.5f);
        animation.Play();

        Assert.Equal(0, animation.CurFrame);
    }

    [Fact]
    public void A_toggle_reports_turning_on_only_after_its_init_frame()
    {
        var world = GuiWorld.InAct();
        var (button, toggle) = Toggle(world);
        var heard = 0;
        button.Configure(null, null, null, (Action<GuiButtonToggle>)(_ => heard++), null);

        button.Selected = true;
        Assert.Equal(0, heard);

        button.Selected = false;
        world.World.Host.RunFrame();
        button.Selected = true;
        Assert.Equal(1, heard);
        button.Selected = false;
        Assert.Equal(1, heard);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_toggle_in_button_mode_swaps_its_pictures_and_colours()
    {
        var world = GuiWorld.InAct();
        var (button, toggle) = Toggle(world);
        var normal = world.Canvas.CreateChild("Normal").AddComponent<RawImage>();
        var selected = world.Canvas.CreateChild("Selected").AddComponent<RawImage>();
        button.ImgForeground_Normal = normal;
        button.ImgForeground_Selected = selected;
        button.ForegroundImgHidesBackgroundImg = true;
        button.ColorImgBackground_Selected = Sipario.Engine.Mathematics.Color.Black;

        button.Selected = true;

        var background = toggle.Owner.GetComponent<Image>()!;
        Assert.False(background.Enabled);
        Assert.Equal(Sipario.Engine.Mathematics.Color.Black, background.Color);
        Assert.False(normal.Enabled);
        Assert.True(selected.Enabled);
    }

    [Fact]
    public void A_collapsed_group_keeps_its_width_and_takes_the_collapsed_height()
    {
        var world = GuiWorld.InAct();
        var obj = world.Canvas.CreateChild("Group");
        RectTransform.Of(obj).SizeDelta = new System.Numerics.Vector2(300, 200);
        var content = obj.CreateChild("Content");
        var group = obj.AddComponent<GuiCollapsableGroup>();
        group.Container = content;
        group.Init();

        group.IsCollapsed = true;
        Assert.Equal(new System.Numerics.Vector2(300, 32), RectTransform.Of(obj).Size);
        Assert.False(content.ActiveSelf);

        group.IsCollapsed = false;
        Assert.Equal(new System.Numerics.Vector2(300, 200), RectTransform.Of(obj).Size);
        Assert.True(content.ActiveSelf);
    }

    [Theory]
    [InlineData(0.9f, true, false)]
    [InlineData(1.05f, true, true)]
    [InlineData(2.0f, false, false)]
    public void A_tooltip_shows_after_its_hover_delay(float hovered, bool canBeShown, bool shown)
    {
        var world = GuiWorld.InAct();
        var target = world.Canvas.CreateChild("Target");
        var tip = world.Canvas.CreateChild("Tip").AddComponent<GuiToolTip>();
        tip.OnOverCheckObjects.Add(target);
        tip.Init();
        Assert.False(tip.Owner.ActiveSelf);
        var events = UiSystem.Of(world.World.Runtime).Events;
        events.Dispatch(target, PointerEventKind.PointerEntered, events.EventFor(0));
        var host = world.World.Host;
        world.World.Runtime.Time.Scale = 1f;
        host.FrameDelta = 0.05f;
        var start = world.World.Runtime.Time.Now;
        while (world.World.Runtime.Time.Now - start < hovered - 0.001)
        {
            host.RunFrame();
        }

        Assert.Equal(shown, tip.UpdateStatus(canBeShown));
    }

    [Fact]
    public void The_menu_button_dims_while_a_panel_transition_runs()
    {
        var world = GuiWorld.InAct();
        var button = world.Canvas.CreateChild("BtnMenu");
        var group = button.AddComponent<CanvasGroup>();
        button.AddComponent<InGameMenuButtonDimmer>();
        var (panel, player) = world.Panel("Panel");

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active);
        world.World.Host.RunFrame();
        Assert.Equal(GuiManagement.NotInteractibleAlpha, group.Alpha);
        Assert.False(group.Interactable);

        player.Finish();
        world.World.Host.RunFrame();
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
    }

    private static (GuiWorld World, GuiUiFrameAnimation Animation) FrameAnimation(int frames)
    {
        var world = GuiWorld.InAct();
        var obj = world.Canvas.CreateChild("Frames");
        var animation = obj.AddComponent<GuiUiFrameAnimation>();
        for (var i = 0; i < frames; i++)
        {
            animation.Frames.Add(obj.CreateChild($"Frame {i}").AddComponent<Image>());
        }

        return (world, animation);
    }

    private static (GuiButtonToggle Button, Toggle Toggle) Toggle(GuiWorld world)
    {
        var obj = world.Canvas.CreateChild("Toggle");
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        var button = obj.AddComponent<GuiButtonToggle>();
        button.ToggleObj = toggle;
        button.Init();
        return (button, toggle);
    }
}
