/*
 * Commands come in through the SetCommand overloads, which pass them to the base class, choose the
 * entity's state and, for a go-to, load the destination into the navigation. From then on OnStep
 * drives updateAi, which refreshes the navigation and the measured distance, then asks
 * hasEntityReachedDest whether to steer again or finish. Finishing turns the entity if a facing is
 * given, clears the destination and reports the command completed. Commands other than a go-to get
 * no steering here.
 */
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// AI of a character: plays the state that matches each command and, every physics step, walks
/// the character towards a go-to destination by setting its wanted direction, exactly as the
/// player's input would, until the arrival test passes.
/// </summary>
public class AICharacter : AIbase
{
    protected Character? linkedCharacter;
    protected AiWalkableArea? walkableArea;

    public AiWalkableArea? WalkableArea => walkableArea;

    public override void Init(Entity entity)
    {
        base.Init(entity);
        // Null when the entity is not a Character; the walking code below uses linkedEntity, so it
        // still runs for such an entity.
        linkedCharacter = entity as Character;
    }

    public virtual void SetWalkableArea(AiWalkableArea? area) => walkableArea = area;

    public override void SetCommand(AiCommandDefinition.AiCommnadEnum cmd, AISequence.AiActorCategoryEnum actorType, SceneObject? destinationObj, bool ignoreEntityBounds, Entity.MoveTypeEnum moveType)
    {
        base.SetCommand(cmd, actorType, destinationObj, ignoreEntityBounds, moveType);
        if (cmd == AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination)
        {
            // Slow walk and run have their own states; any other move type falls back to
            // Character_Move.
            linkedEntity?.SetCurState(moveType switch
            {
                Entity.MoveTypeEnum.SlowWalk => StateMachineBase.StatesEnum.Character_SlowWalk,
                Entity.MoveTypeEnum.Run => StateMachineBase.StatesEnum.Character_Run,
                _ => StateMachineBase.StatesEnum.Character_Move,
            });
            navigation?.SetParameters(destinationObj, ignoreEntityBounds);
        }

        SetIdleStateFor(cmd);
    }

    /// <summary>The position is not kept in the definition: only the navigation holds it.</summary>
    public override void SetCommand(AiCommandDefinition.AiCommnadEnum cmd, Vector3 destinationPos, bool running)
    {
        base.SetCommand(cmd);
        if (cmd == AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination)
        {
            linkedEntity?.SetCurState(StateMachineBase.StatesEnum.Character_Move);
            navigation?.SetParameters(destinationPos, 0f, false, null);
        }

        SetIdleStateFor(cmd);
    }

    public override void SetCommand(AiCommandDefinition.AiCommnadEnum cmd)
    {
        base.SetCommand(cmd);
        SetIdleStateFor(cmd);
    }

    protected override void OnStep()
    {
        if (linkedEntity is not null)
        {
            updateAi();
        }
    }

    protected override void updateAi()
    {
        var command = CurCommand;
        if (command is null || command.Command == AiCommandDefinition.AiCommnadEnum.None)
        {
            return;
        }

        // Must come before the arrival test and the steering, which both read CurNavDir.
        navigation?.UpdateNav();
        calculateDistanceAndDeltaVectorFromTarget();
        if (command.Command != AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination || linkedEntity is null)
        {
            return;
        }

        // Copied on each step of the walk, so the entity keeps the command's move type even if
        // something else changed it.
        linkedEntity.MoveType = command.MoveType;
        if (!hasEntityReachedDest())
        {
            travelToDestination();
            return;
        }

        if (navigation?.DestinationRotation is { } facing)
        {
            linkedEntity.SetWantedRotation(facing);
        }

        // The bounds-ignoring test passes a step early or just past the point, so x is set exactly
        // on the destination while the height is kept.
        if (navigation is { IgnoreEntityBounds: true, DestinationPos: { } destination })
        {
            linkedEntity.SetPosition(new Vector2(destination.X, linkedEntity.Transform.Position.Y), onGround: true, raiseTeleportEvent: false);
        }

        // Cleared before completion is reported: a listener may start a new walk at once, and
        // clearing afterwards would wipe its destination. The cast selects the position overload.
        navigation?.SetParameters((Vector3?)null, 0f, false, null);
        commandCompleted();
    }

    /// <summary>Beside the target within the tolerance, or (ignoring bounds) one step before reaching or passing it.</summary>
    protected override bool hasEntityReachedDest()
    {
        // Nothing to walk to counts as arrived, so the command completes instead of waiting
        // forever.
        if (navigation is null || linkedEntity is null)
        {
            return true;
        }

        if (navigation.DestinationPos is not { } destination)
        {
            return true;
        }

        if (!navigation.IgnoreEntityBounds)
        {
            // Measured from the entity's centre: with a width of 1 and a tolerance of 0.1, it
            // arrives at a distance of 0.6.
            return horizontalDistanceFromTarget <= (0.5f * linkedEntity.Bounds.Width) + navigation.DistanceTolerance;
        }

        var x = linkedEntity.Transform.Position.X;
        var dir = navigation.CurNavDir.X;
        // MoveSpeed serves as the distance of one step. Heading right to x = 5 at 0.1 a step, 4.8
        // predicts 4.9 and walks on, while 4.95 predicts 5.05 and has arrived.
        var predicted = x + (dir * linkedEntity.MoveSpeed);
        return dir switch
        {
            > 0f => predicted >= destination.X,
            < 0f => predicted <= destination.X,
            // With no direction left the entity stands on the point; rounding must not keep it waiting forever.
            _ => horizontalDistanceFromTarget <= MathF.Max(navigation.DistanceTolerance, NavigationSystem.ArrivedDistance),
        };
    }

    protected override void travelToDestination()
    {
        if (linkedEntity is not null && navigation is not null)
        {
            linkedEntity.DirectControlWantedDir = navigation.CurNavDir;
        }
    }

    private void SetIdleStateFor(AiCommandDefinition.AiCommnadEnum cmd)
    {
        if (cmd == AiCommandDefinition.AiCommnadEnum.AI_Character_Idle)
        {
            linkedEntity?.SetCurState(StateMachineBase.StatesEnum.Character_Idle);
        }
    }
}
