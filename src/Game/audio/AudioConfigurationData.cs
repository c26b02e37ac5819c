using System.Text.Json;
using System.Text.Json.Serialization;
using Sipario.Engine;
using Sipario.Engine.Audio;

namespace Sipario.Game;

/// <summary>The named music tracks and sound effects of the game, as read from the audio file.</summary>
public sealed class AudioConfigurationData
{
    public List<CSoundEffects> SoundEffects { get; set; } = new();

    public List<CMusic> Musics { get; set; } = new();

    public class AudioBaseConfiguration
    {
        /// <summary>The key by which the audio is played.</summary>
        public string Name { get; set; } = string.Empty;

        /// <summary>Content path of the sound file.</summary>
        [JsonPropertyName("Clip")]
        public string ClipFile { get; set; } = string.Empty;

        /// <summary>The decoded sound; set when the file is read.</summary>
        [JsonIgnore]
        public SoundClip? Clip { get; set; }
    }

    public sealed class CMusic : AudioBaseConfiguration
    {
    }

    public sealed class CSoundEffects : AudioBaseConfiguration
    {
        /// <summary>Objects made ready for the pool at start-up.</summary>
        public int NumberOfInstances { get; set; } = 1;

        /// <summary>0 = heard the same everywhere … 1 = fully positional.</summary>
        public float SpatialBlend { get; set; }

        public float Min3Ddistance { get; set; } = 1f;

        public float Max3Ddistance { get; set; } = 500f;

        public SoundRolloff VolumeRolloff { get; set; } = SoundRolloff.Logarithmic;

        /// <summary>Spread angle in degrees.</summary>
        public float Spread3D { get; set; }

        /// <summary>Whether the music ducks while this effect plays (footsteps and the like do not).</summary>
        public bool DucksMusic { get; set; } = true;
    }
}

/// <summary>
/// The audio database: one file of named music and sound effects. Entries with no name or a
/// sound that cannot be read are left out with one line naming the file and the entry.
/// </summary>
public sealed class AudioDatabase
{
    public const string DefaultFile = "config/audio.json";

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    public AudioConfigurationData ConfigurationsData { get; set; } = new();

    public static AudioDatabase Load(Runtime runtime, string file = DefaultFile)
    {
        var text = runtime.Content.ReadText(file);
        if (text is null)
        {
            runtime.Log.ContentError(file, null, "the audio database is missing: no music and no sound effects");
            return new AudioDatabase();
        }

        AudioConfigurationData? data;
        try
        {
            data = JsonSerializer.Deserialize<AudioConfigurationData>(text, ReadOptions);
        }
        catch (JsonException ex)
        {
            runtime.Log.ContentError(file, null, $"the audio database cannot be read ({ex.Message}): no music and no sound effects");
            return new AudioDatabase();
        }

        data ??= new AudioConfigurationData();
        var store = SoundClipStore.Of(runtime);
        data.Musics = Usable(data.Musics, "Musics", file, runtime, store);
        data.SoundEffects = Usable(data.SoundEffects, "SoundEffects", file, runtime, store);
        foreach (var effect in data.SoundEffects)
        {
            effect.NumberOfInstances = Math.Max(0, effect.NumberOfInstances);
        }

        return new AudioDatabase { ConfigurationsData = data };
    }

    private static List<T> Usable<T>(List<T>? entries, string listName, string file, Runtime runtime, SoundClipStore store)
        where T : AudioConfigurationData.AudioBaseConfiguration
    {
        var usable = new List<T>();
        var list = entries ?? new List<T>();
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null || string.IsNullOrWhiteSpace(entry.Name))
            {
                runtime.Log.ContentError(file, $"{listName}[{i}]", "an entry without a name: skipped");
                continue;
            }

            entry.Clip = store.TryLoad(entry.ClipFile ?? string.Empty, out var problem);
            if (entry.Clip is null)
            {
                runtime.Log.ContentError(file, $"{listName}[{i}] '{entry.Name}'", $"sound '{entry.ClipFile}': {problem}: skipped");
                continue;
            }

            usable.Add(entry);
        }

        return usable;
    }
}
