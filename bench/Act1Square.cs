using Sipario.Engine.Content;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game;

namespace Sipario.Bench;

/// <summary>
/// Act 1 opened the way a player opens it, from the main menu to the square with control. The test
/// suite compiles this file too, so its allocation test and the benchmarks open the same square.
/// </summary>
internal static class Act1Square
{
    /// <summary>
    /// A plain run (no authoring switches, so no debug tracing) brought to the square, Mum's chat answered;
    /// <see cref="InSquareWithControl"/> tells whether it got there.
    /// </summary>
    public static HeadlessHost Open(string dataFolder, int seed, Log? log = null)
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var host = new HeadlessHost(content, seed: seed, dataDirectory: dataFolder, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        host.RunFrames(5);
        var menu = (GuiPanel_MainMenu)Main.Instance!.MainMenuManager.Panel_MainMenu!;
        menu.GetPage<GuiPanel_MainMenu_Root>()!.Btn_StartGame!.Press();
        host.RunFrames(5);
        menu.GetPage<GuiPanel_MainMenu_PageAtti>()!.Btn_StartGame!.Press();
        for (var i = 0; i < 60 * 90 && !InSquareWithControl(); i++)
        {
            host.RunFrame();
            if (i % 20 == 0)
            {
                AnswerOpeningChat(host);
            }
        }

        return host;
    }

    /// <summary>
    /// The opening ends with Mum's chat on the phone; one step of answering it as a hurried player does:
    /// the first answer offered, else the phone's own button to move on.
    /// </summary>
    public static void AnswerOpeningChat(HeadlessHost host)
    {
        var scene = host.Runtime.Scenes.Loaded[0];
        var answer = scene.GetComponentsInScene<ResponseButton>().FirstOrDefault(b => b.Owner.ActiveInHierarchy && b.Response is not null);
        if (answer?.Owner.GetComponent<Button>() is { } button)
        {
            button.Press();
        }
        else if (scene.FindByPath("GUI/Dialogue/PhoneChat") is { } phone
            && phone.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(b => b.Owner.Name == "ChatContinue" && b.Owner.ActiveInHierarchy) is { } next)
        {
            next.Press();
        }
    }

    public static bool InSquareWithControl()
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
