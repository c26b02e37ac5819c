using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

// What the commands need of managers built elsewhere. The real managers implement these; until
// one does, the commands that need it log one line and do nothing.

/// <summary>The AI sequences as commands use them; the AI management implements it.</summary>
public interface ICharacterWalks
{
    /// <summary>
    /// Starts a go-to-destination sequence with the character as its one actor of category A.
    /// <paramref name="completed"/> is called once when it arrives, and also when the sequence is
    /// aborted, so a timeline that waits for it never hangs.
    /// </summary>
    void WalkTo(Character character, SceneObject destination, bool ignoreBounds, Entity.MoveTypeEnum moveType, EventHandler? completed);

    /// <summary>Aborts the running sequence in which the character acts, if any.</summary>
    void AbortSequence(Character character);

    bool IsThereAnySequenceRunning();

    /// <summary>Whether the character acts in a running sequence.</summary>
    bool IsActing(Character character);
}

/// <summary>An anchor point as a destination; every kind of anchor point implements it.</summary>
public interface IAnchorPointDestination
{
    SceneObject Owner { get; }

    /// <summary>The nearest zone above the anchor point.</summary>
    Zone? LinkedZone { get; }

    /// <summary>Where a character stands to use the anchor point.</summary>
    Transform MainPoint { get; }

    /// <summary>The facing at the main point; none when indifferent.</summary>
    Vector2? GetMainPointDir();
}

/// <summary>An anchor point with an interact button and an interaction; the interactible anchor point implements it.</summary>
public interface IInteractibleAnchorPoint : IAnchorPointDestination
{
    bool OverrideDisableStates { get; set; }

    bool IsInputDisabled { get; set; }

    /// <summary>Runs the conditions and, when none vetoes, the interaction; true when it succeeded.</summary>
    bool ExecuteInteraction(EngineObject? obj);

    /// <summary>The click sequence, as if the interact button had been pressed.</summary>
    void ClickInteractButton();

    void AddListener_Interact(EventHandler callback);

    void RemoveListener_Interact(EventHandler callback);
}

