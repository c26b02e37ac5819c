using System.Text.Json;
using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// Where the art baker put images drawn together: each page under <c>art/atlases/</c> has an index
/// (<c>name.json</c>) of the regions it holds, named by their path under <c>art/</c>. An image on
/// a page is drawn from the page's texture, so images of one page share draw calls; scenes and code
/// keep naming the image's own file. An image whose file no longer has the size its region has (the
/// page is older than the image) is drawn from its own file, with one line saying so.
/// </summary>
internal sealed class TextureAtlases
{
    public const string Folder = "art/atlases";

    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<PixelRegion>> regionsByPage = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedStale = new(StringComparer.Ordinal);
    private readonly Log log;

    private TextureAtlases(Log log) => this.log = log;

    /// <summary>No atlases: every image is drawn from its own file.</summary>
    public static TextureAtlases None { get; } = new(new Log());

    public int PageCount { get; private set; }

    /// <summary>Reads every page index under the content root; a page whose index cannot be read is left out with one line.</summary>
    public static TextureAtlases Load(string contentRoot, Log log)
    {
        var atlases = new TextureAtlases(log);
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder))
        {
            return atlases;
        }

        foreach (var indexFile in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                atlases.Add(indexFile, JsonSerializer.Deserialize<PageIndex>(File.ReadAllText(indexFile), JsonOptions));
            }
            catch (Exception ex) when (ex is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log.Error($"Atlas index {Path.GetRelativePath(contentRoot, indexFile)} cannot be read; its images are drawn from their own files: {ex.Message}");
            }
        }

        return atlases;
    }

    /// <summary>The page an image is drawn from, when it is on one and the page matches its size.</summary>
    public bool TryFind(ImageAsset image, out Placement placement)
    {
        if (!placements.TryGetValue(image.Path, out placement))
        {
            return false;
        }

        if (placement.Width == image.Width && placement.Height == image.Height)
        {
            return true;
        }

        if (reportedStale.Add(image.Path))
        {
            log.Warning($"Atlas page {placement.PagePath} holds '{image.Path}' at {placement.Width}x{placement.Height}, the file is {image.Width}x{image.Height}: drawn from its own file until the art is baked again");
        }

        return false;
    }

    /// <summary>The regions a page holds, in page pixels; empty for a file that is no page.</summary>
    public IReadOnlyList<PixelRegion> RegionsOn(string pagePath) =>
        regionsByPage.TryGetValue(pagePath, out var regions) ? regions : Array.Empty<PixelRegion>();

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    private void Add(string indexFile, PageIndex? index)
    {
        if (index is null || string.IsNullOrEmpty(index.Page) || index.Page.Contains('/') || index.Page.Contains('\\') || index.Width <= 0 || index.Height <= 0 || index.Regions is null)
        {
            throw new InvalidDataException("the index needs a page file beside it, a width, a height and regions");
        }

        var pagePath = Path.Combine(Path.GetDirectoryName(indexFile)!, index.Page);
        if (!File.Exists(pagePath))
        {
            throw new InvalidDataException($"its page {index.Page} is missing");
        }

        var pixelRegions = new List<PixelRegion>(index.Regions.Count);
        foreach (var region in index.Regions)
        {
            if (region.Image is null || region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0 ||
                region.X + region.Width > index.Width || region.Y + region.Height > index.Height)
            {
                throw new InvalidDataException($"region '{region.Image}' lies outside the page");
            }

            var image = "art/" + region.Image;
            var uv = new RectF(region.X / (float)index.Width, region.Y / (float)index.Height, region.Width / (float)index.Width, region.Height / (float)index.Height);
            placements[image] = new Placement(pagePath, uv, region.Width, region.Height);
            pixelRegions.Add(new PixelRegion(image, region.X, region.Y, region.Width, region.Height));
        }

        regionsByPage[pagePath] = pixelRegions;

        PageCount++;
    }

    /// <summary>An image's place on a page: the page file, the region in 0..1 of the page (v down), the image's size.</summary>
    public readonly record struct Placement(string PagePath, RectF Region, int Width, int Height);

    /// <summary>An image's region on its page in page pixels (y down), named by the image's path.</summary>
    public readonly record struct PixelRegion(string Image, int X, int Y, int Width, int Height);

    private sealed record PageIndex(string? Page, int Width, int Height, List<RegionIndex>? Regions);

    private sealed record RegionIndex(string? Image, int X, int Y, int Width, int Height);
}
