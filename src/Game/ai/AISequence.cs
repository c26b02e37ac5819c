using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A small piece of coordinated behaviour given to characters in two categories, A and B: for
/// a go-to sequence the A actors walk to the destination object, and the sequence completes
/// when every A actor (and every B actor, if any) has completed its command.
/// </summary>
public sealed class AISequence
{
    private readonly Dictionary<AiActorCategoryEnum, List<Actor>> actors = new();
    private readonly AIManagement? manager;
    private List<EventHandler<GameManagement.EnventArgs_TargetObject?>> completedListeners = new();
    private List<EventHandler> abortedListeners = new();
    private bool conditionA;
    private bool conditionB;

    public AISequence(AIManagement? aiManagement, AiSequenceTypeEnum seqType, SceneObject? destinationObj, bool ignoreEntityBounds, Entity.MoveTypeEnum moveType)
    {
        manager = aiManagement;
        SequenceType = seqType;
        DestinationObject = destinationObj;
        IgnoreEntityBounds = ignoreEntityBounds;
        MoveType = moveType;
    }

    public enum AiSequenceTypeEnum
    {
        None = 0,
        GoToDestination = 1,
    }

    public enum AiActorCategoryEnum
    {
        None = 0,
        A = 1,
        B = 2,
    }

    public enum AiSequenceEventEnum
    {
        Completed = 0,
    }

    public AiSequenceTypeEnum SequenceType { get; }

    public int CurPhaseIndex { get; private set; }

    /// <summary>The completion is not kept: it reads false once the listeners ran.</summary>
    public bool IsCompleted
    {
        get => false;
        private set
        {
            if (value)
            {
                complete();
            }
        }
    }

    public SceneObject? DestinationObject { get; set; }

    public bool IgnoreEntityBounds { get; set; }

    public Entity.MoveTypeEnum MoveType { get; set; }

    public bool HasActors => actors.Values.Any(list => list.Count > 0);

    public bool AllActorsDestroyed() => actors.Values.All(list => list.All(a => !a.Entity.IsLive()));

    public IEnumerable<Actor> AllActors => actors.OrderBy(p => p.Key).SelectMany(p => p.Value);

    /// <summary>Appends an actor; an absent entity is reported and not added.</summary>
    public void AddActor(AiActorCategoryEnum actorCategory, Entity? entity)
    {
        if (entity is null)
        {
            DEBUG.Log(DEBUG.TypeEnum.ERROR, "Trying to assign an AI command to a null Entity");
            return;
        }

        if (!actors.TryGetValue(actorCategory, out var list))
        {
            list = new List<Actor>();
            actors[actorCategory] = list;
        }

        list.Add(new Actor(entity));
    }

    public Actor? GetActor(AiActorCategoryEnum actorCategory, Entity? entity) =>
        entity is null || !actors.TryGetValue(actorCategory, out var list) ? null : list.FirstOrDefault(a => ReferenceEquals(a.Entity, entity));

    public bool ContainsActor(AiActorCategoryEnum actorCategory, Entity? entity) => GetActor(actorCategory, entity) is not null;

    public bool ContainsActor(Entity? entity) => entity is not null && actors.Values.Any(list => list.Any(a => ReferenceEquals(a.Entity, entity)));

    /// <summary>
    /// Takes every actor out of any other sequence it acts in, adds the callback and, for a go-to
    /// sequence at its first phase, sends the A actors to the destination.
    /// </summary>
    public void Execute(EventHandler<GameManagement.EnventArgs_TargetObject?>? completionCallback)
    {
        foreach (var (category, list) in actors.OrderBy(p => p.Key).ToArray())
        {
            foreach (var actor in list.ToArray())
            {
                manager?.AbortSequence(category, actor.Entity, this);
            }
        }

        if (completionCallback is not null)
        {
            completedListeners.Add(completionCallback);
        }

        if (SequenceType == AiSequenceTypeEnum.GoToDestination && CurPhaseIndex == 0 && actors.TryGetValue(AiActorCategoryEnum.A, out var aActors))
        {
            foreach (var actor in aActors.ToArray())
            {
                actor.Entity.SetAiCommand(AIbase.AiCommandDefinition.AiCommnadEnum.AI_Character_GotoDestination, AiActorCategoryEnum.A, DestinationObject, IgnoreEntityBounds, MoveType);
            }
        }
    }

    /// <summary>Latches the categories' conditions; true when the phase has just been completed.</summary>
    public bool Evaluate()
    {
        conditionA = conditionA || AllCompleted(AiActorCategoryEnum.A);
        conditionB = conditionB || !actors.TryGetValue(AiActorCategoryEnum.B, out var b) || b.Count == 0 || b.All(a => a.Completed);
        if (!conditionA || !conditionB)
        {
            return false;
        }

        nextPhase();
        return true;
    }

