/*
 * Turns each scene name that ContentStore lists into its own test case, loads it in a headless
 * host with the game assembly installed, and fails on any logged error.
 */
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;

namespace Sipario.Content.Tests;

public class ShippedScenesTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in new ContentStore(ContentLocator.Find()!, new Log()).ListScenes())
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shipped_scene_loads_without_content_errors(string scene)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var host = new HeadlessHost(ContentLocator.Find()!, log: log);
        Sipario.Game.GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load(scene);
        // Runs a few frames so that errors logged by the first updates count, not just those from
        // loading.
        host.RunFrames(3);
        Assert.Empty(logs.Errors);
    }
}
