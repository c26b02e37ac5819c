using Sipario.Engine.Dialogue;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game;
using Sipario.Game.Tests.Core;
using static Sipario.Game.GameConfiguration.SceneConfigurationManagement.LevelsConfiguration;

namespace Sipario.Game.Tests.Menu;

/// <summary>The shipped start-up scene run headless, with handles on the menu's pages and buttons.</summary>
public sealed class MenuScene
{
    private MenuScene(StartupScene startup)
    {
        Startup = startup;
        Menu = (GuiPanel_MainMenu)Main.MainMenuManager.Panel_MainMenu!;
        Root = Menu.GetPage<GuiPanel_MainMenu_Root>()!;
        Acts = Menu.GetPage<GuiPanel_MainMenu_PageAtti>()!;
        Credits = Menu.GetPage<GuiPanel_MainMenu_Credits>()!;
        Confirmation = (GuiPanel_Confirmation)GuiManagement.Current!.Panel_Confirmation!;
    }

    public StartupScene Startup { get; }

    public Main Main => Main.Instance!;

    public GuiPanel_MainMenu Menu { get; }

    public GuiPanel_MainMenu_Root Root { get; }

    public GuiPanel_MainMenu_PageAtti Acts { get; }

    public GuiPanel_MainMenu_Credits Credits { get; }

    public GuiPanel_Confirmation Confirmation { get; }

    public float TimeScale => Startup.Host.Runtime.Time.Scale;

    public GameProgressManagement.GameStatus Progress => Main.GameManager.GameProgressManager.CurGameStatus;

    /// <summary>The shipped start-up scene after its first frames, the main menu open on its root page.</summary>
    public static MenuScene Open(int reachedLevelId = 0, int actCount = 0, string? dataDirectory = null)
    {
        var scene = new MenuScene(StartupScene.Open(dataDirectory));
        if (actCount > 0)
        {
            scene.UseActs(actCount);
        }

        scene.Frames(3);
        scene.Progress.GameDataVar!.ReachedLevelID = reachedLevelId;
        scene.Root.RefreshGui();
        return scene;
    }

    public void Frames(int count = 3) => Startup.Host.RunFrames(count);

    /// <summary>Presses the button the way a click does (only when it is shown and usable), then lets frames run.</summary>
    public void Press(Button? button, int frames = 3)
    {
        Assert.NotNull(button);
        button.Press();
        Frames(frames);
    }

    public Button Button(string path) => Startup.Scene.FindByPath(path)!.GetComponent<Button>()!;

    public static string LabelOf(Component? widget) => widget?.Owner.GetComponentInChildren<TextLabel>()?.Text ?? "(none)";

    public static bool Shown(Component? widget) => widget is not null && widget.Owner.ActiveInHierarchy;

    public string Language => DialogueRunner.Of(Startup.Host.Runtime).Language;

    /// <summary>Pretends the configuration lists this many acts (the first is the shipped test act).</summary>
    private void UseActs(int count)
    {
        var levels = Main.GameConfig.SceneConfiguration.LevelsConfig;
        var first = levels.Atti[0];
        levels.Atti = Enumerable.Range(0, count)
            .Select(i => i == 0 ? first : new SceneConfigObject { SceneName = "act" + (i + 1), Title_DialogueName = "GAME/TITLES/ATTI/ATTO" + (i + 1) })
            .ToArray();
    }
}
