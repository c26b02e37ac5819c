/*
 * Covers scrolling, clipping and the draw list that UI and world objects produce together. Pointer
 * input goes in through UiWorld, a frame settles layout, and BuildDrawList then gives the quads
 * with their corners, colours, clips and texture rectangles. List builds the shared scroll scene:
 * a masked 400 × 400 viewport whose content grows with its items. Screen positions are worked out
 * from a 1920 × 1080 canvas with Y pointing up.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class ScrollAndDrawTests
{
    [Fact]
    public void A_scroll_list_starts_at_the_top_scrolls_by_drag_and_wheel_and_clips_its_items()
    {
        using var ui = new UiWorld();
        var (view, content) = List(ui, 30);
        // Without inertia the list stays where the drag leaves it, so the position after the
        // release can be calculated.
        view.Inertia = false;
        ui.Frame();

        Assert.Equal(30 * 50, RectTransform.Of(content).Height);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);

        // Dragging up by 200 pixels shows items further down; the drag starts on an item.
        ui.Press(500, 450);
        ui.MoveTo(500, 480);
        // The whole 200 units from the press count, including the first step of 30. The content
        // overhangs the viewport by 1500 − 400 = 1100, so the position falls from 1 to about
        // 0.818.
        ui.MoveTo(500, 650);
        ui.Release(500, 650);
        Assert.Equal(1f - (200f / (1500f - 400f)), view.VerticalNormalizedPosition, 3);

        view.VerticalNormalizedPosition = 0f;
        ui.Frame();
        var items = ui.World.Host.Runtime.BuildDrawList().Commands.Where(c => c.Source?.StartsWith("Item") == true).ToList();
        Assert.Contains(items, c => c.Source == "Item 29");
        // Position 0 is the bottom of the list. Item 0 is then far above the viewport and gets no
        // draw command at all, while the items that do carry the viewport as their clip.
        Assert.DoesNotContain(items, c => c.Source == "Item 0");
        Assert.All(items, c => Assert.Equal(new RectF(300, 300, 400, 400), c.Clip));

        // The delta is large enough to cross the full 1100 units from the bottom, and the position
        // ends at 1 instead of running past it. It is reset after the move so that no later frame
        // scrolls again.
        ui.World.Host.Input.ScrollDelta = 100;
        ui.MoveTo(500, 500);
        ui.World.Host.Input.ScrollDelta = 0;
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_click_on_a_list_item_still_clicks_when_the_list_is_not_dragged()
    {
        using var ui = new UiWorld();
        var (_, content) = List(ui, 5);
        var button = content.Transform.GetChild(0).Owner.AddComponent<Button>();
        var clicks = 0;
        button.Clicked.Add(() => clicks++);
        ui.Frame();

        // The viewport's top edge is at 700 and items are 50 high, so 675 is the middle of the
        // first item.
        ui.Click(500, 675);
        ui.Press(500, 675);
        // A move of 75 units turns the second press into a drag, so only the first click is
        // counted.
        ui.MoveTo(500, 600);
        ui.Release(500, 600);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_radial_fills_cover_part_of_the_image()
    {
        using var ui = new UiWorld();
        var outer = ui.Rect("Outer", null, 500, 500, 200, 200, image: false);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Rect("Inner", outer, 100, 100, 200, 200, image: false);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = ui.Rect("Ring", inner, 100, 100, 200, 200).GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.3f;
        ui.Frame();

        var quads = ui.World.Host.Runtime.BuildDrawList().Commands.Where(c => c.Source == "Ring").ToList();

        // 30 % (108°) clockwise from the top: the top-right quarter whole, then an 18° right triangle below it.
        Assert.Equal(2, quads.Count);
        // Both groups apply to the ring, giving 0.5 × 0.5 = 0.25.
        Assert.All(quads, q => Assert.Equal(0.25f, q.Color.A, 3));
        Assert.Equal(new Vector2(500, 500), quads[0].P0);
        Assert.Equal(new Vector2(600, 600), quads[0].P2);
        // Texture V runs down from the top while screen Y runs up, so the top-right quarter of the
        // picture has V from 0 to 0.5.
        Assert.Equal(new RectF(0.5f, 0f, 0.5f, 0.5f), quads[0].Uv);
        var triangle = quads[1];
        Assert.Equal(new Vector2(500, 500), triangle.P0);
        Assert.Equal(new Vector2(600, 500), triangle.P1);
        Assert.Equal(600f, triangle.P2.X, 3);
        // The fill passes the quarter by 108° − 90° = 18°, and the edge is 100 from the centre, so
        // the end point lies 100 × tan 18° ≈ 32.5 below the middle, at about 467.5.
        Assert.Equal(500f - (100f * MathF.Tan(18f * MathF.PI / 180f)), triangle.P2.Y, 2);
        // A triangle is sent as a quad whose last two corners coincide.
        Assert.Equal(triangle.P2, triangle.P3);

        // The texture rectangle maps the triangle exactly: centre, right middle and the end point.
        Assert.Equal(0.5f, triangle.Uv.X, 3);
        Assert.Equal(0.5f, triangle.Uv.Y + triangle.Uv.Height, 3);
        Assert.Equal(1f, triangle.Uv.X + triangle.Uv.Width, 3);
        // The texture rectangle has a negative height here: Y is about 0.662 and Y plus height is
        // 0.5, because P0 takes the far end of V and P2 the near one.
        Assert.Equal(0.5f + (0.5f * MathF.Tan(18f * MathF.PI / 180f)), triangle.Uv.Y, 3);
    }

    [Fact]
    public void A_world_canvas_follows_its_object_through_the_game_camera_and_is_hit_there()
    {
        using var ui = new UiWorld();
        var camera = ui.World.Create("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var mover = ui.World.Create("Mover");
        var worldCanvas = ui.World.Create("World canvas", mover);
        worldCanvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.World;
        RectTransform.Of(worldCanvas).SizeDelta = new Vector2(2, 1);
        var buttonObj = ui.World.Create("World button", worldCanvas);
        RectTransform.Of(buttonObj).SizeDelta = new Vector2(2, 1);
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        var clicks = 0;
        button.Clicked.Add(() => clicks++);

        // The camera looks at the world origin, where the canvas starts, so the screen centre hits
        // the button.
        ui.Click(960, 540);
        // Only the parent moves. The button then spans 2..4 in world X, so the next click at the
        // screen centre misses and the one at the drawn centre counts as the second.
        mover.Transform.LocalPosition = new Vector3(3, 0, 0);
        ui.Frame();
        var quad = ui.World.Host.Runtime.BuildDrawList().Commands.Single(c => c.Source == "World button");
        var centre = (quad.P0 + quad.P2) / 2f;
        ui.Click(960, 540);
        ui.Click(centre.X, centre.Y);

        // The bound is loose because the exact X depends on the camera's default projection; a
        // move along X alone must leave Y at the middle, 540.
        Assert.True(centre.X > 1100f, $"centre {centre}");
        Assert.Equal(540f, centre.Y, 1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void World_canvases_draw_over_every_world_sprite_and_under_every_screen_canvas_whatever_their_sorting_order()
    {
        using var ui = new UiWorld();
        var camera = ui.World.Create("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var sprite = ui.World.Create("Sprite");
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(new ImageAsset("art/blank.png", "/nowhere/blank.png", 4, 4));
        // The sorting orders run against the expected result (1000, then 500, then the screen
        // canvas's default), so the drawing order can only come from the kind of object.
        renderer.SortingOrder = 1000;
        var worldCanvas = ui.World.Create("World canvas");
        var canvas = worldCanvas.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.SortingOrder = 500;
        RectTransform.Of(worldCanvas).SizeDelta = new Vector2(2, 1);
        var worldButton = ui.World.Create("World button", worldCanvas);
        RectTransform.Of(worldButton).SizeDelta = new Vector2(2, 1);
        worldButton.AddComponent<Image>();
        ui.Rect("Screen image", null, 100, 100, 50, 50);
        ui.Frame();

        var order = ui.World.Host.Runtime.BuildDrawList().Commands.Select(c => c.Source).Where(s => s is "Sprite" or "World button" or "Screen image").ToList();

        Assert.Equal(new[] { "Sprite", "World button", "Screen image" }, order);
    }

    private static (ScrollView View, SceneObject Content) List(UiWorld ui, int count)
    {
        var viewport = ui.Rect("Viewport", null, 500, 500, 400, 400);
        viewport.AddComponent<RectMask>();
        var view = viewport.AddComponent<ScrollView>();
        var content = ui.World.Create("Content", viewport);
        var rect = RectTransform.Of(content);
        // The anchors stretch the content along the viewport's top edge, and the pivot at its top
        // makes it grow downwards. With a zero size delta its width equals the viewport's, and the
        // fitter sets the height to 50 for each item.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < count; i++)
        {
            var item = ui.Rect($"Item {i}", content, 0, 0, 100, 50);
            item.AddComponent<LayoutElement>().PreferredHeight = 50;
        }

        view.Content = rect;
        return (view, content);
    }
}
