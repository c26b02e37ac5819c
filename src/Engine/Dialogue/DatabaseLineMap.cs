using System.Text;
using System.Text.Json;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// The line (from 1) where each conversation and each of its entries starts in a database's
/// JSON text, so that problems found after reading can say where to look. One pass of a
/// reader over the text; an unreadable text gives no lines.
/// </summary>
internal sealed class DatabaseLineMap
{
    private readonly List<int> conversationLines = new();
    private readonly List<List<int>> entryLines = new();

    public DatabaseLineMap(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            string? rootProperty = null;
            string? conversationProperty = null;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1:
                        rootProperty = reader.GetString();
                        break;
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 3:
                        conversationProperty = reader.GetString();
                        break;
                    case JsonTokenType.StartObject when reader.CurrentDepth == 2 && rootProperty == "conversations":
                        conversationLines.Add(LineOf(lineStarts, reader.TokenStartIndex));
                        entryLines.Add(new List<int>());
                        conversationProperty = null;
                        break;
                    case JsonTokenType.StartObject when reader.CurrentDepth == 4 && rootProperty == "conversations" && conversationProperty == "entries" && entryLines.Count > 0:
                        entryLines[^1].Add(LineOf(lineStarts, reader.TokenStartIndex));
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The document reader has already reported the text as unreadable.
        }
    }

    /// <summary>The line of conversations[index]; 0 when unknown.</summary>
    public int Conversation(int index) => index < conversationLines.Count ? conversationLines[index] : 0;

    /// <summary>The line of conversations[conversation].entries[entry]; 0 when unknown.</summary>
    public int Entry(int conversation, int entry) =>
        conversation < entryLines.Count && entry < entryLines[conversation].Count ? entryLines[conversation][entry] : 0;

    private static int LineOf(List<int> lineStarts, long offset)
    {
        var found = lineStarts.BinarySearch((int)offset);
        return (found >= 0 ? found : ~found - 1) + 1;
    }
}
