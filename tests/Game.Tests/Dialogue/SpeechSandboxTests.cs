/*
 * Plays the test act's conversation in a shipped scene with mouse clicks, from the first line to
 * the end, once for each answer. The game's components are registered, the scene is loaded, and
 * Click then moves the dialogue on while the runner's state is checked between clicks. The answers
 * are hit by screen position, so the test depends on the menu's layout as well as on its texts.
 */
using System.Numerics;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;

namespace Sipario.Game.Tests.Dialogue;

public class SpeechSandboxTests
{
    // Pointer positions (1280×720 window, y up) of the two answers of the sandbox's menu.
    private static readonly Vector2 FirstAnswer = new(640, 160);
    /// <summary>
    /// With y pointing up, the second answer lies 80 below the first.
    /// </summary>
    private static readonly Vector2 SecondAnswer = new(640, 80);
    /// <summary>
    /// Well above both answers, so a click here only moves a line on.
    /// </summary>
    private static readonly Vector2 Anywhere = new(640, 600);

    [Theory]
    [InlineData(0, 1.0, "Then we start tomorrow at dawn.")]
    [InlineData(1, 0.0, "I understand. The door is open if you change your mind.")]
    public void The_test_acts_question_is_answered_with_the_mouse(int answer, double helps, string lastLine)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var host = new HeadlessHost(ContentLocator.Find()!, log: log);
        // Must come before the scene is loaded, as the scene uses component types from this
        // assembly.
        host.Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        host.Runtime.Scenes.Load("conversations-sandbox");
        host.RunFrames(2);
        var runner = DialogueRunner.Of(host.Runtime);
        Assert.Equal("Lia! You came back after all.", runner.CurrentState?.Subtitle.Text);

        Click(host, Anywhere);
        Click(host, Anywhere);
        Assert.True(runner.IsMenuShowing);
        // answers can be chosen once they have been on show a moment
        host.RunFrames(40);
        Click(host, answer == 0 ? FirstAnswer : SecondAnswer);
        // Choosing the answer sets the variable at once, before the closing line is reached.
        Assert.Equal(helps, runner.Variables.Get("testActHelps"));
        Click(host, Anywhere);

        Assert.Equal(lastLine, runner.CurrentState?.Subtitle.Text);
        Click(host, Anywhere);
        Assert.False(runner.IsConversationActive);
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // The click is queued for the next frame, and the further frames let the dialogue react
        // before the test looks at it.
        host.ClickNext(at);
        host.RunFrames(3);
    }
}
