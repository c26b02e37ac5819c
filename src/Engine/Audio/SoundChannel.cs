namespace Sipario.Engine.Audio;

/// <summary>The two groups of sounds the player sets the loudness of apart.</summary>
public enum SoundChannel
{
    Effects = 0,
    Music = 1,
}
