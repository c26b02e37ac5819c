/*
 * Checks how scene loading expands objects that name a template: how keys, overrides, components
 * and children merge, how the {name} token is filled in, and which errors bad input gives. World()
 * supplies a content tree with the sign and crossing templates; a test adds its own templates and
 * a scene called street, loads it through Runtime.Scenes.Load, then looks at objects by path and
 * at the captured error log. Files must be written, and the component types named in the JSON
 * registered, before Load. The two error tests put a sound Lamp beside the faulty Door to show
 * that the rest of the scene still loads.
 */
using System.Numerics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Tests;

public class SceneTemplateTests
{
    // A sign: a post with a picture, and a label child that points back at the post.
    private const string SignTemplate = """
        { "name": "Sign", "tag": "Scenery", "position": [0, 1, 0],
          "components": [ { "type": "SpriteRenderer", "Sprite": "art/post.png", "SortingOrder": 1 } ],
          "children": [
            { "name": "Label", "components": [ { "type": "Pointer", "Target": "..", "Renderer": ".." } ] }
          ] }
        """;

    // A crossing: two signs, the second one turned round; a template of templates.
    private const string CrossingTemplate = """
        { "name": "Crossing",
          "children": [
            { "name": "Left", "template": "props/sign" },
            { "name": "Right", "template": "props/sign", "scale": [-1, 1, 1], "overrides": { "SpriteRenderer.SortingOrder": 2 } }
          ] }
        """;

    /// <summary>
    /// Pointer and Probe are test types, so they are registered by hand before the JSON can name
    /// them as components. A template name maps to a path: props/sign is read from
    /// templates/props/sign.template.json. The caller owns the returned world and disposes it.
    /// </summary>
    private static TestWorld World()
    {
        var world = new TestWorld();
        world.Runtime.Components.Register(typeof(SceneLoadingTests.Pointer));
        world.Runtime.Components.Register(typeof(Probe));
        world.WritePng("art/post.png");
        world.WritePng("art/shop.png");
        world.WriteFile("templates/props/sign.template.json", SignTemplate);
        world.WriteFile("templates/props/crossing.template.json", CrossingTemplate);
        return world;
    }

