/*
 * Checks the small visual effects: blinking, jitter, zone lights that tint characters, text scaled
 * by screen density and icons that keep their size on screen. Most tests build a bare headless
 * host or an EntityWorld, attach the component, run frames or steps and compare the resulting
 * transform, tint, collider or font size with values worked out by hand. The constant blinker test
 * opens the startup scene instead, because it compares against the GUI manager's blink state. The
 * Lights helper sets up a row of coloured triggers for the two zone light tests.
 */
using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.Entities;

namespace Sipario.Game.Tests.Effects;

public class EffectTests
{
    /// <summary>
    /// A fixed 0.02 s per frame lets the tests turn frame counts into seconds, so 100 frames are 2
    /// s.
    /// </summary>
    private static HeadlessHost Host() => new(Path.Combine(AppContext.BaseDirectory, "content")) { FrameDelta = 0.02f };

    [Fact]
    public void Constant_blinkers_on_two_objects_switch_at_the_same_frames_in_step_with_the_GUI_clock()
    {
        var startup = StartupScene.Open();
        startup.Host.RunFrame();
        Main.Instance!.MainMenuManager.Close();
        var blinkers = new[] { "A", "B" }.Select(name =>
        {
            var obj = startup.Host.Runtime.CreateObject(name);
            obj.AddComponent<SpriteRenderer>();
            return obj.AddComponent<Blinker>();
        }).ToList();
        var a = new List<bool>();
        var b = new List<bool>();

        for (var i = 0; i < 120; i++)
        {
            startup.Host.RunFrame();
            a.Add(blinkers[0].IsOn);
            b.Add(blinkers[1].IsOn);
        }

        Assert.Equal(a, b);
        // Pairing the list with itself shifted by one counts the changes between neighbouring
        // frames. Without this check two blinkers stuck in the same state would pass the
        // comparison above.
        Assert.True(a.Zip(a.Skip(1)).Count(p => p.First != p.Second) >= 4, "they blink");
        Assert.Equal(GuiManagement.Current!.BlinkState, blinkers[0].IsOn);
    }

    [Fact]
    public void A_custom_blinker_toggles_every_three_to_five_tenths_and_comes_back_on_when_switched_off()
    {
        var host = Host();
        var obj = host.Runtime.CreateObject("Sign");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var blinker = obj.AddComponent<Blinker>();
        blinker.Mode = Blinker.ModeEnum.Custom;
        var toggles = new List<double>();
        var last = sprite.Enabled;

        // 500 frames are 10 s; with gaps of at most about half a second that gives enough toggles
        // for the count below.
        for (var i = 0; i < 500; i++)
        {
            host.RunFrame();
            if (sprite.Enabled != last)
            {
                toggles.Add(host.Runtime.Time.Now);
                last = sprite.Enabled;
            }
        }

        var gaps = toggles.Zip(toggles.Skip(1), (x, y) => y - x).ToList();
        Assert.True(gaps.Count > 15);
        // A toggle is noticed at the end of a frame, so a gap can be off by one frame of 0.02 s;
        // the extra 0.001 absorbs rounding.
        Assert.All(gaps, g => Assert.InRange(g, 0.3 - 0.021, 0.5 + 0.021));

        // Runs on until the sprite is hidden, since otherwise the check after switching off would
        // pass without anything being restored.
        while (sprite.Enabled)
        {
            host.RunFrame();
        }

        obj.SetActive(false);
        Assert.True(sprite.Enabled);
    }

    [Fact]
    public void A_jittering_object_hops_near_its_rest_and_takes_a_new_rest_after_re_parenting()
    {
        var host = Host();
        var parent = host.Runtime.CreateObject("Shelf");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var obj = host.Runtime.CreateObject("Gull");
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var noise = obj.AddComponent<TransformNoiseManagement>();
        var seen = new HashSet<Vector3>();

        for (var i = 0; i < 100; i++)
        {
            host.RunFrame();
            var offset = obj.Transform.LocalPosition - new Vector3(1f, 2f, 3f);
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.02f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.02f);
            Assert.Equal(0f, offset.Z);
            seen.Add(obj.Transform.LocalPosition);
        }

        // 2 s / 0.15 s is about 13 hops, and the range leaves room for frame rounding and for the
        // rest position itself.
        Assert.InRange(seen.Count, 12, 16); // a hop each 0.15 s over 2 s

