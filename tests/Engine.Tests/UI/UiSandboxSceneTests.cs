/*
 * Plays a short mouse session against the ui-sandbox scene in a headless host: two button clicks,
 * a drag and a click on a moving target. No screen position is hard coded: Centre reads it from
 * the draw list the runtime builds, and Click or the drag feeds it back as pointer input. The text
 * of the status label then shows which control answered. All steps share one host, so each starts
 * from the state the previous one left.
 */
using System.Numerics;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Text;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class UiSandboxSceneTests
{
    [Fact]
    public void The_ui_sandbox_loads_cleanly_and_answers_the_mouse()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var host = new HeadlessHost(content, log: log);
        host.Input.WindowSize = new Vector2(1920, 1080);
        host.Runtime.Scenes.Load("ui-sandbox");
        host.RunFrames(2);

        // Checked after two frames, so errors from loading and from the first updates both count.
        Assert.Empty(logs.Errors);
        var scene = host.Runtime.Scenes.Loaded.Single(s => s.Name == "ui-sandbox");
        var status = scene.FindByPath("UI/Panel/Status")!.GetComponent<RichTextLabel>()!;
        var items = scene.FindByPath("UI/List/Viewport/Content")!.Transform.ChildCount;
        Assert.Equal(30, items);

        Click(host, Centre(host, "Play"));
        Assert.Contains("Play", status.Text);

        Click(host, Centre(host, "Green"));
        Assert.Contains("Green", status.Text);

        // The card follows a drag.
        var card = Centre(host, "Card");
        host.Input.PointerPosition = card;
        host.Input.ButtonsHeld[0] = true;
        host.RunFrame();
        // Each offset is measured from the press point, not from the previous step, so the drag
        // ends 200 to the left and not 320.
        foreach (var step in new[] { 20f, 100f, 200f })
        {
            host.Input.PointerPosition = card + new Vector2(-step, 0);
            host.RunFrame();
        }

        host.Input.ButtonsHeld[0] = false;
        host.RunFrame();
        Assert.Equal(card + new Vector2(-200, 0), Centre(host, "Card"), new Vector2Comparer(1f));

        // The world button rides on the moving balloon and still takes clicks.
        var before = Centre(host, "Pop");
        // Sixty frames must carry the button more than 5 units. The click then uses the position
        // measured afterwards, with no frame in between to make it stale.
        host.RunFrames(60);
        var pop = Centre(host, "Pop");
        Assert.NotEqual(before, pop, new Vector2Comparer(5f));
        Click(host, pop);
        Assert.Contains("Balloon", status.Text);
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release get a frame each; setting both before a single frame would leave the
        // button up when the frame reads it.
        host.Input.PointerPosition = at;
        host.Input.ButtonsHeld[0] = true;
        host.RunFrame();
        host.Input.ButtonsHeld[0] = false;
        host.RunFrame();
    }

    private static Vector2 Centre(HeadlessHost host, string source)
    {
        var quads = host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Source == source).ToList();
        Assert.NotEmpty(quads);
        // P0 and P2 are taken as opposite corners in either order, so a flipped quad still gives
        // the right box. Several quads from one source merge into one box: x ranges 10 to 20 and
        // 15 to 40 give a centre of 25.
        var min = new Vector2(quads.Min(q => MathF.Min(q.P0.X, q.P2.X)), quads.Min(q => MathF.Min(q.P0.Y, q.P2.Y)));
        var max = new Vector2(quads.Max(q => MathF.Max(q.P0.X, q.P2.X)), quads.Max(q => MathF.Max(q.P0.Y, q.P2.Y)));
        return (min + max) / 2f;
    }
}
