/*
 * Drives drag-and-drop elements with a simulated pointer and checks positions, parents, visibility
 * and reported events. DragWorld supplies the canvas, the pointer actions and the Heard list in
 * which watched events are collected. Most tests set up the element in a callback, press and move
 * the pointer, inspect the state in the middle of the drag, then release and inspect it again. The
 * Drags table covers modes, locks and limits through Configure, which turns a row's name into
 * element settings. Further tests deal with ghosts, reparenting, hidden children, drags stopped
 * early, handles and hovering.
 */
using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using static Sipario.Game.GuiDragAndDropElementBase;

namespace Sipario.Game.Tests.Gui;

/// <summary>Drags made with the pointer on a 200x200 card centred at (960, 540); the canvas's own space has its origin there.</summary>
public class DragAndDropTests
{
    private static readonly Vector2 Start = new(960, 540);

    /// <summary>
    /// Limits are in canvas space, so a right limit of 200 is 960 + 200 = 1160 in the world. In
    /// that row the pointer asks for x = 960 + 300 = 1260 and the card stops at 1160, while y moves
    /// freely to 640. Rows that do not apply the drag leave the card at its start and still report
    /// the wanted position.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, string> Drags => new()
    {
        // case, pointer movement, where the card ends, where the drag wanted it, what was reported
        { "move", new(300, 100), new(1260, 640), new(1260, 640), "begin end" },
        { "mode none", new(300, 100), new(960, 540), new(960, 540), "" },
        { "disabled", new(300, 100), new(960, 540), new(960, 540), "" },
        { "lock x", new(300, 100), new(960, 640), new(960, 640), "begin end" },
        { "lock y", new(300, 100), new(1260, 540), new(1260, 540), "begin end" },
        { "right limit", new(300, 100), new(1160, 640), new(1160, 640), "begin right any end" },
        { "left limit", new(-300, 0), new(860, 540), new(860, 540), "begin left any end" },
        { "top limit (smallest y)", new(0, -200), new(960, 490), new(960, 490), "begin top any end" },
        { "bottom limit (largest y)", new(0, 300), new(960, 640), new(960, 640), "begin bottom any end" },
        { "limit values without the switch", new(300, 100), new(1260, 640), new(1260, 640), "begin end" },
        { "dont apply", new(300, 100), new(960, 540), new(1260, 640), "begin end" },
        { "distance 60 of 100", new(100, 0), new(1060, 540), new(1060, 540), "begin distance end" },
        { "distance 60 of 100, not applied", new(100, 0), new(960, 540), new(1060, 540), "begin distance end" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_ends_where_its_mode_locks_and_limits_say_and_reports_once(string name, Vector2 movement, Vector2 end, Vector2 wanted, string heard)
    {
        var world = new DragWorld();
        var element = world.Element(e => Configure(name, e));
        // Only the distance rows pass a threshold. Their pointer travels 100, which passes 60
        // once, so "distance" is expected a single time.
        world.Watch(element, name.StartsWith("distance", StringComparison.Ordinal) ? 60f : 0f);
        // Drags work in x and y, so the depth must come out unchanged.
        var z = element.Transform.Position.Z;

        // Pressed off the centre, so the grab offset shows too.
        var from = Start + new Vector2(40, -30);
        // In the "move" row the pointer goes from (1000, 510) to (1300, 610). Taking off the grab
        // offset (40, -30) puts the card's centre at (1260, 640), not under the pointer.
        world.Drag(from, from + movement);

        Assert.Equal(new Vector3(end, z), element.Transform.Position);
        // Rows that expect no events never start a drag, so there is no wanted position to
        // compare.
        if (heard != "")
        {
            Assert.Equal(new Vector3(wanted, z), element.WantedDragWorldPos);
        }

        // Comparing the joined text checks the order of the events and that none is repeated.
        Assert.Equal(heard, string.Join(' ', world.Heard));
        Assert.False(element.IsDragging);
    }

    [Fact]
    public void A_ghost_stays_in_place_during_the_drag_and_goes_when_the_card_is_dropped()
    {
        var world = new DragWorld();
        // "Before" and "After" enclose the card among its siblings, so an index one above "Before"
        // shows that the ghost, and later the card, holds the original place.
        var before = DragWorld.Rect(world.Canvas, "Before", new Vector2(200, 200), new Vector2(50, 50));
        var element = world.Element(e => e.DragMode = DragModeEnum.Ghost);
        DragWorld.Rect(world.Canvas, "After", new Vector2(1700, 200), new Vector2(50, 50));

        world.Press(Start);
        world.MoveTo(Start, Start + new Vector2(400, 0));

        var ghost = element.DragClonedObject;
        Assert.NotNull(ghost);
        Assert.Equal(new Vector3(960, 540, element.Transform.Position.Z), ghost.Transform.Position);
        Assert.Same(world.Canvas.Transform, ghost.Transform.Parent);
        Assert.Equal(before.Transform.SiblingIndex + 1, ghost.Transform.SiblingIndex);
        // The ghost carries a drag component too, which must be off so that the copy does not
        // react to the pointer itself.
        Assert.False(ghost.GetComponent<GuiDragAndDropElementBase>()!.Enabled);
        Assert.Equal(1360f, element.Transform.Position.X);

        world.Release();
        // The ghost is checked one frame after the release, so this frame has to run before IsLive
        // is read.
        world.World.Host.RunFrame();

        Assert.False(ghost.IsLive());
        Assert.Equal("begin end", string.Join(' ', world.Heard));
        Assert.Equal(1360f, element.Transform.Position.X);
        Assert.Equal(before.Transform.SiblingIndex + 1, element.Transform.SiblingIndex);
    }

    [Fact]
    public void Always_unparent_drags_under_the_out_parent_and_puts_the_card_back_where_it_was()
    {
        var world = new DragWorld();
        var home = DragWorld.Rect(world.Canvas, "Home", new Vector2(960, 540), new Vector2(600, 600));
        var outside = DragWorld.Rect(world.Canvas, "Outside", new Vector2(100, 100), new Vector2(10, 10));
        var element = world.Element(e => e.DragUnParentMode = DragParentModeEnum.AlwaysUnParent, parent: home);
        // The first argument is the parent used during the drag. The second is the area that
        // counts as inside, which AlwaysUnParent can do without.
        element.Configure(outside.Transform, null);
        var local = element.Transform.LocalPosition;

        world.Press(Start);
        world.MoveTo(Start, Start + new Vector2(500, 0));

        Assert.Same(outside.Transform, element.Transform.Parent);
        Assert.Equal(1460f, element.Transform.Position.X, 3);

        world.Release();

        Assert.Same(home.Transform, element.Transform.Parent);
        // The card was let go at x = 1460, yet it returns to its old local position along with its
        // old parent.
        Assert.Equal(local, element.Transform.LocalPosition);
    }

    [Fact]
    public void Unparent_if_outside_follows_the_pointer_over_the_inside_area_and_the_card_stays_where_dropped()
    {
        var world = new DragWorld();
        // 800 wide around x = 700, this area spans 300 to 1100. The first move ends at 1060, still
        // inside, and the second at 1660, outside, which is when the parent changes.
        var home = DragWorld.Rect(world.Canvas, "Home", new Vector2(700, 540), new Vector2(800, 800));
        var outside = DragWorld.Rect(world.Canvas, "Outside", new Vector2(1600, 540), new Vector2(10, 10));
        var element = world.Element(e => e.DragUnParentMode = DragParentModeEnum.UnParentIfOutsideSpecific, parent: home);
        element.Configure(outside.Transform, home.Transform);

        world.Press(Start);
        world.MoveTo(Start, Start + new Vector2(100, 0), steps: 4);
        Assert.Same(home.Transform, element.Transform.Parent);

        world.MoveTo(Start + new Vector2(100, 0), Start + new Vector2(700, 0));
        Assert.Same(outside.Transform, element.Transform.Parent);

        world.Release();

        // Unlike AlwaysUnParent, this mode keeps the outside parent after the drop, and the card
        // stays at 960 + 700 = 1660.
        Assert.Same(outside.Transform, element.Transform.Parent);
        Assert.Equal(1660f, element.Transform.Position.X, 3);
    }

    [Fact]
    public void While_dragged_only_the_listed_children_show_the_highlight_appears_and_rays_pass_through()
    {
        var world = new DragWorld();
        SceneObject keepA = null!, keepB = null!, hideA = null!, hideB = null!, off = null!;
        Image highlight = null!;
        // The children are created in the callback so that they exist when the element works out
        // which of them to hide during a drag.
        var element = world.Element(e =>
        {
            keepA = DragWorld.Rect(e.Owner, "KeepA", Vector2.Zero, new Vector2(10, 10));
            keepB = DragWorld.Rect(e.Owner, "KeepB", Vector2.Zero, new Vector2(10, 10));
            hideA = DragWorld.Rect(e.Owner, "HideA", Vector2.Zero, new Vector2(10, 10));
            hideB = DragWorld.Rect(e.Owner, "HideB", Vector2.Zero, new Vector2(10, 10));
            off = DragWorld.Rect(e.Owner, "Off", Vector2.Zero, new Vector2(10, 10));
            off.SetActive(false);
            highlight = DragWorld.Rect(e.Owner, "Highlight", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
            highlight.Owner.SetActive(false);
            e.HighLightDragImage = highlight;
            e.OnDragShowOnlyObjects = new List<SceneObject> { keepA, keepB };
            e.DragAlphaMode = DragAlphaModeEnum.Set;
            // 0.9 differs from both full opacity and the 0.5 used while dragging, so the check
            // after the release proves that the earlier value is restored.
            e.Owner.GetComponent<CanvasGroup>()!.Alpha = 0.9f;
        });
        var group = element.Owner.GetComponent<CanvasGroup>()!;

        // "Off" is left out because it is already inactive. If it were listed, the end of the drag
        // would switch it on with the others.
        Assert.Equal(new[] { "HideA", "HideB" }, element.HiddenOnDragChildren.Select(t => t.Owner.Name));

        world.Press(Start);
        world.MoveTo(Start, Start + new Vector2(100, 0));

        Assert.True(keepA.ActiveSelf && keepB.ActiveSelf && highlight.Owner.ActiveSelf);
        Assert.False(hideA.ActiveSelf || hideB.ActiveSelf || off.ActiveSelf);
        Assert.Equal(0.5f, group.Alpha);
        // While the group blocks no raycasts, the pointer can hit whatever lies under the dragged
        // card.
        Assert.False(group.BlocksRaycasts);
        Assert.True(world.Gui.IsAnyGuiComponentDragging);

        world.Release();

        Assert.True(keepA.ActiveSelf && keepB.ActiveSelf && hideA.ActiveSelf && hideB.ActiveSelf);
        Assert.False(off.ActiveSelf || highlight.Owner.ActiveSelf);
        Assert.Equal(0.9f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        Assert.False(world.Gui.IsAnyGuiComponentDragging);
    }

    [Fact]
    public void A_limit_reached_before_its_listener_was_added_must_be_reached_again()
    {
        var world = new DragWorld();
        var element = world.Element(e =>
        {
            e.DragLimitsXRightEnabled = true;
            e.DragLocalLimitsBottomRight = new Vector2(200, 0);
        });

        // The card asks for x = 1260 and is held at 1160, which sets the reached flag before
        // anyone listens.
        world.Drag(Start, Start + new Vector2(300, 0));
        Assert.True(element.ReachedDragLimitXRight);

        // Adding the listener clears the flag, so the limit has to be reached afresh before this
        // listener hears of it.
        element.AddDragPositionLimitRightReachedListener((_, _) => world.Heard.Add("right"));
        Assert.False(element.ReachedDragLimitXRight);

        // Held at the limit: dragging back and forth inside it reports nothing; going past it again does.
        var at = new Vector2(1160, 540);
        world.Drag(at, at + new Vector2(-100, 0));
        Assert.DoesNotContain("right", world.Heard);

        // The card now rests at 1060. The next drag asks for 1360 and is held at 1160, giving the
        // one report. The last drag starts at the limit and pushes on to 1560, which is not a new
        // arrival and stays silent.
        at = new Vector2(1060, 540);
        world.Drag(at, at + new Vector2(300, 0));
        world.Drag(new Vector2(1100, 540), new Vector2(1500, 540));

        Assert.Equal(1, world.Heard.Count(h => h == "right"));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("configured")]
    [InlineData("switched off")]
    public void A_drag_stopped_by_the_game_ends_like_a_drop_once(string how)
    {
        var world = new DragWorld();
        var home = DragWorld.Rect(world.Canvas, "Home", new Vector2(960, 540), new Vector2(600, 600));
        var outside = DragWorld.Rect(world.Canvas, "Outside", new Vector2(100, 100), new Vector2(10, 10));
        var element = world.Element(
            e =>
            {
                e.DragMode = DragModeEnum.Ghost;
                e.DragUnParentMode = DragParentModeEnum.AlwaysUnParent;
                e.DragAlphaMode = DragAlphaModeEnum.Set;
            },
            parent: home);
        element.Configure(outside.Transform, null);

        world.Press(Start);
        world.MoveTo(Start, Start + new Vector2(300, 0));
        var ghost = element.DragClonedObject!;

        // Each way must end a running drag by itself; even Configure with the same arguments does
        // so.
        switch (how)
        {
            case "disabled":
                element.DragDisabled = true;
                break;
            case "configured":
                element.Configure(outside.Transform, null);
                break;
            default:
                element.Owner.SetActive(false);
                break;
        }

        // No frame runs between the stop and these checks, so the flags, parent, ghost and alpha
        // must be put right within the stopping call.
        Assert.False(element.IsDragging);
        Assert.False(world.Gui.IsAnyGuiComponentDragging);
        Assert.Same(home.Transform, element.Transform.Parent);
        Assert.False(ghost.ActiveSelf);
        Assert.Equal(1f, element.Owner.GetComponent<CanvasGroup>()!.Alpha);

        // The pointer keeps moving and lets go: the drag that was stopped reports nothing more.
        world.MoveTo(Start + new Vector2(300, 0), Start + new Vector2(500, 0));
        world.Release();
        Assert.Equal("begin end", string.Join(' ', world.Heard));
    }

    [Fact]
    public void A_handle_that_does_not_apply_moves_another_transform_by_exactly_the_pointer_movement()
    {
        var world = new DragWorld();
        var strip = DragWorld.Rect(world.Canvas, "Strip", new Vector2(400, 300), new Vector2(50, 50)).Transform;
        var handle = world.Element(e =>
        {
            e.DontApply = true;
            e.DragLockY = true;
        });
        // Measures the grab offset from the strip instead of the handle, so the wanted position
        // becomes the strip's own position plus the pointer movement. This has to happen at the
        // start of the drag, before the dragging listener copies that position.
        handle.AddDragBeginListener((_, _) => handle.CalculateDragStartOffset(strip));
        handle.AddDraggingListener((_, _) => strip.Position = handle.WantedDragWorldPos);

        world.Drag(Start, Start + new Vector2(-250, 80));

        // x is 400 - 250 = 150. DragLockY discards the 80 of vertical movement, so y stays at 300.
        Assert.Equal(new Vector3(150, 300, 0), strip.Position);
        Assert.Equal(new Vector3(960, 540, 0), handle.Transform.Position);
    }

    [Fact]
    public void Hovering_shows_the_hover_object()
    {
        var world = new DragWorld();
        SceneObject hover = null!;
        world.Element(e => e.HoverGameObject = hover = DragWorld.Rect(e.Owner, "Hover", Vector2.Zero, new Vector2(10, 10)));
        // The callback leaves the hover object on, so finding it inactive shows that the element
        // hid it during set-up.
        Assert.False(hover.ActiveSelf);

        world.World.Host.Input.PointerPosition = Start;
        world.World.Host.RunFrame();
        Assert.True(hover.ActiveSelf);

        // The card covers x 860 to 1060 and y 440 to 640, so (100, 100) is well off it. Hovering
        // is updated when a frame runs, with no button pressed.
        world.World.Host.Input.PointerPosition = new Vector2(100, 100);
        world.World.Host.RunFrame();
        Assert.False(hover.ActiveSelf);
    }

    /// <summary>
    /// The names must match the Drags rows exactly. A name without a case, such as "move" or
    /// "distance 60 of 100", leaves the element as DragWorld made it, so a misspelt one would
    /// quietly test a plain drag.
    /// </summary>
    private static void Configure(string name, GuiDragAndDropElementBase e)
    {
        switch (name)
        {
            case "mode none":
                e.DragMode = DragModeEnum.None;
                break;
            case "disabled":
                e.DragDisabled = true;
                break;
            case "lock x":
                e.DragLockX = true;
                break;
            case "lock y":
                e.DragLockY = true;
                break;
            case "right limit":
                e.DragLimitsXRightEnabled = true;
                // The y part is far out of reach, so only the x limit could stop this drag.
                e.DragLocalLimitsBottomRight = new Vector2(200, 2000);
                break;
            case "left limit":
                e.DragLimitsXLeftEnabled = true;
                e.DragLocalLimitsTopLeft = new Vector2(-100, -2000);
                break;
            case "top limit (smallest y)":
                e.DragLimitsYTopEnabled = true;
                // y grows downwards, so the top limit is the smallest y: 540 - 50 = 490, where the
                // drag asked for 340.
                e.DragLocalLimitsTopLeft = new Vector2(-2000, -50);
                break;
            case "bottom limit (largest y)":
                e.DragLimitsYBottomEnabled = true;
                e.DragLocalLimitsBottomRight = new Vector2(2000, 100);
                break;
            case "limit values without the switch":
                // If these values were obeyed, the card could not get beyond x = 960 + 60 = 1020,
                // so ending at 1260 shows that the switches decide.
                e.DragLocalLimitsTopLeft = new Vector2(50, 50);
                e.DragLocalLimitsBottomRight = new Vector2(60, 60);
                break;
            case "dont apply":
            case "distance 60 of 100, not applied":
                e.DontApply = true;
                break;
        }
    }
}
