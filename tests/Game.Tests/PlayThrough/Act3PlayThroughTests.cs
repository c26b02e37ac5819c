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
public sealed class Act3PlayThroughTests
{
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
        using var story = new StorySession(language, startAct1: false);
        var T = story.T;
        // What acts 1 and 2 leave in the save: one act's score each, the promises, the costume, the cues.
        SaveAfterActs1And2(kind ? 2f : -2f, promises: kind ? 3 : 2, costume: kind ? 2 : 1);
        Main.Instance!.MainMenuManager.Close();
        Main.Instance.LoadManager.LoadLevel(2);
        var answers = kind
            ? new[] { T("Delete it", "Cancellalo") }
            : new[] { T("Keep it", "Tienilo") };
        var opening = StorySession.Joined(story.Play(answers));
        Assert.Equal("act3", Main.Instance.LoadManager.CurActiveLevelScene!.Name);
        Assert.Contains(T("Lia! Look at the door. They're queueing.", "Lia! Guarda la porta. Fanno la fila."), opening);
        Assert.Contains(kind ? T("Everyone who promised you came", "Sono venuti tutti") : T("Not everyone who promised came.", "Non sono venuti tutti"), opening);
        Assert.Equal(kind, StorySession.Flag(Var.Act3_1));
        Assert.Equal("Piazza", StorySession.Zone.Name);
        Assert.Equal(kind ? "gala" : "work", StorySession.Lia.CurSkin);

        // The square by progress: one person in the queue per promise, the posters once the message is gone, the bulbs lit after the cues.
        var square = StorySession.Zone.Owner;
        Assert.Equal(new[] { true, true, kind }, new[] { "First", "Second", "Third" }.Select(n => square.Find("Planes/Characters/Queue/" + n)!.ActiveSelf));
        Assert.Equal(kind, square.Find("Planes/Backdrop/Night/Posters")!.ActiveSelf);
        Assert.True(square.Find("Planes/Backdrop/Night/Bulbs lit")!.ActiveSelf);

        Press<AnchorPoint_ZonePortal>("Piazza/Anchors/ToFoyer");
        WaitForZone(story, "Foyer");
        Press<AnchorPointInteractible>("Foyer/Anchors/Irene");
        story.Play(kind ? T("Play at the interval", "Suona all'intervallo") : T("Not tonight", "Non stasera"));
        Assert.Equal(kind, StorySession.Flag(Var.Act3_2));
        Press<AnchorPointInteractible>("Foyer/Anchors/Bruno");
        var bruno = StorySession.Joined(story.Play());
        Assert.Contains(kind ? T("Green silk", "Seta verde") : T("Blacks and a torch.", "Nero e una torcia."), bruno);

        // Through the pass door the show runs to the final curtain and the menu opens on the credits.
        Press<AnchorPoint_ZonePortal>("Foyer/Anchors/PassDoor");
        var show = StorySession.Joined(story.Play(untilMenuOpens: true));
        Assert.Contains(T("Is it starting?", "Comincia?"), show);
        Assert.Equal(kind, show.Contains(T("Irene plays on the foyer stairs", "Irene suona sulle scale del foyer"), StringComparison.Ordinal));
        var status = Main.Instance.GameManager.GameProgressManager.CurGameStatus;
        var scores = status.GetVariable(Var.GameResponsesPercentage)!.Values.Select(v => v!.FloatValue).ToArray();
        Assert.Equal(kind ? new[] { 2f, 0f, 2f } : new[] { -2f, 0f, -2f }, scores);
        Assert.Equal(kind, CommandsDispatching_IsFinalB());
        Assert.Contains(kind ? T("Here, Lia. They're yours.", "Tieni, Lia. Sono tue.") : T("It was a good last night, Lia.", "È stata una bella ultima sera, Lia."), show);
        Assert.DoesNotContain(kind ? T("It was a good last night, Lia.", "È stata una bella ultima sera, Lia.") : T("Here, Lia. They're yours.", "Tieni, Lia. Sono tue."), show);
        Assert.Equal(3, status.GetVariable(Var.GameData)!.FirstValue!.ReachedLevelID);
        Assert.Equal(GuiStatusEnum.Active, Main.Instance.MainMenuManager.Status);
        Assert.Equal(2, StorySession.Menu.CurPageIndex);
        Assert.Empty(story.Logs.Errors);
    }

    private static void SaveAfterActs1And2(float act1Score, int promises, int costume)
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

    private static bool CommandsDispatching_IsFinalB() =>
        Main.Instance!.GameManager.GameProgressManager.GetVariable(Var.GameResponsesPercentage)!.Values.Sum(v => v!.FloatValue) > 0f;

    private static void Press<T>(string path)
        where T : AnchorPointInteractible
    {
        var anchor = StorySession.Level.Owner.Find("Night/Zones/" + path)!.GetComponent<T>()!;
        anchor.Btn_Interact!.Press();
    }

    private static void WaitForZone(StorySession story, string zone)
    {
        for (var i = 0; i < 60 * 20 && (StorySession.Zone.Name != zone || !StorySession.HasControl); i++)
        {
            story.Host.RunFrame();
        }

        story.Host.RunFrames(10);
        Assert.Equal(zone, StorySession.Zone.Name);
    }
}
