using Sipario.Bench;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using RectF = Sipario.Engine.Mathematics.RectF;

namespace Sipario.Desktop.Tests;

/// <summary>
/// The draw calls the desktop renderer makes for act 1's square, followed without a device: the
/// square's frames, built headless, are walked exactly as the renderer walks them, with the
/// textures the renderer would draw from (atlas pages where the baker packed the images).
/// </summary>
[Collection(HeadlessGameCollection.Name)]
public sealed class SquareDrawCallTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "sipario-drawcalls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_square_with_Lia_walking_and_its_crowd_takes_at_most_eight_draw_calls_a_frame()
    {
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        var host = Act1Square.Open(data, seed: 1);
        Assert.True(Act1Square.InSquareWithControl(), "the act opens on the square and hands control to the player");

        var target = new CountingTarget(TextureAtlases.Load(host.Runtime.Content.Root, log));
        var drawn = 0;
        var batch = new QuadBatch<string>((_, quads, _) => drawn += quads);
        var worst = 0;
        var frames = 0;
        foreach (var (key, count) in new (Key?, int)[] { (Key.Left, 150), (null, 30), (Key.Right, 300), (null, 30), (Key.Left, 150) })
        {
            host.Input.KeysHeld.Clear();
            if (key is { } held)
            {
                host.Input.KeysHeld.Add(held);
            }

            for (var i = 0; i < count; i++, frames++)
            {
                var list = host.RunFrameAndDraw();
                batch.RunsDrawn = 0;
                target.TextBatches = 0;
                drawn = 0;
                DrawListWalker.Walk(list.CommandSpan, batch, target);

                // Every quad of the list is drawn, none lost to the batching.
                Assert.Equal(list.Commands.Count(c => c.Kind == DrawCommandKind.Quad), drawn);
                worst = Math.Max(worst, batch.RunsDrawn + target.TextBatches);
            }
        }

        Assert.Equal("Piazza", Sipario.Game.Main.Instance!.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!.Name);
        Assert.InRange(worst, 1, 8);
        Assert.Empty(logs.Lines);
    }

    /// <summary>Textures named by the file they come from; texts counted as the batches they end in.</summary>
    private sealed class CountingTarget(TextureAtlases atlases) : IDrawTarget<string>
    {
        private bool textOpen;

        public int TextBatches { get; set; }

        public string? TextureOf(in DrawCommand quad, out RectF region, out ImageCoverage coverage)
        {
            region = new RectF(0, 0, 1, 1);
            coverage = ImageCoverage.Unknown;
            if (quad.Image is null)
            {
                return "white";
            }

            if (atlases.TryFind(quad.Image, out var placement))
            {
                region = placement.Region;
                return placement.PagePath;
            }

            return quad.Image.FullPath;
        }

        public void SetClip(RectF? clip)
        {
        }

        public void DrawText(in DrawCommand text) => textOpen = true;

        public bool FlushText()
        {
            if (!textOpen)
            {
                return false;
            }

            textOpen = false;
            TextBatches++;
            return true;
        }
    }
}

/// <summary>The game keeps one running instance in a static: a test that plays it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessGameCollection
{
    public const string Name = "Headless game";
}
