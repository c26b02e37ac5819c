namespace Sipario.Engine.Animation;

/// <summary>The clips of one runtime, read from content on first use and shared by every player.</summary>
public sealed class ClipLibrary
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, KeyedClip?> clips = new(StringComparer.Ordinal);

    private ClipLibrary(Runtime runtime) => this.runtime = runtime;

    public static ClipLibrary Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new ClipLibrary(r));

    /// <summary>
    /// The clip at a content path ("animations/ui/panel_in.clip.json"), or null when it is missing or unreadable;
    /// the problem is logged once, naming <paramref name="user"/> (an object path).
    /// </summary>
    public KeyedClip? Load(string path, string? user = null)
    {
        if (clips.TryGetValue(path, out var known))
        {
            return known;
        }

        KeyedClip? clip = null;
        var text = runtime.Content.ReadText(path);
        if (text is null)
        {
            runtime.Log.ContentError(path, user, "clip file not found");
        }
        else
        {
            clip = ClipReader.Parse(text, path, runtime.Log);
        }

        clips[path] = clip;
        return clip;
    }

    /// <summary>Adds a clip made in code under its source path.</summary>
    public void Add(KeyedClip clip) => clips[clip.Source] = clip;
}
