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
        act.Host.RunFrames(6);
        act.Host.ClickAt(first);
        act.Host.ClickNext(first);
        act.Host.RunFrame();
        act.Host.RunFrames(40);
        act.Host.RunFrames(2);
        Assert.Equal(2, act.Answers().Count);

        // The taps left the focus on the first answer; Down moves it to the second, with the focus tint; Enter chooses it.
        act.Press(Key.Down);
        var second = act.Answers()[1];
        var button = second.Owner.GetComponent<Button>()!;
        Assert.True(button.IsSelected);
        Assert.Equal(button.SelectedColor, button.TargetGraphic!.Tint);
        var chosen = second.Text;
        act.Press(Key.Enter);
        act.Host.RunFrames(5);
        Assert.Empty(act.Answers());
        Assert.Equal(chosen, Act1Session.Gui.CurDialogueUI is DialogueSystem_CustomizedBase ui ? ui.LastResponseChosen?.Text : null);
    }

    [Fact]
    public void Esc_opens_and_closes_the_menu_and_Resume_over_a_line_does_not_end_the_line()
    {
        using var act = new Act1Session();
        act.WalkUntilButtonShows("Dario button", Key.Right);
        act.ClickButton("Dario button");
        var runner = DialogueRunner.Of(act.Host.Runtime);
        for (var i = 0; i < 60 * 15 && runner.IsLineShowing is false; i++)
        {
            act.Host.RunFrame();
        }

        act.Host.RunFrames(30);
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
            act.Host.RunFrames(60 * 4);
            var front = HostPointer.Centre(act.Quads("Home front"));
            var button = HostPointer.Centre(act.Quads("HomeDoor button"));
            offsets.Add(button.X - front.X);
        }

        Assert.True(MathF.Abs(offsets[0] - offsets[1]) < 3f, $"the home door's button keeps its place on the house front: offsets {offsets[0]} and {offsets[1]} px");
    }

    private static void AssertArrowsDrawn(Act1Session act)
    {
        Assert.NotEmpty(act.Quads("ArrowLeft"));
        Assert.NotEmpty(act.Quads("ArrowRight"));
    }

    private static void AssertStaysInPicture(Act1Session act, string zone)
    {
        foreach (var key in new[] { Key.Right, Key.Left })
        {
            // Long enough to cross the square twice over at a walk.
            act.Hold(key, 60 * 25);
            act.Host.RunFrames(120);
            var feet = Act1Session.Lia.Transform.Position;
            var view = act.Viewport;
            var half = Act1Session.Lia.Bounds.Width / 2f;
            var left = act.OnScreen(feet - new Vector3(half, 0f, 0f));
            var right = act.OnScreen(feet + new Vector3(half, 0f, 0f));
            Assert.True(left.X >= view.X && right.X <= view.X + view.Width, $"{zone}, walking {key}: Lia at x {feet.X} shows from {left.X} to {right.X} in a picture from {view.X} to {view.X + view.Width}");
        }
    }
}
