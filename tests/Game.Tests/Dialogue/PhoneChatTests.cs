/*
 * Plays whole chats in PhoneChatWorld and checks what the phone shows at each step: history,
 * incoming bubbles, answers, the typed reply and the sent message. The tests alternate waits with
 * presses, because the continue button, the answers and the typing each need time before they
 * respond. Other tests cover messages resumed from earlier chats, clearing, switching templates,
 * the notification banner and pausing. The chat's DialogueEntriesRecords outlive a single
 * conversation, and both resuming and clearing are checked against them.
 */
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game.Tests.Dialogue;

public class PhoneChatTests
{
    [Fact]
    public void A_chat_plays_as_bubbles_per_speaker_with_the_reply_typed_before_it_is_sent()
    {
        var p = new PhoneChatWorld();
        var completed = 0;
        p.W.Control.AddListener_AllCompleted((_, _) => completed++);
        var score = p.W.World.Progress.GetVariable(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage)!.FirstValue!;
        // Read before the chat starts, so the check at the end measures only what this chat adds.
        var before = score.FloatValue;

        p.Start("Chat");
        Assert.True(p.Chat.MobilePhone!.ActiveSelf);
        Assert.Equal("Bruno", p.Chat.Text_ConversantName!.Text); // the player owns the phone
        Assert.Equal(new[] { "Are you there?", "Here, by the sea.", "Good.", "Are you there?" }, p.BubbleTexts); // history, then the first line
        Assert.False(p.ContinueShown); // the new message is still coming in
        p.Seconds(1f);
        Assert.False(p.ContinueShown);
        p.NextAfterBubble();

        Assert.Equal("Answer me.", p.BubbleTexts[^1]);
        p.NextAfterBubble();
        Assert.False(p.ContinueShown); // the answers are the way on
        var menu = p.Chat.MobileTemplates[0].ResponsePanels[0];
        Assert.Same(menu, p.Chat.DefaultMenuPanel);
        Assert.Equal(new[] { "Here.", "Later." }, menu.Buttons.Select(b => b.Text));

        // Answers take a press only once they have been on screen a moment.
        p.Seconds(0.6f);
        menu.Buttons[0].Click();
        Assert.True(p.Editor.IsActive);
        Assert.False(menu.IsVisible);
        // Six frames type a part of the five letters of "Here."; the upper bound of 4 shows that
        // the typing is still under way.
        p.Seconds(0.1f);
        var typed = p.Writer.CurLetterPos;
        Assert.InRange(typed, 1, "Here.".Length - 1);
        p.Seconds(0.2f);
        Assert.Equal("Here.".Length, p.Writer.CurLetterPos);
        Assert.Equal("Answer me.", p.BubbleTexts[^1]); // not sent yet
        // The finished reply rests in the input line for a while before it is sent, so typing and
        // sending need separate waits.
        p.Seconds(1.05f);
        Assert.False(p.Editor.IsActive);
        Assert.Equal("Here, by the sea.", p.BubbleTexts[^1]); // the entry's own text, not the menu's
        Assert.Equal(0, p.BubbleTemplates[^1]);
        Assert.Equal(1, p.BubbleTemplates[^2]);

        p.NextAfterBubble();
        Assert.Equal("Good.", p.BubbleTexts[^1]);
        p.NextAfterBubble();

        Assert.Equal(1, completed);
        Assert.False(p.W.RequestHeld);
        Assert.False(p.Chat.MobilePhone.ActiveSelf);
        // "Here." is the first of two answers, and choosing it adds one point.
        Assert.Equal(before + 1f, score.FloatValue);
        // Each played entry is recorded once. The three history bubbles shown at the start leave
        // no records of their own.
        Assert.Equal(new[] { "Are you there?", "Answer me.", "Here, by the sea.", "Good." }, p.Chat.DialogueEntriesRecords.Select(e => e.Text.Get(null)));
    }

