/*
 * Checks how InputManagement turns the raw pointer and button snapshot into per-frame button
 * events and into viewport, ray and canvas positions. Each test sets the snapshot, runs a frame so
 * that the service samples it, and then queries the service. Button results depend on earlier
 * frames, so the order of frames matters and each case starts with a new InputWorld. Flags sums up
 * one frame's button events as text, which lets a whole sequence be compared with a table row.
 */
using System.Numerics;
using Button = Sipario.Game.InputManagement.MouseButtonTypeEnum;
using Event = Sipario.Game.InputManagement.MouseButtonEventType;

namespace Sipario.Game.Tests.Input;

public class PointerButtonTests
{
    /// <summary>
    /// Each row holds a label, the input per frame and the events expected after that frame. At
    /// 0.05 s a frame, the fifth held frame comes 4 × 0.05 = 0.2 s after the press, which is where
    /// Threshold first appears without movement. A 10 pixel move brings it at once. Tap or Release
    /// depends on the time held and not on the drag: "drag" lets go after 0.15 s and gets Tap,
    /// "drag on" after 0.2 s and gets Release.
    /// </summary>
    public static TheoryData<string, string[], string[]> Presses => new()
    {
        // per frame: '#' held, '.' up, '>' held and moved by 10 pixels, '!' held and hold disabled after the frame
        { "tap", new[] { "#", "." }, new[] { "Press Hold", "Tap" } },
        { "hold past the threshold", new[] { "#", "#", "#", "#", "#", "#", "." }, new[] { "Press Hold", "Hold", "Hold", "Hold", "Hold Threshold", "Hold Threshold", "Release" } },
        { "drag", new[] { "#", ">", "#", ".", "." }, new[] { "Press Hold", "Hold Threshold", "Hold Threshold", "Threshold Tap", "-" } },
        { "drag on", new[] { "#", ">", ">", "#", "." }, new[] { "Press Hold", "Hold Threshold", "Hold Threshold", "Hold Threshold", "Release" } },
        { "disabled until release", new[] { "!", "#", "#", ".", "#", "." }, new[] { "Press Hold", "-", "-", "-", "Press Hold", "Tap" } },
        { "nothing", new[] { ".", "." }, new[] { "-", "-" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_button_state_machine_follows_the_frame_table(string name, string[] frames, string[] expected)
    {
        // The label only makes a failing row easy to find; the discard marks it as deliberately
        // unused.
        _ = name;
        var world = new InputWorld(frameDelta: 0.05f, withCharacter: false);
        world.Init();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            // Every symbol except '.' keeps the button down, so '>' and '!' are held frames with
            // something added.
            world.Input.ButtonsHeld[0] = frame != ".";
            if (frame == ">")
            {
                world.Input.PointerPosition += new Vector2(10f, 0f);
            }

            world.Frame();
            seen.Add(Flags(world.Service));
            if (frame == "!")
            {
                // Called after the flags were read, so the '!' frame itself still shows Press
                // Hold. The silence starts with the next frame and covers the release too; the
                // press after that counts as new.
                world.Service.GetButtonDef(Button.Left)!.HoldKeyDisableUntilRelease();
            }
        }

        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(0f, 100f, false)]
    [InlineData(1280f, 100f, true)]
    [InlineData(100f, 720f, true)]
    [InlineData(100f, 0f, false)]
    [InlineData(1281f, 100f, false)]
    public void The_screen_edge_at_zero_is_outside_and_the_far_edge_inside(float x, float y, bool inside)
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        world.Input.PointerPosition = new Vector2(x, y);
        world.Input.ButtonsHeld[0] = true;

        world.Frame();

        Assert.Equal(inside, world.Service.MouseIsInsideScreen);
        // The press is registered wherever the pointer is; the plain query merely hides it outside
        // the screen, as the query below shows by answering 1 in each case. Inside means above 0
        // and up to the full size, so x = 1280 counts and x = 1281 does not.
        Assert.Equal(inside ? 1f : 0f, world.Service.GetMouseButton(Button.Left, Event.Press));
        Assert.Equal(1f, world.Service.GetMouseButton(Button.Left, Event.Press, outsideScreenIsValid: true));
    }

    [Theory]
    [InlineData(Button.Any, Event.Press)]
    [InlineData((Button)7, Event.Press)]
    [InlineData((Button)12, Event.Press)]
    [InlineData(Button.Left, Event.Value)]
    [InlineData(Button.Left, (Event)9)]
    public void Unknown_buttons_values_and_event_kinds_answer_zero(Button button, Event kind)
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        // With the left button really down, a zero comes from the unknown button or event kind and
        // not from an idle mouse.
        world.Input.ButtonsHeld[0] = true;
        world.Frame();

        Assert.Equal(0f, world.Service.GetMouseButton(button, kind));
    }

    [Fact]
    public void Every_button_slot_from_primary_to_forward_has_its_own_state()
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        world.Input.ButtonsHeld[4] = true;
        world.Frame();

