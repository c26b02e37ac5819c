/*
 * Exercises a skeleton directly, without frames or a renderer: skins, slot attachments, bone
 * placement and animation lookup, and beside them the curves that ease between keys. The
 * constructor loads the probe rig through a TestWorld and builds a skeleton from it, which each
 * test changes and reads back. xUnit constructs the class again for each case, so changes made by
 * one test do not reach the next.
 */
using Sipario.Engine.Mathematics;
using Sipario.Engine.Skeleton;

namespace Sipario.Engine.Tests.Skeleton;

public sealed class SkeletonTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Sipario.Engine.Skeleton.Skeleton skeleton;

    /// <summary>
    /// Field initialisers run before the constructor, so the world and its folder exist when the
    /// rig is loaded.
    /// </summary>
    public SkeletonTests() => skeleton = new Sipario.Engine.Skeleton.Skeleton(RigFixture.Load(world));

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_skin_shows_its_own_attachments_and_falls_back_to_the_default_skin_for_the_rest()
    {
        Assert.Equal("default", skeleton.SkinName);
        Assert.Equal("art/body.png", skeleton.FindSlot("body")!.Attachment!.Image.Path);

        Assert.True(skeleton.SetSkin("casual"));

        Assert.Equal("casual", skeleton.SkinName);
        Assert.Equal("art/body-casual.png", skeleton.FindSlot("body")!.Attachment!.Image.Path);
        // The casual skin has no arm of its own, so the image still comes from the default skin.
        Assert.Equal("art/arm.png", skeleton.FindSlot("arm")!.Attachment!.Image.Path);
        // GetAttachment looks an attachment up by slot and name; the slot need not be showing it.
        Assert.Equal("phone", skeleton.GetAttachment("prop", "phone")?.Name);
    }

    [Fact]
    public void An_unknown_skin_slot_or_attachment_changes_nothing()
    {
        // Starting from a skin and a prop that are not the defaults makes a silent reset show up
        // in the last two assertions.
        skeleton.SetSkin("casual");
        skeleton.SetAttachment("prop", "hat");

        Assert.False(skeleton.SetSkin("gala"));
        Assert.False(skeleton.SetAttachment("prop", "umbrella"));
        Assert.False(skeleton.SetAttachment("tail", "hat"));
        Assert.Null(skeleton.GetAttachment("tail", "hat"));

        Assert.Equal("casual", skeleton.SkinName);
        Assert.Equal("hat", skeleton.GetSlotAttachment("prop")?.Name);
    }

    [Fact]
    public void Slots_back_to_the_set_up_pose_drop_props_and_restore_colours()
    {
        var arm = skeleton.FindSlot("arm")!;
        skeleton.SetAttachment("prop", "phone");
        // A null name empties the slot.
        skeleton.SetAttachment("arm", null);
        arm.Color = Color.White;

        skeleton.SetSlotsToSetupPose();

        Assert.Null(skeleton.GetSlotAttachment("prop"));
        Assert.Equal("arm", arm.Attachment?.Name);
        Assert.Equal(new Color(1, 0, 0, 1), arm.Color);
    }

    [Fact]
    public void Bones_place_their_children_in_rig_space()
    {
        var arm = skeleton.FindBone("arm")!;
        skeleton.FindBone("root")!.Rotation = 90f;
        // World positions are read after this call, which carries the root's new rotation down to
        // the arm.
        skeleton.UpdateWorldTransforms();

        // The arm sits 10 above the root, and a quarter turn anticlockwise takes (0, 10) to (-10,
        // 0).
        Assert.Equal(-10f, arm.WorldPosition.X, 4);
        Assert.Equal(0f, arm.WorldPosition.Y, 4);
    }

    [Fact]
    public void Finding_an_animation_gives_its_name_and_duration()
    {
        Assert.Equal(0.5f, skeleton.FindAnimation("raise")!.Duration);
        Assert.Equal(1f, skeleton.FindAnimation("beat")!.Duration);
        Assert.Null(skeleton.FindAnimation("fly"));
    }

    /// <summary>
    /// A stepped curve holds the old value until the very end: 0 at 0.75 of the time, 1 only at 1.
    /// </summary>
    [Theory]
    [InlineData(CurveKind.Linear, 0.25f, 0.25f)]
    [InlineData(CurveKind.Stepped, 0.75f, 0f)]
    [InlineData(CurveKind.Stepped, 1f, 1f)]
    public void Curves_give_the_share_of_the_change_at_a_share_of_time(CurveKind kind, float t, float expected)
    {
        Assert.Equal(expected, new Curve(kind).Evaluate(t), 4);
    }

    [Fact]
    public void A_bezier_curve_eases_between_its_ends()
    {
        var easeInOut = new Curve(CurveKind.Bezier, 0.42f, 0f, 0.58f, 1f);

        // The control points (0.42, 0) and (0.58, 1) mirror each other about the middle, so half
        // the time gives exactly half the change, with a slow start and a slow end around it.
        Assert.Equal(0.5f, easeInOut.Evaluate(0.5f), 3);
        Assert.True(easeInOut.Evaluate(0.2f) < 0.2f);
        Assert.True(easeInOut.Evaluate(0.8f) > 0.8f);
        Assert.Equal(0f, easeInOut.Evaluate(0f), 4);
        Assert.Equal(1f, easeInOut.Evaluate(1f), 4);
    }
}
