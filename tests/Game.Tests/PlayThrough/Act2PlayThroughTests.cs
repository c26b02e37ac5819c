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
/// Act 2 on the shipped content, started from the act page after act 1, played to its curtain the
/// way a player does: clicks on the anchors' buttons, Enter to end a line, taps in the rhythm game,
/// drags in the wardrobe.
/// </summary>
public sealed class Act2PlayThroughTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-act2-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();
    private HeadlessHost host = null!;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static TheoryData<string, int, bool, bool, bool, int> Plays => new()
    {
        // language, costume (1 blacks, 2 the green dress), act 1's choices: Marta promised (102), Teo on the lights (103),
        // Lia curt with Dario (104); then how many rhythm-game sequences the player wins before skipping
        { "en", 1, true, true, false, 3 },
        { "it", 2, false, false, true, 1 },
        { "en", 2, false, true, true, 3 },
        { "it", 1, true, false, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Act_2_plays_from_the_act_page_to_the_run_through_and_is_recorded_complete(string language, int costume, bool martaPromised, bool teo, bool curt, int sequencesWon)
    {
        StartAct2AfterAct1(language, martaPromised, teo, curt);
        string T(string en, string it) => language == "it" ? it : en;

        // The opening: the overlay title, Bruno's lines that remember act 1, then Nadia's video call.
        var opening = Joined(PlayConversations());
        Assert.Contains(T("Friday night", "Venerdì sera"), opening);
        Assert.Equal(curt, opening.Contains(T("the Sarti girl has a sharp tongue", "la figlia della Sarti ha la lingua tagliente"), StringComparison.Ordinal));
        Assert.Equal(teo, opening.Contains(T("Teo is backstage already", "Teo è già dietro le quinte"), StringComparison.Ordinal));
        Assert.Contains(T("Light it like you mean it", "Illuminalo come se ci credessi"), opening);
        Assert.Equal("Stage", Zone.Name);

        // Nothing is ready yet: Bruno says what is missing first.
        ClickAnchor("Bruno");
        Assert.Contains(T("No lights, no show.", "Senza luci, niente spettacolo."), Joined(PlayConversations()));

        // The volunteers join one by one, and the stage fills with their set pieces.
        foreach (var (who, variable, piece) in new[] { ("Pina", Var.Act2_2, "Harbour flat"), ("Marta", Var.Act2_4, "Tables"), ("Ugo", Var.Act2_3, "Boat") })
        {
            Assert.False(Zone.Owner.Transform.Find("Planes/Backdrop/" + piece)!.Owner.ActiveSelf, piece + " waits for " + who);
            ClickAnchor(who);
            var lines = Joined(PlayConversations());
            if (who == "Marta")
            {
                Assert.Equal(martaPromised, lines.Contains(T("I promised, didn't I?", "L'avevo promesso, no?"), StringComparison.Ordinal));
            }

            Assert.True(Flag(variable), who + " has joined");
            Assert.True(Zone.Owner.Transform.Find("Planes/Backdrop/" + piece)!.Owner.ActiveSelf, piece + " is on the stage");
            Assert.False(Zone.Owner.Transform.Find("Anchors/" + who)!.Owner.ActiveSelf);
        }

        // Backstage: Teo waits at the board only when he was asked in act 1; the light cues are rehearsed.
        Travel("ToBackstage", "Backstage");
        Assert.Equal(teo, Zone.Owner.Transform.Find("Planes/Characters/Teo")!.Owner.ActiveInHierarchy);
        ClickAnchor("LightBoard");
        var game = PlayRhythmGame(sequencesWon);
        Assert.Equal(sequencesWon, game.UnlockedCount);
        Assert.Equal(sequencesWon, (int)Main.Instance!.GameManager.GameProgressManager.GetVariable(Var.RythmGame)!.Values[1].FloatValue);
        Assert.True(Flag(Var.Act2_5));

        // The dressing room: the photographs in the examine viewer, then the wardrobe.
        Assert.Contains(T("Tomorrow I wear one of them.", "Domani ne indosso uno."), Joined(Travel("ToDressing", "Dressing")));
        ClickAnchor("Photos");
        var photos = Joined(PlayConversations());
        Assert.Contains(T("He's trying not to smile.", "Cerca di non sorridere."), photos);
        Assert.Contains(T("Somebody put a coat over me.", "Qualcuno mi aveva coperta con un cappotto."), photos);

        ClickAnchor(costume == 1 ? "Blacks" : "Dress");
        PlayWardrobe();
        Assert.Equal(costume, Number(Var.Act2_1));
        Assert.Equal(costume == 1 ? "work" : "gala", Lia.CurSkin);
        Assert.False(Zone.Owner.Transform.Find("Anchors/Blacks")!.Owner.ActiveSelf);
        Assert.False(Zone.Owner.Transform.Find("Anchors/Dress")!.Owner.ActiveSelf);

        // Back on the stage in the chosen costume, Bruno runs it: the ending plays to the main menu.
        Travel("Door", "Backstage");
        Travel("Door", "Stage");
        Assert.Equal(costume == 1 ? "work" : "gala", Lia.CurSkin);
        ClickAnchor("Bruno");
        var bruno = Zone.Owner.Transform.Find("Planes/Characters/Bruno")!.Owner.GetComponent<Character>()!;
        var ending = Joined(PlayConversations(untilMenuOpens: true, eachFrame: () => brunoSkin = bruno.IsLive() ? bruno.CurSkin : brunoSkin));
        Assert.Contains(T("Saturday morning", "Sabato mattina"), ending);
        Assert.Contains(costume == 1 ? T("in her blacks", "vestita di nero") : T("in green silk", "in seta verde"), ending);
        Assert.Contains(T("Bruno says nothing.", "Bruno non dice niente."), ending);
        Assert.Contains(T("Then he claps. Once.", "Poi applaude. Una volta sola."), ending);
        Assert.Equal("usher", brunoSkin);
        if (language == "it")
        {
            Assert.DoesNotContain("Saturday", ending, StringComparison.Ordinal);
            Assert.DoesNotContain("Bruno says", ending, StringComparison.Ordinal);
        }

        var status = Main.Instance.GameManager.GameProgressManager.CurGameStatus;
        Assert.Equal(2, status.GetVariable(Var.GameData)!.FirstValue!.ReachedLevelID);
        Assert.Equal(costume, status.GetVariable(Var.Act2_1)!.FirstValue!.FloatValue);
        Assert.Equal(GuiStatusEnum.Active, Main.Instance.MainMenuManager.Status);
        Assert.Empty(logs.Errors);
    }

    private string brunoSkin = string.Empty;


    /// <summary>A game that finished act 1 with these choices, on the act page, starting act 2.</summary>
    private void StartAct2AfterAct1(string language, bool martaPromised, bool teo, bool curt)
    {
        var log = new Log();
        log.AddSink(logs);
        host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: data, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        host.RunFrames(3);
        Gui.DialogueSetLanguage(language);
        var progress = Main.Instance!.GameManager.GameProgressManager;
        progress.CurGameStatus.GameDataVar!.ReachedLevelID = 1;
        progress.SetVariable(Var.Act1_2, martaPromised);
        progress.SetVariable(Var.Act1_3, teo);
        progress.SetVariable(Var.Act1_4, curt);

        var menu = (GuiPanel_MainMenu)Main.Instance.MainMenuManager.Panel_MainMenu!;
        var root = menu.GetPage<GuiPanel_MainMenu_Root>()!;
        var acts = menu.GetPage<GuiPanel_MainMenu_PageAtti>()!;
        root.RefreshGui();
        root.Btn_ContinueGame!.Press();
        host.RunFrames(3);
        acts.SelectAct(1);
        Assert.Equal(1, acts.CurSelectedAttoIndex);
        acts.Btn_StartGame!.Press();
        for (var i = 0; i < 600 && Main.Instance.GameManager.LevelManager.CurLevel is null; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(1, Level.Index);
        Assert.Equal("act2", Main.Instance.LoadManager.CurActiveLevelScene!.Name);
    }

    private static GuiManagement Gui => Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);

    private static Level Level => Main.Instance!.GameManager.LevelManager.CurLevel!;

    private static Zone Zone => Level.CurSection!.CurZone!;

    private static Character Lia => EntityManagement.CurrentRegistry!.CurrentMainCharacter!;

    private static bool Flag(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.BoolValue;

    private static float Number(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.FloatValue;

    private static CutScenesManagement CutScenes => (CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!;

    private static bool CutSceneRunning => CutScenes.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting);

    private static bool HasControl => !Level.IsTravelling && !CutSceneRunning && !Gui.Dialogue_IsConversationPlaying("");

    private static string Joined(List<string> seen) => System.Text.RegularExpressions.Regex.Replace(string.Join(" ", seen), @"\s+", " ");

    /// <summary>Clicks the button over an anchor of the current zone, where the game camera shows it.</summary>
    private void ClickAnchor(string anchor)
    {
        WaitForControl();
        var button = Zone.Owner.Transform.Find("Anchors/" + anchor + "/Canvas/Button");
        Assert.True(button is not null && button.Owner.ActiveInHierarchy, anchor + "'s button shows");
        var camera = ((InputManagement)Main.Instance!.InputManager!).GameCamera!;
        var screen = camera.WorldToScreen(button!.Position);
        host.ClickAt(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Through a door to the zone; what plays on arrival is played too, and its texts returned.</summary>
    private List<string> Travel(string door, string zone)
    {
        ClickAnchor(door);
        for (var i = 0; i < 60 * 20 && Zone.Name != zone; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(zone, Zone.Name);
        return PlayConversations(waitForStart: false);
    }

    private void WaitForControl()
    {
        for (var i = 0; i < 60 * 30 && !HasControl; i++)
        {
            host.RunFrame();
        }

        host.RunFrames(10);
        Assert.True(HasControl, "the game hands control back to the player: " + string.Join(",", CutScenes.RunningCutScenes.Select(c => c.Owner.Name + "@" + c.Director?.Time + " " + c.Director?.State)) + " conv " + Gui.Dialogue_IsConversationPlaying("") + " answers " + string.Join(",", host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy).Select(b => b.Text + b.IsArmed)) + " " + LogTail());
    }

    /// <summary>The board's lines, then the rhythm game won for as many sequences as asked and skipped after them.</summary>
    private CutSceneRythmGame PlayRhythmGame(int sequencesWon)
    {
        var game = CutScenes.CutScene_RythmGame!;
        for (var i = 0; i < 60 * 60 && !game.IsRunning; i++)
        {
            host.RunFrame();
            MoveOn(i);
        }

        Assert.True(game.IsRunning, "the rhythm game starts at the board: " + LogTail());
        RythmGamePlayTests.PlayPerfectly(host, game, () => { }, () => game.UnlockedCount >= sequencesWon);
        if (game.IsRunning)
        {
            host.ClickAt(host.Centre("BtnSkip"));
        }

        PlayConversations();
        return game;
    }

    /// <summary>Every garment dragged off the costume, top one first, then Lia's line about it.</summary>
    private void PlayWardrobe()
    {
        for (var i = 0; i < 60 * 20 && host.Quads("Coat").Count == 0; i++)
        {
            host.RunFrame();
            MoveOn(i);
        }

        host.RunFrames(10);
        foreach (var (garment, by) in new[] { ("Scarf", new Vector2(300, -150)), ("Sweater", new Vector2(320, 40)), ("Coat", new Vector2(-320, 0)) })
        {
            Assert.True(host.Quads(garment).Count > 0, garment + " is drawn; wardrobes running: " + string.Join(",", CutScenes.RunningCutScenes.Select(c => c.Owner.Name + "@" + c.Director?.Time + " " + c.Director?.State + " canvas " + c.Owner.Transform.Find("Canvas")?.Owner.ActiveInHierarchy)) + " conv " + Gui.Dialogue_IsConversationPlaying("") + " answers " + string.Join(",", host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy).Select(b => b.Text + b.IsArmed)) + " texts " + string.Join("|", host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text)) + "; " + LogTail());
            var from = host.Centre(garment);
            Drag(from, from + by);
        }


        PlayConversations();
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        host.Input.PointerPosition = from;
        host.Input.ButtonsHeld[0] = true;
        host.RunFrame();
        for (var i = 1; i <= 12; i++)
        {
            host.Input.PointerPosition = Vector2.Lerp(from, to, i / 12f);
            host.RunFrame();
        }

        host.Input.ButtonsHeld[0] = false;
        host.RunFrames(3);
    }

    private void Press(Key key)
    {
        host.Input.KeysHeld.Add(key);
        host.RunFrame();
        host.Input.KeysHeld.Remove(key);
        host.RunFrame();
    }

    /// <summary>
    /// Plays what the last click started: ends each line with Enter, presses the examine viewer's
    /// continue, and returns the texts shown. With <paramref name="untilMenuOpens"/> it goes on until the
    /// main menu opens (the act's end) instead of until control comes back.
    /// </summary>
    private List<string> PlayConversations(bool untilMenuOpens = false, Action? eachFrame = null, bool waitForStart = true)
    {
        var seen = new List<string>();
        for (var i = 0; waitForStart && i < 60 * 15 && HasControl; i++)
        {
            host.RunFrame();
        }

        for (var frame = 0; frame < 60 * 240; frame++)
        {
            if (untilMenuOpens ? Main.Instance!.MainMenuManager.Status == GuiStatusEnum.Active : HasControl)
            {
                break;
            }

            host.RunFrame();
            eachFrame?.Invoke();
            foreach (var text in host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrEmpty(c.Text)))
            {
                if (!seen.Contains(text.Text!))
                {
                    seen.Add(text.Text!);
                }
            }

            MoveOn(frame);
        }

        if (!untilMenuOpens)
        {
            WaitForControl();
        }

        return seen;
    }

    /// <summary>What a player does to move a scene on: says Lia's offered line, presses the viewer's continue, or ends the line with Enter.</summary>
    private void MoveOn(int frame)
    {
        var examine = CutScenes.CutScene_Examine!;
        var answers = host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy && b.Response is not null).ToList();
        if (answers.Count == 1 && answers[0].IsArmed)
        {
            host.ClickAt(host.LabelPoint(answers[0].Text));
            host.RunFrames(20);
        }
        else if (frame % 30 == 0 && examine.IsExecuting && examine.CurTemplateConfig?.Btn_Continue is { } next && next.Owner.ActiveInHierarchy && !Gui.Dialogue_IsConversationPlaying(""))
        {
            host.ClickAt(host.Centre(next.Owner.Name));
        }
        else if (frame % 20 == 0 && Gui.Dialogue_IsConversationPlaying(""))
        {
            Press(Key.Enter);
        }
    }

    private string LogTail() =>
        string.Join("\n", logs.Lines.Select(l => l.Message).Where(l => !l.Contains("InputConstraints") && !l.Contains(">>>>") && !l.StartsWith("SET POSITION") && !l.StartsWith("SetTouchControls")).TakeLast(30));
}
