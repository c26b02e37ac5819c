/*
 * Builds the small physics world that the entity tests share: a headless host, a log kept in
 * memory, a character registry and factory methods for ground, characters and their state
 * configurations. A test creates the world, adds objects through Ground and Character, then
 * advances time with Steps or the host itself. Characters come back already registered, so changes
 * needed before that go through the two callbacks.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;

namespace Sipario.Game.Tests.Entities;

/// <summary>A headless world with one physics step per frame, a ground and characters built in code.</summary>
internal sealed class EntityWorld
{
    /// <summary>
    /// Each character's MoveSpeedMin unless its beforeInit callback sets another value.
    /// </summary>
    public const float Speed = 0.05f;

    public EntityWorld(int seed = 7, float frameDelta = 0.02f)
    {
        Host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content"), seed, log: Log) { FrameDelta = frameDelta };
        Registry = new EntityManagement_Characters();
    }

    public MemoryLogSink Sink { get; } = new();

    /// <summary>
    /// Created on first use, which is the constructor passing it to the host. The sink is attached
    /// before the log is handed out, so messages from the host's own start-up are kept too.
    /// </summary>
    public Log Log
    {
        get
        {
            if (log is null)
            {
                log = new Log();
                log.AddSink(Sink);
            }

            return log;
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public EntityManagement_Characters Registry { get; }

    private Log? log;

    public SceneObject Ground(float top = 0f, float width = 40f, float x = 0f)
    {
        var ground = Runtime.CreateObject("Ground");
        // The box is 2 high and centred one unit below the requested surface. With top = 1 the
        // centre is at y = 0 and the box spans -1 to 1.
        ground.Transform.Position = new Vector3(x, top - 1f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(width, 2f);
        return ground;
    }

    /// <summary>A character with a capsule of height 2 whose bottom is at its origin, states for the four paces and, when asked, the Lia rig.</summary>
    public Character Character(string name, Vector2 position, bool rig = false, EntityManagement_Characters.CharactersNameEnum id = EntityManagement_Characters.CharactersNameEnum.Lia, Action<StateMachineBase>? configure = null, Action<Character>? beforeInit = null)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        var capsule = obj.AddComponent<CapsuleCollider2D>();
        // Half the height as offset makes the capsule span y = 0 to 2 above the origin, so a
        // character standing on a ground with top 0 has y = 0.
        capsule.Offset = new Vector2(0f, 1f);
        capsule.Size = new Vector2(0.5f, 2f);
        obj.AddComponent<KinematicBody>();
        if (rig)
        {
            obj.AddComponent<RigAnimator>().Rig = "rigs/lia.rig.json";
            obj.AddComponent<RigRenderer>();
        }

        obj.AddComponent<AnimController>();
        var machine = obj.AddComponent<StateMachineCharacter>();
        machine.StatesConfig = new[]
        {
            State(StateMachineBase.StatesEnum.Character_Idle, AnimController.AnimStateMachineEnum.Anm_Idle, "idle"),
            State(StateMachineBase.StatesEnum.Character_Move, AnimController.AnimStateMachineEnum.Anm_Move, "walk"),
            State(StateMachineBase.StatesEnum.Character_Run, AnimController.AnimStateMachineEnum.Anm_Run, "run"),
            State(StateMachineBase.StatesEnum.Character_SlowWalk, AnimController.AnimStateMachineEnum.Anm_SlowWalk, "slow-walk"),
        };
        // Runs after the default states are set, so a callback may replace StatesConfig entirely,
        // and before the Character component exists.
        configure?.Invoke(machine);
        var character = obj.AddComponent<Character>();
        character.NameFromEnum = id;
        character.MoveSpeedMin = Speed;
        beforeInit?.Invoke(character);
        // Registering comes last, after beforeInit, because tests expect an initialised character
        // back. The list passed holds the earlier characters too, in creation order.
        Registry.Register(Registry.Characters.Append(character).ToList());
        return character;
    }

    /// <summary>
    /// The group is found by offset: a state numbered 1 gets AnmGrp_Idle, one numbered 2 the group
    /// after it. This holds only while the two enums list their members in the same order.
    /// </summary>
    public static StateConfig State(StateMachineBase.StatesEnum state, AnimController.AnimStateMachineEnum anim, string animName, AnimController.AnimSelectionModeEnum mode = AnimController.AnimSelectionModeEnum.Direct) => new()
    {
        StateType = state,
        AnimConfiguration = new AnimController.AnimationsConfiguration
        {
            AnimStatesMachineGroups = new[] { Group(mode, AnimController.AnimStateMachineGroupEnum.AnmGrp_Idle + ((int)state - 1), Entry(anim, animName)) },
        },
    };

    public static AnimController.AnimStateMachineGroup Group(AnimController.AnimSelectionModeEnum mode, AnimController.AnimStateMachineGroupEnum group, params AnimController.AnimStateMachineGroup.AnimEntry[] entries) =>
        new() { AnimSelectionMode = mode, Group = group, AnimEntries = entries };

    public static AnimController.AnimStateMachineGroup.AnimEntry Entry(AnimController.AnimStateMachineEnum state, string name, string customData = "") =>
        new() { State = state, AnimName = name, CustomData = customData, Looped = true };

    public void Steps(int count = 1) => Host.RunFrames(count);
}
