/*
 * Cuts the last JSON block out of the authoring guide and plays it as a scene in a headless host,
 * so a mistake in the documented example fails a test. ContentWithExampleAsAct0 builds a temporary
 * content tree of symbolic links, with a real game.json that points the first act at the example.
 * Open then starts the game on that tree with the shared log sink attached. The test drives the
 * host frame by frame, and its frame-limited waits leave it to the assertions after them to report
 * a timeout.
 */
using System.Text.Json.Nodes;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.PlayThrough;

/// <summary>
/// The small act of docs/authoring.md, written with templates only, played as act 0 over the
/// shipped content: Lia walks to the shop door, goes through it and talks to Pina.
/// </summary>
public sealed class AuthoringExampleTests : IDisposable
{
    /// <summary>
    /// Unique to the test instance, so parallel runs don't collide. It holds both the linked
    /// content and the host's data directory, which lets Dispose remove everything with one delete.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sipario-authoring-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink logs = new();

    /// <summary>
    /// xUnit calls this after a failed test too, possibly before the folder was created, hence the
    /// check. The recursive delete removes the symbolic links themselves and leaves the shipped
    /// files they point to.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_documented_act_loads_clean_its_door_leads_to_the_shop_and_pina_talks()
    {
        var host = Open(ContentWithExampleAsAct0());
        var levels = Main.Instance!.GameManager.LevelManager;
        // Gives up after 600 frames without failing here; a level that is still null then breaks
        // the dereference below.
        for (var i = 0; i < 600 && levels.CurLevel is null; i++)
        {
            host.RunFrame();
        }

        WaitForControl(host);
        var level = levels.CurLevel!;
        Assert.Equal("Street", level.CurSection!.CurZone!.Name);
        Assert.True(logs.Errors.Count() == 0, string.Join(Environment.NewLine, logs.Errors));

        // The shop door's button shows once Lia walks up to it; pressing it takes her inside.
        host.Input.KeysHeld.Add(Key.Right);
        host.RunFrames(90);
        host.Input.KeysHeld.Clear();
        // The presses below go straight to the component, so this is the check that a player could
        // see a button after walking.
        Assert.NotEmpty(host.Quads("Button"));
        Anchor<AnchorPoint_ZonePortal>(level, "Street/Anchors/ShopDoor").Btn_Interact!.Press();
        for (var i = 0; i < 60 * 20 && level.CurSection!.CurZone!.Name != "Shop"; i++)
        {
            host.RunFrame();
        }

        WaitForControl(host);
        Assert.Equal("Shop", level.CurSection!.CurZone!.Name);

        Anchor<AnchorPoint_Conversation>(level, "Shop/Anchors/Pina").Btn_Interact!.Press();
        var gui = (GuiManagement)Main.Instance.GuiManager!;
        // Waits for this one conversation by its key, up to 1200 frames. The test ends once it has
        // started and doesn't play its lines.
        for (var i = 0; i < 60 * 20 && !gui.Dialogue_IsConversationPlaying("ACT1/Pina/Again"); i++)
        {
            host.RunFrame();
        }

        Assert.True(gui.Dialogue_IsConversationPlaying("ACT1/Pina/Again"), "Pina's conversation starts");
        Assert.True(logs.Errors.Count() == 0, string.Join(Environment.NewLine, logs.Errors));
    }

    /// <summary>The scene in the document's last JSON block.</summary>
    private static string ExampleScene()
    {
        // Climbs from the test binaries' folder to the first parent that contains
        // docs/authoring.md, so the build's output depth doesn't matter.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "docs", "authoring.md")))
        {
            dir = dir.Parent;
        }

        var doc = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "authoring.md"));
        // Start lies just past the opening fence: a fence at 1000 gives 1007, and the slice runs
        // up to the next fence.
        var start = doc.LastIndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        return doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];
    }

    /// <summary>The shipped content, linked, with the example as the act list's first act.</summary>
    private string ContentWithExampleAsAct0()
    {
        var shipped = ContentLocator.Find()!;
        var root = Path.Combine(folder, "content");
        // Config and scenes are left out here and made as real directories below, because files
        // are written into them. Linked whole, those writes would land in the shipped content.
        Link(shipped, root, "config", "scenes");
        Link(Path.Combine(shipped, "config"), Path.Combine(root, "config"), "game.json");
        Link(Path.Combine(shipped, "scenes"), Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "example.scene.json"), ExampleScene());
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "config", "game.json")))!;
        config["SceneConfiguration"]!["LevelsConfig"]!["Atti"]![0]!["SceneName"] = "example";
        config["DebugConfig"]!["BypassCutsceneLevelStart"] = true;
        // This creates a new file, since game.json was excluded from the links; the shipped
        // configuration is only read.
        File.WriteAllText(Path.Combine(root, "config", "game.json"), config.ToJsonString());
        return root;
    }

    /// <summary>
    /// The sink is added before the host is built, so messages logged during construction and
    /// startup are caught too. The game is installed before its startup scene is loaded.
    /// </summary>
    private HeadlessHost Open(string content)
    {
        var log = new Log();
        log.AddSink(logs);
        var host = new HeadlessHost(content, dataDirectory: Path.Combine(folder, "data"), flags: new ApplicationFlags { AuthoringEnvironment = true, DevelopmentBuild = true }, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");
        return host;
    }

    private static T Anchor<T>(Level level, string zonePath)
        where T : AnchorPointInteractible =>
        level.Owner.Find("Town/Zones/" + zonePath)!.GetComponent<T>()!;

    /// <summary>
    /// Control means a level exists, Lia isn't travelling and no conversation is reported. After
    /// 1800 frames it returns without failing, so callers must assert the state they need.
    /// </summary>
    private static void WaitForControl(HeadlessHost host)
    {
        var gui = (GuiManagement)Main.Instance!.GuiManager!;
        for (var i = 0; i < 60 * 30; i++)
        {
            var level = Main.Instance.GameManager.LevelManager.CurLevel;
            if (level is { IsTravelling: false } && !gui.Dialogue_IsConversationPlaying(""))
            {
                break;
            }

            host.RunFrame();
        }

        host.RunFrames(10);
    }

    /// <summary>
    /// Links the direct entries of one directory; subdirectories are linked whole, not walked.
    /// Names in except are compared exactly, and with none given everything is linked.
    /// </summary>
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
