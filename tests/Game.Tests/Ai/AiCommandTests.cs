/*
 * Checks what a character does under single AI commands: which state it plays, how fast it moves,
 * and what is left after an abort or a replacement. Most commands are given straight to the
 * AICharacter component, which skips the sequence layer; the abort test goes through a sequence to
 * show that its callback stays silent. AiWorld supplies the character and the stepping, and
 * results are read from the current command, the state machine and the position.
 */
using System.Numerics;
using static Sipario.Game.AIbase.AiCommandDefinition;

namespace Sipario.Game.Tests.Ai;

public class AiCommandTests
{
    [Theory]
    [InlineData(Entity.MoveTypeEnum.Walk, StateMachineBase.StatesEnum.Character_Move)]
    [InlineData(Entity.MoveTypeEnum.Run, StateMachineBase.StatesEnum.Character_Run)]
    [InlineData(Entity.MoveTypeEnum.SlowWalk, StateMachineBase.StatesEnum.Character_SlowWalk)]
    public void A_go_to_command_plays_the_state_of_its_pace_at_once_and_walks_at_that_pace(Entity.MoveTypeEnum pace, StateMachineBase.StatesEnum state)
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var ai = lia.Owner.GetComponent<AICharacter>()!;
        var target = world.Marker("Target", 10f);

        ai.SetCommand(AiCommnadEnum.AI_Character_GotoDestination, AISequence.AiActorCategoryEnum.A, target, false, pace);

        // Read before any step runs, so the state must change inside SetCommand itself.
        Assert.Equal(state, lia.CurState);
        Assert.Equal(pace, ai.CurCommand!.MoveType);
        world.Steps(10);
        Assert.Equal(state, lia.CurState);
        // The expected distance is ten steps of the pace's own speed: walking gives 10 * 0.05 =
        // 0.5. The target at 10 is far enough that arrival can't shorten the walk.
        var perStep = pace switch
        {
            Entity.MoveTypeEnum.Run => AiWorld.Speed * lia.RunSpeedMultiplier,
            Entity.MoveTypeEnum.SlowWalk => AiWorld.Speed * lia.SlowWalkSpeedMultiplier,
            _ => AiWorld.Speed,
        };
        Assert.Equal(10 * perStep, lia.Transform.Position.X, 3);
    }

    [Fact]
    public void Aborting_a_go_to_stops_the_character_without_a_completion_and_leaves_its_state()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var ai = lia.Owner.GetComponent<AICharacter>()!;
        var completed = 0;
        var seq = world.Ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, world.Marker("Target", 2f), false, Entity.MoveTypeEnum.Walk);
        seq.AddActor(AISequence.AiActorCategoryEnum.A, lia);
        seq.Execute((_, _) => completed++);
        // Five steps cover about 0.25 of the way to the target at 2, so the abort lands in the
        // middle of the walk.
        world.Steps(5);

        ai.Abort();
        var stoppedAt = lia.Transform.Position.X;
        // A hundred steps would cover 5 units, more than the rest of the way, so a walk that had
        // survived the abort would show in the position and in the count.
        world.Steps(100);

        Assert.Null(ai.CurCommand);
        Assert.Equal(stoppedAt, lia.Transform.Position.X);
        Assert.Equal(0, completed);
        Assert.False(seq.GetActor(AISequence.AiActorCategoryEnum.A, lia)!.Completed);
    }

    [Fact]
    public void An_idle_command_plays_idle_and_never_completes()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var ai = lia.Owner.GetComponent<AICharacter>()!;
        // The sequence is registered but not executed; the idle command is given by hand. It must
        // still be found for Lia after 300 steps, or 6 seconds.
        var seq = world.Ai.AddNewSequence(AISequence.AiSequenceTypeEnum.None, null, false, Entity.MoveTypeEnum.Walk);
        seq.AddActor(AISequence.AiActorCategoryEnum.A, lia);
        ai.SetCommand(AiCommnadEnum.AI_Character_Idle, AISequence.AiActorCategoryEnum.A, null, false, Entity.MoveTypeEnum.Walk);

        world.Steps(300);

        Assert.Equal(AiCommnadEnum.AI_Character_Idle, ai.CurCommand!.Command);
        Assert.Equal(StateMachineBase.StatesEnum.Character_Idle, lia.CurState);
        Assert.Same(seq, world.Ai.GetSequence(lia));
        Assert.Equal(0f, lia.Transform.Position.X);
    }

    [Fact]
    public void A_new_command_keeps_the_replaced_one_as_previous_and_the_position_form_keeps_pace_walk()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        var ai = lia.Owner.GetComponent<AICharacter>()!;

        ai.SetCommand(AiCommnadEnum.AI_Character_Idle);
        var idle = ai.CurCommand;
        // This overload takes a bare position. Even with running set to true the command keeps the
        // pace Walk and plays Character_Move, as the asserts below pin down.
        ai.SetCommand(AiCommnadEnum.AI_Character_GotoDestination, new Vector3(-3f, 0f, 0f), running: true);

        Assert.Same(idle, ai.PreviousCommand);
        Assert.Equal(Entity.MoveTypeEnum.Walk, ai.CurCommand!.MoveType);
        Assert.Equal(StateMachineBase.StatesEnum.Character_Move, lia.CurState);
        Assert.True(world.StepUntil(() => ai.CurCommand is null));
        // Coming from the right, the character stops half its width before the point: -3 + 0.5 =
        // -2.5, compared to one decimal because the stop can fall anywhere within a step.
        Assert.Equal(-3f + 0.5f, lia.Transform.Position.X, 1);
    }
}
