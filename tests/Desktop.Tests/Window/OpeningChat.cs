namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// Act 1's opening ends with Mum's chat on the phone. Tests that are after the square answer it as a
/// hurried player does: the phone's round button moves it on, and the kind answer sits where it was.
/// </summary>
internal static class OpeningChat
{
    private static readonly Rgb PhoneHeader = new(125, 18, 28);
    private static readonly (int X, int Y) Header = (1100, 75);
    private static readonly (int X, int Y) RoundButton = (946, 536);

    /// <summary>Takes pictures, moving the chat on whenever the phone shows, until <paramref name="done"/>.</summary>
    public static Screenshot PlayUntil(WindowSession session, Func<Screenshot, bool> done, string what, int attempts = 120)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            if (shot.AtRow(Header.X, Header.Y).IsNear(PhoneHeader, 12))
            {
                session.Click(RoundButton.X, RoundButton.Y);
            }

            Thread.Sleep(400);
        }

        throw new Xunit.Sdk.XunitException($"never saw {what}\n{session.Output}");
    }
}
