/*
 * Drives a dialogue presentation through a small conversation and checks what its panels and
 * answer menu show. The constructor builds the conversation, the panels and a button template,
 * then ties the presentation to a runner. Tests start the conversation, call OnContinue to pass a
 * line and click menu buttons, which report back through OnClick. CountingUI replaces that step to
 * count clicks and, when told to, hold a choice back until later.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using static Sipario.Engine.Tests.Dialogue.DialogueFixtures;

namespace Sipario.Engine.Tests.Dialogue;

public sealed class DialogueUITests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly DialogueRunner runner;
    private readonly CountingUI ui;
    private readonly SubtitlePanel npcPanel;
    private readonly SubtitlePanel playerPanel;
    private readonly MenuPanel menu;

    public DialogueUITests()
    {
        var database = TwoActors();
        database.FindActor(Npc)!.Portrait = "art/anna.png";
        // Entry 0 leads to Hello, which offers Hi (2) and Bye (3); Hi leads on to Fine (4), and
        // Bye leads nowhere.
        var c = AddConversation(database, 1, "Talk");
        AddLine(c, 1, Npc, "Hello");
        AddLine(c, 2, Player, "Hi");
        AddLine(c, 3, Player, "Bye");
        AddLine(c, 4, Npc, "Fine");
        Link(c, 0, 1);
        Link(c, 1, 2);
        Link(c, 1, 3);
        Link(c, 2, 4);
        runner = new DialogueRunner(world.Log) { Database = database };

        var root = world.Create("Dialogue");
        ui = root.AddComponent<CountingUI>();
        npcPanel = world.Create("Npc", root).AddComponent<SubtitlePanel>();
        // Just the NPC panel gets a text label, so tests of the player panel read ShownText
        // instead.
        npcPanel.TextLabel = npcPanel.Owner.AddComponent<ScreenLabel>();
        playerPanel = world.Create("Player", root).AddComponent<SubtitlePanel>();
        menu = world.Create("Menu", root).AddComponent<MenuPanel>();
        var template = world.Create("Button", menu.Owner);
        // These tests choose at once: the answers are armed as soon as they show.
        template.AddComponent<ResponseButton>().ArmDelay = 0f;
        template.AddComponent<ScreenLabel>();
        // The template stays inactive so that it does not show as an answer itself; the menu has
        // to switch on the buttons it makes from it.
        template.SetActive(false);
        menu.ResponseButtonTemplate = template;
        menu.ButtonContainer = menu.Transform;
        ui.NpcSubtitlePanel = npcPanel;
        ui.PlayerSubtitlePanel = playerPanel;
        ui.DefaultMenuPanel = menu;
        // This comes last, once the panels and the menu have been assigned.
        ui.UseWith(runner);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Lines_show_in_the_speakers_panel_with_name_portrait_and_focus()
    {
        runner.StartConversation("Talk");

        Assert.True(ui.IsOpen);
        Assert.True(npcPanel.IsVisible && npcPanel.HasFocus);
        Assert.Equal(("Hello", "Anna", "art/anna.png"), (npcPanel.ShownText, npcPanel.ShownName, npcPanel.ShownPortrait));
        Assert.Equal("Hello", npcPanel.TextLabel!.Text);
        Assert.False(playerPanel.IsVisible);
        Assert.False(menu.Owner.ActiveSelf);
    }

    [Fact]
    public void The_menu_builds_one_button_per_response_and_a_click_chooses()
    {
        runner.StartConversation("Talk");
        ui.OnContinue();

        Assert.False(npcPanel.IsVisible);
        Assert.True(menu.IsVisible);
        Assert.Equal(new[] { "Hi", "Bye" }, menu.Buttons.Select(b => b.Text));
        Assert.Equal("Hi", menu.Buttons[0].Owner.GetComponent<ScreenLabel>()!.Text);
        Assert.All(menu.Buttons, b => Assert.True(b.Owner.ActiveSelf));

        // The button is kept in a variable because the first click empties menu.Buttons. The
        // second click on it must be ignored, which the count of 1 below proves.
        var first = menu.Buttons[0];
        first.Click();
        first.Click();

        Assert.Empty(menu.Buttons);
        Assert.True(playerPanel.IsVisible && playerPanel.HasFocus);
        Assert.False(npcPanel.HasFocus);
        Assert.Equal("Hi", playerPanel.ShownText);
        Assert.Equal(1, ui.Clicks);
    }

    [Fact]
    public void Closing_hides_every_panel_at_once()
    {
        runner.StartConversation("Talk");
        ui.OnContinue();
        // The conversation is stopped while the menu is open, so the answers have to go without
        // one being chosen.
        runner.StopConversation();

        Assert.False(ui.IsOpen);
        Assert.False(menu.IsVisible);
        Assert.Empty(menu.Buttons);
        Assert.False(npcPanel.IsVisible);
    }

    [Fact]
    public void A_saved_base_colour_colours_the_text_until_cleared()
    {
        npcPanel.DefaultTextColor = Color.White;
        // The saved colour wins over DefaultTextColor while it is set. Clearing it must recolour
        // the line already on show, without waiting for the next one.
        npcPanel.SetOriginalColor(Color.Black);
        npcPanel.FontSize = 30;
        runner.StartConversation("Talk");

        Assert.Equal(Color.Black, npcPanel.TextLabel!.Color);
        Assert.Equal(30, npcPanel.TextLabel.FontSize);

        npcPanel.ClearOriginalColor();
        Assert.Equal(Color.White, npcPanel.TextLabel.Color);
    }

    [Fact]
    public void A_presentation_may_choose_later_than_the_click()
    {
        ui.DeferChoice = true;
        runner.StartConversation("Talk");
        ui.OnContinue();
        menu.Buttons[1].Click();

        // Hiding the answers is not choosing one: the runner stays at the menu until
        // SelectResponse is called.
        Assert.True(runner.IsMenuShowing);
        ui.ChooseDeferred();
        Assert.Equal("Bye", playerPanel.ShownText);
        Assert.True(runner.IsLineShowing);
    }

    [Fact]
    public void A_presentation_that_shows_the_choice_itself_is_not_given_it_again()
    {
        ui.SkipChosenResponseLine = true;
        runner.StartConversation("Talk");
        ui.OnContinue();
        menu.Buttons[0].Click();

        // The chosen line Hi is passed over, so the conversation goes straight to the NPC's Fine.
        Assert.Equal("Fine", npcPanel.ShownText);
        Assert.False(playerPanel.IsVisible);
    }

    /// <summary>
    /// With no menu text the button shows the line itself, Hi, so saying it again is skipped and
    /// Fine follows. With "Say hi" the button did not show the real line, so it is still spoken.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("Say hi", true)]
    public void An_answer_whose_button_showed_its_whole_line_is_not_said_again(string menuText, bool saidAgain)
    {
        ui.SkipChosenLineShownOnButton = true;
        // The menu text is changed before the conversation starts, so the button is built from the
        // new value.
        runner.Database!.FindConversation("Talk")!.Entries.First(e => e.Id == 2).MenuText.Default = menuText;
        runner.StartConversation("Talk");
        ui.OnContinue();
        menu.Buttons.First(b => b.Response!.Destination.Id == 2).Click();

        Assert.Equal(saidAgain, playerPanel.IsVisible);
        Assert.Equal(saidAgain ? "Hi" : "Fine", saidAgain ? playerPanel.ShownText : npcPanel.ShownText);
    }

    private sealed class CountingUI : DialogueUI
    {
        private Response? deferred;

        public int Clicks { get; private set; }

        public bool DeferChoice { get; set; }

        public override void OnClick(Response response)
        {
            // Counted before the branch, so deferred clicks are included.
            Clicks++;
            if (DeferChoice)
            {
                deferred = response;
                HideResponses();
                return;
            }

            base.OnClick(response);
        }

        /// <summary>
        /// Needs an earlier click made with DeferChoice on; until then there is no stored response
        /// to pass.
        /// </summary>
        public void ChooseDeferred() => Runner!.SelectResponse(deferred!);
    }
}
