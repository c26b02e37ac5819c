using Sipario.Engine.Cameras;
using Sipario.Engine.Scene;

namespace Sipario.Game;

public partial class CutSceneBase
{
    public virtual void CutScene_VirtualCamera_SetFollowObject(int camIndex, SceneObject? followObj, float blendDuration)
    {
        if (CameraAt(camIndex, nameof(CutScene_VirtualCamera_SetFollowObject)) is { } cam)
        {
            cam.Target = followObj.IsLive() ? followObj.Transform : null;
        }
    }

    public virtual void CutScene_VirtualCamera_SetFollowCharacter(int camIndex, int characterName, float blendDuration)
    {
        if (CameraAt(camIndex, nameof(CutScene_VirtualCamera_SetFollowCharacter)) is { } cam)
        {
            var character = Main.Instance?.GameManager.EntityManager?.Characters?.GetCharacter(characterName);
            cam.Target = character is not null && character.Owner.IsLive() ? character.Transform : null;
        }
    }

    public virtual void CutScene_VirtualCamera_SetConfines(int camIndex, SceneObject? confinesObj)
    {
        if (CameraAt(camIndex, nameof(CutScene_VirtualCamera_SetConfines))?.Confiner is { } confiner)
        {
            confiner.ShapeObject = confinesObj.IsLive() ? confinesObj : null;
        }
    }

    /// <summary>Puts the cutscene's camera <paramref name="index"/> above the game cameras; its other cameras step back.</summary>
    public virtual void VirtualCamera_CutSceneGivePriority(int index, float blendTime)
    {
        if (CameraAt(index, nameof(VirtualCamera_CutSceneGivePriority)) is not { } chosen)
        {
            return;
        }

        foreach (var cam in VirtualCameras)
        {
            if (cam.IsLive())
            {
                cam.Priority = cam == chosen ? CutSceneCameraPriority : 0;
            }
        }
    }

    /// <summary>Gives the picture back to the game cameras.</summary>
    public virtual void VirtualCamera_CutSceneRemoveAllPriority(float blendTime)
    {
        foreach (var cam in VirtualCameras)
        {
            if (cam.IsLive())
            {
                cam.Priority = 0;
            }
        }
    }

    private VirtualCamera? CameraAt(int index, string command)
    {
        if (index >= 0 && index < VirtualCameras.Length)
        {
            return VirtualCameras[index] is { } cam && cam.IsLive() ? cam : null;
        }

        Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, command + ": virtual camera " + index + " does not exist");
        return null;
    }
}
