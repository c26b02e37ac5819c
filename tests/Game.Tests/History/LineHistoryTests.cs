using Sipario.Engine.Dialogue;
using Sipario.Engine.Input;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.History;

/// <summary>The line history, the seen lines kept across a restart, and fast-forward, over a small database in the speech presentation.</summary>
public sealed class LineHistoryTests : IDisposable
{
    private const int Lia = 1;
    private const int Bruno = 2;
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-history-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_history_holds_the_lines_in_order_and_follows_a_language_switch()
    {
        var (world, runner) = Open();
        var history = LineHistory.Of(world.Runtime);

        Play(world, runner, "Talk");
        Play(world, runner, "Choice", answer: "Yes");

        Assert.Equal(new[] { "Bruno: Hello", "Bruno: Bye", "Bruno: Coming?", "Lia: Yes" }, Lines(history));
        runner.Language = "it";
        Assert.Equal(new[] { "Bruno: Ciao", "Bruno: Arrivederci", "Bruno: Vieni?", "Lia: Sì" }, Lines(history));
        history.Clear();
        Assert.Empty(history.Render());
    }

    public static TheoryData<string> Holds => new() { "ctrl", "mouse", "finger" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Held_fast_forward_moves_seen_lines_on_and_stops_at_an_unseen_line_and_at_a_menu_even_after_a_restart(string hold)
    {
        var (first, firstRunner) = Open();
        Play(first, firstRunner, "Choice", answer: "No");
        Play(first, firstRunner, "Talk");
        firstRunner.StartConversation("Longer");
        firstRunner.Continue();
        firstRunner.StopConversation();

        // A new run on the same preferences: the lines seen there are known here.
        var (world, runner) = Open();
        Hold(world.Host.Input, hold);
        runner.StartConversation("Choice");
        world.Host.RunFrames(60);
        Assert.True(runner.IsMenuShowing, "the seen question flew by and the menu waits");
        world.Host.RunFrames(60);
        Assert.True(runner.IsMenuShowing, "fast-forward never chooses an answer");

        runner.StartConversation("Longer");
        world.Host.RunFrames(60);
        Assert.True(runner.IsLineShowing);
        Assert.Equal("Anything else?", runner.CurrentState!.Subtitle.Text);

        Release(world.Host.Input);
        runner.Continue();
        runner.StartConversation("Talk");
        world.Host.RunFrames(60);
        Assert.True(runner.IsLineShowing, "without the key, a seen line waits for the player");
        Assert.Equal("Hello", runner.CurrentState!.Subtitle.Text);
    }

    private (GameWorld World, DialogueRunner Runner) Open()
    {
        var world = new GameWorld(dataDirectory: data);

        // The world opens on the menu, which pauses the game; conversations run with it closed.
        world.Host.RunFrames(2);
        world.Main.MainMenuManager.Close();
        var runner = DialogueRunner.Of(world.Runtime);
        runner.Database = Database();
        LineHistory.Of(world.Runtime);
        SeenContent.Of(world.Runtime);
        LineFastForward.Of(world.Runtime);

        var speech = world.Startup.CreateObject("Speech").AddComponent<DialogueSystem_CustomizedStandardDialogueUI>();
        speech.ContinueOnClick = false;
        speech.SkipChosenLineShownOnButton = true;
        var panel = speech.Owner.CreateChild("Line").AddComponent<DialogueSystemCustomizedSubtitlePanel>();
        panel.SubtitleText = panel.Owner.AddComponent<TextLabel>();
        speech.NpcSubtitlePanel = panel;
        var menu = speech.Owner.CreateChild("Menu").AddComponent<DialogueSystemCustomizedMenuPanel>();
        var template = menu.Owner.CreateChild("Answer");
        template.AddComponent<Sipario.Engine.Dialogue.UI.ResponseButton>().ArmDelay = 0f;
        template.AddComponent<TextLabel>();
        template.AddComponent<LayoutElement>();
        template.SetActive(false);
        menu.ResponseButtonTemplate = template;
        speech.DefaultMenuPanel = menu;
        runner.UseView(speech);
        return (world, runner);
    }

    /// <summary>Plays a conversation as a player does: each line ended, the named answer taken.</summary>
    private static void Play(GameWorld world, DialogueRunner runner, string title, string? answer = null)
    {
        Assert.True(runner.StartConversation(title));
        for (var i = 0; i < 20 && runner.IsConversationActive; i++)
        {
            world.Host.RunFrame();
            if (runner.IsMenuShowing)
            {
                ((DialogueSystem_CustomizedBase)runner.View!).OnClick(runner.CurrentState!.Responses.Single(r => r.Text == answer));
            }
            else
            {
                runner.Continue();
            }
        }

        Assert.False(runner.IsConversationActive);
    }

    private static void Hold(InputSnapshot input, string hold)
    {
        switch (hold)
        {
            case "ctrl":
                input.KeysHeld.Add(Key.LeftControl);
                break;
            case "mouse":
                input.ButtonsHeld[0] = true;
                break;
            default:
                input.Touches.Add(new Touch(1, new System.Numerics.Vector2(640, 360), TouchPhase.Stationary));
                break;
        }
    }

    private static void Release(InputSnapshot input)
    {
        input.KeysHeld.Clear();
        input.ButtonsHeld[0] = false;
        input.Touches.Clear();
    }

    private static string[] Lines(LineHistory history) => history.Render().Select(l => l.SpeakerName + ": " + l.Text).ToArray();

    private static DialogueDatabase Database()
    {
        var db = new DialogueDatabase();
        db.Actors.Add(new Actor { Id = Lia, Name = "Lia", IsPlayer = true });
        db.Actors.Add(new Actor { Id = Bruno, Name = "Bruno" });
        db.Conversations.Add(Chain(1, "Talk", ("Hello", "Ciao"), ("Bye", "Arrivederci")));
        db.Conversations.Add(Chain(3, "Longer", ("Hello", "Ciao"), ("Bye", "Arrivederci"), ("Anything else?", "Altro?")));

        // The question, then an answer menu of two.
        var choice = new Conversation { Id = 2, Title = "Choice" };
        choice.AddEntry(new DialogueEntry { Id = 0, Links = { new EntryLink(2, 5) } });
        choice.AddEntry(new DialogueEntry { Id = 5, SpeakerId = Bruno, Text = Text("Coming?", "Vieni?"), Links = { new EntryLink(2, 7), new EntryLink(2, 1) } });
        choice.AddEntry(new DialogueEntry { Id = 7, SpeakerId = Lia, Text = Text("Yes", "Sì") });
        choice.AddEntry(new DialogueEntry { Id = 1, SpeakerId = Lia, Text = Text("No", "No") });
        db.Conversations.Add(choice);
        return db;
    }

    private static Conversation Chain(int id, string title, params (string En, string It)[] lines)
    {
        var conversation = new Conversation { Id = id, Title = title };
        conversation.AddEntry(new DialogueEntry { Id = 0 });
        for (var i = 0; i < lines.Length; i++)
        {
            conversation.AddEntry(new DialogueEntry { Id = i + 1, SpeakerId = Bruno, Text = Text(lines[i].En, lines[i].It) });
            conversation.Entries[i].Links.Add(new EntryLink(id, i + 1));
        }

        return conversation;
    }

    private static LocalizedText Text(string en, string it)
    {
        var text = new LocalizedText(en);
        text.Set("it", it);
        return text;
    }
}
