/*
 * Checks the dispatcher's commands for progress variables, character moves, input constraints and
 * scene objects. Each test builds a CommandWorld, runs commands in it and reads the effect where
 * it should arrive: Progress for variables, Walks for started sequences, Director for pauses and
 * the level's InputConstraintsManager for requests. In that world Lia is the main character and
 * zone A is the current zone, with one anchor in A and one in B. Tests that need further
 * characters add them with world.Character.
 */
using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using static Sipario.Game.EntityManagement_Characters;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.ProgressOperators;

namespace Sipario.Game.Tests.Commands;

public class CommandTableTests
{
    /// <summary>
    /// From 6 and 2 the operations give 8, 4, 12 and 3. Dividing by 0 keeps the 6 instead of
    /// storing infinity, and none keeps it too.
    /// </summary>
    [Theory]
    [InlineData(VariableOperatorEnum.ADD, 6f, 2f, 8f)]
    [InlineData(VariableOperatorEnum.SUB, 6f, 2f, 4f)]
    [InlineData(VariableOperatorEnum.MUL, 6f, 2f, 12f)]
    [InlineData(VariableOperatorEnum.DIV, 6f, 2f, 3f)]
    [InlineData(VariableOperatorEnum.DIV, 6f, 0f, 6f)]
    [InlineData(VariableOperatorEnum.none, 6f, 2f, 6f)]
    public void Number_operations_write_the_result_and_evaluate_when_asked(VariableOperatorEnum op, float start, float value, float expected)
    {
        var world = new CommandWorld();
        var arrangement = world.Progress.Owner.AddComponent<CountingArrangement>();
        // Set without evaluating, so the setup does not add to the count.
        world.Progress.SetVariable(VariableEnum.Act1_0, start, evaluate: false);

        world.Dispatcher.GameProgress_SetVariableOperation_Number(VariableEnum.Act1_0, op, value, evaluate: true);
        // Leaves the value alone and asks for no evaluation, so the count of 1 below comes from
        // the first call, also in the cases where that call changed nothing.
        world.Dispatcher.GameProgress_SetVariableOperation_Number(VariableEnum.Act1_0, VariableOperatorEnum.none, 0f, evaluate: false);

        Assert.Equal(expected, world.Progress.GetVariable(VariableEnum.Act1_0)!.FirstValue!.FloatValue);
        Assert.Equal(1, arrangement.Evaluations);
    }

    /// <summary>
    /// Parity works on fractions and negatives: 3.5 counts as odd and -2 as even. The combined
    /// operators need both halves, so 5 against 5 fails for being odd but not greater, and 7
    /// against 5 fails GREATERANDEVEN for being greater but odd. none, AND and OR compare nothing
    /// and give false even for equal numbers.
    /// </summary>
    [Theory]
    [InlineData(ConditionOperatorEnum.EQUAL, 2f, 2f, true)]
    [InlineData(ConditionOperatorEnum.EQUAL, 2f, 3f, false)]
    [InlineData(ConditionOperatorEnum.LESS, 2f, 3f, true)]
    [InlineData(ConditionOperatorEnum.LESS, 3f, 3f, false)]
    [InlineData(ConditionOperatorEnum.GREATER, 4f, 3f, true)]
    [InlineData(ConditionOperatorEnum.LESSEQUAL, 3f, 3f, true)]
    [InlineData(ConditionOperatorEnum.GREATEREQUAL, 2f, 3f, false)]
    [InlineData(ConditionOperatorEnum.DIFFERENT, 2f, 3f, true)]
    [InlineData(ConditionOperatorEnum.ODD, 3.5f, 0f, true)]
    [InlineData(ConditionOperatorEnum.ODD, 4f, 0f, false)]
    [InlineData(ConditionOperatorEnum.EVEN, 4f, 0f, true)]
    [InlineData(ConditionOperatorEnum.EVEN, -2f, 0f, true)]
    [InlineData(ConditionOperatorEnum.GREATERANDODD, 5f, 5f, false)]
    [InlineData(ConditionOperatorEnum.GREATERANDODD, 7f, 5f, true)]
    [InlineData(ConditionOperatorEnum.GREATERANDEVEN, 8f, 5f, true)]
    [InlineData(ConditionOperatorEnum.GREATERANDEVEN, 7f, 5f, false)]
    [InlineData(ConditionOperatorEnum.none, 2f, 2f, false)]
    [InlineData(ConditionOperatorEnum.AND, 2f, 2f, false)]
    [InlineData(ConditionOperatorEnum.OR, 2f, 2f, false)]
    public void Number_tests_compare_the_first_value(ConditionOperatorEnum op, float v, float value, bool expected)
    {
        var world = new CommandWorld();
        world.Progress.SetVariable(VariableEnum.Act1_0, v, evaluate: false);

        Assert.Equal(expected, world.Dispatcher.GameProgress_IsVariable_Number(VariableEnum.Act1_0, op, value));
    }

