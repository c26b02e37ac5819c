/*
 * Covers the life of AI sequences: completion by several actors, latched conditions, replacement,
 * aborts from inside callbacks, queries and destroyed actors. GoTo builds a sequence, Execute
 * starts it with a completion callback, and the AI manager then advances it once per step. Most
 * tests log callbacks into a list and assert its exact content and order, which also proves what
 * was not called. Extra steps after the expected event give a wrong second callback time to
 * appear.
 */
using Sipario.Engine.Scene;
using static Sipario.Game.AISequence;

namespace Sipario.Game.Tests.Ai;

public class SequenceTests
{
    /// <summary>
    /// Puts all given actors in category A and does not start anything: the caller adds further
    /// actors or listeners and then calls Execute.
    /// </summary>
    private static AISequence GoTo(AiWorld world, SceneObject destination, params Entity[] actors)
    {
        var seq = world.Ai.AddNewSequence(AiSequenceTypeEnum.GoToDestination, destination, false, Entity.MoveTypeEnum.Walk);
        foreach (var actor in actors)
        {
            seq.AddActor(AiActorCategoryEnum.A, actor);
        }

        return seq;
    }

    [Fact]
    public void A_sequence_with_two_actors_completes_once_when_both_have_arrived()
    {
        var world = new AiWorld();
        // Near has 0.5 to walk before it stops at 2.5, about 10 steps; Far has 8.5, about 170.
        // That leaves a long stretch where only one of them has arrived.
        var near = world.Character("Near", 2f);
        var far = world.Character("Far", -6f, EntityManagement_Characters.CharactersNameEnum.Bruno);
        var calls = new List<object?>();
        var seq = GoTo(world, world.Marker("Target", 3f), near, far);
        seq.Execute((sender, args) => calls.Add(sender));

        Assert.True(world.StepUntil(() => near.GetAiCurCommand() is null));
        world.Steps(3);
        Assert.Empty(calls);
        Assert.Same(seq, world.Ai.GetSequence(far));

        Assert.True(world.StepUntil(() => calls.Count > 0));
        world.Steps(20);

        // The list holds the sender, so this checks both that the callback came once and that it
        // was passed the sequence itself.
        Assert.Equal(new object?[] { seq }, calls);
        Assert.False(world.Ai.IsThereAnySequenceRunning());
        // After its end the sequence reads IsCompleted as false with the phase index at 1, so the
        // callback is the signal of completion to rely on here.
        Assert.False(seq.IsCompleted);
        Assert.Equal(1, seq.CurPhaseIndex);
    }

    [Fact]
    public void A_category_condition_once_met_stays_latched_when_the_actor_flag_is_cleared()
    {
        var world = new AiWorld();
        var walker = world.Character("Walker", 0f);
        var watcher = world.Character("Watcher", 5f, EntityManagement_Characters.CharactersNameEnum.Bruno);
        var completed = 0;
        var seq = GoTo(world, world.Marker("Target", 2f), walker);
        seq.AddActor(AiActorCategoryEnum.B, watcher);
        seq.Execute((_, _) => completed++);
        // In this sequence the actor of category B gets no walk, so nothing but the explicit call
        // below completes its part.
        Assert.Null(watcher.GetAiCurCommand());

        Assert.True(world.StepUntil(() => seq.GetActor(AiActorCategoryEnum.A, walker)!.Completed));
        // The manager needs steps to see that category A is met before the flag is cleared;
        // clearing it earlier would leave nothing latched.
        world.Steps(2);
        seq.ActorCompleted(walker, AiActorCategoryEnum.A, false);
        world.Steps(2);
        Assert.Equal(0, completed);

        // Completes B's part through the manager. The callback then fires on the next step
        // although the walker's own flag is false again, so category A must have been remembered.
        world.Ai.AIActorCommandCompleted(watcher, AiActorCategoryEnum.B);
        world.Steps();

        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_newer_sequence_for_an_actor_aborts_the_older_which_never_calls_back_but_tells_its_abort_listeners()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var events = new List<string>();
        var older = GoTo(world, world.Marker("Old", 5f), lia);
        older.AddListener_SequenceAborted((_, _) => events.Add("older aborted"));
        older.Execute((_, _) => events.Add("older completed"));
        world.Steps(5);

        var newer = GoTo(world, world.Marker("New", -3f), lia);
        newer.Execute((_, _) => events.Add("newer completed"));

        // No step has run since the newer sequence was made, so the abort and its listener happen
        // inside the calls themselves.
        Assert.Equal(new[] { "older aborted" }, events);
        Assert.Equal(new[] { newer }, world.Ai.RunningSequences);
        Assert.True(world.StepUntil(() => events.Count == 2));
        // Gives the older sequence another second to call back wrongly.
        world.Steps(50);
        Assert.Equal(new[] { "older aborted", "newer completed" }, events);
        // Lia comes from the right and stops half her width before -3, or up to one step closer:
        // between -2.55 and -2.5.
        Assert.InRange(lia.Transform.Position.X, -3f + 0.5f - AiWorld.Speed, -3f + 0.5f);
    }

    [Fact]
    public void A_walk_started_from_a_completion_listener_survives_and_completes()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var second = world.Marker("Second", -4f);
        var events = new List<string>();
        var first = GoTo(world, world.Marker("First", 3f), lia);
        // The new walk is for the same actor and starts while the first is still reporting its
        // completion. Ending the first must therefore not clear the command that the second has
        // just given.
        first.Execute((_, _) =>
        {
            events.Add("first");
            GoTo(world, second, lia).Execute((_, _) => events.Add("second"));
        });

