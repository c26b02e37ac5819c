/*
 * Checks how distance, side, blend and volume turn into a source's gain and pan. The first two
 * tests call SpatialMix.Attenuation directly; the others place a listener and a source in a world
 * and run a frame, after which OutputGain and OutputPan hold the result.
 */
using System.Numerics;
using Sipario.Engine.Audio;

namespace Sipario.Engine.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>
    /// Linear falls as (10 - d) / (10 - 2), so 6 gives 0.5. Logarithmic is 2 / d, so 8 gives 0.25,
    /// and it stays at its value for the max distance, 0.2, beyond it. NaN counts like the max
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(SoundRolloff.Linear, 0f, 1f)]
    [InlineData(SoundRolloff.Linear, 2f, 1f)]
    [InlineData(SoundRolloff.Linear, 6f, 0.5f)]
    [InlineData(SoundRolloff.Linear, 10f, 0f)]
    [InlineData(SoundRolloff.Linear, 50f, 0f)]
    [InlineData(SoundRolloff.Logarithmic, 1f, 1f)]
    [InlineData(SoundRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(SoundRolloff.Logarithmic, 8f, 0.25f)]
    [InlineData(SoundRolloff.Logarithmic, 10f, 0.2f)]
    [InlineData(SoundRolloff.Logarithmic, 80f, 0.2f)]
    [InlineData(SoundRolloff.Logarithmic, float.NaN, 0.2f)]
    public void Attenuation_follows_the_rolloff_between_min_and_max_distance(SoundRolloff rolloff, float distance, float expected)
    {
        Assert.Equal(expected, SpatialMix.Attenuation(rolloff, distance, minDistance: 2f, maxDistance: 10f), 4);
    }

    /// <summary>
    /// A min of zero acts like 0.01: 2.5 / 4.99 is 0.501. With a max below the min, the gain is
    /// full up to the min and gone half a unit past it.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(0f, 5f, 2.5f, 0.501f)]
    [InlineData(-1f, -1f, 5f, 0f)]
    [InlineData(3f, 1f, 3f, 1f)]
    [InlineData(3f, 1f, 3.5f, 0f)]
    public void Bad_distances_are_tamed(float min, float max, float distance, float expected)
    {
        Assert.Equal(expected, SpatialMix.Attenuation(SoundRolloff.Linear, distance, min, max), 3);
    }

    /// <summary>
    /// At distance 3 the gain is (10 - 3) / (10 - 1) = 0.7778; a blend of 0.5 goes halfway from 1
    /// to that, 0.8889, and halves the pan. Inside the min distance the pan shrinks too: 0.5 of 1
    /// gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, false, 0f, 0.7778f, 1f)]
    [InlineData(1f, -3f, false, 0f, 0.7778f, -1f)]
    [InlineData(1f, 3f, true, 0f, 0.7778f, -1f)]
    [InlineData(1f, 0.5f, false, 0f, 1f, 0.5f)]
    [InlineData(0.5f, 3f, false, 0f, 0.8889f, 0.5f)]
    [InlineData(0f, 3f, false, 0f, 1f, 0f)]
    [InlineData(1f, 3f, false, 180f, 0.7778f, 0.5f)]
    public void A_positional_source_is_heard_from_the_listener_by_blend_distance_and_side(float blend, float offsetX, bool turned, float spread, float gain, float pan)
    {
        using var rig = new AudioFixture();
        var listener = rig.World.Create("Ears").AddComponent<SoundListener>();
        // Away from the origin, so that only the offset between the two can give the expected
        // numbers.
        listener.Transform.LocalPosition = new Vector3(10, 0, 0);
        if (turned)
        {
            listener.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        }

        var source = rig.AddSource("Bell", seconds: 5f);
        source.Transform.LocalPosition = new Vector3(10 + offsetX, 0, 0);
        source.SpatialBlend = blend;
        source.Rolloff = SoundRolloff.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Spread = spread;

        source.Play();
        rig.Run();

        Assert.Equal(gain, source.OutputGain, 3);
        Assert.Equal(pan, source.OutputPan, 3);
    }

    [Fact]
    public void The_listener_follows_its_transform_and_without_one_sounds_play_flat()
    {
        using var rig = new AudioFixture();
        var source = rig.AddSource("Bell", seconds: 5f);
        source.SpatialBlend = 1f;
        source.Rolloff = SoundRolloff.Linear;
        source.MinDistance = 1f;
        source.MaxDistance = 11f;
        source.Volume = 0.8f;
        source.Play();

        rig.Run();
        Assert.Equal(0.8f, source.OutputGain, 4);
        Assert.Equal(0f, source.OutputPan, 4);

        var listener = rig.World.Create("Ears").AddComponent<SoundListener>();
        // At distance 6 the rolloff gives (11 - 6) / (11 - 1) = 0.5, and the source lies fully to
        // the right.
        listener.Transform.LocalPosition = new Vector3(-6, 0, 0);
        rig.Run();
        Assert.Equal(0.8f * 0.5f, source.OutputGain, 4);
        Assert.Equal(1f, source.OutputPan, 4);

        // Walking past the source, the pan swings through the middle to the other side.
        var pans = new List<float>();
        // Steps of 0.5 are exact in a float, so x lands on 0 and the pan is exactly 0 there.
        for (var x = -2f; x <= 2f; x += 0.5f)
        {
            listener.Transform.LocalPosition = new Vector3(x, 0, 0);
            rig.Run();
            pans.Add(source.OutputPan);
        }

        Assert.Equal(pans.OrderByDescending(p => p), pans);
        Assert.Contains(0f, pans);

        listener.Transform.LocalPosition = Vector3.Zero;
        // On top of the source the rolloff is 1, leaving 0.8 times the system volume of 0.5.
        rig.Audio.Volume = 0.5f;
        rig.Run();
        Assert.Equal(0.4f, source.OutputGain, 4);
    }
}
