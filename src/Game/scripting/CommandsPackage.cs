/*
 * Fills the given event-method registry with hand-written pairs of a C# type and the text name
 * that stored event keys use for it. RegisterMethods is the single entry point and keeps no state
 * of its own; everything goes into the registry passed in. Enumerations are entered first, then
 * the classes whose methods events call by name.
 */
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// Makes the commands callable from events: the dispatcher and the scrubbing control under their
/// content names, and every enumeration their parameters use under the name keys write for it.
/// </summary>
public static class CommandsPackage
{
    public static void RegisterMethods(MethodRegistry registry)
    {
        // Names follow the reflection form, with a plus sign between outer and nested type, but
        // leave out the namespace. They are literals, so renaming a C# type does not change the
        // key.
        registry.RegisterEnum(typeof(CommandsDispatching.TimelinePlayStatusEnum), "CommandsDispatching+TimelinePlayStatusEnum");
        registry.RegisterEnum(typeof(GameProgressManagement.VariableEnum), "GameProgressManagement+VariableEnum");
        // The outer name here and on the next entry differs from ProgressOperators, where both
        // enumerations live. Events store member values, so the pairing matters: 3 is MUL here but
        // EQUAL in ConditionOperatorEnum.
        registry.RegisterEnum(typeof(ProgressOperators.VariableOperatorEnum), "ArrangementGroup+VariableOperatorEnum");
        registry.RegisterEnum(typeof(ProgressOperators.ConditionOperatorEnum), "VariableConditionConfig+ConditionOperatorEnum");
        registry.RegisterEnum(typeof(EntityManagement_Characters.CharactersNameEnum), "EntityManagement_Characters+CharactersNameEnum");
        registry.RegisterEnum(typeof(StateMachineBase.StatesEnum), "StateMachineBase+StatesEnum");
        registry.RegisterEnum(typeof(Entity.MoveTypeEnum), "Entity+MoveTypeEnum");
        registry.RegisterEnum(typeof(GameManagement.SiblingPosEnum), "GameManagement+SiblingPosEnum");
        // The key has one more outer level than the C# type, which is nested in InputConstraints
        // alone.
        registry.RegisterEnum(typeof(InputConstraints.ConstraintScopeEnum), "InputManagement+InputConstraints+ConstraintScopeEnum");
        registry.RegisterEnum(typeof(CameraGame.VirtualCameraTypeEnum), "CameraGame+VirtualCameraTypeEnum");
        registry.RegisterEnum(typeof(TouchControlsManagement.VisualStateEnum), "TouchControlsManagement+VisualStateEnum");
        registry.RegisterEnum(typeof(TouchControlsManagement.InputStateEnum), "TouchControlsManagement+InputStateEnum");
        registry.RegisterEnum(typeof(TouchControlsManagement.LockStateEnum), "TouchControlsManagement+LockStateEnum");
        registry.RegisterEnum(typeof(GuiComponent.StatusEnum), "GuiComponent+StatusEnum");
        registry.RegisterEnum(typeof(AnchorPointInteractible.InteractInputEnum), "AnchorPointInteractible+InteractInputEnum");
        registry.RegisterEnum(typeof(AnchorPointInteractible.InteractCharacterModeEnum), "AnchorPointInteractible+InteractCharacterModeEnum");
        registry.RegisterEnum(typeof(GuiManagement.DialogConversationUiTypeEnum), "GuiManagement+DialogConversationUiTypeEnum");
        registry.RegisterEnum(typeof(GuiManagement.DialogConversationUiControlType), "GuiManagement+DialogConversationUiControlType");
        registry.RegisterEnum(typeof(ManualTimelineControlManagement.OperateModeEnum), "ManualTimelineControlManagement+OperateModeEnum");
        // One entry stands for the whole partial class, including its progress, world and
        // transform-blender commands.
        registry.RegisterClass<CommandsDispatching>("CommandsDispatching");
        registry.RegisterClass<ManualTimelineControlManagement>("ManualTimelineControlManagement");

        // The commands' owners add calls of their own for their event lists.
        registry.RegisterClass<CutSceneBase>("CutSceneBase");
        registry.RegisterClass<AnchorPointInteractible>("AnchorPointInteractible");
    }
}
