using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Owns the running AI sequences, in creation order, and advances them every physics step.
/// A character takes part in one sequence at a time; the player's direct walking aborts the
/// sequence that runs the main character when that sequence allows it.
/// </summary>
public sealed class AIManagement : IAIManagement, IDirectControlArbiter
{
    private readonly List<AISequence> running = new();

    /// <summary>The AI management of the running game, when it has one.</summary>
    public static AIManagement? Current => Main.Instance?.GameManager?.AiManager as AIManagement;

    public IReadOnlyList<AISequence> RunningSequences => running;

    public void Init() => running.Clear();

    public AISequence AddNewSequence(AISequence.AiSequenceTypeEnum seqType, SceneObject? destinationObj, bool ignoreEntityBounds, Entity.MoveTypeEnum moveType)
    {
        var seq = new AISequence(this, seqType, destinationObj, ignoreEntityBounds, moveType);
        running.Add(seq);
        return seq;
    }

    /// <summary>
    /// Evaluates each sequence that was running when the step began and is still running. A
    /// completed sequence is not executed again: its listeners may already have given its actors new walks.
    /// </summary>
    public void DoFixedUpdate()
    {
        foreach (var seq in running.ToArray())
        {
            if (!running.Contains(seq))
            {
                continue;
            }

            // A sequence whose actors were all destroyed (their act unloaded) can never finish:
            // abort it so whoever waits on it is released instead of waiting forever.
            if (seq.HasActors && seq.AllActorsDestroyed())
            {
                AbortSequence(seq);
                continue;
            }

            seq.Evaluate();
        }
    }

    public void SequenceCompleted(AISequence seq) => running.Remove(seq);

    public void AbortSequence(AISequence.AiActorCategoryEnum curActorType, Entity? entity, AISequence? exclude = null)
    {
        var seq = GetSequence(curActorType, entity);
        if (seq is not null && seq != exclude)
        {
            AbortSequence(seq);
        }
    }

    public void AbortSequence(AISequence? seq)
    {
        if (seq is null)
        {
            return;
        }

        running.Remove(seq);
        seq.Abort();
    }

    public void AbortSequence(Character? ch) => AbortSequence(GetSequence(ch));

    public void AbortAllSequences()
    {
        while (running.Count > 0)
        {
            AbortSequence(running[0]);
        }
    }

    // Asked every step by characters and anchors: plain loops, no closures.
    public AISequence? GetSequence(AISequence.AiActorCategoryEnum actorType, Entity? entity)
    {
        if (entity is null)
        {
            return null;
        }

        foreach (var s in running)
        {
            if (s.ContainsActor(actorType, entity))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>With an entity, the first sequence it acts in; with none, the first running sequence.</summary>
    public AISequence? GetSequence(Entity? entity)
    {
        if (entity is null)
        {
            return running.Count > 0 ? running[0] : null;
        }

        foreach (var s in running)
        {
            if (s.ContainsActor(entity))
            {
                return s;
            }
        }

        return null;
    }

    public AISequence? GetSequence(AnchorPoint? anchorPoint)
    {
        if (anchorPoint is null)
        {
            return null;
        }

        foreach (var s in running)
        {
            if (s.DestinationObject.IsLive() && s.DestinationObject == anchorPoint.Owner)
            {
                return s;
            }
        }

        return null;
    }

    public AISequence? GetSequence(AISequence.AiSequenceTypeEnum seqType)
    {
        foreach (var s in running)
        {
            if (s.SequenceType == seqType)
            {
                return s;
            }
        }

        return null;
    }

    public bool IsThereAnySequenceRunning() => running.Count > 0;

    public void AIActorCommandCompleted(Entity? entity, AISequence.AiActorCategoryEnum actorType) =>
        GetSequence(actorType, entity)?.ActorCompleted(entity, actorType, true);

    public void RemoveDestroyedEntities()
    {
        foreach (var seq in running.ToArray())
        {
            seq.RemoveDestroyedEntities();
        }
    }

    public bool YieldToDirectControl(Character character)
    {
        var seq = GetSequence(character);
        if (seq is null)
        {
            return true;
        }

        if (!seq.IsInterruptableBy(AISequence.AiSequenceTypeEnum.None, true))
        {
            return false;
        }

        AbortSequence(seq);
        return true;
    }
}
