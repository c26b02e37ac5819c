/*
 * Checks that JSON errors are worded with line numbers as an editor shows them, both when a
 * dialogue database is read and when JsonErrors.Describe is called directly.
 */
using System.Text.Json;
using Sipario.Engine.Content;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Logging;

namespace Sipario.Engine.Tests;

public class JsonErrorsTests
{
    [Theory]
    [InlineData("{ \"a\": nope }", "line 1, column ")]
    [InlineData("{\n  \"a\": 1,\n  \"b\": ]\n}", "line 3, column ")]
    [InlineData("\n\n\n{", "line 4, column ")]
    public void Json_errors_count_lines_from_one_as_editors_do(string json, string expected)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);

        DialogueDatabaseFile.Read(json, "db.json", log);

        var line = Assert.Single(logs.Errors);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("LineNumber", line);
        Assert.StartsWith(expected, JsonErrors.Describe(Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(json))));
    }

    [Fact]
    public void A_typed_read_names_the_member_once()
    {
        // The library's own message already holds the path and position, so describing it must not
        // repeat them.
        var ex = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Dictionary<string, int>>("{\n \"x\": \"text\" }"));

        var described = JsonErrors.Describe(ex);
        Assert.StartsWith("line 2, column ", described);
        Assert.EndsWith("(at $.x)", described);
        Assert.DoesNotContain("Path:", described);
    }
}
