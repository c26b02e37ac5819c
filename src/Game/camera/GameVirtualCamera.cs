using Sipario.Engine.Cameras;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The game's side of a virtual camera on the same object: the priority the game wants for it
/// (1 live, 0 standing by, −1 off), the blend time to use when it goes live, and the camera
/// settings authored below it.
/// </summary>
public sealed class GameVirtualCamera : Component
{
    private bool initialized;
    private CameraSettings[] settings = Array.Empty<CameraSettings>();
    private VirtualCamera? virtualCamera;

    public int WantedPriority { get; set; }

    public float WantedBlendTime { get; set; }

    public VirtualCamera? VirtualCamera => virtualCamera.IsLive() ? virtualCamera : virtualCamera = GetComponent<VirtualCamera>();

    public CameraFraming? FramingTransposer => VirtualCamera?.Framing;

    /// <summary>Tagged as a default (gameplay) camera.</summary>
    public bool IsDefault => Owner.Tag == CameraGame.Tag_VirtualCameraDefault;

    /// <summary>Switches the package camera off and collects the settings below it, inactive ones included.</summary>
    public void Init()
    {
        if (VirtualCamera is { } camera)
        {
            camera.Priority = -1;
        }

        CollectSettings();
    }

    /// <summary>The settings at <paramref name="index"/>, or none.</summary>
    public CameraSettings? GetSettings(int index = 0)
    {
        if (!initialized)
        {
            CollectSettings();
        }

        return index >= 0 && index < settings.Length && settings[index].IsLive() ? settings[index] : null;
    }

    private void CollectSettings()
    {
        settings = Owner.GetComponentsInChildren<CameraSettings>().ToArray();
        initialized = true;
    }
}
