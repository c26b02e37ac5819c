using System.Text.Json;
using System.Text.RegularExpressions;

namespace Sipario.Engine.Content;

/// <summary>
/// Describes a JSON reading error for a person: the reader counts lines and columns from 0 and
/// adds them to its message in its own words; this gives the message with 1-based
/// "line L, column C" instead, as editors number them.
/// </summary>
public static partial class JsonErrors
{
    public static string Describe(JsonException ex)
    {
        var message = PositionSuffix().Replace(ex.Message, "").Trim();
        if (ex.Path is { Length: > 0 } path && path != "$")
        {
            message = PathSuffix().Replace(message, "").Trim() + $" (at {path})";
        }

        return ex.LineNumber is { } line
            ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {message}"
            : message;
    }

    [GeneratedRegex(@"\s*LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial Regex PositionSuffix();

    [GeneratedRegex(@"\s*Path: \S+ \|?")]
    private static partial Regex PathSuffix();
}
