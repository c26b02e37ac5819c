/*
 * Supplies tests with one small rig whose numbers can be checked by hand. Load puts the images and
 * JSON into a test world through Write and reads them back as RigData. Place builds a camera and
 * an object with animator and renderer instead; it writes no files, so the rig has to be supplied
 * with Write or Load.
 */
using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Skeleton;

namespace Sipario.Engine.Tests.Skeleton;

/// <summary>A small rig written into a test world: an arm that swings on a body, a prop slot, two skins.</summary>
public static class RigFixture
{
    public const string Path = "rigs/probe.rig.json";

    /// <summary>
    /// Tests lean on these values: swing has no duration and ends with its last key at 1 s, and
    /// raise holds 90 for its 0.5 s. One test swaps the duration and tock time of beat by exact
    /// text, so a change of spacing there would make its Replace match nothing, without an error.
    /// </summary>
    public const string Json = """
    {
      "pixelsPerUnit": 10,
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "y": 10 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "body" },
        { "name": "arm", "bone": "arm", "attachment": "arm", "color": "#ff0000ff" },
        { "name": "prop", "bone": "arm" }
      ],
      "skins": {
        "default": {
          "body": { "body": { "image": "art/body.png", "y": 5, "width": 4, "height": 10 } },
          "arm": { "arm": { "image": "art/arm.png", "x": 2, "width": 4, "height": 2 } },
          "prop": { "phone": { "image": "art/prop.png" }, "hat": { "image": "art/prop.png" } }
        },
        "casual": {
          "body": { "body": { "image": "art/body-casual.png", "y": 5, "width": 4, "height": 10 } }
        }
      },
      "events": ["tick", "tock"],
      "animations": {
        "still": { "duration": 1 },
        "swing": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
        "step": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0, "curve": "stepped" }, { "time": 1, "angle": 90 } ] } } },
        "ease": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0, "curve": [0, 1, 1, 1] }, { "time": 1, "angle": 100 } ] } } },
        "lift": { "duration": 1, "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 4, "y": -2 } ], "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 2 } ] } } },
        "raise": { "duration": 0.5, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 90 } ] } } },
        "beat": { "duration": 1, "events": [ { "time": 0, "name": "tick" }, { "time": 0.5, "name": "tock" } ] },
        "show": { "duration": 1, "slots": { "prop": { "attachment": [ { "time": 0.5, "name": "hat" } ] } } },
        "hide": { "duration": 1, "slots": { "prop": { "attachment": [ { "time": 0, "name": null } ] } } },
        "tint": { "slots": { "arm": { "color": [ { "time": 0, "color": "#ff000000" }, { "time": 1, "color": "#0000ffff" } ] } } }
      },
      "mixes": { "default": 0, "pairs": [ { "from": "still", "to": "raise", "duration": 0.4 } ] }
    }
    """;

    /// <summary>
    /// Writes every image the default JSON names along with the rig. Passing another json and path
    /// puts a variant beside the standard rig without replacing it.
    /// </summary>
    public static void Write(TestWorld world, string json = Json, string path = Path)
    {
        foreach (var image in new[] { "art/body.png", "art/arm.png", "art/prop.png", "art/body-casual.png" })
        {
            world.WritePng(image);
        }

        world.WriteFile(path, json);
    }

    /// <summary>
    /// The files must exist before the reader runs, so Write comes first; calling this again on the
    /// same world writes them anew.
    /// </summary>
    public static RigData Load(TestWorld world)
    {
        Write(world);
        return RigReader.Read(world.Runtime.Content, Path);
    }

    /// <summary>A camera looking at the origin and an object carrying the probe rig.</summary>
    public static RigAnimator Place(TestWorld world, string name = "Probe", string path = Path)
    {
        var camera = world.Create("Camera").AddComponent<Camera>();
        // Ten units back on z, so that objects at the origin lie in front of the camera and not at
        // its own position.
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var obj = world.Create(name);
        var animator = obj.AddComponent<RigAnimator>();
        // The path is set after the animator is added, so the component exists for a moment
        // without a rig. No frame is run here; that is left to the caller.
        animator.Rig = path;
        obj.AddComponent<RigRenderer>();
        return animator;
    }
}
