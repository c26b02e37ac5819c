using Sipario.Engine;
using Sipario.Engine.Dialogue;

namespace Sipario.Game.Tools.ContentCheck;

/// <summary>
/// What content may name, gathered once per check: the conversations of every dialogue database
/// (joined as the game joins them), the music and sound effect names of the audio file, and the
/// readable images of the content folder.
/// </summary>
public sealed class ContentIndex
{
    private readonly Runtime runtime;
    private readonly HashSet<string> music = new(StringComparer.Ordinal);
    private readonly HashSet<string> sounds = new(StringComparer.Ordinal);

    public ContentIndex(Runtime runtime)
    {
        this.runtime = runtime;
        var paths = DatabaseFiles(runtime.Content.Root);
        Dialogue = DialogueDatabaseSet.Load(runtime, paths);
        var audio = AudioDatabase.Load(runtime, AudioDatabase.DefaultFile);
        music.UnionWith(audio.ConfigurationsData.Musics.Select(m => m.Name));
        sounds.UnionWith(audio.ConfigurationsData.SoundEffects.Select(s => s.Name));
    }

    public DialogueDatabase Dialogue { get; }

    public Conversation? FindConversation(string title) => Dialogue.FindConversation(title);

    public bool HasMusic(string name) => music.Contains(name);

    public bool HasSound(string name) => sounds.Contains(name);

    /// <summary>An effect's sound: named in the audio file, or a file of the folder scenes without audio management play from.</summary>
    public bool HasEffectSound(string name) => HasSound(name) || runtime.Content.Exists($"audio/sfx/{name}.wav");

    /// <summary>True when the path is a content image the game can draw.</summary>
    public bool HasImage(string path) => runtime.Content.LoadImage(path) is not null;

    /// <summary>Every dialogue database file as a content path, in name order.</summary>
    public static List<string> DatabaseFiles(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "dialogue");
        if (!Directory.Exists(folder))
        {
            return new List<string>();
        }

        var files = Directory.EnumerateFiles(folder, "*.db.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
