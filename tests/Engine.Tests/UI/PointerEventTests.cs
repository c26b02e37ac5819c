/*
 * Follows presses, drags, clicks and selection through the event system by letting components
 * write what they receive into a list. Probes and triggers record event names in order, while
 * button tests count clicks. Pointer calls on UiWorld build on one another: position, hover and a
 * held press carry over to the next call, so their order is part of each scenario.
 */
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_drag_stays_with_the_object_that_began_it_and_cancels_the_click()
    {
        using var ui = new UiWorld();
        var journal = new List<string>();
        var card = ui.Rect("Card", null, 200, 200, 100, 100);
        var cardProbe = card.AddComponent<EventProbe>();
        cardProbe.Label = "card";
        cardProbe.Journal = journal;
        var other = ui.Rect("Other", null, 800, 200, 100, 100);
        var otherProbe = other.AddComponent<EventProbe>();
        otherProbe.Label = "other";
        otherProbe.Journal = journal;

        ui.MoveTo(200, 200);
        ui.Press(200, 200);
        // Five units is too short a move to start a drag, so the press is still only a press here.
        ui.MoveTo(205, 200);
        Assert.DoesNotContain("card:begin-drag", journal);

        // Leaving the card (150..250) is reported before the drag begins. From here the card keeps
        // receiving drag events although the pointer is over empty space and later over the other
        // rectangle.
        ui.MoveTo(500, 200);
        ui.MoveTo(800, 200);
        // The release goes to the card first, then the drop to the object under the pointer, and
        // the end of the drag comes last. No click appears in the journal.
        ui.Release(800, 200);

        Assert.Equal(
            new[]
            {
                "card:enter", "card:down", "card:exit", "card:begin-drag", "card:drag",
                "other:enter", "card:drag", "card:up", "other:drop", "card:end-drag",
            },
            journal);
    }

    [Fact]
    public void Presses_and_clicks_bubble_to_the_nearest_receiver_and_the_click_needs_the_release_over_it()
    {
        using var ui = new UiWorld();
        var journal = new List<string>();
        var button = ui.Rect("Button", null, 300, 300, 200, 100);
        var triggers = button.AddComponent<PointerEventTriggers>();
        foreach (var (kind, name) in new[] { (PointerEventKind.PointerEntered, "enter"), (PointerEventKind.PointerExited, "exit"), (PointerEventKind.PointerPressed, "down"), (PointerEventKind.PointerReleased, "up"), (PointerEventKind.Clicked, "click") })
        {
            // CurrentTarget is the object whose triggers are running, so the journal shows who
            // handled the event.
            triggers.Add(kind, e => journal.Add($"{e.CurrentTarget!.Name}:{name}"));
        }

        ui.Rect("Icon", button, 50, 50, 40, 40);

        ui.Click(300, 300);
        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:up", "Button:click" }, journal);

        journal.Clear();
        ui.Press(300, 300);
        // The button spans 250..350 in height, so 500 is well outside. It still gets the release
        // because it took the press, but not the click. No second enter is logged, as the pointer
        // had stayed over it since the first click.
        ui.Release(302, 500);
        Assert.Equal(new[] { "Button:down", "Button:exit", "Button:up" }, journal);
    }

    [Fact]
    public void Buttons_click_only_while_they_and_their_groups_are_interactable()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Button", null, 300, 300, 200, 100);
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.Clicked.Add(() => clicks++);

        ui.Click(300, 300);
        button.Interactable = false;
        ui.Click(300, 300);
        button.Interactable = true;
        var group = ui.Canvas.AddComponent<CanvasGroup>();
        // The button's own flag is true again at this point, so the group on the canvas above it
        // is what blocks the click.
        group.Interactable = false;
        ui.Click(300, 300);
        // The tint is read after a frame, which gives the button a chance to take on its disabled
        // look.
        ui.Frame();
        Assert.Equal(button.DisabledColor, obj.GetComponent<Image>()!.Tint);

        group.Interactable = true;
        ui.Click(300, 300);

        // Four clicks are made; only the first and the last find both the button and its group
        // interactable.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Event_trigger_entries_run_for_their_kind_and_are_removed_together()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Target", null, 300, 300, 100, 100);
        var triggers = obj.AddComponent<PointerEventTriggers>();
        var seen = new List<PointerEventKind>();
        triggers.Add(PointerEventKind.PointerEntered, e => seen.Add(PointerEventKind.PointerEntered));
        triggers.Add(PointerEventKind.Clicked, e => seen.Add(PointerEventKind.Clicked));
        triggers.Add(PointerEventKind.Clicked, e => seen.Add(PointerEventKind.Clicked));

        ui.Click(300, 300);
        triggers.Clear();
        // Moving away first means the next click would bring a new enter as well, so a surviving
        // entry of either kind would lengthen the list.
        ui.MoveTo(900, 900);
        ui.Click(300, 300);

        Assert.Equal(new[] { PointerEventKind.PointerEntered, PointerEventKind.Clicked, PointerEventKind.Clicked }, seen);
    }

    [Fact]
    public void Trigger_entries_for_only_the_release_or_only_the_drag_still_receive_them()
    {
        using var ui = new UiWorld();
        var seen = new List<string>();
        var released = ui.Rect("Released", null, 300, 300, 100, 100).AddComponent<PointerEventTriggers>();
        released.Add(PointerEventKind.PointerReleased, e => seen.Add("up"));
        var dragged = ui.Rect("Dragged", null, 800, 300, 100, 100).AddComponent<PointerEventTriggers>();
        dragged.Add(PointerEventKind.Dragged, e => seen.Add("drag"));

        ui.Click(300, 300);
        ui.Press(800, 300);
        // A single move of 100 units both starts the drag and delivers one drag event, so "drag"
        // appears once even though no entry listens for its beginning.
        ui.MoveTo(900, 300);
        ui.Release(900, 300);

        Assert.Equal(new[] { "up", "drag" }, seen);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_empty_space_clears_the_selection()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Button", null, 300, 300, 100, 100);
        var button = obj.AddComponent<Button>();

        ui.Click(300, 300);
        Assert.Same(obj, ui.Ui.Events.SelectedObject);
        Assert.True(button.IsSelected);
        // The hover list runs from the object hit outwards to its canvas.
        Assert.Equal(new[] { obj, ui.Canvas }, ui.Ui.Events.Hovered);

        ui.Click(1000, 1000);
        Assert.Null(ui.Ui.Events.SelectedObject);
        Assert.False(button.IsSelected);
    }
}
