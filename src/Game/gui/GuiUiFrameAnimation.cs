using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A frame-by-frame picture: exactly one of <see cref="Frames"/> is shown. In <see cref="UpdateModeEnum.Auto"/>
/// it steps on by itself on game time while playing; timeline commands set the frame directly.
/// </summary>
public sealed class GuiUiFrameAnimation : Component
{
    private int curFrame;
    private double nextFrameTime;

    public enum UpdateModeEnum
    {
        Auto = 0,
        Manual = 1,
    }

    public UpdateModeEnum UpdateMode { get; set; }

    public List<Graphic> Frames { get; set; } = new();

    /// <summary>Seconds between frames.</summary>
    public float charDelay { get; set; } = 0.03f;

    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>
    /// The frame shown. A value is kept modulo the number of frames with the sign of the value, so a
    /// negative one shows no frame; with no frames it is 0 and nothing is shown.
    /// </summary>
    public int CurFrame
    {
        get => curFrame;
        set
        {
            curFrame = Frames.Count == 0 ? 0 : value % Frames.Count;
            for (var i = 0; i < Frames.Count; i++)
            {
                if (Frames[i].IsLive())
                {
                    Frames[i].Owner.SetActive(i == curFrame);
                }
            }
        }
    }

    public void Play()
    {
        CurFrame = 0;
        IsPlaying = true;
        nextFrameTime = Runtime.Time.Now + charDelay;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Shows the frame at a point 0..1 of the animation (times <see cref="Speed"/>), wrapping past the end.</summary>
    public void SetNormalizedTime(float normTime)
    {
        var frame = Math.Round(Speed * normTime * Frames.Count, MidpointRounding.ToEven);
        CurFrame = double.IsFinite(frame) ? (int)Math.Clamp(frame, int.MinValue, int.MaxValue) : 0;
    }

    protected override void OnCreated() => CurFrame = 0;

    protected override void OnDisabled() => IsPlaying = false;

    protected override void OnFrame()
    {
        if (UpdateMode != UpdateModeEnum.Auto || !IsPlaying || Frames.Count == 0)
        {
            return;
        }

        var now = Runtime.Time.Now;
        if (now >= nextFrameTime)
        {
            CurFrame = (curFrame + 1) % Frames.Count;
            nextFrameTime = now + charDelay;
        }
    }
}
