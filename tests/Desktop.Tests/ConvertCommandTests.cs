/*
 * Runs the convert command in-process on real files in a temporary folder and checks the exit
 * code, the messages and the files written. Run passes that folder to DesktopCommandLine as the
 * current folder, so the relative names in the tests resolve there. Its launch callback throws,
 * since converting must not open a window.
 */
using Sipario.Desktop.CommandLine;

namespace Sipario.Desktop.Tests;

/// <summary>The converter as writers reach it: `sipario convert ...` in a folder of their scripts.</summary>
public sealed class ConvertCommandTests : IDisposable
{
    /// <summary>
    /// The raw string drops the common indentation, so each line starts at the first column. The
    /// lines of a choice stand between two copies of its bracketed label.
    /// </summary>
    private const string Script = """
        #1 Greeting
        Lia: Hello, Marta.
        Marta: Lia! You came back.
        [Stay]
        Lia: I am staying a while.
        [Stay]
        [Leave]
        Lia: Only for the weekend.
        [Leave]
        Marta: Coffee?
        """;

    /// <summary>
    /// xUnit creates an instance for each test, so each one gets an empty folder of its own, which
    /// Dispose deletes afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sipario-convert-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_script_goes_to_a_database_and_back_to_the_same_lines()
    {
        File.WriteAllText(Path.Combine(folder, "greeting.txt"), Script);

        var (toDatabase, said, _) = Run("convert", "to-database", "greeting.txt", "--output", "greeting.json");
        // Reads the database written by the run above, so a fault in either direction shows here.
        // It also covers -o as the short form of --output.
        var (toScript, _, problems) = Run("convert", "to-script", "greeting.json", "-o", "back.txt");

        Assert.Equal(0, toDatabase);
        Assert.Contains("Wrote 1 conversation(s)", said);
        Assert.True(toScript == 0, problems);
        var back = File.ReadAllText(Path.Combine(folder, "back.txt"));
        // Looks for sample lines, including one from inside a choice, and does not require the two
        // scripts to be equal as a whole.
        foreach (var line in new[] { "#1 Greeting", "Lia: Hello, Marta.", "[Stay]", "Lia: Only for the weekend.", "Marta: Coffee?" })
        {
            Assert.Contains(line, back);
        }
    }

    [Fact]
    public void A_missing_input_fails_with_a_message_and_writes_nothing()
    {
        var (code, _, problems) = Run("convert", "to-database", "missing.txt", "--output", "out.json");

        Assert.Equal(1, code);
        Assert.Contains("missing.txt: no such file", problems);
        Assert.False(File.Exists(Path.Combine(folder, "out.json")));
    }

    [Fact]
    public void Absolute_paths_and_paths_outside_the_current_folder_are_the_writers_to_give()
    {
        var elsewhere = Directory.CreateTempSubdirectory("sipario-convert-elsewhere-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(elsewhere, "greeting.txt"), Script);
            // Gives a path that climbs out of the current folder with "..", while the input is
            // passed as an absolute path. One run thus covers both kinds.
            var relativeOutput = Path.GetRelativePath(folder, Path.Combine(elsewhere, "db.json"));

            var (code, said, problems) = Run("convert", "to-database", Path.Combine(elsewhere, "greeting.txt"), "-o", relativeOutput);

            Assert.True(code == 0, problems);
            // The message must show the resolved full path although a relative one was given.
            Assert.Contains(Path.Combine(elsewhere, "db.json"), said);
            Assert.True(File.Exists(Path.Combine(elsewhere, "db.json")));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void Convert_without_a_direction_lists_the_two_it_has()
    {
        var (code, _, problems) = Run("convert");

        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Contains("to-database", problems);
        Assert.Contains("to-script", problems);
    }

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The second argument supplies the current folder without changing the process's own,
        // which tests running in parallel would share.
        var code = new DesktopCommandLine(_ => throw new InvalidOperationException("no window here"), () => folder).Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
