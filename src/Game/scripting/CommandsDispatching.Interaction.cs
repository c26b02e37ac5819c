using Sipario.Engine.Scene;

namespace Sipario.Game;

// AI and anchor-point commands.
public partial class CommandsDispatching
{
    public virtual void AI_AbortRunningSequence(EntityManagement_Characters.CharactersNameEnum charName) =>
        AI_AbortRunningSequence(CommandTargets.RequireCharacter(charName, nameof(AI_AbortRunningSequence)).Owner);

    /// <summary>Aborts the AI sequence in which the character acts.</summary>
    public virtual void AI_AbortRunningSequence(EngineObject characterObj)
    {
        var character = CommandTargets.Require<Character>(characterObj, nameof(AI_AbortRunningSequence), "character");
        CommandTargets.Walks?.AbortSequence(character);
    }

    public virtual void AnchorPoint_OverrideDisableStates(EngineObject anchorPoint, bool overrides) =>
        Interactible(anchorPoint, nameof(AnchorPoint_OverrideDisableStates)).OverrideDisableStates = overrides;

    /// <summary>The anchor point's input mode; its button is registered only at initialisation, so this does not give it a working button.</summary>
    public virtual void AnchorPoint_SetInteractInput(EngineObject anchorPoint, AnchorPointInteractible.InteractInputEnum interactionInput) =>
        RealInteractible(anchorPoint, nameof(AnchorPoint_SetInteractInput)).InteractInputMode = interactionInput;

    public virtual void AnchorPoint_SetInteractMode(EngineObject anchorPoint, AnchorPointInteractible.InteractCharacterModeEnum interactionMode) =>
        RealInteractible(anchorPoint, nameof(AnchorPoint_SetInteractMode)).InteractCharacterMode = interactionMode;

    public virtual void AnchorPoint_ExecuteInteraction(EngineObject anchorPoint) =>
        Interactible(anchorPoint, nameof(AnchorPoint_ExecuteInteraction)).ExecuteInteraction(null);

    public virtual void AnchorPoint_ClickBtnInteraction(EngineObject anchorPoint) =>
        Interactible(anchorPoint, nameof(AnchorPoint_ClickBtnInteraction)).ClickInteractButton();

    /// <summary>Activates or deactivates the anchor point's object.</summary>
    public virtual void AnchorPoint_SetActiveStatus(EngineObject anchorPoint, bool active) =>
        CommandTargets.RequireAnchorPoint(anchorPoint, nameof(AnchorPoint_SetActiveStatus)).Owner.SetActive(active);

    public virtual void AnchorPoint_SetInputStatus(EngineObject anchorPoint, bool enabled) =>
        Interactible(anchorPoint, nameof(AnchorPoint_SetInputStatus)).IsInputDisabled = !enabled;

    /// <summary>Pauses the timeline until the anchor point's next successful interaction.</summary>
    public virtual void AnchorPoint_TimelinePauseUntilInteract(EngineObject anchorPoint)
    {
        var anchor = Interactible(anchorPoint, nameof(AnchorPoint_TimelinePauseUntilInteract));
        var resume = BlockTimeline();
        EventHandler listener = null!;
        listener = (sender, args) =>
        {
            // The interact list keeps its listeners: this one leaves after its one resume.
            anchor.RemoveListener_Interact(listener);
            resume(sender, args);
        };
        anchor.AddListener_Interact(listener);
    }

    private static IInteractibleAnchorPoint Interactible(EngineObject? obj, string command) => CommandTargets.RequireInteractible(obj, command);

    private static AnchorPointInteractible RealInteractible(EngineObject? obj, string command) =>
        CommandTargets.Require<AnchorPointInteractible>(obj, command, "interactible anchor point");
}
