/*
 * Checks how a TypeWriter reveals the text of a label on the same object. The Writer helper builds
 * a headless host with one text object and runs a frame; a test then lets host frames drive the
 * reveal, or switches to manual mode and sets the position itself. Progress is read from the
 * writer's CurLetterPos and, in several tests, from the label's MaxVisibleCharacters, which limits
 * what is shown while the text stays whole.
 */
using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Scene;
using Sipario.Engine.Text;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Dialogue;

public class TypeWriterTests
{
    [Theory]
    [InlineData(TypeWriter.TimeModeEnum.Scaled, 1f, 30)]
    [InlineData(TypeWriter.TimeModeEnum.Scaled, 0f, 1)] // the first letter is due at once
    [InlineData(TypeWriter.TimeModeEnum.UnScaled, 0f, 30)]
    public void The_reveal_follows_its_clock_and_the_default_delay_takes_about_a_second_for_thirty_letters(TypeWriter.TimeModeEnum mode, float timeScale, int shownAfterOneSecond)
    {
        var (host, writer, _) = Writer<RichTextLabel>(new string('a', 30));
        host.Runtime.Time.Scale = timeScale;
        writer.Play(mode);

        // Stopping at 48 of 60 frames proves that the reveal is spread over the second and does
        // not finish early.
        host.RunFrames(48); // 0.8 s
        Assert.True(writer.CurLetterPos < 30);
        host.RunFrames(12);

        Assert.Equal(shownAfterOneSecond, writer.CurLetterPos);
    }

    /// <summary>
    /// At about 30 letters a second a frame of 0.3 s owes about nine letters, so a writer that
    /// revealed one letter per frame would fail here. Four such frames make 1.2 s, enough for the
    /// full 30.
    /// </summary>
    [Fact]
    public void Long_frames_reveal_every_letter_that_is_due()
    {
        var (host, writer, label) = Writer<RichTextLabel>(new string('a', 30));
        host.FrameDelta = 0.3f;
        writer.Play();

        host.RunFrame();
        Assert.InRange(writer.CurLetterPos, 9, 11);
        host.RunFrames(3);
        Assert.Equal(30, label.MaxVisibleCharacters);
    }

    /// <summary>
    /// Length times fraction lands on a half in the first two rows: 9 * 0.5 = 4.5 goes to 4 and 11
    /// * 0.5 = 5.5 goes to 6. Fractions outside 0 to 1 are clamped to the ends, and NaN counts as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(9, 0.5f, 4)]
    [InlineData(11, 0.5f, 6)]
    [InlineData(9, 1.7f, 9)]
    [InlineData(9, -0.2f, 0)]
    [InlineData(9, float.NaN, 0)]
    public void A_fraction_of_the_text_rounds_half_to_even_and_stays_inside_it(int length, float t, int expected)
    {
        var (_, writer, label) = Writer<TextLabel>(new string('x', length));
        writer.UpdateMode = TypeWriter.UpdateModeEnum.Manual;

        writer.SetNormalizedTime(t);

        Assert.Equal(expected, writer.CurLetterPos);
        Assert.Equal(expected, label.MaxVisibleCharacters);
    }

    [Theory]
    [InlineData(true, "<b>Hi</b> you", 6)]
    [InlineData(false, "Hi you", 6)]
    [InlineData(true, "<b></b>", 0)]
    public void Finished_listeners_run_once_when_every_shown_character_is_out(bool rich, string text, int visible)
    {
        var (host, writer, label) = rich ? Writer<RichTextLabel>(text) : Writer<TextLabel>(text);
        var calls = 0;
        writer.AddListener_Finished((_, _) => calls++);

        writer.Play();
        // With nothing visible to reveal, Play itself reports the finish, before any frame has
        // run.
        Assert.Equal(visible == 0 ? 1 : 0, calls);
        host.RunFrames(30);

        Assert.Equal(1, calls);
        Assert.Equal(visible, writer.Length);
        Assert.Equal(text, label.Text); // the markup is never cut
        // Setting the position to the end again must not notify the listener a second time.
        writer.CurLetterPos = visible;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Cleared_text_hides_everything_and_manual_mode_waits_for_its_caller()
    {
        var (host, writer, label) = Writer<RichTextLabel>("Hello");
        writer.UpdateMode = TypeWriter.UpdateModeEnum.Manual;
        writer.Play();
        host.RunFrames(30);
        Assert.Equal(0, writer.CurLetterPos);

        writer.Clear("Other words");
        Assert.Equal("Other words", writer.OriginalText);
        Assert.Equal(0, label.MaxVisibleCharacters);
        // Position 3 is set by hand to show that SetImmediateText swaps the text without moving
        // the reveal.
        writer.CurLetterPos = 3;
        writer.SetImmediateText("Shown now");
        Assert.Equal("Shown now", label.Text);
        Assert.Equal(3, writer.CurLetterPos);
    }

    [Fact]
    public void A_reveal_switched_off_goes_on_when_switched_on_again()
    {
        var (host, writer, _) = Writer<RichTextLabel>(new string('a', 30));
        writer.Play();
        host.RunFrames(10);
        var before = writer.CurLetterPos;

        // The 30 frames spent inactive must not count: the position holds, and the reveal resumes
        // from there without catching up.
        writer.Owner.SetActive(false);
        host.RunFrames(30);
        Assert.Equal(before, writer.CurLetterPos);
        writer.Owner.SetActive(true);
        host.RunFrames(60);

        Assert.Equal(30, writer.CurLetterPos);
        // After Stop a position set by hand stays put, even with frames still running.
        writer.Stop();
        writer.CurLetterPos = 2;
        host.RunFrames(10);
        Assert.Equal(2, writer.CurLetterPos);
    }

    [Fact]
    public void The_marker_follows_the_next_letter_along_the_line()
    {
        var (host, writer, label) = Writer<RichTextLabel>("abcdef");
        var marker = host.Runtime.Scenes.Active!.CreateObject("Pen");
        writer.PositionHelper = marker.Transform;
        writer.UpdateMode = TypeWriter.UpdateModeEnum.Manual;
        writer.Play();

        writer.CurLetterPos = 1;
        var first = marker.Transform.Position;
        writer.CurLetterPos = 4;
        var later = marker.Transform.Position;

        Assert.True(later.X > first.X);
        Assert.Equal(first.Y, later.Y, 3);
        // The marker belongs at the left edge of the next character and the top of its line. The
        // layout is in the label's own space, so the point is transformed before it is compared
        // with the marker's world position.
        var expected = label.Transform.TransformPoint(new Vector3(label.LayoutInfo.Characters[4].TopLeft.X, label.LayoutInfo.Lines[0].Top, 0f));
        Assert.Equal(expected.X, later.X, 3);
        Assert.Equal(expected.Y, later.Y, 3);
    }

    /// <summary>
    /// The game assembly is registered before the components are added. The 1200-wide rectangle
    /// leaves room for the short test texts, and the one frame run here happens before any test
    /// calls Play.
    /// </summary>
    private static (HeadlessHost Host, TypeWriter Writer, T Label) Writer<T>(string text)
        where T : TextLabel, new()
    {
        var host = new HeadlessHost(TestActContent.Root);
        host.Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        var scene = host.Runtime.Scenes.CreateEmpty("test");
        var obj = scene.CreateObject("Text");
        RectTransform.Of(obj).SizeDelta = new Vector2(1200, 200);
        var label = obj.AddComponent<T>();
        var writer = obj.AddComponent<TypeWriter>();
        writer.OriginalText = text;
        host.RunFrame();
        return (host, writer, label);
    }
}
