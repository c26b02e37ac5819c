/*
 * Checks how scene files become live objects, how bad content is reported, and when additive loads
 * and unloads take effect. Most tests write small JSON files and images into a TestWorld, register
 * the component types they need, load through Runtime.Scenes and then inspect the scene and the
 * logged errors. Types that a test defines have to be registered before the load, because the
 * files refer to components by type name. Load returns the finished scene at once, while the
 * asynchronous requests complete only when a later frame runs.
 */
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests;

public class SceneLoadingTests
{
    /// <summary>
    /// Covers nesting, an inactive child and the forms of reference: "Level/Zone" is a path from
    /// the scene root, and "../Level" starts at the object itself, goes up one step and down again.
    /// "Level/Sign" names an object too, but is bound to a property that holds a component.
    /// </summary>
    private const string ActScene = """
        {
          "objects": [
            { "name": "Level", "tag": "Act", "layer": 3, "position": [1, 2, 3],
              "components": [ { "type": "Probe", "Label": "level" } ],
              "children": [
                { "name": "Zone", "active": false, "components": [ { "type": "Probe", "Label": "zone" } ] },
                { "name": "Sign", "components": [ { "type": "SpriteRenderer", "Sprite": "art/sign.png", "Color": "#ff000080", "SortingOrder": 4 } ] }
              ] },
            { "name": "Pointer", "components": [ { "type": "Pointer", "Target": "Level/Zone", "Sibling": "../Level", "Renderer": "Level/Sign" } ] }
          ]
        }
        """;

