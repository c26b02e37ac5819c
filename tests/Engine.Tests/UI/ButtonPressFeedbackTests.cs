/*
 * Checks the press signal and the short shrink of a Button. Each test places a button in a
 * UiWorld, subscribes to ButtonPressed on the UI system, clicks the button's position, and then
 * looks at the signals and at the local scale of the object.
 */
using System.Numerics;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class ButtonPressFeedbackTests
{
    /// <summary>
    /// The first case has a neutral SelectedScale, so the button must return to its own 1.5. In the
    /// second the click selects the button, which then rests at 1.08.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 1.5f)]
    [InlineData(1.08f, 1f, 1.08f)]
    public void A_press_is_signalled_once_and_shrinks_the_button_for_a_moment_back_to_its_own_scale(float selectedScale, float ownScale, float restAfter)
    {
        using var ui = new UiWorld();
        ui.World.Host.FrameDelta = 0.02f;
        var obj = ui.Rect("Ok", ui.Canvas, 300, 300, 200, 100);
        obj.Transform.LocalScale = new Vector3(ownScale, ownScale, 1f);
        var button = obj.AddComponent<Button>();
        button.SelectedScale = selectedScale;
        var signalled = new List<Button>();
        ui.Ui.ButtonPressed += signalled.Add;
        ui.Frame();

        // A click selects the button too: a button that owns its scale then rests at its selected size.
        ui.Click(300, 300);
        var smallest = float.MaxValue;
        for (var i = 0; i < 12; i++)
        {
            // The scale is read before each frame, so the value right after the click counts too.
            // Twelve frames of 0.02 give the pulse 0.24 seconds to finish.
            smallest = MathF.Min(smallest, obj.Transform.LocalScale.X);
            ui.Frame();
        }

        Assert.Equal(new[] { button }, signalled);
        // The dip must be more than 3 percent: for a rest scale of 1.5, below 1.455.
        Assert.True(smallest < restAfter * 0.97f, $"the press shrinks the button ({smallest} against {restAfter})");
        // Exact equality means the pulse must restore the scale itself, not come close to it.
        Assert.Equal(new Vector3(restAfter, restAfter, 1f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_neither_signals_nor_pulses()
    {
        using var ui = new UiWorld();
        var obj = ui.Rect("Ok", ui.Canvas, 300, 300, 200, 100);
        var button = obj.AddComponent<Button>();
        button.Interactable = false;
        var signalled = 0;
        ui.Ui.ButtonPressed += _ => signalled++;
        ui.Frame();

        ui.Click(300, 300);
        // Pressing from code has to respect Interactable just as the pointer does.
        button.Press();

        Assert.Equal(0, signalled);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }
}
