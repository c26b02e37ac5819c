using System.Numerics;
using Sipario.Engine.Input;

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
