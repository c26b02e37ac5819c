/*
 * Runs the check-content command in-process and judges it by its exit code and its two text
 * streams: findings go to the error stream and the summary to the output. The content is a fixture
 * folder with broken files, the shipped content, or a temporary folder that a test fills itself.
 * Run passes a launch callback that throws, so a check that tried to open the game would fail its
 * test.
 */
using Sipario.Desktop.CommandLine;

namespace Sipario.Desktop.Tests;

public sealed class CheckContentCommandTests
{
    [Fact]
    public void Problems_are_listed_by_file_and_object_and_fail_the_check()
    {
        var (code, output, error) = Run("check-content", "--content", FixtureContent.Root);

        Assert.Equal(1, code);
        Assert.Contains("scenes/broken.scene.json", error);
        Assert.Contains("art/missing.png", error);
        Assert.Contains("art/corrupt.png: the image cannot be used", error);
        // A scene without problems must not be mentioned at all.
        Assert.DoesNotContain("scenes/probe.scene.json", error);
        Assert.Contains("problem(s)", output);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        var (code, output, error) = Run("check-content");

        // The error text is the failure message, so a failing run shows the problems that were
        // found.
        Assert.True(code == 0, error);
        Assert.Contains("no problems", output);
    }

    [Fact]
    public void Every_shipped_image_is_decoded_and_every_font_checked_with_one_line_each()
    {
        // A new GUID for each run keeps test runs from sharing or finding leftover files.
        var root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "art"));
        Directory.CreateDirectory(Path.Combine(root, "fonts"));
        try
        {
            var probe = File.ReadAllBytes(Path.Combine(FixtureContent.Root, "art", "probe.png"));
            File.WriteAllBytes(Path.Combine(root, "art", "good.png"), probe);
            // Keeps the first two thirds of the bytes, for example 60 of 90, so the file starts
            // like the good image and then breaks off.
            File.WriteAllBytes(Path.Combine(root, "art", "truncated.png"), probe[..(probe.Length * 2 / 3)]);
            // Claims 268,435,456 pixels in a file of 33 bytes, so the size limit can be tested
            // without creating a large image.
            File.WriteAllBytes(Path.Combine(root, "art", "huge.png"), HeaderOnlyPng(16384, 16384));
            var font = File.ReadAllBytes(Path.Combine(FixtureContent.Root, "fonts", "DejaVuSans.ttf"));
            File.WriteAllBytes(Path.Combine(root, "fonts", "good.ttf"), font);
            File.WriteAllBytes(Path.Combine(root, "fonts", "cut.ttf"), font[..(font.Length / 2)]);
            File.WriteAllText(Path.Combine(root, "fonts", "garbage.ttf"), "not a font");

            var (code, output, error) = Run("check-content", "--content", root);

            Assert.Equal(1, code);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Four of the six files are damaged, so four lines prove both that the good image and
            // font add none and that no damaged file is reported twice.
            Assert.Equal(4, lines.Length);
            Assert.Contains(lines, l => l.StartsWith("art/truncated.png: the image cannot be used", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("art/huge.png: the image cannot be used: the image is 16384×16384 pixels", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("fonts/cut.ttf: the font cannot be used", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("fonts/garbage.ttf: the font cannot be used", StringComparison.Ordinal));
            Assert.Contains("4 problem(s)", output);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_missing_content_folder_is_a_usage_error()
    {
        var (code, _, error) = Run("check-content", "--content", "/no/such/folder");

        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Contains("/no/such/folder", error);
    }

    /// <summary>A PNG that ends after its header: enough to be refused by its size alone.</summary>
    private static byte[] HeaderOnlyPng(int width, int height)
    {
        // The chunk holds the 4-byte type and 13 bytes of data: width, height and five single-byte
        // fields. The type is included because the PNG checksum covers it.
        var chunk = new byte[17];
        "IHDR"u8.CopyTo(chunk);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), height);
        // In a PNG header these two bytes are the bit depth, 8, and the colour type, 6 for RGB
        // with alpha. The remaining three fields stay zero.
        chunk[12] = 8;
        chunk[13] = 6;
        // Computes the CRC-32 that PNG uses, bit by bit with the reflected polynomial. It starts
        // from all ones and is inverted when written below.
        var crc = 0xFFFFFFFFu;
        foreach (var b in chunk)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        // The eight signature bytes are followed by the chunk length in big-endian order. The
        // length is 13, not 17, because it leaves out the type.
        var file = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        file.AddRange(chunk);
        var check = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(check, crc ^ 0xFFFFFFFFu);
        file.AddRange(check);
        return file.ToArray();
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new DesktopCommandLine(_ => throw new InvalidOperationException("no window here")).Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
