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

    /// <summary>Scroll wheel movement this frame, in notches (positive = away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Text typed this frame, for input fields.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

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
        ScrollDelta = other.ScrollDelta;
        TypedText = other.TypedText;
        WindowSize = other.WindowSize;
    }
}
