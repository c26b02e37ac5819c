/*
 * Checks how an animation configuration chooses an entry and how the choice reaches a character's
 * rig. Some tests call GetFinalAnimation directly on a configuration made by the Configuration
 * helpers; others give characters a state configuration, change state and read the animation, time
 * or time scale back. The selection modes differ in what they depend on: Direct on the super
 * state, Random on a random source, and GlobalGroupCycle on a position shared between entities.
 * The last tests cover timing, including how long props are restored after a change.
 */
using System.Numerics;
using Sipario.Engine.Skeleton;
using Anim = Sipario.Game.AnimController.AnimStateMachineEnum;
using Mode = Sipario.Game.AnimController.AnimSelectionModeEnum;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Entities;

public class AnimControllerTests
{
    /// <summary>
    /// The second string of an entry is matched against the super state. "C" matches nothing and
    /// null asks for nothing, so both fall back to the first entry. The reported index stays 0 even
    /// when the third entry is chosen.
    /// </summary>
    [Theory]
    [InlineData("A", "idle-look")]
    [InlineData("B", "walk")]
    [InlineData("C", "idle")]
    [InlineData(null, "idle")]
    public void Direct_mode_picks_the_entry_of_the_super_state_or_the_first(string? superState, string expected)
    {
        var config = Configuration(Mode.Direct, ("idle", ""), ("walk", "B"), ("idle-look", "A"));

        var choice = config.GetFinalAnimation(superState);

        Assert.Equal(expected, choice.StateMachine?.AnimName);
        Assert.Equal(AnimController.AnimStateMachineGroupEnum.AnmGrp_Idle, choice.AnimStateMachineGroup);
        Assert.Equal(0, choice.AnimStateMachineIndex);
    }

