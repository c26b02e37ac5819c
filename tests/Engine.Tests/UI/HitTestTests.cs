/*
 * Checks which graphic the pointer hits when rectangles overlap, when canvases compete and when
 * the window is smaller than the reference size. A test builds its scene in a UiWorld, moves the
 * pointer, then reads the result from the event system. Rect takes a centre measured from the
 * parent's bottom-left corner, so hit areas can be worked out by hand. Vector2Comparer lets the
 * draw-list check accept rounding.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class HitTestTests
{
    [Theory]
    [InlineData("visible", "Top")]
    [InlineData("transparent", "Top")]
    [InlineData("hidden", "Bottom")]
    [InlineData("not a hit target", "Bottom")]
    [InlineData("blocked by its group", "Bottom")]
    [InlineData("inactive", "Bottom")]
    [InlineData("inactive parent", "Bottom")]
    [InlineData("outside its mask", "Bottom")]
    public void The_top_most_graphic_that_can_be_hit_wins(string topState, string expected)
    {
        using var ui = new UiWorld();
        ui.Rect("Bottom", null, 500, 500, 200, 200);
        var holder = ui.Rect("Holder", null, 500, 500, 200, 200, image: false);
        // The offset of 100, 100 inside the 200-wide holder puts Top at 500, 500, right over the
        // middle of Bottom.
        var top = ui.Rect("Top", holder, 100, 100, 100, 100);
        var image = top.GetComponent<Image>()!;
        switch (topState)
        {
            case "transparent":
                image.Color = Color.Clear;
                break;
            case "hidden":
                image.Enabled = false;
                break;
            case "not a hit target":
                image.RaycastTarget = false;
                break;
            case "blocked by its group":
                holder.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "inactive":
                top.SetActive(false);
                break;
            case "inactive parent":
                holder.SetActive(false);
                break;
            case "outside its mask":
                holder.AddComponent<RectMask>();
                // The mask shrinks to 490..510 around its centre. Top, now 40 from the mask's
                // corner at 490, spans 480..580, so 550 lies in Top and in Bottom but outside the
                // mask.
                RectTransform.Of(holder).SizeDelta = new Vector2(20, 20);
                RectTransform.Of(top).AnchoredPosition = new Vector2(40, 40);
                break;
        }

        // The masked case looks where the top image lies but its mask does not.
        var at = topState == "outside its mask" ? 550f : 500f;
        ui.MoveTo(at, at);

        Assert.Equal(expected, ui.Ui.Events.CurrentHit?.Object.Name);
        Assert.True(ui.Ui.Events.IsPointerOverUi);
    }

    [Fact]
    public void Canvases_are_hit_in_drawing_order_and_empty_space_is_not_over_the_ui()
    {
        using var ui = new UiWorld();
        ui.Rect("Low", null, 300, 300, 200, 200);
        var upper = ui.World.Create("Upper canvas");
        var canvas = upper.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        ui.Rect("High", upper, 300, 300, 50, 50);

        ui.MoveTo(300, 300);
        Assert.Equal("High", ui.Ui.Events.CurrentHit?.Object.Name);

        canvas.SortingOrder = -5;
        // The point is still inside both rectangles (High spans 275..325), so only the new sorting
        // order can change the winner.
        ui.MoveTo(300, 301);
        Assert.Equal("Low", ui.Ui.Events.CurrentHit?.Object.Name);

        ui.MoveTo(1500, 900);
        Assert.Null(ui.Ui.Events.CurrentHit);
        Assert.False(ui.Ui.Events.IsPointerOverUi);
        Assert.Empty(ui.Ui.Events.Hovered);
    }

    [Fact]
    public void A_smaller_window_scales_the_reference_picture_into_the_letterboxed_viewport()
    {
        using var ui = new UiWorld();
        ui.World.Host.Input.WindowSize = new Vector2(1280, 800);
        ui.Rect("Corner", null, 100, 100, 200, 200);

        // 1280×800 letterboxes to 1280×720 starting 40 px up; one canvas unit is 2/3 of a pixel.
        ui.MoveTo(130, 170);
        Assert.Equal("Corner", ui.Ui.Events.CurrentHit?.Object.Name);
        // Back in canvas units this is (140 × 1.5, (180 − 40) × 1.5) = (210, 210), just past the
        // 200-unit edge; the earlier point gave 195, 195.
        ui.MoveTo(140, 180);
        Assert.Null(ui.Ui.Events.CurrentHit);

        var quad = ui.World.Host.Runtime.BuildDrawList().Commands.Single(c => c.Source == "Corner");
        Assert.Equal(new Vector2(0, 40), quad.P0);
        Assert.Equal(new Vector2(133.333f, 173.333f), quad.P2, new Vector2Comparer(0.01f));
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance count as equal and must then share a hash code; a constant
    /// is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
