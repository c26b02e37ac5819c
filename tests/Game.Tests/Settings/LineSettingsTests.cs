/*
 * Changes player settings in the shipped startup scene and measures what dialogue text does after
 * a counted number of frames. Three tests start from OpenBubble, which closes the main menu and
 * hands back the speech bubble's panel; Line wraps any text as a subtitle for it. The last test
 * starts the authoring environment and holds a real conversation instead. Frame counts stand for
 * time at 60 frames a second, so the expected letters and waits can be worked out by hand.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Settings;

/// <summary>Text speed and text size as the shipped speech bubble shows lines, and auto-advance in the test act's conversation.</summary>
public sealed class LineSettingsTests
{
    /// <summary>
    /// Normal reveals 45 letters a second, so half a second shows about 22; Slow shows half of that
    /// and Fast double. The -1 marks the speed at which the whole line is there from the start.
    /// </summary>
    [Theory]
    [InlineData(TextSpeedEnum.Slow, 11)]
    [InlineData(TextSpeedEnum.Normal, 22)]
    [InlineData(TextSpeedEnum.Fast, 45)]
    [InlineData(TextSpeedEnum.Instant, -1)]
    public void Half_a_second_into_a_line_the_bubble_shows_as_many_letters_as_the_text_speed_reveals(TextSpeedEnum speed, int letters)
    {
        var (startup, panel) = OpenBubble();
        PlayerSettings.Of(startup.Host.Runtime).SetTextSpeed(speed);
        // The line has 81 characters, so even Fast, with 45 shown, is still revealing when the
        // test looks.
        var line = Line(startup, new string('a', 40) + " " + new string('b', 40));

        panel.ShowSubtitle(line);
        startup.Host.RunFrames(30);

        var all = panel.SubtitleText!.CharacterCount;
        Assert.Equal(letters < 0 ? all : letters, panel.RevealedLetters, 1f);
        Assert.Equal(letters < 0, !panel.IsRevealing);
        // Slow needs about 3.6 s for the 81 characters, so four more seconds finish every row. The
        // limit on visible characters then goes back to -1.
        startup.Host.RunFrames(60 * 4);
        Assert.False(panel.IsRevealing);
        Assert.Equal(-1, panel.SubtitleText.MaxVisibleCharacters);
    }

    [Fact]
    public void The_same_text_speed_paces_a_typewriter()
    {
        var (startup, _) = OpenBubble();
        var obj = startup.Scene.CreateObject("Typed");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 100);
        obj.AddComponent<TextLabel>();
        var typewriter = obj.AddComponent<TypeWriter>();
        // A delay of 0.05 s means 20 letters a second; Slow halves that, which gives the 10
        // letters expected after 60 frames.
        typewriter.CharDelay = 0.05f;
        typewriter.OriginalText = new string('x', 100);
        PlayerSettings.Of(startup.Host.Runtime).SetTextSpeed(TextSpeedEnum.Slow);

        typewriter.Play();
        startup.Host.RunFrames(60);

        Assert.Equal(10, typewriter.CurLetterPos, 1f);
        PlayerSettings.Of(startup.Host.Runtime).SetTextSpeed(TextSpeedEnum.Instant);
        // The speed is changed while the text is still typing, and one frame is enough to complete
        // it.
        startup.Host.RunFrames(1);
        Assert.Equal(100, typewriter.CurLetterPos);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("it")]
    public void The_longest_line_of_a_language_fits_its_bubble_at_every_text_size(string language)
    {
        var (startup, panel) = OpenBubble();
        var runner = DialogueRunner.Of(startup.Host.Runtime);
        // The language is set before the search, because the longest line is picked by the length
        // of its text in that language.
        runner.Language = language;
        var longest = runner.Database.Conversations
            .Where(c => !c.Title.StartsWith("GAME/", StringComparison.Ordinal) && !c.Title.StartsWith("SETTINGS/", StringComparison.Ordinal))
            .SelectMany(c => c.Entries)
            .Select(e => (Entry: e, Text: runner.GetText(e)))
            .MaxBy(e => e.Text.Length);
        // A short text could fit without wrapping and prove little, so the test insists on a line
        // of more than 100 characters.
        Assert.True(longest.Text.Length > 100, $"a long line is measured: \"{longest.Text}\"");

        var heights = new List<float>();
        foreach (var size in Enum.GetValues<TextSizeEnum>())
        {
            PlayerSettings.Of(startup.Host.Runtime).SetTextSize(size);
            panel.ShowSubtitle(new Subtitle(longest.Entry, null, null, "Bruno", longest.Text));
            // The sizes are read only after two frames with the new text and size, so that the
            // layout has been worked out again.
            startup.Host.RunFrames(2);
            var text = panel.SubtitleText!;
            var box = RectTransform.Of(text.Owner).Size;
            var layout = text.LayoutInfo;
            Assert.True(text.GetPreferredSize(1) <= box.Y + 0.5f, $"{size}: the wrapped line ({text.GetPreferredSize(1)}) fits the text box ({box.Y})");
            Assert.True(layout.ContentWidth <= box.X + 0.5f, $"{size}: no line is wider than the box");
            // The picture is 1080 units high, and the margin is kept free both above and below the
            // bubble.
            Assert.True(RectTransform.Of(panel.Owner).Size.Y <= 1080f - (2f * panel.ScreenMargin), $"{size}: the bubble stays inside the picture");
            heights.Add(RectTransform.Of(panel.Owner).Size.Y);
        }

        // Enum.GetValues goes by rising value, so the heights stand in the order of the sizes and
        // a higher index is a larger text.
        Assert.True(heights[2] > heights[1], "the bubble grows with larger text");
    }

    [Fact]
    public void With_auto_advance_a_line_moves_on_by_itself_once_it_has_been_read_and_not_before()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var runner = DialogueRunner.Of(startup.Host.Runtime);
        PlayerSettings.Of(startup.Host.Runtime).SetAutoAdvance(true);
        startup.Host.ClickAt(startup.Host.Centre("Talk to Bruno button"));
        // Waits up to ten seconds for the conversation to start, since the click does not have to
        // open it in the same frame.
        for (var i = 0; i < 60 * 10 && !runner.IsConversationActive; i++)
        {
            startup.Host.RunFrame();
        }

        var first = runner.CurrentState!.Subtitle;
        var letters = first.Text.Length;

        // Revealed at 45 letters a second, then read for its reading time.
        var due = (letters / PlayerSettings.NormalLettersPerSecond) + LineReading.Seconds(letters, TextSpeedEnum.Normal);
        // Stops 0.3 s before the line is due and expects it unchanged. The 40 frames after that,
        // about 0.67 s, carry the time past the due moment.
        startup.Host.RunFrames((int)((due - 0.3f) * 60));
        Assert.Same(first, runner.CurrentState!.Subtitle);
        startup.Host.RunFrames(40);
        // The state may be null if the conversation has ended by then, which counts as having
        // moved on too.
        Assert.NotSame(first, runner.CurrentState?.Subtitle);
        Assert.Empty(startup.Logs.Errors);
    }

    private static (StartupScene Startup, DialogueSystemCustomizedSubtitlePanel Panel) OpenBubble()
    {
        var startup = StartupScene.Open();
        startup.Host.RunFrames(3);
        // The menu is open after the start and is closed here, with a few frames for that to take
        // effect, before the bubble is used.
        Main.Instance!.MainMenuManager.Close();
        startup.Host.RunFrames(3);
        var view = ((GuiManagement)Main.Instance.GuiManager!).DialogueUI_CustomizedStandard!.GetComponent<DialogueSystem_CustomizedStandardDialogueUI>()!;
        return (startup, (DialogueSystemCustomizedSubtitlePanel)view.NpcSubtitlePanel!);
    }

    private static Subtitle Line(StartupScene startup, string text)
    {
        // The entry only carries the subtitle; the text shown is the one passed in, not the
        // entry's own.
        var entry = DialogueRunner.Of(startup.Host.Runtime).Database.Conversations.First(c => c.Entries.Count > 1).Entries[1];
        return new Subtitle(entry, null, null, "Bruno", text);
    }
}
