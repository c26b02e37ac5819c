/*
 * Tests the anchors that react to a character entering, crossing or leaving a trigger box: the
 * plain trigger with its filter, the music modifier, the area fader and the restricted area. The
 * movement tests build an AnchorWorld, put a box around an anchor with Trigger, send a character
 * through it and check listener counts or the state left behind. The camera and music curves are
 * checked as plain functions on components that belong to no scene object.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Ai;
using static Sipario.Game.AIbase.AiCommandDefinition;
using static Sipario.Game.AnchorPointInteractible;
using static Sipario.Game.EntityManagement_Characters;

namespace Sipario.Game.Tests.Interaction;

public class CollisionAnchorTests
{
    /// <summary>
    /// The box is centred on the anchor's x, so a width of 2 at x 0 spans -1 to 1; the anchor's y
    /// of 0.5 plus the offset of 1 makes it reach from 0 to 3 in height. It is added inside the
    /// configure callback, hence before Init, and the caller's own configure comes last and finds
    /// the box already there.
    /// </summary>
    private static T Trigger<T>(AnchorWorld world, float x, float width, Action<T>? configure = null)
        where T : AnchorPoint_CollisionTrigger, new() =>
        world.Anchor<T>("Trigger", x, InteractCharacterModeEnum.NoProximity, InteractInputEnum.Other, a =>
        {
            var box = a.Owner.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(width, 3f);
            box.Offset = new Vector2(0f, 1f);
            box.IsTrigger = true;
            configure?.Invoke(a);
        });

    /// <summary>Walks the character to x (ignoring bounds, so it stops exactly there).</summary>
    private static void WalkTo(AnchorWorld world, Character ch, float x)
    {
        var target = world.Ai.Marker("To " + x, x);
        ch.GetAi()!.SetCommand(AiCommnadEnum.AI_Character_GotoDestination, AISequence.AiActorCategoryEnum.None, target, true, Entity.MoveTypeEnum.Run);
        // The walk counts as done when the character has no command left. If that doesn't happen
        // in time, the message below shows where it got stuck.
        var ok = world.Ai.StepUntil(() => ch.GetAiCurCommand() is null);
        Assert.True(ok, $"at {ch.Transform.Position} cmd {ch.GetAiCurCommand()?.Command} nav {ch.GetAi()!.Navigation!.DestinationPos} dir {ch.GetAi()!.Navigation!.CurNavDir} enabled {ch.GetAi()!.Enabled}");
        // The command may clear on the very step of arrival; two more steps let the effects of the
        // final position play out before the caller checks.
        world.Ai.Steps(2);
    }

    /// <summary>
    /// The three walks below cross the box completely, giving three entries. Without InteractOnce
    /// each one fires; with it only the first does; with a condition that denies, none does.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 3)]
    public void A_trigger_fires_on_each_entry_after_a_leaving_or_only_once_when_asked(bool interactOnce, bool veto, int expected)
    {
        var world = new AnchorWorld(liaX: -4f);
        var trigger = Trigger<AnchorPoint_CollisionTrigger>(world, 0f, 2f, a =>
        {
            a.InteractOnce = interactOnce;
            if (veto)
            {
                a.Events_InteractCondition = AnchorWorld.Calls("AnchorProbe.Deny()");
            }
        });
        var fired = 0;
        trigger.AddListener_Interact((_, _) => fired++);

        WalkTo(world, world.Lia, 4f);
        WalkTo(world, world.Lia, -4f);
        WalkTo(world, world.Lia, 4f);

        Assert.Equal(expected, fired);
        // The box is expected off in both InteractOnce rows, including the vetoed one where
        // nothing fired, so a refused entry uses up the single chance as well.
        Assert.Equal(!interactOnce, trigger.Owner.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void Someone_the_filter_leaves_out_standing_inside_does_not_keep_the_main_character_from_firing_it()
    {
        var world = new AnchorWorld(liaX: -4f);
        // Bruno starts at 6, well outside the box that ends at 1, so the first count comes from
        // Lia alone.
        var bruno = world.Ai.Character("Bruno", 6f, CharactersNameEnum.Bruno);
        var trigger = Trigger<AnchorPoint_CollisionTrigger>(world, 0f, 2f, a => a.CharactersFiltering = new[] { CharactersNameEnum.CURRENT });
        var fired = 0;
        trigger.AddListener_Interact((_, _) => fired++);

        WalkTo(world, world.Lia, 0.3f);
        WalkTo(world, world.Lia, -4f);
        Assert.Equal(1, fired);

        // Bruno now stands inside; Lia's next entry is an entry all the same.
        WalkTo(world, bruno, 0f);
        WalkTo(world, world.Lia, 0.3f);
        Assert.Equal(2, fired);

        // Bruno leaving while Lia stays inside is not her leaving: standing there fires nothing more.
        WalkTo(world, bruno, 6f);
        // Extra steps with Lia still inside, so that a false entry caused by Bruno's departure
        // would have time to show up in the count.
        world.Ai.Steps(5);
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// An empty filter admits everybody, even a null character. CURRENT means the main character,
    /// so Lia passes and Bruno doesn't. An entry of none matches nobody but doesn't spoil the names
    /// beside it: none with Bruno admits Bruno, none alone refuses Lia. A null character fails a
    /// filter that asks for Lia.
    /// </summary>
    [Theory]
    [InlineData(new CharactersNameEnum[0], "Lia", true)]
    [InlineData(new[] { CharactersNameEnum.CURRENT }, "Lia", true)]
    [InlineData(new[] { CharactersNameEnum.CURRENT }, "Bruno", false)]
    [InlineData(new[] { CharactersNameEnum.none, CharactersNameEnum.Bruno }, "Bruno", true)]
    [InlineData(new[] { CharactersNameEnum.none }, "Lia", false)]
    [InlineData(new[] { CharactersNameEnum.Lia }, null, false)]
    [InlineData(new CharactersNameEnum[0], null, true)]
    public void The_filter_matches_the_main_character_or_names(CharactersNameEnum[] filter, string? who, bool passes)
    {
        var world = new AnchorWorld();
        var bruno = world.Ai.Character("Bruno", 8f, CharactersNameEnum.Bruno);
        // The box at 20 is far from Lia at 0 and Bruno at 8, so only the direct call below
        // exercises the filter.
        var trigger = Trigger<AnchorPoint_CollisionTrigger>(world, 20f, 1f, a => a.CharactersFiltering = filter);

        var ch = who switch { "Lia" => world.Lia, "Bruno" => bruno, _ => null };

        Assert.Equal(passes, trigger.filterInteraction(ch));
    }

    [Fact]
    public void Another_cast_member_entering_a_trigger_for_the_main_character_does_nothing()
    {
        // Lia waits at -10, behind Bruno's start at -4, so his walk to 4 crosses the box without
        // her.
        var world = new AnchorWorld(liaX: -10f);
        var bruno = world.Ai.Character("Bruno", -4f, CharactersNameEnum.Bruno);
        var trigger = Trigger<AnchorPoint_CollisionTrigger>(world, 0f, 2f, a => a.CharactersFiltering = new[] { CharactersNameEnum.CURRENT });
        var fired = 0;
        trigger.AddListener_Interact((_, _) => fired++);

        WalkTo(world, bruno, 4f);
        Assert.Equal(0, fired);

        WalkTo(world, world.Lia, 4f);
        Assert.Equal(1, fired);
        // Lia has already left the box, which ends at 1, and is still reported: this trigger keeps
        // its last object after an exit, whereas the area fader below ends with null.
        Assert.Same(world.Lia.Owner, trigger.LastInteractedObject);
    }

    [Fact]
    public void Moving_to_the_borders_puts_the_entering_character_just_outside_the_box()
    {
        var world = new AnchorWorld(liaX: -4f);
        var trigger = Trigger<AnchorPoint_CollisionTrigger>(world, 0f, 2f, a => a.OnEnter_MoveToBorders = true);
        var fired = 0;
        trigger.AddListener_Interact((_, _) => fired++);

        // Sent by a direct command instead of WalkTo, because the walk must be stopped at the
        // moment of entry and not run to its destination.
        world.Lia.GetAi()!.SetCommand(AiCommnadEnum.AI_Character_GotoDestination, AISequence.AiActorCategoryEnum.None, world.Ai.Marker("Far", 4f), true, Entity.MoveTypeEnum.Walk);
        Assert.True(world.Ai.StepUntil(() => fired > 0));
        // Drops the rest of the walk, which would otherwise carry her on from the place where the
        // trigger put her.
        world.Lia.GetAi()!.Abort();

        // The left edge lies at 0 - 2 / 2 = -1. Taking off half her width as well leaves her right
        // side touching the edge from outside.
        Assert.Equal(-1f - (world.Lia.Bounds.Width / 2f), world.Lia.Transform.Position.X, 3);
    }

    /// <summary>
    /// The ZoomOut values fit 1 / ratio capped at the maximum: 1 gives 1, 0.5 gives 2, and 0 gives
    /// the cap of 2. The ZoomIn values fit the ratio itself, raised to the minimum where needed:
    /// 0.2 becomes 0.5 and 0.7 stays. With None the result is 1.
    /// </summary>
    [Theory]
    [InlineData(AnchorPoint_CameraModifier.ModeEnum.ZoomOut, 0f, 2f, 0f, 2f)]
    [InlineData(AnchorPoint_CameraModifier.ModeEnum.ZoomOut, 0f, 2f, 1f, 1f)]
    [InlineData(AnchorPoint_CameraModifier.ModeEnum.ZoomOut, 0f, 2f, 0.5f, 2f)]
    [InlineData(AnchorPoint_CameraModifier.ModeEnum.ZoomIn, 0.5f, 1f, 0.2f, 0.5f)]
    [InlineData(AnchorPoint_CameraModifier.ModeEnum.ZoomIn, 0f, 1f, 0.7f, 0.7f)]
    [InlineData(AnchorPoint_CameraModifier.ModeEnum.None, 0f, 1f, 1f, 1f)]
    public void The_camera_multiplier_follows_the_distance_ratio_within_its_range(AnchorPoint_CameraModifier.ModeEnum mode, float min, float max, float ratio, float expected)
    {
        var modifier = new AnchorPoint_CameraModifier { Mode = mode, Zoom_RangeMin = min, Zoom_RangeMax = max };

        Assert.Equal(expected, modifier.Multiplier(ratio), 4);
    }

    /// <summary>
    /// The fall is geometric, not linear: halfway out, 0.8 * (0.2 / 0.8)^0.5 = 0.4, where a
    /// straight line would give 0.5. The ends are the maximum at ratio 0 and the minimum at ratio
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.8f, 0f, 0.8f)]
    [InlineData(0.2f, 0.8f, 0.5f, 0.4f)]
    [InlineData(0.2f, 0.8f, 1f, 0.2f)]
    public void The_music_volume_falls_from_the_maximum_at_the_centre_to_the_minimum_at_the_edges(float min, float max, float ratio, float expected)
    {
        var modifier = new AnchorPoint_MusicModifier { Volume_Min = min, Volume_Max = max };

        Assert.Equal(expected, modifier.Volume(ratio), 4);
    }

    [Fact]
    public void A_music_modifier_leaves_the_volume_at_its_minimum_when_the_character_walks_out_through_an_edge()
    {
        var world = new AnchorWorld(liaX: -4f);
        var music = new RecordingVolume();
        var modifier = Trigger<AnchorPoint_MusicModifier>(world, 0f, 4f, a =>
        {
            a.AudioObj = music;
            a.Volume_Min = 0.1f;
            a.Volume_Max = 0.9f;
        });

        WalkTo(world, world.Lia, 0f);
        Assert.Equal(0.9f, music.MasterVolume, 2);
        WalkTo(world, world.Lia, 5f);

        // The box ends at 2 and she walks on to 5. The last reading inside may fall just short of
        // the edge, so the volume may rest slightly above 0.1.
        Assert.InRange(music.MasterVolume, 0.1f, 0.15f);
        // Shows that the volume was applied repeatedly along the way, not just once on entry and
        // once on exit.
        Assert.True(music.Applied > 10);
        Assert.Same(world.Lia.Owner, modifier.LastInteractedObject);
    }

    [Fact]
    public void Crossing_an_area_fader_left_to_right_ends_with_the_right_group_shown_and_the_left_hidden()
    {
        var world = new AnchorWorld(liaX: -5f);
        var left = Sprite(world, "Left");
        var right = Sprite(world, "Right");
        var fader = Trigger<AnchorPoint_AreaFader>(world, 0f, 4f, a =>
        {
            a.OnInit_SetSide = AnchorPoint_AreaFader.DirEnum.Left;
            a.FadeObjs_Left = new AnchorPoint_AreaFader.FadeObjectsConfiguration { TargetGameObject = new[] { left.Owner }, ColorEnable = true, ColorShow = Color.White, ColorHide = new Color(1f, 1f, 1f, 0f) };
            a.FadeObjs_Right = new AnchorPoint_AreaFader.FadeObjectsConfiguration { TargetGameObject = new[] { right.Owner }, ColorEnable = true, ColorShow = Color.White, ColorHide = new Color(1f, 1f, 1f, 0f) };
        });
        // Nobody has moved yet, so these three values come from initialisation alone: the Left
        // side means position 0, with the left group shown and the right one hidden.
        Assert.Equal(0f, fader.FadePosition);
        Assert.Equal(1f, left.Color.A);
        Assert.Equal(0f, right.Color.A);

        // The box reaches from -2 to 2, so the walk from -5 to 6 enters on the left and leaves on
        // the right.
        WalkTo(world, world.Lia, 6f);

        Assert.Equal(AnchorPoint_AreaFader.DirEnum.Right, fader.CurSide);
        Assert.Equal(1f, fader.FadePosition);
        Assert.Equal(0f, left.Color.A);
        Assert.Equal(1f, right.Color.A);
        Assert.Null(fader.LastInteractedObject);
    }

    [Fact]
    public void A_restricted_area_walks_the_main_character_back_after_its_bark()
    {
        var world = new AnchorWorld(liaX: -6f);
        var back = world.Ai.Marker("Back", -3f);
        var area = Trigger<AnchorPoint_RestrictedArea>(world, 0f, 2f, a =>
        {
            a.Transform_GetBackPos = back.Transform;
            a.StartConversationName = "TEST/NOT_YET";
        });

        world.Lia.GetAi()!.SetCommand(AiCommnadEnum.AI_Character_GotoDestination, AISequence.AiActorCategoryEnum.None, world.Ai.Marker("Far", 6f), true, Entity.MoveTypeEnum.Walk);
        // WalkBack is null before she enters, too. Waiting for it to be set first keeps the next
        // wait from succeeding at once.
        Assert.True(world.Ai.StepUntil(() => area.WalkBack is not null));
        Assert.True(world.Ai.StepUntil(() => area.WalkBack is null));

        Assert.Equal(-3f, world.Lia.Transform.Position.X, 3);
        // The walk to 6 must not resume after the return, and the walk back must have ended its
        // own sequence.
        Assert.False(world.Ai.Ai.IsThereAnySequenceRunning());
    }

    private static SpriteRenderer Sprite(AnchorWorld world, string name) => world.Ai.Marker(name, 0f).AddComponent<SpriteRenderer>();

    private sealed class RecordingVolume : IAnchorVolumeTarget
    {
        /// <summary>
        /// Starts at 1, outside the 0.1 to 0.9 range used by the test, so an untouched volume can't
        /// pass for a computed one.
        /// </summary>
        public float MasterVolume { get; set; } = 1f;

        public int Applied { get; private set; }

        public void ApplyVolume() => Applied++;
    }
}
