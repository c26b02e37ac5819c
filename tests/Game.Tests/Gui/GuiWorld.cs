using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.World;
using static Sipario.Game.GuiComponent;
using static Sipario.Game.GuiTransitionManagement;

namespace Sipario.Game.Tests.Gui;

/// <summary>The headless game with the real GUI manager in place of the recording one, and a canvas for panels.</summary>
public sealed class GuiWorld
{
    private GuiWorld(GameWorld world)
    {
        World = world;
        Gui = world.Root.CreateChild("GuiManager").AddComponent<GuiManagement>();
        world.Main.GuiManager = Gui;
        Canvas = world.Startup.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public GameWorld World { get; }

    public GuiManagement Gui { get; }

    public SceneObject Canvas { get; }

    public List<string> Completions { get; } = new();

    /// <summary>The test act loaded and started, then the GUI manager initialised; panel transitions block its input.</summary>
    public static GuiWorld InAct(bool initGui = true)
    {
        var (world, _) = ZoneTravelTests.LoadedAct();
        var gui = new GuiWorld(world);
        if (initGui)
        {
            gui.Gui.Init();
        }

        return gui;
    }

    /// <summary>A panel whose transitions end only when the test finishes them.</summary>
    public (GuiPanel Panel, FakeTransitionPlayer Player) Panel(string name, GuiPanel.PanelGroupIdEnum group = GuiPanel.PanelGroupIdEnum.None, StatusEnum defaultState = StatusEnum.Deactivated, bool invert = false)
    {
        var obj = Canvas.CreateChild(name);
        var transition = obj.AddComponent<GuiTransitionManagement>();
        var player = new FakeTransitionPlayer(obj);
        transition.Player = player;
        var panel = obj.AddComponent<GuiPanel>();
        panel.PanelGroupID = group;
        panel.DefaultState = defaultState;
        panel.InvertStatusIfSame = invert;
        panel.Init();
        player.Begun.Clear();
        return (panel, player);
    }

    /// <summary>A completion callback that records its panel's name each time it is called.</summary>
    public EventHandler Callback(string label) => (sender, _) => Completions.Add($"{label}:{((Component)sender!).Owner.Name}");

    public InputConstraints.ConstraintTypeEnum AppliedInput => World.Input!.Applied;
}

/// <summary>Stands in for a clip player or state machine: a transition rests only after <see cref="Finish"/>.</summary>
public sealed class FakeTransitionPlayer : IGuiTransitionPlayer
{
    private readonly SceneObject panel;

    public FakeTransitionPlayer(SceneObject panel) => this.panel = panel;

    /// <summary>Each started direction with whether the panel's object was on and the time mode.</summary>
    public List<string> Begun { get; } = new();

    public bool IsFinished { get; private set; }

    public int Ended { get; private set; }

    public void Begin(TransitionDirectionEnum direction, bool unscaledTime)
    {
        IsFinished = false;
        Begun.Add($"{direction}{(panel.ActiveSelf ? string.Empty : " (off)")}{(unscaledTime ? " unscaled" : string.Empty)}");
    }

    public void End() => Ended++;

    /// <summary>Lets the running transition come to rest and takes the panel's next step.</summary>
    public void Finish()
    {
        IsFinished = true;
        panel.GetComponent<GuiTransitionManagement>()!.Step();
    }
}