    /// <summary>Aborts every actor's command; completion listeners are dropped, abort listeners told.</summary>
    public void Abort()
    {
        foreach (var actor in AllActors.ToArray())
        {
            if (actor.Entity.IsLive())
            {
                actor.Entity.AiCommandAbort();
            }
        }

        completedListeners = new List<EventHandler<GameManagement.EnventArgs_TargetObject?>>();
        var aborted = abortedListeners;
        abortedListeners = new List<EventHandler>();
        foreach (var listener in aborted)
        {
            listener(this, EventArgs.Empty);
        }
    }

    public void ActorCompleted(Entity? entity, AiActorCategoryEnum actorType, bool status)
    {
        if (GetActor(actorType, entity) is not { } actor)
        {
            return;
        }

        actor.Completed = status;
        DEBUG.Log(DEBUG.TypeEnum.AI, "AiSequence (" + SequenceType + ") Actor : " + actorType + " ( " + actor.Entity.Owner.Name + " )  is completed = " + Bool(status) + "  on phase: " + CurPhaseIndex + " set to: " + Bool(status));
    }

    public void PhaseConditionSet(AiActorCategoryEnum actorType, bool status)
    {
        if (actorType == AiActorCategoryEnum.A)
        {
            conditionA = status;
        }
        else if (actorType == AiActorCategoryEnum.B)
        {
            conditionB = status;
        }

        DEBUG.Log(DEBUG.TypeEnum.AI, "AiSequence (" + SequenceType + ") Condition: " + actorType + " on phase: " + CurPhaseIndex + " set to: " + Bool(status));
    }

    public void PhaseConditionSet(bool status)
    {
        conditionA = status;
        conditionB = status;
        DEBUG.Log(DEBUG.TypeEnum.AI, "AiSequence (" + SequenceType + ") Condition: AB  on phase: " + CurPhaseIndex + " set to: " + Bool(status));
    }

    public void AddListener_SequenceCompleted(EventHandler<GameManagement.EnventArgs_TargetObject?> callback) => completedListeners.Add(callback);

    public void RemoveListener_SequenceCompleted(EventHandler<GameManagement.EnventArgs_TargetObject?> callback) => completedListeners.Remove(callback);

    /// <summary>Called once if the sequence is aborted, so whoever waits on it can let go (resume a timeline, lift an input block).</summary>
    public void AddListener_SequenceAborted(EventHandler callback) => abortedListeners.Add(callback);

    public void RemoveListener_SequenceAborted(EventHandler callback) => abortedListeners.Remove(callback);

    public bool IsInterruptableBy(AiSequenceTypeEnum bySeqType, bool byDirectControl)
    {
        _ = bySeqType;
        _ = byDirectControl;
        return SequenceType is AiSequenceTypeEnum.None or AiSequenceTypeEnum.GoToDestination;
    }

    public void RemoveDestroyedEntities()
    {
        foreach (var list in actors.Values)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!list[i].Entity.IsLive())
                {
                    list.RemoveAt(i);
                    DEBUG.Log(DEBUG.TypeEnum.AI, "AIRemoved Actor: " + i);
                }
            }
        }
    }

    private static string Bool(bool value) => value ? "True" : "False";

    private bool AllCompleted(AiActorCategoryEnum category) =>
        !actors.TryGetValue(category, out var list) || list.All(a => a.Completed);

    private void nextPhase()
    {
        DEBUG.Log(DEBUG.TypeEnum.AI, "AiSequence (" + SequenceType + ") phase: " + CurPhaseIndex + " completed!");
        conditionA = false;
        conditionB = false;
        CurPhaseIndex++;
        if (CurPhaseIndex >= 1)
        {
            IsCompleted = true;
        }
    }

    /// <summary>Leaves the running list first, so listeners that start new sequences see a clean list.</summary>
    private void complete()
    {
        manager?.SequenceCompleted(this);
        var listeners = completedListeners;
        completedListeners = new List<EventHandler<GameManagement.EnventArgs_TargetObject?>>();
        abortedListeners = new List<EventHandler>();
        foreach (var listener in listeners)
        {
            listener(this, null);
        }
    }

    /// <summary>One character taking part in a sequence.</summary>
    public sealed class Actor
    {
        public Actor(Entity entity) => Entity = entity;

        public Entity Entity { get; }

        public bool Completed { get; set; }
    }
}
