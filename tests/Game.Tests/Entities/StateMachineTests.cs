/*
 * Checks which state changes a character's state machine accepts, what it broadcasts, and what it
 * does when its owner is switched off and on. The transition theory brings a fresh machine to a
 * starting state, attaches listeners, and then records a single SetCurState call. The remaining
 * tests cover a state without configuration, a state configured twice, and the replay on enabling.
 * EntityWorld supplies the characters and the log sink in which errors are looked up.
 */
using System.Numerics;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Entities;

public class StateMachineTests
{
    /// <summary>
    /// Columns are the starting state, the requested state, force, the expected broadcasts and the
    /// final state. Leaving None gives no StateExited, while going to None gives StateEntered and
    /// StateChanged like any other target. Asking for the current state is silent unless forced,
    /// and Character_SlowWalk is refused because the test removes its configuration.
    /// </summary>
    public static TheoryData<States, States, bool, string[], States> Transitions => new()
    {
        { States.None, States.Character_Idle, false, new[] { "StateEntered Character_Idle", "StateChanged Character_Idle" }, States.Character_Idle },
        { States.Character_Idle, States.Character_Move, false, new[] { "StateExited Character_Idle", "StateEntered Character_Move", "StateChanged Character_Move" }, States.Character_Move },
        { States.Character_Move, States.Character_Move, false, Array.Empty<string>(), States.Character_Move },
        { States.Character_Move, States.Character_Move, true, new[] { "StateExited Character_Move", "StateEntered Character_Move", "StateChanged Character_Move" }, States.Character_Move },
        { States.Character_Move, States.Character_SlowWalk, false, Array.Empty<string>(), States.Character_Move },
        { States.Character_Move, States.None, false, new[] { "StateExited Character_Move", "StateEntered None", "StateChanged None" }, States.None },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_broadcast_exit_enter_and_change_in_order(States from, States to, bool force, string[] expected, States after)
    {
        var world = new EntityWorld();
        // Slow walking is left unconfigured on purpose.
        var lia = world.Character("Lia", Vector2.Zero, configure: m => m.StatesConfig = m.StatesConfig.Where(s => s.StateType != States.Character_SlowWalk).ToArray());
        var machine = lia.StateMachine!;
        // A new machine is already in None, so that row needs no preparing call.
        if (from != States.None)
        {
            machine.SetCurState(from);
        }

        // One list is shared by the listeners of every event kind, so it also captures the order
        // between kinds. They are attached after the preparing transition, which therefore is not
        // recorded.
        var heard = new List<string>();
        foreach (var evt in Enum.GetValues<StateMachineBase.StateEventsEnum>())
        {
            machine.AddListener(evt, (e, s, _) => heard.Add(e + " " + s));
        }

        machine.SetCurState(to, force);

        Assert.Equal(expected, heard);
        Assert.Equal(after, machine.CurState);
        // A call that changes nothing leaves the previous state alone; every other call records the old one.
        Assert.Equal(to == from && !force ? States.None : from, machine.prevState);
    }

    [Fact]
    public void An_unconfigured_state_writes_one_development_error_and_changes_nothing()
    {
        var world = new EntityWorld(frameDelta: 0.02f);
        // The host writes to the world's log, so the development error can be found in world.Sink.
        var host = new Engine.Hosting.HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content"), flags: new Engine.ApplicationFlags { DevelopmentBuild = true }, log: world.Log);
        DEBUG.Attach(host.Runtime, null);
        var obj = host.Runtime.CreateObject("Pina");
        // This machine is given no StatesConfig, which leaves Character_Run without a
        // configuration.
        var machine = obj.AddComponent<StateMachineCharacter>();
        var entity = obj.AddComponent<Character>();
        entity.Init();

        machine.SetCurState(States.Character_Run);

        Assert.Equal(States.None, machine.CurState);
        Assert.Contains(world.Sink.Errors, e => e.Contains("MachineState: Character_Run on <b>Pina</b> not configured!", StringComparison.Ordinal));
        // DEBUG is attached statically, so it is released here to keep this host from reaching
        // later tests.
        DEBUG.Attach(null, null);
    }

    [Fact]
    public void The_first_configuration_of_a_state_wins()
    {
        var world = new EntityWorld();
        // The appended duplicate names its animation "idle-look" while the earlier entry uses
        // "idle", so the name read back tells which entry was chosen.
        var lia = world.Character("Lia", Vector2.Zero, configure: m => m.StatesConfig = m.StatesConfig.Append(EntityWorld.State(States.Character_Idle, AnimController.AnimStateMachineEnum.Anm_Idle, "idle-look")).ToArray());

        var config = lia.GetStateConfig(States.Character_Idle)!;

        Assert.Equal("idle", config.AnimConfiguration.AnimStatesMachineGroups[0].AnimEntries[0].AnimName);
    }

    [Fact]
    public void Enabling_the_entity_again_replays_the_current_state()
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero);
        lia.SetCurState(States.Character_Idle);
        var entered = 0;
        // Added after Idle was entered, so the count covers only what switching the owner off and
        // on causes.
        lia.AddStateMachineListener(StateMachineBase.StateEventsEnum.StateEntered, (_, _, _) => entered++);

        lia.Owner.SetActive(false);
        lia.Owner.SetActive(true);

        Assert.Equal(1, entered);
        Assert.Equal(States.Character_Idle, lia.CurState);
    }
}
