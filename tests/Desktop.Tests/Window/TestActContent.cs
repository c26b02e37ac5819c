namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// The shipped content with the test act as act 0: the shipped act list starts with act 1, and the
/// window tests of the test act open it through <c>--content</c> with this overlay of links.
/// </summary>
internal static class TestActContent
{
    /// <summary>The shipped content with the test act (or another act scene) as act 0 (the shipped list starts with act 1), as links under <paramref name="folder"/>.</summary>
    public static string Make(string folder, string sceneName = "test-act")
    {
        var shipped = Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramPath)!, "content");
        var root = Path.Combine(folder, "content");
        Link(shipped, root, "config", "Slideshow");
        Link(Path.Combine(shipped, "config"), Path.Combine(root, "config"), "game.json");
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "config", "game.json")))!;
        var act = config["SceneConfiguration"]!["LevelsConfig"]!["Atti"]![0]!;
        act["SceneName"] = sceneName;
        act["Title_DialogueName"] = "GAME/TITLES/ATTI/ATTO1";
        act["RythmGameConfig"]!["SlidesSubtitlesConversations"] = new System.Text.Json.Nodes.JsonArray("GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE1", "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE2", "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE3");
        // The slides of the shipped acts stay; act 0's are the test act's. A folder of its own, so no link is made inside the shipped content.
        if (Directory.Exists(Path.Combine(shipped, "Slideshow")))
        {
            Link(Path.Combine(shipped, "Slideshow"), Path.Combine(root, "Slideshow"), "Atto1");
        }

        Directory.CreateDirectory(Path.Combine(root, "Slideshow"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Slideshow", "Atto1"), Path.Combine(shipped, "art", "test-act", "slides"));
        File.WriteAllText(Path.Combine(root, "config", "game.json"), config.ToJsonString());
        return root;
    }

    private static void Link(string from, string to, params string[] except)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from).Where(e => !except.Contains(Path.GetFileName(e))))
        {
            var link = Path.Combine(to, Path.GetFileName(entry));
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }
    }
}
