/*
 * Launches the built program through dotnet on the test display, waits for it to end and gathers
 * its exit code, both output streams and log into one record. The shorter Start overload only
 * supplies an empty environment to the longer one, which does the work. A run that overstays the
 * timeout is killed and still returned, so callers have to check the exit code themselves.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Sipario.Desktop.Tests.Window;

/// <summary>One run of the built program in a real window, with what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Error, string LogText)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>Everything the run said, for assertion messages.</summary>
    public string Describe() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}\n--- sipario.log\n{LogText}";

    /// <summary>
    /// Read from the test assembly's metadata; Single throws if the key is missing or given twice.
    /// </summary>
    public static string ProgramPath =>
        typeof(ProgramRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopProgram").Value!;

    /// <summary>Runs the program with a data folder of its own under <paramref name="folder"/>.</summary>
    public static ProgramRun Start(XDisplay display, string folder, params string[] args) => Start(display, folder, new Dictionary<string, string>(), args);

    /// <summary>The same with extra environment variables for the program.</summary>
    public static ProgramRun Start(XDisplay display, string folder, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dataDirectory = Path.Combine(folder, "data");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(ProgramPath);
        // The data directory goes in after the caller's arguments, and the log is read back from
        // that same directory below.
        foreach (var arg in args.Concat(new[] { "--data-dir", dataDirectory }))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display.Name;
        // Applied after DISPLAY, so a caller's entry of that name would win.
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        var output = new StringBuilder();
        var error = new StringBuilder();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        // Both streams are read while the program runs; a full pipe that nobody reads would block
        // it until the timeout.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            // Waits for the readers to finish too, so the note below follows the program's own
            // stderr.
            process.WaitForExit();
            error.AppendLine($"(killed after {Timeout.TotalSeconds} s)");
        }

        // The parameterless wait also drains the output readers.
        process.WaitForExit();
        var logFile = Path.Combine(dataDirectory, "sipario.log");
        var logText = File.Exists(logFile) ? File.ReadAllText(logFile) : "(no log file)";
        return new ProgramRun(process.HasExited ? process.ExitCode : -1, output.ToString(), error.ToString(), logText);
    }

    private static void Append(StringBuilder text, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null)
        {
            return;
        }

        // The handlers run on other threads than the caller's, so appends to a builder are
        // serialised.
        lock (text)
        {
            text.AppendLine(line);
        }
    }
}
