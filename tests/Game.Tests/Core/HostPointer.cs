using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Rendering;

namespace Sipario.Game.Tests.Core;

/// <summary>Finding things on the headless screen and clicking them, as a player's pointer does.</summary>
internal static class HostPointer
{
    /// <summary>The quads an object drew in the frame built now.</summary>
    public static List<DrawCommand> Quads(this HeadlessHost host, string source) =>
        host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Source == source).ToList();

    /// <summary>The centre of what an object drew, in window pixels.</summary>
    public static Vector2 Centre(this HeadlessHost host, string source)
    {
        var quads = host.Quads(source);
        Assert.NotEmpty(quads);
        return Centre(quads);
    }

    public static Vector2 Centre(List<DrawCommand> quads)
    {
        var min = new Vector2(quads.Min(q => MathF.Min(q.P0.X, q.P2.X)), quads.Min(q => MathF.Min(q.P0.Y, q.P2.Y)));
        var max = new Vector2(quads.Max(q => MathF.Max(q.P0.X, q.P2.X)), quads.Max(q => MathF.Max(q.P0.Y, q.P2.Y)));
        return (min + max) / 2f;
    }

    /// <summary>The window point over a drawn label (an answer), as a player would tap it; a long answer wraps, so its first drawn line begins the text.</summary>
    public static Vector2 LabelPoint(this HeadlessHost host, string text)
    {
        var texts = host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrWhiteSpace(c.Text)).ToList();
        var label = texts.FirstOrDefault(c => c.Text == text);
        if (label.Text is null)
        {
            label = texts.First(c => text.StartsWith(c.Text!.Trim(), StringComparison.Ordinal) && c.Text!.Trim().Length >= 4);
        }

        // P0 is on the text's top edge: half a line below it, a little inside.
        var inside = label.Alignment == TextAlignment.Left ? 20f : 0f;
        return label.P0 + new Vector2(inside, -label.FontSize * 0.6f);
    }

    /// <summary>Presses button 0 at a point for one frame and releases it in the next, running both frames.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 at)
    {
        host.ClickNext(at);
        host.RunFrames(2);
    }

    /// <summary>Whether an object's button is drawn well inside the picture, away from the edge arrows.</summary>
    public static bool ButtonInView(this HeadlessHost host, string button)
    {
        var quads = host.Quads(button);
        if (quads.Count == 0)
        {
            return false;
        }

        var x = Centre(quads).X;
        var view = host.Runtime.BuildDrawList().Viewport;
        return x > view.X + (view.Width * 0.25f) && x < view.X + (view.Width * 0.75f);
    }

    /// <summary>Holds an arrow key until the named button is drawn well inside the picture.</summary>
    public static void WalkUntilButtonShows(this HeadlessHost host, string button, Key key)
    {
        host.Input.KeysHeld.Add(key);
        for (var i = 0; i < 60 * 30 && !host.ButtonInView(button); i++)
        {
            host.RunFrame();
        }

        host.Input.KeysHeld.Clear();
        host.RunFrames(60);
        Assert.True(host.ButtonInView(button), button + " shows");
    }

    /// <summary>Clicks the middle of what a button drew.</summary>
    public static void ClickButton(this HeadlessHost host, string button)
    {
        var quads = host.Quads(button);
        Assert.True(quads.Count > 0, button + " is drawn");
        host.ClickAt(Centre(quads));
    }
}
