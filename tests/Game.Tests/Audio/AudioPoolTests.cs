/*
 * Checks how sound effects are taken from their pools, played and given back. Each test starts
 * effects through an AudioRig, runs frames, and compares the pool's idle list with the manager's
 * PlayingAudioList. Stopping through the manager or reaching the end of a clip silences an effect
 * first, and a following frame puts it back, so the tests run frames before looking for it in the
 * pool. The last two tests cover effects placed in a scene, which belong to no pool, and handles,
 * which are tied to a single play.
 */
using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Game.Tests.Audio;

public class AudioPoolTests
{
    [Fact]
    public void A_pool_grows_when_more_play_at_once_than_were_prepared_and_hands_out_the_last_returned_first()
    {
        var rig = new AudioRig(tickInstances: 2);
        // The idle list is copied because playing effects takes entries out of it, and the
        // prepared instances are needed for comparison later.
        var prepared = rig.Pool.Idle("Tick").ToList();
        Assert.Equal(2, prepared.Count);

        var playing = Enumerable.Range(0, 3).Select(_ => rig.Audio.PlaySoundFx("Tick")!).ToList();

        Assert.Equal(3, playing.Distinct().Count());
        // Both sides are sorted by hash code only to compare them regardless of the order in which
        // the pool handed them out.
        Assert.Equal(prepared.OrderBy(p => p.GetHashCode()), playing.Take(2).OrderBy(p => p.GetHashCode()));
        Assert.DoesNotContain(playing[2], prepared);
        Assert.All(playing, p => Assert.True(p.IsPlaying()));
        Assert.Empty(rig.Pool.Idle("Tick"));

        // A frame after each stop returns the effects one by one, so the order of return is 2, 0,
        // 1 and playing[1] is the last one back.
        foreach (var index in new[] { 2, 0, 1 })
        {
            rig.Audio.StopSoundFx(playing[index], 0f);
            Assert.False(playing[index].IsPlaying());
            rig.World.Host.RunFrame();
        }

        Assert.Equal(3, rig.Pool.Idle("Tick").Count);
        Assert.Empty(rig.Audio.GetSoundFxManager().PlayingAudioList);
        // The pool works as a stack: the instance returned last is the first to be used again.
        Assert.Same(playing[1], rig.Audio.PlaySoundFx("Tick"));
    }

    [Fact]
    public void An_effect_gives_itself_back_the_frame_after_its_clip_ends_unless_it_loops()
    {
        var rig = new AudioRig();
        var once = rig.Audio.PlaySoundFx("Tick")!;
        var looping = rig.Audio.PlaySoundFx("Hum", loop: true)!;

        // The tick lasts 0.5 seconds and has ended by now, while the looping hum of the same
        // length is about one and a half times through, hence a looped time above 1.
        rig.RunSeconds(0.75f);

        Assert.False(once.Owner.ActiveSelf);
        Assert.Contains(once, rig.Pool.Idle("Tick"));
        Assert.True(looping.IsPlaying());
        Assert.True(looping.CurNormalizedLoopedTime > 1f);
        Assert.Equal(new[] { looping }, rig.Audio.GetSoundFxManager().PlayingAudioList);
    }

    [Fact]
    public void An_effect_whose_carrier_is_switched_off_returns_to_its_pool_and_a_destroyed_one_never_does()
    {
        var rig = new AudioRig();
        var carrier = rig.World.Startup.CreateObject("Carrier");
        var doomed = rig.World.Startup.CreateObject("Doomed");
        var carried = rig.Audio.PlaySoundFx("Tick", carrier.Transform, loop: true)!;
        var destroyed = rig.Audio.PlaySoundFx("Tick", doomed.Transform, loop: true)!;
        Assert.Same(carrier.Transform, carried.Transform.Parent);

        // Both effects are children of these objects. Switching the parent off leaves the effect
        // usable, so it can be collected; destroying the parent destroys the effect with it.
        carrier.SetActive(false);
        doomed.Destroy();
        rig.World.Host.RunFrame();
        rig.World.Host.RunFrame();

        Assert.Contains(carried, rig.Pool.Idle("Tick"));
        // The returned effect must be detached from its carrier, or it would stay switched off
        // with it and could not be heard on its next play.
        Assert.NotSame(carrier.Transform, carried.Transform.Parent);
        Assert.DoesNotContain(destroyed, rig.Pool.Idle("Tick"));
        Assert.Empty(rig.Audio.GetSoundFxManager().PlayingAudioList);

        // Both prepared ticks were in use and only one came back, so two plays need the returned
        // one and a new one. Neither may be the destroyed instance.
        var next = new[] { rig.Audio.PlaySoundFx("Tick")!, rig.Audio.PlaySoundFx("Tick")! };
        Assert.Contains(carried, next);
        Assert.All(next, e => Assert.True(e.IsLive()));
    }

