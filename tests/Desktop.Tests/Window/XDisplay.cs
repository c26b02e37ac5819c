using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// An X display for window tests: the one in DISPLAY when there is one, otherwise a private
/// Xvfb server on a free display number, stopped again when the tests are done.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int SignalTerminate = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? server;

    public XDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }

        for (var number = 90; number < 200 && server is null; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            server = TryStart(number);
            Name = server is null ? "" : $":{number}";
        }

        if (server is null)
        {
            throw new InvalidOperationException("No Xvfb server could be started for the window tests.");
        }
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        // A terminated server removes its lock file and socket; a killed one leaves them behind.
        if (!server.HasExited && (SendSignal(server.Id, SignalTerminate) != 0 || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int processId, int signal);

    private static Process? TryStart(int number)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { $":{number}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        // The server is ready once its socket exists; if it dies first, another server took the number.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < StartTimeout)
        {
            if (process.HasExited)
            {
                process.Dispose();
                return null;
            }

            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return process;
            }

            Thread.Sleep(50);
        }

        process.Kill();
        process.Dispose();
        return null;
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "Window";
}
