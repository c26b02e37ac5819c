/*
 * Carries out the commands that act on characters and other entities: attaching, skins, states,
 * visibility, movement, pop-up icons and barks. Most commands given a name resolve it to the
 * character's scene object and pass that to the form taking an object, which finds the component
 * there and does the work. An unknown name or a missing component throws, while the two queries
 * answer without throwing. Commands that can block the timeline take a resume callback, and each
 * path must either pass it on or invoke it, or the timeline stays blocked. Movement also depends
 * on the current zone, which decides between walking and placing.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using static Sipario.Game.EntityManagement_Characters;

namespace Sipario.Game;

// Character commands: each MainChar_ form resolves the name and calls the Char_ form with the
// character's object.
public partial class CommandsDispatching
{
    /// <summary>
    /// Passes the name on as its number instead of resolving it here, so an unknown name does not
    /// throw in this method. Nothing happens, and nothing is logged, while any manager in the chain
    /// is missing.
    /// </summary>
    public virtual void MainChar_SetCurrent(CharactersNameEnum charName, bool hideOthers, float blendTime) =>
        Main.Instance?.GameManager?.EntityManager?.Characters?.SetMainCharacter((int)charName, hideOthers, blendTime);

    /// <summary>
    /// Named gives the character's object and Char_AttachTo finds the character on it again. An
    /// unknown name is therefore reported under this command, a missing attach target under
    /// Char_AttachTo.
    /// </summary>
    public virtual void MainChar_AttachTo(CharactersNameEnum charName, EngineObject attachTo, bool worldPosStay, bool alignPosition, bool alignOrientation) =>
        Char_AttachTo(Named(charName, nameof(MainChar_AttachTo)), attachTo, worldPosStay, alignPosition, alignOrientation);

    public virtual void Char_AttachTo(EngineObject characterObj, EngineObject attachTo, bool worldPosStay, bool alignPosition, bool alignOrientation) =>
        CharacterOf(characterObj, nameof(Char_AttachTo)).AttachTo(CommandTargets.RequireObject(attachTo, nameof(Char_AttachTo), "attach target").Transform, worldPosStay, alignPosition, alignOrientation);

    public virtual void MainChar_Detach(CharactersNameEnum charName, EngineObject newParent, bool newParentSetAsFirstSibling, GameManagement.SiblingPosEnum newParentSetSiblingIndex, bool activateGlobalState) =>
        Char_Detach(Named(charName, nameof(MainChar_Detach)), newParent, newParentSetAsFirstSibling, newParentSetSiblingIndex, activateGlobalState);

    public virtual void Char_Detach(EngineObject characterObj, EngineObject newParent, bool newParentSetAsFirstSibling, GameManagement.SiblingPosEnum newParentSetSiblingIndex, bool activateGlobalState)
    {
        var character = CharacterOf(characterObj, nameof(Char_Detach));
        // The new parent is optional: a missing or dead object becomes null instead of throwing,
        // unlike the attach target above.
        character.Detach(CommandTargets.ObjectOf(newParent)?.Transform);
        if (activateGlobalState)
        {
            // Switches the state machine, AI and collisions on together and puts the character in
            // its idle state.
            character.SetGlobalState(true, true, true, StateMachineBase.StatesEnum.Character_Idle);
        }

        if (newParentSetAsFirstSibling)
        {
            // Has to follow Detach: the order among siblings belongs to the parent, so setting it
            // earlier would only move the character within the parent it is leaving.
            character.Transform.SetAsFirstSibling();
        }
    }

    public virtual void MainChar_SetCurrentSkin(CharactersNameEnum charName, string skinName, bool resetSlots) =>
        Char_SetCurrentSkin(Named(charName, nameof(MainChar_SetCurrentSkin)), skinName, resetSlots);

    public virtual void Char_SetCurrentSkin(EngineObject characterObj, string skinName, bool resetSlots) =>
        CharacterOf(characterObj, nameof(Char_SetCurrentSkin)).SetCurSkin(skinName, resetSlots);

    /// <summary>True when the name is a cast member (not <c>none</c> or <c>CURRENT</c>) and names the current main character.</summary>
    public virtual bool MainChar_IsCurrent(CharactersNameEnum charName) =>
        (int)charName >= 2 && CommandTargets.CurrentMainCharacter?.NameFromEnum == charName;

    public virtual void MainChar_SetStateFillColor(CharactersNameEnum charName, Color color) =>
        Entity_SetFillColor(Named(charName, nameof(MainChar_SetStateFillColor)), color);

    /// <summary>
    /// Takes any entity, not only characters, so the same command can tint other entities in the
    /// scene.
    /// </summary>
    public virtual void Entity_SetFillColor(EngineObject entityObj, Color color) =>
        CommandTargets.Require<Entity>(entityObj, nameof(Entity_SetFillColor), "entity").CurTintColor = color;

    /// <summary>Whether the character acts in an AI sequence; for a name that resolves to none, whether any sequence runs.</summary>
    public virtual bool MainChar_HasAiSequenceRunning(CharactersNameEnum charName)
    {
        var walks = CommandTargets.Walks;
        // Without AI management nothing can be running, so the answer is false for any name,
        // before the name is looked up.
        if (walks is null)
        {
            return false;
        }

        return CommandTargets.Character(charName) is { } character ? walks.IsActing(character) : walks.IsThereAnySequenceRunning();
    }

    /// <summary>
    /// Named returns a scene object, so this call picks the overload below and does not call
    /// itself.
    /// </summary>
    public virtual void MainChar_SetStateControllerState(CharactersNameEnum charName, bool enabled, StateMachineBase.StatesEnum onEnabledState) =>
        MainChar_SetStateControllerState(Named(charName, nameof(MainChar_SetStateControllerState)), enabled, onEnabledState);

    public virtual void MainChar_SetStateControllerState(EngineObject characterObj, bool enabled, StateMachineBase.StatesEnum onEnabledState) =>
        CommandTargets.Require<Entity>(characterObj, nameof(MainChar_SetStateControllerState), "entity").SetControllerState(enabled, onEnabledState);

    /// <summary>
    /// Passes false for recursive: only the character's own entity changes, and entities below it
    /// keep their state.
    /// </summary>
    public virtual void MainChar_SetGlobalState(CharactersNameEnum charName, bool stateMachine, bool ai, bool collisions, StateMachineBase.StatesEnum setState) =>
        Char_SetGlobalState(Named(charName, nameof(MainChar_SetGlobalState)), stateMachine, ai, collisions, setState, false);

    /// <summary>The global state of the object's entity, or with <paramref name="recursive"/> of every entity below the object, inactive ones included.</summary>
    public virtual void Char_SetGlobalState(EngineObject characterObj, bool stateMachine, bool ai, bool collisions, StateMachineBase.StatesEnum setState, bool recursive)
    {
        // The two cases fail differently. With recursive set, an object without entities gives
        // nothing to loop over and the command does nothing; otherwise a missing entity throws.
        var entities = recursive
            ? CommandTargets.RequireObject(characterObj, nameof(Char_SetGlobalState), "container").GetComponentsInChildren<Entity>(includeInactive: true)
            : new List<Entity> { CommandTargets.Require<Entity>(characterObj, nameof(Char_SetGlobalState), "entity") };
        foreach (var entity in entities)
        {
            entity.SetGlobalState(stateMachine, ai, collisions, setState);
        }
    }

    public virtual void MainChar_SetLayerOrderID(CharactersNameEnum charName, int layerOrderID) =>
        Char_SetLayerOrderID(Named(charName, nameof(MainChar_SetLayerOrderID)), layerOrderID);

    public virtual void Char_SetLayerOrderID(EngineObject characterObj, int layerOrderID) =>
        CommandTargets.Require<Entity>(characterObj, nameof(Char_SetLayerOrderID), "entity").RendererLayerOrderID = layerOrderID;

    /// <summary>Sets the state with <paramref name="allowedDuration"/> as its speed factor; the blocking flag has no effect.</summary>
    public virtual void MainChar_SetCurState(CharactersNameEnum charName, StateMachineBase.StatesEnum state, bool forceStateChange, float allowedDuration, bool blockAndResumeTimeline) =>
        CommandTargets.RequireCharacter(charName, nameof(MainChar_SetCurState)).SetCurState(state, forceStateChange, allowedDuration);

    public virtual void MainChar_SetCurSuperState(CharactersNameEnum charName, string superStateName) =>
        Char_SetCurSuperState(Named(charName, nameof(MainChar_SetCurSuperState)), superStateName);

    public virtual void Char_SetCurSuperState(EngineObject characterObj, string superStateName) =>
        CharacterOf(characterObj, nameof(Char_SetCurSuperState)).SetSuperState(superStateName);

    public virtual void MainChar_SetDirection(CharactersNameEnum charName, Vector2 direction) =>
        Char_SetDirection(Named(charName, nameof(MainChar_SetDirection)), direction);

    /// <summary>
    /// Turns the character at once rather than letting it rotate towards the direction.
    /// </summary>
    public virtual void Char_SetDirection(EngineObject characterObj, Vector2 direction) =>
        CharacterOf(characterObj, nameof(Char_SetDirection)).SetWantedRotation(direction, immediate: true);

    public virtual void MainChar_ActiveStatus(CharactersNameEnum charName, bool active, bool parentToCurZone) =>
        Char_ActiveStatus(Named(charName, nameof(MainChar_ActiveStatus)), active, parentToCurZone);

    /// <summary>Shows or hides the character; with <paramref name="parentToCurZone"/> it moves to the current zone's characters plane, keeping its place.</summary>
    public virtual void Char_ActiveStatus(EngineObject characterObj, bool active, bool parentToCurZone)
    {
        var character = CharacterOf(characterObj, nameof(Char_ActiveStatus));
        // The registry is preferred, so that the change of visibility goes through it; switching
        // the object directly is the fallback when there is no current registry.
        if (EntityManagement.CurrentRegistry is { } registry)
        {
            registry.SetCharacterActiveState(character, active);
        }
        else
        {
            character.Owner.SetActive(active);
        }

        if (parentToCurZone)
        {
            // Runs when hiding as well as when showing, so a hidden character can be moved to the
            // current zone too.
            ParentToCurrentZone(character);
        }
    }

    /// <summary>Sends the character to the anchor point of <paramref name="destObj"/>'s anchor point object.</summary>
    public virtual void MainChar_GoTo(CharactersNameEnum charName, EngineObject destObj, bool teleport, Vector3 destinationPos, Entity.MoveTypeEnum moveType, bool blockAndResumeTimeline)
    {
        // The destination is resolved before the name, so when both are wrong the error is about
        // the anchor point. Char_GoTo receives the anchor's owner and resolves the anchor from it
        // again.
        var anchor = AnchorPointOf(destObj, nameof(MainChar_GoTo));
        Char_GoTo(Named(charName, nameof(MainChar_GoTo)), anchor.Owner, teleport, destinationPos, moveType, blockAndResumeTimeline);
    }

    /// <summary>
    /// Walks the character to the anchor point when it lies in the current zone; otherwise, or
    /// when asked to teleport, places it there at once. With the blocking flag the timeline waits
    /// for the arrival (at once for a teleport).
    /// </summary>
    public virtual void Char_GoTo(EngineObject characterObj, EngineObject destObj, bool teleport, Vector3 destinationPos, Entity.MoveTypeEnum moveType, bool blockAndResumeTimeline)
    {
        var character = CharacterOf(characterObj, nameof(Char_GoTo));
        var anchor = AnchorPointOf(destObj, nameof(Char_GoTo));
        var currentZone = CommandTargets.CurrentZone;
        // The null check matters: with no current zone, an anchor without a zone would otherwise
        // compare null with null and count as being in the current zone.
        var inCurrentZone = currentZone is not null && anchor.LinkedZone == currentZone;
        var walks = CommandTargets.Walks;
        if (!teleport && inCurrentZone && walks is not null)
        {
            // A hidden character is made active before it walks. Only this path does so; a
            // character that is placed keeps its active state.
            character.Owner.SetActive(true);
            // The timeline is blocked while the arguments are evaluated, before the walk starts,
            // so even an immediate arrival finds it blocked and can release it. The third argument
            // makes the walk ignore bounds.
            walks.WalkTo(character, anchor.Owner, true, moveType, BlockTimelineIf(blockAndResumeTimeline));
            return;
        }

        // Reached only when a walk was wanted and possible but there are no AI sequences. A
        // requested teleport, or an anchor in another zone, is placed without a warning.
        if (!teleport && inCurrentZone)
        {
            Runtime.Log.Warning(Owner.Name + " - Char_GoTo: AI sequences not available yet; the character is placed at once");
        }

        // Moves the character to the current zone's characters plane, not to the anchor's zone.
        // For a teleport within the current zone the parent stays as it is.
        if (!inCurrentZone)
        {
            ParentToCurrentZone(character);
        }

        // Comes after the change of parent, which keeps the world position, so the anchor has the
        // last word on where the character stands. The direction may be null when the anchor gives
        // none.
        character.SetPosition(anchor.MainPoint, anchor.GetMainPointDir());
        // The character has already arrived, so the callback is invoked right after blocking; a
        // blocking command would otherwise wait for an arrival that is never reported.
        BlockTimelineIf(blockAndResumeTimeline)?.Invoke(this, EventArgs.Empty);
    }

    public virtual void MainChar_SetPopupIcon(CharactersNameEnum charName, int iconIndex, bool restartIfPlaying, float lifeDuration, bool hideOnClick, bool blockAndResumeTimeline) =>
        Char_SetPopupIcon(Named(charName, nameof(MainChar_SetPopupIcon)), iconIndex, restartIfPlaying, lifeDuration, hideOnClick, blockAndResumeTimeline);

    /// <summary>Shows a pop-up icon over the character; with the blocking flag the timeline waits until it is clicked or goes away.</summary>
    public virtual void Char_SetPopupIcon(EngineObject characterObj, int iconIndex, bool restartIfPlaying, float lifeDuration, bool hideOnClick, bool blockAndResumeTimeline)
    {
        var character = CharacterOf(characterObj, nameof(Char_SetPopupIcon));
        var resume = BlockTimelineIf(blockAndResumeTimeline);
        // The pop-up is checked only when something waits for it. Without the blocking flag the
        // call goes straight to the character, and no warning is logged.
        if (resume is not null && !HasPopUp(character, bark: false, nameof(Char_SetPopupIcon)))
        {
            // Nobody could click or dismiss a pop-up that does not exist, so the timeline is
            // released here and nothing is shown.
            resume(character, EventArgs.Empty);
            return;
        }

        character.SetPopupIcon(iconIndex, lifeDuration, restartIfPlaying: true, hideOnClick, resume, showAlso: true);
    }

    public virtual void MainChar_HidePopupIcons(CharactersNameEnum charName, bool skipAnims) =>
        Char_HidePopupIcons(Named(charName, nameof(MainChar_HidePopupIcons)), skipAnims);

    public virtual void Char_HidePopupIcons(EngineObject characterObj, bool skipAnims) =>
        CharacterOf(characterObj, nameof(Char_HidePopupIcons)).HidePopupIcons(skipAnims);

    public virtual void MainChar_SetBark(CharactersNameEnum charName, string conversationName, int dialogueEntryId, bool restartIfPlaying, float lifeDuration, bool hideOnClick, bool blockAndResumeTimeline) =>
        Char_SetBark(Named(charName, nameof(MainChar_SetBark)), conversationName, dialogueEntryId, restartIfPlaying, lifeDuration, hideOnClick, blockAndResumeTimeline);

    /// <summary>Shows a line of a conversation over the character; with the blocking flag the timeline waits until it is clicked or goes away.</summary>
    public virtual void Char_SetBark(EngineObject characterObj, string conversationName, int dialogueEntryId, bool restartIfPlaying, float lifeDuration, bool hideOnClick, bool blockAndResumeTimeline)
    {
        var character = CharacterOf(characterObj, nameof(Char_SetBark));
        var resume = BlockTimelineIf(blockAndResumeTimeline);
        // The same guard as for the pop-up icon, but asking for the bark: a character may have one
        // and lack the other.
        if (resume is not null && !HasPopUp(character, bark: true, nameof(Char_SetBark)))
        {
            resume(character, EventArgs.Empty);
            return;
        }

        // From here the character holds resume and has to call it when the bark is clicked or goes
        // away; it is null when the timeline does not wait.
        character.SetBark(conversationName, dialogueEntryId, lifeDuration, restartIfPlaying: true, hideOnClick, resume, showAlso: true);
    }

    public virtual void MainChar_HideBarks(CharactersNameEnum charName, bool skipAnims) =>
        Char_HideBarks(Named(charName, nameof(MainChar_HideBarks)), skipAnims);

    public virtual void Char_HideBarks(EngineObject characterObj, bool skipAnims) =>
        CharacterOf(characterObj, nameof(Char_HideBarks)).HideBarks(skipAnims);

    public virtual void MainChar_RefreshSuperState(CharactersNameEnum charName) =>
        CommandTargets.RequireCharacter(charName, nameof(MainChar_RefreshSuperState)).SuperStateRefresh();

    /// <summary>
    /// Uses the general command for scene objects, so the character is moved like any other object,
    /// without the character's own SetParent.
    /// </summary>
    public virtual void MainChar_SetParent(CharactersNameEnum charName, EngineObject toParent, bool worldPositionStay, GameManagement.SiblingPosEnum setSiblingIndex) =>
        GameObject_SetParent(Named(charName, nameof(MainChar_SetParent)), toParent, worldPositionStay, setSiblingIndex);

    /// <summary>The pace direct player input uses while it is not <c>None</c>.</summary>
    public virtual void MainChar_LockInputMoveType(CharactersNameEnum charName, Entity.MoveTypeEnum lockedInputMoveType) =>
        CommandTargets.RequireCharacter(charName, nameof(MainChar_LockInputMoveType)).LockedInputMoveType = lockedInputMoveType;

    /// <summary>Whether a click could ever reach the pop-up; a blocking command without one would wait for ever.</summary>
    private bool HasPopUp(Character character, bool bark, string command)
    {
        // Comparing with true also covers a character without a pop-up manager: the result is then
        // null, which counts as having no pop-up.
        if (character.PopUpManager?.Has(bark) == true)
        {
            return true;
        }

        Runtime.Log.Warning(Owner.Name + " - " + command + ": '" + character.Owner.Name + "' has no " + (bark ? "bark" : "pop-up icon") + "; the timeline resumes at once");
        return false;
    }

    /// <summary>
    /// Never returns null: a name that resolves to no live character, such as none, throws with the
    /// command's name.
    /// </summary>
    private static SceneObject Named(CharactersNameEnum charName, string command) => CommandTargets.RequireCharacter(charName, command).Owner;

    /// <summary>
    /// Accepts the character component itself or an object carrying one, which is why the forms
    /// taking an object work with both the result of Named and objects stored in events.
    /// </summary>
    private static Character CharacterOf(EngineObject? obj, string command) => CommandTargets.Require<Character>(obj, command, "character");

    private static IAnchorPointDestination AnchorPointOf(EngineObject? obj, string command) => CommandTargets.RequireAnchorPoint(obj, command);

    /// <summary>
    /// Does nothing when there is no current zone or the zone has no characters plane; the
    /// character then keeps its parent. The world position is kept, so changing the parent does not
    /// make the character jump.
    /// </summary>
    private static void ParentToCurrentZone(Character character)
    {
        if (CommandTargets.CurrentZone?.GetZonePlane(ZonePlane.PlanesTypeEnum.Characters) is { } plane)
        {
            character.SetParent(plane.Transform, worldPosStay: true);
        }
    }
}
