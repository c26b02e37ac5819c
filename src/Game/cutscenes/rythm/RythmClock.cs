using System.Globalization;
using Sipario.Engine;
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The rhythm game's time, in seconds. While the music plays it follows the music's own play position
/// (not frame time), so notes and taps line up with what the player hears whatever the frame rate;
/// before the music starts, after it ends or without music it runs on scaled game time. It never goes back.
/// </summary>
public sealed class RythmClock
{
    /// <summary>Preferences key of the player's input latency, in seconds (invariant text).</summary>
    public const string LatencyPreferenceKey = "RythmGame.InputLatency";

    /// <summary>Latencies beyond this are taken as a bad value, not a slow device.</summary>
    public const float MaxLatency = 0.5f;

    private SoundSource? music;
    private double musicBase;
    private bool followingMusic;

    public double Now { get; private set; }

    /// <summary>Seconds by which the player's taps arrive late (device and reaction); subtracted from every tap.</summary>
    public float InputLatency { get; set; }

    /// <summary>Restarts at 0 with no music.</summary>
    public void Reset()
    {
        Now = 0d;
        music = null;
        followingMusic = false;
    }

    /// <summary>Follows <paramref name="source"/> from now on; the clock keeps its value and moves on with the music.</summary>
    public void Follow(SoundSource? source)
    {
        music = source;
        followingMusic = false;
    }

    /// <summary>Moves on for the current frame.</summary>
    public void Advance(Runtime runtime)
    {
        if (music.IsLive() && music.IsPlaying)
        {
            var position = music.ClockNow;
            if (!followingMusic)
            {
                // The frame that first sees the music still moves on by its own time.
                musicBase = Now + runtime.Time.Delta - position;
                followingMusic = true;
            }

            Now = Math.Max(Now, musicBase + position);
            return;
        }

        followingMusic = false;
        Now += runtime.Time.Delta;
    }

    /// <summary>Clock time of a press that happened <paramref name="age"/> seconds before this frame sampled its input.</summary>
    public double TapTime(float age) => Now - Math.Max(0f, age) - InputLatency;

    public static float ReadLatency(Engine.Storage.Preferences preferences) =>
        float.TryParse(preferences.GetString(LatencyPreferenceKey, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? Math.Clamp(value, -MaxLatency, MaxLatency)
            : 0f;

    public static void WriteLatency(Engine.Storage.Preferences preferences, float seconds)
    {
        var value = float.IsFinite(seconds) ? Math.Clamp(seconds, -MaxLatency, MaxLatency) : 0f;
        preferences.SetString(LatencyPreferenceKey, value.ToString("R", CultureInfo.InvariantCulture));
        preferences.Save();
    }
}
