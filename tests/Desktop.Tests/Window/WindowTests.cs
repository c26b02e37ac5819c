/*
 * Runs the program as a separate process through Capture, and draws the same scene in this process
 * through ExpectedFrame to learn where things belong. The tests then compare colours in the
 * screenshot at places computed from that draw list. Two ways of counting height meet here: At and
 * the draw list measure up from the bottom, while AtRow counts rows down from the top. Each
 * failure message carries the run's description.
 */
using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// Runs the real program in a window and reads back its screenshots. Where things should be is
/// taken from the engine's own draw list for the same scene and window size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// These colours are what the fixture scenes are expected to show, so a change of colour there
    /// needs the same change here.
    /// </summary>
    private static readonly Rgb Background = Rgb.FromHex("#203040");
    private static readonly Rgb SpriteTint = Rgb.FromHex("#ff0000");
    private static readonly Rgb LabelColor = Rgb.FromHex("#ffff00");
    private static readonly Rgb Black = new(0, 0, 0);

    private readonly XDisplay display;

    public WindowTests(XDisplay display) => this.display = display;

    [Fact]
    public void A_wide_window_shows_the_sprite_blended_over_the_background_and_the_label()
    {
        var (shot, run) = Capture("wide", "probe", 1280, 720);
        var frame = ExpectedFrame("probe", 1280, 720);
        // Single also checks the scene: it throws unless exactly one draw command comes from Box.
        var box = frame.Commands.Single(c => c.Source == "Box");
        var why = run.Describe();

        Assert.True(SpriteTint.IsNear(shot.At(new Vector2(640, 360))), $"centre is {shot.At(new Vector2(640, 360))}\n{why}");
        AssertNear(Background, shot.At(new Vector2(frame.Viewport.X + 4, frame.Viewport.Y + 4)), "bottom-left of the picture", why);
        AssertNear(Background, shot.At(new Vector2(frame.Viewport.XMax - 4, frame.Viewport.YMax - 4)), "top-right of the picture", why);

        // The probe image: opaque white with a black band along its top, then a half-transparent
        // strip, then a fully transparent one. Tinted red, over the background.
        AssertNear(SpriteTint, shot.At(PointIn(box, 0.33f, 0.6f)), "opaque part", why);
        AssertNear(Black, shot.At(PointIn(box, 0.33f, 0.1f)), "band at the image's top", why);
        // At alpha 128/255, about 0.502, ordinary blending of red over (32, 48, 64) gives roughly
        // (144, 24, 32).
        AssertNear(SpriteTint.Over(Background, 128 / 255f), shot.At(PointIn(box, 0.75f, 0.6f)), "half-transparent strip", why);
        AssertNear(Background, shot.At(PointIn(box, 0.92f, 0.6f)), "transparent strip", why);

        AssertLabelDrawn(shot, frame.Commands.Single(c => c.Source == "Label"), why);
    }

    [Fact]
    public void A_four_by_three_window_gets_black_bars_above_and_below_the_picture()
    {
        var (shot, run) = Capture("four-by-three", "probe", 1024, 768);
        var frame = ExpectedFrame("probe", 1024, 768);
        var why = run.Describe();
        // Viewport.Y is the gap below the picture. The loop uses the same height for the bar
        // above, so the picture has to be centred vertically.
        var barHeight = (int)frame.Viewport.Y;
        Assert.True(barHeight > 50, $"expected bars for 1024x768, viewport is {frame.Viewport}");

        for (var row = 0; row < barHeight; row++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                // The bars are compared exactly, with no tolerance, so even a slight tint from the
                // picture fails.
                Assert.True(shot.AtRow(x, row) == Black, $"top bar pixel ({x}, {row}) is {shot.AtRow(x, row)}\n{why}");
                // Mirrors the row to the other end: in a 768-row shot, row 0 pairs with 767 and
                // row 1 with 766.
                var bottomRow = shot.Height - 1 - row;
                Assert.True(shot.AtRow(x, bottomRow) == Black, $"bottom bar pixel ({x}, {bottomRow}) is {shot.AtRow(x, bottomRow)}\n{why}");
            }
        }

        AssertNear(Background, shot.AtRow(4, barHeight + 2), "just below the top bar", why);
        // The last picture row is Height - barHeight - 1, so this samples two rows inside it and
        // avoids the edge itself.
        AssertNear(Background, shot.AtRow(shot.Width - 4, shot.Height - barHeight - 3), "just above the bottom bar", why);
        AssertNear(SpriteTint, shot.At(new Vector2(512, 384)), "centre", why);
        AssertLabelDrawn(shot, frame.Commands.Single(c => c.Source == "Label"), why);
    }

    [Fact]
    public void Broken_images_are_reported_once_by_file_and_object_and_the_frame_still_draws()
    {
        var (shot, run) = Capture("broken", "broken", 1280, 720);
        var why = run.Describe();
        var lines = run.LogText.Split('\n');

        AssertNear(Background, shot.At(new Vector2(640, 360)), "centre, where the undecodable sprite would be", why);
        // The run is given 30 frames, so a report repeated on each frame would push this count
        // above one.
        Assert.True(lines.Count(l => l.Contains("art/corrupt.png") && l.Contains("'Corrupt'")) == 1, $"one line about the undecodable image\n{why}");
        Assert.True(lines.Any(l => l.Contains("art/missing.png") && l.Contains("'Missing'")), $"a line about the missing image\n{why}");
    }

    /// <summary>
    /// Finds the label by its colour near the anchor, then checks its horizontal centre, top and
    /// bottom against the anchor and font size.
    /// </summary>
    private static void AssertLabelDrawn(Screenshot shot, DrawCommand label, string why)
    {
        // The label is centred on its anchor and hangs below it: its top edge is at the anchor.
        var anchorRow = shot.Height - (int)label.P0.Y;
        var size = (int)label.FontSize;
        var pixels = new List<(int X, int Row)>();
        // Searches from one font size above the anchor to two below, clamped to the image. That is
        // wider than the checks below allow, so a misplaced label shows up as a wrong position and
        // isn't cropped out of sight.
        for (var row = Math.Max(0, anchorRow - size); row < Math.Min(shot.Height, anchorRow + (2 * size)); row++)
        {
            for (var x = Math.Max(0, (int)label.P0.X - (4 * size)); x < Math.Min(shot.Width, (int)label.P0.X + (4 * size)); x++)
            {
                if (shot.AtRow(x, row).IsNear(LabelColor, 60))
                {
                    pixels.Add((x, row));
                }
            }
        }

        // This has to come before the measurements, because Average and Min throw on an empty
        // list.
        Assert.True(pixels.Count > 50, $"only {pixels.Count} label pixels around {label.P0}\n{why}");
        var centre = pixels.Average(p => p.X);
        Assert.True(Math.Abs(centre - label.P0.X) < size * 0.25f, $"label centred at x {centre:0}, anchor at {label.P0.X}\n{why}");
        var top = pixels.Min(p => p.Row);
        var bottom = pixels.Max(p => p.Row);
        // With a font size of 40 and the anchor at row 100, the top must lie in rows 98 to 119 and
        // the bottom above row 152.
        Assert.True(top >= anchorRow - 2 && top < anchorRow + (size / 2), $"label top at row {top}, anchor at row {anchorRow}\n{why}");
        Assert.True(bottom < anchorRow + (size * 1.3f), $"label bottom at row {bottom}, anchor at row {anchorRow}, size {size}\n{why}");
    }

    private static void AssertNear(Rgb expected, Rgb actual, string where, string why) =>
        Assert.True(expected.IsNear(actual), $"{where}: expected {expected}, found {actual}\n{why}");

    /// <summary>A point inside a quad by fractions across from its left and down from its top.</summary>
    private static Vector2 PointIn(DrawCommand quad, float across, float down)
    {
        // P3 to P2 is the top edge and P0 to P1 the bottom edge, both running left to right.
        // Blending along the edges first keeps the result inside the quad even if it is rotated.
        var top = Vector2.Lerp(quad.P3, quad.P2, across);
        var bottom = Vector2.Lerp(quad.P0, quad.P1, across);
        return Vector2.Lerp(top, bottom, down);
    }

    /// <summary>
    /// Draws a single frame without a window, while the real run gets 30 frames, so a scene
    /// compared this way must look the same throughout.
    /// </summary>
    private static DrawList ExpectedFrame(string scene, int width, int height)
    {
        var host = new HeadlessHost(FixtureContent.Root);
        // Set before the scene loads and draws, so the viewport and positions are worked out for
        // the size the real window has.
        host.Input.WindowSize = new Vector2(width, height);
        host.Runtime.Scenes.Load(scene);
        return host.RunFrameAndDraw();
    }

    /// <summary>
    /// The name only picks the output folder; the scene decides what is shown. The checks run from
    /// exit code to file to log line, so a crashed run fails with its own output and not with a
    /// missing picture.
    /// </summary>
    private (Screenshot Shot, ProgramRun Run) Capture(string name, string scene, int width, int height)
    {
        // Kept beside the tests after the run, so a failure can be looked at.
        var folder = RunFolder.Fresh(name);
        var screenshot = Path.Combine(folder, "screenshot.png");
        var run = ProgramRun.Start(
            display, folder, "--content", FixtureContent.Root, "--scene", scene, "--window-size", $"{width}x{height}", "--screenshot", screenshot, "--frames", "30");

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}\n{run.Describe()}");
        Assert.Contains($"written to {screenshot}", run.LogText);
        var shot = Screenshot.Load(screenshot);
        // The callers' coordinates are window pixels, so a picture of another size would make them
        // sample the wrong places.
        Assert.True(shot.Width == width && shot.Height == height, $"screenshot is {shot.Width}x{shot.Height}\n{run.Describe()}");
        return (shot, run);
    }
}
