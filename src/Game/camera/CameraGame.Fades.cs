namespace Sipario.Game;

public sealed partial class CameraGame
{
    public void FadeSet(float value) => fade?.FadeSet(value);

    /// <summary>Uncovers the picture; without a fade component the callback runs at once.</summary>
    public void FadeIn(float duration, EventHandler? callback)
    {
        if (fade is null)
        {
            callback?.Invoke(this, EventArgs.Empty);
            return;
        }

        fade.FadeIn(duration, callback);
    }

    /// <summary>Covers the picture; without a fade component the callback runs at once.</summary>
    public void FadeOut(float duration, EventHandler? callback)
    {
        if (fade is null)
        {
            callback?.Invoke(this, EventArgs.Empty);
            return;
        }

        fade.FadeOut(duration, callback);
    }

    public bool IsFading() => fade is not null && fade.IsFading;
}
