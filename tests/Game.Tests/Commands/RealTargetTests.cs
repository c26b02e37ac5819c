/*
 * Checks walk and anchor commands against the real AI manager and a real AnchorPointInteractible,
 * not the recording fakes. Each test builds a CommandWorld with realAi set, sends commands to Lia
 * or to the Door, and reads the effect from the AI sequence, the anchor or the director.
 */
using System.Numerics;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Tests.Commands;

public class RealTargetTests
{
    [Fact]
    public void A_blocking_walk_runs_a_go_to_sequence_and_an_abort_releases_the_timeline()
    {
        var world = new CommandWorld(realAi: true);

        // The first flag asks for a walk, not a teleport, and the last one blocks the timeline.
        world.Dispatcher.Char_GoTo(world.Lia.Owner, world.Door.Owner, false, Vector3.Zero, Entity.MoveTypeEnum.Run, true);

        var sequence = world.Ai!.GetSequence(world.Lia);
        Assert.NotNull(sequence);
        Assert.Same(world.Door.Owner, sequence.DestinationObject);
        Assert.True(sequence.IgnoreEntityBounds);
        Assert.Equal(Entity.MoveTypeEnum.Run, sequence.MoveType);
        Assert.True(world.Dispatcher.MainChar_HasAiSequenceRunning(EntityManagement_Characters.CharactersNameEnum.Lia));
        Assert.Equal(PlayState.Paused, world.Director.State);

        // An aborted walk never arrives, so the abort itself has to release the timeline.
        world.Dispatcher.AI_AbortRunningSequence(EntityManagement_Characters.CharactersNameEnum.Lia);

        Assert.Null(world.Ai.GetSequence(world.Lia));
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void Anchor_commands_reach_a_real_interactible_anchor_point()
    {
        var world = new CommandWorld(realAi: true);
        var interacted = 0;
        world.Door.AddListener_Interact((_, _) => interacted++);

        world.Dispatcher.AnchorPoint_SetInteractMode(world.Door.Owner, AnchorPointInteractible.InteractCharacterModeEnum.NeedCharacterProximity);
        world.Dispatcher.AnchorPoint_OverrideDisableStates(world.Door.Owner, true);
        // The command takes whether input is on, so false reads back as IsInputDisabled being
        // true.
        world.Dispatcher.AnchorPoint_SetInputStatus(world.Door.Owner, false);
        world.Dispatcher.AnchorPoint_ExecuteInteraction(world.Door.Owner);

        Assert.Equal(AnchorPointInteractible.InteractCharacterModeEnum.NeedCharacterProximity, world.Door.InteractCharacterMode);
        Assert.True(world.Door.OverrideDisableStates);
        Assert.True(world.Door.IsInputDisabled);
        Assert.Equal(1, interacted);
    }

    [Fact]
    public void Pausing_until_a_real_anchor_is_used_resumes_once()
    {
        var world = new CommandWorld(realAi: true);

        world.Dispatcher.AnchorPoint_TimelinePauseUntilInteract(world.Door.Owner);
        world.Door.ExecuteInteraction(null);
        // The first interaction resumed the timeline. After this new pause, a handler still
        // attached to the door would resume it again on the second interaction.
        world.Dispatcher.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        world.Door.ExecuteInteraction(null);

        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void A_teleport_to_a_real_anchor_point_uses_its_main_point()
    {
        var world = new CommandWorld(realAi: true);
        world.Door.MainPoint = world.Door.Owner.CreateChild("Spot").Transform;
        // The door stands at X 2 and its main point at 2.5, so the final position shows which of
        // them was used.
        world.Door.MainPoint.Position = new Vector3(2.5f, 0f, 0f);

        // CURRENT resolves to Lia, the world's main character. A teleport is over at once, so the
        // timeline is playing afterwards even with the blocking flag set.
        world.Dispatcher.MainChar_GoTo(EntityManagement_Characters.CharactersNameEnum.CURRENT, world.Door.Owner, true, Vector3.Zero, Entity.MoveTypeEnum.Walk, true);

        Assert.Equal(2.5f, world.Lia.Transform.Position.X);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }
}
