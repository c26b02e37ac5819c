using System.Numerics;
using Sipario.Engine.Input;
using Sipario.Engine.Mathematics;
using Lock = Sipario.Game.TouchControlsManagement.LockStateEnum;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Input;

public class DirectWalkingTests
{
    public enum Setup
    {
        Plain,
        LockRight,
        LockLeft,
        Blocked,
        LockedSlowPace,
    }

    public static TheoryData<Setup, Key[], States, int> Walks => new()
    {
        { Setup.Plain, new[] { Key.Right }, States.Character_Move, 1 },
        { Setup.Plain, new[] { Key.Left }, States.Character_Move, -1 },
        { Setup.Plain, new[] { Key.Left, Key.Right }, States.Character_Move, 1 },
        { Setup.Plain, new[] { Key.Right, Key.LeftShift }, States.Character_Run, 1 },
        { Setup.Plain, new[] { Key.Left, Key.RightControl }, States.Character_SlowWalk, -1 },
        { Setup.Plain, new[] { Key.Right, Key.RightShift, Key.LeftControl }, States.Character_Run, 1 },
        { Setup.Plain, Array.Empty<Key>(), States.Character_Idle, 0 },
        { Setup.Plain, new[] { Key.LeftShift }, States.Character_Idle, 0 },
        { Setup.LockRight, new[] { Key.Left, Key.Right }, States.Character_Move, -1 },
        { Setup.LockRight, new[] { Key.Right }, States.Character_Idle, 0 },
        { Setup.LockLeft, new[] { Key.Left }, States.Character_Idle, 0 },
        { Setup.Blocked, new[] { Key.Right, Key.LeftShift }, States.Character_Idle, 0 },
        { Setup.LockedSlowPace, new[] { Key.Right, Key.LeftShift }, States.Character_SlowWalk, 1 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Arrow_keys_and_modifiers_give_direction_and_pace(Setup setup, Key[] keys, States state, int direction)
    {
        var world = new InputWorld();
        var controls = world.Runtime.CreateObject("Controls").AddComponent<TouchControlsManagement>();
        controls.SetTouchControlsState(TouchControlsManagement.VisualStateEnum.Unchanged, TouchControlsManagement.InputStateEnum.Unchanged, setup switch
        {
            Setup.LockRight => Lock.LockDirectionRight,
            Setup.LockLeft => Lock.LockDirectionLeft,
            _ => Lock.UnlockDirections,
        });
        world.Service.TouchControlsManager = controls;
        world.Init();
        if (setup == Setup.Blocked)
        {
            world.Service.SetAppliedConstraints(InputConstraints.ConstraintTypeEnum.CharactersMovement);
        }

        if (setup == Setup.LockedSlowPace)
        {
            world.Main!.LockedInputMoveType = Entity.MoveTypeEnum.SlowWalk;
        }

        world.Frame(); // the character finds the ground
        var x = world.Main!.Transform.Position.X;
        world.Hold(keys);
        world.Frame(2);

        Assert.Equal(state, world.Main.CurState);
        Assert.Equal(direction, Math.Sign(world.Main.Transform.Position.X - x));
    }

    [Fact]
    public void Releasing_the_key_returns_to_idle_at_the_next_step()
    {
        var world = new InputWorld();
        world.Init();
        world.Frame();
        world.Hold(Key.Right);
        world.Frame(3);
        world.Hold();
        world.Frame();

        Assert.Equal(States.Character_Idle, world.Main!.CurState);
        Assert.Equal("idle", world.Main.GetCurrentRigAnim()?.Name);
    }

    [Fact]
    public void Direct_input_waits_for_the_zone_to_start()
    {
        var world = new InputWorld { WorldReady = false };
        world.Init();
        world.Frame();
        world.Hold(Key.Right);
        world.Frame(3);

        Assert.Equal(0f, world.Main!.Transform.Position.X);
        Assert.Equal(States.Character_Idle, world.Main.CurState);
    }

    [Theory]
    [InlineData(100f, -1)]
    [InlineData(1180f, 1)]
    [InlineData(640f, 0)]
    public void Holding_the_pointer_on_a_touch_area_walks_that_way(float x, int direction)
    {
        var world = new InputWorld();
        var left = world.Runtime.CreateObject("Left");
        left.AddComponent<ScreenTouchArea>().Area = new RectF(0f, 0f, 0.35f, 1f);
        var right = world.Runtime.CreateObject("Right");
        right.AddComponent<ScreenTouchArea>().Area = new RectF(0.65f, 0f, 0.35f, 1f);
        world.Service.TouchControls_Left = left;
        world.Service.TouchControls_Right = right;
        world.Init();
        world.Frame();
        var start = world.Main!.Transform.Position.X;

        world.Input.PointerPosition = new Vector2(x, 300f);
        world.Input.ButtonsHeld[0] = true;
        world.Frame(5);
        var held = world.Main.Transform.Position.X;

        world.Input.ButtonsHeld[0] = false;
        world.Frame(3);

        Assert.Equal(direction, Math.Sign(held - start));
        Assert.Equal(held, world.Main.Transform.Position.X, 3);
    }

    [Fact]
    public void Holding_a_blank_UI_control_walks_that_way_and_releasing_stops()
    {
        var world = new InputWorld();
        var canvas = world.Runtime.CreateObject("GUI");
        canvas.AddComponent<Engine.UI.Canvas>();
        var left = canvas.CreateChild("Left");
        var rect = Engine.UI.RectTransform.Of(left);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0.35f, 1f);
        rect.SizeDelta = Vector2.Zero;
        left.AddComponent<Engine.UI.Image>().Color = new Color(1f, 1f, 1f, 0f);
        world.Service.TouchControls_Left = left;
        world.Init();
        world.Frame();

        world.Input.PointerPosition = new Vector2(100f, 300f);
        world.Input.ButtonsHeld[0] = true;
        world.Frame(5);
        Assert.True(world.Service.IsHoldingLeft);
        Assert.Equal(States.Character_Move, world.Main!.CurState);
        Assert.True(world.Main.Transform.Position.X < 0f);

        world.Input.ButtonsHeld[0] = false;
        world.Frame(2);
        Assert.False(world.Service.IsHoldingLeft);
        Assert.Equal(States.Character_Idle, world.Main.CurState);
    }

    [Fact]
    public void Sliding_off_a_touch_area_lets_go_until_the_next_press()
    {
        var world = new InputWorld();
        var left = world.Runtime.CreateObject("Left");
        left.AddComponent<ScreenTouchArea>().Area = new RectF(0f, 0f, 0.35f, 1f);
        world.Service.TouchControls_Left = left;
        world.Init();
        world.Input.PointerPosition = new Vector2(100f, 300f);
        world.Input.ButtonsHeld[0] = true;
        world.Frame(2);
        Assert.True(world.Service.IsHoldingLeft);

        world.Input.PointerPosition = new Vector2(640f, 300f);
        world.Frame();
        world.Input.PointerPosition = new Vector2(100f, 300f);
        world.Frame();

        Assert.False(world.Service.IsHoldingLeft);
    }

    [Fact]
    public void A_waiting_direction_listener_hears_the_first_held_direction_even_while_movement_is_blocked_and_the_character_stays()
    {
        var world = new InputWorld();
        world.Init();
        world.Service.SetAppliedConstraints(InputConstraints.ConstraintTypeEnum.CharactersMovement);
        var heard = 0;
        world.Service.AddListener_InputControlDirectionChanged((_, _) => heard++);
        world.Frame(3);
        Assert.Equal(0, heard);

        world.Hold(Key.Left);
        world.Frame(3);

        Assert.Equal(1, heard);
        Assert.Equal(0f, world.Main!.Transform.Position.X);
    }

    [Fact]
    public void While_a_direction_listener_waits_the_character_does_not_walk_in_that_step()
    {
        var world = new InputWorld();
        world.Init();
        world.Frame();
        world.Service.AddListener_InputControlDirectionChanged((_, _) => { });
        world.Hold(Key.Right);

        world.Frame();
        Assert.Equal(0f, world.Main!.Transform.Position.X);

        world.Frame();
        Assert.True(world.Main.Transform.Position.X > 0f);
    }
}
