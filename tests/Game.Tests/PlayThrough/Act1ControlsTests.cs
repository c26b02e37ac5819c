/*
 * Plays act 1 through an Act1Session with keys and clicks, then measures what was drawn: quads,
 * the viewport and points projected to the screen. Walking loops run frame by frame where a fault
 * could show for one frame only; elsewhere frames are run in blocks so that the camera, dialogue
 * or menu can settle first. Private helpers turn quads into boxes and hold the checks that several
 * steps share. The tests also verify that the things they measure did appear, so a check that
 * never ran cannot pass unnoticed.
 */
using System.Numerics;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Input;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>What a player's hands meet in act 1: walking to the edges, the controls, taps and keys.</summary>
public sealed class Act1ControlsTests
{
    [Fact]
    public void Lia_stays_in_the_picture_at_both_ends_of_the_square_and_of_each_room_and_the_arrows_stay_after_doors()
    {
        using var act = new Act1Session();
        AssertArrowsDrawn(act);
        AssertStaysInPicture(act, "Piazza");

        // The checks end at the square's left edge: the home door is to the right.
        act.WalkUntilButtonShows("HomeDoor button", Key.Right);
        act.Travel("HomeDoor button", "Apartment");
        AssertArrowsDrawn(act);
        AssertStaysInPicture(act, "Apartment");
        // The room check ends with Lia at the left end, and the door is used from there without
        // another walk.
        act.Travel("Door button", "Piazza");
        AssertArrowsDrawn(act);

        act.WalkUntilButtonShows("CafeDoor button", Key.Left);
        act.Travel("CafeDoor button", "Cafe");
        AssertStaysInPicture(act, "Cafe");
    }

    [Fact]
    public void Fast_taps_over_appearing_answers_choose_nothing_and_the_keys_then_choose_with_a_visible_focus()
    {
        using var act = new Act1Session();
        act.WalkUntilButtonShows("Dario button", Key.Right);
        act.ClickButton("Dario button");
        Assert.True(act.PlayUntilAnswers(), "Dario's answer menu shows");
        var answers = act.Answers();
        Assert.Equal(2, answers.Count);

        // A tap 0.1 s after the answers appeared, and a press begun then and let go later, choose nothing.
        var first = act.LabelPoint(answers[0].Text);
        // Six frames are 0.1 s at 60 frames a second.
        act.Host.RunFrames(6);
        act.Host.ClickAt(first);
        act.Host.ClickNext(first);
        act.Host.RunFrame();
        // Time passes before the answers are counted, so a choice that took effect late would be
        // noticed as well.
        act.Host.RunFrames(40);
        act.Host.RunFrames(2);
        Assert.Equal(2, act.Answers().Count);

        // The taps left the focus on the first answer; Down moves it to the second, with the focus tint; Enter chooses it.
        act.Press(Key.Down);
        var second = act.Answers()[1];
        var button = second.Owner.GetComponent<Button>()!;
        Assert.True(button.IsSelected);
        Assert.Equal(button.SelectedColor, button.TargetGraphic!.Tint);
        // The text is kept before Enter, because the answer list is empty once the choice is made.
        var chosen = second.Text;
        act.Press(Key.Enter);
        act.Host.RunFrames(5);
        Assert.Empty(act.Answers());
        // If the current dialogue UI is of another type the value is null, and the comparison
        // fails instead of being skipped.
        Assert.Equal(chosen, Act1Session.Gui.CurDialogueUI is DialogueSystem_CustomizedBase ui ? ui.LastResponseChosen?.Text : null);
    }

