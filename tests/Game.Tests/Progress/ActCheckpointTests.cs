/*
 * Checks how an act checkpoint is stored in preferences and how its variables go back into the
 * running status. The first test writes and reloads through a real file, the second feeds
 * malformed texts through an in-memory store, and the third works on GameStatus without a
 * checkpoint store. One log feeds a memory sink that the tests search for errors and warnings. The
 * temporary folder is created just by the test that needs it, so the cleanup has to cope with its
 * absence.
 */
using Sipario.Engine.Logging;
using Sipario.Engine.Storage;
using Sipario.Game;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.GameStatus;

namespace Sipario.Game.Tests.Progress;

public sealed class ActCheckpointTests : IDisposable
{
    private readonly Log log = new();
    private readonly MemoryLogSink logs = new();
    /// <summary>
    /// The random suffix keeps parallel or repeated runs out of each other's folder. Nothing is
    /// created on disk at this point.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sipario-checkpoint-" + Guid.NewGuid().ToString("N"));

    public ActCheckpointTests() => log.AddSink(logs);

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_checkpoint_reaches_the_device_and_reads_back_whole()
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "preferences.json");
        var progress = new MyDictionaryCur
        {
            [VariableEnum.Act1_1] = ProgressVariable.Fresh(false, 1),
            [VariableEnum.Act1_5] = ProgressVariable.Fresh(false, 1),
        };
        progress[VariableEnum.Act1_1].Values[0].BoolValue = true;
        progress[VariableEnum.Act1_5].Values[0].FloatValue = 2f;
        // One object flag is false and the other true, so a reader that gave them all the same
        // value would fail the comparison below.
        var written = new ActCheckpoint(0, 0, 2, "Cafe", progress, new Dictionary<string, bool> { ["Portobello/Zones/Piazza/Anchors/Opening"] = false, ["Portobello/Zones/Piazza/Anchors/DarioAgain"] = true });

        Assert.True(new ActCheckpointStore(Preferences.Open(file, log), log).Write(written));
        // A second Preferences opened on the same file has to read the disk, so the result can't
        // come from the writer's memory.
        var read = new ActCheckpointStore(Preferences.Open(file, log), log).Load(0);

        Assert.NotNull(read);
        Assert.Equal((0, 0, 2, "Cafe"), (read.Act, read.Section, read.Zone, read.ZoneName));
        // Comparing the serialised texts covers keys, order and values without needing equality on
        // the variables themselves.
        Assert.Equal(SaveGameText.Write(progress), SaveGameText.Write(read.Progress));
        Assert.Equal(written.Objects, read.Objects);
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// The cases go from text that isn't JSON to well-formed objects with one wrong member: no
    /// Progress, a negative Section, a Zone given as text, act 3 stored under the key of act 0, one
    /// key without a value, and an object flag that isn't a boolean.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    [InlineData("{\"Act\":0,\"Section\":0,\"Zone\":1}")]
    [InlineData("{\"Act\":0,\"Section\":-1,\"Zone\":1,\"Progress\":{}}")]
    [InlineData("{\"Act\":0,\"Section\":0,\"Zone\":\"two\",\"Progress\":{}}")]
    [InlineData("{\"Act\":3,\"Section\":0,\"Zone\":1,\"Progress\":{}}")]
    [InlineData("{\"Act\":0,\"Section\":0,\"Zone\":1,\"Progress\":{\"_keys\":[1],\"_values\":[]}}")]
    [InlineData("{\"Act\":0,\"Section\":0,\"Zone\":1,\"Progress\":{},\"Objects\":{\"A/B\":\"yes\"}}")]
    public void A_checkpoint_that_cannot_be_read_is_kept_aside_and_counts_as_none(string stored)
    {
        var preferences = Preferences.InMemory(log);
        preferences.SetString(ActCheckpointStore.KeyOf(0), stored);
        var store = new ActCheckpointStore(preferences, log);

        Assert.Null(store.Load(0));

        Assert.False(store.Has(0));
        // The test fixes just the start of the aside key, so it searches by prefix and then uses
        // the key it found.
        var aside = Assert.Single(preferences.Keys, k => k.StartsWith(ActCheckpointStore.KeyOf(0) + ActCheckpointStore.UnreadableSuffix, StringComparison.Ordinal));
        Assert.Equal(stored, preferences.GetString(aside));
        Assert.Contains(aside, Assert.Single(logs.Errors));

        // Kept aside for good: a new game's dropping of checkpoints leaves it.
        store.DropAll();
        Assert.True(preferences.HasKey(aside));
    }

    [Fact]
    public void Restoring_an_acts_variables_leaves_the_games_records_as_the_save_has_them()
    {
        var defaults = new MyDictionary
        {
            [VariableEnum.GameData] = ProgressVariable.Fresh(true, 1),
            [VariableEnum.RythmGame] = ProgressVariable.Fresh(true, 3),
            [VariableEnum.Act1_1] = ProgressVariable.Fresh(false, 1),
            [VariableEnum.Act1_5] = ProgressVariable.Fresh(false, 1),
        };
        var status = new GameStatus(Preferences.InMemory(log), log, defaults);
        status.CreateCurDictionaryFromDefault();
        status.GameDataVar!.ReachedLevelID = 2;
        status.GetVariable(VariableEnum.RythmGame)!.Values[0].FloatValue = 9f;

        // The records here hold zeros where the status holds 2 and 9, so copying them by mistake
        // would show. Act2_1 is absent from the defaults above.
        var checkpoint = new MyDictionaryCur
        {
            [VariableEnum.GameData] = ProgressVariable.Fresh(true, 1),
            [VariableEnum.RythmGame] = ProgressVariable.Fresh(true, 3),
            [VariableEnum.Act1_1] = ProgressVariable.Fresh(false, 1),
            [VariableEnum.Act2_1] = ProgressVariable.Fresh(false, 1),
        };
        checkpoint[VariableEnum.Act1_1].Values[0].BoolValue = true;
        checkpoint[VariableEnum.GameData].Values[0].ReachedLevelID = 0;

        status.RestoreActProgress(checkpoint);

        Assert.Equal(2, status.GameDataVar!.ReachedLevelID);
        Assert.Equal(9f, status.GetVariable(VariableEnum.RythmGame)!.Values[0].FloatValue);
        Assert.True(status.GetVariable(VariableEnum.Act1_1)!.FirstValue!.BoolValue);
        // A variable the status doesn't have is skipped with a warning containing 201, not added.
        Assert.Null(status.GetVariable(VariableEnum.Act2_1));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("201", StringComparison.Ordinal));

        // What a checkpoint holds: the act's variables only.
        Assert.Equal(new[] { VariableEnum.Act1_1, VariableEnum.Act1_5 }, status.CopyActProgress().Keys);
    }
}
