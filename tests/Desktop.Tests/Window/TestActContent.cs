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
        // The test act alone: the shipped acts after act 1 would otherwise open on the act page after it.
        var acts = config["SceneConfiguration"]!["LevelsConfig"]!["Atti"]!.AsArray();
        while (acts.Count > 1)
        {
            acts.RemoveAt(acts.Count - 1);
        }

        var act = acts[0]!;
        act["SceneName"] = sceneName;
        act["Title_DialogueName"] = "GAME/TITLES/ATTI/ATTO1";
        act["RythmGameConfig"]!["SlidesSubtitlesConversations"] = new System.Text.Json.Nodes.JsonArray("GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE1", "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE2", "GAME/TITLES/RYTHMGAME/ATTI/ATTO1_SLIDE3");
        // The shipped acts' other slide folders are linked one by one, so nothing is written into the shipped folder.
        if (Directory.Exists(Path.Combine(shipped, "Slideshow")))
        {
            Link(Path.Combine(shipped, "Slideshow"), Path.Combine(root, "Slideshow"), "Atto1");
        }

        Directory.CreateDirectory(Path.Combine(root, "Slideshow"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Slideshow", "Atto1"), Path.Combine(shipped, "art", "test-act", "slides"));
        File.WriteAllText(Path.Combine(root, "config", "game.json"), config.ToJsonString());
        return root;
    }

    /// <summary>The shipped content with shipped act <paramref name="shippedAct"/> (its own configuration and slides) as act 0, so the authoring environment opens it at once, in zone <paramref name="startZone"/>.</summary>
    public static string MakeFirst(string folder, int shippedAct, int startZone = 0)
    {
        var shipped = Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramPath)!, "content");
        var root = Path.Combine(folder, "content");
        Link(shipped, root, "config", "Slideshow");
        Link(Path.Combine(shipped, "config"), Path.Combine(root, "config"), "game.json");
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "config", "game.json")))!;
        var acts = config["SceneConfiguration"]!["LevelsConfig"]!["Atti"]!.AsArray();
        var act = acts[shippedAct]!.DeepClone();
        acts.Clear();
        acts.Add(act);
        config["DebugConfig"]!["Start_ZoneIndex"] = startZone;
        Directory.CreateDirectory(Path.Combine(root, "Slideshow"));
        var slides = Path.Combine(shipped, "Slideshow", "Atto" + (shippedAct + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(slides))
        {
            Directory.CreateSymbolicLink(Path.Combine(root, "Slideshow", "Atto1"), slides);
        }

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
