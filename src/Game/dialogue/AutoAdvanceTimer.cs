namespace Sipario.Game;

/// <summary>
/// When a line moves on by itself: its reading time (<see cref="LineReading"/>, from its length
/// and the text speed) is counted from the moment the line is all shown, on the time handed in,
/// so a paused game or a line still being revealed never moves on. A new line starts the count again.
/// </summary>
public sealed class AutoAdvanceTimer
{
    private object? line;
    private float shownSeconds;
    private bool fired;

    /// <summary>Seconds the current line has been all shown.</summary>
    public float ShownSeconds => shownSeconds;

    /// <summary>
    /// Moves on by <paramref name="deltaSeconds"/> for <paramref name="currentLine"/> (any object that
    /// tells one line from the next); true once per line, on the call that reaches its reading time.
    /// </summary>
    public bool Tick(object? currentLine, int letters, bool allShown, float deltaSeconds, TextSpeedEnum speed)
    {
        if (!ReferenceEquals(currentLine, line))
        {
            line = currentLine;
            shownSeconds = 0f;
            fired = false;
        }

        if (currentLine is null || fired || !allShown || !float.IsFinite(deltaSeconds) || deltaSeconds <= 0f)
        {
            return false;
        }

        shownSeconds += deltaSeconds;
        if (shownSeconds < LineReading.Seconds(letters, speed))
        {
            return false;
        }

        fired = true;
        return true;
    }
}
