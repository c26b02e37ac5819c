/*
 * Copies the fixture fonts to a temporary folder, damages or deletes one face, and opens a
 * FontLibrary on the result. Each case must log exactly one error that names the file and the
 * replacement, and text must still be measurable in all four styles.
 */
using Sipario.Desktop.Graphics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;

namespace Sipario.Desktop.Tests;

public sealed class FontLibraryFallbackTests
{
    [Theory]
    [InlineData("DejaVuSans.ttf", "garbage", "text is drawn in 'fonts/DejaVuSans-Bold.ttf' instead")]
    [InlineData("DejaVuSans.ttf", "truncated", "text is drawn in 'fonts/DejaVuSans-Bold.ttf' instead")]
    [InlineData("DejaVuSans-Oblique.ttf", "truncated", "its text is drawn in the regular face")]
    [InlineData("DejaVuSans.ttf", "missing", "text is drawn in 'fonts/DejaVuSans-Bold.ttf' instead")]
    public void A_damaged_face_costs_one_log_line_and_text_is_drawn_in_a_good_face(string file, string damage, string said)
    {
        var root = Path.Combine(Path.GetTempPath(), "sipario-tests", Guid.NewGuid().ToString("N"));
        var fonts = Path.Combine(root, "fonts");
        Directory.CreateDirectory(fonts);
        try
        {
            foreach (var face in Directory.GetFiles(Path.Combine(FixtureContent.Root, "fonts"), "*.ttf"))
            {
                File.Copy(face, Path.Combine(fonts, Path.GetFileName(face)));
            }

            var damaged = Path.Combine(fonts, file);
            var bytes = File.ReadAllBytes(damaged);
            switch (damage)
            {
                case "garbage":
                    // The fixed seed gives the same bytes on each run. The length stays as it was,
                    // so the content alone is wrong.
                    new Random(3).NextBytes(bytes);
                    File.WriteAllBytes(damaged, bytes);
                    break;
                case "truncated":
                    File.WriteAllBytes(damaged, bytes[..(bytes.Length / 3)]);
                    break;
                default:
                    File.Delete(damaged);
                    break;
            }

            var log = new Log();
            var logs = new MemoryLogSink();
            log.AddSink(logs);
            // Declared inside the try block, so the library is disposed before the finally block
            // deletes the folder it reads from.
            using var library = new FontLibrary(path => Path.Combine(root, path), log);

            Assert.True(library.HasFonts);
            // Counts lines of every level, so an extra warning or a second error for the same face
            // fails the test.
            var line = Assert.Single(logs.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("fonts/" + file, line.Message);
            Assert.EndsWith(said + ".", line.Message);
            foreach (var style in new[] { TextStyle.Normal, TextStyle.Bold, TextStyle.Italic, TextStyle.Bold | TextStyle.Italic })
            {
                // A width above 100 at size 32 shows that the style has a face that measures real
                // text, accented letters included.
                Assert.True(library.For(style)!.GetFont(32).MeasureString("Caffè del Porto, àèìòù").X > 100);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
