/*
 * Damages valid save and preferences texts and checks that the game's own readers cope with the
 * result. For each case Run picks a seed text, Mutate edits its bytes, and the same bytes go to
 * CheckSaveText and then CheckPreferencesFile, which add what they find to one shared failure
 * list. A single seeded random drives the picks and the edits, so a seed repeats its inputs.
 * Everything written to disk stays in one temporary folder, removed at the end of the run.
 */
using System.Diagnostics;
using System.Text;
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;
using Sipario.Game;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.GameStatus;

namespace Sipario.Soak;

/// <summary>What a storage fuzzing run found.</summary>
public sealed record FuzzReport(IReadOnlyList<string> Failures, int Cases, int Accepted, TimeSpan Slowest)
{
    public bool Passed => Failures.Count == 0;

    public string Summary => $"{(Passed ? "passed" : "FAILED")}: {Cases} inputs, {Accepted} read as valid, slowest {Slowest.TotalMilliseconds:0} ms";
}

/// <summary>
/// Fuzzing of the save-game text and the preferences file: valid inputs mutated at random
/// (bytes changed, cut, repeated, spliced with JSON of the wrong kind, nested deep, numbers
/// out of range, text that is not UTF-8), each read by the real readers. Nothing may throw,
/// no read may take longer than its budget, what reads as valid must write back and read
/// again the same, the progress loaded is always complete, and an unreadable file is always
/// still on the disk afterwards, whole.
/// </summary>
public static class StorageFuzz
{
    private static readonly string[] Splices =
    {
        "null", "true", "-0", "1e400", "-1e400", "2147483648", "NaN", "\"\"", "[]", "{}", "{\"_keys\":7}", "\"\\ud800\"",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "{\"Permanent\":\"yes\"}", "\"Values\":{}", ",", ":", "\u00e9", "\u0000",
    };

