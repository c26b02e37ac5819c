/*
 * Checks the baked atlas pages and how TextureAtlases serves them. One test reads the real content
 * folder and compares each page, pixel by pixel, with the image files it was baked from. The
 * others write small page indexes under a temporary root, load them with a log that ends in the
 * shared memory sink, and check both the lookups and the lines logged. Each case has its own root
 * and sink, as xUnit builds a new instance for it.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Sipario.Desktop.Graphics;
using Sipario.Engine.Content;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using StbImageSharp;

namespace Sipario.Desktop.Tests;

public sealed class TextureAtlasesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sipario-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    public void Dispose()
    {
        // Only WritePage creates the root, so after the test on the real content there is nothing
        // to delete, and Delete would throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Every page holds each of its images byte for byte, with the image's edge pixels repeated
    /// around it (so filtering at an edge reads what the image's own texture would), and was baked
    /// from the image files as they are now: a page older than its art fails here until the art is baked again.
    /// </summary>
    [Fact]
    public void Every_atlas_page_holds_its_images_exactly_as_their_files_are_now()
    {
        var content = ContentLocator.Find()!;
        var folder = Path.Combine(content, TextureAtlases.Folder);
        var indexes = Directory.GetFiles(folder, "*.json");
        Assert.NotEmpty(indexes);
        foreach (var indexFile in indexes)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(indexFile));
            var page = Decode(Path.Combine(folder, json.RootElement.GetProperty("page").GetString()!));
            Assert.Equal((json.RootElement.GetProperty("width").GetInt32(), json.RootElement.GetProperty("height").GetInt32()), (page.Width, page.Height));
            foreach (var region in json.RootElement.GetProperty("regions").EnumerateArray())
            {
                var file = Path.Combine(content, "art", region.GetProperty("image").GetString()!);
                // The hash is compared before the pixels, so a page baked from older art is
                // reported as such and not as a pixel difference.
                Assert.True(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))) == region.GetProperty("sha256").GetString(), $"{Path.GetFileName(indexFile)} is older than {file}: bake the art again");
                var image = Decode(file);
                int x = region.GetProperty("x").GetInt32(), y = region.GetProperty("y").GetInt32();
                // Starts two pixels outside the image and ends two past it: for a 40x30 image,
                // rows -2 to 31 and columns -2 to 41.
                for (var row = -2; row < image.Height + 2; row++)
                {
                    for (var column = -2; column < image.Width + 2; column++)
                    {
                        // Clamping gives the edge pixel that the margin must repeat: column -2
                        // reads column 0, and row 31 of a 30-row image reads row 29. The page
                        // index below is not clamped, so an image needs two pixels of page on
                        // every side.
                        var from = ((Math.Clamp(row, 0, image.Height - 1) * image.Width) + Math.Clamp(column, 0, image.Width - 1)) * 4;
                        var to = (((y + row) * page.Width) + x + column) * 4;
                        // Compares the four bytes of a pixel at once, alpha included.
                        if (BitConverter.ToInt32(image.Data, from) != BitConverter.ToInt32(page.Data, to))
                        {
                            Assert.Fail($"{file} differs on its page {Path.GetFileName(indexFile)} at ({column}, {row})");
                        }
                    }
                }
            }
        }
    }

    [Theory]
    // The page's region and the file agree: drawn from the page.
    [InlineData(40, 30, true, "")]
    // The file was redrawn at another size after the page was baked: its own file, and one warning.
    [InlineData(48, 30, false, "drawn from its own file until the art is baked again")]
    public void An_image_is_drawn_from_its_page_only_while_the_page_matches_its_size(int width, int height, bool onPage, string warning)
    {
        WritePage("props", """{ "page": "props.png", "width": 64, "height": 64, "regions": [ { "image": "props/cup.png", "x": 8, "y": 16, "width": 40, "height": 30 } ] }""");
        var atlases = TextureAtlases.Load(root, Logged());
        var cup = new ImageAsset("art/props/cup.png", Path.Combine(root, "art/props/cup.png"), width, height);

        Assert.Equal(onPage, atlases.TryFind(cup, out var placement));
        // Asked a second time so that the count below proves a mismatch is logged once, not at
        // each lookup.
        Assert.Equal(onPage, atlases.TryFind(cup, out _));
        if (onPage)
        {
            Assert.Equal(Path.Combine(root, "art/atlases/props.png"), placement.PagePath);
            // The region is in fractions of the page: 8, 16, 40 and 30 over 64 give 0.125, 0.25,
            // 0.625 and 0.46875.
            Assert.Equal(new Engine.Mathematics.RectF(8 / 64f, 16 / 64f, 40 / 64f, 30 / 64f), placement.Region);
        }

        var lines = logs.Lines.Select(l => l.Message).ToList();
        Assert.Equal(warning == "" ? 0 : 1, lines.Count);
        Assert.All(lines, l => Assert.Contains(warning, l));
    }

    /// <summary>
    /// The first region ends at 40 + 40 = 80, past the page's width of 64; the second page lies
    /// outside the atlas folder; the third names a file deleted before loading; the last index
    /// breaks off in the middle of its JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "page": "bad.png", "width": 64, "height": 64, "regions": [ { "image": "props/big.png", "x": 40, "y": 0, "width": 40, "height": 30 } ] }""", "outside the page")]
    [InlineData("""{ "page": "../../elsewhere.png", "width": 64, "height": 64, "regions": [] }""", "needs a page file beside it")]
    [InlineData("""{ "page": "gone.png", "width": 64, "height": 64, "regions": [] }""", "is missing")]
    [InlineData("""{ "page": "bad.png", "width": """, "cannot be read")]
    public void A_broken_page_index_is_left_out_with_one_line_and_the_other_pages_still_serve(string index, string reason)
    {
        WritePage("props", """{ "page": "props.png", "width": 64, "height": 64, "regions": [ { "image": "props/cup.png", "x": 0, "y": 0, "width": 40, "height": 30 } ] }""");
        WritePage("bad", index);
        // Must come after both WritePage calls, since each writes gone.png again, and before Load
        // looks for it.
        if (reason == "is missing")
        {
            File.Delete(Path.Combine(root, "art/atlases/gone.png"));
        }

        var atlases = TextureAtlases.Load(root, Logged());

        // The good page must still be found beside the broken one, here with a full path that is
        // not under the root.
        Assert.True(atlases.TryFind(new ImageAsset("art/props/cup.png", "cup.png", 40, 30), out _));
        Assert.Equal(1, atlases.PageCount);
        var error = Assert.Single(logs.Errors);
        Assert.Contains("bad.json", error);
        Assert.Contains(reason, error);
    }

    private Log Logged()
    {
        var log = new Log();
        log.AddSink(logs);
        return log;
    }

    private void WritePage(string name, string index)
    {
        var folder = Path.Combine(root, "art/atlases");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), index);
        // One byte is not a readable image, so these tests rely on Load accepting a page without
        // decoding it.
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(folder, "gone.png"), new byte[] { 1 });
    }

    /// <summary>
    /// Asks for four channels whatever the file holds, which the offsets of four bytes a pixel in
    /// the page comparison depend on.
    /// </summary>
    private static ImageResult Decode(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
