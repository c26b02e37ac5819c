using System.Globalization;
using System.Text.RegularExpressions;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Reads how long a timed line stays. An entry's sequence may hold <c>Delay(seconds)</c>
/// (other commands, separated by ';', are for the presentation); without one, the time
/// grows with the length of the text.
/// </summary>
public static partial class SequenceTiming
{
    public const float MinimumSeconds = 2f;

    public const float SecondsPerCharacter = 0.05f;

    /// <summary>The seconds of the first <c>Delay(...)</c> command; null when there is none or it does not read.</summary>
    public static float? ReadDelay(string sequence)
    {
        var match = DelayCommand().Match(sequence);
        if (!match.Success)
        {
            return null;
        }

        return float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds)
            ? Math.Max(0f, seconds)
            : null;
    }

    public static float LineSeconds(Subtitle subtitle) =>
        ReadDelay(subtitle.Sequence) ?? Math.Max(MinimumSeconds, subtitle.Text.Length * SecondsPerCharacter);

    [GeneratedRegex(@"(?:^|;)\s*Delay\s*\(\s*([^)]*?)\s*\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex DelayCommand();
}
