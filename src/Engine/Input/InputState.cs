/*
 * Turns the raw device levels of each frame's snapshot into the state that callers query. Sample
 * compares the new levels with those kept from its previous call to get the down and up edges,
 * then keeps the new ones for the next comparison. Buttons, keys, touches and presses are copied,
 * so clearing or changing the snapshot afterwards leaves the current frame's state alone. Sample
 * belongs once in each frame: a second call with the same snapshot would find no change and wipe
 * the edges.
 */
using System.Numerics;

namespace Sipario.Engine.Input;

/// <summary>
/// The input of the current frame. Edges (down/up this frame) are computed once when the frame
/// samples its snapshot and stay latched for the whole frame, physics steps included.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] down = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] up = new bool[InputSnapshot.ButtonCount];
    private readonly HashSet<Key> keysHeld = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysUp = new();
    private readonly List<Touch> touches = new();
    private readonly List<PointerPress> presses = new();
    /// <summary>
    /// Names are matched case-sensitively, so "horizontal" is not found.
    /// </summary>
    private readonly Dictionary<string, (Key Negative, Key Positive)> axes = new()
    {
        ["Horizontal"] = (Key.Left, Key.Right),
        ["Vertical"] = (Key.Down, Key.Up),
    };

    private Vector2 lastPointer;
    /// <summary>
    /// False until the first Sample, when there is no earlier pointer position or window size to
    /// compare with.
    /// </summary>
    private bool hasSampled;

    /// <summary>Raised when the window size differs from the previous frame's.</summary>
    public event Action<Vector2>? WindowResized;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public Vector2 WindowSize { get; private set; } = new(1280, 720);

    /// <summary>Screen density in dots per inch.</summary>
    public float ScreenDpi { get; private set; } = 96f;

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>Presses that began since the previous frame, oldest first (see <see cref="InputSnapshot.Presses"/>).</summary>
    public IReadOnlyList<PointerPress> Presses => presses;

    public bool AnyButtonHeld => Array.IndexOf(held, true) >= 0;

    public bool AnyKeyHeld => keysHeld.Count > 0;

    /// <summary>
    /// The cast turns a negative index into a huge one, so one comparison rejects both ends: -1 and
    /// 5 give false instead of throwing.
    /// </summary>
    public bool IsButtonHeld(int button) => (uint)button < held.Length && held[button];

    public bool IsButtonDown(int button) => (uint)button < down.Length && down[button];

    public bool IsButtonUp(int button) => (uint)button < up.Length && up[button];

    public bool IsKeyHeld(Key key) => keysHeld.Contains(key);

    public bool IsKeyDown(Key key) => keysDown.Contains(key);

    public bool IsKeyUp(Key key) => keysUp.Contains(key);

    /// <summary>-1, 0 or 1 from the axis's two keys.</summary>
    public float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var pair))
        {
            return 0f;
        }

        // Both keys held cancel out: 1 - 1 = 0.
        return (IsKeyHeld(pair.Positive) ? 1f : 0f) - (IsKeyHeld(pair.Negative) ? 1f : 0f);
    }

    public void DefineAxis(string name, Key negative, Key positive) => axes[name] = (negative, positive);

    internal void Sample(InputSnapshot snapshot)
    {
        for (var i = 0; i < held.Length; i++)
        {
            var now = snapshot.ButtonsHeld[i];
            // Reads held before it is overwritten below. Levels of false, true, true, false over
            // four frames give down on the second only and up on the fourth only.
            down[i] = now && !held[i];
            up[i] = !now && held[i];
            held[i] = now;
        }

        keysDown.Clear();
        keysUp.Clear();
        // Both key loops need keysHeld to still hold the previous frame's keys, so it is refilled
        // only after them.
        foreach (var key in snapshot.KeysHeld)
        {
            if (!keysHeld.Contains(key))
            {
                keysDown.Add(key);
            }
        }

        foreach (var key in keysHeld)
        {
            if (!snapshot.KeysHeld.Contains(key))
            {
                keysUp.Add(key);
            }
        }

        // Added one by one: a set union would box the snapshot's enumerator every frame.
        keysHeld.Clear();
        foreach (var key in snapshot.KeysHeld)
        {
            keysHeld.Add(key);
        }

        touches.Clear();
        touches.AddRange(snapshot.Touches);

        PointerPosition = snapshot.PointerPosition;
        // Must follow the button loop, because the fallback reads down[0].
        SamplePresses(snapshot);
        PointerDelta = hasSampled ? PointerPosition - lastPointer : Vector2.Zero;
        lastPointer = PointerPosition;
        ScrollDelta = snapshot.ScrollDelta;
        TypedText = snapshot.TypedText;

        // Compared before WindowSize is overwritten; the first sample never counts as a resize.
        var resized = hasSampled && snapshot.WindowSize != WindowSize;
        WindowSize = snapshot.WindowSize;
        // Zero, negative, NaN and infinite densities fall back to 96.
        ScreenDpi = snapshot.ScreenDpi > 0f && float.IsFinite(snapshot.ScreenDpi) ? snapshot.ScreenDpi : 96f;
        hasSampled = true;
        // Raised last, so handlers already see the whole new frame.
        if (resized)
        {
            WindowResized?.Invoke(WindowSize);
        }
    }

    private void SamplePresses(InputSnapshot snapshot)
    {
        presses.Clear();
        if (snapshot.Presses.Count > 0)
        {
            presses.AddRange(snapshot.Presses);
            // A larger age means an earlier press, hence the descending order: ages 0, 0.01 and
            // 0.005 become 0.01, 0.005, 0. The sort is not stable, so presses of equal age may
            // swap places.
            presses.Sort(static (a, b) => b.Age.CompareTo(a.Age));
            return;
        }

        if (down[0])
        {
            presses.Add(new PointerPress(snapshot.PointerPosition, 0, 0f));
        }

        foreach (var touch in snapshot.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                presses.Add(new PointerPress(touch.Position, 0, 0f));
            }
        }
    }
}
