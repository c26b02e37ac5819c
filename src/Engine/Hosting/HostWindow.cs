namespace Sipario.Engine.Hosting;

/// <summary>
/// What the game asks of the window it is shown in. The host that has a window reads the request
/// once a frame and sets <see cref="CanSwitchFullScreen"/>; without one (headless runs) the request
/// is kept and nothing else happens.
/// </summary>
public sealed class HostWindow
{
    private HostWindow()
    {
    }

    public static HostWindow Of(Runtime runtime) => runtime.Services.GetOrAdd(static () => new HostWindow());

    /// <summary>Whether the game should fill the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Set by a host that can switch between a window and the full screen.</summary>
    public bool CanSwitchFullScreen { get; set; }
}
