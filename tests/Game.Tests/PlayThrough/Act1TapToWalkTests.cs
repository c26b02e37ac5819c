using System.Numerics;
using Sipario.Engine.Input;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>Taps on the square's floor in act 1, on the shipped content.</summary>
public sealed class Act1TapToWalkTests
{
    private static InputManagement Input => Assert.IsType<InputManagement>(Main.Instance!.InputManager);

    [Fact]
    public void A_tap_on_the_floor_walks_Lia_there_a_new_tap_retargets_the_arrows_cancel_and_the_edge_holds()
    {
        using var act = new Act1Session();
        var start = Act1Session.Lia.Transform.Position.X;

        act.Host.ClickAt(Floor(act, start + 3f));
        Assert.NotNull(Input.TapWalk);
        act.Host.RunFrames(60 * 6);
        Assert.Equal(start + 3f, Act1Session.Lia.Transform.Position.X, 1);
        Assert.Null(Input.TapWalk);

        // A new tap while she walks turns her round towards it.
        act.Host.ClickAt(Floor(act, start + 6f));
        act.Host.RunFrames(20);
        act.Host.ClickAt(Floor(act, start + 1f));
        act.Host.RunFrames(60 * 8);
        Assert.Equal(start + 1f, Act1Session.Lia.Transform.Position.X, 1);

        // Walking by the arrows takes over from the tap.
        act.Host.ClickAt(Floor(act, start + 4f));
        act.Host.RunFrames(10);
        act.Hold(Key.Left, 30);
        Assert.Null(Input.TapWalk);
        var afterKeys = Act1Session.Lia.Transform.Position.X;
        act.Host.RunFrames(60);
        Assert.Equal(afterKeys, Act1Session.Lia.Transform.Position.X, 3);

        // Past the square's end (a tap high in the picture, clear of the arrows): she stops where the arrows stop her.
        act.Hold(Key.Right, 60 * 30);
        Assert.True(Act1Session.Zone.TryGetWalkLimits(0.5f * Act1Session.Lia.Bounds.Width, out _, out var right));
        var view = act.Viewport;
        act.Host.ClickAt(new Vector2(view.X + view.Width - 4f, act.OnScreen(Act1Session.Lia.Transform.Position + new Vector3(0f, 4f, 0f)).Y));
        Assert.NotNull(Input.TapWalk);
        Assert.True(Input.TapWalkTarget!.Transform.Position.X <= right + 0.001f, $"the target {Input.TapWalkTarget.Transform.Position.X} stays inside {right}");
        Assert.Empty(act.Logs.Errors);
    }

    [Fact]
    public void A_tap_does_nothing_while_walking_is_not_allowed_or_when_something_else_takes_it()
    {
        using var act = new Act1Session();
        var lia = Act1Session.Lia;

        // Walking blocked, as a scripted scene blocks it.
        var blocker = Input.Owner;
        Act1Session.Level.InputConstraintsManager.AddRequest(blocker, new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, charMovements: true));
        act.Host.RunFrames(2);
        AssertTapIgnored(act, lia.Transform.Position.X + 4f);
        Act1Session.Level.InputConstraintsManager.RemoveRequester(blocker);
        act.Host.RunFrames(2);

        // Taken by the on-screen walk arrow (the host's window counts y upwards).
        var view = act.Viewport;
        act.Host.ClickAt(new Vector2(view.X + (view.Width * 0.95f), view.Y + (view.Height * 0.08f)));
        Assert.Null(Input.TapWalk);
        Assert.NotEqual(GuiStatusEnum.Active, Main.Instance!.MainMenuManager.Status);

        // Taken by an anchor's button: Lia walks to Dario for his scene, not to the floor beneath the button.
        act.WalkUntilButtonShows("Dario button", Key.Right);
        act.ClickButton("Dario button");
        Assert.Null(Input.TapWalk);

        // During his conversation.
        for (var i = 0; i < 60 * 15 && !Act1Session.Gui.Dialogue_IsConversationPlaying(""); i++)
        {
            act.Host.RunFrame();
        }

        Assert.True(Act1Session.Gui.Dialogue_IsConversationPlaying(""));
        AssertTapIgnored(act, lia.Transform.Position.X - 4f);
        Assert.Empty(act.Logs.Errors);
    }

    private static void AssertTapIgnored(Act1Session act, float x)
    {
        var before = Act1Session.Lia.Transform.Position.X;
        act.Host.ClickAt(Floor(act, x));
        Assert.Null(Input.TapWalk);
        act.Host.RunFrames(30);
        Assert.Equal(before, Act1Session.Lia.Transform.Position.X, 3);
    }

    /// <summary>The window point of the square's floor at a world x, at the height of Lia's feet.</summary>
    private static Vector2 Floor(Act1Session act, float x)
    {
        var feet = Act1Session.Lia.Transform.Position;
        return act.OnScreen(new Vector3(x, feet.Y + 0.2f, feet.Z));
    }
}