        // The new local position is set after the change of parent, and the noise has to adopt it
        // as its rest. If it kept the old rest, the object would jump back to around (1, 2, 3).
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        host.RunFrames(30);
        Assert.Equal(new Vector3(-4f, 0f, 0f), noise.BaseLocalPosition);
        Assert.InRange(obj.Transform.LocalPosition.X, -4.02f, -3.98f);
    }

    /// <summary>
    /// Boxes follow creation order, not x order. From -2 to 4 gives width 6 and offset 3; from 4
    /// back to 1 gives width 3 and offset -1.5. The last trigger has no successor, so it keeps its
    /// own width of 1, with offset 0.5.
    /// </summary>
    [Fact]
    public void Light_boxes_span_to_the_next_trigger_even_out_of_order()
    {
        var world = new EntityWorld();
        var (lights, triggers) = Lights(world, -2f, 4f, 1f);

        Assert.Equal(new[] { 6f, 3f, 1f }, triggers.Select(t => t.Collider!.Size.X));
        Assert.Equal(new[] { 3f, -1.5f, 0.5f }, triggers.Select(t => t.Collider!.Offset.X));
        Assert.True(triggers.All(t => t.Collider!.IsTrigger));
        Assert.Equal(3, lights.Triggers.Count);
    }

    /// <summary>
    /// The mix is linear between neighbours, coloured red, blue, red in order. At x = 2.5 in the
    /// last row the character is 1.5 of 6 units from the red light at 4, which gives a quarter blue
    /// and three quarters red.
    /// </summary>
    [Theory]
    // the triggers' x, the character's x, expected red and blue (null: the tint is left as it was)
    [InlineData("-2 4 6", -2f, 1f, 0f)]
    [InlineData("-2 4 6", 1f, 0.5f, 0.5f)]
    [InlineData("-2 4 6", 5f, 0.5f, 0.5f)]
    [InlineData("-2 4 6", 6.5f, null, null)] // in the last trigger's box
    [InlineData("4 -2", 2.5f, 0.75f, 0.25f)] // out of order: the band runs leftwards from 4 to -2
    public void A_character_in_a_light_band_takes_the_mix_of_its_two_lights(string xs, float x, float? red, float? blue)
    {
        var world = new EntityWorld();
        world.Ground();
        Lights(world, xs.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        var lia = world.Character("Lia", new Vector2(x, 0f), rig: true);
        // None of the lights contains green, so the green channel tells whether the tint was
        // replaced (0) or left alone (1).
        lia.CurTintColor = new Color(0f, 1f, 0f, 1f);

        world.Steps(3);

        var tint = lia.CurTintColor;
        Assert.Equal(red ?? 0f, tint.R, 2);
        Assert.Equal(blue ?? 0f, tint.B, 2);
        Assert.Equal(red is null ? 1f : 0f, tint.G, 2);
    }

    /// <summary>
    /// Font size is density times factor, with the density raised to 92 when lower: 320 * 0.1 = 32,
    /// but 72 counts as 92 and gives 9.2.
    /// </summary>
    [Theory]
    [InlineData(320f, 0.1f, 32f)]
    [InlineData(72f, 0.1f, 9.2f)]
    [InlineData(96f, 0.375f, 36f)]
    public void Text_follows_the_screen_density_counting_at_least_92_dpi(float dpi, float factor, float size)
    {
        var host = Host();
        host.Input.ScreenDpi = dpi;
        var obj = host.Runtime.CreateObject("Note");
        obj.AddComponent<Sipario.Engine.UI.RectTransform>();
        var label = obj.AddComponent<Sipario.Engine.UI.TextLabel>();
        obj.AddComponent<TextScaler>().textScaleFactor = factor;

        host.RunFrames(2);

        Assert.Equal(size, label.FontSize, 3);
    }

    [Fact]
    public void Constant_size_icons_scale_with_the_height_the_camera_sees_at_their_distance()
    {
        var host = Host();
        var cam = host.Runtime.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Sipario.Engine.Rendering.Camera>().FieldOfView = 40f;
        var near = host.Runtime.CreateObject("Near");
        near.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        near.AddComponent<ConstantSizeScaler>();
        var far = host.Runtime.CreateObject("Far");
        far.Transform.Position = new Vector3(0f, 0f, 10f);
        far.AddComponent<TransformConstantScaleOnCamera>().ConstantSize = 0.1f;
        var off = host.Runtime.CreateObject("Off");
        off.AddComponent<TransformConstantScaleOnCamera>().ConstantSize = 0f;

        host.RunFrames(2);

        // Visible height at distance 10 for a 40 degree field of view, about 7.28. The near icon
        // starts at scale 2 and the far one is twice as far away, so both end at 2 * 7.28 * 0.1,
        // about 1.46. A ConstantSize of 0 leaves the scale alone.
        var h10 = 2f * 10f * MathF.Tan(20f * MathF.PI / 180f);
        Assert.Equal(2f * h10 * 0.1f, near.Transform.LocalScale.X, 3);
        Assert.Equal(2f * h10 * 0.1f, far.Transform.LocalScale.X, 3);
        Assert.Equal(1f, off.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Takes at most three positions, because there are three colours. The trigger order is the
    /// order of the arguments, whatever their x values.
    /// </summary>
    private static (ZoneLightsManagement Lights, LightTrigger[] Triggers) Lights(EntityWorld world, params float[] xs)
    {
        var root = world.Runtime.CreateObject("Lights");
        var lights = root.AddComponent<ZoneLightsManagement>();
        var colours = new[] { new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f), new Color(1f, 0f, 0f, 1f) };
        var triggers = xs.Select((x, i) =>
        {
            var obj = root.CreateChild("Light " + i);
            obj.Transform.Position = new Vector3(x, 0f, 0f);
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 4f);
            var t = obj.AddComponent<LightTrigger>();
            t.LightColor = colours[i];
            return t;
        }).ToArray();
        // Init comes after the triggers exist, with their positions and colliders in place, since
        // the boxes are worked out from them.
        lights.Init();
        return (lights, triggers);
    }
}
