using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The AI component of an entity: it executes one command at a time (stay idle, or go to a
/// destination) through the navigation component on the same object, and tells the AI
/// management when a go-to command arrives. The base class only stores commands.
/// </summary>
public class AIbase : Component, IEntityAiController
{
    private readonly AiCommandDefinition?[] plainCommands = new AiCommandDefinition?[3];
    private AiCommandDefinition? curCommand;
    private AiCommandDefinition? previousCommand;

    protected Entity? linkedEntity;
    protected NavigationSystem? navigation;
    protected float horizontalDistanceFromTarget;
    protected double enabledAt;

    public Entity? LinkedEntity => linkedEntity;

    public NavigationSystem? Navigation => navigation;

    public AiCommandDefinition? PreviousCommand => previousCommand;

    public virtual AiCommandDefinition? CurCommand
    {
        get => curCommand;
        protected set => curCommand = value;
    }

    public virtual void Init(Entity entity)
    {
        linkedEntity = entity;
        navigation = Owner.GetComponent<NavigationSystem>();
        if (navigation is null)
        {
            Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, "AI without a NavigationSystem on its object: go-to commands will not move it");
        }

        navigation?.Init(entity);
    }

    /// <summary>The sequence form: a command towards an object for an actor category.</summary>
    public virtual void SetCommand(AiCommandDefinition.AiCommnadEnum cmd, AISequence.AiActorCategoryEnum actorType, SceneObject? destinationObj, bool ignoreEntityBounds, Entity.MoveTypeEnum moveType)
    {
        Replace(new AiCommandDefinition(this, actorType, destinationObj, ignoreEntityBounds, moveType, cmd));
        if (DEBUG.IsActive)
        {
            Report("AiCurCommand: " + cmd + " actorType: " + actorType);
        }
    }

    /// <summary>The position form (crowd walks); <paramref name="running"/> is not used.</summary>
    public virtual void SetCommand(AiCommandDefinition.AiCommnadEnum cmd, Vector3 destinationPos, bool running)
    {
        Replace(new AiCommandDefinition(this, destinationPos, running, cmd));
        if (DEBUG.IsActive)
        {
            Report("AiCurCommand: " + cmd + " destinationPos: " + DEBUG.Vector(destinationPos));
        }
    }

    public virtual void SetCommand(AiCommandDefinition.AiCommnadEnum cmd)
    {
        Replace(PlainCommand(cmd));
        if (DEBUG.IsActive)
        {
            Report("AiCurCommand: " + cmd);
        }
    }

    /// <summary>Drops the current command without completing it; the state is left as it is.</summary>
    public virtual void Abort() => CurCommand = null;

    protected override void OnEnabled() => enabledAt = Runtime.Time.Now;

    protected override void OnStep()
    {
    }

    protected override void OnFrame()
    {
    }

    protected virtual bool hasEntityReachedDest() => false;

    protected virtual void updateAi()
    {
    }

    protected virtual void travelToDestination()
    {
    }

    protected virtual void commandCompleted()
    {
        var command = CurCommand;
        if (command is null)
        {
            return;
        }

        if (DEBUG.IsActive)
        {
            Report("AiCurCommand: " + command.Command + " COMPLETED!");
        }

        CurCommand = null;
        AIManagement.Current?.AIActorCommandCompleted(linkedEntity, command.CurActorType);
    }

    protected virtual void calculateDistanceAndDeltaVectorFromTarget() =>
        horizontalDistanceFromTarget = MathF.Abs(navigation?.DeltaVectorToTargetXY.X ?? 0f);

    protected void Report(string line) =>
        DEBUG.Log(DEBUG.TypeEnum.AI, "(<b>" + (linkedEntity.IsLive() ? linkedEntity.Owner.Name : Owner.Name) + "</b>) " + line, linkedEntity);

    /// <summary>
    /// The definition of a command that carries nothing but its kind. Such definitions never change,
    /// so each AI keeps one of each kind: the crowd gives a new one every few seconds.
    /// </summary>
    private AiCommandDefinition PlainCommand(AiCommandDefinition.AiCommnadEnum cmd)
    {
        var index = (int)cmd;
        if ((uint)index >= (uint)plainCommands.Length)
        {
            return new AiCommandDefinition(this, cmd);
        }

        return plainCommands[index] ??= new AiCommandDefinition(this, cmd);
    }

    private void Replace(AiCommandDefinition next)
    {
        previousCommand = CurCommand;
        CurCommand = next;
    }

    /// <summary>One command given to an AI component.</summary>
    public sealed class AiCommandDefinition
    {
        private readonly AIbase owner;

        public AiCommandDefinition(AIbase ai, AISequence.AiActorCategoryEnum actorType, SceneObject? destinationObj, bool ignoreEntityBounds, Entity.MoveTypeEnum moveType, AiCommnadEnum command)
        {
            _ = ignoreEntityBounds;
            owner = ai;
            CurActorType = actorType;
            DestinationObject = destinationObj;
            MoveType = moveType;
            Command = command;
        }

        public AiCommandDefinition(AIbase ai, Vector3 destinationPos, bool running, AiCommnadEnum command)
        {
            _ = running;
            owner = ai;
            DestinationPos = destinationPos;
            Command = command;
        }

        public AiCommandDefinition(AIbase ai, AiCommnadEnum command)
        {
            owner = ai;
            Command = command;
        }

        public enum AiCommnadEnum
        {
            None = 0,
            AI_Character_Idle = 1,
            AI_Character_GotoDestination = 2,
        }

        public AIbase Owner => owner;

        public AiCommnadEnum Command { get; }

        public SceneObject? DestinationObject { get; }

        public Vector3 DestinationPos { get; }

        public AISequence.AiActorCategoryEnum CurActorType { get; }

        public Entity.MoveTypeEnum MoveType { get; } = Entity.MoveTypeEnum.Walk;
    }
}
