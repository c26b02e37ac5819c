/*
 * Checks that PNG files are accepted or refused with a readable reason, first through PngFile
 * directly, then through the content store, then through a scene that draws a refused image. The
 * broken inputs come from a small builder that writes a 5×3 image chunk by chunk and spoils one
 * thing, chosen by a damage name. The tests write those bytes into a temporary world's root folder
 * and look for a fragment of the reason in the returned or logged text.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Sipario.Engine.Content;

namespace Sipario.Engine.Tests.Content;

public class PngFileTests
{
    [Fact]
    public void Every_shipped_image_decodes()
    {
        var art = Path.Combine(AppContext.BaseDirectory, "content");
        var images = Directory.GetFiles(art, "*.png", SearchOption.AllDirectories);

        // Assert.All passes on an empty list, so without this check a content folder that was not
        // copied would go unnoticed.
        Assert.NotEmpty(images);
        Assert.All(images, image => Assert.Null(PngFile.Check(image)));
    }

    [Theory]
    [InlineData("garbage", "not a PNG")]
    [InlineData("truncated", "truncated")]
    [InlineData("damaged checksum", "checksum")]
    [InlineData("short pixel data", "truncated")]
    [InlineData("unknown filter", "filter")]
    [InlineData("no end chunk", "truncated")]
    [InlineData("impossible format", "pixel format")]
    [InlineData("16k by 16k", "16384×16384")]
    public void A_broken_or_oversized_image_is_refused_with_its_reason(string damage, string reason)
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "image.png");
        File.WriteAllBytes(path, Png.Make(damage));

        Assert.Contains(reason, PngFile.Check(path));
    }

    [Fact]
    public void A_well_made_image_passes_and_the_content_store_refuses_an_oversized_one_by_its_header()
    {
        using var world = new TestWorld();
        File.WriteAllBytes(Path.Combine(world.Root, "good.png"), Png.Make("good"));
        File.WriteAllBytes(Path.Combine(world.Root, "huge.png"), Png.Make("16k by 16k"));

        Assert.Null(PngFile.Check(Path.Combine(world.Root, "good.png")));
        // The builder's whole image is 5 pixels wide, so this shows that the file was really
        // decoded.
        Assert.Equal(5, world.Runtime.Content.LoadImage("good.png")!.Width);
        Assert.Null(world.Runtime.Content.LoadImage("huge.png", out var problem));
        Assert.Contains("larger than the 8192×8192", problem);
    }
}

public class OversizedImageSceneTests
{
    [Fact]
    public void A_scene_drawing_a_16k_image_loads_without_it_and_says_why_in_one_line()
    {
        using var world = new TestWorld();
        File.WriteAllBytes(Path.Combine(world.Root, "huge.png"), Png.Make("16k by 16k"));
        world.WriteScene("big", "{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Poster\", \"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"huge.png\" } ] } ] }");

        // The load must survive the refused image: the neighbouring object is still found, and the
        // single error names the object, the image and the size.
        var scene = world.Runtime.Scenes.Load("big");

        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains("'Poster'", error);
        Assert.Contains("image 'huge.png' cannot be used: the image is 16384×16384 pixels", error);
        Assert.NotNull(scene.FindByPath("Keep"));
    }
}

/// <summary>Small PNG files built byte by byte, whole or with one kind of damage.</summary>
internal static class Png
{
    /// <summary>
    /// A name that matches no branch, such as "good", gives a whole image, so a misspelt damage
    /// name produces a valid file and not an exception.
    /// </summary>
    public static byte[] Make(string damage)
    {
        if (damage == "garbage")
        {
            return "not an image at all"u8.ToArray();
        }

        var (width, height) = damage == "16k by 16k" ? (16384, 16384) : (5, 3);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // These are the bit depth and the colour type. 8 with 6 is ordinary RGBA; 3 is no PNG bit
        // depth at all.
        header[8] = damage == "impossible format" ? (byte)3 : (byte)8;
        header[9] = damage == "impossible format" ? (byte)2 : (byte)6;

        // A row is one filter byte plus four bytes per pixel, so 5×3 gives 3 × 21 = 63 bytes. The
        // huge image gets just 10 bytes, because it has to be refused by the size in its header.
        var rows = new byte[damage == "16k by 16k" ? 10 : height * (1 + (width * 4))];
        if (damage == "unknown filter")
        {
            // Index 21 is the filter byte of the second row; PNG defines filters 0 to 4.
            rows[1 + (width * 4)] = 9;
        }

        var pixels = damage == "short pixel data" ? rows[..(rows.Length / 2)] : rows;
        using var compressed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this block must end
        // before the compressed bytes are read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(pixels);
        }

        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(file, "IHDR", header, damage == "damaged checksum");
        Chunk(file, "IDAT", compressed.ToArray(), false);
        if (damage != "no end chunk")
        {
            Chunk(file, "IEND", Array.Empty<byte>(), false);
        }

        var bytes = file.ToArray();
        // The end chunk takes 12 bytes, so cutting 20 also removes the last 8 bytes of the pixel
        // chunk.
        return damage == "truncated" ? bytes[..(bytes.Length - 20)] : bytes;
    }

    private static void Chunk(Stream file, string type, byte[] body, bool damaged)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        file.Write(four);
        // The checksum covers the type and the body but not the length, so these two are joined
        // first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        file.Write(typed);
        // Flipping one bit makes the checksum wrong while the chunk keeps its length and layout.
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed) ^ (damaged ? 1u : 0u));
        file.Write(four);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, with the reflected polynomial and with all bits inverted at
    /// the start and at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