    [Fact]
    public void Bool_variables_are_written_and_read_through_the_commands()
    {
        var world = new CommandWorld();

        world.Dispatcher.GameProgress_SetVariable_Bool(VariableEnum.Act1_0, true, evaluate: false);

        Assert.True(world.Dispatcher.GameProgress_IsVariable_Bool(VariableEnum.Act1_0));
        // A variable this test has not written reads as false instead of failing.
        Assert.False(world.Dispatcher.GameProgress_IsVariable_Bool(VariableEnum.GameData));
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 0f }, false)]
    [InlineData(new[] { 0f, 0.25f, 0f }, true)]
    public void The_final_b_test_sums_every_act_score(float[] scores, bool expected)
    {
        var world = new CommandWorld();
        // GetVariable hands out the stored variable itself, so writing to its Values changes what
        // the command reads. The second case has its only score in the middle, which a look at the
        // first value alone would miss.
        var values = world.Progress.GetVariable(VariableEnum.GameResponsesPercentage)!.Values;
        for (var i = 0; i < scores.Length; i++)
        {
            values[i].FloatValue = scores[i];
        }

        Assert.Equal(expected, world.Dispatcher.GameProgress_IsFinalB());
    }

    [Fact]
    public void Walking_to_an_anchor_of_the_current_zone_runs_a_sequence_and_resumes_on_arrival()
    {
        var world = new CommandWorld();
        // Switched off so that the check below can show that Char_GoTo activates the character
        // before the walk.
        world.Lia.Owner.SetActive(false);

        // The first flag is for teleporting and the last one for blocking. With no teleport and an
        // anchor in the current zone, the character really walks and the timeline waits.
        world.Dispatcher.Char_GoTo(world.Lia.Owner, world.AnchorA.Owner, false, Vector3.Zero, Entity.MoveTypeEnum.Run, true);

        var walk = Assert.Single(world.Walks.Started);
        Assert.Same(world.Lia, walk.Character);
        Assert.Same(world.AnchorA.Owner, walk.Destination);
        Assert.True(walk.IgnoreBounds);
        Assert.Equal(Entity.MoveTypeEnum.Run, walk.Pace);
        Assert.True(world.Lia.Owner.ActiveSelf);
        Assert.Equal(PlayState.Paused, world.Director.State);

        // Arriving raises the handler that was handed over with the walk, which ends the wait.
        world.Walks.Arrive();
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void A_walk_without_the_blocking_flag_hands_over_no_callback()
    {
        var world = new CommandWorld();

        world.Dispatcher.Char_GoTo(world.Lia.Owner, world.AnchorA.Owner, false, Vector3.Zero, Entity.MoveTypeEnum.Walk, false);

        // With no handler at all, the arrival can't resume a pause that something else started.
        Assert.Null(Assert.Single(world.Walks.Started).Completed);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    /// <summary>
    /// A walk needs both no teleport and an anchor in the current zone. These are the three other
    /// combinations: a teleport within A, a plain move to B and a teleport to B.
    /// </summary>
    [Theory]
    [InlineData(true, "A")]
    [InlineData(false, "B")]
    [InlineData(true, "B")]
    public void Teleports_and_anchors_of_other_zones_place_the_character_at_once(bool teleport, string zone)
    {
        var world = new CommandWorld();
        var anchor = zone == "A" ? world.AnchorA : world.AnchorB;
        anchor.Facing = new Vector2(-1f, 0f);
        var parentBefore = world.Lia.Transform.Parent;

        // Blocking is asked for here, but the placement is finished within the call, so there is
        // nothing to wait for and the timeline goes on playing.
        world.Dispatcher.Char_GoTo(world.Lia.Owner, anchor.Owner, teleport, Vector3.Zero, Entity.MoveTypeEnum.Walk, true);

        Assert.Empty(world.Walks.Started);
        Assert.Equal(anchor.Transform.Position.X, world.Lia.Transform.Position.X);
        Assert.Null(world.Lia.DirectControlWantedDir); // turned at once, not left walking a step off the point
        // Within zone A the parent is kept. A move to B's anchor still puts the character under
        // A's container, because A remains the current zone.
        Assert.Same(zone == "A" ? parentBefore : world.CharactersA, world.Lia.Transform.Parent);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void A_character_in_another_zone_is_brought_into_the_current_zone()
    {
        var world = new CommandWorld();
        var bruno = world.Character(CharactersNameEnum.Bruno, world.CharactersB);

        world.Dispatcher.MainChar_GoTo(CharactersNameEnum.Bruno, world.AnchorB.Owner, true, Vector3.Zero, Entity.MoveTypeEnum.Walk, false);

        // Bruno starts in B and goes to an anchor in B, yet ends under A's characters: the current
        // zone decides the parent, not the anchor's zone.
        Assert.Same(world.CharactersA, bruno.Transform.Parent);
    }

    [Fact]
    public void Going_to_an_object_without_an_anchor_point_fails()
    {
        var world = new CommandWorld();
        var plain = world.Root.CreateChild("Plain");

        var error = Assert.Throws<InvalidOperationException>(() => world.Dispatcher.Char_GoTo(world.Lia.Owner, plain, false, Vector3.Zero, Entity.MoveTypeEnum.Walk, false));

        // The message gives the object's path in the hierarchy, not just its name.
        Assert.Contains("'Main/Plain' has no anchor point", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// CURRENT is not resolved by this query, so it gives false even though Lia is the main
    /// character. Bruno exists in the world but is not the current one.
    /// </summary>
    [Theory]
    [InlineData(CharactersNameEnum.none, false)]
    [InlineData(CharactersNameEnum.CURRENT, false)]
    [InlineData(CharactersNameEnum.Lia, true)]
    [InlineData(CharactersNameEnum.Bruno, false)]
    public void Only_a_cast_member_can_be_the_current_main_character(CharactersNameEnum name, bool expected)
    {
        var world = new CommandWorld();
        world.Character(CharactersNameEnum.Bruno);

        Assert.Equal(expected, world.Dispatcher.MainChar_IsCurrent(name));
    }

    [Fact]
    public void Names_resolve_to_none_the_main_character_or_the_first_of_that_name()
    {
        var world = new CommandWorld();
        var bruno = world.Character(CharactersNameEnum.Bruno);
        // A second Bruno makes the name ambiguous, and the lookup must still return the first.
        world.Character(CharactersNameEnum.Bruno);

        Assert.Null(CommandTargets.Character(CharactersNameEnum.none));
        Assert.Same(world.Lia, CommandTargets.Character(CharactersNameEnum.CURRENT));
        Assert.Same(bruno, CommandTargets.Character(CharactersNameEnum.Bruno));
        // A name that no character in the world bears gives null instead of an exception.
        Assert.Null(CommandTargets.Character(CharactersNameEnum.Marta));
    }

    [Theory]
    [InlineData(CharactersNameEnum.none, true)]
    [InlineData(CharactersNameEnum.Lia, true)]
    [InlineData(CharactersNameEnum.Bruno, false)]
    public void Asking_about_ai_sequences_falls_back_to_any_sequence_for_no_character(CharactersNameEnum name, bool expected)
    {
        var world = new CommandWorld();
        world.Character(CharactersNameEnum.Bruno);
        // Only Lia gets a sequence. Asking for none then means any character and finds hers, while
        // asking for Bruno finds nothing.
        world.Dispatcher.Char_GoTo(world.Lia.Owner, world.AnchorA.Owner, false, Vector3.Zero, Entity.MoveTypeEnum.Walk, false);

        Assert.Equal(expected, world.Dispatcher.MainChar_HasAiSequenceRunning(name));
        // The second flag makes a running sequence count as unfinished gameplay, so the answer is
        // the reverse of the query above. With all flags off, nothing is left to wait for and the
        // check succeeds.
        Assert.Equal(!expected, world.Dispatcher.CheckGameplayCompleted(false, true, false, false, string.Empty, name));
        Assert.True(world.Dispatcher.CheckGameplayCompleted(false, false, false, false, string.Empty, name));
    }

    [Fact]
    public void An_unset_requester_files_the_request_under_the_dispatcher_object()
    {
        var world = new CommandWorld();
        var constraints = world.Level.InputConstraintsManager;

        world.Dispatcher.InputConstraints_Set(null!, InputConstraints.ConstraintScopeEnum.InvokingObj, true, false, true);
        Assert.True(constraints.HasRequest(world.Dispatcher.Owner));
        // The first and third flags were on, which gives the two combined types. The null
        // requester was replaced by the dispatcher's own object, so removing null below finds the
        // same request.
        Assert.Equal(InputConstraints.ConstraintTypeEnum.CharactersMovement | InputConstraints.ConstraintTypeEnum.Cutscenes, constraints.Applied);

        world.Dispatcher.InputConstraints_RemoveRequester(null!);
        Assert.False(constraints.HasRequest(world.Dispatcher.Owner));
        Assert.Equal(InputConstraints.ConstraintTypeEnum.None, constraints.Applied);
    }

    [Fact]
    public void A_given_requester_keeps_its_own_request()
    {
        var world = new CommandWorld();
        var door = world.AnchorA.Owner;

        world.Dispatcher.InputConstraints_Set(door, InputConstraints.ConstraintScopeEnum.InvokingObj, false, true, false);
        // Null stands for the dispatcher's object, which has no request here, so the door's
        // request must survive until all are removed.
        world.Dispatcher.InputConstraints_RemoveRequester(null!);

        Assert.True(world.Level.InputConstraintsManager.HasRequest(door));
        world.Dispatcher.InputConstraints_RemoveAllRequesters();
        Assert.Equal(0, world.Level.InputConstraintsManager.RequesterCount);
    }

    /// <summary>
    /// Cup and Jar hold positions 0 and 1, so First gives 0 and Last gives 2. None does no
    /// reordering, and a newly added child stands at the end, which is also 2.
    /// </summary>
    [Theory]
    [InlineData(GameManagement.SiblingPosEnum.First, 0)]
    [InlineData(GameManagement.SiblingPosEnum.Last, 2)]
    [InlineData(GameManagement.SiblingPosEnum.None, 2)]
    public void Parenting_places_the_object_among_its_new_siblings(GameManagement.SiblingPosEnum position, int expected)
    {
        var world = new CommandWorld();
        var parent = world.Root.CreateChild("Shelf");
        parent.CreateChild("Cup");
        parent.CreateChild("Jar");
        var book = world.Root.CreateChild("Book");

        world.Dispatcher.GameObject_SetParent(book, parent, true, position);
        // A null object must be passed over without an exception and without disturbing the book.
        world.Dispatcher.GameObject_SetParent(null!, parent, true, position);

        Assert.Same(parent.Transform, book.Transform.Parent);
        Assert.Equal(expected, book.Transform.SiblingIndex);
    }

    [Fact]
    public void Send_command_only_writes_a_warning_in_plain_decimals()
    {
        var world = new CommandWorld();

        world.Dispatcher.SendCommand("wave", 0.5);
        // Default formatting would write this as 1E+20; the command has to spell out the digits.
        world.Dispatcher.SendCommand("far", 1e20);

        Assert.Equal(new[] { "Cutscene - Received command: wave param: 0.5", "Cutscene - Received command: far param: 100000000000000000000" }, world.Warnings.TakeLast(2));
    }

    [Fact]
    public void Hiding_the_current_zone_graphics_switches_its_planes_container()
    {
        var world = new CommandWorld();
        var planes = world.ZoneA.Owner.CreateChild("Planes");
        // The command switches the object set here and not the zone itself, so without a container
        // there would be nothing to observe.
        world.ZoneA.ZonePlanesContainer = planes.Transform;

        world.Dispatcher.ZoneCurrentGraphics_VisibleState(false);

        Assert.False(planes.ActiveSelf);
    }

    /// <summary>
    /// Counts evaluations whatever the force flag says. It is added to the object that holds the
    /// progress component, and the count tells whether a command caused an evaluation.
    /// </summary>
    private sealed class CountingArrangement : Component, IProgressArrangement
    {
        public int Evaluations { get; private set; }

        public void Evaluate(bool force) => Evaluations++;
    }
}
