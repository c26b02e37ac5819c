/*
 * Covers the character registry and the behaviour that characters share as entities. The first
 * tests look up names and change the main character, listening to the registry's events for
 * changes and teleports. The later ones work on single characters: placement on the ground,
 * initialisation, speed, attachment to another character and tint. Each test builds its own
 * EntityWorld, so no registry or listener carries over.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Names = Sipario.Game.EntityManagement_Characters.CharactersNameEnum;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Entities;

public class RegistryAndEntityTests
{
    /// <summary>
    /// Before a main character is set, CURRENT finds nobody, just like none or a name without a
    /// character. Of the two Brunos the one registered first is returned, so registration order
    /// matters.
    /// </summary>
    [Fact]
    public void Names_resolve_to_none_the_main_character_or_the_first_of_that_name()
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero);
        var bruno = world.Character("Bruno", Vector2.One, id: Names.Bruno);
        world.Character("Bruno again", Vector2.One, id: Names.Bruno);

        Assert.Null(world.Registry.GetCharacter(Names.CURRENT));
        Assert.Null(world.Registry.GetCharacter(Names.none));
        Assert.Same(bruno, world.Registry.GetCharacter(Names.Bruno));
        Assert.Null(world.Registry.GetCharacter(Names.Stella));

        world.Registry.SetMainCharacter(Names.Lia, hidePrevious: true);
        Assert.Same(lia, world.Registry.GetCharacter(Names.CURRENT));
    }

    /// <summary>
    /// Pins the numeric values, because data that stores a character as a number would point to
    /// another one after a renumbering. The last check expects 10 to 27 without a gap.
    /// Enum.GetValues sorts by value, so the order of declaration plays no part.
    /// </summary>
    [Fact]
    public void The_cast_keeps_its_stored_numbers()
    {
        Assert.Equal(0, (int)Names.none);
        Assert.Equal(1, (int)Names.CURRENT);
        Assert.Equal(2, (int)Names.Lia);
        Assert.Equal(3, (int)Names.Bruno);
        Assert.Equal(Enumerable.Range(10, 18), Enum.GetValues<Names>().Select(n => (int)n).Where(n => n >= 10));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_main_character_is_announced_and_hides_the_previous_one_when_asked(bool hidePrevious, bool previousStaysActive)
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero);
        var bruno = world.Character("Bruno", Vector2.One, id: Names.Bruno);
        var blends = new List<float>();
        world.Registry.AddListener_CurMainCharacterChanged((_, e) => blends.Add(e.BlendTime));
        world.Registry.SetMainCharacter(Names.Lia, hidePrevious);

        // Switched off first so that the later ActiveSelf check proves the registry activates the
        // new main character. Lia's state afterwards depends only on hidePrevious.
        bruno.Owner.SetActive(false);
        world.Registry.SetMainCharacter(Names.Bruno, hidePrevious, blendTime: 1.5f);

        // The first announcement is Lia's, made without a blend time and so reported as 0; the
        // second carries Bruno's 1.5.
        Assert.Equal(new[] { 0f, 1.5f }, blends);
        Assert.True(bruno.Owner.ActiveSelf);
        Assert.Equal(previousStaysActive, lia.Owner.ActiveSelf);
        Assert.Same(bruno, world.Registry.CurrentMainCharacter);
    }

    [Fact]
    public void Setting_the_same_main_character_again_raises_nothing_but_sets_its_rendering_order()
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero, rig: true);
        world.Registry.SetMainCharacter(Names.Lia, true);
        var raised = 0;
        world.Registry.AddListener_CurMainCharacterChanged((_, _) => raised++);
        // A value different from the expected one, so that the final 1 can only come from the
        // second SetMainCharacter call.
        lia.RendererLayerOrderID = 7;

        world.Registry.SetMainCharacter(Names.Lia, true);

        Assert.Equal(0, raised);
        Assert.Equal(1, lia.RendererLayerOrderID);
    }

    /// <summary>
    /// Three placements, one announcement: Bruno is not the main character, and Lia's second move
    /// opts out. The single recorded null also shows that listeners get no event arguments and must
    /// not read them.
    /// </summary>
    [Fact]
    public void Only_the_main_characters_placement_is_announced_as_a_teleport_without_arguments()
    {
        var world = new EntityWorld();
        var lia = world.Character("Lia", Vector2.Zero);
        var bruno = world.Character("Bruno", Vector2.One, id: Names.Bruno);
        world.Registry.SetMainCharacter(Names.Lia, false);
        var heard = new List<object?>();
        world.Registry.AddListener_CurMainCharacterTeleported((_, e) => heard.Add(e));

        bruno.SetPosition(new Vector2(4f, 4f));
        lia.SetPosition(new Vector2(2f, 2f));
        lia.SetPosition(new Vector2(3f, 3f), raiseTeleportEvent: false);

        Assert.Equal(new object?[] { null }, heard);
    }

    /// <summary>
    /// The ground is 20 wide around x = 0 and covers -10 to 10. At x = 3 the point drops from 5 to
    /// the surface at 1; at x = 30 there is nothing below and y stays 5.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 3f, 1f)]
    [InlineData(30f, 5f, 30f, 5f)]
    public void Placing_on_the_ground_lands_on_a_collider_below_or_keeps_the_point(float x, float y, float expectedX, float expectedY)
    {
        var world = new EntityWorld();
        world.Ground(top: 1f, width: 20f);
        var lia = world.Character("Lia", Vector2.Zero);
        // A depth of 4 beforehand shows that placing also resets z to 0.
        lia.Transform.Position = new Vector3(0f, 0f, 4f);

        lia.SetPosition(new Vector2(x, y));

        Assert.Equal(new Vector3(expectedX, expectedY, 0f), lia.Transform.Position);
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        var world = new EntityWorld();
        // The wide spread makes a second random draw show up as a different speed.
        var lia = world.Character("Lia", Vector2.Zero, beforeInit: c => c.MoveSpeedRnd = 5f);
        var speed = lia.MoveSpeed;
        var entered = 0;
        lia.AddStateMachineListener(StateMachineBase.StateEventsEnum.StateEntered, (_, _, _) => entered++);

        lia.Init();
        lia.SetCurState(States.Character_Idle);

        Assert.Equal(speed, lia.MoveSpeed);
        // The one entry belongs to SetCurState; an Init that entered a state again would raise the
        // count.
        Assert.Equal(1, entered);
    }

    /// <summary>
    /// A positive spread only adds to the minimum, 1 to 1.3, while a negative one goes both ways,
    /// 0.7 to 1.3. Zero gives exactly the minimum.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 1.3f)]
    [InlineData(-0.3f, 0.7f, 1.3f)]
    [InlineData(0f, 1f, 1f)]
    public void The_random_walking_speed_stays_in_its_range(float spread, float min, float max)
    {
        // A new world per seed, since the seed is what varies the draw. Forty results make it
        // possible to see that a spread really gives different speeds and that zero gives one.
        var speeds = Enumerable.Range(0, 40).Select(seed =>
        {
            var world = new EntityWorld(seed);
            return world.Character("Lia", Vector2.Zero, beforeInit: c =>
            {
                c.MoveSpeedMin = 1f;
                c.MoveSpeedRnd = spread;
            }).MoveSpeed;
        }).ToList();

        Assert.All(speeds, s => Assert.InRange(s, min, max));
        Assert.Equal(spread != 0f, speeds.Distinct().Count() > 1);
    }

    /// <summary>
    /// With a minimum speed of 1 the resulting speed equals the factor of the pace. None counts as
    /// ordinary walking.
    /// </summary>
    [Theory]
    [InlineData(Entity.MoveTypeEnum.Walk, 1f)]
    [InlineData(Entity.MoveTypeEnum.Run, 2f)]
    [InlineData(Entity.MoveTypeEnum.SlowWalk, 0.5f)]
    [InlineData(Entity.MoveTypeEnum.None, 1f)]
    public void The_pace_scales_the_walking_speed(Entity.MoveTypeEnum pace, float factor)
    {
        var lia = new EntityWorld().Character("Lia", Vector2.Zero, beforeInit: c => c.MoveSpeedMin = 1f);

        lia.MoveType = pace;

        Assert.Equal(factor, lia.MoveSpeed);
    }

    [Fact]
    public void An_attached_actor_keeps_state_machine_and_collisions_off_and_copies_the_targets_facing()
    {
        var world = new EntityWorld();
        var bruno = world.Character("Bruno", new Vector2(2f, 0f), rig: true, id: Names.Bruno);
        var lia = world.Character("Lia", Vector2.Zero, rig: true);

        lia.AttachTo(bruno.Transform);
        // Asks for everything to be switched on, which an attached actor must refuse: its state
        // machine stays off and its collider stays a trigger.
        lia.SetGlobalState(true, true, true, States.Character_Idle);
        bruno.SkeletonAnim!.FlipX = true;
        // The facing is copied while a frame runs, so the change to Bruno's FlipX reaches Lia only
        // after this step.
        world.Steps();

        Assert.False(lia.StateMachine!.Enabled);
        Assert.True(lia.MainCollider!.IsTrigger);
        Assert.True(lia.SkeletonAnim!.FlipX);
        Assert.Same(bruno.SkeletonAnim, lia.IsAttachedTo);

        // Detaching removes the parent but must keep the world position, so it is read while she
        // is still attached.
        var world0 = lia.Transform.Position;
        lia.Detach();
        Assert.Null(lia.Transform.Parent);
        Assert.Equal(world0, lia.Transform.Position);
        Assert.Null(lia.IsAttachedTo);

        // The same call as before now takes effect, which shows that only the attachment had held
        // it back.
        lia.SetGlobalState(true, true, true, States.Character_Idle);
        Assert.True(lia.StateMachine.Enabled);
        Assert.False(lia.MainCollider.IsTrigger);
    }

    [Fact]
    public void Tint_and_transparency_need_a_rig_renderer()
    {
        var world = new EntityWorld();
        var plain = world.Character("Plain", Vector2.Zero);
        var rigged = world.Character("Rigged", Vector2.Zero, rig: true);

        // Without a renderer the tint is not stored: it reads back as all zeros, and the
        // transparency reads as 1.
        plain.CurTintColor = new Color(1f, 0f, 0f, 1f);
        // Set before the tint on purpose. The colour assigned next has alpha 1, yet 0.5 is read
        // back, so a tint changes only red, green and blue.
        rigged.CurAlpha = 0.5f;
        rigged.CurTintColor = new Color(1f, 0f, 0f, 1f);

        Assert.Equal(new Color(0f, 0f, 0f, 0f), plain.CurTintColor);
        Assert.Equal(1f, plain.CurAlpha);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), rigged.CurTintColor);

        // The reset restores the colour read at initialisation; transparency is not part of the tint.
        rigged.DoReset();
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), rigged.CurTintColor);
    }
}