    [Fact]
    public void Esc_opens_and_closes_the_menu_and_Resume_over_a_line_does_not_end_the_line()
    {
        using var act = new Act1Session();
        act.WalkUntilButtonShows("Dario button", Key.Right);
        act.ClickButton("Dario button");
        var runner = DialogueRunner.Of(act.Host.Runtime);
        // Waits up to 15 seconds for a line. The loop itself does not fail when time runs out; the
        // checks on the line after it do.
        for (var i = 0; i < 60 * 15 && runner.IsLineShowing is false; i++)
        {
            act.Host.RunFrame();
        }

        act.Host.RunFrames(30);
        // The text on screen before the menu opens is the reference for all three ways of closing
        // it below. If a click or key also reached the dialogue, the line would move on and the
        // text would differ.
        var line = runner.CurrentState!.Subtitle.Text;
        var menu = Main.Instance!.MainMenuManager;

        act.Press(Key.Escape);
        act.Host.RunFrames(60);
        Assert.Equal(GuiStatusEnum.Active, menu.Status);
        act.Host.ClickAt(act.Host.Centre("BtnResume"));
        act.Host.RunFrames(60);
        Assert.Equal(GuiStatusEnum.Deactivated, menu.Status);
        Assert.Equal(line, runner.CurrentState!.Subtitle.Text);

        // The keys reach the menu's buttons: Down focuses Resume, Enter presses it; again the line stays.
        act.Press(Key.Escape);
        act.Host.RunFrames(60);
        act.Press(Key.Down);
        Assert.Equal("BtnResume", Engine.UI.UiSystem.Of(act.Host.Runtime).Events.SelectedObject?.Name);
        act.Press(Key.Enter);
        act.Host.RunFrames(60);
        Assert.Equal(GuiStatusEnum.Deactivated, menu.Status);
        Assert.Equal(line, runner.CurrentState!.Subtitle.Text);

        // The third way to close the menu: Escape opens it and a second Escape shuts it.
        act.Press(Key.Escape);
        act.Host.RunFrames(60);
        act.Press(Key.Escape);
        act.Host.RunFrames(60);
        Assert.Equal(GuiStatusEnum.Deactivated, menu.Status);
        Assert.Equal(line, runner.CurrentState!.Subtitle.Text);
    }

    [Fact]
    public void The_door_buttons_of_the_square_move_with_their_house_fronts_and_the_picture_edge_never_cuts_them()
    {
        using var act = new Act1Session();
        // From the first frame the home door's button is drawn in the picture, the edge never cuts it.
        act.Host.Input.KeysHeld.Add(Key.Right);
        for (var i = 0; i < 60 * 30 && !act.InView("HomeDoor button"); i++)
        {
            act.Host.RunFrame();
            var quads = act.Quads("HomeDoor button");
            var view = act.Viewport;
            // Checks only frames in which the button overlaps the picture. In a picture from 0 to
            // 1280, a button at 1300 to 1400 is wholly outside and is passed over, while one at
            // 1250 to 1350 is cut by the edge and fails.
            if (quads.Count > 0 && quads.Max(q => MathF.Max(q.P0.X, q.P2.X)) > view.X && quads.Min(q => MathF.Min(q.P0.X, q.P2.X)) < view.X + view.Width)
            {
                Assert.True(quads.Min(q => MathF.Min(q.P0.X, q.P2.X)) >= view.X && quads.Max(q => MathF.Max(q.P0.X, q.P2.X)) <= view.X + view.Width, $"the button is whole at frame {i}: {quads.Min(q => MathF.Min(q.P0.X, q.P2.X))}..{quads.Max(q => MathF.Max(q.P0.X, q.P2.X))} in {view.X}..{view.X + view.Width}");
            }
        }

        act.Host.Input.KeysHeld.Clear();
        act.Host.RunFrames(60);
        var offsets = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            // Lia walks on past the door: the camera follows and stands at another place.
            act.Hold(Key.Right, 60 * 2);
            // The camera needs time to come to rest, or the two measurements would be taken while
            // it moves.
            act.Host.RunFrames(60 * 4);
            var front = HostPointer.Centre(act.Quads("Home front"));
            var button = HostPointer.Centre(act.Quads("HomeDoor button"));
            // Distance on screen from the centre of the house front to the button. A button fixed
            // to the house keeps it wherever the camera stands; one fixed to the screen would not.
            // Offsets of 40 and 41 pass, 40 and 44 fail.
            offsets.Add(button.X - front.X);
        }

