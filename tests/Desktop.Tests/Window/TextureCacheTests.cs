using Microsoft.Xna.Framework;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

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
        var device = InProcessDevice.On(display);
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        using var cache = new TextureCache(device, log);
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

    /// <summary>
    /// Decoding finds the images without a transparent pixel, on their own and on an atlas page,
    /// so the renderer may draw them without blending; one pixel short of opaque is enough to blend.
    /// </summary>
    [Fact]
    public void Images_without_a_transparent_pixel_are_told_opaque_on_their_own_and_on_a_page()
    {
        var device = InProcessDevice.On(display);
        var art = Directory.CreateDirectory(Path.Combine(copies, "art", "atlases")).Parent!.FullName;

        // Two 2x2 images side by side on a page: the right one has a pixel at alpha 254.
        var page = Enumerable.Repeat(Color.Teal, 8).ToArray();
        page[7] = new Color(0, 128, 128, 254);
        WritePng(device, Path.Combine(art, "atlases", "page.png"), 4, 2, page);
        File.WriteAllText(Path.Combine(art, "atlases", "page.json"), """
            { "page": "page.png", "width": 4, "height": 2, "regions": [
              { "image": "solid.png", "x": 0, "y": 0, "width": 2, "height": 2 },
              { "image": "holed.png", "x": 2, "y": 0, "width": 2, "height": 2 } ] }
            """);
        WritePng(device, Path.Combine(art, "own-solid.png"), 2, 2, page[..4]);
        WritePng(device, Path.Combine(art, "own-holed.png"), 2, 2, page[4..]);
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        using var cache = new TextureCache(device, log, TextureAtlases.Load(copies, log));

        var opaque = new[] { "solid.png", "holed.png", "own-solid.png", "own-holed.png" }.Select(name =>
        {
            Assert.NotNull(cache.Get(new ImageAsset("art/" + name, Path.Combine(art, name), 2, 2), "Probe", out _, out var coverage));
            return coverage.Opaque;
        });

        Assert.Equal(new[] { true, false, true, false }, opaque);
        Assert.Empty(logs.Errors);
    }

    private static void WritePng(Microsoft.Xna.Framework.Graphics.GraphicsDevice device, string path, int width, int height, Color[] pixels)
    {
        using var texture = new Microsoft.Xna.Framework.Graphics.Texture2D(device, width, height);
        texture.SetData(pixels);
        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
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
