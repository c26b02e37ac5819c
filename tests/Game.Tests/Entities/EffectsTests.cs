/*
 * Checks when configured effects start and stop their particles and sounds, and which sound a
 * configuration asks for. The effect tests attach an EffectsManagement through the beforeInit
 * callback of EntityWorld.Character, then change states or run frames. The sound tests call
 * SoundConfiguration.Play directly. In both cases the requests end in RecordingSounds, which each
 * test installs as the sound player of its own world and then inspects.
 */
using System.Numerics;
using Sipario.Engine.Particles;
using Sipario.Engine.Scene;
using Anim = Sipario.Game.AnimController.AnimStateMachineEnum;
using States = Sipario.Game.StateMachineBase.StatesEnum;
using Trigger = Sipario.Game.EventEffectConfiguration.EffectTriggerTypeEnum;

namespace Sipario.Game.Tests.Entities;

public class EffectsTests
{
    [Fact]
    public void A_time_window_of_the_walk_starts_once_per_loop_and_stops_when_left()
    {
        var world = new EntityWorld(frameDelta: 0.05f);
        var sounds = Sounds(world);
        ParticleSystem? dust = null;
        // Declared outside the callback because the test reads its LastStartPosition at the end.
        // Its executions are filled in later, since the particle system can only be created once
        // the character's object exists.
        var window = new EventEffectConfiguration
        {
            EffectTriggerType = Trigger.AnimTimeRange,
            RigAnim = "walk",
            AnimTimeStart = 0.22f,
            AnimTimeEnd = 0.42f,
        };
        var lia = world.Character("Lia", Vector2.Zero, rig: true, beforeInit: c =>
        {
            dust = c.Owner.CreateChild("Dust").AddComponent<ParticleSystem>();
            window.EffectExecutions = new[] { new EffectExecutor { ParticleSystems = new[] { dust }, SoundConfigs = new[] { Steps("step") } } };
            c.FxManager = new EffectsManagement { EffectsConfig = new[] { window } };
        });
        lia.SetCurState(States.Character_Move);
        lia.StateMachine!.Enabled = false; // keeps the walk: the character's step no longer chooses the state

        var playing = new List<bool>();
        for (var frame = 0; frame < 40; frame++)
        {
            world.Steps();
            playing.Add(dust!.IsPlaying);
        }

        // Frames end at 0.05 s, 0.10 s, … of a 1 s walk: the window [0.22, 0.42) holds 0.25 to 0.40, frames 4 to 7 of each loop.
        var expected = Enumerable.Range(0, 40).Select(i => (i % 20) is >= 4 and <= 7).ToList();
        Assert.Equal(expected, playing);
        // The window is open for four frames in each of the two loops, yet only two sounds are
        // requested: the effect starts on entering the window and not on each frame inside it.
        Assert.Equal(2, sounds.Played.Count);
        // The last frame, number 39, lies outside the window, and by then LastStartPosition must
        // read -1. A window still counted as running would hold another value.
        Assert.Equal(-1f, window.LastStartPosition);
    }

    /// <summary>
    /// The effect asks for Anm_Move on entering Character_Move. Without a super state the "walk"
    /// entry is chosen, which has that animation state, so one sound is requested. With "Phone" the
    /// entry carrying that custom data wins, its state is Anm_SlowWalk, and nothing is requested
    /// although the same character state is entered.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Phone", false)]
    public void A_state_entry_effect_with_an_animation_state_starts_only_when_the_chosen_animation_has_it(string? superState, bool started)
    {
        var world = new EntityWorld();
        var sounds = Sounds(world);
        var lia = world.Character("Lia", Vector2.Zero, rig: true, configure: m =>
        {
            m.StatesConfig = new[]
            {
                new StateConfig
                {
                    StateType = States.Character_Move,
                    AnimConfiguration = new AnimController.AnimationsConfiguration
                    {
                        AnimStatesMachineGroups = new[] { EntityWorld.Group(AnimController.AnimSelectionModeEnum.Direct, AnimController.AnimStateMachineGroupEnum.AnmGrp_Move, EntityWorld.Entry(Anim.Anm_Move, "walk"), EntityWorld.Entry(Anim.Anm_SlowWalk, "slow-walk", "Phone")) },
                    },
                },
            };
            m.ExtraStatesManager = new StateMachineBase.ExtraStatesManagement { SuperStates = new[] { SuperStateTests.Look("Phone") } };
        }, beforeInit: c => c.FxManager = Effect(new EventEffectConfiguration { EffectTriggerType = Trigger.StateEnter, State = States.Character_Move, Anim = Anim.Anm_Move }, Steps("step")));
        // The super state has to be in place before the state change, because the animation is
        // chosen, and the effect compared with it, on entry.
        if (superState is not null)
        {
            lia.SetSuperState(superState);
        }

        lia.SetCurState(States.Character_Move);

        Assert.Equal(started ? 1 : 0, sounds.Played.Count);
    }

