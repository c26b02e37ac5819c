/*
 * Loads the real "sandbox" scene in a headless host and checks that it gives no errors or warnings
 * and shows parallax while its camera pans. Screen positions from two drawn frames are compared by
 * object name.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Tests;

public class SandboxSceneTests
{
    [Fact]
    public void The_shipped_sandbox_loads_cleanly_and_its_camera_pans_so_near_layers_move_more_than_far_ones()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        var log = new Log();
        var logs = new MemoryLogSink();
        // The sink is attached before the host is built and the scene loaded, so messages from
        // loading are caught too.
        log.AddSink(logs);
        var host = new HeadlessHost(content, log: log);
        host.Runtime.Scenes.Load("sandbox");

        var first = Positions(host.RunFrameAndDraw());
        host.RunFrames(60);
        var later = Positions(host.RunFrameAndDraw());

        Assert.Empty(logs.Errors);
        Assert.DoesNotContain(logs.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Sky", first.Keys);
        Assert.Contains("Title", first.Keys);
        var nearShift = Math.Abs(later["Near hills"] - first["Near hills"]);
        var farShift = Math.Abs(later["Far hills"] - first["Far hills"]);
        var skyShift = Math.Abs(later["Sky"] - first["Sky"]);
        // Requiring the sky to move as well proves that the camera really panned.
        Assert.True(nearShift > farShift && farShift > skyShift && skyShift > 0, $"near {nearShift}, far {farShift}, sky {skyShift}");
    }

    /// <summary>
    /// Several commands may share a source, so the first one stands for the object.
    /// </summary>
    private static Dictionary<string, float> Positions(DrawList list) =>
        list.Commands.GroupBy(c => c.Source ?? "").ToDictionary(g => g.Key, g => g.First().P0.X);
}
