/*
 * Pins down how the game configuration is read: from the shipped content through a GameWorld, from
 * JSON text through Parse, and from a missing path through Load. Damaged or missing input has to
 * give a usable object and one log line naming the file, not an exception.
 */
using Sipario.Engine.Logging;
using Sipario.Game;

namespace Sipario.Game.Tests.Core;

public class ConfigurationTests
{
    [Fact]
    public void The_shipped_configuration_lists_the_test_act()
    {
        var world = new GameWorld();

        var config = world.Main.GameConfig;

        Assert.Equal(0, config.SceneConfiguration.GetLevelIndex("test-act"));
        Assert.Equal(6, config.MaxUnlockableLevelIndex);
        Assert.True(config.DebugConfig.BypassMainMenuOnStart);
        // The sink is attached before the host is built, so this covers errors from the whole
        // start-up.
        Assert.Empty(world.Logs.Errors);
    }

    /// <summary>
    /// The list is a, b, b: "b" gives 1 and not 2, "A" gives -1 because case counts, and "c" is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("a", 0)]
    [InlineData("b", 1)]
    [InlineData("A", -1)]
    [InlineData("c", -1)]
    public void The_level_index_is_the_first_exact_match_of_the_scene_name(string scene, int expected)
    {
        var text = """{ "SceneConfiguration": { "LevelsConfig": { "Atti": [ { "SceneName": "a" }, { "SceneName": "b" }, { "SceneName": "b" } ] } } }""";

        var config = GameConfiguration.Parse(text, "config/game.json", new Log());

        Assert.Equal(expected, config.SceneConfiguration.GetLevelIndex(scene));
    }

    [Fact]
    public void A_new_act_entry_starts_with_the_default_rhythm_game_names_unchanged()
    {
        var config = GameConfiguration.Parse("""{ "SceneConfiguration": { "LevelsConfig": { "Atti": [ { "SceneName": "a" } ] } } }""", "f", new Log());

        // The entry sets only SceneName, so these values are defaults, and the # must still be in
        // them after parsing.
        var rythm = config.SceneConfiguration.LevelsConfig.Atti[0].RythmGameConfig;
        Assert.Equal("ATTO#_RYTHMGAME_MUSIC", rythm.MusicName);
        Assert.Equal("GAME/TITLES/RYTHMGAME/ATTI/ATTO#_TITLE", rythm.ConversationName_Title);
        Assert.Empty(rythm.SlidesSubtitlesConversations);
    }

    /// <summary>
    /// The number is how many acts survive. An unknown property costs a log line but keeps the act,
    /// while a null section falls back to defaults silently.
    /// </summary>
    [Theory]
    [InlineData("{ not json", 0)]
    [InlineData("[1, 2]", 0)]
    [InlineData("""{ "MaxUnlockableLevelIndex": "many" }""", 0)]
    [InlineData("""{ "Oops": 1, "SceneConfiguration": { "LevelsConfig": { "Atti": [ { "SceneName": "a" } ] } } }""", 1)]
    [InlineData("""{ "SceneConfiguration": null }""", 0)]
    public void A_bad_file_logs_one_line_naming_it_and_keeps_what_it_can(string text, int acts)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);

        var config = GameConfiguration.Parse(text, "config/game.json", log);

        Assert.Equal(acts, config.SceneConfiguration.LevelsConfig.Atti.Length);
        Assert.NotNull(config.DebugConfig.Messages);
        // The silent row is recognised by its text, so a new row containing "null" is also
        // expected to log nothing.
        if (text.Contains("null", StringComparison.Ordinal))
        {
            Assert.Empty(logs.Lines);
        }
        else
        {
            Assert.Contains("config/game.json", Assert.Single(logs.Lines).Message);
        }
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_one_line()
    {
        var world = new GameWorld();
        var logs = new MemoryLogSink();
        // Added after start-up, so it collects only what Load writes.
        world.Log.AddSink(logs);

        var config = GameConfiguration.Load(world.Runtime, "config/none.json");

        Assert.Empty(config.SceneConfiguration.LevelsConfig.Atti);
        Assert.Contains("config/none.json", Assert.Single(logs.Lines).Message);
    }
}