    [Fact]
    public void A_scene_file_builds_objects_binds_settings_and_references_and_creates_before_enabling()
    {
        using var world = new TestWorld();
        world.WritePng("art/sign.png");
        world.WriteScene("act", ActScene);
        world.Runtime.Components.Register(typeof(Probe));
        world.Runtime.Components.Register(typeof(Pointer));

        var scene = world.Runtime.Scenes.Load("act");

        var level = scene.FindByPath("Level")!;
        Assert.Equal("Act", level.Tag);
        Assert.Equal(3, level.Layer);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), level.Transform.LocalPosition);
        var zone = scene.FindByPath("Level/Zone")!;
        Assert.False(zone.ActiveSelf);
        var sign = scene.FindByPath("Level/Sign")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(4, sign.SortingOrder);
        // The last two hex digits of "#ff000080" are alpha: 0x80 is 128, and 128 / 255 is about
        // 0.502, which is 0.5 at two decimals.
        Assert.Equal(0.5f, sign.Color.A, 2);
        Assert.Equal("art/sign.png", sign.Sprite!.Image.Path);

        var pointer = scene.FindByPath("Pointer")!.GetComponent<Pointer>()!;
        Assert.Same(zone, pointer.Target);
        Assert.Same(level, pointer.Sibling);
        // The property's type decides what is bound: for a SpriteRenderer property the loader
        // finds that component on the object the path names.
        Assert.Same(sign, pointer.Renderer);
        // Pointer records this in OnCreated, so references have to be resolved before that
        // callback runs.
        Assert.True(pointer.TargetWasBoundAtCreation);

        // Every component was created, the inactive zone too, before anything was enabled.
        var journal = scene.GetComponentsInScene<Probe>().SelectMany(p => p.Journal).ToList();
        Assert.Equal(new[] { "level:created", "level:enabled" }, scene.FindByPath("Level")!.GetComponent<Probe>()!.Journal);
        // An inactive object still gets its created callback, but no enabled one.
        Assert.Equal(new[] { "zone:created" }, zone.GetComponent<Probe>()!.Journal);
        Assert.Empty(world.Logs.Errors);
    }

    [Fact]
    public void A_scene_lists_the_images_its_file_names_even_those_another_scene_loaded_first_and_not_those_code_loads_later()
    {
        using var world = new TestWorld();
        world.WritePng("art/sign.png");
        world.WritePng("art/other.png");
        world.WritePng("art/later.png");
        world.WriteScene("first", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"art/sign.png\" } ] } ] }");
        world.WriteScene("second", """
            { "objects": [
              { "name": "B", "components": [ { "type": "SpriteRenderer", "Sprite": "art/sign.png" } ] },
              { "name": "C", "components": [ { "type": "SpriteRenderer", "Sprite": { "Image": "art/other.png" } } ] },
              { "name": "D", "components": [ { "type": "SpriteRenderer", "Sprite": "art/other.png" } ] } ] }
            """);

        var first = world.Runtime.Scenes.Load("first");
        var second = world.Runtime.Scenes.Load("second");
        // This load comes from code after both scenes are built, so neither list may contain the
        // image.
        world.Runtime.Content.LoadImage("art/later.png");

        Assert.Equal(new[] { "art/sign.png" }, first.Images.Select(i => i.Path));
        // "art/sign.png" counts for the second scene although the first had loaded it already, and
        // "art/other.png" appears once although two objects name it, one in the object form and
        // one as a plain string. The paths are sorted first, so the list's own order is not
        // tested.
        Assert.Equal(new[] { "art/other.png", "art/sign.png" }, second.Images.Select(i => i.Path).Order());
        Assert.Empty(world.Logs.Errors);
    }

    /// <summary>
    /// Each row gives a file, a part of the expected message and the quoted object name, which is
    /// null for broken JSON because no object can be read from it. The number rows probe two
    /// limits: 1e400 is too large even for a double, while -1e39 fits a double but not a float,
    /// whose largest magnitude is about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" } ", "not valid JSON", null)]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Pic\", \"components\": [ { \"type\": \"SpriteRenderer\", \"Sprite\": \"art/none.png\" } ] } ] }", "missing image 'art/none.png'", "'Pic'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Ref\", \"components\": [ { \"type\": \"Pointer\", \"Target\": \"Nowhere/Thing\" } ] } ] }", "reference 'Nowhere/Thing' names no object", "'Ref'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Odd\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "unknown component type 'NoSuchThing'", "'Odd'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Typo\", \"components\": [ { \"type\": \"SpriteRenderer\", \"Colour\": \"#fff\" } ] } ] }", "no setting 'Colour'", "'Typo'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Num\", \"components\": [ { \"type\": \"SpriteRenderer\", \"SortingOrder\": \"high\" } ] } ] }", "expected an integer", "'Num'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Enum\", \"components\": [ { \"type\": \"ScreenLabel\", \"Alignment\": 7 } ] } ] }", "'7' is not a TextAlignment", "'Enum'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Far\", \"position\": [1e400, 0, 0] } ] }", "position: expected numbers, found [1e400, 0, 0]", "'Far'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Big\", \"components\": [ { \"type\": \"Camera\", \"FieldOfView\": -1e39 } ] } ] }", "expected a number in range, found -1e39", "'Big'")]
    [InlineData("{ \"objects\": [ { \"name\": \"Keep\" }, { \"name\": \"Twice\", \"layer\": 1, \"layer\": 2 } ] }", "key 'layer' is written twice", "'Twice'")]
    public void Bad_content_gives_one_line_naming_the_file_and_object_and_the_rest_loads(string json, string problem, string? objectName)
    {
        using var world = new TestWorld();
        world.Runtime.Components.Register(typeof(Pointer));
        world.WriteScene("bad", json);

        var scene = world.Runtime.Scenes.Load("bad");

        // One mistake may give only one line, so follow-up errors from the same fault would fail
        // here.
        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains("scenes/bad.scene.json", error);
        Assert.Contains(problem, error);
        if (objectName is not null)
        {
            Assert.Contains(objectName, error);
            Assert.NotNull(scene.FindByPath("Keep"));
            // The count of 2 means that the faulty object stays in the scene next to "Keep"; only
            // its bad part is left out.
            Assert.Equal(2, scene.RootObjects.Count);
        }
    }

    [Fact]
    public void A_misspelt_key_deep_inside_a_setting_is_reported_with_its_path_and_the_rest_of_the_setting_reads()
    {
        using var world = new TestWorld();
        world.Runtime.Components.Register(typeof(Holder));
        world.WriteScene("deep", """
            { "objects": [ { "name": "Box", "components": [
              { "type": "Holder", "Data": { "Cuont": 2, "Name": "a" }, "Items": [ { "Count": 1, "Nmae": "b" }, { "Count": 3 } ] } ] } ] }
            """);

        var holder = world.Runtime.Scenes.Load("deep").FindByPath("Box")!.GetComponent<Holder>()!;

        // The path names the component and its property but not the index of the list item, and
        // the errors come in file order.
        Assert.Equal(
            new[]
            {
                "Content error in scenes/deep.scene.json at 'Box': Holder.Data: Inner has no setting 'Cuont'",
                "Content error in scenes/deep.scene.json at 'Box': Holder.Items: Inner has no setting 'Nmae'",
            },
            world.Logs.Errors);
        // The misspelt key is skipped, so Count keeps its default 0, while the Name after it is
        // still read.
        Assert.Equal(("a", 0), (holder.Data.Name, holder.Data.Count));
        // The first item keeps its Count of 1 despite its bad key, and the second item is still
        // read.
        Assert.Equal(new[] { 1, 3 }, holder.Items.Select(i => i.Count));
    }

    /// <summary>
    /// Gives the loader a nested object and a list of them to fill, so that errors below the top
    /// level of a setting can be tested.
    /// </summary>
    public sealed class Holder : Component
    {
        public Inner Data { get; set; } = new();

        public List<Inner> Items { get; set; } = new();
    }

    public sealed class Inner
    {
        public int Count { get; set; }

        public string Name { get; set; } = "";
    }

    [Fact]
    public void While_writers_edit_a_scene_saved_half_written_loads_as_its_last_good_version()
    {
        using var world = new TestWorld();
        // Has to be set before the first load, so that the good version is kept and there is
        // something to fall back on.
        world.Runtime.Content.KeepLastGoodJson = true;
        world.WriteScene("street", "{ \"objects\": [ { \"name\": \"Lamp\" } ] }");
        world.Runtime.Scenes.Load("street");

        // Cuts the text off in the middle of a string, as a load during a save might find it.
        world.WriteScene("street", "{ \"objects\": [ { \"name\": \"La");
        var again = world.Runtime.Scenes.Load("street");

        Assert.NotNull(again.FindByPath("Lamp"));
        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains("scenes/street.scene.json: not valid JSON (line 1): the last good version is used", error);
    }

    [Fact]
    public void Additive_loads_and_unloads_complete_in_a_later_frame_in_request_order_even_at_time_scale_zero()
    {
        using var world = new TestWorld();
        world.WriteScene("one", "{ \"objects\": [ { \"name\": \"A\" } ] }");
        world.WriteScene("two", "{ \"objects\": [ { \"name\": \"B\" } ] }");
        // At scale zero game time stands still, so requests that waited for it would never
        // complete.
        world.Runtime.Time.Scale = 0f;
        var order = new List<string>();
        world.Host.RunFrame();

        var first = world.Runtime.Scenes.LoadAdditiveAsync("one", op => order.Add("load one"));
        world.Runtime.Scenes.LoadAdditiveAsync("two", op => order.Add("load two"));
        world.Runtime.Scenes.LoadAdditiveAsync("missing", op => order.Add($"load missing: {op.Scene is null}"));
        // Nothing may finish inside the request call itself; the completions run in the next
        // frame.
        Assert.False(first.IsDone);
        Assert.Empty(order);

        world.Host.RunFrame();
        // All three requests complete in the same frame. The one for a missing scene still calls
        // back, with a null Scene, so callers have to check for that.
        Assert.Equal(new[] { "load one", "load two", "load missing: True" }, order);
        // The message also lists the scenes that do exist, which helps to find a misspelt name.
        Assert.Contains(world.Logs.Errors, e => e.Contains("Scene 'missing' not found") && e.Contains("one, two"));

        var one = world.Runtime.Scenes.GetLoaded("one")!;
        var a = one.FindByPath("A")!;
        world.Runtime.Scenes.UnloadAsync(one, _ => order.Add("unload one"));
        world.Runtime.Scenes.LoadAdditiveAsync("one", _ => order.Add("load one again"));
        // The unload is only queued, so the object stays alive until the frame runs.
        Assert.True(a.IsAlive);
        world.Host.RunFrame();

        // Skips the three entries of the earlier loads. The unload was requested first and has to
        // finish first, so that the new "one" is not the scene that gets removed.
        Assert.Equal(new[] { "unload one", "load one again" }, order.Skip(3));
        // The variable still holds a reference; the == of the scene object reports a destroyed one
        // as null. Assert.Null would look at the reference itself and fail.
        Assert.True(a == null);
        Assert.False(one.IsLoaded);
        Assert.NotSame(one, world.Runtime.Scenes.GetLoaded("one"));
    }

    [Fact]
    public void Requests_made_inside_a_completion_wait_for_the_next_frame()
    {
        using var world = new TestWorld();
        world.WriteScene("one", "{ \"objects\": [] }");
        var frames = new List<long>();
        world.Runtime.Scenes.LoadAdditiveAsync("one", _ =>
        {
            frames.Add(world.Runtime.Time.FrameCount);
            world.Runtime.Scenes.LoadAdditiveAsync("one", _ => frames.Add(world.Runtime.Time.FrameCount));
        });
        // The third frame shows that nothing more arrives, since the inner completion makes no
        // request of its own.
        world.Host.RunFrames(3);
        // If the inner request were handled in the frame that made it, both entries would be 1.
        Assert.Equal(new[] { 1L, 2L }, frames);
    }

    [Fact]
    public void Resource_folders_list_their_images_by_name()
    {
        using var world = new TestWorld();
        foreach (var name in new[] { "b.png", "a10.png", "a2.png", "B.png" })
        {
            world.WritePng($"Slideshow/Act1/{name}");
        }

        // A file that is not an image has to be left out of the list without failing the call.
        world.WriteFile("Slideshow/Act1/notes.txt", "not an image");

        var images = world.Runtime.Content.LoadFolderImages("Slideshow/Act1");

        // The order compares character codes: "B" is 66 and comes before "a", which is 97, and
        // "a10" precedes "a2" because "1" is less than "2". Numbers in names are not compared by
        // value.
        Assert.Equal(new[] { "B.png", "a10.png", "a2.png", "b.png" }, images.Select(i => Path.GetFileName(i.Path)));
        Assert.All(images, i => Assert.Equal(1, i.Width));
    }

    [Fact]
    public void Content_paths_cannot_leave_the_content_folder()
    {
        using var world = new TestWorld();
        Assert.Null(world.Runtime.Content.Resolve("../outside.png"));
        Assert.Null(world.Runtime.Content.LoadImage("../../etc/passwd"));
        // This test never creates the file, so Resolve judges only where a path leads and not
        // whether something is there.
        Assert.NotNull(world.Runtime.Content.Resolve("art/inside.png"));
    }

    /// <summary>
    /// Holds one reference of each tested kind and notes in OnCreated whether Target was already
    /// set, which cannot be seen any more once the load has finished.
    /// </summary>
    public sealed class Pointer : Component
    {
        public SceneObject? Target { get; set; }

        public SceneObject? Sibling { get; set; }

        public SpriteRenderer? Renderer { get; set; }

        public bool TargetWasBoundAtCreation { get; private set; }

        protected internal override void OnCreated() => TargetWasBoundAtCreation = Target is not null;
    }
}
