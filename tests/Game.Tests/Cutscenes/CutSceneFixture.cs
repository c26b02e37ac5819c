using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Cutscenes;

/// <summary>A cutscene that records its life cycle and can stand in for a timeline that arms a button mid-press.</summary>
public sealed class RecordingCutScene : CutSceneBase
{
    public List<string> Calls { get; set; } = new();

    /// <summary>Run when a blender-track button is pressed, as the timeline's evaluation would.</summary>
    public Action? OnTrackSwitched { get; set; }

    public override void Execute(int levelIndex = -1, CutSceneBase? cutSceneResumeOnFinish = null, EngineObject[]? objs = null)
    {
        Calls.Add($"{Owner.Name}.Execute");
        base.Execute(levelIndex, cutSceneResumeOnFinish, objs);
    }

    public override void Resume()
    {
        Calls.Add($"{Owner.Name}.Resume");
        base.Resume();
    }

    public override void Track_TransformBlender_EnableState(int blenderTrackIndex, bool enabled) => OnTrackSwitched?.Invoke();
}

/// <summary>A headless game with a touch-control object and cutscenes made in code.</summary>
public sealed class CutSceneWorld
{
    public CutSceneWorld()
    {
        World.Main.GameManager.GameProgressManager.UseDefaultGameStatus();
        Touch = World.Root.CreateChild("TouchControls").AddComponent<TouchControlsManagement>();
        Touch.SetTouchControlsState(TouchControlsManagement.VisualStateEnum.Directions_Visible, TouchControlsManagement.InputStateEnum.Directions_Enable, TouchControlsManagement.LockStateEnum.Unchanged);
    }

    public GameWorld World { get; } = new();

    public TouchControlsManagement Touch { get; }

    public List<string> Calls { get; } = new();

    public RecordingCutScene Make(string name, int buttons = 0)
    {
        var obj = World.Startup.CreateObject(name);
        var cutScene = obj.AddComponent<RecordingCutScene>();
        cutScene.Calls = Calls;
        cutScene.Buttons = Enumerable.Range(0, buttons).Select(i => (Button?)obj.CreateChild($"Button{i}").AddComponent<Button>()).ToArray();
        cutScene.Init();
        return cutScene;
    }

    /// <summary>Presses a cutscene button through the GUI's registration, as the player would.</summary>
    public void Press(CutSceneBase cutScene, int index)
    {
        var button = cutScene.Buttons[index]!.Owner;
        foreach (var (registered, action) in World.Gui!.Buttons)
        {
            if (registered == button)
            {
                action();
            }
        }
    }

    public float Variable(GameProgressManagement.VariableEnum variable) =>
        World.Progress.GetVariable(variable)?.FirstValue?.FloatValue ?? float.NaN;
}