    /// <summary>
    /// Covers two ways out of a running effect: a change to another state, and the deactivation of
    /// the owner while the state stays the same. Both must stop the particles and the looping
    /// sound.
    /// </summary>
    [Fact]
    public void A_state_entry_effect_stops_when_its_state_is_left_and_when_the_entity_is_disabled()
    {
        var world = new EntityWorld();
        var sounds = Sounds(world);
        ParticleSystem? dust = null;
        var lia = world.Character("Lia", Vector2.Zero, rig: true, beforeInit: c =>
        {
            dust = c.Owner.CreateChild("Dust").AddComponent<ParticleSystem>();
            var loop = new SoundConfiguration { Loop = true, Sounds = new[] { new SoundParams { SfxName = "wind" } } };
            c.FxManager = new EffectsManagement
            {
                EffectsConfig = new[]
                {
                    new EventEffectConfiguration
                    {
                        EffectTriggerType = Trigger.StateEnter,
                        State = States.Character_Run,
                        EffectExecutions = new[] { new EffectExecutor { ParticleSystems = new[] { dust }, SoundConfigs = new[] { loop } } },
                    },
                },
            };
        });

        lia.SetCurState(States.Character_Run);
        Assert.True(dust!.IsPlaying);
        Assert.True(sounds.Played[0].IsPlaying);

        lia.SetCurState(States.Character_Idle);
        Assert.False(dust.IsPlaying);
        Assert.False(sounds.Played[0].IsPlaying);

        // Entering the state again requests a new sound, recorded at index 1. The handle at index
        // 0 stays stopped, so the checks that follow must look at the second one.
        lia.SetCurState(States.Character_Run);
        Assert.True(sounds.Played[1].IsPlaying);
        lia.Owner.SetActive(false);
        Assert.False(sounds.Played[1].IsPlaying);
        Assert.False(dust.IsPlaying);
    }

    /// <summary>
    /// The position in the set is kept in the configuration between calls, so the same instance is
    /// played each time. Four calls on three entries show the wrap: a, b, c, then a again.
    /// </summary>
    [Fact]
    public void A_sequential_sound_set_plays_its_entries_in_turn()
    {
        var world = new EntityWorld();
        var sounds = Sounds(world);
        var lia = world.Character("Lia", Vector2.Zero);
        var config = Steps("a", "b", "c");

        for (var i = 0; i < 4; i++)
        {
            config.Play(lia, lia.Transform);
        }

        Assert.Equal(new[] { "a", "b", "c", "a" }, sounds.Played.Select(s => s.Name));
    }

    /// <summary>
    /// The second Play is ignored because the first sound still reports that it is playing. After
    /// StopLooping the configuration is free again and the third Play brings the count to two.
    /// </summary>
    [Fact]
    public void A_looping_sound_started_twice_while_playing_plays_once()
    {
        var world = new EntityWorld();
        var sounds = Sounds(world);
        var lia = world.Character("Lia", Vector2.Zero);
        var config = new SoundConfiguration { Loop = true, Sounds = new[] { new SoundParams { SfxName = "hum" } } };

        config.Play(lia, lia.Transform);
        config.Play(lia, lia.Transform);
        Assert.Single(sounds.Played);

        config.StopLooping();
        config.Play(lia, lia.Transform);
        Assert.Equal(2, sounds.Played.Count);
    }

