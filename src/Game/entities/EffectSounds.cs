using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A sound started by an effect.</summary>
public interface IEffectSound
{
    bool IsPlaying { get; }

    /// <summary>Stops at once, without a fade.</summary>
    void Stop();
}

/// <summary>Plays sound effects by their configured name; the audio management offers it.</summary>
public interface IEffectSoundPlayer
{
    /// <summary>Plays attached to <paramref name="follow"/> when given, otherwise at <paramref name="position"/>.</summary>
    IEffectSound? PlaySfx(string sfxName, bool loop, float volume, Transform? follow, Vector3 position);

    /// <summary>Plays once a sound nobody will stop or ask about (footsteps): no handle is made for it.</summary>
    void PlaySfxOnce(string sfxName, float volume, Transform? follow, Vector3 position) => PlaySfx(sfxName, false, volume, follow, position);
}

/// <summary>
/// Finds the sound player for effects: one registered with the entity's runtime
/// (<c>runtime.Services.Set&lt;IEffectSoundPlayer&gt;(player)</c>), else the audio management when it offers one.
/// </summary>
public static class EffectSounds
{
    public static IEffectSoundPlayer? Resolve(Entity? entity) =>
        entity?.Owner?.Runtime.Services.Find<IEffectSoundPlayer>() ?? Main.Instance?.AudioManager as IEffectSoundPlayer;
}
