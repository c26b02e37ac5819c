using Sipario.Engine.Scene;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;

using Sipario.Bench;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// A steady frame of act 1's square, with Lia walking and the crowd crossing it, allocates nothing:
/// neither the frame's logic nor building its draw list.
/// </summary>
public sealed class Act1SquareAllocationTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-alloc-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_steady_frame_of_the_square_walking_with_the_crowd_allocates_nothing()
    {
        var host = OpenSquare();

        var crowd = Main.Instance!.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!.Owner.GetComponentsInChildren<AICharacter_Crowd>();
        Assert.True(crowd.Count >= 3, "the square has its crowd");

        // A passer-by Lia walks into says a line in a balloon: an event, whose text is laid out when it
        // shows, not a steady frame. Their bark triggers are off for this measure.
        foreach (var bark in Main.Instance.GameManager.LevelManager.CurLevel!.Owner.GetComponentsInChildren<AnchorPoint_CollisionTrigger>())
        {
            bark.Owner.SetActive(false);
        }

        // Lia walks left and back: the first passes, a minute of play, fill every cache and pool the
        // walk needs (sound objects, animation entries, the most contacts the crowd makes at once; the
        // zone's physics cells are made when it starts); the two passes after them, ten seconds of
        // play, are measured.
        for (var pass = 0; pass < 12; pass++)
        {
            Walk(host);
        }

        var crowdBefore = crowd.Select(c => c.Transform.Position.X).ToList();
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var pass = 0; pass < 2; pass++)
        {
            frames += Walk(host);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var crowdWalked = crowd.Where((c, i) => MathF.Abs(c.Transform.Position.X - crowdBefore[i]) > 0.3f).Count();

        Assert.Equal("Piazza", Main.Instance.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!.Name);
        Assert.True(crowdWalked >= 2, $"the crowd walks while the frames are measured ({crowdWalked} moved)");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over {frames} frames ({allocated / (double)frames:0.#} a frame)");
        Assert.Empty(logs.Errors);
    }

    private HeadlessHost OpenSquare()
    {
        var log = new Log();
        log.AddSink(logs);

        // Started from the main menu as a player does, the same way as the benchmarks of the square.
        var host = Act1Square.Open(data, seed: 1, log);
        Assert.True(Act1Square.InSquareWithControl(), "the act opens on the square and hands control to the player");
        return host;
    }

    /// <summary>Lia walks left, stands, then walks back right, each frame with its draw list built.</summary>
    private static int Walk(HeadlessHost host)
    {
        return Hold(host, Key.Left, 120) + Hold(host, null, 60) + Hold(host, Key.Right, 120);
    }

    private static int Hold(HeadlessHost host, Key? key, int frames)
    {
        if (key is { } held)
        {
            host.Input.KeysHeld.Add(held);
        }

        for (var i = 0; i < frames; i++)
        {
            host.RunFrameAndDraw();
        }

        host.Input.KeysHeld.Clear();
        return frames;
    }
}