    [Fact]
    public void A_single_reply_of_the_owner_is_typed_without_a_menu()
    {
        var p = new PhoneChatWorld();
        var run = p.Start("ChatSingle");

        p.NextAfterBubble();

        Assert.True(p.Editor.IsActive);
        // Checks the panels of both templates, so an answer menu opened in the wrong one would be
        // noticed too.
        Assert.All(p.Chat.MobileTemplates.SelectMany(t => t.ResponsePanels), panel => Assert.False(panel.IsVisible));
        // Covers both the typing of "On my way." and the pause before it is sent.
        p.Seconds(1.5f);
        Assert.Equal(new[] { "Coming?", "On my way." }, p.BubbleTexts);
        Assert.Equal(new[] { 1, 0 }, p.BubbleTemplates);
        var drawn = p.W.World.Host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == Engine.Rendering.DrawCommandKind.Text).ToList();
        Assert.Equal(Engine.Mathematics.Color.White, drawn.Single(c => c.Text == "On my way.").Color with { A = 1f }); // each template's own text colour (fading in)
        Assert.Equal(Engine.Mathematics.Color.Black, drawn.Single(c => c.Text == "Coming?").Color);
        p.NextAfterBubble();
        Assert.Equal(ConversationRun.StatusEnum.Completed, run.Status);
    }

    /// <summary>
    /// There are four records. Asking for 2 brings back the last two, oldest first, asking for 9
    /// brings back all four, and 0 brings back none.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "Hello", "Bye" })]
    [InlineData(4, new[] { "Coming?", "Yes", "Hello", "Bye" })]
    [InlineData(9, new[] { "Coming?", "Yes", "Hello", "Bye" })]
    [InlineData(0, new string[0])]
    public void The_last_messages_of_earlier_chats_come_back_when_asked(int resume, string[] shownFirst)
    {
        var p = new PhoneChatWorld();
        var db = p.W.Runner.Database;
        // Stands in for two chats played earlier; it must be filled before Start, which reads it
        // to resume.
        p.Chat.DialogueEntriesRecords.AddRange(new[]
        {
            db.FindConversation("Choice")!.FindEntry(5)!,
            db.FindConversation("Choice")!.FindEntry(7)!,
            db.FindConversation("Talk")!.FindEntry(1)!,
            db.FindConversation("Talk")!.FindEntry(2)!,
        });

        p.Start("Single", resume);

        Assert.Equal(shownFirst.Append("Ready?"), p.BubbleTexts);
        // The number is cut to the records there are, so 9 becomes 4.
        Assert.Equal(Math.Min(resume, 4), p.Chat.ResumeLastMessagesOnOpen);
    }

    [Fact]
    public void Clearing_at_the_next_start_removes_the_bubbles_but_keeps_the_records()
    {
        var p = new PhoneChatWorld();
        p.Start("ChatSingle");
        p.NextAfterBubble();
        p.Seconds(1.5f);
        p.NextAfterBubble();

        // Started without resuming, so the earlier bubbles go and only the new line is left.
        p.Start("Single");

        Assert.Equal(new[] { "Ready?" }, p.BubbleTexts);
        // Two entries from "ChatSingle" and then "Ready?".
        Assert.Equal(3, p.Chat.DialogueEntriesRecords.Count);
    }

    [Fact]
    public void Switching_the_template_while_answers_show_moves_them_to_the_new_panel()
    {
        var p = new PhoneChatWorld();
        p.Start("Chat");
        p.NextAfterBubble();
        p.NextAfterBubble();
        var first = p.Chat.MobileTemplates[0].ResponsePanels[0];
        Assert.Equal(2, first.Buttons.Count);

        p.Chat.ApplyDialogueTemplate(1, 1, animateTransition: true);

        // The answers are the owner's, so they take the new template's first panel.
        var second = p.Chat.MobileTemplates[1].ResponsePanels[0];
        Assert.Same(second, p.Chat.DefaultMenuPanel);
        Assert.False(first.IsVisible);
        Assert.Equal(new[] { "Here.", "Later." }, second.Buttons.Select(b => b.Text));
    }

    [Fact]
    public void The_banner_names_the_other_party_and_the_count_until_it_is_hidden()
    {
        var p = new PhoneChatWorld();
        var banner = p.Chat.MessageNotificationsConfigs[0];
        p.Start("Chat");

        // The command goes to the presentation in use, so the chat has to be running first.
        p.W.Control.CurPanelSendCommand("Show_MsgNotification", 3);
        Assert.True(banner.Root!.ActiveSelf);
        Assert.Equal("Bruno", banner.Label_Sender!.Text);
        Assert.Equal("3", banner.Label_HowMany!.Text);
        p.W.Control.CurPanelSendCommand("Show_MsgNotification", 2.5);
        // A whole number is shown without decimals, while a fraction keeps its decimal point.
        Assert.Equal("2.5", banner.Label_HowMany.Text);

        p.W.Control.CurPanelSendCommand("Hide_MsgNotification", 7);
        Assert.False(banner.Root.ActiveSelf);
    }

    [Fact]
    public void An_answer_taken_automatically_while_paused_waits_for_the_unpause()
    {
        var p = new PhoneChatWorld();
        p.Start("ChatSingle");
        p.Seconds(2.1f);
        p.W.Runner.Pause();

        p.Continue.Press(); // ignored while paused
        Assert.Equal(new[] { "Coming?" }, p.BubbleTexts);
        p.W.Runner.Unpause();
        // This press is accepted and sets off the automatic reply; the pause follows before any
        // frame has run.
        p.Continue.Press();
        p.W.Runner.Pause();
        // Without the pause, two seconds would be enough to type and send the reply, so an idle
        // input line shows that it is waiting.
        p.Seconds(2f);
        Assert.False(p.Editor.IsActive);
        p.W.Runner.Unpause();
        p.Seconds(1.5f);

        Assert.Equal(new[] { "Coming?", "On my way." }, p.BubbleTexts);
    }
}
