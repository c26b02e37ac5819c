/*
 * Checks what one simulation step does to a character: how wanted direction, ground contact and
 * pace become a state, a displacement and an animation. Each test places a character in an
 * EntityWorld, usually with ground, sets its inputs and runs steps. A new character does not know
 * its ground until a step has run, so tests that need it grounded run one first. Direction and
 * pace are inputs for a single step and have to be set again before the next one.
 */
using System.Numerics;
using Sipario.Engine.Time;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Entities;

public class CharacterStepTests
{
    /// <summary>
    /// The drop of the first falling step. Speed builds up by the same amount per step, so the
    /// second step drops twice this.
    /// </summary>
    private const float Fall = GameTime.StepDelta * -9.81f * 0.2f;

    /// <summary>
    /// Pace sets both speed and state, with two exceptions: None moves at walking speed but stays
    /// idle, and without a direction even Run does nothing. In the air the character still moves
    /// sideways while idle, and falls by two units of Fall because the measured step is its second.
    /// </summary>
    public static TheoryData<float?, bool, Entity.MoveTypeEnum, States, float, float> Steps => new()
    {
        // wanted x, ground under, pace → state, dx, dy of the second step
        { 1f, true, Entity.MoveTypeEnum.Walk, States.Character_Move, EntityWorld.Speed, 0f },
        { -1f, true, Entity.MoveTypeEnum.Run, States.Character_Run, -2f * EntityWorld.Speed, 0f },
        { 1f, true, Entity.MoveTypeEnum.SlowWalk, States.Character_SlowWalk, 0.5f * EntityWorld.Speed, 0f },
        { 1f, true, Entity.MoveTypeEnum.None, States.Character_Idle, EntityWorld.Speed, 0f },
        { null, true, Entity.MoveTypeEnum.Run, States.Character_Idle, 0f, 0f },
        { 1f, false, Entity.MoveTypeEnum.Walk, States.Character_Idle, EntityWorld.Speed, 2f * Fall },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_turns_direction_ground_and_pace_into_state_and_displacement(float? wantedX, bool ground, Entity.MoveTypeEnum pace, States expected, float dx, float dy)
    {
        var world = new EntityWorld();
        if (ground)
        {
            world.Ground();
        }

        var lia = world.Character("Lia", new Vector2(0f, 0f));
        world.Steps(); // the first step finds the ground (or starts falling)
        // Measured after the settling step, so the displacement covers exactly one step.
        var before = lia.Transform.Position;

        if (wantedX is { } x)
        {
            lia.DirectControlWantedDir = new Vector2(x, 0f);
        }

        lia.MoveType = pace;
        world.Steps();

        Assert.Equal(expected, lia.CurState);
        var moved = lia.Transform.Position - before;
        Assert.Equal(dx, moved.X, 5);
        Assert.Equal(dy, moved.Y, 5);
        // The step uses up its inputs: the direction is cleared and the pace returns to Walk.
        Assert.Null(lia.DirectControlWantedDir);
        Assert.Equal(Entity.MoveTypeEnum.Walk, lia.MoveType);
    }

    [Fact]
    public void A_direction_given_once_stops_at_the_next_step()
    {
        var world = new EntityWorld();
        world.Ground();
        var lia = world.Character("Lia", Vector2.Zero);
        world.Steps();

        lia.DirectControlWantedDir = new Vector2(1f, 0f);
        world.Steps();
        Assert.Equal(States.Character_Move, lia.CurState);
        var x = lia.Transform.Position.X;

        // No new direction is given, so this step must go idle and leave x exactly where it was.
        world.Steps();
        Assert.Equal(States.Character_Idle, lia.CurState);
        Assert.Equal(x, lia.Transform.Position.X);
    }

    [Fact]
    public void A_grounded_character_standing_still_keeps_its_height_with_the_capsule_bottom_on_the_ground()
    {
        var world = new EntityWorld();
        world.Ground(top: 1.5f);
        var lia = world.Character("Lia", new Vector2(0f, 1.5f));

        // Many steps, so that even a small sinking or lifting per step would add up and show.
        world.Steps(50);

        Assert.True(lia.IsGrounded);
        Assert.Equal(1.5f, lia.Transform.Position.Y, 5);
        Assert.Equal(1.5f, lia.MainCollider!.Bounds.Y, 4);
    }

    [Fact]
    public void A_character_above_the_ground_falls_faster_each_step_and_lands_on_it()
    {
        var world = new EntityWorld();
        world.Ground();
        var lia = world.Character("Lia", new Vector2(0f, 1f));

        world.Steps();
        var first = lia.Transform.Position.Y;
        world.Steps();
        var second = lia.Transform.Position.Y;
        Assert.Equal(1f + Fall, first, 5);
        Assert.Equal(first + (2f * Fall), second, 5);

        world.Steps(100);
        Assert.True(lia.IsGrounded);
        Assert.Equal(0f, lia.Transform.Position.Y, 5);
        // Landing clears the fall velocity; if it were kept, the next fall would start at the old
        // speed.
        Assert.Equal(Vector2.Zero, lia.FallVelocity);
    }

    [Theory]
    [InlineData(-1f, 0f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, false)]
    public void The_rig_flips_exactly_when_the_direction_points_left(float x, float y, bool flipped)
    {
        var world = new EntityWorld();
        world.Ground();
        var lia = world.Character("Lia", Vector2.Zero, rig: true);
        // Starts from the opposite flip, so a rig that is left untouched fails. Straight up counts
        // as not left and unflips it.
        lia.SkeletonAnim!.FlipX = !flipped;

        lia.DirectControlWantedDir = new Vector2(x, y);
        world.Steps();

        Assert.Equal(flipped, lia.SkeletonAnim.FlipX);
    }

    [Fact]
    public void A_trigger_collider_skips_the_ground_probe_and_is_not_snapped()
    {
        var world = new EntityWorld();
        world.Ground();
        var lia = world.Character("Lia", new Vector2(0f, 2f));
        // Turning collisions off makes the collider a trigger. The character then neither falls
        // nor drops to the ground 2 units below.
        lia.SetGlobalState(true, true, collisions: false, States.Character_Idle);

        world.Steps(5);

        Assert.False(lia.IsGrounded);
        Assert.Equal(2f, lia.Transform.Position.Y, 5);
    }

    [Fact]
    public void Entering_a_state_plays_its_animation_on_the_rig()
    {
        var world = new EntityWorld();
        world.Ground();
        var lia = world.Character("Lia", Vector2.Zero, rig: true);

        // This direction is spent in the first step, so the second one has none and is idle as
        // well. It has to be given again below, now that the character is grounded.
        lia.DirectControlWantedDir = new Vector2(1f, 0f);
        world.Steps(2);
        Assert.Equal("idle", lia.GetCurrentRigAnim()?.Name); // the first step is still in the air

        lia.DirectControlWantedDir = new Vector2(1f, 0f);
        lia.MoveType = Entity.MoveTypeEnum.Run;
        world.Steps();
        Assert.Equal("run", lia.GetCurrentRigAnim()?.Name);
        Assert.Equal(AnimController.AnimStateMachineEnum.Anm_Run, lia.GetCurrentAnimState());
    }
}
