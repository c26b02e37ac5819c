/*
 * Compares a Markdown table with the content JSON in both directions. ReadTable maps each
 * variable's number to the acts that set and read it, and the acts named there decide which files
 * Uses opens. Walk then collects the numbers found in those files, with StoryVariable bringing
 * both spellings to one number. Mismatches are gathered in a list and asserted once at the end, so
 * a single run reports them all.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Sipario.Content.Tests;

/// <summary>
/// The story bible's table of progress variables against the acts' scenes and timelines: every
/// variable is set and read in the acts the table names, and no act sets or reads one the table leaves out.
/// </summary>
public class StoryVariablesTests
{
    [Fact]
    public void The_story_table_names_where_every_progress_variable_is_set_and_read()
    {
        var table = ReadTable();
        // Guards against a table that was not recognised: with no rows there would be no acts to
        // compare, and the test would pass.
        Assert.True(table.Count >= 15, "the table lists the story's variables");
        var acts = table.Values.SelectMany(r => r.SetIn.Concat(r.ReadIn)).Distinct().ToList();
        var uses = acts.ToDictionary(act => act, Uses);
        var wrong = new List<string>();
        foreach (var act in acts)
        {
            var (sets, reads) = uses[act];
            foreach (var (variable, row) in table)
            {
                // Differs in either direction. A row naming act1 for a variable that act1 does not
                // set gives "is not set in act1", and a set that the row leaves out gives "is set
                // in act1".
                if (row.SetIn.Contains(act) != sets.Contains(variable))
                {
                    wrong.Add($"{variable} {(sets.Contains(variable) ? "is" : "is not")} set in {act}");
                }

                if (row.ReadIn.Contains(act) != reads.Contains(variable))
                {
                    wrong.Add($"{variable} {(reads.Contains(variable) ? "is" : "is not")} read in {act}");
                }
            }

            // Distinct is needed because a variable that is both set and read comes out of the
            // joined sets twice.
            wrong.AddRange(sets.Concat(reads).Where(v => !table.ContainsKey(v)).Distinct().Select(v => $"{v} is used in {act} but not in the table"));
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    private sealed record Row(string[] SetIn, string[] ReadIn);

    /// <summary>The repository: the folder above the tests that holds docs/story.md.</summary>
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder. If no parent holds the file, dir ends as null and
        // the return below throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "docs", "story.md")))
        {
            dir = dir.Parent;
        }

        return dir!.FullName;
    }

    /// <summary>The rows of the table under "Every progress variable of the story": variable, meaning, set in, read in.</summary>
    private static Dictionary<int, Row> ReadTable()
    {
        var story = File.ReadAllText(Path.Combine(Root(), "docs", "story.md"));
        // Drops everything before the heading, so earlier tables cannot match. The rest runs to
        // the end of the document, and a missing heading throws here.
        var section = story[story.IndexOf("### Every progress variable of the story", StringComparison.Ordinal)..];
        var rows = new Dictionary<int, Row>();
        // Matches rows of four cells whose first is exactly three digits, which leaves out the
        // header and separator rows. For example, "| 205 | meaning | act2 | act2, act3 |" gives
        // 205, set in act2 and read in act2 and act3. The closing \s* absorbs the carriage return
        // of a CRLF line.
        foreach (Match row in Regex.Matches(section, @"^\| (\d{3}) \|[^|]*\|([^|]*)\|([^|]*)\|\s*$", RegexOptions.Multiline))
        {
            // If a number occurs in two rows, the later row replaces the earlier one.
            rows[int.Parse(row.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)] = new Row(Acts(row.Groups[2].Value), Acts(row.Groups[3].Value));
        }

        return rows;
    }

    /// <summary>
    /// An empty cell gives an empty array. The names must match the folder names under timelines,
    /// since Uses builds paths from them.
    /// </summary>
    private static string[] Acts(string cell) => cell.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The story variables an act's scene and timelines set (set commands) and read (tests and arrangement terms).</summary>
    private static (HashSet<int> Sets, HashSet<int> Reads) Uses(string act)
    {
        var content = Path.Combine(Root(), "content");
        // Scenes are matched by prefix, so a scene whose name continues after the act's name is
        // included. A missing timeline folder throws.
        var files = Directory.GetFiles(Path.Combine(content, "scenes"), act + "*.scene.json")
            .Concat(Directory.GetFiles(Path.Combine(content, "timelines", act), "*.timeline.json"));
        var sets = new HashSet<int>();
        var reads = new HashSet<int>();
        foreach (var file in files)
        {
            Walk(JsonNode.Parse(File.ReadAllText(file)), sets, reads);
        }

        return (sets, reads);
    }

    private static void Walk(JsonNode? node, HashSet<int> sets, HashSet<int> reads)
    {
        switch (node)
        {
            case JsonObject obj:
                // The first argument names the variable. A key containing "GameProgress_Set"
                // counts as a set, and any other "GameProgress_" key counts as a read.
                if (obj["HandlerKey"]?.GetValue<string>() is { } key && key.Contains("GameProgress_", StringComparison.Ordinal)
                    && obj["ArgValues"] is JsonArray { Count: > 0 } args && StoryVariable(args[0]?.GetValue<string>()) is { } variable)
                {
                    (key.Contains("GameProgress_Set", StringComparison.Ordinal) ? sets : reads).Add(variable);
                }

                // ToString lets the term be a JSON number or a string, so 205 and "Act2_5" both
                // count as a read of 205.
                if (obj["Variable"] is JsonValue term && StoryVariable(term.ToString()) is { } read)
                {
                    reads.Add(read);
                }

                foreach (var child in obj)
                {
                    Walk(child.Value, sets, reads);
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    Walk(item, sets, reads);
                }

                break;
        }
    }

    /// <summary>A story variable (100 to 399) written as its number or its name ("Act2_5" is 205); none for others.</summary>
    private static int? StoryVariable(string? text)
    {
        if (text is null)
        {
            return null;
        }

        var named = Regex.Match(text, @"^Act(\d)_(\d)$");
        // Plain numbers may contain digits alone, without sign or spaces. Text that fits neither
        // form, such as "Act2_15", becomes -1 and so falls outside the range below.
        var value = named.Success ? (int.Parse(named.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) * 100) + int.Parse(named.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)
            : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) ? number : -1;
        return value is >= 100 and < 400 ? value : null;
    }
}