    /// <summary>
    /// One scene holds three uses of templates: a sign changed in several ways, a crossing made of
    /// two signs, and a sign with nothing but a name, which serves as the control.
    /// </summary>
    [Fact]
    public void An_instance_takes_the_template_with_its_own_keys_overrides_and_added_parts_and_templates_nest()
    {
        using var world = World();
        // Override keys have two forms, with an optional child path in front: an object key, as in
        // Label/active, and a Type.Member, as in Label/Pointer.Target. Keys of the instance's own
        // root, such as position, are written directly on it.
        world.WriteScene("street", """
            { "objects": [
              { "name": "Street", "children": [
                { "name": "Shop sign", "template": "props/sign", "position": [5, 0, 0],
                  "overrides": { "SpriteRenderer.Sprite": "art/shop.png", "Label/active": false, "Label/Pointer.Target": "Street" },
                  "components": [ { "type": "Probe", "Label": "added" } ],
                  "children": [ { "name": "Lamp" }, { "name": "Label", "tag": "Merged", "components": [ { "type": "Probe", "Label": "on the label" } ] } ] },
                { "template": "props/crossing", "overrides": { "Right/Label/tag": "Far" } },
                { "name": "Plain sign", "template": "props/sign" }
              ] } ] }
            """);

        var scene = world.Runtime.Scenes.Load("street");

        // Checked first, so a content error shows up by its text and not as a null reference
        // further down.
        Assert.Empty(world.Logs.Errors);
        var shop = scene.FindByPath("Street/Shop sign")!;
        Assert.Equal("Scenery", shop.Tag);
        // The instance's position replaces the template's [0, 1, 0] as a whole; adding the two
        // would give (5, 1, 0).
        Assert.Equal(new Vector3(5, 0, 0), shop.Transform.LocalPosition);
        Assert.Equal("art/shop.png", shop.GetComponent<SpriteRenderer>()!.Sprite!.Image.Path);
        Assert.Equal("added", shop.GetComponent<Probe>()!.Label);
        // The template's child comes first although the scene lists Lamp before Label, and the
        // scene's Label is merged into the template's, so there are two children and not three.
        Assert.Equal(new[] { "Label", "Lamp" }, shop.Transform.Children.Select(c => c.Owner.Name));
        var label = scene.FindByPath("Street/Shop sign/Label")!;
        Assert.False(label.ActiveSelf);
        // The override sends Target to Street, while Renderer keeps the template's ".." and
        // resolves to the SpriteRenderer on this instance's own root.
        Assert.Same(scene.FindByPath("Street"), label.GetComponent<SceneLoadingTests.Pointer>()!.Target);
        Assert.Same(shop.GetComponent<SpriteRenderer>(), label.GetComponent<SceneLoadingTests.Pointer>()!.Renderer);

        // A child named like one of the template's adds to it.
        Assert.Equal("Merged", label.Tag);
        Assert.Equal("on the label", label.GetComponent<Probe>()!.Label);

        // The template file is untouched by one instance's overrides.
        var plain = scene.FindByPath("Street/Plain sign")!;
        Assert.Equal("art/post.png", plain.GetComponent<SpriteRenderer>()!.Sprite!.Image.Path);
        Assert.True(scene.FindByPath("Street/Plain sign/Label")!.ActiveSelf);
        // Here the same ".." leads to the plain sign, so references are resolved for the instance
        // and not once for the template.
        Assert.Same(plain, scene.FindByPath("Street/Plain sign/Label")!.GetComponent<SceneLoadingTests.Pointer>()!.Target);

        // Nested: the crossing keeps its template name and each sign inside is a sign.
        Assert.Equal(1, scene.FindByPath("Street/Crossing/Left")!.GetComponent<SpriteRenderer>()!.SortingOrder);
        var right = scene.FindByPath("Street/Crossing/Right")!;
        // The crossing's own override raises the sign's 1 to 2 for Right; Left has no override and
        // stays at 1.
        Assert.Equal(2, right.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(new Vector3(-1, 1, 1), right.Transform.LocalScale);
        // The scene's key Right/Label/tag reaches through two templates, from the crossing into
        // the sign it holds. Left's label comes from the same sign template and keeps an empty
        // tag.
        Assert.Equal("Far", scene.FindByPath("Street/Crossing/Right/Label")!.Tag);
        Assert.Equal("", scene.FindByPath("Street/Crossing/Left/Label")!.Tag);
    }

    [Fact]
    public void The_name_token_of_a_template_becomes_the_instance_name_also_through_a_template_used_as_root()
    {
        using var world = World();
        // A tag whose label child is named after it and pointed at by name; a "big tag" is a tag with its root renamed by the instance.
        world.WriteFile("templates/props/tag.template.json", """
            { "name": "Tag", "components": [ { "type": "Pointer", "Target": "./{name} label" } ],
              "children": [ { "name": "{name} label", "components": [ { "type": "Probe", "Label": "for {name}" } ] } ] }
            """);
        // The name Big must not show up: the scene's Bakery wins over it, and the token in the
        // inner tag template has to become Bakery too.
        world.WriteFile("templates/props/big-tag.template.json", """{ "name": "Big", "template": "props/tag", "scale": [2, 2, 1] }""");
        // The third child has no name, so it takes the template's own, Tag, and its label becomes
        // "Tag label".
        world.WriteScene("street", """
            { "objects": [ { "name": "Street", "children": [
              { "name": "Shop", "template": "props/tag" },
              { "name": "Bakery", "template": "props/big-tag" },
              { "template": "props/tag" } ] } ] }
            """);

        var scene = world.Runtime.Scenes.Load("street");

        Assert.Empty(world.Logs.Errors);
        foreach (var name in new[] { "Shop", "Bakery", "Tag" })
        {
            var label = scene.FindByPath($"Street/{name}/{name} label")!;
            Assert.Equal($"for {name}", label.GetComponent<Probe>()!.Label);
            // Target was written as "./{name} label", so reaching the same object shows that the
            // token is replaced in component settings as well as in object names.
            Assert.Same(label, scene.FindByPath($"Street/{name}")!.GetComponent<SceneLoadingTests.Pointer>()!.Target);
        }
    }

    /// <summary>
    /// A row gives the JSON of the Door object, the object path the error must quote and a part of
    /// its message. A nameless child whose template is refused is reported as Object, hence
    /// 'Street/Door/Object' for the template that contains itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Door", "template": "props/door" }""", "'Street/Door'", "template 'props/door': no file templates/props/door.template.json")]
    [InlineData("""{ "name": "Door", "template": 4 }""", "'Street/Door'", "\"template\" must name a template file")]
    [InlineData("""{ "name": "Door", "template": "props/broken" }""", "'Street/Door'", "template 'props/broken': templates/props/broken.template.json is not valid JSON")]
    [InlineData("""{ "name": "Door", "template": "props/loop" }""", "'Street/Door/Object'", "template 'props/loop' contains itself (props/loop > props/loop)")]
    [InlineData("""{ "name": "Door", "template": "props/sign", "overrides": { "Knob/active": false } }""", "'Street/Door'", "template 'props/sign': override 'Knob/active': the template has no object 'Knob'")]
    [InlineData("""{ "name": "Door", "template": "props/sign", "overrides": { "Label/SpriteRenderer.Color": "#fff" } }""", "'Street/Door'", "override 'Label/SpriteRenderer.Color': the object has no SpriteRenderer component")]
    [InlineData("""{ "name": "Door", "template": "props/sign", "overrides": { "SpriteRenderer.Colour": "#fff" } }""", "'Street/Door'", "override 'SpriteRenderer.Colour': SpriteRenderer has no setting 'Colour'")]
    [InlineData("""{ "name": "Door", "template": "props/sign", "overrides": { "Label/name": "Other" } }""", "'Street/Door'", "override 'Label/name': 'name' is neither Type.Member nor an object key")]
    [InlineData("""{ "name": "Door", "template": "props/sign", "overrides": [ 1 ] }""", "'Street/Door'", "template 'props/sign': \"overrides\" must be an object")]
    [InlineData("""{ "name": "Door", "template": "props/bad-child" }""", "'Street/Door/Knob'", "template 'props/knob': no file templates/props/knob.template.json")]
    [InlineData("""{ "name": "Door", "template": "props/sign", "tag": "a", "tag": "b" }""", "'Street/Door'", "key 'tag' is written twice in one object: the last one is used")]
    [InlineData("""{ "name": "Door", "template": "props/twice" }""", "'Street/Door'", "template 'props/twice': key 'layer' is written twice in one object")]
    [InlineData("""{ "name": "Door", "template": "props/ping" }""", "'Street/Door/Object/Object'", "template 'props/ping' contains itself (props/ping > props/pong > props/ping)")]
    public void A_missing_template_or_a_bad_override_is_one_error_naming_scene_object_and_template_and_the_rest_loads(string door, string objectPath, string problem)
    {
        using var world = World();
        world.WriteFile("templates/props/twice.template.json", """{ "name": "Twice", "layer": 1, "layer": 2 }""");
        // Ping and pong contain each other: Door expands ping, its child expands pong, and the
        // child of that asks for ping again. This gives two Object steps in the path and the chain
        // ping > pong > ping.
        world.WriteFile("templates/props/ping.template.json", """{ "name": "Ping", "children": [ { "template": "props/pong" } ] }""");
        world.WriteFile("templates/props/pong.template.json", """{ "name": "Pong", "children": [ { "template": "props/ping" } ] }""");
        world.WriteFile("templates/props/broken.template.json", "{ \"name\": ");
        world.WriteFile("templates/props/loop.template.json", """{ "name": "Loop", "children": [ { "template": "props/loop" } ] }""");
        world.WriteFile("templates/props/bad-child.template.json", """{ "name": "Frame", "children": [ { "name": "Knob", "template": "props/knob" } ] }""");
        // With two dollar signs, double braces insert a value and single ones stay plain JSON.
        // Lamp is listed after Door, so finding it shows that loading went on past the bad object.
        world.WriteScene("street", $$"""{ "objects": [ { "name": "Street", "children": [ {{door}}, { "name": "Lamp", "template": "props/sign" } ] } ] }""");

        var scene = world.Runtime.Scenes.Load("street");

        // Single fails on a second error as well as on none, so one mistake must not be reported
        // again by a later step.
        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains("Content error in scenes/street.scene.json", error);
        Assert.Contains(objectPath, error);
        Assert.Contains(problem, error);
        // Door must exist even when its template could not be read, and Lamp's Label shows that a
        // good template was still expanded.
        Assert.NotNull(scene.FindByPath("Street/Door"));
        Assert.NotNull(scene.FindByPath("Street/Lamp/Label"));
    }

    /// <summary>
    /// Each row is built to meet a different limit. 20 links of one object are 20 templates deep
    /// but far from 100 objects; 4 links of 30 are about 120 objects deep in just 4 templates; the
    /// row 1, 0 selects the fan, which is shallow but very wide.
    /// </summary>
    [Theory]
    [InlineData(20, 1, "is nested more than 16 templates deep")]
    [InlineData(4, 30, "objects nest more than 100 deep: its children are not built")]
    [InlineData(1, 0, "asks for more than 20000 template instances")]
    public void Nesting_past_a_fixed_limit_or_a_flood_of_instances_is_one_error_and_the_scene_loads(int chain, int objectsPerTemplate, string problem)
    {
        using var world = World();
        for (var link = 0; link < chain; link++)
        {
            // A chain of templates, each a tower of plain objects with the next template on top.
            var tower = link + 1 < chain ? $$"""{ "template": "props/link{{link + 1}}" }""" : """{ "name": "Top" }""";
            // Each pass wraps what is already there, so the highest level becomes the root of the
            // template and the link to the next template lies innermost.
            for (var level = 0; level < objectsPerTemplate; level++)
            {
                tower = $$"""{ "name": "L{{level}}", "children": [ {{tower}} ] }""";
            }

            world.WriteFile($"templates/props/link{link}.template.json", tower);
        }

        // Ten of ten of ten of ten of ten signs, when no chain is asked for.
        world.WriteFile("templates/props/fan0.template.json", """{ "name": "Sign", "children": [ { "template": "props/sign" } ] }""");
        // Each fan holds ten of the one below. Written out in full, fan5 takes 1 + 10 + 100 + 1000
        // + 10000 + 100000 fans and 100000 signs, 211111 instances in all, yet nests only 7
        // templates deep.
        for (var fan = 1; fan <= 5; fan++)
        {
            var tenOf = string.Join(", ", Enumerable.Range(0, 10).Select(i => $$"""{ "name": "F{{i}}", "template": "props/fan{{fan - 1}}" }"""));
            world.WriteFile($"templates/props/fan{fan}.template.json", $$"""{ "name": "Fan", "children": [ {{tenOf}} ] }""");
        }

        // Zero objects per template selects the fan, and the link file written above is then not
        // used by the scene.
        var first = chain > 0 && objectsPerTemplate > 0 ? "props/link0" : "props/fan5";
        world.WriteScene("street", $$"""{ "objects": [ { "name": "Street", "children": [ { "name": "Door", "template": "{{first}}" }, { "name": "Lamp", "template": "props/sign" } ] } ] }""");

        var scene = world.Runtime.Scenes.Load("street");

        var error = Assert.Single(world.Logs.Errors);
        // There is no closing quote after Door, because the limit can be met at an object below
        // it, whose longer path then stands in the message.
        Assert.Contains("Content error in scenes/street.scene.json at 'Street/Door", error);
        Assert.Contains(problem, error);
        Assert.NotNull(scene.FindByPath("Street/Lamp"));
    }
}
