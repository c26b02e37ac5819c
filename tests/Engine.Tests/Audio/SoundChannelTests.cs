/*
 * Checks that a channel's volume multiplies the gain of its own sources alone: with sources at
 * 0.8, music at 0.5 gives 0.4 and effects stay at 0.8, while a volume of 7 acts as 1.
 */
using Sipario.Engine.Audio;

namespace Sipario.Engine.Tests.Audio;

public class SoundChannelTests
{
    [Theory]
    [InlineData(SoundChannel.Music, 0.5f, 0.4f, 0.8f)]
    [InlineData(SoundChannel.Effects, 0.25f, 0.8f, 0.2f)]
    [InlineData(SoundChannel.Music, 0f, 0f, 0.8f)]
    [InlineData(SoundChannel.Effects, 7f, 0.8f, 0.8f)]
    public void A_channel_volume_scales_only_the_sources_of_that_channel(SoundChannel channel, float volume, float musicGain, float effectGain)
    {
        using var rig = new AudioFixture();
        var music = rig.AddSource("Theme", seconds: 5f);
        music.Channel = SoundChannel.Music;
        var effect = rig.AddSource("Door", seconds: 5f);
        foreach (var source in new[] { music, effect })
        {
            source.Volume = 0.8f;
            source.Play();
        }

        rig.Audio.SetChannelVolume(channel, volume);
        // NaN must be ignored, leaving the volume set just before in force.
        rig.Audio.SetChannelVolume(channel, float.NaN);
        rig.Run();

        Assert.Equal(musicGain, music.OutputGain, 4);
        Assert.Equal(effectGain, effect.OutputGain, 4);
    }
}
