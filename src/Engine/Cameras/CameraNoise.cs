using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Cameras;

/// <summary>
/// Shake stage of a virtual camera: a smooth positional wobble added after framing and confining,
/// in the camera's own axes. The offset is <see cref="Amplitude"/> × <see cref="Gain"/>
/// times a sum of sines whose speed is <see cref="Frequency"/> × <see cref="FrequencyScale"/>.
/// A gain of 0 holds the camera still.
/// </summary>
public sealed class CameraNoise : Component
{
    // Frequency ratios and phases per axis: far from simple fractions, so the pattern does not repeat visibly.
    private static readonly Vector3 Ratio1 = new(1.00f, 1.31f, 0.87f);
    private static readonly Vector3 Ratio2 = new(2.17f, 2.73f, 1.93f);
    private static readonly Vector3 Phase = new(0.0f, 1.7f, 3.1f);

    private double clock;

    /// <summary>Largest offset per axis in world units at gain 1.</summary>
    public Vector3 Amplitude { get; set; } = new(0.3f, 0.3f, 0f);

    /// <summary>Wobbles per second at gain 1.</summary>
    public float Frequency { get; set; } = 1.5f;

    public float Gain { get; set; } = 1f;

    public float FrequencyScale { get; set; } = 1f;

    /// <summary>Advances the noise clock and returns this frame's offset in camera axes.</summary>
    internal Vector3 Advance(float delta)
    {
        var speed = Frequency * FrequencyScale;
        if (float.IsFinite(speed) && delta > 0f)
        {
            clock += delta * speed;
        }

        var gain = float.IsFinite(Gain) ? Gain : 0f;
        if (gain == 0f)
        {
            return Vector3.Zero;
        }

        var t = (float)(clock * 2.0 * Math.PI);
        var wave = new Vector3(Wave(t, Ratio1.X, Ratio2.X, Phase.X), Wave(t, Ratio1.Y, Ratio2.Y, Phase.Y), Wave(t, Ratio1.Z, Ratio2.Z, Phase.Z));
        return wave * Amplitude * gain;
    }

    // Two sines weighted 2:1, scaled to stay within -1..1.
    private static float Wave(float t, float ratio1, float ratio2, float phase) =>
        ((2f * MathF.Sin((t * ratio1) + phase)) + MathF.Sin((t * ratio2) + (phase * 2f))) / 3f;
}
