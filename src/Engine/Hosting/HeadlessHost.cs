using System.Numerics;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Hosting;

/// <summary>
/// Runs the loop with no window: fixed frame delta, a seeded random and input scripted by the
/// caller, so tests and benchmarks are repeatable frame for frame.
/// </summary>
public sealed class HeadlessHost
{
    private readonly SortedDictionary<long, List<Action<InputSnapshot>>> script = new();

    public HeadlessHost(string contentRoot, int seed = 1, string? dataDirectory = null, ApplicationFlags? flags = null, Log? log = null)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            DataDirectory = dataDirectory,
            RandomSeed = seed,
            Flags = flags ?? new ApplicationFlags(),
            Log = log,
        });
        Content.RuntimeSettings.Apply(Runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The device state handed to the next frame; change it between frames.</summary>
    public InputSnapshot Input { get; } = new() { WindowSize = new Vector2(1280, 720) };

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Schedules a change of the device state just before the given frame number runs.</summary>
    public void At(long frame, Action<InputSnapshot> change)
    {
        if (!script.TryGetValue(frame, out var changes))
        {
            script[frame] = changes = new List<Action<InputSnapshot>>();
        }

        changes.Add(change);
    }

    /// <summary>Presses button 0 at a window pixel on the next frame and releases it on the one after.</summary>
    public void ClickNext(Vector2 position, int button = 0)
    {
        var next = Runtime.Time.FrameCount + 1;
        At(next, s =>
        {
            s.PointerPosition = position;
            s.ButtonsHeld[button] = true;
        });
        At(next + 1, s => s.ButtonsHeld[button] = false);
    }

    /// <summary>
    /// Reports a tap (press and release) at a window pixel on the next frame, <paramref name="age"/>
    /// seconds before that frame samples its input; the held buttons do not change.
    /// </summary>
    public void TapNext(Vector2 position, float age = 0f) =>
        At(Runtime.Time.FrameCount + 1, s => s.Presses.Add(new PointerPress(position, 0, age)));

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    public void RunFrame()
    {
        var frame = Runtime.Time.FrameCount + 1;
        if (script.Remove(frame, out var changes))
        {
            foreach (var change in changes)
            {
                change(Input);
            }
        }

        Runtime.RunFrame(Input, FrameDelta);

        // Presses are events of one frame; the held levels stay until the script changes them.
        Input.Presses.Clear();
    }

    /// <summary>Runs one frame and builds its draw list.</summary>
    public DrawList RunFrameAndDraw()
    {
        RunFrame();
        return Runtime.BuildDrawList();
    }
}