        Assert.Equal(1f, world.Service.GetMouseButton(Button.Forward, Event.Press));
        Assert.Equal(0f, world.Service.GetMouseButton(Button.Left, Event.Press));
        Assert.Equal(0.2f, world.Service.GetButtonDef(Button.Middle)!.HoldThresholdTime);
        // A threshold of zero is raised to 0.01.
        Assert.Equal(0.01f, new InputManagement.MouseButtonDef(0, 0f).HoldThresholdTime);
    }

    [Fact]
    public void Viewport_position_movement_and_rays_follow_the_pointer()
    {
        var world = new InputWorld(withCharacter: false);
        var camera = world.Runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Engine.Rendering.Camera>();
        world.Init();
        world.Input.PointerPosition = new Vector2(640f, 360f);
        // This frame sets the position that the next frame's movement is measured from. From 640
        // to 960 on a 1280 wide screen is 0.5 to 0.75 in viewport units, a move of 0.25.
        world.Frame();
        world.Input.PointerPosition = new Vector2(960f, 360f);
        world.Frame();

        Assert.Equal(new Vector2(0.75f, 0.5f), world.Service.MouseViewportPosition);
        Assert.Equal(new Vector2(0.25f, 0f), world.Service.MouseViewportDeltaMove);
        // The pointer is right of the centre, so the ray leans towards positive X while it starts
        // at the camera's position.
        Assert.True(world.Service.MouseScreenToWorldRay.Direction.X > 0f);
        Assert.Equal(new Vector3(0f, 0f, -10f), world.Service.MouseScreenToWorldRay.Origin);
    }

    [Fact]
    public void Canvas_positions_are_registered_on_first_use_and_dropped_when_the_canvas_is_gone()
    {
        var world = new InputWorld(withCharacter: false);
        world.Init();
        var canvas = new FakeCanvas();
        world.Input.PointerPosition = new Vector2(100f, 200f);
        world.Frame();

        // FakeCanvas halves the screen point, so (100, 200) becomes (50, 100).
        Assert.Equal(new Vector3(50f, 100f, 0f), world.Service.GetMouseUIposition(canvas));
        world.Input.PointerPosition = new Vector2(300f, 200f);
        world.Frame();
        Assert.Equal(new Vector3(150f, 100f, 0f), world.Service.GetMouseUIposition(canvas));
        // One conversion for each of the two pointer positions queried.
        Assert.Equal(2, canvas.Asked);

        canvas.IsAlive = false;
        world.Frame();
        // The frame update must not ask a canvas that is no longer alive, so the count stays where
        // it was.
        Assert.Equal(2, canvas.Asked);
        Assert.Throws<ArgumentNullException>(() => world.Service.GetMouseUIposition((IPointerCanvas)null!));
    }

    [Fact]
    public void The_pointer_on_a_UI_canvas_is_in_the_canvas_space_in_reference_pixels()
    {
        var world = new InputWorld(withCharacter: false);
        var canvas = world.Runtime.CreateObject("GUI").AddComponent<Engine.UI.Canvas>();
        world.Init();
        world.Input.PointerPosition = new Vector2(640f, 360f);
        world.Frame();
        var centre = world.Service.GetMouseUIposition(canvas);

        world.Input.PointerPosition = new Vector2(960f, 360f);
        world.Frame();
        var right = world.Service.GetMouseUIposition(canvas);

        // 1280×720 shows the 1920×1080 reference picture at two thirds.
        Assert.Equal(480f, right.X - centre.X, 2);
        Assert.Equal(0f, right.Y - centre.Y, 2);
    }

    /// <summary>
    /// Lists the left button's events in a fixed order, since the table compares whole strings; a
    /// frame without events gives "-". It uses the plain query, so the pointer has to be inside the
    /// screen.
    /// </summary>
    private static string Flags(InputManagement service)
    {
        var flags = new List<string>();
        if (service.GetMouseButton(Button.Left, Event.Press) != 0f)
        {
            flags.Add("Press");
        }

        if (service.GetMouseButton(Button.Left, Event.Hold) != 0f)
        {
            flags.Add("Hold");
        }

        if (service.GetMouseButton(Button.Left, Event.HoldWithThreshold) != 0f)
        {
            flags.Add("Threshold");
        }

        if (service.GetMouseButton(Button.Left, Event.Tap) != 0f)
        {
            flags.Add("Tap");
        }

        if (service.GetMouseButton(Button.Left, Event.Release) != 0f)
        {
            flags.Add("Release");
        }

        return flags.Count == 0 ? "-" : string.Join(' ', flags);
    }

    /// <summary>
    /// Counts the conversions asked of it and lets a test end its life through IsAlive without a
    /// real canvas.
    /// </summary>
    private sealed class FakeCanvas : IPointerCanvas
    {
        public bool IsAlive { get; set; } = true;

        public int Asked { get; private set; }

        public Vector3 ScreenToCanvasPoint(Vector2 screenPoint)
        {
            Asked++;
            return new Vector3(screenPoint / 2f, 0f);
        }
    }
}
