/*
 * Wraps the AI management and anchor points in the interfaces that commands work with.
 * CommandTargets builds a wrapper on demand when the manager or the scene object does not
 * implement the interface itself. The wrappers hold only the wrapped object and forward to it, so
 * two wrappers of one anchor show the same state.
 */
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>The AI management's go-to sequences as commands use them.</summary>
public sealed class AiSequenceWalks : ICharacterWalks
{
    private readonly AIManagement ai;

    public AiSequenceWalks(AIManagement ai) => this.ai = ai;

    /// <summary>A go-to sequence with the character as actor A; an abort releases the waiting callback as an arrival would.</summary>
    public void WalkTo(Character character, SceneObject destination, bool ignoreBounds, Entity.MoveTypeEnum moveType, EventHandler? completed)
    {
        var sequence = ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, destination, ignoreBounds, moveType);
        sequence.AddActor(AISequence.AiActorCategoryEnum.A, character);
        if (completed is null)
        {
            sequence.Execute(null);
            return;
        }

        // The abort listener goes on before Execute, so an abort raised while the sequence starts
        // still reaches the callback.
        sequence.AddListener_SequenceAborted(completed);
        sequence.Execute((sender, args) => completed(sender, args ?? EventArgs.Empty));
    }

    public void AbortSequence(Character character) => ai.AbortSequence(character);

    public bool IsThereAnySequenceRunning() => ai.IsThereAnySequenceRunning();

    public bool IsActing(Character character) => ai.GetSequence(character) is not null;
}

/// <summary>An anchor point of the interaction package as a command target.</summary>
public sealed class AnchorPointTarget : IInteractibleAnchorPoint
{
    private readonly AnchorPoint anchor;

    public AnchorPointTarget(AnchorPoint anchor) => this.anchor = anchor;

    public SceneObject Owner => anchor.Owner;

    /// <summary>
    /// An anchor without a linked zone takes the zone found through its parents; Char_GoTo compares
    /// this value with the current zone to choose between walking and placing.
    /// </summary>
    public Zone? LinkedZone => anchor.LinkedZone ?? anchor.Owner.GetComponentInParent<Zone>();

    public Transform MainPoint => anchor.MainPoint.IsLive() ? anchor.MainPoint : anchor.Transform;

    public bool OverrideDisableStates
    {
        get => anchor.OverrideDisableStates;
        set => anchor.OverrideDisableStates = value;
    }

    public bool IsInputDisabled
    {
        get => anchor.IsInputDisabled;
        set => anchor.IsInputDisabled = value;
    }

    public Vector2? GetMainPointDir() => anchor.GetMainPointDir();

    public bool ExecuteInteraction(EngineObject? obj) => Interactible.ExecuteInteraction(CommandTargets.ObjectOf(obj));

    public void ClickInteractButton() => Interactible.ClickInteractButton();

    public void AddListener_Interact(EventHandler callback) => Interactible.AddListener_Interact(callback);

    public void RemoveListener_Interact(EventHandler callback) => Interactible.RemoveListener_Interact(callback);

    /// <summary>
    /// The cast is made on use, so a plain AnchorPoint can be wrapped and serve as a walking
    /// destination; only the interaction members throw for it.
    /// </summary>
    private AnchorPointInteractible Interactible => anchor as AnchorPointInteractible
        ?? throw new InvalidOperationException($"'{anchor.Owner.Path}' has no interactible anchor point");
}
