/*
 * Gives UI tests a small world to build rectangles in, a pointer to move over them and a probe
 * that records what they receive. A test places rectangles with Rect, adds an EventProbe where it
 * wants to listen, and drives the pointer with MoveTo, Press, Release and Click, which each run
 * the frames they need. PointerAt only changes the input, so nothing reacts until the next Frame.
 * Pointer position and button state persist between calls.
 */
using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

/// <summary>A headless world with a 1920×1080 window (one window pixel per canvas unit) and one screen canvas.</summary>
internal sealed class UiWorld : IDisposable
{
    /// <summary>
    /// The World property is initialised before this body runs, so its host is ready to take the
    /// window size.
    /// </summary>
    public UiWorld()
    {
        World.Host.Input.WindowSize = new Vector2(1920, 1080);
        Canvas = World.Create("Canvas");
        CanvasComponent = Canvas.AddComponent<Canvas>();
    }

    public TestWorld World { get; } = new();

    public Runtime Runtime => World.Runtime;

    public SceneObject Canvas { get; }

    public Canvas CanvasComponent { get; }

    public UiSystem Ui => UiSystem.Of(Runtime);

    /// <summary>A child rectangle whose centre is given from the parent's bottom-left corner.</summary>
    public SceneObject Rect(string name, SceneObject? parent, float centerX, float centerY, float width, float height, bool image = true)
    {
        var obj = World.Create(name, parent ?? Canvas);
        var rect = RectTransform.Of(obj);
        // With both anchors on the parent's bottom-left corner, SizeDelta is the full size and the
        // position counts from that corner. A rectangle at (100, 50) sized 40 by 20 covers x 80 to
        // 120 and y 40 to 60.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(centerX, centerY);
        // Pass false for a bare rectangle, such as a pure container, that should carry no graphic
        // of its own.
        if (image)
        {
            obj.AddComponent<Image>();
        }

        return obj;
    }

    public void PointerAt(float x, float y) => World.Host.Input.PointerPosition = new Vector2(x, y);

    public void Frame() => World.Host.RunFrame();

    /// <summary>Moves the pointer, then runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        PointerAt(x, y);
        Frame();
    }

    /// <summary>
    /// The button stays held afterwards, so MoveTo calls between Press and Release act as a drag.
    /// </summary>
    public void Press(float x, float y)
    {
        PointerAt(x, y);
        World.Host.Input.ButtonsHeld[0] = true;
        Frame();
    }

    public void Release(float x, float y)
    {
        PointerAt(x, y);
        World.Host.Input.ButtonsHeld[0] = false;
        Frame();
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up, both at the same point.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer event it receives into a journal as "label:kind".</summary>
public sealed class EventProbe : Component, IPointerHoverReceiver, IPointerPressReceiver, IPointerClickReceiver, IDragReceiver, IDropReceiver
{
    /// <summary>
    /// Settable so that several probes can share one list, which then shows the order of events
    /// across objects; Label tells their entries apart.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    public void PointerEntered(PointerEvent e) => Journal.Add($"{Label}:enter");

    public void PointerExited(PointerEvent e) => Journal.Add($"{Label}:exit");

    public void PointerPressed(PointerEvent e) => Journal.Add($"{Label}:down");

    public void PointerReleased(PointerEvent e) => Journal.Add($"{Label}:up");

    public void PointerClicked(PointerEvent e) => Journal.Add($"{Label}:click");

    public void DragStarted(PointerEvent e) => Journal.Add($"{Label}:begin-drag");

    public void Dragged(PointerEvent e) => Journal.Add($"{Label}:drag");

    public void DragEnded(PointerEvent e) => Journal.Add($"{Label}:end-drag");

    public void Dropped(PointerEvent e) => Journal.Add($"{Label}:drop");
}
