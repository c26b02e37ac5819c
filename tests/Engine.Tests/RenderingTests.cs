/*
 * Checks the path from world space to the draw list: fitting the picture into the window,
 * projecting points through the camera, and sorting, culling and marking the draw commands. The
 * projection tests call the camera directly, while the others build a small scene in a TestWorld,
 * run one frame with RunFrameAndDraw and inspect the returned list. Commands are recognised by
 * Source, which carries the name of the object that produced them.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// A window that is too tall keeps its width: 1024 × 9 / 16 = 576, leaving (768 - 576) / 2 = 96
    /// below and above. One that is too wide keeps its height: 1080 × 16 / 9 = 1920, leaving (2560
    /// - 1920) / 2 = 320 on each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1024, 768, 0, 96, 1024, 576)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void The_picture_is_letterboxed_to_sixteen_by_nine(float w, float h, float x, float y, float vw, float vh)
    {
        Assert.Equal(new RectF(x, y, vw, vh), Letterbox.Fit(new Vector2(w, h)));
    }

    [Fact]
    public void The_perspective_camera_projects_and_unprojects_consistently_and_far_planes_move_less()
    {
        using var world = new TestWorld();
        world.Host.Input.WindowSize = new Vector2(1024, 768);
        world.Host.RunFrame();
        var camera = world.Create("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(2, 1, -10);

        // The point lies straight ahead of the camera, so it lands in the middle of the window at
        // (512, 384), and Z returns its distance from the camera, 0 - (-10) = 10.
        var centre = camera.WorldToScreen(new Vector3(2, 1, 0));
        Assert.Equal(512f, centre.X, 2);
        Assert.Equal(384f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        var point = new Vector3(3.5f, -0.5f, 5f);
        var screen = camera.WorldToScreen(point);
        // The last argument is the world z of the plane to hit, not a distance: the point has z =
        // 5 but lies 15 units from the camera.
        LifecycleTests.AssertNear(point, camera.ScreenToWorld(new Vector2(screen.X, screen.Y), 5f));

        // The visible height at distance d is 2 d tan(fov / 2): the top edge of the viewport.
        var top = camera.WorldToScreen(new Vector3(2, 1 + (camera.ViewHeightAt(10f) / 2f), 0));
        // The viewport starts at y = 96 and is 576 high, so its top edge is at 672; screen y
        // therefore grows upwards.
        Assert.Equal(96f + 576f, top.Y, 1);

        // One world unit to the side moves a near plane more than a far one: parallax.
        var nearShift = camera.WorldToScreen(new Vector3(3, 1, 0)).X - centre.X;
        var farShift = camera.WorldToScreen(new Vector3(3, 1, 30)).X - centre.X;
        // The two points are 10 and 40 units from the camera and the shift shrinks with distance,
        // so the expected ratio is 4, which leaves room above the 3 tested here.
        Assert.True(nearShift > 3 * farShift);

        var ray = camera.ScreenPointToRay(new Vector2(512, 384));
        LifecycleTests.AssertNear(new Vector3(0, 0, 1), ray.Direction);
    }

    [Fact]
    public void Draw_order_is_sorting_layer_then_order_then_hierarchy_and_screen_items_come_last()
    {
        using var world = new TestWorld();
        // The order of the names is the drawing order of the layers, with "Back" drawn first.
        world.Runtime.Renderer.SortingLayers.Define(new[] { "Back", "Default", "Front" });
        world.WritePng("art/p.png");
        var sprite = new Sprite(world.Runtime.Content.LoadImage("art/p.png")!) { PixelsPerUnit = 1 };
        world.Create("Camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(0, 0, -10);
        // The label is created before the sprites, so its last place in the list cannot come from
        // creation order.
        var label = world.Create("Label").AddComponent<ScreenLabel>();
        label.Text = "Hi";
        label.Position = new Vector2(960, 540);
        Add("FrontA", "Front", 0);
        Add("BackHigh", "Back", 5);
        Add("DefaultFirst", "Default", 0);
        Add("BackLow", "Back", -1);
        Add("DefaultSecond", "Default", 0);
        var hidden = Add("Hidden", "Default", 0);
        hidden.Owner.SetActive(false);

        var list = world.Host.RunFrameAndDraw();

        // In "Back", order -1 precedes 5 although it was created later. The two "Default" sprites
        // tie on layer and order, so their place in the hierarchy decides, and the deactivated one
        // gives no command.
        Assert.Equal(new[] { "BackLow", "BackHigh", "DefaultFirst", "DefaultSecond", "FrontA", "Label" }, list.Commands.Select(c => c.Source));
        Assert.Equal(DrawCommandKind.Text, list.Commands[^1].Kind);

        SpriteRenderer Add(string name, string layer, int order)
        {
            var r = world.Create(name).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
    }

    [Fact]
    public void A_sprite_becomes_a_projected_quad_with_its_tint_and_flip_and_offscreen_sprites_are_culled()
    {
        using var world = new TestWorld();
        world.WritePng("art/p.png");
        var camera = world.Create("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.BackgroundColor = new Color(0, 0, 1);
        var renderer = world.Create("Box").AddComponent<SpriteRenderer>();
        // With the pivot at (0, 0) the box's first corner lies on the object's position, the world
        // origin, which the camera sees at the centre of the picture.
        renderer.Sprite = new Sprite(world.Runtime.Content.LoadImage("art/p.png")!) { PixelsPerUnit = 1, Pivot = new Vector2(0, 0) };
        renderer.Color = new Color(1, 0, 0, 0.5f);
        renderer.FlipX = true;
        var far = world.Create("FarAway").AddComponent<SpriteRenderer>();
        far.Sprite = renderer.Sprite;
        far.Transform.LocalPosition = new Vector3(500, 0, 0);

        var list = world.Host.RunFrameAndDraw();

        // The sprite 500 units to the side is far outside the view at distance 10, so only the box
        // may give a command.
        var quad = Assert.Single(list.Commands);
        Assert.Equal(new Color(0, 0, 1), list.ClearColor);
        Assert.Equal(new Color(1, 0, 0, 0.5f), quad.Color);
        Assert.Equal(640f, quad.P0.X, 2);
        Assert.Equal(360f, quad.P0.Y, 2);
        Assert.True(quad.P1.X > quad.P0.X && quad.P3.Y > quad.P0.Y);
        // FlipX mirrors only the texture coordinates: the corners checked above keep their order,
        // while the width of the Uv rectangle turns negative.
        Assert.Equal(-1f, quad.Uv.Width);
    }

    [Theory]
    // An enabled pass with a material: the world is the camera's image, the label is drawn over its copy.
    [InlineData(true, true, true)]
    // Switched off, or without a material: the camera draws straight to the screen.
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_camera_image_pass_marks_the_camera_image_and_its_material_in_the_draw_list(bool enabled, bool withMaterial, bool passes)
    {
        using var world = new TestWorld();
        world.WritePng("art/p.png");
        var camera = world.Create("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var pass = camera.Owner.AddComponent<ImagePass>();
        pass.Material = withMaterial ? new ImageMaterial { Clear = ColorChannels.Blue | ColorChannels.Alpha } : null;
        pass.Enabled = enabled;
        world.Create("Sprite").AddComponent<SpriteRenderer>().Sprite = new Sprite(world.Runtime.Content.LoadImage("art/p.png")!) { PixelsPerUnit = 1 };
        var label = world.Create("Label").AddComponent<ScreenLabel>();
        label.Text = "Hi";
        label.Position = new Vector2(960, 540);

        var list = world.Host.RunFrameAndDraw();

        Assert.Equal(passes ? ColorChannels.Blue | ColorChannels.Alpha : null, list.CameraImageMaterial?.Clear);
        // The count covers the world sprite and leaves out the label, and it is expected to be the
        // same whether or not the pass takes effect.
        Assert.Equal(new[] { "Sprite" }, list.Commands.Take(list.CameraImageCount).Select(c => c.Source));
        Assert.Equal("Label", list.Commands[^1].Source);
    }

    /// <summary>
    /// Minimal pass put on the camera's own object; the renderer takes its material only while the
    /// component is enabled and Material is not null.
    /// </summary>
    private sealed class ImagePass : Scene.Component, ICameraImagePass
    {
        public ImageMaterial? Material { get; set; }
    }
}
