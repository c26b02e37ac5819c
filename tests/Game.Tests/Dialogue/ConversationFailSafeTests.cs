/*
 * Covers conversations whose presentation is missing from the start or destroyed while they run. A
 * missing one is replaced by the speech presentation; if that is gone too, or vanishes midway, the
 * run completes so that its listeners are called and the input request is released. An error is
 * logged in these cases.
 */
using Sipario.Engine.Logging;
using UiType = Sipario.Game.GuiManagement.DialogConversationUiTypeEnum;

namespace Sipario.Game.Tests.Dialogue;

/// <summary>No conversation may leave input blocked because its presentation is missing or goes away.</summary>
public class ConversationFailSafeTests
{
    [Theory]
    [InlineData(UiType.Overlay)]
    [InlineData(UiType.CharactersPhoneChat)]
    [InlineData(UiType.VideoCall)]
    [InlineData(UiType.Offscreen)]
    public void A_missing_presentation_falls_back_to_speech_and_the_conversation_ends_normally(UiType missing)
    {
        var w = new ConversationWorld();
        var completed = 0;
        w.Control.AddListener_AllCompleted((_, _) => completed++);

        w.Control.Start("Talk", uiType: missing);

        Assert.Same(w.Speech, w.Control.CurDialogueUI);
        Assert.Equal("Hello", w.ShownLine);
        // Assert.Single demands exactly one error and returns it, so the fallback must not report
        // twice. The message has to name both the conversation and the presentation asked for.
        var line = Assert.Single(w.World.Logs.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'Talk'", line.Message);
        Assert.Contains(missing.ToString(), line.Message);
        w.Continue();
        w.Continue();
        Assert.Equal(1, completed);
        Assert.False(w.RequestHeld);
    }

    [Theory]
    [InlineData(UiType.CharactersTalk)]
    [InlineData(UiType.CharactersPhoneChat)]
    [InlineData(UiType.VideoCall)]
    public void Without_any_presentation_the_conversation_completes_at_once(UiType asked)
    {
        var w = new ConversationWorld();
        // Speech is the fallback for the other types, so removing it leaves nothing to show any of
        // the three cases.
        w.Control.SetPresentationObject(UiType.CharactersTalk, null);
        var calls = new List<string>();
        w.Control.AddListener_StepCompleted((_, _) => calls.Add("step"));
        w.Control.AddListener_AllCompleted((_, _) => calls.Add("all"));

        var run = w.Control.Start("Talk", uiType: asked);

        Assert.Equal(new[] { "step", "all" }, calls);
        Assert.Equal(ConversationRun.StatusEnum.Completed, run.Status);
        Assert.False(w.Runner.IsConversationActive);
        Assert.False(w.RequestHeld);
        Assert.Contains(w.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Talk'") && l.Message.Contains(asked.ToString()));
    }

    [Fact]
    public void A_presentation_destroyed_mid_conversation_ends_it_and_frees_input()
    {
        var w = new ConversationWorld();
        var completed = 0;
        w.Control.AddListener_AllCompleted((_, _) => completed++);
        w.Control.Start("Talk");
        // Watch is called once while the presentation still exists, and the request must stay
        // held: a healthy conversation is left alone.
        w.Control.Watch();
        Assert.True(w.RequestHeld);

        w.Speech.Owner.Destroy();
        // A frame runs so that the destruction has taken effect before Watch looks again.
        w.World.Host.RunFrame();
        w.Control.Watch();
        // The repeated call must find nothing left to end, which keeps the completed count at 1.
        w.Control.Watch();

        Assert.Equal(1, completed);
        Assert.False(w.Runner.IsConversationActive);
        Assert.False(w.RequestHeld);
        Assert.Contains(w.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("destroyed"));
    }
}