        Assert.True(MathF.Abs(offsets[0] - offsets[1]) < 3f, $"the home door's button keeps its place on the house front: offsets {offsets[0]} and {offsets[1]} px");
    }

    [Fact]
    public void The_camera_stands_still_once_Lia_stops_and_every_button_is_drawn_over_its_point_in_the_same_frame()
    {
        using var act = new Act1Session();
        // Collects the names of buttons that were really checked, so the end of the test can prove
        // that the important ones were seen.
        var checkedButtons = new HashSet<string>();
        // Checks the buttons in every walking frame, then releases the key, allows six frames to
        // settle and watches 30 more for movement of the picture.
        void WalkAndStop(Key key, int frames)
        {
            act.Host.Input.KeysHeld.Add(key);
            for (var i = 0; i < frames; i++)
            {
                act.Host.RunFrame();
                AssertButtonsOverTheirPoints(act, checkedButtons);
            }

            act.Host.Input.KeysHeld.Clear();
            act.Host.RunFrames(6);

            // Settled: a fixed point of the world moves less than a pixel a frame from here on.
            var fixedPoint = act.OnScreen(Act1Session.Zone.Transform.Position);
            for (var i = 0; i < 30; i++)
            {
                act.Host.RunFrame();
                AssertButtonsOverTheirPoints(act, checkedButtons);
                var now = act.OnScreen(Act1Session.Zone.Transform.Position);
                Assert.True(Vector2.Distance(now, fixedPoint) < 1f, $"the picture still moves {Vector2.Distance(now, fixedPoint)} px at frame {i + 7} after Lia stopped");
                // The reference moves along with each frame, so the limit of one pixel applies to
                // the step between two frames and not to the total drift.
                fixedPoint = now;
            }
        }

        // Across the square with the camera off-centre on its doors, then in the café and the apartment.
        WalkAndStop(Key.Right, 100);
        WalkAndStop(Key.Right, 100);
        WalkAndStop(Key.Right, 140);
        WalkAndStop(Key.Left, 200);
        act.WalkUntilButtonShows("CafeDoor button", Key.Left);
        act.Travel("CafeDoor button", "Cafe");
        WalkAndStop(Key.Right, 120);
        WalkAndStop(Key.Left, 240);
        act.Travel("Door button", "Piazza");
        act.WalkUntilButtonShows("HomeDoor button", Key.Right);
        act.Travel("HomeDoor button", "Apartment");
        WalkAndStop(Key.Right, 120);
        WalkAndStop(Key.Left, 240);

        // The first argument is the larger set: each of these four names must be among the checked
        // buttons, and further names are allowed.
        Assert.Subset(checkedButtons, new HashSet<string> { "CafeDoor button", "HomeDoor button", "Door button", "Marta button" });
    }

    /// <summary>
    /// Every interact button drawn is whole inside the picture, with its point inside its span, and
    /// centred on its point's projection through this frame's camera unless the picture edge pushed it.
    /// </summary>
    private static void AssertButtonsOverTheirPoints(Act1Session act, HashSet<string> checkedButtons)
    {
        var view = act.Viewport;
        foreach (var anchor in act.Host.Runtime.Scenes.Loaded.SelectMany(s => s.GetComponentsInScene<AnchorPointInteractible>()))
        {
            // Passes over anchors with no button, no point, an inactive button or nothing drawn.
            // Their names are not recorded, so a button that is never drawn shows up in the final
            // subset check.
            if (anchor.Btn_Interact is not { } button || !button.Owner.ActiveInHierarchy || anchor.ButtonPoint is not { } point || act.Quads(button.Owner.Name) is not { Count: > 0 } quads)
            {
                continue;
            }

            var left = quads.Min(q => MathF.Min(q.P0.X, q.P2.X));
            var right = quads.Max(q => MathF.Max(q.P0.X, q.P2.X));
            var centre = HostPointer.Centre(quads);
            var where = act.OnScreen(point);
            var name = button.Owner.Name;
            Assert.True(left >= view.X && right <= view.X + view.Width, $"{name} is whole: {left}..{right} in {view.X}..{view.X + view.Width}");
            Assert.True(where.X >= left - 9f && where.X <= right + 9f, $"{name} at {left}..{right} is over its point at {where.X}");
            // A button within 10 pixels of the picture's side counts as pushed and need not be
            // centred. In a picture from 0 to 1280, one at 5 to 105 is let off, while one at 12 to
            // 112 must be centred within 1.5 pixels of its point.
            var pushed = left < view.X + 10f || right > view.X + view.Width - 10f;
            if (!pushed)
            {
                Assert.True(Vector2.Distance(centre, where) < 1.5f, $"{name} is drawn at {centre}, its point shows at {where}");
            }

            checkedButtons.Add(name);
        }
    }

    [Fact]
    public void Speech_boxes_keep_inside_the_picture_and_off_the_faces_of_Lia_and_the_person_she_talks_to()
    {
        using var act = new Act1Session();
        act.WalkUntilButtonShows("Dario button", Key.Right);
        act.ClickButton("Dario button");
        var runner = DialogueRunner.Of(act.Host.Runtime);
        var lines = 0;
        // Ends when the answer menu shows. The count is only an upper limit, and more frames than
        // that can pass because the body runs extra ones.
        for (var frame = 0; frame < 60 * 60 && !runner.IsMenuShowing; frame++)
        {
            act.Host.RunFrame();
            if (!runner.IsLineShowing || frame % 20 != 0)
            {
                continue;
            }

            // Gives the line's box time to take its place before it is measured.
            act.Host.RunFrames(30);
            var box = Box(act.Quads("Line"));
            var view = act.Viewport;
            Assert.True(box.X >= view.X + 16f && box.XMax <= view.X + view.Width - 16f && box.Y >= view.Y + 16f && box.YMax <= view.Y + view.Height - 16f, $"the box {box} keeps a margin in {view}");
            foreach (var who in new[] { "Lia", "Dario" })
            {
                var face = Box(act.Quads(who + "/head"));
                Assert.False(Overlap(face, box), $"{runner.CurrentState!.Subtitle.Text}: the box {box} covers {who}'s face {face}");
            }

            lines++;
            // Enter moves the dialogue on, so the next round measures another line.
            act.Press(Key.Enter);
        }

        // Without this the test would pass when no line was ever shown.
        Assert.True(lines >= 2, "Dario's lines were seen");
    }

    /// <summary>
    /// Smallest upright rectangle around the quads. It uses all four corners, so turned quads are
    /// covered too, and it fails on an empty list, where a minimum would have no meaning.
    /// </summary>
    private static Engine.Mathematics.RectF Box(List<Engine.Rendering.DrawCommand> quads)
    {
        Assert.NotEmpty(quads);
        var xs = quads.SelectMany(q => new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }).ToList();
        var ys = quads.SelectMany(q => new[] { q.P0.Y, q.P1.Y, q.P2.Y, q.P3.Y }).ToList();
        return new Engine.Mathematics.RectF(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    /// <summary>
    /// True only for a real overlap on both axes. Boxes that merely touch, such as 0 to 10 and 10
    /// to 20, do not overlap.
    /// </summary>
    private static bool Overlap(Engine.Mathematics.RectF a, Engine.Mathematics.RectF b) =>
        MathF.Min(a.XMax, b.XMax) > MathF.Max(a.X, b.X) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.Y, b.Y);

    [Fact]
    public void Lia_is_drawn_in_front_of_the_people_of_the_square()
    {
        using var act = new Act1Session();

        // Where two figures overlap, the higher sorting order is drawn over the other (the renderer may
        // reorder quads that overlap nothing between them, so the list's order alone proves nothing).
        var registry = EntityManagement.CurrentRegistry!;
        var lia = Act1Session.Lia;
        foreach (var name in new[] { "Dario", "Ugo", "Giulia", "Sandro", "Elena", "Piero" })
        {
            var other = registry.GetCharacter(Enum.Parse<EntityManagement_Characters.CharactersNameEnum>(name))!;
            Assert.True(other.RendererLayerOrderID < lia.RendererLayerOrderID, $"{name} ({other.RendererLayerOrderID}) is drawn behind Lia ({lia.RendererLayerOrderID})");
        }
    }

    private static void AssertArrowsDrawn(Act1Session act)
    {
        Assert.NotEmpty(act.Quads("ArrowLeft"));
        Assert.NotEmpty(act.Quads("ArrowRight"));
    }

    /// <summary>
    /// Walks right first and then left, so Lia ends at the left side. Callers rely on that when
    /// they choose where to walk next.
    /// </summary>
    private static void AssertStaysInPicture(Act1Session act, string zone)
    {
        foreach (var key in new[] { Key.Right, Key.Left })
        {
            // Long enough to cross the square twice over at a walk.
            act.Hold(key, 60 * 25);
            // Lets the camera catch up after the walk, so the settled picture is judged.
            act.Host.RunFrames(120);
            var feet = Act1Session.Lia.Transform.Position;
            var view = act.Viewport;
            // The position is the middle of the figure, so half the width goes to each side: feet
            // at 3 with a width of 1 are checked from 2.5 to 3.5.
            var half = Act1Session.Lia.Bounds.Width / 2f;
            var left = act.OnScreen(feet - new Vector3(half, 0f, 0f));
            var right = act.OnScreen(feet + new Vector3(half, 0f, 0f));
            Assert.True(left.X >= view.X && right.X <= view.X + view.Width, $"{zone}, walking {key}: Lia at x {feet.X} shows from {left.X} to {right.X} in a picture from {view.X} to {view.X + view.Width}");
        }
    }
}
