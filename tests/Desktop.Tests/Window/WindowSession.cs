using System.Diagnostics;
using System.Text;

namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The program running in a window for as long as a test needs it, driven with real X input
/// events (xdotool) and photographed with the game's own screenshot key.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);
    private readonly Process process;
    private readonly XDisplay display;
    private readonly StringBuilder output = new();
    private readonly string screenshotFolder;
    private readonly string windowId;

    private WindowSession(XDisplay display, Process process, string dataDirectory)
    {
        this.display = display;
        this.process = process;
        DataDirectory = dataDirectory;
        screenshotFolder = Path.Combine(dataDirectory, "screenshots");
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        windowId = Xdotool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Xdotool("windowfocus", "--sync", windowId);
    }

    public string DataDirectory { get; }

    /// <summary>What the program printed so far, for assertion messages.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public static WindowSession Start(XDisplay display, string folder, params string[] args)
    {
        var dataDirectory = Path.Combine(folder, "data");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(ProgramRun.ProgramPath);
        foreach (var arg in args.Concat(new[] { "--data-dir", dataDirectory }))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display.Name;
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        return new WindowSession(display, process, dataDirectory);
    }

    /// <summary>Moves the pointer to a point in window pixels, origin top-left as X counts.</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", windowId, Text(x), Text(y));

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Pause();
        Xdotool("mousedown", "1");
        Pause();
        Xdotool("mouseup", "1");
        Pause();
    }

    /// <summary>Presses at one point, moves in steps a frame or two apart, and releases at another.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        MoveTo(fromX, fromY);
        Pause();
        Xdotool("mousedown", "1");
        Pause();
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(fromX + ((toX - fromX) * i / steps), fromY + ((toY - fromY) * i / steps));
            Thread.Sleep(30);
        }

        Pause();
        Xdotool("mouseup", "1");
        Pause();
    }

    /// <summary>Holds a key long enough for the game, which reads the keyboard once a frame, to see it.</summary>
    public void Key(string name)
    {
        Xdotool("keydown", name);
        Pause();
        Xdotool("keyup", name);
        Pause();
    }

    /// <summary>Keeps a key (or keys joined by '+', as "shift+Right") down for a while.</summary>
    public void HoldKey(string name, TimeSpan duration)
    {
        Xdotool("keydown", name);
        Thread.Sleep(duration);
        Xdotool("keyup", name);
        Pause();
    }

    /// <summary>Keeps the left button down at one point for a while.</summary>
    public void HoldPointer(int x, int y, TimeSpan duration)
    {
        MoveTo(x, y);
        Pause();
        Xdotool("mousedown", "1");
        Thread.Sleep(duration);
        Xdotool("mouseup", "1");
        Pause();
    }

    /// <summary>Presses the screenshot key and waits for the picture it saves.</summary>
    public Screenshot Screenshot()
    {
        var before = Pictures().Length;
        var watch = Stopwatch.StartNew();
        TimeSpan? pressed = null;
        while (watch.Elapsed < WaitLimit)
        {
            // The first frames of a run can take long enough to miss a key: press again until a
            // picture comes, soon enough that a short-lived first screen (a title card) is still up.
            if (pressed is null || watch.Elapsed - pressed > TimeSpan.FromSeconds(1))
            {
                Key("F12");
                pressed = watch.Elapsed;
            }

            if (Pictures().Length > before && Output.Contains($"written to {Pictures()[^1]}", StringComparison.Ordinal))
            {
                return Window.Screenshot.Load(Pictures()[^1]);
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No screenshot appeared.\n{Output}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        process.Dispose();
    }

    // Long enough for the game to sample the new device state in at least one frame.
    private static void Pause() => Thread.Sleep(120);

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string[] Pictures() =>
        Directory.Exists(screenshotFolder) ? Directory.GetFiles(screenshotFolder, "*.png").Order(StringComparer.Ordinal).ToArray() : [];

    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display.Name;
        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var text = tool.StandardOutput.ReadToEnd();
        var error = tool.StandardError.ReadToEnd();
        if (!tool.WaitForExit(WaitLimit) || tool.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}\n{Output}");
        }

        return text;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
