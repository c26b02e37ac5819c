using Sipario.Engine.Logging;
using Sipario.Engine.Storage;

namespace Sipario.Engine.Tests;

public class StorageTests
{
    [Fact]
    public void Saving_replaces_the_file_atomically_and_keeps_the_previous_copy()
    {
        using var world = new TestWorld();
        var path = Path.Combine(world.Root, "data", "preferences.json");
        var prefs = Preferences.Open(path, world.Log);
        prefs.SetString("SaveGame", "{\"_keys\":[1]}");
        Assert.True(prefs.Save());
        prefs.SetString("SaveGame", "second");
        Assert.True(prefs.Save());

        Assert.Equal("second", Preferences.Open(path, world.Log).GetString("SaveGame"));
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
        prefs.Save();
        File.WriteAllText(path, "{\"Language\": \"it\", truncat");

        var reopened = Preferences.Open(path, world.Log);

        Assert.Equal("it", reopened.GetString("Language"));
        var aside = Assert.Single(Directory.GetFiles(world.Root, "preferences.json.corrupt-*"));
        Assert.Contains("truncat", File.ReadAllText(aside));
        Assert.Contains(world.Logs.Errors, e => e.Contains("unreadable"));
    }

    [Fact]
    public void The_log_keeps_markup_verbatim_and_survives_a_broken_sink()
    {
        using var world = new TestWorld();
        var file = Path.Combine(world.Root, "logs", "sipario.log");
        using var fileSink = new FileLogSink(file);
        var log = new Log();
        log.AddSink(new BrokenSink());
        log.AddSink(fileSink);
        log.Info("<color=green>Level loaded</color>");
        log.Error("bad");

        var lines = File.ReadAllLines(file);
        Assert.EndsWith("[info] <color=green>Level loaded</color>", lines[0]);
        Assert.EndsWith("[error] bad", lines[1]);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk gone");
    }
}
