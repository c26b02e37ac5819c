/*
 * Checks the state rules of the on-screen direction controls and the pointer tracking of
 * HoverObject. The controls take a visual, an input and a lock value in one call, and the table
 * lists what each combination leaves behind when it starts from visible, enabled and unlocked. The
 * hover object is tested twice: through the real UI, where the pointer has to hit its rectangle,
 * and by calling its enter and exit handlers directly.
 */
using Accept = Sipario.Game.TouchControlsManagement.InputStateEnum;
using Lock = Sipario.Game.TouchControlsManagement.LockStateEnum;
using Visual = Sipario.Game.TouchControlsManagement.VisualStateEnum;

namespace Sipario.Game.Tests.Input;

public class TouchControlsTests
{
    /// <summary>
    /// Unchanged keeps the earlier visual or input state only in rows that leave the lock alone.
    /// With a lock change the state is stored as passed: row two locks left, after which
    /// VisualState and InputState read Unchanged and both arrows are hidden. Whether a direction
    /// can be taken follows the lock alone; it stays true in the last row although input is
    /// disabled, and in the fifth although both arrows are hidden.
    /// </summary>
    public static TheoryData<Visual, Accept, Lock, bool, bool, Visual, Accept, bool, bool> Calls => new()
    {
        // call → left shown, right shown, visual state, input state, can go left, can go right (from visible, enabled, unlocked)
        { Visual.Directions_Visible, Accept.Unchanged, Lock.Unchanged, true, true, Visual.Directions_Visible, Accept.Directions_Enable, true, true },
        { Visual.Unchanged, Accept.Unchanged, Lock.LockDirectionLeft, false, false, Visual.Unchanged, Accept.Unchanged, false, true },
        { Visual.Directions_Visible, Accept.Directions_Disable, Lock.LockDirectionLeft, false, true, Visual.Directions_Visible, Accept.Directions_Disable, false, true },
        { Visual.DirectionRight_Visible, Accept.Unchanged, Lock.Unchanged, false, true, Visual.DirectionRight_Visible, Accept.Directions_Enable, true, true },
        { Visual.Directions_NotVisible, Accept.Unchanged, Lock.UnlockDirections, false, false, Visual.Directions_NotVisible, Accept.Unchanged, true, true },
        { Visual.Unchanged, Accept.Directions_Disable, Lock.Unchanged, true, true, Visual.Directions_Visible, Accept.Directions_Disable, true, true },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Visual_input_and_lock_states_change_independently(Visual visual, Accept input, Lock lockState, bool left, bool right, Visual visualAfter, Accept inputAfter, bool canLeft, bool canRight)
    {
        var world = new InputWorld(withCharacter: false);
        var controls = world.Runtime.CreateObject("Controls").AddComponent<TouchControlsManagement>();
        var leftArrow = world.Runtime.CreateObject("Left arrow");
        var rightArrow = world.Runtime.CreateObject("Right arrow");
        controls.Btn_Left = leftArrow;
        controls.Btn_Right = rightArrow;
        // Sets the starting point that the table's rows assume, and needs the arrows assigned
        // above so that they can be shown.
        controls.SetTouchControlsState(Visual.Directions_Visible, Accept.Directions_Enable, Lock.UnlockDirections);

        controls.SetTouchControlsState(visual, input, lockState);

        Assert.Equal(left, leftArrow.ActiveSelf);
        Assert.Equal(right, rightArrow.ActiveSelf);
        Assert.Equal(visualAfter, controls.VisualState);
        Assert.Equal(inputAfter, controls.InputState);
        Assert.Equal(canLeft, controls.CanGoLeft());
        Assert.Equal(canRight, controls.CanGoRight());
    }

    [Fact]
    public void A_hover_object_hears_the_pointer_through_the_UI()
    {
        var world = new InputWorld(withCharacter: false);
        var canvas = world.Runtime.CreateObject("GUI");
        canvas.AddComponent<Engine.UI.Canvas>();
        var poster = canvas.CreateChild("Poster");
        var rect = Engine.UI.RectTransform.Of(poster);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        // Anchors from 0 to 0.5 with no extra size make the poster cover the left half of the
        // screen at full height. On a 1280 wide screen x = 100 lies on it and x = 1000 does not.
        rect.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        poster.AddComponent<Engine.UI.Image>();
        var hover = poster.AddComponent<HoverObject>();

        world.Input.PointerPosition = new System.Numerics.Vector2(100f, 300f);
        world.Frame(2);
        Assert.True(hover.IsPointerOver);

        world.Input.PointerPosition = new System.Numerics.Vector2(1000f, 300f);
        world.Frame();
        Assert.False(hover.IsPointerOver);
        // The start time is -1 while the pointer is elsewhere, so a real start at time 0 can be
        // told apart.
        Assert.Equal(-1f, hover.PointerTimeOverStart);
    }

    [Fact]
    public void A_hover_object_records_since_when_the_pointer_is_over_it()
    {
        var world = new InputWorld(withCharacter: false);
        var hover = world.Runtime.CreateObject("Poster").AddComponent<HoverObject>();
        // Lets the clock move on first, so that the recorded start differs from a field left at
        // zero.
        world.Frame(10);

        hover.OnPointerEnter();
        Assert.True(hover.IsPointerOver);
        Assert.Equal((float)world.Runtime.Time.Now, hover.PointerTimeOverStart);

        hover.OnPointerExit();
        Assert.False(hover.IsPointerOver);
        Assert.Equal(-1f, hover.PointerTimeOverStart);
    }
}