    public static FuzzReport Run(int seed, int cases, TimeSpan budget)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        var accepted = 0;
        var slowest = TimeSpan.Zero;
        var folder = Path.Combine(Path.GetTempPath(), "sipario-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var seeds = SeedTexts();
            // The limit is tested between cases and one case can add several failures, so the list
            // may end slightly above 20.
            for (var i = 0; i < cases && failures.Count < 20; i++)
            {
                var input = Mutate(random, seeds[random.Next(seeds.Length)]);
                var clock = Stopwatch.StartNew();
                try
                {
                    accepted += CheckSaveText(input, failures) ? 1 : 0;
                    // Each case gets a folder of its own, because the check looks through every
                    // file in it and a leftover from another case could pass for this input.
                    CheckPreferencesFile(input, Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), failures);
                }
                catch (Exception ex)
                {
                    // An exception is a finding, not the end of the run. If the save text check
                    // threw, the preferences check is skipped for this input.
                    failures.Add($"case {i}: {ex.GetType().Name} escaped: {ex.Message} (input {Shown(input)})");
                }

                slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
                // The budget covers both checks together, file writes included, and is compared
                // once they have returned.
                if (clock.Elapsed > budget)
                {
                    failures.Add($"case {i}: reading took {clock.Elapsed.TotalMilliseconds:0} ms (input {Shown(input)})");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return new FuzzReport(failures, cases, accepted, slowest);
    }

    /// <summary>The save text read alone and through a full load; true when it read as a save.</summary>
    private static bool CheckSaveText(byte[] input, List<string> failures)
    {
        // Decoding replaces invalid UTF-8 with U+FFFD, so this check sees damaged characters,
        // while the raw bad bytes reach only the preferences check.
        var text = Encoding.UTF8.GetString(input);
        var valid = SaveGameText.TryRead(text, out var parsed, out _);
        if (valid)
        {
            // The input itself is no yardstick, since it may differ in layout from what the writer
            // produces. The first written text is taken as the reference, and reading it and
            // writing it again must give the identical string.
            var written = SaveGameText.Write(parsed);
            if (!SaveGameText.TryRead(written, out var again, out _) || SaveGameText.Write(again) != written)
            {
                failures.Add($"a save text read as valid does not write back the same (input {Shown(input)})");
            }
        }

        // The load runs for rejected texts as well: whatever the text was, the status must end up
        // with every default variable, each with the expected number of values and all of them
        // finite.
        var log = new Log();
        var preferences = Preferences.InMemory(log);
        preferences.SetString(SaveGameKey, text);
        var status = new GameStatus(preferences, log, Defaults());
        status.Load();
        foreach (var pair in status.Default)
        {
            if (status.GetVariable(pair.Key) is not { } variable || variable.Values.Length != pair.Value.Values.Length || variable.Values.Any(v => v is null || !float.IsFinite(v.FloatValue)))
            {
                failures.Add($"the progress loaded from a save lacks or breaks variable {pair.Key} (input {Shown(input)})");
                // One broken variable is enough to report; going on would fill the list with the
                // same input.
                break;
            }
        }

        return valid;
    }

    /// <summary>The bytes as a preferences file: it opens, and if it is unreadable it is still on the disk whole.</summary>
    private static void CheckPreferencesFile(byte[] input, string folder, List<string> failures)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(path, input);
        var preferences = Preferences.Open(path, new Log());
        // A copy under any name counts, so the reader may move the bad file aside as long as the
        // bytes are unchanged. This has to be looked at before the save below, which writes to the
        // same path.
        var kept = Directory.GetFiles(folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(input));
        if (!kept)
        {
            failures.Add($"opening a preferences file lost it (input {Shown(input)})");
        }

        // A bad file must not leave the preferences unusable: a new value has to be saved and then
        // found by a second instance that reads only the disk.
        preferences.SetString("Fuzz", "ok");
        if (!preferences.Save() || Preferences.Open(path, new Log()).GetString("Fuzz") != "ok")
        {
            failures.Add($"preferences opened from a bad file cannot be saved and read again (input {Shown(input)})");
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Applies one to five edits, each on the result of the one before. Positions are bytes, not
    /// characters, so an edit can split a multi-byte character. The loop ends early once nothing is
    /// left, as a cut at position 0 empties the list and there would be no byte to index.
    /// </summary>
    private static byte[] Mutate(Random random, string seed)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(seed));
        for (var n = random.Next(1, 6); n > 0 && bytes.Count > 0; n--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                // The length is clamped to what remains: at position 95 of 100 bytes, a draw of 30
                // removes 5.
                case 2:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 40), bytes.Count - at));
                    break;
                case 3:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(Splices[random.Next(Splices.Length)]));
                    break;
                case 4:
                    {
                        var length = Math.Min(random.Next(1, 200), bytes.Count - at);
                        bytes.InsertRange(at, bytes.GetRange(at, length));
                        break;
                    }

                // Opens 60 to 4999 arrays that are not closed here, to test how the readers handle
                // deep nesting.
                case 5:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(new string('[', random.Next(60, 5000))));
                    break;
                // Puts a UTF-8 byte order mark at the very start, whatever position was drawn.
                default:
                    bytes.InsertRange(0, new byte[] { 0xEF, 0xBB, 0xBF });
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// Four starting points: a plain save, a preferences text holding that save as a nested object,
    /// one holding it as an escaped string, and a handwritten save with a repeated key, a null
    /// value and empty entries.
    /// </summary>
    private static string[] SeedTexts()
    {
        var status = new GameStatus(Preferences.InMemory(new Log()), new Log(), Defaults());
        // The current progress is filled from the defaults before the two fields are set, so the
        // written save differs from untouched defaults.
        status.CreateCurDictionaryFromDefault();
        status.GameDataVar!.Language = "it";
        status.GameDataVar.ReachedLevelID = 2;
        var save = SaveGameText.Write(status.Current);
        var escaped = System.Text.Json.JsonSerializer.Serialize(save);
        return new[]
        {
            save,
            "{\"SaveGame\":" + save + ",\"Volume\":\"0.5\"}",
            "{\"SaveGame\":" + escaped + "}",
            "{\"_keys\":[1,1,999],\"_values\":[{\"Permanent\":true,\"Values\":[null]},{\"Values\":[]},{}],\"reorderableList\":{\"x\":1}}",
        };
    }

    /// <summary>
    /// Builds a new dictionary on each call, so one status cannot alter the defaults handed to
    /// another.
    /// </summary>
    private static MyDictionary Defaults() => new()
    {
        [VariableEnum.GameData] = ProgressVariable.Fresh(true, 1),
        [VariableEnum.RythmGame] = ProgressVariable.Fresh(true, 3),
        [VariableEnum.TotalZoneTravels] = ProgressVariable.Fresh(true, 1),
        [VariableEnum.GameResponsesPercentage] = ProgressVariable.Fresh(true, 3),
        [VariableEnum.Act1_0] = ProgressVariable.Fresh(false, 5),
    };

    /// <summary>
    /// Keeps a failure on one line: the first 120 bytes with line breaks turned into spaces, plus
    /// the full size when cut. A character split by the cut shows as a replacement mark.
    /// </summary>
    private static string Shown(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input, 0, Math.Min(input.Length, 120)).ReplaceLineEndings(" ");
        return input.Length > 120 ? $"\"{text}…\" ({input.Length} bytes)" : $"\"{text}\"";
    }
}
