using Sipario.Engine.Input;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// A test-bench control: each press of <see cref="Key"/> hands the top priority to the next camera
/// of <see cref="Cameras"/>, so the brain blends to it. The first camera is on top at start.
/// </summary>
public sealed class CameraSwitchKey : Component
{
    private int current;

    public Key Key { get; set; } = Key.Tab;

    public List<VirtualCamera?> Cameras { get; set; } = new();

    /// <summary>Priority of the chosen camera; the others get one less.</summary>
    public int TopPriority { get; set; } = 10;

    protected internal override void OnStarted() => Apply();

    protected internal override void OnFrame()
    {
        if (!Runtime.Input.IsKeyDown(Key) || Cameras.Count == 0)
        {
            return;
        }

        current = (current + 1) % Cameras.Count;
        Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < Cameras.Count; i++)
        {
            if (Cameras[i].IsLive())
            {
                Cameras[i]!.Priority = i == current ? TopPriority : TopPriority - 1;
            }
        }
    }
}
