/*
 * Moves its own object in the late frame, and with it the SoundListener that Init finds or adds
 * there, so the hearing position follows the character or camera.
 */
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Keeps the audio listener on the current main character, or on the game camera when there is none.</summary>
public sealed class AudioListenerManagement : Component
{
    public SoundListener? Listener { get; private set; }

    public void Init() => Listener = GetComponent<SoundListener>() ?? Owner.AddComponent<SoundListener>();

    protected override void OnLateFrame()
    {
        // Until Init has run, Listener is null and the object stays put.
        if (!Listener.IsLive())
        {
            return;
        }

        // With neither target live, the object keeps its last position.
        var main = Main.Instance;
        var character = main?.GameManager?.EntityManager?.Characters?.CurrentMainCharacter;
        if (character is not null && character.Owner.IsLive())
        {
            Transform.Position = character.Transform.Position;
        }
        else if ((main?.CameraManager as CameraManagement)?.GameCamera?.CameraObj is { } camera && camera.IsLive())
        {
            Transform.Position = camera.Transform.Position;
        }
    }
}
