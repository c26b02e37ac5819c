namespace Sipario.Desktop.Tests.Window;

/// <summary>Waiting for the window to show something, and clicking until it does, as a player would.</summary>
internal static class ScreenWaits
{
    /// <summary>Whether the pixel at a place (from the top-left) is near a colour.</summary>
    public static bool Shows(Screenshot shot, (int X, int Y) place, Rgb color, int tolerance = 12) => shot.AtRow(place.X, place.Y).IsNear(color, tolerance);

    /// <summary>Takes pictures until one matches.</summary>
    public static Screenshot WaitUntil(WindowSession session, Func<Screenshot, bool> done, string what, int attempts = 20)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            Thread.Sleep(300);
        }

        throw new Xunit.Sdk.XunitException($"never saw {what}\n{session.Output}");
    }

    /// <summary>Clicks a place until the picture matches; a click the game reads while something still fades in is lost, and the player would click again.</summary>
    public static Screenshot ClickUntil(WindowSession session, (int X, int Y) place, Func<Screenshot, bool> done, string what)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            session.Click(place.X, place.Y);

            // A few looks before clicking again, so a click that worked is never repeated on what came next.
            for (var look = 0; look < 3; look++)
            {
                Thread.Sleep(300);
                var shot = session.Screenshot();
                if (done(shot))
                {
                    return shot;
                }
            }
        }

        throw new Xunit.Sdk.XunitException($"never saw {what}\n{session.Output}");
    }
}
