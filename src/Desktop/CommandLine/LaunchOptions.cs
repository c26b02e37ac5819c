namespace Sipario.Desktop.CommandLine;

/// <summary>A window size in pixels, written "WIDTHxHEIGHT" on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(1280, 720);

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var width) || !int.TryParse(parts[1], out var height) || width < 1 || height < 1)
        {
            return false;
        }

        size = new WindowSize(width, height);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Everything the game window needs to know, as read from the command line.</summary>
internal sealed record LaunchOptions
{
    public required string ContentRoot { get; init; }

    public required string SceneName { get; init; }

    public required string DataDirectory { get; init; }

    /// <summary>Where to save a picture of the window once <see cref="FrameLimit"/> frames have been drawn.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before quitting; null runs until the window is closed.</summary>
    public int? FrameLimit { get; init; }

    public bool Fullscreen { get; init; }

    public WindowSize WindowSize { get; init; } = WindowSize.Default;

    public bool Development { get; init; }

    public bool Authoring { get; init; }
}
