/*
 * Builds a temporary content folder from symbolic links and two edited scene files, boots a
 * headless host on it, and steps frames while an arrow key is held and then released. BuildContent
 * has to finish before the host is created and "startup" is loaded, because the host is pointed at
 * the temporary folder. Read and Find handle the scenes as JSON nodes in memory, so the edits are
 * written only to the temporary copies. Dispose removes the folder when the test ends.
 */
using System.Text.Json.Nodes;
using Sipario.Engine;
using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Logging;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Entities;

/// <summary>
/// The shipped start-up scene and test act, with the input service and the entity holder added
/// to the start-up scene and the sandbox's Lia placed in the act, run as the executable runs them.
/// </summary>
public sealed class StartupIntegrationTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that overlap from sharing a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "sipario-characters-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A recursive delete removes the symbolic links themselves and does not follow them into the
    /// shipped content.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void In_the_test_act_the_arrow_key_walks_the_main_character_the_root_drives()
    {
        var content = ContentLocator.Find()!;
        BuildContent(content);
        var logs = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logs);
        var host = new HeadlessHost(root, flags: new ApplicationFlags { AuthoringEnvironment = true }, log: log);
        GameAssembly.Install(host.Runtime);
        host.Runtime.Scenes.Load("startup");

        // 300 frames pass before the registry is read, since the main character is only there once
        // the act is running, and it must also have landed.
        host.RunFrames(60 * 5);
        var registry = EntityManagement.CurrentRegistry!;
        var lia = registry.CurrentMainCharacter!;
        Assert.Equal(EntityManagement_Characters.CharactersNameEnum.Lia, lia.NameFromEnum);
        Assert.Equal(Character.CharacterTypeEnum.Main, lia.CharacterType);
        // BuildContent places Lia under "Cast", so a parent named "Characters" shows that she was
        // moved while the game ran.
        Assert.Equal("Characters", lia.Transform.Parent!.Owner.Name);
        Assert.True(lia.IsGrounded);
        // The added ground box is centred at -3.5 and is 2 high, so its top edge is at -3.5 + 1 =
        // -2.5.
        Assert.Equal(-2.5f, lia.Transform.Position.Y, 3);
        var start = lia.Transform.Position.X;

        host.Input.KeysHeld.Add(Key.Right);
        host.RunFrames(30);
        Assert.Equal(States.Character_Move, lia.CurState);
        Assert.True(lia.Transform.Position.X > start + 1f);

        host.Input.KeysHeld.Clear();
        host.RunFrames(5);
        Assert.Equal(States.Character_Idle, lia.CurState);
        Assert.Empty(logs.Errors);
    }

    /// <summary>A content folder that links to the shipped one, with the two scenes changed.</summary>
    private void BuildContent(string content)
    {
        Directory.CreateDirectory(root);
        // Only "scenes" becomes a real directory, because writing through a link would change the
        // shipped scenes.
        foreach (var entry in Directory.EnumerateFileSystemEntries(content))
        {
            var name = Path.GetFileName(entry);
            if (name != "scenes")
            {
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

        var scenes = Path.Combine(root, "scenes");
        Directory.CreateDirectory(scenes);
        var startup = Read(content, "startup");
        var main = Find(startup["objects"]!.AsArray(), "Main");
        main["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Input", "components": [ { "type": "InputManagement" } ] }"""));
        Find(main["children"]!.AsArray(), "GameManager")["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Entities", "components": [ { "type": "EntityManagement" } ] }"""));
        File.WriteAllText(Path.Combine(scenes, "startup.scene.json"), startup.ToJsonString());

        var act = Read(content, "test-act");
        var level = Find(act["objects"]!.AsArray(), "Level");
        // A JsonNode can have only one parent, so adding Lia without cloning her out of the
        // sandbox's array would throw.
        var lia = Find(Read(content, "characters-sandbox")["objects"]!.AsArray(), "Lia").DeepClone();
        level["children"]!.AsArray().Add(new JsonObject { ["name"] = "Cast", ["children"] = new JsonArray(lia) });
        var meadow = Find(Find(Find(level["children"]!.AsArray(), "Section")["children"]!.AsArray(), "Zones")["children"]!.AsArray(), "Meadow");
        meadow["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Ground", "position": [0, -3.5, 0], "components": [ { "type": "BoxCollider2D", "Size": [40, 2] } ] }"""));
        File.WriteAllText(Path.Combine(scenes, "test-act.scene.json"), act.ToJsonString());
    }

    private static JsonNode Read(string content, string scene) => JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes", scene + ".scene.json")))!;

    /// <summary>
    /// Looks at the direct entries of the array only, which is why deeper objects need nested
    /// calls. A missing name throws and stops the test while the content is being built.
    /// </summary>
    private static JsonNode Find(JsonArray objects, string name) => objects.First(o => (string?)o!["name"] == name)!;
}
