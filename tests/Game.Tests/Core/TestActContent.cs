using System.Text.Json.Nodes;
using Sipario.Engine.Content;

namespace Sipario.Game.Tests.Core;

/// <summary>
/// The shipped content with a game configuration whose only act is the test act (level index 0), with
/// its rhythm-game slides.
/// The shipped list starts with act 1; tests of the root, loading, anchors and cameras run on the
/// small test act instead. Made once per test run in a temporary folder of links to the shipped files.
/// </summary>
public static class TestActContent
{
    private static readonly Lazy<string> RootFolder = new(Build);

    /// <summary>The overlay's content folder.</summary>
    public static string Root => RootFolder.Value;

    /// <summary>The shipped configuration text with the act list replaced by the test act alone.</summary>
    public static string ConfigText(string shippedContent)
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(shippedContent, "config", "game.json")))!;
        var acts = config["SceneConfiguration"]!["LevelsConfig"]!["Atti"]!.AsArray();
        acts.Clear();
        acts.Add(JsonNode.Parse("""
            { "Category": "Level", "SceneName": "test-act", "Title_DialogueName": "GAME/TITLES/ATTI/ATTO1",
              "RythmGameConfig": { "ConversationName_Title": "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_TITLE", "MusicName": "ATTO1_RYTHMGAME_MUSIC",
                "ConversationName_FinalScore": "GAME/TITLES/RYTHMGAME/FINALSCORE",
                "SlidesSubtitlesConversations": [ "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE1", "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE2", "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE3" ] } }
            """));
        return config.ToJsonString();
    }

    /// <summary>Links every entry of <paramref name="shippedContent"/> into <paramref name="root"/> except the named ones.</summary>
    public static void LinkAllBut(string shippedContent, string root, params string[] except)
    {
        Directory.CreateDirectory(root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shippedContent))
        {
            var name = Path.GetFileName(entry);
            if (except.Contains(name))
            {
                continue;
            }

            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }
    }

    /// <summary>Writes a config folder beside the links: the shipped files, with the test act's game configuration.</summary>
    public static void WriteConfig(string shippedContent, string root)
    {
        var config = Path.Combine(root, "config");
        LinkAllBut(Path.Combine(shippedContent, "config"), config, "game.json");
        File.WriteAllText(Path.Combine(config, "game.json"), ConfigText(shippedContent));
    }

    /// <summary>
    /// The test act's rhythm-game slides, where the act at level index 0 looks for them, beside the shipped
    /// acts' slides. The folder is the overlay's own, so no link is ever made inside the shipped content.
    /// </summary>
    public static void LinkSlides(string shippedContent, string root)
    {
        var shippedSlides = Path.Combine(shippedContent, "Slideshow");
        if (Directory.Exists(shippedSlides))
        {
            LinkAllBut(shippedSlides, Path.Combine(root, "Slideshow"), "Atto1");
        }

        Directory.CreateDirectory(Path.Combine(root, "Slideshow"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Slideshow", "Atto1"), Path.Combine(shippedContent, "art", "test-act", "slides"));
    }

    private static string Build()
    {
        var shipped = ContentLocator.Find()!;
        var root = Path.Combine(Path.GetTempPath(), "sipario-test-act-" + Guid.NewGuid().ToString("N"));
        LinkAllBut(shipped, root, "config", "Slideshow");
        WriteConfig(shipped, root);
        LinkSlides(shipped, root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return root;
    }
}