    [Fact]
    public void Direct_mode_follows_the_entitys_current_super_state_when_none_is_given()
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero, rig: true, configure: m =>
        {
            m.StatesConfig = new[] { new StateConfig { StateType = States.Character_Idle, AnimConfiguration = Configuration(Mode.Direct, ("idle", ""), ("idle-look", "Phone")) } };
            m.ExtraStatesManager = new StateMachineBase.ExtraStatesManagement { SuperStates = new[] { SuperStateTests.Look("Phone") } };
        });
        // The super state is set before the state is entered, because the animation is chosen on
        // entry.
        lia.SetSuperState("Phone");

        lia.SetCurState(States.Character_Idle);

        Assert.Equal("idle-look", lia.GetCurrentRigAnim()?.Name);
    }

    /// <summary>
    /// Two generators with the same seed give the same sequence, so the expected names can be drawn
    /// separately. This ties GetFinalAnimation to one draw over the four entries per call; an extra
    /// draw would shift the names that follow.
    /// </summary>
    [Fact]
    public void Random_mode_draws_from_the_given_seeded_source()
    {
        var config = Configuration(Mode.Random, ("idle", ""), ("walk", ""), ("run", ""), ("idle-look", ""));
        var names = new[] { "idle", "walk", "run", "idle-look" };
        var picks = new Random(42);
        var expected = Enumerable.Range(0, 12).Select(_ => names[picks.Next(4)]).ToList();

        var source = new Random(42);
        var chosen = Enumerable.Range(0, 12).Select(_ => config.GetFinalAnimation(null, source).StateMachine!.AnimName).ToList();

        Assert.Equal(expected, chosen);
        // Guards against a sequence that matches but never varies.
        Assert.True(chosen.Distinct().Count() > 1);
    }

    [Fact]
    public void Global_group_cycle_is_shared_by_every_entity_with_the_same_group()
    {
        var world = new EntityWorld();
        // Builds a new configuration on each call, so the two characters have the group value in
        // common, not an object.
        StateConfig Cycling() => new()
        {
            StateType = States.Character_Idle,
            AnimConfiguration = Configuration(Mode.GlobalGroupCycle, ("idle", ""), ("idle-look", ""), ("walk", ""), group: AnimController.AnimStateMachineGroupEnum.AnmGrp_SlowWalk),
        };
        var lia = world.Character("Lia", Vector2.Zero, rig: true, configure: m => m.StatesConfig = new[] { Cycling() });
        var marta = world.Character("Marta", new Vector2(3f, 0f), rig: true, id: EntityManagement_Characters.CharactersNameEnum.Marta, configure: m => m.StatesConfig = new[] { Cycling() });
        var names = new[] { "idle", "idle-look", "walk" };

        lia.SetCurState(States.Character_Idle);
        // The starting point is read from the rig instead of assumed, and the later picks are
        // checked relative to it, modulo 3.
        var first = Array.IndexOf(names, lia.GetCurrentRigAnim()!.Name);
        marta.SetCurState(States.Character_Idle);
        // Lia is already idle, so the change has to be forced for a new pick to be made.
        lia.SetCurState(States.Character_Idle, forceStateChange: true);

        Assert.Equal(names[(first + 1) % 3], marta.GetCurrentRigAnim()!.Name);
        var third = Array.IndexOf(names, lia.GetCurrentRigAnim()!.Name);
        Assert.Equal((first + 2) % 3, third);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_group_chooses_nothing_even_when_conditions_are_evaluated(bool evaluate)
    {
        // No entries are passed, so the configuration holds one group that is empty. The choice
        // must then name no group either, even though the group itself has one.
        var config = Configuration(Mode.GlobalGroupCycle);
        config.EvaluateGroupConditions = evaluate;

        var choice = config.GetFinalAnimation();

        Assert.Null(choice.StateMachine);
        Assert.Equal(AnimController.AnimStateMachineGroupEnum.None, choice.AnimStateMachineGroup);
    }

    [Fact]
    public void A_configuration_without_groups_chooses_nothing()
    {
        var config = new AnimController.AnimationsConfiguration { EvaluateGroupConditions = true };

        Assert.Null(config.GetFinalAnimation().StateMachine);
    }

    [Fact]
    public void An_entry_without_animation_state_plays_nothing_and_keeps_the_current_one()
    {
        var world = new EntityWorld();
        // Swaps the run configuration for one whose entry names a clip but has the animation state
        // None; the other states keep theirs.
        var lia = world.Character("Lia", Vector2.Zero, rig: true, configure: m => m.StatesConfig = m.StatesConfig.Where(st => st.StateType != States.Character_Run).Append(new StateConfig
        {
            StateType = States.Character_Run,
            AnimConfiguration = new AnimController.AnimationsConfiguration { AnimStatesMachineGroups = new[] { EntityWorld.Group(Mode.Direct, AnimController.AnimStateMachineGroupEnum.AnmGrp_Run, EntityWorld.Entry(Anim.None, "run")) } },
        }).ToArray());
        lia.SetCurState(States.Character_Move);

        lia.SetCurState(States.Character_Run);

        // State and animation part ways here: the character is running by state while the walk
        // from the move state goes on playing.
        Assert.Equal(States.Character_Run, lia.CurState);
        Assert.Equal(Anim.Anm_Move, lia.GetCurrentAnimState());
        Assert.Equal("walk", lia.GetCurrentRigAnim()?.Name);
    }

    [Fact]
    public void The_speed_factor_sets_the_time_scale_of_every_track_until_the_next_change()
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero, rig: true);

        lia.SetCurState(States.Character_Move, speedFactor: 2f);
        Assert.Equal(2f, lia.SkeletonAnim!.TimeScale);

        // No speed factor is given this time, and the scale must return to 1 instead of keeping
        // the earlier 2.
        lia.SetCurState(States.Character_Idle);
        Assert.Equal(1f, lia.SkeletonAnim.TimeScale);
    }

    [Fact]
    public void Times_and_completion_follow_the_current_entry()
    {
        var world = new EntityWorld(frameDelta: 0.1f);
        var lia = world.Character("Lia", Vector2.Zero, rig: true);
        // Before any state has been entered there is no current entry: the animation counts as
        // finished and its time is -1.
        Assert.True(lia.GetCurrentAnimHasFinished());
        Assert.Equal(-1f, lia.GetCurrentAnimCurrentTime());

        lia.SetCurState(States.Character_Move);
        // The skeleton is advanced directly, without world steps, so the time is exactly 1.25 s.
        // That is one full pass, which counts as finished, plus a quarter of the next, which is
        // the normalized time.
        lia.SkeletonAnim!.Advance(1.25f);

        Assert.Equal(1.25f, lia.GetCurrentAnimCurrentTime(), 4);
        Assert.Equal(0.25f, lia.GetCurrentAnimCurrentNormalizedTime(), 4);
        // Asking for the run animation while move is playing still gives the current entry's time.
        Assert.Equal(lia.GetCurrentAnimCurrentTime(), lia.GetAnimCurrentTime(Anim.Anm_Run));
        Assert.True(lia.GetCurrentAnimHasFinished());
    }

    /// <summary>
    /// At 0.1 s a step, the hat removed after 0.2 s is put back by the next step. Three more steps
    /// reach 0.6 s, past the half second, so a hat removed then stays off.
    /// </summary>
    [Fact]
    public void Props_are_put_back_for_half_a_second_after_an_animation_change_and_then_no_more()
    {
        var world = new EntityWorld(frameDelta: 0.1f);
        var lia = SuperStateTests.Dressed(out var skeleton, world);
        lia.SetSuperState("HatOnly");
        lia.SetCurState(States.Character_Move);

        world.Steps(2);
        skeleton.SetAttachment("hat", null);
        world.Steps(1);
        Assert.NotNull(skeleton.GetSlotAttachment("hat"));

        world.Steps(3);
        skeleton.SetAttachment("hat", null);
        world.Steps(2);
        Assert.Null(skeleton.GetSlotAttachment("hat"));
    }

    private static AnimController.AnimationsConfiguration Configuration(Mode mode, params (string Name, string Custom)[] entries) =>
        Configuration(mode, AnimController.AnimStateMachineGroupEnum.AnmGrp_Idle, entries);

    /// <summary>
    /// Takes exactly three entries so that a caller can list them first and name the group last,
    /// which the params overload does not allow.
    /// </summary>
    private static AnimController.AnimationsConfiguration Configuration(Mode mode, (string Name, string Custom) a, (string Name, string Custom) b, (string Name, string Custom) c, AnimController.AnimStateMachineGroupEnum group) =>
        Configuration(mode, group, a, b, c);

    /// <summary>
    /// Puts the entries into a single group and gives them the same animation state, so tests tell
    /// them apart by clip name.
    /// </summary>
    private static AnimController.AnimationsConfiguration Configuration(Mode mode, AnimController.AnimStateMachineGroupEnum group, params (string Name, string Custom)[] entries) => new()
    {
        AnimStatesMachineGroups = new[] { EntityWorld.Group(mode, group, entries.Select(e => EntityWorld.Entry(Anim.Anm_Idle, e.Name, e.Custom)).ToArray()) },
    };
}
