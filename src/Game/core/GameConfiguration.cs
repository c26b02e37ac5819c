using System.Text.Json;
using System.Text.Json.Serialization;
using Sipario.Engine;

namespace Sipario.Game;

/// <summary>
/// The game's configuration: the acts in order (scene, title conversation, rhythm-game data),
/// how far the act selection may go, and the development switches. Read from a JSON file of the
/// content folder; the game only reads it.
/// </summary>
public sealed class GameConfiguration
{
    public const string DefaultFile = "config/game.json";

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    private static readonly JsonSerializerOptions LenientOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    public int MaxUnlockableLevelIndex { get; set; } = 6;

    public DEBUG.DebugConfig DebugConfig { get; set; } = new();

    public SceneConfigurationManagement SceneConfiguration { get; set; } = new();

    /// <summary>
    /// Reads the configuration from a content file. A missing or broken file logs one line naming
    /// the file and gives the defaults (no acts), so the game still starts.
    /// </summary>
    public static GameConfiguration Load(Runtime runtime, string file = DefaultFile)
    {
        var text = runtime.Content.ReadText(file);
        if (text is null)
        {
            runtime.Log.ContentError(file, null, "the game configuration is missing: no acts are configured");
            return new GameConfiguration();
        }

        return Parse(text, file, runtime.Log);
    }

    /// <summary>
    /// Parses the configuration. An unknown member is reported and skipped (the rest is kept);
    /// text that cannot be read at all gives the defaults.
    /// </summary>
    public static GameConfiguration Parse(string text, string file, Engine.Logging.Log log)
    {
        JsonException strictProblem;
        try
        {
            return Normalised(JsonSerializer.Deserialize<GameConfiguration>(text, ReadOptions));
        }
        catch (JsonException strict)
        {
            strictProblem = strict;
        }

        // Only unknown members fail the strict read but not the lenient one: report them, keep the rest.
        try
        {
            var config = Normalised(JsonSerializer.Deserialize<GameConfiguration>(text, LenientOptions));
            log.ContentError(file, null, $"the game configuration has a problem: {Engine.Content.JsonErrors.Describe(strictProblem)}");
            return config;
        }
        catch (JsonException ex)
        {
            log.ContentError(file, null, $"the game configuration cannot be read: {Engine.Content.JsonErrors.Describe(ex)}. The defaults (no acts) are used");
            return new GameConfiguration();
        }
    }

    private static GameConfiguration Normalised(GameConfiguration? config)
    {
        config ??= new GameConfiguration();
        config.Normalise();
        return config;
    }

    /// <summary>JSON nulls become empty values so readers never meet a missing object.</summary>
    private void Normalise()
    {
        DebugConfig ??= new DEBUG.DebugConfig();
        DebugConfig.Messages ??= new DEBUG.DebugConfig.MessageDebug();
        SceneConfiguration ??= new SceneConfigurationManagement();
        SceneConfiguration.LevelsConfig ??= new SceneConfigurationManagement.LevelsConfiguration();
        var atti = SceneConfiguration.LevelsConfig.Atti ??= Array.Empty<SceneConfigurationManagement.LevelsConfiguration.SceneConfigObject>();
        for (var i = 0; i < atti.Length; i++)
        {
            atti[i] ??= new SceneConfigurationManagement.LevelsConfiguration.SceneConfigObject();
            atti[i].SceneName ??= string.Empty;
            atti[i].Title_DialogueName ??= string.Empty;
            atti[i].RythmGameConfig ??= new SceneConfigurationManagement.LevelsConfiguration.SceneConfigObject.RythmGameConfiguration();
            atti[i].RythmGameConfig.SlidesSubtitlesConversations ??= Array.Empty<string>();
        }
    }

    public sealed class SceneConfigurationManagement
    {
        public enum SceneCategoryEnum
        {
            Level = 0,
        }

        public LevelsConfiguration LevelsConfig { get; set; } = new();

        public int GetLevelIndex(Engine.Scene.Scene? scene) => LevelsConfig.GetLevelIndex(scene);

        public int GetLevelIndex(string? sceneName) => LevelsConfig.GetLevelIndex(sceneName);

        public sealed class LevelsConfiguration
        {
            /// <summary>The acts in order; an act's level index is its position here.</summary>
            public SceneConfigObject[] Atti { get; set; } = Array.Empty<SceneConfigObject>();

            /// <summary>The index of the first act whose scene has this scene's name (exact comparison), or -1.</summary>
            public int GetLevelIndex(Engine.Scene.Scene? scene) => GetLevelIndex(scene?.Name);

            public int GetLevelIndex(string? sceneName)
            {
                if (sceneName is null)
                {
                    return -1;
                }

                for (var i = 0; i < Atti.Length; i++)
                {
                    if (string.Equals(Atti[i].SceneName, sceneName, StringComparison.Ordinal))
                    {
                        return i;
                    }
                }

                return -1;
            }

            /// <summary>The act at the level index, or null when the index is outside the list.</summary>
            public SceneConfigObject? Get(int levelIndex) => levelIndex >= 0 && levelIndex < Atti.Length ? Atti[levelIndex] : null;

            public sealed class SceneConfigObject
            {
                public SceneCategoryEnum Category { get; set; } = SceneCategoryEnum.Level;

                public string SceneName { get; set; } = string.Empty;

                public string Title_DialogueName { get; set; } = string.Empty;

                public RythmGameConfiguration RythmGameConfig { get; set; } = new();

                /// <summary>The act's rhythm game; the names are used exactly as stored.</summary>
                public sealed class RythmGameConfiguration
                {
                    public string ConversationName_Title { get; set; } = "GAME/TITLES/RYTHMGAME/ATTI/ATTO#_TITLE";

                    public string MusicName { get; set; } = "ATTO#_RYTHMGAME_MUSIC";

                    public string ConversationName_FinalScore { get; set; } = "GAME/TITLES/RYTHMGAME/FINALSCORE";

                    public string[] SlidesSubtitlesConversations { get; set; } = Array.Empty<string>();
                }
            }
        }
    }
}
