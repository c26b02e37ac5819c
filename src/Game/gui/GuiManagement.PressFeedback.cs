using Sipario.Engine.Audio;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Every button press sounds a short tock (its pulse is the button's own): one hook on the UI's
/// press signal, so no button needs wiring. The sound plays through the open menu's pause, on the
/// effects channel, and a new press restarts it.
/// </summary>
public partial class GuiManagement
{
    private SoundSource? pressSound;
    private UiSystem? pressSignal;

    /// <summary>Content path of the sound of a button press; empty for none.</summary>
    public string ButtonPressSound { get; set; } = "audio/sfx/press.wav";

    /// <summary>How many presses sounded (for tests and the log of a session).</summary>
    public int PressSoundsPlayed { get; private set; }

    private void HookButtonPressSound()
    {
        if (pressSignal is not null || ButtonPressSound.Length == 0)
        {
            return;
        }

        var clip = SoundClipStore.Of(Runtime).TryLoad(ButtonPressSound, out var problem);
        if (clip is null)
        {
            Runtime.Log.ContentError(ButtonPressSound, Owner.Path, "the button press sound cannot be read (" + problem + "): presses are silent");
            return;
        }

        pressSound = Owner.CreateChild("ButtonPressSound").AddComponent<SoundSource>();
        pressSound.Clip = clip;
        pressSound.Channel = SoundChannel.Effects;
        pressSound.IgnoresGlobalPause = true;
        pressSignal = UiSystem.Of(Runtime);
        pressSignal.ButtonPressed += OnButtonPressed;
    }

    private void UnhookButtonPressSound()
    {
        if (pressSignal is not null)
        {
            pressSignal.ButtonPressed -= OnButtonPressed;
            pressSignal = null;
        }
    }

    private void OnButtonPressed(Button button)
    {
        if (!pressSound.IsLive())
        {
            return;
        }

        pressSound.Stop();
        pressSound.Play();
        PressSoundsPlayed++;
    }
}
