using Sipario.Engine.Cameras;

namespace Sipario.Game;

public sealed partial class CameraGame
{
    /// <summary>Every default camera wants to be live with <paramref name="blendTime"/>; every other camera is off.</summary>
    public static void VirtualCamera_GivePriorityToDefault(float blendTime)
    {
        foreach (var game in KnownGameCameras())
        {
            game.WantedPriority = game.IsDefault ? 1 : -1;
            game.WantedBlendTime = game.IsDefault ? blendTime : game.WantedBlendTime;
        }
    }

    /// <summary><paramref name="virtualCamera"/> wants to be live; default cameras stand by, others are off.</summary>
    public static void VirtualCamera_GivePriorityToCutScene(GameVirtualCamera? virtualCamera, float blendTime)
    {
        foreach (var game in KnownGameCameras())
        {
            if (ReferenceEquals(game, virtualCamera))
            {
                game.WantedPriority = 1;
                game.WantedBlendTime = blendTime;
            }
            else
            {
                game.WantedPriority = game.IsDefault ? 0 : -1;
            }
        }
    }

    /// <summary>
    /// Makes the last camera (in the package's order) that wants to be live the live one: its
    /// framing on, the brain's blend time set, its settings applied, the package priorities set.
    /// Nothing changes when no camera wants to be live.
    /// </summary>
    public static void VirtualCamera_UpdateLiveCamera()
    {
        var game = instance;
        if (game is null)
        {
            return;
        }

        var cameras = CameraSystem.Of(game.Runtime).KnownCameras.ToArray();
        GameVirtualCamera? chosen = null;
        foreach (var camera in cameras)
        {
            if (camera.GetComponent<GameVirtualCamera>() is { WantedPriority: 1 } wanted)
            {
                chosen = wanted;
            }
        }

        if (chosen is null)
        {
            return;
        }

        if (chosen.FramingTransposer is { } framing)
        {
            framing.Enabled = true;
        }

        game.SetBrainBlendTime(chosen.WantedBlendTime);
        var settings = chosen.IsDefault ? CurrentZoneCameraSettings() : chosen.GetSettings(0);
        game.VirtualCamera_SetLiveCameraSettings(settings, chosen.WantedBlendTime);

        foreach (var camera in cameras)
        {
            if (ReferenceEquals(camera, chosen.VirtualCamera))
            {
                camera.Priority = 1;
                continue;
            }

            camera.Priority = camera.Tag == Tag_VirtualCameraDefault ? 0 : -1;
            if (camera.Framing is { } other)
            {
                other.Enabled = false;
            }
        }
    }

    /// <summary>Switches the confiner of one camera, or of every known camera when none is given.</summary>
    public static void VirtualCamera_SetConfinesActiveStatus(GameVirtualCamera? virtualCamera, bool active)
    {
        if (virtualCamera is not null)
        {
            if (virtualCamera.VirtualCamera?.Confiner is { } confiner)
            {
                confiner.Enabled = active;
            }

            return;
        }

        if (instance is null)
        {
            return;
        }

        foreach (var camera in CameraSystem.Of(instance.Runtime).KnownCameras)
        {
            if (camera.Confiner is { } confiner)
            {
                confiner.Enabled = active;
            }
        }
    }

    private static IEnumerable<GameVirtualCamera> KnownGameCameras()
    {
        if (instance is null)
        {
            yield break;
        }

        foreach (var camera in CameraSystem.Of(instance.Runtime).KnownCameras.ToArray())
        {
            if (camera.GetComponent<GameVirtualCamera>() is { } game)
            {
                yield return game;
            }
        }
    }
}
