/*
 * Plays visits of act 1 in a headless session and judges them by the texts drawn on screen. Each
 * test opens its own Act1Session, which hands over once the player has control, then walks until a
 * button shows and clicks it. The first test reads each conversation through Play; the second runs
 * its own frame loop, because it checks the scene on every frame in the stalls. Both loops tap the
 * first answer once all are armed, and press Enter only while no answer shows. Frame limits turn a
 * stuck scene into a failed assertion.
 */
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

        // Same button in the same session: the second greeting depends on the first conversation
        // having been played to its end.
        var second = Play(act, "Marta button");
        Assert.DoesNotContain(second, t => t.Contains("Four years", StringComparison.Ordinal));
        Assert.Contains(second, t => t.Contains("You again.", StringComparison.Ordinal));

        Play(act, "Franco button");
        // The sink holds the whole session's log, so a portrait warning from the opening or from
        // Marta's lines fails here too.
        Assert.DoesNotContain(act.Logs.Lines, l => l.Message.Contains("portrait", StringComparison.OrdinalIgnoreCase) && l.Level >= Engine.Logging.LogLevel.Warning);

        act.Travel("Door button", "Piazza");
        act.WalkUntilButtonShows("HomeDoor button", Key.Right);
        act.Travel("HomeDoor button", "Apartment");
        var examined = Play(act, "ProgrammeBox button");
        Assert.Contains(examined, t => t.Contains("Mum kept every one.", StringComparison.Ordinal));
        Assert.Contains(examined, t => t.Contains("Lia puts the programme in her bag.", StringComparison.Ordinal));
        Assert.DoesNotContain(examined, t => t.Contains("Storyteller", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_stalls_Bruno_stays_seated_and_the_work_light_stays_off_through_a_first_and_a_second_visit_without_enough_people()
    {
        using var act = new Act1Session();
        // Taken while the square is the current zone, since Zone follows the player; the theatre
        // is reached as its sibling before Lia goes there.
        var piazza = Act1Session.Zone.Owner;
        // What Pina's scene does: the stage door opens in place of the shutters.
        piazza.Find("Anchors/TheatreDoor")!.SetActive(false);
        piazza.Find("Anchors/StageDoor")!.SetActive(true);
        var theatre = piazza.Transform.Parent!.Owner.Find("Theatre")!;
        var light = theatre.Find("Planes/Backdrop/Work light")!;
        var bruno = theatre.Find("Planes/Characters/Bruno")!.GetComponent<Sipario.Engine.Skeleton.RigAnimator>()!;
        act.WalkUntilButtonShows("StageDoor button", Key.Right);

        foreach (var visit in new[] { "I heard the tile.", "Back again?" })
        {
            var seen = new List<string>();
            var framesInTheStalls = 0;
            act.ClickButton("StageDoor button");
            // Right after the click Lia is still in the square with control, which is also how the
            // visit ends. The zero count keeps the loop going until the stalls have been seen.
            for (var frame = 0; frame < 60 * 150 && (framesInTheStalls == 0 || Act1Session.Zone.Name != "Piazza" || !Act1Session.HasControl); frame++)
            {
                act.Host.RunFrame();
                if (Act1Session.Zone.Name != "Theatre" || Act1Session.Level.IsTravelling)
                {
                    continue;
                }

                framesInTheStalls++;
                Assert.False(light.ActiveInHierarchy, $"the work light is off before Bruno agrees ({visit}, frame {frame})");
                Assert.Equal("sit", bruno.State.GetCurrent(0)?.Animation.Name);
                // Texts stay separate and may repeat, so the expected line must fit within one
                // drawn text.
                seen.AddRange(act.Host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrEmpty(c.Text)).Select(c => c.Text!));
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
            Assert.Equal("Piazza", Act1Session.Zone.Name);
            Assert.True(framesInTheStalls > 60, "the visit played in the stalls");
            Assert.Contains(seen, t => t.Contains(visit, StringComparison.Ordinal));
            // Brings the door's button back into view for the next pass's click.
            act.WalkUntilButtonShows("StageDoor button", Key.Right);
        }
    }

    /// <summary>Clicks a button and plays what it starts, ending each line with Enter; returns the texts drawn.</summary>
    private static List<string> Play(Act1Session act, string button)
    {
        act.ClickButton(button);
        // Control can remain with the player for some frames after the click; without this wait
        // the next loop could end at once with nothing read.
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
                // A line stays drawn over many frames; keeping its first appearance preserves
                // reading order for the join.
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

        // Fails if the conversation outlasted the loop's 7200 passes.
        act.WaitForControl();
        // Lines wrap over several drawn texts: join them so sentences can be found whole.
        return new List<string> { System.Text.RegularExpressions.Regex.Replace(string.Join(" ", seen), @"\s+", " ") };
    }
}
