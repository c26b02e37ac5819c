using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Sipario.Game.Tools.ConversationText;

/// <summary>
/// Reads the converter's input files as UTF-8 (a leading byte-order mark is skipped). Bytes that
/// are not UTF-8, such as a script saved as Latin-1, are refused with the line and column where
/// they start instead of being turned into replacement characters.
/// </summary>
public static class Utf8TextFile
{
    /// <summary>The text, or null with <paramref name="problem"/> saying why it cannot be read.</summary>
    public static string? Read(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = File.Exists(path) || Directory.Exists(path) ? $"cannot read: {ex.Message}" : "no such file";
            return null;
        }

        return Decode(bytes, out problem);
    }

    public static string? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }

        var chars = new char[bytes.Length];
        var status = Utf8.ToUtf16(bytes, chars, out var read, out var written, replaceInvalidSequences: false);
        if (status == OperationStatus.Done)
        {
            return new string(chars, 0, written);
        }

        var before = new string(chars, 0, written);
        var line = before.Count(c => c == '\n') + 1;
        var column = written - (before.LastIndexOf('\n') + 1) + 1;
        problem = $"line {line}, column {column}: the file is not UTF-8 text (byte 0x{bytes[read]:X2}); save it as UTF-8";
        return null;
    }
}
