using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Var = Sipario.Game.GameProgressManagement.VariableEnum;

using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// Act 1 played from its opening to its curtain on the shipped content, the way a player does:
/// arrow keys to walk, clicks on the anchors' buttons and on the answers, Enter to end a line.
/// </summary>
public sealed class Act1PlayThroughTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-act1-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();
    private HeadlessHost host = null!;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static TheoryData<string, string, bool, string, bool> Plays => new()
    {
        // language, Lia's answer to Dario, whether that answer is the curt one, her typed reply to Mum, whether it is the kind one
        { "en", "Be polite", false, "I'm here, Mum.", true },
        { "it", "Sii brusca", true, "Non adesso.", false },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Act_1_plays_from_its_opening_to_the_curtain_and_is_recorded_complete(string language, string answerToDario, bool curt, string replyToMum, bool kind)
    {
        Open(language);
        for (var i = 0; i < 600 && Main.Instance!.GameManager.LevelManager.CurLevel is null; i++)
        {
            host.RunFrame();
        }

        var level = Main.Instance!.GameManager.LevelManager.CurLevel!;
        Assert.Equal(0, level.Index);
        Assert.Equal("act1", Main.Instance.LoadManager.CurActiveLevelScene!.Name);

        // The opening ends with Mum's chat on Lia's phone: the reply is typed, then sent.
        var chat = Gui.DialogueUI_InGamePhoneChat!.GetComponent<DialogueSystem_PhoneChatDialogueUI>()!;
        var opening = Joined(PlayConversations(replyToMum));
        Assert.Contains(Text(language, "Are you there yet? The bus was late on Sunday too.", "Sei arrivata? Anche domenica il pullman era in ritardo."), opening);
        Assert.Contains(Text(language, "I'm here, Mum. I can see the harbour.", "Non adesso."), chat.DialogueEntriesRecords.Select(e => e.GetText(language)));
        Assert.Equal(kind, Flag(Var.Act1_0));
        Assert.Equal("Piazza", level.CurSection!.CurZone!.Name);

        // The square: three or more passers-by walk while Lia crosses it to Dario.
        var crowd = level.CurSection.CurZone.Owner.GetComponentsInChildren<AICharacter_Crowd>().Select(c => c.Owner.Transform).ToList();
        var crowdStart = crowd.Select(t => t.Position.X).ToList();
        WalkUntilButtonShows("Dario button", Key.Right);
        Assert.True(crowd.Count >= 3);
        Assert.True(crowd.Where((t, i) => MathF.Abs(t.Position.X - crowdStart[i]) > 0.3f).Count() >= 3, "the crowd walks");

        ClickButton("Dario button");
        PlayConversations(answerToDario);
        Assert.Equal(curt, Flag(Var.Act1_4));

        // Home: the box of programmes and Pina at her window.
        WalkUntilButtonShows("HomeDoor button", Key.Left);
        Travel("HomeDoor button", "Apartment");
        ClickButton("ProgrammeBox button");
        PlayConversations();
        Assert.True(Flag(Var.Act1_1));

        // Her old charger: Mum writes again, and the phone opens on the chat so far.
        ClickButton("PhoneCharger button");
        var later = Joined(PlayConversations());
        Assert.True(later.Contains(Text(language, "Dinner is at eight. Bring Bruno if he's hungry.", "La cena è alle otto. Porta Bruno, se ha fame."), StringComparison.Ordinal), later);
        Assert.Equal(6, chat.DialogueEntriesRecords.Count);
        Assert.Equal(chat.DialogueEntriesRecords.Select(e => e.GetText(language)), chat.Bubbles.Select(b => b.Text!.Text)); // the chat so far, then Mum's new messages
        ClickButton("Pina button");
        PlayConversations();
        Assert.True(Flag(Var.Act1_6));
        Travel("Door button", "Piazza");

        // The café: with the programme found, Marta helps, and Lia asks her about Teo.
        WalkUntilButtonShows("CafeDoor button", Key.Left);
        Travel("CafeDoor button", "Cafe");
        ClickButton("Marta button");
        PlayConversations(language == "it" ? "Chiedi di Teo e delle luci" : "Ask about Teo and the lights");
        Assert.True(Flag(Var.Act1_2));
        Assert.True(Flag(Var.Act1_3));
        Travel("Door button", "Piazza");

        // The stage door Pina told about leads into the stalls, where Bruno's scene plays to the curtain.
        WalkUntilButtonShows("StageDoor button", Key.Right);
        ClickButton("StageDoor button");
        // Lines wrap over several drawn texts: look for the sentences in what was shown, run together.
        var covered = new List<string>();
        var seen = System.Text.RegularExpressions.Regex.Replace(string.Join(" ", PlayConversations(true, () => CheckSpeechBoxLeavesFacesFree(covered, "Lia", "Bruno"))), @"\s+", " ");
        // A line's first frame or two may still show the box where the last line had it.
        var lasting = covered.GroupBy(c => c[..c.IndexOf(" at frame", StringComparison.Ordinal)] + c[c.IndexOf(", text", StringComparison.Ordinal)..]).Where(g => g.Count() > 3).ToList();
        Assert.True(lasting.Count == 0, "in the stalls the speech box covers no face: " + string.Join("; ", lasting.Select(g => g.First())));

        Assert.Contains(Text(language, "Turn on the work lights, Lia. Let's see what's left of her.", "Accendi le luci di servizio, Lia. Vediamo cosa resta di lei."), seen);
        Assert.Equal(curt, seen.Contains(Text(language, "And Pina says you gave Dario a piece of your mind in the square. Good.", "E Pina dice che in piazza a Dario gliele hai cantate. Brava.")));
        Assert.Contains(Text(language, "The curtain moves a hand's width. Dust turns in the light, as if the old theatre had taken a breath.", "Il sipario si apre di un palmo. La polvere gira nella luce, come se il vecchio teatro avesse preso fiato."), seen);
        Assert.Equal(3f, Number(Var.Act1_5));
        Assert.True(Flag(Var.Act1_7));
        var status = Main.Instance.GameManager.GameProgressManager.CurGameStatus;
        Assert.Equal(1, status.GetVariable(Var.GameData)!.FirstValue!.ReachedLevelID);
        // A kind reply to Mum and politeness to Dario raise the score, the other answers lower it; Marta's two answers are both kind and leave it.
        Assert.Equal((kind ? 1f : -1f) + (curt ? -1f : 1f), status.GetVariable(Var.GameResponsesPercentage)!.Values[0].FloatValue);
        Assert.Equal(GuiStatusEnum.Active, Main.Instance.MainMenuManager.Status);
        Assert.Empty(logs.Errors);
    }

    private static string Text(string language, string en, string it) => language == "it" ? it : en;

    /// <summary>Lines wrap over several drawn texts: what was shown, run together.</summary>
    private static string Joined(List<string> seen) => System.Text.RegularExpressions.Regex.Replace(string.Join(" ", seen), @"\s+", " ");

    private void Open(string language)
    {
        var log = new Log();
        log.AddSink(logs);
        host = new HeadlessHost(ContentLocator.Find()!, dataDirectory: data, flags: new ApplicationFlags { AuthoringEnvironment = true }, log: log);
        GameAssembly.Install(host.Runtime);

        // This player taps through lines faster than they are revealed; the sentences are read from
        // what is drawn, so lines show whole.
        PlayerSettings.Of(host.Runtime).SetTextSpeed(TextSpeedEnum.Instant);
        host.Runtime.Scenes.Load("startup");
        Gui.DialogueSetLanguage(language);
    }

    private static GuiManagement Gui => Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);

    private static bool Flag(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.BoolValue;

    private static float Number(Var variable) => Main.Instance!.GameManager.GameProgressManager.GetVariable(variable)!.FirstValue!.FloatValue;

    private static Level Level => Main.Instance!.GameManager.LevelManager.CurLevel!;

    private static bool CutSceneRunning =>
        Main.Instance!.GameManager.LevelManager.CutScenesManager is CutScenesManagement cutScenes && cutScenes.RunningCutScenes.Any(c => c.IsLive() && c.IsExecuting);

    /// <summary>True when the player may act: no travel, cutscene or conversation holds the game.</summary>
    private static bool HasControl => !Level.IsTravelling && !CutSceneRunning && !Gui.Dialogue_IsConversationPlaying("");

    private void WaitForControl()
    {
        for (var i = 0; i < 60 * 30 && !HasControl; i++)
        {
            host.RunFrame();
        }

        host.RunFrames(10);
        Assert.True(HasControl, $"the game hands control back to the player (travelling {Level.IsTravelling}, cutscene {CutSceneRunning}, conversation {Gui.Dialogue_IsConversationPlaying("")}, time {host.Runtime.Time.Scale}, {string.Join(",", ((CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!).RunningCutScenes.Where(c => c.IsLive() && c.IsExecuting).Select(c => c.Owner.Name + "@" + c.Director!.Time))}) {string.Join("\n", logs.Lines.Select(l => l.Message).Where(l => !l.Contains("InputConstraints") && !l.Contains(">>>>")).TakeLast(15))}");
    }

    private List<DrawCommand> Quads(string source) => host.Quads(source);

    private void WalkUntilButtonShows(string button, Key key) => host.WalkUntilButtonShows(button, key);

    private static Vector2 Centre(List<DrawCommand> quads) => HostPointer.Centre(quads);

    private void Click(Vector2 at) => host.ClickAt(at);

    private void ClickButton(string button) => host.ClickButton(button);

    private void Travel(string button, string zone)
    {
        ClickButton(button);
        for (var i = 0; i < 60 * 20 && Level.CurSection!.CurZone!.Name != zone; i++)
        {
            host.RunFrame();
        }

        WaitForControl();
        Assert.True(zone == Level.CurSection!.CurZone!.Name, $"{button} leads to {zone}, not {Level.CurSection!.CurZone!.Name}; {LogTail()}");
    }

    /// <summary>
    /// Plays what the last click started: ends each line with Enter and picks the named answers, in
    /// order, when a menu shows. Returns the lines seen. With <paramref name="untilMenuOpens"/> it
    /// goes on until the main menu opens (the act's end) instead of until control comes back.
    /// </summary>
    private List<string> PlayConversations(params string[] answers) => PlayConversations(false, null, answers);

    private List<string> PlayConversations(bool untilMenuOpens, Action? eachFrame, params string[] answers)
    {
        var seen = new List<string>();
        var next = 0;
        // Lia walks to what was clicked first; the scene starts when she is there.
        for (var i = 0; i < 60 * 15 && HasControl; i++)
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

            var buttons = host.Runtime.Scenes.Loaded[0].GetComponentsInScene<ResponseButton>().Where(b => b.Owner.ActiveInHierarchy && b.Response is not null).ToList();
            if (buttons.Count > 0 && !buttons.All(b => b.IsArmed))
            {
                // A player reads the answers before tapping one; they take no tap before that.
                continue;
            }

            if (buttons.Count == 1 && (next >= answers.Length || buttons[0].Text != answers[next]))
            {
                // Lia's own line is offered as a single answer: clicking it says it.
                ClickLabel(buttons[0].Text);
                host.RunFrames(20);
            }
            else if (buttons.Count > 0)
            {
                Assert.True(next < answers.Length, "an answer is planned for the menu offering " + string.Join(", ", buttons.Select(b => b.Text)));
                var wanted = buttons.SingleOrDefault(b => b.Text == answers[next]);
                Assert.True(wanted is not null, answers[next] + " is offered among " + string.Join(", ", buttons.Select(b => b.Text)));
                ClickLabel(wanted!.Text);
                next++;
                host.RunFrames(20);
            }
            else if (frame % 20 == 0 && host.Quads("ChatContinue").Count > 0)
            {
                // The phone chat moves on with its own button.
                Click(host.Centre("ChatContinue"));
            }
            else if (frame % 20 == 0 && Gui.Dialogue_IsConversationPlaying(""))
            {
                host.Input.KeysHeld.Add(Key.Enter);
                host.RunFrame();
                host.Input.KeysHeld.Clear();
            }
        }

        if (answers.Length != next)
        {
            Assert.Fail($"every planned answer was chosen ({next} of {answers.Length}); lines seen: {string.Join(" | ", seen)}; cutscenes: {string.Join(", ", Level.Owner.GetComponentsInChildren<CutSceneBase>().Select(c => $"{c.Owner.Name} exec {c.IsExecuting} once {c.HasExecutedOnce} finished {c.HasFinished} t {c.Director?.Time}"))}; log: {LogTail()}");
        }

        if (!untilMenuOpens)
        {
            WaitForControl();
        }

        return seen;
    }

    /// <summary>Notes each frame in which the speech box overlaps the head of one of the named characters.</summary>
    private void CheckSpeechBoxLeavesFacesFree(List<string> covered, params string[] people)
    {
        var commands = host.Runtime.BuildDrawList().Commands;
        var box = Bounds(commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Source == "Line").ToList());
        // Behind the black of a fade nothing is seen.
        if (box is not { } b || commands.Any(c => c.Source == "FadeCover" && c.Color.A > 0.5f))
        {
            return;
        }

        foreach (var who in people)
        {
            if (Bounds(commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Source == who + "/head").ToList()) is { } face &&
                MathF.Min(face.XMax, b.XMax) > MathF.Max(face.X, b.X) && MathF.Min(face.YMax, b.YMax) > MathF.Max(face.Y, b.Y))
            {
                covered.Add($"{who} at frame {host.Runtime.Time.FrameCount}: face {face}, box {b}, text {string.Join(" ", commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).Take(4))}");
            }
        }
    }

    private static Sipario.Engine.Mathematics.RectF? Bounds(List<DrawCommand> quads)
    {
        if (quads.Count == 0)
        {
            return null;
        }

        var xs = quads.SelectMany(q => new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }).ToList();
        var ys = quads.SelectMany(q => new[] { q.P0.Y, q.P1.Y, q.P2.Y, q.P3.Y }).ToList();
        return new Sipario.Engine.Mathematics.RectF(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    private string LogTail() =>
        string.Join("\n", logs.Lines.Select(l => l.Message).Where(l => !l.Contains("InputConstraints") && !l.Contains(">>>>")).Where(l => !l.StartsWith("SET POSITION") && !l.StartsWith("SetTouchControls")).TakeLast(40));

    private void ClickLabel(string text) => Click(host.LabelPoint(text));
}
