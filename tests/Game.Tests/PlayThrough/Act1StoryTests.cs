using Sipario.Engine.Input;
using Sipario.Engine.Rendering;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>What a newcomer reads in act 1: second visits, the narrator, the portraits.</summary>
public sealed class Act1StoryTests
{
    [Fact]
    public void Marta_greets_a_second_visit_with_its_own_line_and_Franco_and_the_narrator_show_properly()
    {
        using var act = new Act1Session();
        act.WalkUntilButtonShows("CafeDoor button", Key.Right);
        act.Travel("CafeDoor button", "Cafe");

        var first = Play(act, "Marta button");
        Assert.Contains(first, t => t.Contains("Four years and not even a postcard", StringComparison.Ordinal));
        Assert.Contains(first, t => t.Contains("Start there.", StringComparison.Ordinal));

        var second = Play(act, "Marta button");
        Assert.DoesNotContain(second, t => t.Contains("Four years", StringComparison.Ordinal));
        Assert.Contains(second, t => t.Contains("You again.", StringComparison.Ordinal));

        Play(act, "Franco button");
        Assert.DoesNotContain(act.Logs.Lines, l => l.Message.Contains("portrait", StringComparison.OrdinalIgnoreCase) && l.Level >= Engine.Logging.LogLevel.Warning);

        act.Travel("Door button", "Piazza");
        act.WalkUntilButtonShows("HomeDoor button", Key.Right);
        act.Travel("HomeDoor button", "Apartment");
        var examined = Play(act, "ProgrammeBox button");
        Assert.Contains(examined, t => t.Contains("Mum kept every one.", StringComparison.Ordinal));
        Assert.Contains(examined, t => t.Contains("Lia puts the programme in her bag.", StringComparison.Ordinal));
        Assert.DoesNotContain(examined, t => t.Contains("Storyteller", StringComparison.Ordinal));
    }

    /// <summary>Clicks a button and plays what it starts, ending each line with Enter; returns the texts drawn.</summary>
    private static List<string> Play(Act1Session act, string button)
    {
        act.ClickButton(button);
        for (var i = 0; i < 60 * 15 && Act1Session.HasControl; i++)
        {
            act.Host.RunFrame();
        }

        var seen = new List<string>();
        for (var frame = 0; frame < 60 * 120 && !Act1Session.HasControl; frame++)
        {
            act.Host.RunFrame();
            foreach (var text in act.Host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrEmpty(c.Text)))
            {
                if (!seen.Contains(text.Text!))
                {
                    seen.Add(text.Text!);
                }
            }

            var answers = act.Answers();
            if (answers.Count > 0 && answers.All(a => a.IsArmed))
            {
                act.Host.ClickAt(act.LabelPoint(answers[0].Text));
                act.Host.RunFrames(20);
            }
            else if (answers.Count == 0 && frame % 20 == 0)
            {
                act.Press(Key.Enter);
            }
        }

        act.WaitForControl();
        // Lines wrap over several drawn texts: join them so sentences can be found whole.
        return new List<string> { System.Text.RegularExpressions.Regex.Replace(string.Join(" ", seen), @"\s+", " ") };
    }
}
