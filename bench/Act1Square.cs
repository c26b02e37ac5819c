using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Scene;
using Sipario.Game;

namespace Sipario.Bench;

/// <summary>Act 1 opened the way a player opens it, from the main menu to the square with control.</summary>
internal static class Act1Square
{
    public static HeadlessHost Open(string dataFolder)
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var host = new HeadlessHost(content, dataDirectory: dataFolder, seed: 7);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        host.RunFrames(5);
        var menu = (GuiPanel_MainMenu)Main.Instance!.MainMenuManager.Panel_MainMenu!;
        menu.GetPage<GuiPanel_MainMenu_Root>()!.Btn_StartGame!.Press();
        host.RunFrames(5);
        menu.GetPage<GuiPanel_MainMenu_PageAtti>()!.Btn_StartGame!.Press();
        for (var i = 0; i < 60 * 60 && !InSquareWithControl(); i++)
        {
            host.RunFrame();
        }

        if (!InSquareWithControl())
        {
            throw new InvalidOperationException("act 1 did not reach the square with control");
        }

        return host;
    }

    private static bool InSquareWithControl()
    {
        var level = Main.Instance?.GameManager.LevelManager.CurLevel;
        if (level?.CurSection?.CurZone?.Name != "Piazza" || level.IsTravelling)
        {
            return false;
        }

        var cutScenes = Main.Instance!.GameManager.LevelManager.CutScenesManager as CutScenesManagement;
        var gui = (GuiManagement)Main.Instance.GuiManager!;
        return cutScenes?.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting) != true && !gui.Dialogue_IsConversationPlaying("");
    }
}
