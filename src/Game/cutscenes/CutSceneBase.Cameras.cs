/*
 * Steers the cutscene's virtual cameras by index: what they follow, their confines and which one
 * has priority. Commands that take an index resolve it through CameraAt and do nothing when it
 * returns null. Follow and confine requests then go to the running game camera, while priority
 * changes use static CameraGame calls.
 */
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

public partial class CutSceneBase
{
    public virtual void CutScene_VirtualCamera_SetFollowObject(int camIndex, SceneObject? followObj, float blendDuration)
    {
        if (CameraAt(camIndex, nameof(CutScene_VirtualCamera_SetFollowObject)) is { } cam)
        {
            // A missing or dead object is sent on as a null target; the call itself is not
            // skipped.
            GameCamera()?.VirtualCamera_SetFollowObject(cam, followObj.IsLive() ? followObj.Transform : null, blendDuration);
        }
    }

    public virtual void CutScene_VirtualCamera_SetFollowCharacter(int camIndex, int characterName, float blendDuration)
    {
        if (CameraAt(camIndex, nameof(CutScene_VirtualCamera_SetFollowCharacter)) is { } cam)
        {
            // The character is looked up when the command runs, and a failed lookup also ends as a
            // null target.
            var character = Main.Instance?.GameManager.EntityManager?.Characters?.GetCharacter(characterName);
            GameCamera()?.VirtualCamera_SetFollowObject(cam, character is not null && character.Owner.IsLive() ? character.Transform : null, blendDuration);
        }
    }

    public virtual void CutScene_VirtualCamera_SetConfines(int camIndex, SceneObject? confinesObj)
    {
        if (CameraAt(camIndex, nameof(CutScene_VirtualCamera_SetConfines)) is { } cam)
        {
            GameCamera()?.VirtualCamera_SetConfines(cam, confinesObj.IsLive() ? confinesObj.GetComponent<PolygonCollider2D>() : null);
        }
    }

    /// <summary>Puts the cutscene's camera <paramref name="index"/> above the game cameras, then updates the live camera.</summary>
    public virtual void VirtualCamera_CutSceneGivePriority(int index, float blendTime)
    {
        if (CameraAt(index, nameof(VirtualCamera_CutSceneGivePriority)) is { } cam)
        {
            CameraGame.VirtualCamera_GivePriorityToCutScene(cam, blendTime);
            CameraGame.VirtualCamera_UpdateLiveCamera();
        }
    }

    /// <summary>Gives the picture back to the default game camera.</summary>
    public virtual void VirtualCamera_CutSceneRemoveAllPriority(float blendTime)
    {
        CameraGame.VirtualCamera_GivePriorityToDefault(blendTime);
        CameraGame.VirtualCamera_UpdateLiveCamera();
    }

    /// <summary>
    /// Null without a running Main or when its camera manager is not a CameraManagement; callers
    /// use ?. so the request is then dropped silently.
    /// </summary>
    private static CameraGame? GameCamera() => (Main.Instance?.CameraManager as CameraManagement)?.GameCamera;

    private GameVirtualCamera? CameraAt(int index, string command)
    {
        // Only an index out of range is logged. With two places, index 2 gives a content error,
        // while index 1 on an empty place or a dead camera returns null silently, since places may
        // be empty.
        if (index >= 0 && index < VirtualCameras.Length)
        {
            return VirtualCameras[index] is { } cam && cam.IsLive() ? cam : null;
        }

        Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, command + ": virtual camera " + index + " does not exist");
        return null;
    }
}
