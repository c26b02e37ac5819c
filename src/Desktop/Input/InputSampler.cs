using System.Text;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Sipario.Engine.Input;
using EngineTouch = Sipario.Engine.Input.Touch;
using NumericsVector2 = System.Numerics.Vector2;

namespace Sipario.Desktop.Input;

/// <summary>
/// Turns the window's device state into the engine's per-frame snapshot. The window counts
/// y downwards from the top; the engine counts it upwards from the bottom, so every y is flipped.
/// The first finger on a touch screen is also the pointer with button 0 (unless the mouse's left
/// button is down), so everything the pointer does (buttons, drags) works by touch as well.
/// </summary>
internal sealed class InputSampler
{
    /// <summary>The wheel reports this much per notch.</summary>
    private const float WheelUnitsPerNotch = 120f;

    private readonly InputSnapshot snapshot = new();
    private readonly StringBuilder typedText = new();
    private int? lastWheelValue;

    /// <summary>Collects a typed character until the next sample; control characters come as keys instead.</summary>
    public void AddTypedCharacter(char character)
    {
        if (!char.IsControl(character))
        {
            typedText.Append(character);
        }
    }

    public InputSnapshot Sample(int windowWidth, int windowHeight, MouseState mouse, KeyboardState keyboard, TouchCollection touches)
    {
        snapshot.WindowSize = new NumericsVector2(windowWidth, windowHeight);
        snapshot.PointerPosition = new NumericsVector2(mouse.X, windowHeight - mouse.Y);
        snapshot.ButtonsHeld[0] = mouse.LeftButton == ButtonState.Pressed;
        snapshot.ButtonsHeld[1] = mouse.RightButton == ButtonState.Pressed;
        snapshot.ButtonsHeld[2] = mouse.MiddleButton == ButtonState.Pressed;
        snapshot.ButtonsHeld[3] = mouse.XButton1 == ButtonState.Pressed;
        snapshot.ButtonsHeld[4] = mouse.XButton2 == ButtonState.Pressed;

        snapshot.ScrollDelta = lastWheelValue is { } last ? (mouse.ScrollWheelValue - last) / WheelUnitsPerNotch : 0f;
        lastWheelValue = mouse.ScrollWheelValue;

        snapshot.KeysHeld.Clear();
        foreach (var key in keyboard.GetPressedKeys())
        {
            if (KeyMap.ToEngine(key) is var engineKey and not Key.None)
            {
                snapshot.KeysHeld.Add(engineKey);
            }
        }

        snapshot.Touches.Clear();
        foreach (var touch in touches)
        {
            var position = new NumericsVector2(touch.Position.X, windowHeight - touch.Position.Y);
            snapshot.Touches.Add(new EngineTouch(touch.Id, position, PhaseOf(touch)));
        }

        if (!snapshot.ButtonsHeld[0] && snapshot.Touches.Count > 0)
        {
            var finger = snapshot.Touches[0];
            snapshot.PointerPosition = finger.Position;
            snapshot.ButtonsHeld[0] = finger.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }

        snapshot.TypedText = typedText.ToString();
        typedText.Clear();
        return snapshot;
    }

    private static TouchPhase PhaseOf(TouchLocation touch) => touch.State switch
    {
        TouchLocationState.Pressed => TouchPhase.Began,
        TouchLocationState.Moved when touch.TryGetPreviousLocation(out var previous) && previous.Position == touch.Position => TouchPhase.Stationary,
        TouchLocationState.Moved => TouchPhase.Moved,
        TouchLocationState.Released => TouchPhase.Ended,
        _ => TouchPhase.Canceled,
    };
}
