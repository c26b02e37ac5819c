using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.Rythm;
using Var = Sipario.Game.GameProgressManagement.VariableEnum;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// The shipped game in a headless host with one save kept for the whole story, and what a player
/// does in any act: click the anchors' buttons where the camera shows them, walk with the arrows,
/// end lines with Enter, pick named answers, delete what the phone offers, tap the rhythm game's
/// notes, drag garments, start acts from the menu's act page.
/// </summary>
internal sealed class StorySession : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-story-" + Guid.NewGuid().ToString("N"));

    /// <summary>A new game; with <paramref name="startAct1"/> act 1 opens at once as the authoring start does, otherwise the menu opens.</summary>
    public StorySession(string language, bool startAct1)
    {
        var log = new Log();
        log.AddSink(Logs);
        Host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: data, flags: startAct1 ? new ApplicationFlags { AuthoringEnvironment = true } : new ApplicationFlags(), log: log);
        GameAssembly.Install(Host.Runtime);

        // The run reads lines from what is drawn while tapping through them: lines show whole.
        PlayerSettings.Of(Host.Runtime).SetTextSpeed(TextSpeedEnum.Instant);
        Host.Runtime.Scenes.Load("startup");
        Host.RunFrames(3);
        // The language as a player chooses it on the menu: kept in the save, so every later page and act uses it.
        Gui.DialogueSetLanguage(language);
        Status.GameDataVar!.Language = language;
        Language = language;
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public string Language { get; }

    public static GuiManagement Gui => Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);

    public static GuiPanel_MainMenu Menu => Assert.IsType<GuiPanel_MainMenu>(Main.Instance!.MainMenuManager.Panel_MainMenu);

    public static Level Level => Main.Instance!.GameManager.LevelManager.CurLevel!;

    public static Zone Zone => Level.CurSection!.CurZone!;

    public static Character Lia => EntityManagement.CurrentRegistry!.CurrentMainCharacter!;

    public static GameProgressManagement.GameStatus Status => Main.Instance!.GameManager.GameProgressManager.CurGameStatus;

    public static CutScenesManagement CutScenes => (CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!;

    public static bool HasControl => Main.Instance!.GameManager.LevelManager.CurLevel is { IsTravelling: false } && !CutScenes.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting) && !Gui.Dialogue_IsConversationPlaying("");

    public static bool Flag(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.BoolValue;

    public static float Number(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.FloatValue;

    /// <summary>The recorded values of a variable with one value per act (choice scores, rhythm-game records).</summary>
    public static float[] PerAct(Var variable) => Status.GetVariable(variable)!.Values.Select(v => v!.FloatValue).ToArray();

    public string T(string en, string it) => Language == "it" ? it : en;

    public static string Joined(IEnumerable<string> seen) => System.Text.RegularExpressions.Regex.Replace(string.Join(" ", seen), @"\s+", " ");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>From the root page: continue, the act page with that act selected, start; waits for the act.</summary>
    public void StartActFromMenu(int index)
    {
        var root = Menu.GetPage<GuiPanel_MainMenu_Root>()!;
        var acts = Menu.GetPage<GuiPanel_MainMenu_PageAtti>()!;
        if (Menu.CurPageIndex != 0)
        {
            Main.Instance!.MainMenuManager.Open(0);
            Host.RunFrames(3);
        }

        root.RefreshGui();
        root.Btn_ContinueGame!.Press();
        Host.RunFrames(3);
        acts.SelectAct(index);
        Assert.Equal(index, acts.CurSelectedAttoIndex);
        acts.Btn_StartGame!.Press();
        WaitForLevel(index);
    }

    public void WaitForLevel(int index)
    {
        for (var i = 0; i < 600 && Main.Instance!.GameManager.LevelManager.CurLevel?.Index != index; i++)
        {
            Host.RunFrame();
        }

        Assert.Equal(index, Level.Index);
    }

    public void WaitForControl()
    {
        for (var i = 0; i < 60 * 30 && !HasControl; i++)
        {
            Host.RunFrame();
        }

        Host.RunFrames(10);
        Assert.True(HasControl, "the game hands control back to the player: " + LogTail());
    }

    /// <summary>Clicks the button over an anchor of the current zone, where the game camera shows it.</summary>
    public void ClickAnchor(string anchor)
    {
        WaitForControl();
        var button = Zone.Owner.Transform.Find("Anchors/" + anchor + "/Canvas/Button");
        Assert.True(button is not null && button.Owner.ActiveInHierarchy, anchor + "'s button shows");
        var camera = ((InputManagement)Main.Instance!.InputManager!).GameCamera!;
        var screen = camera.WorldToScreen(button!.Position);
        Host.ClickAt(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Through a door anchor to the zone; what plays on arrival is played too, and its texts returned.</summary>
    public List<string> TravelThrough(string door, string zone, bool untilMenuOpens = false)
    {
        ClickAnchor(door);
        for (var i = 0; i < 60 * 20 && Zone.Name != zone; i++)
        {
            Host.RunFrame();
        }

        Assert.Equal(zone, Zone.Name);
        return Play(untilMenuOpens, waitForStart: false);
    }

    public void WalkUntilButtonShows(string button, Key key) => Host.WalkUntilButtonShows(button, key);

    public void ClickButton(string button) => Host.ClickButton(button);

    /// <summary>Clicks a drawn button that leads to another zone and waits there.</summary>
    public void TravelByButton(string button, string zone)
    {
        ClickButton(button);
        for (var i = 0; i < 60 * 20 && Zone.Name != zone; i++)
        {
            Host.RunFrame();
        }

        WaitForControl();
        Assert.Equal(zone, Zone.Name);
    }

    public List<string> Play(params string[] answers) => Play(false, true, answers);

    /// <summary>
    /// Plays what was started, as a player moves it on, and returns the texts shown. Answers are picked
    /// by their labels in the order given; a single offered answer is Lia's line and is said. With
    /// <paramref name="untilMenuOpens"/> it goes on until the main menu opens instead of until control comes back.
    /// </summary>
    public List<string> Play(bool untilMenuOpens, bool waitForStart = true, params string[] answers)
    {
        var seen = new List<string>();
        var next = 0;
        for (var i = 0; waitForStart && i < 60 * 15 && (Main.Instance!.GameManager.LevelManager.CurLevel is null || HasControl); i++)
        {
            Host.RunFrame();
        }

        for (var frame = 0; frame < 60 * 300; frame++)
        {
            if (untilMenuOpens ? Main.Instance!.MainMenuManager.Status == GuiStatusEnum.Active : HasControl)
            {
                break;
            }

            Host.RunFrame();
            foreach (var text in Host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrEmpty(c.Text)))
            {
                if (!seen.Contains(text.Text!))
                {
                    seen.Add(text.Text!);
                }
            }

            var buttons = Host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy && b.Response is not null).ToList();
            var examine = CutScenes.CutScene_Examine;
            if (buttons.Count > 0 && !buttons.All(b => b.IsArmed))
            {
                continue;
            }

            if (CutScenes.CutScene_RythmGame is { IsRunning: true } game)
            {
                RythmGamePlayTests.PlayPerfectly(Host, game, () => { });
            }
            else if (buttons.Count == 1 && (next >= answers.Length || buttons[0].Text != answers[next]))
            {
                Host.ClickAt(Host.LabelPoint(buttons[0].Text));
                Host.RunFrames(20);
            }
            else if (buttons.Count > 0)
            {
                Assert.True(next < answers.Length, "an answer is planned for the menu offering " + string.Join(", ", buttons.Select(b => b.Text)));
                var wanted = buttons.SingleOrDefault(b => b.Text == answers[next]);
                Assert.True(wanted is not null, answers[next] + " is offered among " + string.Join(", ", buttons.Select(b => b.Text)));
                Host.ClickAt(Host.LabelPoint(wanted!.Text));
                next++;
                Host.RunFrames(20);
            }
            else if (frame % 20 == 0 && DeleteOnPhone())
            {
                Host.RunFrames(10);
            }
            else if (frame % 30 == 0 && examine is { IsExecuting: true } && examine.CurTemplateConfig?.Btn_Continue is { } more && more.Owner.ActiveInHierarchy && !Gui.Dialogue_IsConversationPlaying(""))
            {
                Host.ClickAt(Host.Centre(more.Owner.Name));
            }
            else if (frame % 20 == 0 && Host.Quads("ChatContinue").Count > 0)
            {
                Host.ClickAt(Host.Centre("ChatContinue"));
            }
            else if (frame % 20 == 0 && Gui.Dialogue_IsConversationPlaying(""))
            {
                Host.Input.KeysHeld.Add(Key.Enter);
                Host.RunFrame();
                Host.Input.KeysHeld.Clear();
            }
        }

        Assert.True(answers.Length == next, $"every planned answer was chosen ({next} of {answers.Length}); seen: {string.Join(" | ", seen)}; log: {LogTail()}");
        if (untilMenuOpens)
        {
            Assert.True(Main.Instance!.MainMenuManager.Status == GuiStatusEnum.Active, "the main menu opens: " + LogTail());
        }
        else
        {
            WaitForControl();
        }

        return seen;
    }

    /// <summary>Every garment dragged off the costume in the wardrobe, top one first, then what follows.</summary>
    public void PlayWardrobe()
    {
        for (var i = 0; i < 60 * 20 && Host.Quads("Coat").Count == 0; i++)
        {
            Host.RunFrame();
            if (i % 20 == 0 && Gui.Dialogue_IsConversationPlaying(""))
            {
                Host.Input.KeysHeld.Add(Key.Enter);
                Host.RunFrame();
                Host.Input.KeysHeld.Clear();
            }
        }

        Host.RunFrames(10);
        foreach (var (garment, by) in new[] { ("Scarf", new Vector2(300, -150)), ("Sweater", new Vector2(320, 40)), ("Coat", new Vector2(-320, 0)) })
        {
            Assert.True(Host.Quads(garment).Count > 0, garment + " is drawn");
            var from = Host.Centre(garment);
            Host.Input.PointerPosition = from;
            Host.Input.ButtonsHeld[0] = true;
            Host.RunFrame();
            for (var i = 1; i <= 12; i++)
            {
                Host.Input.PointerPosition = Vector2.Lerp(from, from + by, i / 12f);
                Host.RunFrame();
            }

            Host.Input.ButtonsHeld[0] = false;
            Host.RunFrames(3);
        }

        Play();
    }

    public string LogTail() =>
        string.Join("\n", Logs.Lines.Select(l => l.Message).Where(l => !l.Contains("InputConstraints") && !l.Contains(">>>>") && !l.StartsWith("SET POSITION", StringComparison.Ordinal) && !l.StartsWith("SetTouchControls", StringComparison.Ordinal)).TakeLast(30));

    /// <summary>On act 3's phone: opens a list with something left in it, taps its item, goes back. False when the phone is not open.</summary>
    private bool DeleteOnPhone()
    {
        var phone = Main.Instance!.GameManager.LevelManager.CurLevel?.Owner.Find("Cutscenes/Phone");
        if (phone?.GetComponent<CutSceneMobileDelete>() is not { IsExecuting: true })
        {
            return false;
        }

        foreach (var item in new[] { "Dario", "Contract" })
        {
            if (Host.Quads(item).Count > 0)
            {
                Host.ClickAt(Host.Centre(item));
                Host.RunFrames(90);
                return true;
            }
        }

        if (Host.Quads("Back").Count > 0)
        {
            Host.ClickAt(Host.Centre("Back"));
            return true;
        }

        foreach (var list in new[] { "Messages", "Pictures" })
        {
            if (phone.Find("Canvas/Body/" + list)!.GetComponentsInChildren<MobileDeleteItem>().Any(i => i.IsLive() && !i.Deleted))
            {
                Host.ClickAt(Host.Centre(list));
                return true;
            }
        }

        return false;
    }
}
