using System.Numerics;
using Sipario.Engine.Audio;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A pooled sound effect: always starts from the beginning, at a place or riding on a transform.</summary>
public class AudioObjSoundEffect : AudioObjBase
{
    /// <summary>Effects always start from the beginning: <paramref name="startTime"/> is ignored.</summary>
    public override void Play(float startTime = 0f, bool? loop = null, float volume = 1f) => play(0f, loop, volume);

    /// <summary>Plays riding on <paramref name="attachToTransform"/>, at its origin.</summary>
    public void Play(Transform? attachToTransform, bool? loop = null, float volume = 1f)
    {
        play(0f, loop, volume);
        if (attachToTransform.IsLive())
        {
            Transform.SetParent(attachToTransform, keepWorldPosition: false);
            Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>Plays at a world position.</summary>
    public void Play(Vector3 pos, bool? loop = null, float volume = 1f)
    {
        play(0f, loop, volume);
        Transform.Position = pos;
    }
}

/// <summary>
/// A sound effect placed in a scene: it plays itself each time its object is switched on and
/// switches its object off when it is given back, staying where it is.
/// </summary>
public sealed class AudioObjSoundEffectSelf : AudioObjSoundEffect
{
    public bool PlayOnEnable { get; set; } = true;

    public override void Init()
    {
        if (initialized)
        {
            return;
        }

        base.Init();

        // The authored source volume is this object's volume.
        if (source is not null)
        {
            Volume = source.Volume;
        }
    }

    protected override void OnCreated()
    {
        if (GetComponent<SoundSource>() is { } own)
        {
            own.PlayOnStart = false;
        }
    }

    protected override void OnEnabled()
    {
        Init();
        if (PlayOnEnable)
        {
            AudioManagement.Find(Runtime)?.PlaySoundFx(this, Transform.Position, source?.Loop, Volume);
        }
    }

    protected override void OnStarted() => Init();
}