    /// <summary>
    /// The four calls match the four expected rows in order. With no target the sound is placed at
    /// the transform passed in, (2, 0, 0). A target overrides that with (5, 1, 0), and only
    /// FollowTarget also hands the transform on to the player. With neither target nor transform
    /// the position is zero, although Lia stands at x = 2.
    /// </summary>
    [Fact]
    public void Sounds_play_at_the_target_follow_it_or_play_at_the_entity()
    {
        var world = new EntityWorld();
        var sounds = Sounds(world);
        var lia = world.Character("Lia", new Vector2(2f, 0f));
        var post = world.Runtime.CreateObject("Post");
        post.Transform.Position = new Vector3(5f, 1f, 0f);

        new SoundConfiguration { Sounds = new[] { new SoundParams { SfxName = "x" } } }.Play(lia, lia.Transform);
        new SoundConfiguration { Sounds = new[] { new SoundParams { SfxName = "x", Target = post.Transform } } }.Play(lia, lia.Transform);
        new SoundConfiguration { Sounds = new[] { new SoundParams { SfxName = "x", Target = post.Transform, FollowTarget = true } } }.Play(lia, lia.Transform);
        new SoundConfiguration { Sounds = new[] { new SoundParams { SfxName = "x" } } }.Play(lia, null);

        Assert.Equal(new[] { new Vector3(2f, 0f, 0f), new Vector3(5f, 1f, 0f), new Vector3(5f, 1f, 0f), Vector3.Zero }, sounds.Played.Select(s => s.Position));
        Assert.Equal(new[] { false, false, true, false }, sounds.Played.Select(s => s.Follow is not null));
    }

    /// <summary>
    /// Three kinds of nothing: no entries played in turn, no entries with a random pick, where an
    /// index into the empty set would throw, and an entry whose name was left unset. None may reach
    /// the sound player.
    /// </summary>
    [Fact]
    public void Empty_sound_sets_and_empty_names_play_nothing()
    {
        var world = new EntityWorld();
        var sounds = Sounds(world);
        var lia = world.Character("Lia", Vector2.Zero);

        new SoundConfiguration().Play(lia, lia.Transform);
        new SoundConfiguration { Random = true }.Play(lia, lia.Transform);
        new SoundConfiguration { Sounds = new[] { new SoundParams() } }.Play(lia, lia.Transform);

        Assert.Empty(sounds.Played);
    }

    /// <summary>
    /// Changes the configuration it is given, replacing its executions with one that only plays the
    /// sound, then wraps it as the single effect of a manager. A caller can't set executions
    /// beforehand and expect to keep them.
    /// </summary>
    private static EffectsManagement Effect(EventEffectConfiguration config, SoundConfiguration sound)
    {
        config.EffectExecutions = new[] { new EffectExecutor { SoundConfigs = new[] { sound } } };
        return new EffectsManagement { EffectsConfig = new[] { config } };
    }

    /// <summary>
    /// One entry per name, in the order given. Loop and Random keep their defaults, so repeated
    /// plays go through the names in turn.
    /// </summary>
    private static SoundConfiguration Steps(params string[] names) => new() { Sounds = names.Select(n => new SoundParams { SfxName = n }).ToArray() };

    /// <summary>
    /// Call it before anything in the world can play, as requests made earlier would not be
    /// recorded. The same instance is registered and returned, which lets the test read what the
    /// game code asked for.
    /// </summary>
    private static RecordingSounds Sounds(EntityWorld world)
    {
        var sounds = new RecordingSounds();
        world.Runtime.Services.Set<IEffectSoundPlayer>(sounds);
        return sounds;
    }

    /// <summary>
    /// Turns each request into a record in call order and makes no sound. The loop flag and the
    /// volume are not kept, so no test can check them here.
    /// </summary>
    private sealed class RecordingSounds : IEffectSoundPlayer
    {
        public List<Played> Played { get; } = new();

        public IEffectSound? PlaySfx(string sfxName, bool loop, float volume, Transform? follow, Vector3 position)
        {
            var played = new Played(sfxName, follow, position);
            Played.Add(played);
            return played;
        }
    }

    /// <summary>
    /// A handle that counts as playing from its creation until Stop is called. Time does not end
    /// it, even for a sound without a loop, so a false IsPlaying proves that the code under test
    /// stopped it.
    /// </summary>
    private sealed class Played : IEffectSound
    {
        public Played(string name, Transform? follow, Vector3 position)
        {
            Name = name;
            Follow = follow;
            Position = position;
        }

        public string Name { get; }

        public Transform? Follow { get; }

        public Vector3 Position { get; }

        public bool IsPlaying { get; private set; } = true;

        public void Stop() => IsPlaying = false;
    }
}
