namespace Sipario.Engine.Time;

/// <summary>
/// Scaled and unscaled clocks of the loop. Inside a physics step <see cref="Delta"/> is the
/// fixed step length, so code shared by frames and steps reads one value.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step: 50 steps per second of scaled time.</summary>
    public const float StepDelta = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a stall does not cause a burst of steps.</summary>
    public const float MaxFrameDelta = 0.25f;

    private float scale = 1f;
    private float accumulator;

    /// <summary>Multiplier from real to game time; 0 freezes scaled time and physics steps.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame (the step length inside a step).</summary>
    public float Delta => IsInStep ? StepDelta : FrameDelta;

    /// <summary>Scaled seconds of this frame, also inside a step.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the start.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while the physics steps of the frame run.</summary>
    public bool IsInStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = float.IsFinite(unscaledDelta) ? Math.Clamp(unscaledDelta, 0f, MaxFrameDelta) : 0f;
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        UnscaledNow += unscaledDelta;
        FrameDelta = unscaledDelta * scale;
        Now += FrameDelta;
        accumulator += FrameDelta;
    }

    /// <summary>How many steps this frame owes; consumes their time.</summary>
    internal int TakeSteps()
    {
        // A small epsilon keeps 0.02 s frames from losing a step to rounding.
        var steps = (int)((accumulator + 1e-6f) / StepDelta);
        accumulator = Math.Max(0f, accumulator - (steps * StepDelta));
        return steps;
    }

    internal void CountStep() => StepCount++;
}
