/*
 * Checks the numbers that SoftwareMixer writes when a test asks for output, in place of a sound
 * device. Voices are made from small clips, started and then mixed into interleaved stereo
 * buffers, so two shorts make one frame. The last test connects the mixer to an audio system and
 * shows that the layer clock decides when its voices fall silent.
 */
using Sipario.Engine.Audio;

namespace Sipario.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    /// <summary>
    /// Four mono frames at 100 per second, so each lasts 0.01 s and its value tells its position.
    /// </summary>
    private static readonly SoundClip Ramp = new("ramp", 100, 1, new short[] { 100, 200, 300, 400 });

    /// <summary>
    /// Ten shorts are five frames, one more than the clip has, so the last pair is silence. Pan
    /// only lowers the far side: 0.5 halves the left and leaves the right at full gain.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, new short[] { 100, 100, 200, 200, 300, 300, 400, 400, 0, 0 })]
    [InlineData(0.5f, 0f, new short[] { 50, 50, 100, 100, 150, 150, 200, 200, 0, 0 })]
    [InlineData(1f, -1f, new short[] { 100, 0, 200, 0, 300, 0, 400, 0, 0, 0 })]
    [InlineData(1f, 0.5f, new short[] { 50, 100, 100, 200, 150, 300, 200, 400, 0, 0 })]
    public void A_voice_is_mixed_with_its_gain_and_balance_and_ends_with_silence(float gain, float pan, short[] expected)
    {
        using var mixer = new SoftwareMixer(outputRate: 100);
        var voice = mixer.CreateVoice(Ramp);
        voice.Start(0, loop: false);
        voice.SetOutput(gain, pan, 1f);
        var output = new short[10];

        mixer.Mix(output);

        Assert.Equal(expected, output);
        Assert.Equal(0, mixer.AudibleVoiceCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20000f, 20000f)]
    [InlineData(-26000f, -26000f)]
    [InlineData(float.NaN, 0f)]
    public void Quiet_samples_pass_the_soft_clip_unchanged(float sample, float expected) =>
        Assert.Equal(expected, SoftwareMixer.SoftClip(sample));

    [Theory]
    [InlineData(30000f)]
    [InlineData(40000f)]
    [InlineData(1e9f)]
    public void Loud_samples_stay_under_the_ceiling_and_keep_their_order(float sample)
    {
        var bent = SoftwareMixer.SoftClip(sample);
        Assert.InRange(bent, SoftwareMixer.Knee, SoftwareMixer.Ceiling);
        // A slightly quieter sample may not come out louder, so the curve must not fall; the next
        // check asks for the same bend on negative samples.
        Assert.True(SoftwareMixer.SoftClip(sample * 0.99f) <= bent);
        Assert.Equal(-bent, SoftwareMixer.SoftClip(-sample));
    }

    [Fact]
    public void Looping_wraps_seeking_moves_and_pausing_holds_the_place()
    {
        using var mixer = new SoftwareMixer(outputRate: 100);
        var voice = mixer.CreateVoice(Ramp);
        // 0.02 s is frame 2, so three frames read 300, 400 and then 100 after the wrap. The pause
        // keeps the place, and resuming goes on with 200.
        voice.Start(0.02, loop: true);
        var output = new short[6];

        mixer.Mix(output);
        Assert.Equal(new short[] { 300, 300, 400, 400, 100, 100 }, output);

        voice.Pause();
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));

        voice.Resume();
        mixer.Mix(output);
        Assert.Equal(new short[] { 200, 200, 300, 300, 400, 400 }, output);

        voice.Seek(0.01);
        voice.Stop();
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Pitch_and_rate_differences_resample_and_voices_add_up_under_the_ceiling()
    {
        using var mixer = new SoftwareMixer(outputRate: 200);
        var slow = mixer.CreateVoice(Ramp);
        // At half the rate, four output frames cover only two clip frames: 100, 150, 200, 250.
        slow.Start(0, loop: false);
        var output = new short[8];

        // Output at twice the clip's rate: every other frame lies halfway between two samples.
        mixer.Mix(output);
        Assert.Equal(new short[] { 100, 100, 150, 150, 200, 200, 250, 250 }, output);

        var loud = new SoundClip("loud", 200, 2, new short[] { 30000, -30000, 30000, -30000 });
        var a = mixer.CreateVoice(loud);
        var b = mixer.CreateVoice(loud);
        a.Start(0, loop: true);
        b.Start(0, loop: true);
        // Silenced so that the sum holds only the two loud voices, 30000 twice on the left and
        // -30000 twice on the right.
        slow.Stop();
        mixer.Mix(output);
        // Two loud voices sum past full scale: the mix bends under the ceiling instead of squaring off.
        var top = (short)MathF.Round(SoftwareMixer.SoftClip(60000f));
        Assert.Equal(new short[] { top, (short)-top, top, (short)-top, top, (short)-top, top, (short)-top }, output);
        Assert.InRange(top, 31000, (int)MathF.Round(SoftwareMixer.Ceiling));

        a.Dispose();
        // Both frames of the clip are alike, so double pitch leaves the value at a single voice's
        // 30000, and the disposed voice no longer counts.
        b.SetOutput(1f, 0f, 2f);
        mixer.Mix(output);
        Assert.Equal((short)MathF.Round(SoftwareMixer.SoftClip(30000f)), output[0]);
        Assert.Equal(1, mixer.AudibleVoiceCount);
    }

    [Fact]
    public void Sources_played_through_the_mixer_are_heard_and_stop_with_the_layer_clock()
    {
        using var rig = new AudioFixture();
        var mixer = new SoftwareMixer(outputRate: 1000);
        rig.Audio.UseBackend(mixer);
        var source = rig.World.Create("Tone").AddComponent<SoundSource>();
        source.Clip = new SoundClip("tone", 1000, 1, Enumerable.Repeat((short)1000, 500).ToArray());
        source.Volume = 0.5f;
        source.Play();
        var output = new short[20];

        // No frame has run yet: Play and the volume reach the voice at once, and 1000 * 0.5 is
        // 500.
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(500, s));

        rig.Audio.Paused = true;
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));
        rig.Audio.Paused = false;

        // Six frames are 0.6 s and the clip lasts 0.5 s. The mixer has been asked for only a few
        // frames of it, so the silence comes from the clock stopping the voice and not from the
        // clip running out.
        rig.Run(6);
        Assert.False(source.IsPlaying);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));
    }
}
