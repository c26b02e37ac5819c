using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Behaviours;

/// <summary>
/// Sways the object back and forth along a direction around where it started, on scaled time:
/// offset = direction × amplitude × sin(2π t / period + phase).
/// </summary>
public sealed class SwayMotion : Component
{
    private Vector3 origin;
    private double elapsed;

    public Vector3 Direction { get; set; } = Vector3.UnitX;

    public float Amplitude { get; set; } = 1f;

    /// <summary>Seconds for one full swing; values at or below zero hold the object still.</summary>
    public float Period { get; set; } = 10f;

    /// <summary>Starting point in the swing, in degrees.</summary>
    public float PhaseDegrees { get; set; }

    protected internal override void OnStarted() => origin = Transform.LocalPosition;

    protected internal override void OnFrame()
    {
        if (Period <= 0f)
        {
            return;
        }

        elapsed += Runtime.Time.Delta;
        var angle = (2.0 * Math.PI * elapsed / Period) + (PhaseDegrees * Math.PI / 180.0);
        Transform.LocalPosition = origin + (Direction * (Amplitude * (float)Math.Sin(angle)));
    }
}
