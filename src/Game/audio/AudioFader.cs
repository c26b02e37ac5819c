using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Moves an audio object's volume in a straight line on game time, at one full volume unit per
/// fade duration whatever the distance to go. A fade-out can stop the object when it is silent.
/// The last step may pass the destination by up to one step.
/// </summary>
public sealed class AudioFader : Component
{
    private AudioObjBase? linkedAudioObj;
    private float originalVolume = 1f;
    private float destinationVolume;
    private float fadeDuration;
    private float fadeStep;
    private bool fading;
    private bool fadingOut;
    private bool stopAfterFadeOut;

    public bool IsFading => fading;

    /// <summary>The volume fade-ins go back to: the object's volume when the fader was set up.</summary>
    public float OriginalVolume => originalVolume;

    public void Init()
    {
        linkedAudioObj = GetComponent<AudioObjBase>();
        originalVolume = linkedAudioObj?.Volume ?? 1f;
    }

    public void FadeIn(float startVolume, float duration)
    {
        SetVolume(startVolume);
        Fade(originalVolume, duration);
    }

    public void FadeIn(float duration) => Fade(originalVolume, duration);

    public void FadeOut(float duration, bool stopAfterFade = true)
    {
        stopAfterFadeOut = stopAfterFade;
        Fade(0f, duration);
    }

    public void Fade(float destVolume, float duration)
    {
        destinationVolume = destVolume;
        fadeDuration = float.IsFinite(duration) ? duration : 0f;
        fadingOut = destVolume < (linkedAudioObj?.Volume ?? 0f);
        if (fadeDuration > 0f)
        {
            fadeStep = 1f / fadeDuration;
        }

        if (fadingOut)
        {
            fadeStep = -Math.Abs(fadeStep);
        }
        else
        {
            fadeStep = Math.Abs(fadeStep);
        }

        fading = true;
    }

    public void Fade(float startVolume, float destVolume, float duration)
    {
        SetVolume(startVolume);
        Fade(destVolume, duration);
    }

    protected override void OnFrame()
    {
        if (!fading || linkedAudioObj is null)
        {
            return;
        }

        var volume = fadeDuration > 0f ? linkedAudioObj.Volume + (fadeStep * Runtime.Time.Delta) : destinationVolume;
        linkedAudioObj.Volume = volume;
        if (fadingOut)
        {
            if (volume <= destinationVolume)
            {
                fading = false;
                if (stopAfterFadeOut)
                {
                    linkedAudioObj.Stop(delayedDispose: true);
                }
            }
        }
        else if (volume >= destinationVolume)
        {
            fading = false;
        }
    }

    private void SetVolume(float volume)
    {
        if (linkedAudioObj is not null)
        {
            linkedAudioObj.Volume = volume;
        }
    }
}
