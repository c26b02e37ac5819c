using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Makes its object blink: in <see cref="ModeEnum.Constant"/> mode in step with the GUI's shared
/// blink clock (so every constant blinker switches at the same frames), in
/// <see cref="ModeEnum.Custom"/> mode at random intervals of its own. A sprite renderer is shown
/// and hidden; without one a canvas group's alpha goes between 1 and 0.
/// </summary>
public sealed class Blinker : Component
{
    private SpriteRenderer? spriteRenderer;
    private CanvasGroup? canvasGroup;
    private double nextFlickerTime;

    public enum EffectTypeEnum
    {
        Blink = 0,
        Fade = 1,
    }

    public enum ModeEnum
    {
        Constant = 0,
        Custom = 1,
    }

    public EffectTypeEnum EffectType { get; set; }

    public ModeEnum Mode { get; set; }

    /// <summary>Random part of a custom blink's interval, in seconds.</summary>
    public float Custom_FrequencyRandom { get; set; } = 0.2f;

    /// <summary>Shortest custom blink interval, in seconds.</summary>
    public float Custom_FrequencyMin { get; set; } = 0.3f;

    /// <summary>Whether the blinker shows its object at this moment.</summary>
    public bool IsOn => spriteRenderer is not null ? spriteRenderer.Enabled : canvasGroup is null || canvasGroup.Alpha > 0.5f;

    protected override void OnCreated()
    {
        spriteRenderer = Owner.GetComponent<SpriteRenderer>();
        canvasGroup = Owner.GetComponent<CanvasGroup>();
    }

    protected override void OnFrame()
    {
        if ((spriteRenderer is null && canvasGroup is null) || EffectType != EffectTypeEnum.Blink)
        {
            return;
        }

        if (Mode == ModeEnum.Constant)
        {
            SetOn(GuiManagement.Current?.BlinkState ?? true);
            return;
        }

        var now = Runtime.Time.Now;
        if (now >= nextFlickerTime)
        {
            SetOn(!IsOn);
            nextFlickerTime = now + Custom_FrequencyMin + (Runtime.Random.NextSingle() * Custom_FrequencyRandom);
        }
    }

    /// <summary>Switched off in its off phase, the object is shown again rather than left invisible.</summary>
    protected override void OnDisabled() => SetOn(true);

    private void SetOn(bool on)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = on;
        }
        else if (canvasGroup is not null)
        {
            canvasGroup.Alpha = on ? 1f : 0f;
        }
    }
}
