using System.Numerics;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

/// <summary>Rectangles are placed again after the object tree changes, and left alone in a steady frame.</summary>
public sealed class RectPlacementTests
{
    [Fact]
    public void A_rectangle_moved_to_another_parent_takes_its_place_there_at_the_next_frame()
    {
        using var ui = new UiWorld();
        var left = ui.Rect("Left", null, 300, 500, 200, 200);
        var right = ui.Rect("Right", null, 1500, 500, 400, 300);
        var badge = ui.Rect("Badge", left, 20, 30, 10, 10);
        ui.Frame();
        ui.Frame();
        Assert.Equal(new Vector3(-80, -70, 0), badge.Transform.LocalPosition);

        badge.Transform.SetParent(right.Transform, keepWorldPosition: false);
        ui.Frame();

        // Its anchors (the bottom-left corner) and anchored position now hold in the larger right panel.
        Assert.Equal(new Vector3(-180, -120, 0), badge.Transform.LocalPosition);
        Assert.Equal(new Vector2(20, 30), RectTransform.Of(badge).AnchoredPosition);
    }

    [Fact]
    public void A_transform_moved_from_outside_stays_where_it_was_put_and_gives_its_new_anchored_position()
    {
        using var ui = new UiWorld();
        var panel = ui.Rect("Panel", null, 300, 500, 200, 200);
        var card = ui.Rect("Card", panel, 20, 30, 10, 10);
        ui.Frame();
        var placed = card.Transform.LocalPosition;

        card.Transform.LocalPosition = placed + new Vector3(40, -10, 0);
        ui.Frame();
        ui.Frame();

        Assert.Equal(placed + new Vector3(40, -10, 0), card.Transform.LocalPosition);
        Assert.Equal(new Vector2(60, 20), RectTransform.Of(card).AnchoredPosition);

        // The panel growing places its children again at once, from the anchored position taken.
        RectTransform.Of(panel).SizeDelta = new Vector2(400, 400);
        Assert.Equal(new Vector2(60, 20), RectTransform.Of(card).AnchoredPosition);
        Assert.Equal(new Vector3(-140, -180, 0), card.Transform.LocalPosition);
    }
}
