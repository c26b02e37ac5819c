using Microsoft.Xna.Framework;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Sipario.Desktop.Tests.Window;

/// <summary>Textures are held by the scenes that name their images and leave the device with the last of them.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureCacheTests : IDisposable
{
    private readonly XDisplay display;
    private readonly string copies = Directory.CreateTempSubdirectory("sipario-textures-").FullName;

    public TextureCacheTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(copies, recursive: true);

    [Fact]
    public void A_texture_stays_while_a_scene_naming_it_is_loaded_and_one_drawn_without_a_scene_is_kept()
    {
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        using var game = new XnaGame();
        _ = new GraphicsDeviceManager(game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
        game.RunOneFrame();
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        using var cache = new TextureCache(game.GraphicsDevice, log);
        var probe = Image("art/probe.png");
        var other = Image("art/probe-copy.png", copyOf: "art/probe.png");
        var drawnOnly = Image("art/probe-drawn.png", copyOf: "art/probe.png");

        cache.Acquire(new[] { probe, other }); // the act
        cache.Acquire(new[] { other }); // a zone naming one of its images again
        for (var i = 0; i < 200 && cache.LoadedCount < 2; i++)
        {
            cache.UploadDecoded(TimeSpan.FromSeconds(1));
            Thread.Sleep(10);
        }

        Assert.Equal(2, cache.LoadedCount); // decoded and uploaded before any draw
        Assert.NotNull(cache.Get(drawnOnly, "Code"));
        Assert.Equal(3, cache.LoadedCount);

        cache.Release(new[] { probe, other }); // the act unloads, the zone stays
        Assert.Equal(2, cache.LoadedCount);
        Assert.NotNull(cache.Get(other, "Zone sign"));

        cache.Release(new[] { other, drawnOnly });
        Assert.Equal(1, cache.LoadedCount); // only the image no scene named is kept
        Assert.NotNull(cache.Get(probe, "Act sign")); // drawn again: loaded again
        Assert.Empty(logs.Errors);
    }

    private ImageAsset Image(string path, string? copyOf = null)
    {
        var full = Path.Combine(FixtureContent.Root, path);
        if (copyOf is not null)
        {
            full = Path.Combine(copies, Path.GetFileName(path));
            File.Copy(Path.Combine(FixtureContent.Root, copyOf), full);
        }

        return new ImageAsset(path, full, 1, 1);
    }
}