    [Fact]
    public void Unknown_names_and_music_names_play_nothing()
    {
        var rig = new AudioRig();

        Assert.Null(rig.Audio.PlaySoundFx("Nothing"));
        // Music and effects are looked up separately: a name known to one list is unknown to the
        // other.
        Assert.Null(rig.Audio.PlaySoundFx("Theme"));
        Assert.Null(rig.Audio.PlayMusic("Nothing"));
        Assert.Null(rig.Audio.PlayMusic("Tick"));

        Assert.Contains("Music: Nothing not found", rig.World.Logs.Errors);
        Assert.Empty(rig.Audio.GetSoundFxManager().PlayingAudioList);
    }

    [Fact]
    public void A_faded_out_effect_keeps_playing_silently_until_stopped()
    {
        var rig = new AudioRig();
        var hum = rig.Audio.PlaySoundFx("Hum", loop: true)!;

        rig.Audio.SoundFxFadeOut(hum, 0.5f);
        rig.RunSeconds(1f);

        Assert.True(hum.IsPlaying());
        Assert.True(hum.Volume <= 0f);
        rig.Audio.StopSoundFx(hum, 0f);
        // A stop without fade silences the effect at once, but it is not idle until the next frame
        // has run.
        Assert.DoesNotContain(hum, rig.Pool.Idle("Hum"));
        rig.World.Host.RunFrame();
        Assert.Contains(hum, rig.Pool.Idle("Hum"));
    }

    [Fact]
    public void A_scene_placed_effect_plays_each_time_it_is_switched_on_and_switches_itself_off_at_its_end()
    {
        var rig = new AudioRig();
        var placed = rig.World.Startup.CreateObject("Placed");
        // The object is switched off while it is being set up, so that its clip and components are
        // in place before the first activation starts the sound.
        placed.SetActive(false);
        placed.Transform.Position = new Vector3(4f, 1f, 0f);
        var source = placed.AddComponent<Sipario.Engine.Audio.SoundSource>();
        source.Clip = Sipario.Engine.Audio.SoundClip.Silence("placed", 0.25f);
        var effect = placed.AddComponent<AudioObjSoundEffectSelf>();
        placed.AddComponent<AudioFader>();

        // Two rounds show that ending the clip leaves the object ready to be switched on again, at
        // its own place and without a parent from the pool.
        for (var run = 0; run < 2; run++)
        {
            placed.SetActive(true);
            Assert.True(effect.IsPlaying());
            rig.RunSeconds(0.5f);
            Assert.False(placed.ActiveSelf);
            Assert.Equal(new Vector3(4f, 1f, 0f), placed.Transform.Position);
            Assert.Null(placed.Transform.Parent);
        }

        Assert.Empty(rig.Pool.Idle("placed"));
    }

    [Fact]
    public void An_effect_handle_reaches_only_its_own_play()
    {
        // A single instance makes the second play reuse the object of the first, which is the case
        // in which an old handle could reach the wrong sound.
        var rig = new AudioRig(tickInstances: 1);
        var carrier = rig.World.Startup.CreateObject("Carrier");
        IEffectSoundPlayer player = rig.Audio;

        var first = player.PlaySfx("Tick", true, 1f, carrier.Transform, Vector3.Zero)!;
        Assert.True(first.IsPlaying);
        first.Stop();
        Assert.False(first.IsPlaying);
        // No frame is run here: stopping through a handle puts the effect back immediately, unlike
        // StopSoundFx.
        Assert.Single(rig.Pool.Idle("Tick"));

        var second = player.PlaySfx("Tick", true, 1f, null, new Vector3(3f, 0f, 0f))!;
        // The first handle's play is over, so stopping it again must do nothing to the instance
        // that now plays for the second handle.
        first.Stop();

        Assert.True(second.IsPlaying);
        Assert.False(first.IsPlaying);
        Assert.Null(player.PlaySfx("Nothing", false, 1f, null, Vector3.Zero));
    }
}
