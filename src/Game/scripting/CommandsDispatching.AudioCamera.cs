/*
 * Carries out the audio and camera commands by looking up the audio management or the game camera
 * on each call and forwarding to it. A missing manager is only logged and the command is skipped,
 * while a wrong or missing scene object or character throws through CommandTargets. Because
 * arguments after a null-conditional call are not evaluated, many commands check their objects
 * only once the manager is found. The two fades can also block the timeline, and they must then
 * hand on or invoke the resume callback on every path.
 */
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using static Sipario.Game.CameraGame;

namespace Sipario.Game;

// Audio and camera commands.
public partial class CommandsDispatching
{
    /// <summary>
    /// The short form starts the music at 0 and loops it; the longer overload lets the caller
    /// choose both.
    /// </summary>
    public virtual void Audio_PlayMusic(string audioName, bool restart, float fadeTime, float volume) =>
        Audio(nameof(Audio_PlayMusic))?.PlayMusic(audioName, 0f, true, restart, fadeTime, volume);

    public virtual void Audio_PlayMusic(string audioName, float startTime, bool loop, bool restart, float fadeTime, float volume) =>
        Audio(nameof(Audio_PlayMusic))?.PlayMusic(audioName, startTime, loop, restart, fadeTime, volume);

    public virtual void Audio_MusicSetMasterVolume(string audioName, float masterVolume) =>
        Audio(nameof(Audio_MusicSetMasterVolume))?.MusicSetMasterVolume(audioName, masterVolume);

    public virtual void Audio_MusicSetVolume(string audioName, float volume) =>
        Audio(nameof(Audio_MusicSetVolume))?.MusicSetVolume(audioName, volume);

    public virtual void Audio_MusicFadeIn(string audioName, float duration) =>
        Audio(nameof(Audio_MusicFadeIn))?.MusicFadeIn(audioName, duration);

    public virtual void Audio_MusicFadeOut(string audioName, float duration, bool stopAfterFade) =>
        Audio(nameof(Audio_MusicFadeOut))?.MusicFadeOut(audioName, duration, stopAfterFade);

    public virtual void Audio_StopMusic(string audioName, float fadeTime) =>
        Audio(nameof(Audio_StopMusic))?.StopMusic(audioName, fadeTime);

    /// <summary>Plays the object's sound effect with its own looping setting, fading in over <paramref name="fadeTime"/>.</summary>
    public virtual void Audio_PlaySoundFx(EngineObject audioObj, float fadeTime, float volume)
    {
        // The effect is resolved before the audio management, so a wrong object throws even when
        // there is no audio. An effect without a source passes null as its looping setting.
        var effect = SoundEffect(audioObj, nameof(Audio_PlaySoundFx));
        Audio(nameof(Audio_PlaySoundFx))?.PlaySoundFx(effect, effect.Source?.Loop, fadeTime, volume);
    }

    /// <summary>Plays a sound effect by name, never looping; <paramref name="fadeTime"/> is not used.</summary>
    public virtual void Audio_PlaySoundFx(string audioName, float fadeTime, float volume) =>
        Audio(nameof(Audio_PlaySoundFx))?.PlaySoundFx(audioName, false, volume);

    /// <summary>
    /// Here the object is looked up inside the null-conditional call: without audio management the
    /// command logs a warning and a wrong object goes unnoticed. The two sound effect fades below
    /// behave alike.
    /// </summary>
    public virtual void Audio_StopSoundFx(EngineObject audioObj, float fadeTime) =>
        Audio(nameof(Audio_StopSoundFx))?.StopSoundFx(SoundEffect(audioObj, nameof(Audio_StopSoundFx)), fadeTime);

    /// <summary>
    /// Sets the volume on the effect itself without asking for the audio management, so it works,
    /// and logs no warning, when there is none.
    /// </summary>
    public virtual void Audio_SetSoundFxVolume(EngineObject audioObj, float volume) =>
        SoundEffect(audioObj, nameof(Audio_SetSoundFxVolume)).Volume = volume;

    public virtual void Audio_SoundFxFadeOut(EngineObject audioObj, float fadeTime) =>
        Audio(nameof(Audio_SoundFxFadeOut))?.SoundFxFadeOut(SoundEffect(audioObj, nameof(Audio_SoundFxFadeOut)), fadeTime);

    public virtual void Audio_SoundFxFadeIn(EngineObject audioObj, float fadeTime) =>
        Audio(nameof(Audio_SoundFxFadeIn))?.SoundFxFadeIn(SoundEffect(audioObj, nameof(Audio_SoundFxFadeIn)), fadeTime);

    public virtual void Camera_SetFadeBgColor(Color color, bool modifyAlpha) =>
        GameCamera(nameof(Camera_SetFadeBgColor))?.CameraEffectsManager?.SetBgColor(color, modifyAlpha);

    /// <summary>Uncovers the picture; with the blocking flag the timeline waits for the end of the fade.</summary>
    public virtual void Camera_FadeIn(float fadeTime, bool blockAndResumeTimeline)
    {
        var camera = GameCamera(nameof(Camera_FadeIn));
        // The timeline is blocked even when the camera is missing, which is why the branch below
        // has to release it. resume is null when nothing waits.
        var resume = BlockTimelineIf(blockAndResumeTimeline);
        if (camera is null)
        {
            // No fade will run, so nothing else would call resume; without this call a blocked
            // timeline would stay blocked.
            resume?.Invoke(this, EventArgs.Empty);
            return;
        }

        camera.FadeIn(fadeTime, resume);
    }

