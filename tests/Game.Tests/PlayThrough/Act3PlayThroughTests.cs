using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;
using Var = Sipario.Game.GameProgressManagement.VariableEnum;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// Act 3 played to its final curtain on the shipped content, from a saved game in which acts 1 and 2
/// are complete: the choices of the whole story pick the ending, and the menu opens on the credits.
/// </summary>
public sealed class Act3PlayThroughTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-act3-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();
    private HeadlessHost host = null!;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static TheoryData<string, bool> Plays => new()
    {
        // language, whether Lia is kind in every choice of the story (ending A) or unkind in every one (ending B)
        { "en", true },
        { "it", false },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Act_3_plays_to_the_curtain_and_the_story_s_choices_pick_the_ending(string language, bool kind)
    {
        Open(language);
        // What acts 1 and 2 leave in the save: one act's score each, the promises, the costume, the cues.
        SaveAfterActs1And2(kind ? 2f : -2f, promises: kind ? 3 : 2, costume: kind ? 2 : 1);
        Main.Instance!.MainMenuManager.Close();
        Main.Instance.LoadManager.LoadLevel(2);
        var answers = kind
            ? new[] { T(language, "Delete it", "Cancellalo") }
            : new[] { T(language, "Keep it", "Tienilo") };
        var opening = Joined(PlayConversations(answers));
        Assert.Equal("act3", Main.Instance.LoadManager.CurActiveLevelScene!.Name);
        Assert.Contains(T(language, "Lia! Look at the door. They're queueing.", "Lia! Guarda la porta. Fanno la fila."), opening);
        Assert.Contains(kind ? T(language, "Everyone who promised you came", "Sono venuti tutti") : T(language, "Not everyone who promised came.", "Non sono venuti tutti"), opening);
        Assert.Equal(kind, Flag(Var.Act3_1));
        Assert.Equal("Piazza", Zone.Name);
        Assert.Equal(kind ? "gala" : "work", Lia.CurSkin);

        // The square by progress: one person in the queue per promise, the posters once the message is gone, the bulbs lit after the cues.
        var square = Zone.Owner;
        Assert.Equal(new[] { true, true, kind }, new[] { "First", "Second", "Third" }.Select(n => square.Find("Planes/Characters/Queue/" + n)!.ActiveSelf));
        Assert.Equal(kind, square.Find("Planes/Backdrop/Night/Posters")!.ActiveSelf);
        Assert.True(square.Find("Planes/Backdrop/Night/Bulbs lit")!.ActiveSelf);

        Press<AnchorPoint_ZonePortal>("Piazza/Anchors/ToFoyer");
        WaitForZone("Foyer");
        Press<AnchorPointInteractible>("Foyer/Anchors/Irene");
        PlayConversations(kind ? T(language, "Play at the interval", "Suona all'intervallo") : T(language, "Not tonight", "Non stasera"));
        Assert.Equal(kind, Flag(Var.Act3_2));
        Press<AnchorPointInteractible>("Foyer/Anchors/Bruno");
        var bruno = Joined(PlayConversations());
        Assert.Contains(kind ? T(language, "Green silk", "Seta verde") : T(language, "Blacks and a torch.", "Nero e una torcia."), bruno);

        // Through the pass door the show runs to the final curtain and the menu opens on the credits.
        Press<AnchorPoint_ZonePortal>("Foyer/Anchors/PassDoor");
        var show = Joined(PlayConversations(true));
        Assert.Contains(T(language, "Is it starting?", "Comincia?"), show);
        Assert.Equal(kind, show.Contains(T(language, "Irene plays on the foyer stairs", "Irene suona sulle scale del foyer"), StringComparison.Ordinal));
        var status = Main.Instance.GameManager.GameProgressManager.CurGameStatus;
        var scores = status.GetVariable(Var.GameResponsesPercentage)!.Values.Select(v => v!.FloatValue).ToArray();
        Assert.Equal(kind ? new[] { 2f, 0f, 2f } : new[] { -2f, 0f, -2f }, scores);
        Assert.Equal(kind, CommandsDispatching_IsFinalB());
        Assert.Contains(kind ? T(language, "Here, Lia. They're yours.", "Tieni, Lia. Sono tue.") : T(language, "It was a good last night, Lia.", "È stata una bella ultima sera, Lia."), show);
        Assert.DoesNotContain(kind ? T(language, "It was a good last night, Lia.", "È stata una bella ultima sera, Lia.") : T(language, "Here, Lia. They're yours.", "Tieni, Lia. Sono tue."), show);
        Assert.Equal(3, status.GetVariable(Var.GameData)!.FirstValue!.ReachedLevelID);
        Assert.Equal(GuiStatusEnum.Active, Main.Instance.MainMenuManager.Status);
        Assert.Equal(2, Menu.CurPageIndex);
        Assert.Empty(logs.Errors);
    }

    private static string T(string language, string en, string it) => language == "it" ? it : en;

    private static string Joined(List<string> seen) => System.Text.RegularExpressions.Regex.Replace(string.Join(" ", seen), @"\s+", " ");

    private void Open(string language)
    {
        var log = new Log();
        log.AddSink(logs);
        host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: data, log: log);
        GameAssembly.Install(host.Runtime);

        // The run reads lines from what is drawn while tapping through them: lines show whole.
        PlayerSettings.Of(host.Runtime).SetTextSpeed(TextSpeedEnum.Instant);
        host.Runtime.Scenes.Load("startup");
        host.RunFrames(30);
        Gui.DialogueSetLanguage(language);
    }

    private void SaveAfterActs1And2(float act1Score, int promises, int costume)
    {
        var progress = Main.Instance!.GameManager.GameProgressManager;
        var status = progress.CurGameStatus;
        progress.SetVariable(Var.Act1_5, promises);
        progress.SetVariable(Var.Act2_1, costume);
        progress.SetVariable(Var.Act2_5, true);
        var scores = status.GetVariable(Var.GameResponsesPercentage)!.Values;
        scores[0]!.FloatValue = act1Score;
        scores[1]!.FloatValue = 0f;
        status.GetVariable(Var.GameData)!.FirstValue!.ReachedLevelID = 2;
        progress.SaveGameStatus();
    }

    private static GuiManagement Gui => Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);

    private static GuiPanel_MainMenu Menu => Assert.IsType<GuiPanel_MainMenu>(Main.Instance!.MainMenuManager.Panel_MainMenu);

    private static bool CommandsDispatching_IsFinalB() =>
        Main.Instance!.GameManager.GameProgressManager.GetVariable(Var.GameResponsesPercentage)!.Values.Sum(v => v!.FloatValue) > 0f;

    private static bool Flag(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.BoolValue;

    private static Level Level => Main.Instance!.GameManager.LevelManager.CurLevel!;

    private static Zone Zone => Level.CurSection!.CurZone!;

    private static Character Lia => EntityManagement.CurrentRegistry!.CurrentMainCharacter!;

    private static bool CutSceneRunning =>
        Main.Instance!.GameManager.LevelManager.CutScenesManager is CutScenesManagement cutScenes && cutScenes.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting);

    private static bool HasControl => Main.Instance!.GameManager.LevelManager.CurLevel is { IsTravelling: false } && !CutSceneRunning && !Gui.Dialogue_IsConversationPlaying("");

    private void Press<T>(string path)
        where T : AnchorPointInteractible
    {
        var anchor = Level.Owner.Find("Night/Zones/" + path)!.GetComponent<T>()!;
        anchor.Btn_Interact!.Press();
    }

    private void WaitForZone(string zone)
    {
        for (var i = 0; i < 60 * 20 && (Zone.Name != zone || !HasControl); i++)
        {
            host.RunFrame();
        }

        host.RunFrames(10);
        Assert.Equal(zone, Zone.Name);
    }

    private List<string> PlayConversations(params string[] answers) => PlayConversations(false, answers);

    /// <summary>
    /// Plays what was started: ends lines with Enter, picks the named answers in order, deletes what the
    /// phone offers, skips the rhythm game. With <paramref name="untilMenuOpens"/> it goes on until the
    /// main menu opens instead of until control comes back. Returns the texts seen.
    /// </summary>
    private List<string> PlayConversations(bool untilMenuOpens, params string[] answers)
    {
        var seen = new List<string>();
        var next = 0;
        for (var i = 0; i < 60 * 15 && (Main.Instance!.GameManager.LevelManager.CurLevel is null || HasControl); i++)
        {
            host.RunFrame();
        }

        for (var frame = 0; frame < 60 * 300; frame++)
        {
            if (untilMenuOpens ? Main.Instance!.MainMenuManager.Status == GuiStatusEnum.Active : HasControl)
            {
                break;
            }

            host.RunFrame();
            foreach (var text in host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrEmpty(c.Text)))
            {
                if (!seen.Contains(text.Text!))
                {
                    seen.Add(text.Text!);
                }
            }

            var buttons = host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy && b.Response is not null).ToList();
            if (buttons.Count > 0 && !buttons.All(b => b.IsArmed))
            {
                continue;
            }

            if (buttons.Count == 1 && (next >= answers.Length || buttons[0].Text != answers[next]))
            {
                host.ClickAt(host.LabelPoint(buttons[0].Text));
                host.RunFrames(20);
            }
            else if (buttons.Count > 0)
            {
                Assert.True(next < answers.Length, "an answer is planned for the menu offering " + string.Join(", ", buttons.Select(b => b.Text)));
                var wanted = buttons.SingleOrDefault(b => b.Text == answers[next]);
                Assert.True(wanted is not null, answers[next] + " is offered among " + string.Join(", ", buttons.Select(b => b.Text)));
                host.ClickAt(host.LabelPoint(wanted!.Text));
                next++;
                host.RunFrames(20);
            }
            else if (frame % 20 == 0 && DeleteOnPhone())
            {
                host.RunFrames(10);
            }
            else if (frame % 20 == 0 && host.Quads("BtnSkip").Count > 0)
            {
                host.ClickAt(host.Centre("BtnSkip"));
            }
            else if (frame % 20 == 0 && host.Quads("ChatContinue").Count > 0)
            {
                host.ClickAt(host.Centre("ChatContinue"));
            }
            else if (frame % 20 == 0 && Gui.Dialogue_IsConversationPlaying(""))
            {
                host.Input.KeysHeld.Add(Key.Enter);
                host.RunFrame();
                host.Input.KeysHeld.Clear();
            }
        }

        Assert.True(answers.Length == next, $"every planned answer was chosen ({next} of {answers.Length}); seen: {string.Join(" | ", seen)}; log: {string.Join("\n", logs.Lines.Select(l => l.Message).TakeLast(30))}");
        if (!untilMenuOpens)
        {
            for (var i = 0; i < 60 * 30 && !HasControl; i++)
            {
                host.RunFrame();
            }

            host.RunFrames(10);
            Assert.True(HasControl, "control comes back: " + string.Join("\n", logs.Lines.Select(l => l.Message).TakeLast(30)));
        }

        return seen;
    }

    /// <summary>On the phone: opens a list with something left in it, taps its item, goes back. False when the phone is not open.</summary>
    private bool DeleteOnPhone()
    {
        foreach (var item in new[] { "Dario", "Contract" })
        {
            if (host.Quads(item).Count > 0)
            {
                host.ClickAt(host.Centre(item));
                host.RunFrames(90);
                return true;
            }
        }

        if (host.Quads("Back").Count > 0)
        {
            host.ClickAt(host.Centre("Back"));
            return true;
        }

        foreach (var list in new[] { "Messages", "Pictures" })
        {
            var phone = Level.Owner.Find("Cutscenes/Phone");
            var row = phone?.Find("Canvas/Body/Menu/" + list);
            if (row is { ActiveInHierarchy: true } && phone!.Find("Canvas/Body/" + list)!.GetComponentsInChildren<MobileDeleteItem>().Any(i => i.IsLive() && !i.Deleted))
            {
                host.ClickAt(host.Centre(list));
                return true;
            }
        }

        return false;
    }
}
