using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace ArtBaker;

/// <summary>
/// Packs baked images that are drawn together into atlas pages, so the game draws them from one
/// texture. Which images go together is listed in <c>atlases.json</c> beside the SVG sources: an
/// entry ending in "/" takes every PNG under that folder, any other entry names one PNG. Each image
/// is copied byte for byte and its edge pixels repeated into a border around it, so filtering at its
/// edges reads its own pixels exactly as a texture of its own would. A page is at most
/// <see cref="SvgRasterizer.MaxSide"/> px on a side; a group that does not fit goes on to a second page.
/// Each page's index (<c>name.json</c>) names its regions by their path under the art folder and
/// keeps a hash of each source file, so a page older than its images can be told.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Pixels of repeated edge around each image.</summary>
    public const int Border = 2;

    public const string ManifestName = "atlases.json";

    public const string OutputFolder = "atlases";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Packs every group of the manifest in <paramref name="sourceRoot"/>; returns the pages written.</summary>
    public static int PackAll(string sourceRoot, string artRoot, TextWriter log)
    {
        var manifestPath = Path.Combine(sourceRoot, ManifestName);
        if (!File.Exists(manifestPath))
        {
            return 0;
        }

        var manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllText(manifestPath), Json)
            ?? throw new InvalidDataException($"empty atlas list: {manifestPath}");
        var outputFolder = Path.Combine(artRoot, OutputFolder);
        Directory.CreateDirectory(outputFolder);
        foreach (var stale in Directory.EnumerateFiles(outputFolder))
        {
            File.Delete(stale);
        }

        var taken = new HashSet<string>(StringComparer.Ordinal);
        var pages = 0;
        foreach (var group in manifest.Atlases)
        {
            var members = Members(group, artRoot, taken);
            var packed = Pack(members);
            for (var p = 0; p < packed.Count; p++)
            {
                var name = packed.Count == 1 ? group.Name : $"{group.Name}-{p + 1}";
                WritePage(packed[p], Path.Combine(outputFolder, name));
                log.WriteLine($"atlas {name}: {packed[p].Regions.Count} image(s), {packed[p].Width}x{packed[p].Height}");
                pages++;
            }
        }

        return pages;
    }

    /// <summary>The group's PNGs (relative to the art folder, sorted); an image already in an earlier group stays there.</summary>
    private static List<Member> Members(Group group, string artRoot, HashSet<string> taken)
    {
        var result = new List<Member>();
        foreach (var entry in group.Images)
        {
            IEnumerable<string> files = entry.EndsWith('/')
                ? Directory.EnumerateFiles(Path.Combine(artRoot, entry), "*.png", SearchOption.AllDirectories)
                : new[] { Path.Combine(artRoot, entry) };
            foreach (var file in files.Order(StringComparer.Ordinal))
            {
                if (!File.Exists(file))
                {
                    throw new InvalidDataException($"atlas '{group.Name}' names a missing image: {entry}");
                }

                var relative = Path.GetRelativePath(artRoot, file).Replace('\\', '/');
                if (relative.StartsWith(OutputFolder + "/", StringComparison.Ordinal) || !taken.Add(relative))
                {
                    continue;
                }

                using var bitmap = Decode(file);
                if (bitmap.Width + (2 * Border) > SvgRasterizer.MaxSide || bitmap.Height + (2 * Border) > SvgRasterizer.MaxSide)
                {
                    throw new InvalidDataException($"atlas '{group.Name}': {relative} is too large for a page");
                }

                result.Add(new Member(relative, file, bitmap.Width, bitmap.Height, Hash(file)));
            }
        }

        return result;
    }

    /// <summary>
    /// Shelf packing, tallest first: for each page width from 512 to the largest, the images are laid
    /// in rows; the width giving the smallest page that holds them all wins. What the largest page
    /// cannot hold starts another page.
    /// </summary>
    private static List<Page> Pack(List<Member> members)
    {
        var pages = new List<Page>();
        var left = members.OrderByDescending(m => m.Height).ThenByDescending(m => m.Width).ThenBy(m => m.Path, StringComparer.Ordinal).ToList();
        while (left.Count > 0)
        {
            Page? best = null;
            for (var width = 512; width <= SvgRasterizer.MaxSide; width *= 2)
            {
                var page = Shelve(left, width);
                if (page.Regions.Count == left.Count && (best is null || (long)page.Width * page.Height < (long)best.Width * best.Height))
                {
                    best = page;
                }
            }

            best ??= Shelve(left, SvgRasterizer.MaxSide);
            if (best.Regions.Count == 0)
            {
                throw new InvalidDataException($"{left[0].Path} fits no page");
            }

            pages.Add(best);
            left = left.Where(m => !best.Regions.Any(r => r.Member == m)).ToList();
        }

        return pages;
    }

    /// <summary>Rows first fit: each image goes on the first row with room and height for it, else on a new row below.</summary>
    private static Page Shelve(List<Member> members, int width)
    {
        var regions = new List<Region>();
        var shelves = new List<Shelf>();
        var bottom = 0;
        var used = 0;
        foreach (var member in members)
        {
            var w = member.Width + (2 * Border);
            var h = member.Height + (2 * Border);
            if (w > width)
            {
                continue;
            }

            var shelf = shelves.FindIndex(s => s.Height >= h && s.Used + w <= width);
            if (shelf < 0)
            {
                if (bottom + h > SvgRasterizer.MaxSide)
                {
                    continue;
                }

                shelves.Add(new Shelf(bottom, h, 0));
                bottom += h;
                shelf = shelves.Count - 1;
            }

            var row = shelves[shelf];
            regions.Add(new Region(member, row.Used + Border, row.Y + Border));
            shelves[shelf] = row with { Used = row.Used + w };
            used = Math.Max(used, row.Used + w);
        }

        // Sides rounded up to a multiple of four.
        return new Page((used + 3) & ~3, (bottom + 3) & ~3, regions);
    }

    private static void WritePage(Page page, string pathWithoutExtension)
    {
        var pixels = new byte[page.Width * page.Height * 4];
        foreach (var region in page.Regions)
        {
            using var bitmap = Decode(region.Member.File);
            var source = bitmap.Bytes;
            for (var row = -Border; row < region.Member.Height + Border; row++)
            {
                var sourceRow = Math.Clamp(row, 0, region.Member.Height - 1);
                for (var column = -Border; column < region.Member.Width + Border; column++)
                {
                    var sourceColumn = Math.Clamp(column, 0, region.Member.Width - 1);
                    var from = ((sourceRow * region.Member.Width) + sourceColumn) * 4;
                    var to = (((region.Y + row) * page.Width) + region.X + column) * 4;
                    Array.Copy(source, from, pixels, to, 4);
                }
            }
        }

        var info = new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException($"could not encode {pathWithoutExtension}.png");
            using var file = File.Create(pathWithoutExtension + ".png");
            data.SaveTo(file);
        }
        finally
        {
            handle.Free();
        }

        var index = new PageIndex(
            Path.GetFileName(pathWithoutExtension) + ".png",
            page.Width,
            page.Height,
            page.Regions.OrderBy(r => r.Member.Path, StringComparer.Ordinal)
                .Select(r => new RegionIndex(r.Member.Path, r.X, r.Y, r.Member.Width, r.Member.Height, r.Member.Hash))
                .ToList());
        File.WriteAllText(pathWithoutExtension + ".json", JsonSerializer.Serialize(index, Json) + "\n");
    }

    /// <summary>The PNG's own RGBA bytes, not premultiplied, so the page holds exactly what the file holds.</summary>
    private static SKBitmap Decode(string file)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException($"not a readable PNG: {file}");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
        {
            bitmap.Dispose();
            throw new InvalidDataException($"not a readable PNG ({result}): {file}");
        }

        return bitmap;
    }

    private static string Hash(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));

    private sealed record Manifest([property: JsonRequired] List<Group> Atlases);

    private sealed record Group([property: JsonRequired] string Name, [property: JsonRequired] List<string> Images);

    private sealed record Member(string Path, string File, int Width, int Height, string Hash);

    private sealed record Region(Member Member, int X, int Y);

    private sealed record Shelf(int Y, int Height, int Used);

    private sealed record Page(int Width, int Height, List<Region> Regions);

    private sealed record PageIndex(string Page, int Width, int Height, List<RegionIndex> Regions);

    private sealed record RegionIndex(string Image, int X, int Y, int Width, int Height, string Sha256);
}
