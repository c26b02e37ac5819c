namespace Sipario.Game;

/// <summary>
/// A fade that only keeps time: it reports fading for its duration and then calls its
/// completion. Levels use it while no game camera provides real fades.
/// </summary>
public sealed class TimedScreenFade : IScreenFade
{
    private float remaining;
    private Action? completed;

    public bool IsFading => completed is not null;

    public void FadeOut(float seconds, Action completed) => Begin(seconds, completed);

    public void FadeIn(float seconds, Action completed) => Begin(seconds, completed);

    /// <summary>Advances the running fade; its completion runs once the time is used up.</summary>
    public void Tick(float delta)
    {
        if (completed is null)
        {
            return;
        }

        remaining -= delta;
        if (remaining > 0f)
        {
            return;
        }

        var done = completed;
        completed = null;
        done();
    }

    private void Begin(float seconds, Action done)
    {
        remaining = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        completed = done;
    }
}
