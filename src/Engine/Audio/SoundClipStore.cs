using System.Text.Json;
using Sipario.Engine.Content;

namespace Sipario.Engine.Audio;

/// <summary>
/// Sound files of the content folder, decoded once and shared by path. Scene files and other
/// content name clips by content path (<c>"audio/step.wav"</c>).
/// </summary>
public sealed class SoundClipStore
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, (SoundClip? Clip, string? Problem)> clips = new(StringComparer.Ordinal);
    private readonly List<SoundClip> decoding = new();

    private SoundClipStore(Runtime runtime) => this.runtime = runtime;

    public static SoundClipStore Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new SoundClipStore(r));

    /// <summary>Lets content files name clips by path; a missing or broken file is a content error naming it.</summary>
    public static void RegisterConverter(ValueConverters converters) => converters.Register<SoundClip>(static (value, context) =>
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ContentException($"expected a sound path, found {value.GetRawText()}");
        }

        var path = value.GetString()!;
        return Of(context.Runtime).TryLoad(path, out var problem) ?? throw new ContentException($"sound '{path}': {problem}");
    });

    /// <summary>The clip at a content path, or null with the reason (missing, outside the content, unreadable).</summary>
    public SoundClip? TryLoad(string path, out string? problem)
    {
        var key = path.Replace('\\', '/');
        if (!clips.TryGetValue(key, out var entry))
        {
            entry = Read(key);
            clips[key] = entry;
        }

        problem = entry.Problem;
        return entry.Clip;
    }

    /// <summary>
    /// Writes one line for each background decode that ended early since the last call. Runs on the
    /// main thread (the audio system calls it each frame), since decoding threads must not log.
    /// </summary>
    public void ReportFinishedDecodes()
    {
        for (var i = decoding.Count - 1; i >= 0; i--)
        {
            var clip = decoding[i];
            if (!clip.Decoded.IsCompleted)
            {
                continue;
            }

            decoding.RemoveAt(i);
            if (clip.DecodeProblem is { } problem)
            {
                runtime.Log.ContentError(clip.Name, null, $"the sound is damaged after {clip.DecodedFrames / (float)clip.SampleRate:0.##} s ({problem}); the rest is silent");
            }
        }
    }

    /// <summary>Watches a clip that decodes in the background, for <see cref="ReportFinishedDecodes"/>.</summary>
    internal SoundClip Track(SoundClip clip)
    {
        decoding.Add(clip);
        return clip;
    }

    private (SoundClip? Clip, string? Problem) Read(string path)
    {
        var full = runtime.Content.Resolve(path);
        if (full is null)
        {
            return (null, "the path leaves the content folder");
        }

        if (!File.Exists(full))
        {
            return (null, "no such file");
        }

        try
        {
            return Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".wav" => (WavReader.Read(path, File.ReadAllBytes(full)), null),
                ".ogg" => (Track(OggReader.Read(path, File.ReadAllBytes(full))), null),
                var other => (null, $"'{other}' files are not played (use .wav or .ogg)"),
            };
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return (null, ex.Message);
        }
    }
}
