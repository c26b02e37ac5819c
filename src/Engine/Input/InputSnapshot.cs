using System.Numerics;

namespace Sipario.Engine.Input;

/// <summary>Touch phases as a finger moves through its life.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; position in pixels, origin bottom-left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>
/// A press of a pointer (a mouse button or a finger) that began since the previous snapshot.
/// <paramref name="Age"/> is how many seconds before the snapshot was taken it happened: hosts that
/// know when the device reported it say so, so timing-critical play does not depend on the frame rate.
/// </summary>
public readonly record struct PointerPress(Vector2 Position, int Button, float Age);

/// <summary>
/// The raw device state a host hands to the engine once per frame. Everything is a level
/// (held or not); the engine derives the down/up edges itself.
/// </summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 5;

    /// <summary>Pointer position in window pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Buttons 0 (left/primary) to 4 held this frame.</summary>
    public bool[] ButtonsHeld { get; } = new bool[ButtonCount];

    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Fingers on the screen this frame. Hosts without touch leave it empty.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>
    /// Presses that began since the previous snapshot. A host that fills it reports every press, even one
    /// released again before the snapshot; a host that leaves it empty gets presses derived from the
    /// button-0 down edge and the fingers that began, at age 0.
    /// </summary>
    public List<PointerPress> Presses { get; } = new();

    /// <summary>Scroll wheel movement this frame, in notches (positive = away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Text typed this frame, for input fields.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>Screen density in dots per inch; hosts that cannot tell leave 96.</summary>
    public float ScreenDpi { get; set; } = 96f;

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        Array.Copy(other.ButtonsHeld, ButtonsHeld, ButtonCount);
        KeysHeld.Clear();
        foreach (var key in other.KeysHeld)
        {
            KeysHeld.Add(key);
        }

        Touches.Clear();
        Touches.AddRange(other.Touches);
        Presses.Clear();
        Presses.AddRange(other.Presses);
        ScrollDelta = other.ScrollDelta;
        TypedText = other.TypedText;
        WindowSize = other.WindowSize;
        ScreenDpi = other.ScreenDpi;
    }
}