        Assert.True(world.StepUntil(() => events.Count == 1));
        // Gives late clean-up of the first sequence time to strike before the second is checked.
        world.Steps(5);
        Assert.NotNull(world.Ai.GetSequence(lia));
        Assert.Equal(AIbase.AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination, lia.GetAiCurCommand()?.Command);

        Assert.True(world.StepUntil(() => events.Count == 2));
        Assert.InRange(lia.Transform.Position.X, -4f + 0.5f - AiWorld.Speed, -4f + 0.5f);
    }

    [Fact]
    public void Listeners_may_abort_other_sequences_and_start_new_ones_while_the_manager_steps()
    {
        var world = new AiWorld();
        var a = world.Character("A", 0f);
        var b = world.Character("B", 10f, EntityManagement_Characters.CharactersNameEnum.Bruno);
        var c = world.Character("C", -10f, EntityManagement_Characters.CharactersNameEnum.Marta);
        var events = new List<string>();
        // Shares x = 0 with A and differs only in height, so A arrives at once and its callback
        // runs early, while B and C are still under way.
        var here = world.Marker("Here", 0f, 3f);
        var toB = GoTo(world, world.Marker("FarRight", 30f), b);
        toB.Execute((_, _) => events.Add("b completed"));
        var third = GoTo(world, here, c);
        var first = GoTo(world, here, a);
        // Of what runs or is started here only the walk to Last survives: toB is aborted by name,
        // and AbortAllSequences ends third and the walk to Next. So neither "b completed" nor "a
        // again" may appear.
        first.Execute((_, _) =>
        {
            events.Add("a completed");
            world.Ai.AbortSequence(toB);
            GoTo(world, world.Marker("Next", 2f), a).Execute((_, _) => events.Add("a again"));
            world.Ai.AbortAllSequences();
            GoTo(world, world.Marker("Last", -2f), a).Execute((_, _) => events.Add("a last"));
        });
        third.Execute(null);

        Assert.True(world.StepUntil(() => events.Contains("a last")));

        Assert.Equal(new[] { "a completed", "a last" }, events);
        // The set of running sequences changes while the manager steps through it, so the error
        // log must be empty as well as the events right.
        Assert.Empty(world.Game.Logs.Errors);
    }

    [Fact]
    public void Queries_find_sequences_by_actor_anchor_and_type_and_forget_aborted_ones()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var bruno = world.Character("Bruno", 4f, EntityManagement_Characters.CharactersNameEnum.Bruno);
        var anchor = world.Marker("Anchor", 3f).AddComponent<AnchorPoint>();
        // Neither sequence in this test is executed; adding one to the manager is enough for the
        // queries to find it.
        var idle = world.Ai.AddNewSequence(AiSequenceTypeEnum.None, null, false, Entity.MoveTypeEnum.Walk);
        idle.AddActor(AiActorCategoryEnum.B, bruno);
        var walk = GoTo(world, anchor.Owner, lia);
        // A null actor is accepted but not stored, which the check for a single entry in AllActors
        // confirms.
        walk.AddActor(AiActorCategoryEnum.A, null);

        // Asking with a null entity yields the idle sequence, the first one added.
        Assert.Same(idle, world.Ai.GetSequence((Entity?)null));
        Assert.Same(walk, world.Ai.GetSequence(lia));
        Assert.Same(walk, world.Ai.GetSequence(AiActorCategoryEnum.A, lia));
        // The category must match as well as the actor: Lia is only in category A.
        Assert.Null(world.Ai.GetSequence(AiActorCategoryEnum.B, lia));
        Assert.Same(walk, world.Ai.GetSequence(anchor));
        Assert.Same(walk, world.Ai.GetSequence(AiSequenceTypeEnum.GoToDestination));
        Assert.All(world.Ai.RunningSequences, s => Assert.True(s.IsInterruptableBy(AiSequenceTypeEnum.GoToDestination, true)));
        Assert.Single(walk.AllActors);

        // Aborting by actor removes the whole sequence, so the lookup by its anchor fails too,
        // while Bruno's sequence is untouched.
        world.Ai.AbortSequence(lia);

        Assert.Null(world.Ai.GetSequence(lia));
        Assert.Null(world.Ai.GetSequence(anchor));
        Assert.Same(idle, world.Ai.GetSequence(bruno));
    }

    [Fact]
    public void Walking_the_main_character_by_hand_aborts_its_walk()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var completed = 0;
        var seq = GoTo(world, world.Marker("Target", 4f), lia);
        seq.Execute((_, _) => completed++);
        world.Steps(3);

        // Returns true when there was a walk to give up, and takes effect at once: the asserts
        // below run before any further step.
        Assert.True(world.Ai.YieldToDirectControl(lia));

        Assert.False(world.Ai.IsThereAnySequenceRunning());
        Assert.Null(lia.GetAiCurCommand());
        // Two hundred steps would cover 10 units, enough to reach the target at 4 if the walk had
        // gone on.
        world.Steps(200);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_sequence_whose_actors_were_all_destroyed_is_aborted_and_releases_its_waiters()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var events = new List<string>();
        var seq = GoTo(world, world.Marker("Target", 6f), lia);
        seq.AddListener_SequenceAborted((_, _) => events.Add("aborted"));
        seq.Execute((_, _) => events.Add("completed"));
        world.Steps(3);

        // Nothing aborts the sequence here; within three steps the manager has to notice by itself
        // that no actor is left. Code waiting on the abort listener is then released, and the
        // completion callback stays silent.
        lia.Owner.Destroy();
        world.Steps(3);

        Assert.Equal(new[] { "aborted" }, events);
        Assert.False(world.Ai.IsThereAnySequenceRunning());
    }
}
