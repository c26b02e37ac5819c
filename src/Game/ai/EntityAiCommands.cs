/*
 * Lets callers command an entity without knowing where its AI component sits; SetAiCommand and
 * GetAiCurCommand both look it up anew through GetAi.
 */
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>The AI commands an entity passes on to its AI component, when it has one.</summary>
public static class EntityAiCommands
{
    /// <summary>
    /// A controller that is not an AIbase counts as absent, so the lookup falls back to the owner
    /// object's components and may still yield null.
    /// </summary>
    public static AIbase? GetAi(this Entity entity) => entity.AiController as AIbase ?? entity.Owner.GetComponent<AIbase>();

    public static void SetAiCommand(this Entity entity, AIbase.AiCommandDefinition.AiCommnadEnum cmd, AISequence.AiActorCategoryEnum actorType, SceneObject? destinationObj, bool ignoreEntityBounds, Entity.MoveTypeEnum moveType)
    {
        if (entity.GetAi() is { } ai)
        {
            ai.SetCommand(cmd, actorType, destinationObj, ignoreEntityBounds, moveType);
        }
        else
        {
            DEBUG.Log(DEBUG.TypeEnum.WARNING, "(" + entity.Owner.Name + ") has no AI component: the command " + cmd + " is ignored", entity);
        }
    }

    public static AIbase.AiCommandDefinition? GetAiCurCommand(this Entity entity) => entity.GetAi()?.CurCommand;
}
