/*
 * Builds a headless world around one InputManagement component, so a test can write raw keys,
 * buttons and pointer positions to the host's snapshot, run frames and read what the service made
 * of them. The constructor only wires the service up; a test calls Init itself before it runs
 * frames or registers listeners.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Entities;

namespace Sipario.Game.Tests.Input;

/// <summary>
/// The input service driven as the application root drives it (its step first in each physics
/// step, its frame update each frame), with a main character on the ground.
/// </summary>
internal sealed class InputWorld
{
    public InputWorld(float frameDelta = 0.02f, bool withCharacter = true)
    {
        Entities = new EntityWorld(frameDelta: frameDelta);
        var game = Runtime.CreateObject("Game");
        Service = game.AddComponent<InputManagement>();
        // Both delegates read the properties at call time, so WorldReady set in an object
        // initializer and Main assigned further down still take effect.
        Service.WorldIsReady = () => WorldReady;
        Service.MainCharacterSource = () => Main;
        game.AddComponent<Driver>().Service = Service;
        if (withCharacter)
        {
            Entities.Ground();
            Main = Entities.Character("Lia", Vector2.Zero, rig: true);
        }

        Input.PointerPosition = new Vector2(640f, 360f);
    }

    public EntityWorld Entities { get; }

    public Runtime Runtime => Entities.Runtime;

    public HeadlessHost Host => Entities.Host;

    public InputSnapshot Input => Host.Input;

    public InputManagement Service { get; }

    public Character? Main { get; set; }

    public bool WorldReady { get; set; } = true;

    public void Init() => Service.Init();

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Hold(params Key[] keys)
    {
        // The given keys replace the held set, so a call without arguments releases them all.
        Input.KeysHeld.Clear();
        Input.KeysHeld.UnionWith(keys);
    }

    [RunOrder(-1000)]
    private sealed class Driver : Component
    {
        public InputManagement? Service { get; set; }

        protected override void OnFrame() => Service?.DoUpdate();

        protected override void OnStep() => Service?.DoFixedUpdate();
    }
}
