/*
 * Feeds InputSampler hand-made mouse and touch states and checks the single pointer that comes
 * out. The samples follow one finger through press, move and release on the same sampler, then add
 * a held mouse button. Window coordinates count down from the top and the pointer's count up from
 * the bottom, so in a window 720 high a touch at y 100 is expected at 620.
 */
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Sipario.Desktop.Input;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Sipario.Desktop.Tests;

public sealed class InputSamplerTests
{
    [Fact]
    public void The_first_finger_presses_moves_and_lets_go_as_the_pointer_unless_the_mouse_is_down()
    {
        var sampler = new InputSampler();
        var mouse = new MouseState(10, 20, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

        var down = sampler.Sample(1280, 720, mouse, default, Touches(TouchLocationState.Pressed, 300, 100));
        Assert.Equal(new System.Numerics.Vector2(300, 620), down.PointerPosition);
        Assert.True(down.ButtonsHeld[0]);

        var moved = sampler.Sample(1280, 720, mouse, default, Touches(TouchLocationState.Moved, 400, 100));
        Assert.Equal(400f, moved.PointerPosition.X);
        Assert.True(moved.ButtonsHeld[0]);

        // A released touch still places the pointer, at 450, but no longer holds the button.
        var up = sampler.Sample(1280, 720, mouse, default, Touches(TouchLocationState.Released, 450, 100));
        Assert.Equal(450f, up.PointerPosition.X);
        Assert.False(up.ButtonsHeld[0]);

        var pressed = new MouseState(10, 20, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
        // With both down the mouse's place is taken, not the finger's: y 20 becomes 720 - 20 =
        // 700.
        var mouseWins = sampler.Sample(1280, 720, pressed, default, Touches(TouchLocationState.Moved, 400, 100));
        Assert.Equal(new System.Numerics.Vector2(10, 700), mouseWins.PointerPosition);
    }

    private static TouchCollection Touches(TouchLocationState state, float x, float y) =>
        new(new[] { new TouchLocation(1, state, new XnaVector2(x, y)) });
}
