/*
 * Sets up the game for AI tests and offers the few moves they need. The constructor starts the
 * game, closes the main menu, and hands the game manager the same AI and entity managers that the
 * tests query. Tests then add characters and markers, give commands or run sequences, and advance
 * time with Steps or StepUntil; nothing moves between those calls.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;
using Sipario.Engine.Skeleton;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Ai;

/// <summary>
/// A running game root with the real AI management and character registry, one physics step
/// per frame, a ground at y = 0 and characters with an AI and a navigation built in code.
/// </summary>
internal sealed class AiWorld
{
    /// <summary>
    /// Distance per step, not per second: at 0.02 seconds a step this is 2.5 units a second.
    /// </summary>
    public const float Speed = 0.05f;

    public AiWorld()
    {
        Game = new GameWorld();
        // Fifty frames make one second, which is where the factor 50 in the tests' loop counts
        // comes from.
        Game.Host.FrameDelta = 0.02f;
        Game.Host.RunFrame();
        Game.Main.MainMenuManager.Close();
        Entities = Game.Root.CreateChild("Entities").AddComponent<EntityManagement>();
        Game.Main.GameManager.EntityManager = Entities;
        // Ai has a property initialiser, so it already exists when the constructor body runs.
        Game.Main.GameManager.AiManager = Ai;
        var ground = Runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        // Centred at y = -1 and 2 high, the box has its top at 0; it reaches from x = -40 to 40,
        // so walks must stay within that range.
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(80f, 2f);
    }

    public GameWorld Game { get; }

    public Runtime Runtime => Game.Runtime;

    public AIManagement Ai { get; } = new();

    public EntityManagement Entities { get; }

    public EntityManagement_Characters Registry => Entities.Characters;

    /// <summary>A character with a capsule 1 wide (bounds width 1), walking <see cref="Speed"/> per step.</summary>
    public Character Character<TAi>(string name, float x, EntityManagement_Characters.CharactersNameEnum id = EntityManagement_Characters.CharactersNameEnum.Lia, SceneObject? parent = null, Action<TAi>? configure = null, bool rig = false)
        where TAi : AICharacter, new()
    {
        var obj = parent is null ? Runtime.CreateObject(name) : parent.CreateChild(name);
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        var capsule = obj.AddComponent<CapsuleCollider2D>();
        // The offset lifts the capsule by half its height, so the object's position is at the
        // feet. Its half width of 0.5 is the distance that arrival checks add.
        capsule.Offset = new Vector2(0f, 1f);
        capsule.Size = new Vector2(1f, 2f);
        obj.AddComponent<KinematicBody>();
        if (rig)
        {
            obj.AddComponent<RigAnimator>().Rig = "rigs/lia.rig.json";
            obj.AddComponent<RigRenderer>();
        }

        obj.AddComponent<StateMachineCharacter>().StatesConfig = new[]
        {
            new StateConfig { StateType = StateMachineBase.StatesEnum.Character_Idle },
            new StateConfig { StateType = StateMachineBase.StatesEnum.Character_Move },
            new StateConfig { StateType = StateMachineBase.StatesEnum.Character_Run },
            new StateConfig { StateType = StateMachineBase.StatesEnum.Character_SlowWalk },
        };
        obj.AddComponent<NavigationSystem>();
        var ai = obj.AddComponent<TAi>();
        // Runs before the Character component is added and before any step, so seeds and delays
        // set here already hold for the first AI decision.
        configure?.Invoke(ai);
        var character = obj.AddComponent<Character>();
        character.NameFromEnum = id;
        character.MoveSpeedMin = Speed;
        // Register is handed the full list, so the characters added earlier are put in front of
        // the new one; ToList fixes that list before the call.
        Registry.Register(Registry.Characters.Append(character).ToList());
        return character;
    }

    public Character Character(string name, float x, EntityManagement_Characters.CharactersNameEnum id = EntityManagement_Characters.CharactersNameEnum.Lia) =>
        Character<AICharacter>(name, x, id);

    /// <summary>A plain marker object as a destination.</summary>
    public SceneObject Marker(string name, float x, float y = 0f)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        return obj;
    }

    public void Steps(int count = 1) => Game.Host.RunFrames(count);

    /// <summary>Steps until the condition holds or the budget ends; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxSteps = 600)
    {
        // The condition is tested before each step, so one that already holds costs no step, and
        // once more after the last. The default of 600 steps is 12 seconds, or 30 units of
        // walking.
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return true;
            }

            Steps();
        }

        return condition();
    }
}
