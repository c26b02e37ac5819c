/*
 * Checks where a character ends up, and which way it faces, when SetPosition is given another
 * object's transform. The single test builds a target that is an anchor with a stand, an anchor
 * without one or a plain object, places the character there and lets a few steps run.
 */
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game.Tests.Entities;

public class AnchorPlacementTests
{
    public enum Point
    {
        AnchorWithStand,
        AnchorWithoutStand,
        PlainObject,
    }

    /// <summary>
    /// The target is at x = 3 and the stand 1.5 further, hence 4.5. Left flips the rig, but a given
    /// facing of 1 (right) overrides it. The target hangs at height 2, yet the character must end
    /// on the ground at 0.
    /// </summary>
    [Theory]
    // where, the anchor's facing, the facing given, expected x, expected flip (null: left as it was)
    [InlineData(Point.AnchorWithStand, AnchorPoint.InteractionEnum.Left, null, 4.5f, true)]
    [InlineData(Point.AnchorWithStand, AnchorPoint.InteractionEnum.Left, 1f, 4.5f, false)]
    [InlineData(Point.AnchorWithStand, AnchorPoint.InteractionEnum.Indifferent, null, 4.5f, null)]
    [InlineData(Point.AnchorWithoutStand, AnchorPoint.InteractionEnum.Left, null, 3f, true)]
    [InlineData(Point.PlainObject, AnchorPoint.InteractionEnum.Left, null, 3f, null)]
    public void Placed_at_an_anchor_the_character_stands_on_its_main_point_facing_the_given_way_or_else_the_anchor_s(
        Point where, AnchorPoint.InteractionEnum reach, float? given, float x, bool? flipped)
    {
        var world = new EntityWorld();
        world.Ground();
        var lia = world.Character("Lia", new Vector2(-2f, 0f), rig: true);
        lia.SkeletonAnim!.FlipX = false;
        var target = world.Runtime.CreateObject("Door");
        target.Transform.Position = new Vector3(3f, 2f, 0f);
        if (where != Point.PlainObject)
        {
            var anchor = target.AddComponent<AnchorPoint>();
            anchor.MainPointReachDir = reach;
            if (where == Point.AnchorWithStand)
            {
                var stand = target.CreateChild("Stand");
                stand.Transform.LocalPosition = new Vector3(1.5f, 0.5f, 0f);
                anchor.MainPoint = stand.Transform;
            }

            // Init runs once the reach direction and main point are set, and before the placement
            // uses them.
            anchor.Init();
        }

        lia.SetPosition(target.Transform, given is { } d ? new Vector2(d, 0f) : null);
        world.Steps(5);

        Assert.Equal(x, lia.Transform.Position.X, 3);
        Assert.Equal(0f, lia.Transform.Position.Y, 3);
        // The rig was set unflipped at the start, so "left as it was" reads as false.
        Assert.Equal(flipped ?? false, lia.SkeletonAnim.FlipX);
    }
}
