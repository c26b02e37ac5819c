using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// An entity's current state (idle, walking, running, slow walking) with the configuration of
/// each state, announcing entering, leaving and changing states on its own bus. Beside the
/// states it keeps the entity's super-state: a named look made of props.
/// </summary>
public partial class StateMachineBase : Component
{
    private readonly Dictionary<StatesEnum, StateConfig> stateMap = new();
    private EventManager bus = new();

    public enum StatesEnum
    {
        None = 0,
        Character_Idle = 1,
        Character_Move = 2,
        Character_Run = 3,
        Character_SlowWalk = 4,
    }

    /// <summary>The events of the bus; their numbers are the bus's event numbers.</summary>
    public enum StateEventsEnum
    {
        StateEntered = 0,
        StateExited = 1,
        StateChanged = 2,
    }

    public Entity? LinkedEntity { get; private set; }

    public StatesEnum prevState { get; private set; }

    public virtual StatesEnum CurState { get; private set; }

    public StateConfig[] StatesConfig { get; set; } = Array.Empty<StateConfig>();

    public ExtraStatesManagement ExtraStatesManager { get; set; } = new();

    public virtual void Init(Entity e)
    {
        LinkedEntity = e;
        bus = new EventManager();
        stateMap.Clear();
        foreach (var config in StatesConfig ?? Array.Empty<StateConfig>())
        {
            if (config is not null && stateMap.TryAdd(config.StateType, config))
            {
                config.Init(this);
            }
        }

        ExtraStatesManager ??= new ExtraStatesManagement();
        ExtraStatesManager.Init(e);
    }

    public StateConfig? GetStateConfig(StatesEnum state) => stateMap.GetValueOrDefault(state);

    public void AddListener(StateEventsEnum evt, Action<StateEventsEnum, StatesEnum, float> listener) => bus.AddListener((int)evt, listener);

    public virtual void SetCurState(StatesEnum state, bool forceStateChange = false, float speedFactor = 1f)
    {
        if (state == CurState && !forceStateChange)
        {
            return;
        }

        prevState = CurState;
        if (state != StatesEnum.None && !stateMap.ContainsKey(state))
        {
            DEBUG.Log(DEBUG.TypeEnum.ERROR, "MachineState: " + state + " on <b>" + Owner.Name + "</b> not configured!", LinkedEntity);
            return;
        }

        var old = CurState;
        if (old != StatesEnum.None && stateMap.ContainsKey(old))
        {
            Broadcast(StateEventsEnum.StateExited, old, 1f);
        }

        CurState = state;
        Broadcast(StateEventsEnum.StateEntered, state, speedFactor);
        Broadcast(StateEventsEnum.StateChanged, state, 1f);
    }

    /// <summary>Announces the current state as entered again, changing nothing, so its animation starts over.</summary>
    public void BroadcastCurrentStateEventRefresh() => Broadcast(StateEventsEnum.StateEntered, CurState, 1f);

    private void Broadcast(StateEventsEnum evt, StatesEnum state, float speedFactor) =>
        bus.Broadcast<StateEventsEnum, StatesEnum, float>((int)evt, evt, state, speedFactor);
}

/// <summary>The state machine characters carry.</summary>
public class StateMachineCharacter : StateMachineBase
{
}

/// <summary>One state of a state machine and how its animation is chosen.</summary>
public sealed class StateConfig
{
    public StateMachineBase.StatesEnum StateType { get; set; }

    public AnimController.AnimationsConfiguration AnimConfiguration { get; set; } = new();

    public StateMachineBase? LinkedStateMachine { get; private set; }

    public void Init(StateMachineBase machine)
    {
        LinkedStateMachine = machine;
        AnimConfiguration ??= new AnimController.AnimationsConfiguration();
        AnimConfiguration.Init(this);
    }

    public AnimController.AnimStruct GetAnimation(string? newSuperState = null, Random? random = null) =>
        AnimConfiguration.GetFinalAnimation(newSuperState, random);
}
