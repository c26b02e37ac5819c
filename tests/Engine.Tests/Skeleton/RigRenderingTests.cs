/*
 * Runs whole frames of a headless world to check how a rig's slots reach the draw list and how the
 * animator poses them. Each test writes rig files into the temporary content folder, places an
 * animator that names one of them, and runs one or more frames. It then reads the draw commands,
 * the animator's state or the recorded log errors. A draw command is recognised by its Source,
 * which for a rig reads as the object's name, a slash and the slot's name.
 */
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Tests.Skeleton;

public sealed class RigRenderingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// files, objects or log lines.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Region_attachments_are_drawn_in_slot_order_at_the_renderer_sorting_place()
    {
        RigFixture.Write(world);
        var animator = RigFixture.Place(world);
        // The prop slot is empty in the set-up pose, so without this call there would be no
        // "Probe/prop" command to place in the order.
        animator.Skeleton.SetAttachment("prop", "phone");
        var before = world.Create("Before").AddComponent<SpriteRenderer>();
        before.Sprite = new Sprite(world.Runtime.Content.LoadImage("art/prop.png")!);
        // Order 2 is above the rig's order 1 set below, so this sprite must come after all three
        // slots, despite its name.
        before.SortingOrder = 2;
        animator.GetComponent<Sipario.Engine.Skeleton.RigRenderer>()!.SortingOrder = 1;

        var list = world.Host.RunFrameAndDraw();

        // Comparing the whole sequence also fails on any extra command, not just on a wrong order.
        Assert.Equal(new[] { "Probe/body", "Probe/arm", "Probe/prop", "Before" }, list.Commands.Select(c => c.Source));
    }

    [Fact]
    public void Flip_mirrors_the_rig_about_its_origin_and_colours_multiply()
    {
        RigFixture.Write(world);
        var animator = RigFixture.Place(world);
        // An unflipped, untinted frame comes first as the reference that the second drawing is
        // measured against.
        var plain = Arm(world.Host.RunFrameAndDraw());

        animator.FlipX = true;
        animator.Color = new Color(0.5f, 1f, 1f, 0.5f);
        var flipped = Arm(world.Host.RunFrameAndDraw());

        // The arm reaches to the right of the origin (x 0..4) and, flipped, to the left.
        var centre = world.Runtime.Renderer.LastDrawList.Viewport.Center.X;
        Assert.True(plain.P0.X >= centre - 0.01f && plain.P1.X > plain.P0.X);
        // Mirroring keeps the distance and changes the side: a P1 that lies 40 to the right of the
        // centre must end 40 to the left of it.
        Assert.Equal(centre - (plain.P1.X - centre), flipped.P1.X, 2);
        // The arm's own red (1, 0, 0, 1) is multiplied channel by channel with the tint (0.5, 1,
        // 1, 0.5), which gives (0.5, 0, 0, 0.5).
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), flipped.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), plain.Color);

        // Single throws if the arm is drawn twice or not at all, so the comparisons above cannot
        // run on a wrong command.
        static DrawCommand Arm(DrawList list) => list.Commands.Single(c => c.Source == "Probe/arm");
    }

    [Fact]
    public void The_animator_poses_the_rig_each_frame_before_the_frame_callbacks_that_read_it()
    {
        RigFixture.Write(world);
        var animator = RigFixture.Place(world);
        animator.Animation = "swing";
        var reader = animator.Owner.AddComponent<PoseReader>();

        // Two frames of 0.25 s bring the track to 0.5 s, the time asserted below.
        world.Host.FrameDelta = 0.25f;
        world.Host.RunFrames(2);

        Assert.Equal(0.5f, animator.State.GetCurrent(0)!.TrackTime, 4);
        // The reader holds what it saw in the last frame callback. If the animator posed the rig
        // after the callbacks, this would still be the pose for 0.25 s.
        Assert.Equal(45f, reader.SeenRotation, 3);
    }

    [Fact]
    public void A_copy_of_a_rigged_template_gets_its_own_skeleton_and_state()
    {
        RigFixture.Write(world);
        var template = RigFixture.Place(world);
        template.Animation = "swing";
        var copy = world.Runtime.Instantiate(template.Owner).GetComponent<Sipario.Engine.Skeleton.RigAnimator>()!;
        // Draw commands carry the object's name, so the new name is what tells the copy's arm from
        // the template's in the list.
        copy.Owner.Name = "Copy";
        copy.Play(0, "raise", loop: true);
        copy.FlipX = true;

        var list = world.Host.RunFrameAndDraw();

        Assert.NotSame(template.Skeleton, copy.Skeleton);
        // The copy was told to play "raise" after it was made; the template still playing "swing"
        // shows that the two share no animation state.
        Assert.Equal("swing", template.State.GetCurrent(0)!.Animation.Name);
        Assert.False(template.FlipX);
        Assert.Contains(list.Commands, c => c.Source == "Probe/arm");
        Assert.Contains(list.Commands, c => c.Source == "Copy/arm");
    }

    /// <summary>
    /// The cases are a file cut off before its last brace, a slot on a bone the rig lacks, a
    /// missing image, and an animation that moves an unknown bone. The second argument is the path
    /// to the faulty object inside the file.
    /// </summary>
    [Theory]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ", "")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"slots\": [ { \"name\": \"hand\", \"bone\": \"wrist\" } ] }", "slots/hand")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"slots\": [ { \"name\": \"hand\", \"bone\": \"root\" } ], \"skins\": { \"default\": { \"hand\": { \"glove\": { \"image\": \"art/missing.png\" } } } } }", "skins/default/hand/glove")]
    [InlineData("{ \"bones\": [ { \"name\": \"root\" } ], \"animations\": { \"wave\": { \"bones\": { \"elbow\": { \"rotate\": [ { \"time\": 0, \"angle\": 5 } ] } } } } }", "animations/wave/bones/elbow")]
    public void A_bad_rig_logs_one_line_naming_the_file_and_object_and_draws_nothing_while_the_scene_goes_on(string json, string objectPath)
    {
        RigFixture.Write(world, json, "rigs/bad.rig.json");
        RigFixture.Write(world);
        var bad = RigFixture.Place(world, "Bad", "rigs/bad.rig.json");
        // A second animator asks for the same bad file, so the single error asserted below shows
        // that a file is reported once and not once for each user.
        var second = world.Create("Second").AddComponent<Sipario.Engine.Skeleton.RigAnimator>();
        second.Rig = "rigs/bad.rig.json";
        var good = world.Create("Good");
        good.AddComponent<Sipario.Engine.Skeleton.RigAnimator>().Rig = RigFixture.Path;
        good.AddComponent<Sipario.Engine.Skeleton.RigRenderer>();

        var list = world.Host.RunFrameAndDraw();

        var error = Assert.Single(world.Logs.Errors);
        // With the cut-off file there is no object to name, so the message goes from the file name
        // straight to the colon.
        Assert.StartsWith(objectPath.Length == 0 ? "Content error in rigs/bad.rig.json:" : $"Content error in rigs/bad.rig.json at '{objectPath}':", error);
        Assert.False(bad.IsLoaded);
        // Play on a rig that did not load answers null and does not throw, so callers have to
        // allow for null.
        Assert.Null(bad.Play(0, "wave", loop: true));
        Assert.DoesNotContain(list.Commands, c => c.Source!.StartsWith("Bad/", StringComparison.Ordinal));
        Assert.Contains(list.Commands, c => c.Source == "Good/body");
    }

    [Fact]
    public void An_unknown_starting_skin_or_animation_is_reported_and_the_rig_still_draws()
    {
        RigFixture.Write(world);
        world.WriteScene("rigs", """
        { "objects": [
          { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
          { "name": "Probe", "components": [
            { "type": "RigAnimator", "Rig": "rigs/probe.rig.json", "Skin": "gala", "Animation": "fly" },
            { "type": "RigRenderer" } ] } ] }
        """);
        // The rig has neither a skin "gala" nor an animation "fly". Both names come from the
        // scene, so the errors point to the object "Probe" and not to a place inside the rig.
        world.Runtime.Scenes.Load("rigs");

        var list = world.Host.RunFrameAndDraw();

        // One error for each unknown name: the bad skin does not stop the animation from being
        // checked as well.
        Assert.Equal(2, world.Logs.Errors.Count());
        Assert.All(world.Logs.Errors, e => Assert.StartsWith("Content error in rigs/probe.rig.json at 'Probe':", e));
        Assert.Contains(list.Commands, c => c.Source == "Probe/body");
    }

    /// <summary>
    /// Keeps the arm's rotation as it stood in the latest OnFrame; each frame overwrites the one
    /// before.
    /// </summary>
    private sealed class PoseReader : Scene.Component
    {
        public float SeenRotation { get; private set; }

        protected internal override void OnFrame() => SeenRotation = GetComponent<Sipario.Engine.Skeleton.RigAnimator>()!.Skeleton.FindBone("arm")!.Rotation;
    }
}
