/*
 * Checks that the director's reference table stays in step with an array of blenders as entries
 * are deleted and swapped. Init publishes each target under a key holding its index, and the
 * helper methods then have to move or remove those keys.
 */
using Sipario.Game.Scripting.Blender;

namespace Sipario.Game.Tests.Blender;

public class BlenderListTests
{
    [Fact]
    public void Deleting_and_swapping_blenders_renames_their_published_references_by_position()
    {
        using var world = new BlenderWorld();
        var targets = new[] { "A", "B", "C" }.Select(n => world.Scene.CreateObject(n)).ToArray();
        var list = new TimelineTransformBlenderContainer { LinkedDirector = world.Director, Blenders = targets.Select(t => new TimelineTransformBlender { Target = t }).ToArray() };
        list.Init(new Dictionary<Engine.Scene.Transform, TimelineTransformBlender.BlendData>());

        // Removing index 1 moves C from 2 to 1, so key (1,0) must now give C and key (2,0) must be
        // gone.
        var remaining = TimelineTransformBlenderHelper.DeleteBlender(list.Blenders, world.Director, 1);

        Assert.Equal(new[] { targets[0].Transform, targets[2].Transform }, remaining.Select(b => b!.TargetTransform));
        Assert.True(world.Director.TryGetReference("TimelineDrawBlenderObjRef(1,0)", out var second));
        Assert.Same(targets[2].Transform, second);
        Assert.False(world.Director.TryGetReference("TimelineDrawBlenderObjRef(2,0)", out _));

        // After the swap C stands first, so its reference must be found under (0,0).
        TimelineTransformBlenderHelper.SwapBlender(remaining, world.Director, 0, 1);
        world.Director.TryGetReference("TimelineDrawBlenderObjRef(0,0)", out var first);
        Assert.Same(targets[2].Transform, first);
        Assert.Equal(3, TimelineTransformBlenderHelper.AddBlender(remaining).Length);
    }
}
