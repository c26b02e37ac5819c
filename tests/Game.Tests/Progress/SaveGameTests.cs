/*
 * Exercises loading, reconciling, resetting and saving the progress held by GameStatus, with
 * preferences kept in memory or in a real file. Most tests seed the store, call Load, and compare
 * the current variables with a small fixed set of defaults; a restart is imitated by building a
 * second status over the same store. Load can itself write to the store, which matters wherever a
 * test counts saves, backups or log lines. The store and the status report to the same log, so an
 * assertion on errors covers both.
 */
using System.Globalization;
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;
using Sipario.Game;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.GameStatus;

namespace Sipario.Game.Tests.Progress;

public class SaveGameTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log and its sink start
    /// empty and counts of errors or warnings belong to one case.
    /// </summary>
    private readonly Log log = new();
    private readonly MemoryLogSink logs = new();

    public SaveGameTests() => log.AddSink(logs);

    [Fact]
    public void A_first_run_uses_the_defaults_and_stores_them()
    {
        var preferences = Preferences.InMemory(log);
        var status = Status(preferences);

        status.Load();

        Assert.True(status.IsLoaded);
        // Compared as sequences, so the order of the defaults must be kept too, not just the set
        // of keys.
        Assert.Equal(Defaults().Keys, status.Current.Keys);
        Assert.Equal(5, status.GetVariable(VariableEnum.Act1_0)!.Values.Length);
        // GameDataVar is the very object inside the dictionary, not a copy. That is why other
        // tests can change it directly and find the change in the next save.
        Assert.Same(status.GetVariable(VariableEnum.GameData)!.FirstValue, status.GameDataVar);
        // Load has already written the defaults, with no call to Save. The prefix fixes the
        // layout: numeric keys in one array, and variables in a second array at the same
        // positions.
        Assert.StartsWith("{\"_keys\":[1,2,10,12,100,101],\"_values\":[{\"Permanent\":true,\"Values\":[{\"Language\":\"\",\"ReachedLevelID\":0,\"BoolValue\":false,\"FloatValue\":0}]}", preferences.GetString(SaveGameKey));
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// The cases are broken JSON, a text cut off midway, a root that isn't an object, two keys with
    /// one variable, a key that isn't a number, and a Permanent that isn't a boolean.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"_keys\":[1,2],\"_values\":[{\"Permanent\":true,\"Values\":[")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"_keys\":[1,2],\"_values\":[{\"Permanent\":true,\"Values\":[]}]}")]
    [InlineData("{\"_keys\":[\"x\"],\"_values\":[{}]}")]
    [InlineData("{\"_keys\":[1],\"_values\":[{\"Permanent\":\"yes\"}]}")]
    public void An_unreadable_save_is_kept_under_a_backup_key_logged_and_replaced_by_the_defaults(string stored)
    {
        var preferences = Preferences.InMemory(log);
        preferences.SetString(SaveGameKey, stored);
        var status = Status(preferences);

        status.Load();

        // Exactly one backup must exist, holding the text unchanged, and the single error must
        // name its key so that the save can be found again.
        var backup = Assert.Single(preferences.Keys, k => k.StartsWith(BackupKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(stored, preferences.GetString(backup));
        Assert.Contains(backup, Assert.Single(logs.Errors));
        Assert.Equal(0, status.GameDataVar!.ReachedLevelID);
        // The main key must now hold readable text, otherwise the next start would fail on the
        // same save again.
        Assert.True(SaveGameText.TryRead(preferences.GetString(SaveGameKey), out _, out _));
    }

    [Fact]
    public void Stored_values_are_reconciled_with_the_default_counts_and_missing_variables_added_not_permanent()
    {
        var preferences = Preferences.InMemory(log);
        // The stored counts differ from the defaults on purpose: Act1_0 has 3 values against 5,
        // RythmGame has 7 against 3. GameResponsesPercentage and Act1_1 are left out.
        var stored = new MyDictionaryCur
        {
            [VariableEnum.GameData] = Variable(true, 7f),
            [VariableEnum.Act1_0] = Variable(false, 1f, 2f, 3f),
            [VariableEnum.RythmGame] = Variable(false, 1f, 2f, 3f, 4f, 5f, 6f, 7f),
            [VariableEnum.TotalZoneTravels] = Variable(true, 4f),
        };
        preferences.SetString(SaveGameKey, SaveGameText.Write(stored));
        var status = Status(preferences);

        status.Load();

        // A short array keeps its values and is padded with zeros up to the default count; a long
        // one is cut at the end, so RythmGame loses 4 to 7.
        Assert.Equal(new[] { 1f, 2f, 3f, 0f, 0f }, status.GetVariable(VariableEnum.Act1_0)!.Values.Select(v => v.FloatValue));
        Assert.Equal(new[] { 1f, 2f, 3f }, status.GetVariable(VariableEnum.RythmGame)!.Values.Select(v => v.FloatValue));
        // The stored flag wins over the default one, which is false for TotalZoneTravels.
        Assert.True(status.GetVariable(VariableEnum.TotalZoneTravels)!.Permanent);
        var added = status.GetVariable(VariableEnum.Act1_1)!;
        // The default for Act1_1 is permanent, yet a variable added to an existing save comes in
        // as not permanent.
        Assert.False(added.Permanent);
        Assert.Single(added.Values);
        // Stored variables keep their stored order, and the missing ones follow in the order of
        // the defaults.
        Assert.Equal(new[] { VariableEnum.GameData, VariableEnum.Act1_0, VariableEnum.RythmGame, VariableEnum.TotalZoneTravels, VariableEnum.GameResponsesPercentage, VariableEnum.Act1_1 }, status.Current.Keys);
        Assert.Equal(7f, status.GameDataVar!.FloatValue);
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void Members_that_carry_no_progress_are_ignored_and_null_slots_filled()
    {
        var preferences = Preferences.InMemory(log);
        // Key 1 appears twice with different contents, and the second variable ends in a null
        // slot. The members around the two arrays are unknown to the reader.
        preferences.SetString(SaveGameKey, """
            {"reorderableList":{"a":1},"reqReferences":null,"isExpanded":true,"_keyValues":[3],
             "_keys":[1,1],"_values":[{"Permanent":true,"Values":[{"ReachedLevelID":1}]},{"Permanent":false,"Extra":1,"Values":[{"ReachedLevelID":2,"Language":"it","Other":"x"},null]}]}
            """);
        var status = Status(preferences);

        status.Load();

        var gameData = status.GetVariable(VariableEnum.GameData)!;
        // The later duplicate wins: Permanent is false and ReachedLevelID is 2, not 1. Its two
        // slots are then cut to the default count of one.
        Assert.False(gameData.Permanent);
        Assert.Equal(2, status.GameDataVar!.ReachedLevelID);
        Assert.Equal("it", status.GameDataVar.Language);
        Assert.Single(gameData.Values);
        // Unknown members alone don't make a save unreadable, so no backup is made.
        Assert.DoesNotContain(preferences.Keys, k => k.StartsWith(BackupKeyPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_without_the_dictionary_members_reads_as_empty()
    {
        var preferences = Preferences.InMemory(log);
        preferences.SetString(SaveGameKey, "{}");
        var status = Status(preferences);

        status.Load();

        Assert.Equal(Defaults().Keys, status.Current.Keys);
        // An empty object counts as a save with everything missing, not as a first run. Even
        // GameData, permanent in the defaults, is therefore added as not permanent.
        Assert.All(status.Current.Values, v => Assert.False(v.Permanent));
    }

    [Fact]
    public void A_variable_this_build_does_not_know_is_dropped_and_the_text_kept_aside()
    {
        var preferences = Preferences.InMemory(log);
        // Key 999 has no matching variable, while key 1 is valid and must still load.
        var stored = "{\"_keys\":[1,999],\"_values\":[{\"Permanent\":true,\"Values\":[{\"ReachedLevelID\":3}]},{\"Permanent\":true,\"Values\":[]}]}";
        preferences.SetString(SaveGameKey, stored);
        var status = Status(preferences);

        status.Load();

        Assert.Equal(3, status.GameDataVar!.ReachedLevelID);
        Assert.DoesNotContain((VariableEnum)999, status.Current.Keys);
        // The text is backed up although the load succeeds, because the next save would no longer
        // contain the dropped variable.
        Assert.Equal(stored, preferences.GetString(Assert.Single(preferences.Keys, k => k.StartsWith(BackupKeyPrefix, StringComparison.Ordinal))));
        Assert.Contains("999", Assert.Single(logs.Errors));
    }

    [Fact]
    public void Saving_and_loading_round_trips_under_a_comma_decimal_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // Italian formatting writes 1.5 as "1,5", which would break the JSON number and the log
        // line if either followed the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("it-IT");
        try
        {
            var preferences = Preferences.InMemory(log);
            var status = Status(preferences);
            status.Load();
            status.SetVariable(VariableEnum.TotalZoneTravels, 1.5f);
            status.SetVariable(VariableEnum.Act1_1, true);
            status.GameDataVar!.Language = "it";
            status.GameDataVar.ReachedLevelID = 2;
            // 0.1 has no exact binary form, so this checks that enough digits are written to get
            // the same float back. It also sits in the last of five slots, so a shortened array
            // would show.
            status.GetVariable(VariableEnum.Act1_0)!.Values[4].FloatValue = 0.1f;
            status.Save();

            var again = Status(preferences);
            again.Load();

            Assert.Contains("\"FloatValue\":1.5", preferences.GetString(SaveGameKey), StringComparison.Ordinal);
            Assert.Equal(SaveGameText.Write(status.Current), SaveGameText.Write(again.Current));
            Assert.Equal(0.1f, again.GetVariable(VariableEnum.Act1_0)!.Values[4].FloatValue);
            Assert.Contains(logs.Lines, l => l.Level == LogLevel.Debug && l.Message == "SetVariable [TotalZoneTravels] = 1.5");
            Assert.Contains(logs.Lines, l => l.Message == "SetVariable [Act1_1] = True");
        }
        finally
        {
            // The culture is restored even when an assertion fails, so it can't affect code that
            // runs later in the same context.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// JSON has no number for infinity or NaN. Infinities become the nearest finite float and NaN
    /// becomes 0, so the value in memory equals the one read back after saving.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, float.MinValue)]
    [InlineData(float.NaN, 0f)]
    public void Values_stay_finite_so_saving_never_fails(float value, float kept)
    {
        var preferences = Preferences.InMemory(log);
        var status = Status(preferences);
        status.Load();

        status.SetVariable(VariableEnum.TotalZoneTravels, value);

        Assert.Equal(kept, status.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
        Assert.True(status.Save());
        var again = Status(preferences);
        again.Load();
        Assert.Equal(kept, again.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
    }

    [Fact]
    public void The_act_reset_spares_the_permanent_and_the_per_act_records()
    {
        var status = Status(Preferences.InMemory(log));
        status.Load();
        // Clearing the permanent flags first means that a variable which survives below does so
        // because the reset spares it by identity. The 9 marks values that were left alone.
        foreach (var variable in status.Current.Values)
        {
            variable.Permanent = false;
            foreach (var value in variable.Values)
            {
                value.FloatValue = 9f;
            }
        }

        // Act1_1 is the one variable protected by its flag.
        status.GetVariable(VariableEnum.Act1_1)!.Permanent = true;

        status.ResetNotPermanentGameplayVars();

        Assert.Equal(9f, status.GetVariable(VariableEnum.GameData)!.FirstValue!.FloatValue);
        Assert.All(status.GetVariable(VariableEnum.RythmGame)!.Values, v => Assert.Equal(9f, v.FloatValue));
        // The reset must leave one value per act here, so the count stays 3.
        Assert.Equal(3, status.GetVariable(VariableEnum.GameResponsesPercentage)!.Values.Length);
        Assert.Equal(9f, status.GetVariable(VariableEnum.Act1_1)!.FirstValue!.FloatValue);
        var reset = status.GetVariable(VariableEnum.Act1_0)!;
        // The reset replaces the five values of Act1_0 with a single fresh one, so the default
        // count is not kept.
        Assert.Equal(0f, Assert.Single(reset.Values).FloatValue);
        Assert.Equal(0f, status.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
    }

    [Fact]
    public void Unlocking_everything_reaches_act_nine_and_every_rhythm_record_and_saves()
    {
        var preferences = Preferences.InMemory(log);
        var status = Status(preferences);
        status.Load();

        status.UnlockAll();

        // UnlockAll is followed by no call to Save, so finding its values through a second status
        // proves that it stored them itself.
        var again = Status(preferences);
        again.Load();
        Assert.Equal(9, again.GameDataVar!.ReachedLevelID);
        Assert.All(again.GetVariable(VariableEnum.RythmGame)!.Values, v => Assert.Equal(17f, v.FloatValue));
    }

    [Fact]
    public void Defaults_are_copied_deeply()
    {
        var status = Status(Preferences.InMemory(log));
        status.CreateCurDictionaryFromDefault();

        status.GetVariable(VariableEnum.Act1_0)!.Values[0].FloatValue = 5f;

        // A shared Value object would show 5 here, and a later new game would start from changed
        // defaults.
        Assert.Equal(0f, status.Default[VariableEnum.Act1_0].Values[0].FloatValue);
    }

    [Fact]
    public void Saves_are_written_atomically_keep_the_previous_copy_and_survive_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-save-");
        try
        {
            var file = Path.Combine(folder.FullName, "preferences.json");
            var status = Status(Preferences.Open(file, log));
            // On an empty folder this load already stores the defaults, so the saves of 3 and 4
            // below are the second and third writes.
            status.Load();
            status.SetVariable(VariableEnum.TotalZoneTravels, 3f);
            Assert.True(status.Save());
            status.SetVariable(VariableEnum.TotalZoneTravels, 4f);
            Assert.True(status.Save());

            // The temporary file must be gone after a successful save, and the .bak must hold the
            // save before the last: 3, while the main file holds 4.
            Assert.False(File.Exists(file + ".tmp"));
            Assert.Contains("\"FloatValue\":3", File.ReadAllText(file + ".bak"), StringComparison.Ordinal);
            var restarted = Status(Preferences.Open(file, log));
            restarted.Load();
            Assert.Equal(4f, restarted.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
            Assert.Empty(logs.Errors);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_not_erased()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-save-");
        try
        {
            var file = Path.Combine(folder.FullName, "preferences.json");
            File.WriteAllText(file, "{ half a fi");

            var status = Status(Preferences.Open(file, log));
            status.Load();

            // The damaged file is found under a new name with its content unchanged, and loading
            // still ends in a usable status.
            var aside = Assert.Single(Directory.GetFiles(folder.FullName, "preferences.json.corrupt-*"));
            Assert.Equal("{ half a fi", File.ReadAllText(aside));
            Assert.True(status.IsLoaded);
            Assert.NotEmpty(logs.Errors);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_and_the_progress_kept()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-save-");
        try
        {
            // The folder takes files when it is opened, then refuses the save's temporary file.
            var file = Path.Combine(folder.FullName, "preferences.json");
            var status = Status(Preferences.Open(file, log));
            // A directory now occupies the path of the temporary file. The child inside keeps it
            // from being removed by a plain, non-recursive delete.
            Directory.CreateDirectory(Path.Combine(file + ".tmp", "in-the-way"));
            // Building the variables from the defaults avoids Load, which would try to store them
            // in the blocked folder before the save under test.
            status.CreateCurDictionaryFromDefault();
            status.SetVariable(VariableEnum.TotalZoneTravels, 2f);

            Assert.False(status.Save());

            Assert.Contains(logs.Errors, e => e.StartsWith("Cant write SaveGame: ", StringComparison.Ordinal));
            Assert.Equal(2f, status.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_plays_on_without_saving_after_one_warning()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-save-");
        try
        {
            var blocker = Path.Combine(folder.FullName, "not-a-folder");
            // A plain file stands where the data folder should be, so the folder can't be created
            // and preferences can't be stored.
            File.WriteAllText(blocker, "x");
            var status = Status(Preferences.Open(Path.Combine(blocker, "preferences.json"), log));
            status.Load();
            status.SetVariable(VariableEnum.TotalZoneTravels, 2f);

            Assert.False(status.Save());
            Assert.False(status.Save());

            // Load and two saves go by with one warning in total and no error, so an unwritable
            // folder doesn't fill the log at each save.
            Assert.Empty(logs.Errors);
            Assert.Single(logs.Lines, l => l.Level == LogLevel.Warning);
            Assert.Equal(2f, status.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_progress_is_stored_as_a_json_object_and_a_text_of_the_older_form_still_loads()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-save-");
        try
        {
            var file = Path.Combine(folder.FullName, "preferences.json");
            var older = new MyDictionaryCur { [VariableEnum.GameData] = Variable(true, 0), [VariableEnum.TotalZoneTravels] = Variable(false, 7) };
            // In the older form the save is a JSON text inside a JSON string, so its quotes are
            // escaped. Loading must accept it, and the next save turns it into a nested object.
            File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [SaveGameKey] = SaveGameText.Write(older) }));

            var status = Status(Preferences.Open(file, log));
            status.Load();
            Assert.Equal(7f, status.GetVariable(VariableEnum.TotalZoneTravels)!.FirstValue!.FloatValue);
            Assert.True(status.Save());

            using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var save = stored.RootElement.GetProperty(SaveGameKey);
            Assert.Equal(System.Text.Json.JsonValueKind.Object, save.ValueKind);
            // Index 1 is TotalZoneTravels, second in the stored order. GetInt32 also requires that
            // 7 is written without a fraction.
            Assert.Equal(7, save.GetProperty("_values")[1].GetProperty("Values")[0].GetProperty("FloatValue").GetInt32());
            Assert.DoesNotContain("\\u0022", File.ReadAllText(file), StringComparison.Ordinal);
            Assert.Empty(logs.Errors);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_save_restored_from_the_backup_is_the_last_good_one_and_the_log_says_what_it_holds()
    {
        var folder = Directory.CreateTempSubdirectory("sipario-save-");
        try
        {
            var file = Path.Combine(folder.FullName, "preferences.json");
            var status = Status(Preferences.Open(file, log));
            status.Load();
            status.GameDataVar!.ReachedLevelID = 1;
            status.GameDataVar.Language = "it";
            // This save becomes the backup when the next one is written, so the act and the
            // language must be set before it.
            status.Save();
            status.SetVariable(VariableEnum.TotalZoneTravels, 9f);
            status.Save();
            // Keeping 40 characters leaves the main file as incomplete JSON, which forces the
            // reader to fall back on the .bak file.
            File.WriteAllText(file, File.ReadAllText(file)[..40]);

            var restored = Status(Preferences.Open(file, log));
            restored.Load();

            // The backup is the save just before the last one: the completed act and the language are there.
            Assert.Equal(1, restored.GameDataVar!.ReachedLevelID);
            Assert.Equal("it", restored.GameDataVar.Language);
            Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "The save game was restored from the backup: 1 act(s) completed, language it");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Each call builds new objects, so tests can't affect each other through shared defaults.
    /// Counts, flags and order all matter to the assertions: for instance, five values for Act1_0
    /// and a permanent Act1_1.
    /// </summary>
    private static MyDictionary Defaults() => new()
    {
        [VariableEnum.GameData] = ProgressVariable.Fresh(true, 1),
        [VariableEnum.RythmGame] = ProgressVariable.Fresh(false, 3),
        [VariableEnum.TotalZoneTravels] = ProgressVariable.Fresh(false, 1),
        [VariableEnum.GameResponsesPercentage] = ProgressVariable.Fresh(false, 3),
        [VariableEnum.Act1_0] = ProgressVariable.Fresh(false, 5),
        [VariableEnum.Act1_1] = ProgressVariable.Fresh(true, 1),
    };

    /// <summary>
    /// Makes one Value per number, with the other members at their defaults; the number of
    /// arguments decides the length of the array.
    /// </summary>
    private static ProgressVariable Variable(bool permanent, params float[] values) =>
        new() { Permanent = permanent, Values = values.Select(v => new ProgressVariable.Value { FloatValue = v }).ToArray() };

    /// <summary>
    /// Calling this twice with the same preferences imitates a restart: the new status has its own
    /// defaults and shares nothing but the store and the log.
    /// </summary>
    private GameStatus Status(Preferences preferences) => new(preferences, log, Defaults());
}
