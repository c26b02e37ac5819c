/*
 * Covers the way data reaches the physics world: layer names and gravity from config/engine.json,
 * and colliders from scene files and copied templates. The settings tests write the file first and
 * only then ask for PhysicsWorld.Of, since the world they get must already reflect it. Faulty
 * input is expected to log a single error that helps find the mistake, while the default value
 * stays in force.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;

namespace Sipario.Engine.Tests.Physics2D;

public class LayersAndSceneTests
{
    [Fact]
    public void The_layer_table_maps_names_to_numbers_and_masks()
    {
        var layers = new PhysicsLayers();
        layers.Define(new[] { "Default", "", "Ground", "RythmTap" });

        // A name's place in the defined list is its layer number, counted from 0, so "Ground" in
        // third place is layer 2.
        Assert.Equal(2, layers.NumberOf("Ground"));
        Assert.Equal(-1, layers.NumberOf("ground")); // names are exact
        Assert.Equal(-1, layers.NumberOf(""));
        Assert.Equal("RythmTap", layers.NameOf(3));
        Assert.Equal("", layers.NameOf(40));
        // Each known name sets the bit of its number, here 4 | 8 = 12. An unknown name adds no bit
        // and does not fail.
        Assert.Equal((1 << 2) | (1 << 3), layers.MaskOf("Ground", "RythmTap", "Missing"));
        // Layer 31 uses the top bit of the 32-bit mask, the one that makes the int negative, and
        // must still count as included.
        Assert.True(PhysicsLayers.InMask(31, PhysicsLayers.AllLayers));
        Assert.False(PhysicsLayers.InMask(2, 1 << 3));
    }

    [Fact]
    public void Layer_names_come_from_the_engine_settings()
    {
        using var world = new TestWorld();
        world.WriteFile("config/engine.json", """{ "PhysicsLayers": ["Default", "Ground", "RythmTap"], "PhysicsGravity": [0, -20] }""");

        var physics = PhysicsWorld.Of(world.Runtime);

        // "RythmTap" is third in this file's list, so its number is 2 and its mask 1 << 2.
        Assert.Equal(1 << 2, physics.Layers.MaskOf("RythmTap"));
        Assert.Equal(new Vector2(0f, -20f), physics.Gravity);
        Assert.Empty(world.Logs.Errors);
    }

    /// <summary>
    /// The cases are a string in place of a list, a number among the names, and a vector with one
    /// component too few.
    /// </summary>
    [Theory]
    [InlineData("""{ "PhysicsLayers": "Ground" }""", "PhysicsLayers")]
    [InlineData("""{ "PhysicsLayers": ["Default", 3] }""", "PhysicsLayers")]
    [InlineData("""{ "PhysicsGravity": [0] }""", "PhysicsGravity")]
    public void Bad_physics_settings_log_one_line_and_keep_the_defaults(string json, string key)
    {
        using var world = new TestWorld();
        world.WriteFile("config/engine.json", json);

        var physics = PhysicsWorld.Of(world.Runtime);

        // Exactly one error may appear, and it must name both the file and the key so that the
        // faulty setting can be found.
        var line = Assert.Single(world.Logs.Errors);
        Assert.Contains("config/engine.json", line);
        Assert.Contains(key, line);
        Assert.Equal(0, physics.Layers.NumberOf("Default"));
        Assert.Equal(new Vector2(0f, -9.81f), physics.Gravity);
    }

    [Fact]
    public void Colliders_load_from_a_scene_file_with_their_settings_and_switches()
    {
        using var world = new TestWorld();
        world.WriteScene("physics", """
            {
              "objects": [
                { "name": "Door", "layer": 2, "position": [4, 0, 0],
                  "components": [ { "type": "BoxCollider2D", "Offset": [0, 1], "Size": [1, 2], "IsTrigger": true } ] },
                { "name": "Hero",
                  "components": [
                    { "type": "CapsuleCollider2D", "Size": [0.5, 1.8], "Axis": "Vertical" },
                    { "type": "KinematicBody" } ] },
                { "name": "Confines",
                  "components": [ { "type": "PolygonCollider2D", "Points": [[-10, -5], [10, -5], [10, 5], [-10, 5]], "IsTrigger": true } ] },
                { "name": "Off",
                  "components": [ { "type": "CircleCollider2D", "Radius": 2, "enabled": false } ] }
              ]
            }
            """);

        var scene = world.Runtime.Scenes.Load("physics");
        // Fetched after the scene was loaded, and it must still know the scene's colliders.
        var physics = PhysicsWorld.Of(world.Runtime);

        Assert.Empty(world.Logs.Errors);
        var door = scene.FindByPath("Door")!.GetComponent<BoxCollider2D>()!;
        Assert.True(door.IsTrigger);
        Assert.Equal(new Vector2(1f, 2f), door.Size);
        // The offset raises the 1 by 2 box to y 0 to 2, so a point at 1.9 is inside; without the
        // offset the box would end at y = 1. The Confines polygon covers this point as well but is
        // not on layer 2, so the mask singles out the door.
        Assert.Equal("Door", physics.FindAtPoint(new Vector2(4f, 1.9f), 1 << 2)?.Name);
        // The capsule is listed before the body in the scene, and must be attached to it all the
        // same.
        Assert.NotNull(scene.FindByPath("Hero")!.GetComponent<CapsuleCollider2D>()!.AttachedBody);
        Assert.Equal(new Vector2(10f, 5f), scene.FindByPath("Confines")!.GetComponent<PolygonCollider2D>()!.WorldPoints[2]);

        var off = scene.FindByPath("Off")!.GetComponent<CircleCollider2D>()!;
        Assert.False(off.Enabled);
        // A collider loaded as disabled stays on its object but is not entered in the physics
        // world.
        Assert.DoesNotContain(off, physics.Colliders);
    }

    [Fact]
    public void A_bad_enabled_switch_logs_one_line_and_the_component_stays_on()
    {
        using var world = new TestWorld();
        world.WriteScene("bad", """{ "objects": [ { "name": "Box", "components": [ { "type": "BoxCollider2D", "enabled": "no" } ] } ] }""");

        var scene = world.Runtime.Scenes.Load("bad");

        var line = Assert.Single(world.Logs.Errors);
        Assert.Contains("'Box'", line);
        Assert.Contains("enabled", line);
        // A text value is no valid switch. It is reported and then ignored, so the box behaves as
        // if the setting were absent.
        Assert.True(scene.FindByPath("Box")!.GetComponent<BoxCollider2D>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_template_copy_gets_its_own_shape_and_takes_part_in_contacts()
    {
        using var world = new TestWorld();
        // One frame equals one 0.02 s step, so the journal below holds a single enter and a single
        // stay.
        world.Host.FrameDelta = 0.02f;
        var template = world.Create("Note");
        // Switched off before it gets its components, so the template itself takes no part in
        // contacts.
        template.SetActive(false);
        var box = template.AddComponent<PolygonCollider2D>();
        box.Points = new List<Vector2> { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        box.IsTrigger = true;
        var journal = template.AddComponent<TriggerJournal>();

        var copy = world.Runtime.Instantiate(template);
        // Moved while still switched off, so the copy becomes active where the walker will stand
        // and not at the template's place.
        copy.Transform.Position = new Vector3(20f, 0f, 0f);
        copy.SetActive(true);
        var walker = world.Create("Walker");
        walker.Transform.Position = new Vector3(20f, 0f, 0f);
        walker.AddComponent<CircleCollider2D>();
        walker.AddComponent<KinematicBody>();
        world.Host.RunFrame();

        Assert.Equal(new[] { "enter:Walker", "stay:Walker" }, copy.GetComponent<TriggerJournal>()!.Journal);
        // An empty journal on the template shows that the contact reached only the copy's
        // component.
        Assert.Empty(journal.Journal);
        Assert.Equal(new Vector2(-1f, -1f), box.WorldPoints[0]);
        // The local corner (-1, -1) plus the copy's x of 20 gives (19, -1), while the template's
        // corner has not moved.
        Assert.Equal(new Vector2(19f, -1f), copy.GetComponent<PolygonCollider2D>()!.WorldPoints[0]);
    }
}
