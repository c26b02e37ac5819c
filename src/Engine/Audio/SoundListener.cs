using Sipario.Engine.Scene;

namespace Sipario.Engine.Audio;

/// <summary>
/// The ears of the game: positional sounds are heard from this object's position, panned by its
/// right-hand axis. One listener is heard at a time: the first live one.
/// </summary>
public sealed class SoundListener : Component
{
    protected internal override void OnEnabled() => AudioSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => AudioSystem.Of(Runtime).Unregister(this);
}
