/*
 * Checks saved preferences and log files against real files in a temporary folder. The preference
 * tests set values, save, and mostly open the path again, so that they judge what reached the disk
 * and not what is still in memory. Around the main file they watch three other names: ".bak" for
 * the previous save, ".tmp" for a write in progress, and ".corrupt-" for damaged files put aside.
 * The log tests write through a FileLogSink and read its lines and rotated files back, while
 * world.Logs collects what the preferences code itself reports.
 */
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;

namespace Sipario.Engine.Tests;

public class StorageTests
{
    [Fact]
    public void Saving_replaces_the_file_atomically_and_keeps_the_previous_copy()
    {
        using var world = new TestWorld();
        // The "data" folder does not exist yet, so a successful save also shows that it gets
        // created.
        var path = Path.Combine(world.Root, "data", "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        prefs.SetString("SaveGame", "{\"_keys\":[1]}");
        Assert.True(prefs.Save());
        prefs.SetString("SaveGame", "second");
        Assert.True(prefs.Save());

        Assert.Equal("second", Preferences.Open(path, world.Log).GetString("SaveGame"));
        // Only the first value contains "_keys", so finding it here proves that the backup is the
        // first save and not a copy of the second.
        Assert.Contains("_keys", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_the_backup_is_used()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        prefs.SetString("Language", "it");
        prefs.Save();
        // The first save has nothing to back up; the second turns it into the ".bak" that the
        // reopening below depends on.
        prefs.Save();
        File.WriteAllText(path, "{\"Language\": \"it\", truncat");

        var reopened = Preferences.Open(path, world.Log);

        Assert.Equal("it", reopened.GetString("Language"));
        var aside = Assert.Single(Directory.GetFiles(world.Root, "preferences.json.corrupt-*"));
        // The damaged text itself must survive under the new name, so that whatever it still holds
        // can be recovered by hand.
        Assert.Contains("truncat", File.ReadAllText(aside));
        Assert.Contains(world.Logs.Errors, e => e.Contains("unreadable"));
    }

    [Fact]
    public void After_a_restore_from_the_backup_the_next_save_keeps_that_good_file_as_the_backup()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        prefs.SetString("Reached", "1");
        prefs.Save();
        prefs.SetString("Reached", "2");
        prefs.Save();
        // At this point the main file held "2" and the backup "1". Damaging the main file leaves
        // "1" as the only readable value.
        File.WriteAllText(path, "{\"Reached\": \"3\", trunc");

        var restored = Preferences.Open(path, world.Log);
        Assert.True(restored.RestoredFromBackup);
        Assert.Equal("1", restored.GetString("Reached"));
        restored.SetString("Reached", "4");
        Assert.True(restored.Save());

        // A save normally makes the current main file the backup. After a restore that file was
        // the damaged one, so the good "1" must stay as the backup and not be replaced by broken
        // text.
        Assert.Equal("1", Preferences.Open(path + ".bak", world.Log).GetString("Reached"));
        Assert.Equal("4", Preferences.Open(path, world.Log).GetString("Reached"));
        Assert.Contains("trunc", File.ReadAllText(Assert.Single(Directory.GetFiles(world.Root, "preferences.json.corrupt-*"))));
        Assert.Contains(world.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Preferences restored from the backup", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_file_and_its_backup_are_both_unreadable_both_are_kept_aside_and_saving_starts_afresh()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        File.WriteAllText(path, "{\"main\": trunc");
        File.WriteAllText(path + ".bak", "{\"backup\": trunc");

        var prefs = Preferences.Open(path, world.Log);
        prefs.SetString("Key", "one");
        prefs.Save();
        prefs.SetString("Key", "two");
        prefs.Save();

        // Sorting by content gives a fixed order whatever the files are called: the two texts
        // first differ at "b" and "m".
        var aside = Directory.GetFiles(world.Root, "*.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{\"backup\": trunc", "{\"main\": trunc" }, aside);
        // The second save backed up the first, so ordinary saving works again after both files
        // were lost.
        Assert.Equal("one", Preferences.Open(path + ".bak", world.Log).GetString("Key"));
        // Nothing could be read from the backup, so this does not count as a restore.
        Assert.False(prefs.RestoredFromBackup);
    }

    [Fact]
    public void The_backup_is_always_the_previous_save_and_no_temporary_file_stays()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        foreach (var value in new[] { "a", "b", "c" })
        {
            prefs.SetString("Key", value);
            Assert.True(prefs.Save());
        }

        // After saving a, b and c the backup holds b; a is gone, since just one earlier save is
        // kept.
        Assert.Equal("b", Preferences.Open(path + ".bak", world.Log).GetString("Key"));
        Assert.Equal("c", Preferences.Open(path, world.Log).GetString("Key"));
        // Listing every name that starts with "preferences" would also reveal a leftover temporary
        // or put-aside file.
        Assert.Equal(new[] { "preferences.json", "preferences.json.bak" }, Directory.GetFiles(world.Root, "preferences*").Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void A_failed_write_leaves_the_files_as_they_were_and_no_temporary_file()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        prefs.SetString("Key", "kept");
        // This first save makes no backup, which leaves the ".bak" name free for the folder
        // created next.
        prefs.Save();

        // Something that is not a file stands where the backup goes: the save fails part way.
        Directory.CreateDirectory(Path.Combine(path + ".bak", "in-the-way"));
        prefs.SetString("Key", "lost");
        Assert.False(prefs.Save());

        // Reading from disk again shows that the failed save did not touch the main file, although
        // "lost" was already set in memory.
        Assert.Equal("kept", Preferences.Open(path, world.Log).GetString("Key"));
        Assert.Empty(Directory.GetFiles(world.Root, "*.tmp"));
        Assert.Contains(world.Logs.Errors, e => e.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_never_written_through()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        var victim = Path.Combine(world.Root, "victim.txt");
        File.WriteAllText(victim, "untouched");
        var prefs = Preferences.Open(path, world.Log);
        // On Windows, creating a symbolic link needs developer mode or the matching user right;
        // without it this call throws and the test fails.
        File.CreateSymbolicLink(path + ".tmp", victim);
        File.CreateSymbolicLink(path + ".bak.tmp", victim);
        prefs.SetString("Key", "one");
        prefs.Save();
        // The link is planted again because the first save must have removed it; otherwise this
        // call would throw on the existing name. The second save differs from the first in that
        // there is now an older file to back up.
        File.CreateSymbolicLink(path + ".tmp", victim);
        prefs.SetString("Key", "two");

        Assert.True(prefs.Save());

        // Had either save opened a temporary name through its link, the new text would have landed
        // in this file.
        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal("two", Preferences.Open(path, world.Log).GetString("Key"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_values_in_memory_after_one_warning()
    {
        using var world = new TestWorld();
        var blocker = Path.Combine(world.Root, "a-file");
        // An ordinary file stands where the folder should be, so the folder cannot be created
        // whatever rights the account running the tests has.
        File.WriteAllText(blocker, "x");

        var prefs = Preferences.Open(Path.Combine(blocker, "preferences.json"), world.Log);
        prefs.SetString("Key", "value");

        Assert.False(prefs.CanSave);
        Assert.False(prefs.Save());
        // Saving fails twice on purpose: the count below still allows a single warning, and no
        // errors.
        Assert.False(prefs.Save());
        Assert.Equal("value", prefs.GetString("Key"));
        Assert.Empty(world.Logs.Errors);
        Assert.Single(world.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("runs without saving", StringComparison.Ordinal));
    }

    [Fact]
    public void Json_values_are_stored_as_themselves_and_read_back_as_their_text()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        prefs.SetJson("SaveGame", "{\"_keys\":[1]}");
        prefs.SetString("Plain", "{\"not\":\"parsed\"}");
        prefs.Save();

        var reopened = Preferences.Open(path, world.Log);

        // SetJson puts the value into the file as nested JSON with its text unchanged, whereas
        // SetString would store it as a quoted and escaped string.
        Assert.Contains("\"SaveGame\": {\"_keys\":[1]}", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal("{\"_keys\":[1]}", reopened.GetString("SaveGame"));
        Assert.True(reopened.IsJson("SaveGame"));
        Assert.Equal("{\"not\":\"parsed\"}", reopened.GetString("Plain"));
        // The kind of a value is remembered from how it was set: a string that merely looks like
        // JSON is still a plain string after reopening.
        Assert.False(reopened.IsJson("Plain"));
        // Malformed JSON is refused when it is set, before it can reach a save and spoil the whole
        // file.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => reopened.SetJson("Bad", "{oops"));
    }

    [Fact]
    public void The_log_keeps_markup_verbatim_and_survives_a_broken_sink()
    {
        using var world = new TestWorld();
        var file = Path.Combine(world.Root, "logs", "sipario.log");
        using var fileSink = new FileLogSink(file);
        var log = new Log();
        // The failing sink is added first, so the lines reach the file only if the log catches its
        // exception and goes on to the next sink.
        log.AddSink(new BrokenSink());
        log.AddSink(fileSink);
        log.Info("<color=green>Level loaded</color>");
        log.Error("bad");

        // The sink is still open here, so each line must already have been written out, and the
        // file must be open to other readers.
        var lines = File.ReadAllLines(file);
        Assert.EndsWith("[info] <color=green>Level loaded</color>", lines[0]);
        Assert.EndsWith("[error] bad", lines[1]);
    }

    [Fact]
    public void Each_run_starts_a_new_log_file_and_only_the_last_few_are_kept()
    {
        using var world = new TestWorld();
        var file = Path.Combine(world.Root, "sipario.log");
        for (var run = 1; run <= 6; run++)
        {
            // The using declaration closes the sink at the end of each pass, so one run has let go
            // of the file before the next one renames it.
            using var sink = new FileLogSink(file, keptFiles: 3);
            sink.Write(LogLevel.Info, "run " + run);
        }

        // With three kept files, run 6 is in sipario.log, run 5 in .1, run 4 in .2 and run 3 in
        // .3; runs 1 and 2 have been dropped.
        Assert.Equal(new[] { "sipario.1.log", "sipario.2.log", "sipario.3.log", "sipario.log" }, Directory.GetFiles(world.Root, "sipario*").Select(Path.GetFileName).Order().ToArray());
        Assert.EndsWith("run 6", Assert.Single(File.ReadAllLines(file)));
        Assert.EndsWith("run 5", File.ReadAllText(Path.Combine(world.Root, "sipario.1.log")).Trim());
        Assert.EndsWith("run 3", File.ReadAllText(Path.Combine(world.Root, "sipario.3.log")).Trim());
    }

    [Fact]
    public void A_log_that_grows_past_its_size_is_rotated_during_the_run()
    {
        using var world = new TestWorld();
        var file = Path.Combine(world.Root, "sipario.log");
        // The block closes the sink before the sizes are measured.
        using (var sink = new FileLogSink(file, keptFiles: 2, maxBytes: 4096))
        {
            // A thousand lines of at least 56 characters fill 4096 bytes more than a dozen times,
            // so old files must be dropped as well as rotated.
            for (var i = 0; i < 1000; i++)
            {
                sink.Write(LogLevel.Info, "line " + i + new string('.', 50));
            }
        }

        var files = Directory.GetFiles(world.Root, "sipario*");
        // The current file plus the two kept ones.
        Assert.Equal(3, files.Length);
        // The lower bound of 1 rejects an empty file, and the upper one means that the log rotates
        // before a line would cross the limit, not after.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        Assert.Contains("line 999", File.ReadAllText(file));
    }

    /// <summary>
    /// The first case writes debug lines and keeps the tags; the second drops the debug line and
    /// strips the tags from the other.
    /// </summary>
    [Theory]
    [InlineData(true, false, "[debug] <color=green>Level loaded</color>")]
    [InlineData(false, true, "[info] Lia walks")]
    public void A_players_log_drops_debug_lines_and_markup(bool writesDebug, bool plainText, string expectedLast)
    {
        using var world = new TestWorld();
        var file = Path.Combine(world.Root, "sipario.log");
        using (var sink = new FileLogSink(file))
        {
            var log = new Log { WritesDebug = writesDebug, PlainText = plainText };
            log.AddSink(sink);
            log.Info("<b>Lia</b> walks");
            // The debug line goes last, so the last line of the file tells whether it was written.
            log.Debug("<color=green>Level loaded</color>");
        }

        Assert.EndsWith(expectedLast, File.ReadAllLines(file)[^1]);
        Assert.Equal(writesDebug ? 2 : 1, File.ReadAllLines(file).Length);
    }

    /// <summary>
    /// Fails on each write, as a log sink does when its disk has gone.
    /// </summary>
    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }
}
