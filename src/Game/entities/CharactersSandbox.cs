using System.Globalization;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Runs characters in a scene without the application root: it registers the scene's
/// characters, makes one the main character, drives the input service every frame and step,
/// and writes the main character's state into a label.
/// </summary>
[RunOrder(-1000)]
public sealed class CharactersSandbox : Component
{
    public EntityManagement_Characters Registry { get; } = new();

    public EntityManagement_Characters.CharactersNameEnum MainCharacter { get; set; } = EntityManagement_Characters.CharactersNameEnum.Lia;

    /// <summary>The input service to drive; found on this object when not given.</summary>
    public InputManagement? Input { get; set; }

    /// <summary>Super-states set on characters when the scene starts.</summary>
    public StartLook[] StartLooks { get; set; } = Array.Empty<StartLook>();

    /// <summary>A label that shows the main character's state and place.</summary>
    public ScreenLabel? Status { get; set; }

    protected override void OnStarted()
    {
        var found = new List<Character>();
        foreach (var scene in Runtime.Scenes.Loaded)
        {
            found.AddRange(scene.GetComponentsInScene<Character>());
        }

        Registry.Register(found);
        foreach (var character in Registry.Characters)
        {
            character.SetGlobalState(true, true, true, StateMachineBase.StatesEnum.Character_Idle);
        }

        Registry.SetMainCharacter(MainCharacter, hidePrevious: false);
        foreach (var look in StartLooks ?? Array.Empty<StartLook>())
        {
            Registry.GetCharacter(look.Character)?.SetSuperState(look.SuperState);
        }

        Input ??= GetComponent<InputManagement>();
        if (Input is not null)
        {
            Input.WorldIsReady = static () => true;
            Input.MainCharacterSource = () => Registry.CurrentMainCharacter;
            Input.Init();
        }
    }

    protected override void OnFrame()
    {
        Input?.DoUpdate();
        if (Status.IsLive() && Registry.CurrentMainCharacter is { } main)
        {
            var x = main.Transform.Position.X.ToString("0.00", CultureInfo.InvariantCulture);
            Status.Text = $"{main.Owner.Name}: {main.CurState} · {main.GetCurrentRigAnim()?.Name ?? "-"} · x {x}   (arrows walk, Shift runs, Ctrl walks slowly, hold the mouse on a side)";
        }
    }

    protected override void OnStep() => Input?.DoFixedUpdate();

    /// <summary>A character and the super-state it starts in.</summary>
    public sealed class StartLook
    {
        public EntityManagement_Characters.CharactersNameEnum Character { get; set; }

        public string SuperState { get; set; } = string.Empty;
    }
}
