/*
 * Plays three acts in a row through one StorySession, so what an act saves is what the next one
 * starts from. Each PlayAct method walks its act with the session's player actions and checks
 * flags on the way. Acts 1 and 2 must end with the main menu open, because the next act is started
 * from its act page. The kind flag picks the answers and the costume, and the final assertions
 * compare the scores, promises and closing lines it should lead to.
 */
using Sipario.Engine;
using Sipario.Engine.Input;
using Sipario.Engine.UI;
using Var = Sipario.Game.GameProgressManagement.VariableEnum;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// The whole story in one saved game: act 1 from the new game, acts 2 and 3 started from the act page,
/// every rhythm game won. A Lia kind in every choice reaches ending A, a curt one ending B; after the
/// final curtain the menu opens on the credits.
/// </summary>
public sealed class StoryPlayThroughTests
{
    /// <summary>
    /// Two runs cover both languages and both endings but not all four pairings: ending A is read
    /// in English, ending B in Italian.
    /// </summary>
    public static TheoryData<string, bool> Plays => new()
    {
        // language, whether Lia is kind in every choice of the story
        { "en", true },
        { "it", false },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_story_plays_from_act_1_to_the_final_curtain_and_its_choices_pick_the_ending(string language, bool kind)
    {
        using var s = new StorySession(language, startAct1: true);
        s.WaitForLevel(0);
        PlayAct1(s, kind);
        // ReachedLevelID counts finished acts while menu indexes start at zero, so the 1 expected
        // here is also the index of act 2, started next.
        Assert.Equal(1, Status().GameDataVar!.ReachedLevelID);

        s.StartActFromMenu(1);
        PlayAct2(s, costume: kind ? 2 : 1);
        Assert.Equal(2, Status().GameDataVar!.ReachedLevelID);

        s.StartActFromMenu(2);
        var (deleted, ending) = PlayAct3(s, kind);
        Assert.Equal(kind, deleted);

        // The choices: kind ones raise each act's score, curt ones lower it; act 2 asks none.
        Assert.Equal(kind ? new[] { 2f, 0f, 2f } : new[] { -2f, 0f, -2f }, StorySession.PerAct(Var.GameResponsesPercentage));
        Assert.Equal(kind, StorySession.Flag(Var.Act3_1));
        Assert.Equal(kind, StorySession.Flag(Var.Act3_2));
        Assert.Equal(kind ? 3f : 2f, StorySession.Number(Var.Act1_5));
        // Checking that the other ending's line is absent matters as much as finding the right
        // one, since a show that played both would pass the first check alone.
        Assert.Contains(kind ? s.T("Here, Lia. They're yours.", "Tieni, Lia. Sono tue.") : s.T("It was a good last night, Lia.", "È stata una bella ultima sera, Lia."), ending);
        Assert.DoesNotContain(kind ? s.T("It was a good last night, Lia.", "È stata una bella ultima sera, Lia.") : s.T("Here, Lia. They're yours.", "Tieni, Lia. Sono tue."), ending);

        // Every act is recorded, both galleries are full, and the menu shows the credits.
        Assert.Equal(3, Status().GameDataVar!.ReachedLevelID);
        // The slice skips act 1's entry and compares those of acts 2 and 3. As two values are
        // expected, it also fixes the array's length at three.
        Assert.Equal(new[] { 3f, 3f }, StorySession.PerAct(Var.RythmGame)[1..]);
        Assert.Equal(GuiStatusEnum.Active, Main.Instance!.MainMenuManager.Status);
        Assert.Equal(2, StorySession.Menu.CurPageIndex);
        var credits = StorySession.Menu.GetPage<GuiPanel_MainMenu_Credits>()!.Label_Credits!.Text;
        Assert.Contains("MonoGame", credits, StringComparison.Ordinal);
        Assert.Contains(s.T("Libraries", "Librerie"), credits, StringComparison.Ordinal);
        // One host and one sink serve the whole story, so an error logged in any act fails the run
        // here.
        Assert.Empty(s.Logs.Errors);
    }

    private static GameProgressManagement.GameStatus Status() => StorySession.Status;

    private static void PlayAct1(StorySession s, bool kind)
    {
        // Play fails if a planned answer is left unchosen, so each label passed also proves that
        // the choice was offered.
        s.Play(kind ? s.T("I'm here, Mum.", "Sono qui, mamma.") : s.T("Not now.", "Non adesso."));
        Assert.Equal(kind, StorySession.Flag(Var.Act1_0));
        s.WalkUntilButtonShows("Dario button", Key.Right);
        s.ClickButton("Dario button");
        s.Play(kind ? s.T("Be polite", "Sii gentile") : s.T("Be curt", "Sii brusca"));
        // Inverted on purpose: this flag is expected after the curt answer, unlike Act1_0 above,
        // which goes with the kind one.
        Assert.Equal(!kind, StorySession.Flag(Var.Act1_4));

        s.WalkUntilButtonShows("HomeDoor button", Key.Left);
        s.TravelByButton("HomeDoor button", "Apartment");
        s.ClickButton("ProgrammeBox button");
        // With no answers planned, Play says single offered lines by itself but fails on a menu of
        // several, so these calls also check that no choice appears.
        s.Play();
        s.ClickButton("PhoneCharger button");
        s.Play();
        s.ClickButton("Pina button");
        s.Play();
        s.TravelByButton("Door button", "Piazza");

        // Teo only promises with the kind Lia: the queue in act 3 counts the promises.
        s.WalkUntilButtonShows("CafeDoor button", Key.Left);
        s.TravelByButton("CafeDoor button", "Cafe");
        s.ClickButton("Marta button");
        s.Play(kind ? s.T("Ask about Teo and the lights", "Chiedi di Teo e delle luci") : s.T("Thank her", "Ringraziala"));
        s.TravelByButton("Door button", "Piazza");

        s.WalkUntilButtonShows("StageDoor button", Key.Right);
        s.ClickButton("StageDoor button");
        // The act closes on the main menu instead of handing control back, so waiting for control
        // would not recognise its end.
        s.Play(untilMenuOpens: true);
        Assert.True(StorySession.Flag(Var.Act1_7));
    }

    /// <summary>
    /// Costume 1 takes the blacks and any other value the dress. No answers are planned in this
    /// act, which fits its expected score of 0.
    /// </summary>
    private static void PlayAct2(StorySession s, int costume)
    {
        s.Play();
        foreach (var volunteer in new[] { "Pina", "Marta", "Ugo" })
        {
            s.ClickAnchor(volunteer);
            s.Play();
        }

        // TravelThrough also plays whatever starts on arrival, so no separate Play is needed
        // before the next click.
        s.TravelThrough("ToBackstage", "Backstage");
        s.ClickAnchor("LightBoard");
        s.Play();
        Assert.True(StorySession.Flag(Var.Act2_5));
        s.TravelThrough("ToDressing", "Dressing");
        s.ClickAnchor(costume == 1 ? "Blacks" : "Dress");
        // The wardrobe needs garments dragged, which plain Play doesn't do; PlayWardrobe drags
        // them off and then calls Play for what follows.
        s.PlayWardrobe();
        Assert.Equal(costume, StorySession.Number(Var.Act2_1));
        // Anchors are looked up in the current zone, so the same name opens two different doors:
        // first out of the dressing room, then from backstage to the stage.
        s.TravelThrough("Door", "Backstage");
        s.TravelThrough("Door", "Stage");
        s.ClickAnchor("Bruno");
        s.Play(untilMenuOpens: true);
    }

    /// <summary>
    /// Returns the flag as it stood after the opening, together with the texts of the show, from
    /// which the caller tells the ending.
    /// </summary>
    private static (bool Deleted, string Ending) PlayAct3(StorySession s, bool kind)
    {
        var opening = StorySession.Joined(s.Play(kind ? s.T("Delete it", "Cancellalo") : s.T("Keep it", "Tienilo")));
        Assert.Contains(s.T("They're queueing.", "Fanno la fila."), opening);
        Assert.Equal(kind ? "gala" : "work", StorySession.Lia.CurSkin);
        var deleted = StorySession.Flag(Var.Act3_1);

        s.TravelThrough("ToFoyer", "Foyer");
        s.ClickAnchor("Irene");
        s.Play(kind ? s.T("Play at the interval", "Suona all'intervallo") : s.T("Not tonight", "Non stasera"));
        s.ClickAnchor("Bruno");
        s.Play();
        // Texts are collected from the arrival on stage until the menu opens, so the foyer's
        // conversations aren't part of the returned string.
        var show = StorySession.Joined(s.TravelThrough("PassDoor", "Stage", untilMenuOpens: true));
        Assert.Contains(s.T("Is it starting?", "Comincia?"), show);
        return (deleted, show);
    }
}
