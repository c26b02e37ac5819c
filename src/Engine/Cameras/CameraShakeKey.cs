using Sipario.Engine.Input;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// A test-bench control: a press of <see cref="Key"/> sets the <see cref="CameraNoise.Gain"/> of every listed shake
/// stage to <see cref="Strength"/>, which then falls back to 0 in a straight line over
/// <see cref="Duration"/> seconds of game time.
/// </summary>
public sealed class CameraShakeKey : Component
{
    private float remaining;

    public Key Key { get; set; } = Key.Space;

    public List<CameraNoise?> Shakes { get; set; } = new();

    public float Strength { get; set; } = 1f;

    public float Duration { get; set; } = 0.8f;

    protected internal override void OnFrame()
    {
        if (Runtime.Input.IsKeyDown(Key))
        {
            remaining = Math.Max(0.01f, Duration);
        }

        if (remaining <= 0f)
        {
            return;
        }

        remaining = Math.Max(0f, remaining - Runtime.Time.Delta);
        var gain = Strength * remaining / Math.Max(0.01f, Duration);
        foreach (var shake in Shakes)
        {
            if (shake.IsLive())
            {
                shake.Gain = gain;
            }
        }
    }
}
