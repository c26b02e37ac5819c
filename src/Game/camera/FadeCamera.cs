using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Fades the game picture to black and back along a straight ramp, one step per frame on game
/// time, and calls back once when done. A fade blocks all input from its start to its end, and a
/// new fade replaces a running one (only the new callback is called).
/// </summary>
public sealed class FadeCamera : Component
{
    public const float DefaultDuration_In = 1f;
    public const float DefaultDuration_Out = 3f;

    private float rampStart;
    private float rampEnd;
    private float curValue = 1f;
    private bool done;
    private float fadeClock;
    private float curDuration;
    private EventHandler? completed;
    private CameraEffectsManagement? effects;

    public enum DirectionEnum
    {
        None = 0,
        In = 1,
        Out = 2,
    }

    public DirectionEnum CurDirection { get; private set; } = DirectionEnum.None;

    /// <summary>Opacity of the cover, 0..1; the game starts covered.</summary>
    public float CurValue => curValue;

    public bool IsFading => CurDirection != DirectionEnum.None;

    public void Init() => effects = GetComponent<CameraEffectsManagement>();

    /// <summary>Forgets the completion callback (the act it belonged to is going away).</summary>
    public void DoReset() => completed = null;

    /// <summary>Uncovers the picture from the current value down to 0.</summary>
    public void FadeIn(float duration, EventHandler? callback)
    {
        SetEffectsEnabled(true);
        completed = callback;
        Begin(DirectionEnum.In, curValue, 0f, duration);
    }

    /// <summary>Covers the picture from the cover's current alpha up to 1.</summary>
    public void FadeOut(float duration, EventHandler? callback)
    {
        curValue = effects.IsLive() ? effects.GetAlpha() : curValue;
        SetEffectsEnabled(true);
        completed = callback;
        Begin(DirectionEnum.Out, curValue, 1f, duration);
    }

    /// <summary>Paints the cover black at <paramref name="value"/>.</summary>
    public void FadeSet(float value)
    {
        curValue = value;
        effects?.SetBgColor(Color.Black.WithAlpha(value), modifyAlpha: true);
    }

    /// <summary>Ends the running fade at its next step.</summary>
    public void Stop() => fadeClock = curDuration;

    /// <summary>One step of the running fade; the frame callback calls it once per frame.</summary>
    public void Step(float delta)
    {
        if (CurDirection == DirectionEnum.None || done)
        {
            return;
        }

        fadeClock += Math.Max(0f, delta);
        var value = curDuration > 0f ? rampStart + ((rampEnd - rampStart) * Math.Min(1f, fadeClock / curDuration)) : rampEnd;
        done = CurDirection == DirectionEnum.In ? value <= 0f : value >= 1f;
        FadeSet(value);
        if (done)
        {
            Finish();
        }
    }

    protected override void OnFrame() => Step(Runtime.Time.Delta);

    private void Begin(DirectionEnum direction, float from, float to, float duration)
    {
        rampStart = from;
        rampEnd = to;
        curDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        fadeClock = 0f;
        done = false;
        CurDirection = direction;

        // Input is blocked from the first moment of the fade, not from its first step.
        RecomputeInputConstraints();
        if (!IsActiveAndEnabled)
        {
            // Without frame callbacks the fade could never end: end it now.
            Step(curDuration);
        }
    }

    private void Finish()
    {
        CurDirection = DirectionEnum.None;
        RecomputeInputConstraints();
        SetEffectsEnabled(false);
        completed?.Invoke(this, EventArgs.Empty);
    }

    private void SetEffectsEnabled(bool value)
    {
        if (effects.IsLive())
        {
            effects.Enabled = value;
        }
    }

    private static void RecomputeInputConstraints() => Main.Instance?.GameManager?.LevelManager?.InputConstraints_Update();
}
