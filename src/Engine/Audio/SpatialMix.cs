using System.Numerics;

namespace Sipario.Engine.Audio;

/// <summary>How a positional sound fades with distance from the listener.</summary>
public enum SoundRolloff
{
    /// <summary>Full volume up to the minimum distance, then falling in a straight line to silence at the maximum.</summary>
    Linear = 0,

    /// <summary>Full volume up to the minimum distance, then minimum ÷ distance, held from the maximum distance on.</summary>
    Logarithmic = 1,
}

/// <summary>The distance and direction rules of positional sound, from the one listener.</summary>
public static class SpatialMix
{
    /// <summary>Smallest minimum distance used, so the curves never divide by zero.</summary>
    public const float SmallestDistance = 0.01f;

    /// <summary>Volume factor 0..1 for a sound <paramref name="distance"/> away.</summary>
    public static float Attenuation(SoundRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        var min = float.IsFinite(minDistance) ? Math.Max(SmallestDistance, minDistance) : SmallestDistance;
        var max = float.IsFinite(maxDistance) ? Math.Max(min, maxDistance) : min;
        var d = float.IsFinite(distance) ? Math.Max(0f, distance) : max;
        if (d <= min)
        {
            return 1f;
        }

        return rolloff switch
        {
            SoundRolloff.Linear => max > min ? Math.Clamp(1f - ((d - min) / (max - min)), 0f, 1f) : 0f,
            _ => min / Math.Min(d, max),
        };
    }

    /// <summary>
    /// Pan −1..1 of a sound at <paramref name="offset"/> from the listener in the listener's own axes
    /// (x right). Inside the minimum distance the pan passes smoothly through the middle instead of
    /// jumping from side to side; <paramref name="spread"/> (0..360 degrees) narrows it towards the middle.
    /// </summary>
    public static float Pan(Vector3 offset, float minDistance, float spread)
    {
        var min = float.IsFinite(minDistance) ? Math.Max(SmallestDistance, minDistance) : SmallestDistance;
        var reach = Math.Max(offset.Length(), min);
        if (!float.IsFinite(reach) || !float.IsFinite(offset.X))
        {
            return 0f;
        }

        var narrow = 1f - (Math.Clamp(float.IsFinite(spread) ? spread : 0f, 0f, 360f) / 360f);
        return Math.Clamp(offset.X / reach, -1f, 1f) * narrow;
    }
}