    /// <summary>Covers the picture; with the blocking flag the timeline waits for the end of the fade.</summary>
    public virtual void Camera_FadeOut(float fadeTime, bool blockAndResumeTimeline)
    {
        var camera = GameCamera(nameof(Camera_FadeOut));
        var resume = BlockTimelineIf(blockAndResumeTimeline);
        // As in the fade in: with no camera to report the end of the fade, the callback is invoked
        // here and the timeline goes on at once.
        if (camera is null)
        {
            resume?.Invoke(this, EventArgs.Empty);
            return;
        }

        camera.FadeOut(fadeTime, resume);
    }

    public virtual void VirtualCamera_SetFollowObject(VirtualCameraTypeEnum camType, EngineObject followObj, float blendDuration) =>
        GameCamera(nameof(VirtualCamera_SetFollowObject))?.VirtualCamera_SetFollowObject(camType, CommandTargets.RequireObject(followObj, nameof(VirtualCamera_SetFollowObject), "follow target").Transform, blendDuration);

    public virtual void VirtualCamera_SetFollowCharacter(VirtualCameraTypeEnum camType, EntityManagement_Characters.CharactersNameEnum characterName, float blendDuration) =>
        GameCamera(nameof(VirtualCamera_SetFollowCharacter))?.VirtualCamera_SetFollowObject(camType, CommandTargets.RequireCharacter(characterName, nameof(VirtualCamera_SetFollowCharacter)).Transform, blendDuration);

    /// <summary>
    /// Turns the character into its scene object and uses the overload below. The name is resolved
    /// first, so an unknown character throws whether or not there is a game camera.
    /// </summary>
    public virtual void VirtualCamera_SetFollowCharacter(EngineObject vCamObj, EntityManagement_Characters.CharactersNameEnum characterName, float blendDuration) =>
        VirtualCamera_SetFollowObject(vCamObj, CommandTargets.RequireCharacter(characterName, nameof(VirtualCamera_SetFollowCharacter)).Owner, blendDuration);

    public virtual void VirtualCamera_SetFollowObject(EngineObject vCamObj, EngineObject followObj, float blendDuration)
    {
        // Both objects are checked before the camera is asked for, so a configuration error throws
        // even without a game camera. The overload that takes a camera type checks its follow
        // object only when the camera exists.
        var virtualCamera = CommandTargets.Require<GameVirtualCamera>(vCamObj, nameof(VirtualCamera_SetFollowObject), "game virtual camera");
        var follow = CommandTargets.RequireObject(followObj, nameof(VirtualCamera_SetFollowObject), "follow target");
        GameCamera(nameof(VirtualCamera_SetFollowObject))?.VirtualCamera_SetFollowObject(virtualCamera, follow.Transform, blendDuration);
    }

    /// <summary>Puts the selected virtual camera, and the follow blender, on the follow target at once.</summary>
    public virtual void VirtualCamera_TeleportToFollowPosition(VirtualCameraTypeEnum camType)
    {
        if (GameCamera(nameof(VirtualCamera_TeleportToFollowPosition)) is { } camera)
        {
            camera.TeleportToFollowPosition(camera.VirtualCamera_Get(camType), teleportFollowBlender: true);
        }
    }

    /// <summary>Gives the priority back to the default virtual cameras.</summary>
    public virtual void VirtualCamera_AllCutScenesRemovePriority(float blendTime)
    {
        // These calls are static and need no game camera, so no warning is logged here. The
        // priority changes first, so that the update of the live camera works from the new
        // priorities.
        CameraGame.VirtualCamera_GivePriorityToDefault(blendTime);
        CameraGame.VirtualCamera_UpdateLiveCamera();
    }

    public virtual void VirtualCamera_SetConfinesActiveStatus(VirtualCameraTypeEnum camType, bool active)
    {
        if (GameCamera(nameof(VirtualCamera_SetConfinesActiveStatus)) is { } camera)
        {
            CameraGame.VirtualCamera_SetConfinesActiveStatus(camera.VirtualCamera_Get(camType), active);
        }
    }

    /// <summary>Switches the confines of every virtual camera.</summary>
    public virtual void VirtualCamera_SetConfinesActiveStatus(bool active) => CameraGame.VirtualCamera_SetConfinesActiveStatus(null, active);

    /// <summary>
    /// Finds the audio management afresh on each call, so a replaced or destroyed one is not kept.
    /// Returns null after a warning that names the owner and the command; callers skip their work
    /// through the null-conditional call.
    /// </summary>
    private AudioManagement? Audio(string command)
    {
        var audio = AudioManagement.Find(Runtime);
        if (!audio.IsLive())
        {
            Runtime.Log.Warning(Owner.Name + " - " + command + ": no audio management");
            return null;
        }

        return audio;
    }

    private CameraGame? GameCamera(string command)
    {
        // A camera manager of another type gives null here and ends in the same warning as a
        // missing or dead camera. Nothing is cached, so each command sees the camera of the
        // moment.
        var camera = (Main.Instance?.CameraManager as CameraManagement)?.GameCamera;
        if (!camera.IsLive())
        {
            Runtime.Log.Warning(Owner.Name + " - " + command + ": no game camera");
            return null;
        }

        return camera;
    }

    /// <summary>
    /// Accepts the sound effect component or an object that carries one. Unlike the two lookups
    /// above it never returns null: a missing effect throws with the command's name.
    /// </summary>
    private static AudioObjSoundEffect SoundEffect(EngineObject? obj, string command) =>
        CommandTargets.Require<AudioObjSoundEffect>(obj, command, "sound effect");
}
