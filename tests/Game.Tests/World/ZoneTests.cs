/*
 * Starts zones in a small level built in code and checks what a start does: it places the
 * configured entities, runs the activation events, counts a travel and tells the camera. SmallAct
 * builds the level and makes it current; a test then fills in the zone's configuration and calls
 * DoStart, in that order, since the start is what reads it. Entities are fakes that list the calls
 * made on them, so most checks compare call order as text. The remaining tests cover looking up
 * planes, areas, zones and sections, and disabling anchor points.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using Sipario.Game;
using Sipario.Game.Scripting.Events;
using Sipario.Game.Tests.Core;
using static Sipario.Game.Zone.EntitiesSetup;

namespace Sipario.Game.Tests.World;

public class ZoneTests
{
    [Fact]
    public void A_default_entry_is_detached_moved_to_the_characters_plane_placed_shown_idle_and_made_opaque()
    {
        var act = new SmallAct();
        var entity = act.Outside("Bob");
        // Only the entity and its active flag are given, so everything checked below comes from
        // defaults.
        act.ZoneA.EntitiesConfig.Configs = new[] { new EntityConfiguration { EntityObj = entity.Owner, InitialActive = true } };

        act.ZoneA.DoStart();

        // Position and parent are the zone's own: its default start point and its first characters
        // plane. The entity is detached and given its parent before it is placed.
        Assert.Equal(new[] { "Detach", "SetParent Characters", "SetPosition StartA", "Renderer True", "GlobalState True True True Character_Idle" }, entity.Calls);
        Assert.Same(act.CharactersA, entity.Transform.Parent);
        Assert.Null(entity.PlacedFacing);
        Assert.True(entity.Owner.ActiveSelf);
        Assert.Equal(1f, entity.CurAlpha);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), entity.CurTintColor);
        Assert.Equal(0, entity.RendererLayerOrderID);
    }

    [Fact]
    public void A_passive_entry_applies_its_skin_state_animation_order_sibling_and_colours()
    {
        var act = new SmallAct();
        // Created first so that the plane already has a child. Without it, index 0 would say
        // nothing about SiblingPosEnum.First; with it, Ann has to move ahead and push Other to 1.
        var other = act.CharactersA.Owner.CreateChild("Other");
        var entity = act.Outside("Ann");
        var start = act.ZoneA.Owner.CreateChild("Bench").Transform;
        act.ZoneA.EntitiesConfig.Configs = new[]
        {
            new EntityConfiguration
            {
                EntityObj = entity.Owner, IsPassive = true, DefaultSkin = "coat", DefaultSuperState = "sad", DefaultRigAnim = "sit", DefaultRigAnimIsLooped = true,
                RigOrderInLayer = 3, SetSibling = GameManagement.SiblingPosEnum.First, DefaultStartPosition = start, OverrideDirection = new Vector2(-1, 0),
                SetTintColor = true, DefaultTintColor = new Color(1, 0, 0, 1), DefaultAlpha = 0.5f,
            },
        };

        act.ZoneA.DoStart();

        // Compared with a default entry, the skin and super state are applied before the global
        // state, being passive turns the three state flags to False and the animation to None, and
        // the entry's own looped animation comes last.
        Assert.Equal(new[] { "Detach", "SetParent Characters", "SetPosition Bench", "Renderer True", "Skin coat True", "SuperState sad", "GlobalState False False False None", "Anim 0 sit True" }, entity.Calls);
        Assert.Equal(0, entity.Transform.SiblingIndex);
        Assert.Equal(1, other.Transform.SiblingIndex);
        Assert.Equal(3, entity.RendererLayerOrderID);
        Assert.Equal(new Vector2(-1, 0), entity.PlacedFacing);
        // The entry leaves InitialActive unset, so the entity ends up hidden although it has been
        // fully set up.
        Assert.False(entity.Owner.ActiveSelf);
        Assert.Equal(new Color(1, 0, 0, 1), entity.CurTintColor);
        Assert.Equal(0.5f, entity.CurAlpha);
    }

    [Fact]
    public void Activation_events_run_once_each_time_the_zone_starts_and_before_the_code_listeners()
    {
        var act = new SmallAct();
        var witness = act.ZoneA.Owner.CreateChild("Witness").AddComponent<ActivationWitness>();
        var order = new List<string>();
        witness.Order = order;
        // The event names its method as text. It is resolved through the name that
        // ActivationWitness registers and runs on the component of the target object.
        act.ZoneA.EzEvents_OnActivation = new TimelineEzEventsContainer { TargetGameObject = witness.Owner, Events = new[] { Sipario.Game.Tests.Scripting.Events.Call("ActivationWitness.Bump()") } };
        act.ZoneA.AddListener_OnActivation((_, _) => order.Add("listener"));
        act.Section.Init(act.Level);

        act.ZoneA.DoStart();
        Assert.Equal(new[] { "events", "listener" }, order);
        act.Section.CurZone = act.ZoneB;
        act.ZoneB.DoStart();
        act.Section.CurZone = act.ZoneA;
        act.ZoneA.DoStart();

        // Zone A starts twice and zone B once. B has no events, so the count is 2, which shows
        // that A's events run again on a return and are not spent after the first start.
        Assert.Equal(2, witness.Count);
    }

    /// <summary>
    /// Pairs the place where an entity starts out with the parent call expected from the zone
    /// start; null means no such call, so the entity stays where it is.
    /// </summary>
    public static TheoryData<string, string?> Parents() => new()
    {
        { "inside this zone", null },
        { "in another zone", "SetParent Characters" },
        { "outside any zone", "SetParent Characters" },
        { "with a parent override", "SetParent Override" },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void An_entity_keeps_its_parent_only_inside_this_zone(string where, string? parentCall)
    {
        var act = new SmallAct();
        // The last arm serves both "outside any zone" and "with a parent override", so the
        // override is tested on an entity that would otherwise go to the characters plane.
        var entity = where switch
        {
            "inside this zone" => act.ZoneA.Owner.CreateChild("Props").CreateChild("Cat").AddComponent<FakeEntity>(),
            "in another zone" => act.CharactersB.Owner.CreateChild("Cat").AddComponent<FakeEntity>(),
            _ => act.Outside("Cat"),
        };
        var config = new EntityConfiguration { EntityObj = entity.Owner };
        if (where == "with a parent override")
        {
            config.OverrideDefaultParent = act.ZoneA.Owner.CreateChild("Override").Transform;
        }

        act.ZoneA.EntitiesConfig.Configs = new[] { config };
        act.ZoneA.DoStart();

        // SingleOrDefault gives null when no parent was set, matching the null case, and throws
        // when there is more than one such call, so a double move fails too.
        Assert.Equal(parentCall, entity.Calls.SingleOrDefault(c => c.StartsWith("SetParent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_registered_character_is_used_before_the_entity_object_and_bad_entries_are_skipped()
    {
        var act = new SmallAct();
        var character = act.Outside("Hero");
        var fallback = act.Outside("Fallback");
        act.World.Entities!.Cast[10] = character;
        var notAnEntity = act.World.Root.CreateChild("Rock");
        // One usable entry and three bad ones: a character number missing from the cast with no
        // object to fall back on, an object without an entity component, and a null entry. The
        // first entry has both a cast member and an object, and only the cast member may be
        // touched.
        act.ZoneA.EntitiesConfig.Configs = new[]
        {
            new EntityConfiguration { CharName = 10, EntityObj = fallback.Owner },
            new EntityConfiguration { CharName = 11 },
            new EntityConfiguration { EntityObj = notAnEntity },
            null!,
        };

        act.ZoneA.DoStart();

        Assert.NotEmpty(character.Calls);
        Assert.Empty(fallback.Calls);
        Assert.Single(act.World.Logs.Errors, e => e.Contains("Rock", StringComparison.Ordinal));
        Assert.Contains("SetMainCharacter 2", act.World.Record);
        // Bad entries are passed over one by one and do not stop the zone from starting.
        Assert.True(act.ZoneA.IsStarted);
    }

    [Fact]
    public void Every_zone_start_counts_one_zone_travel()
    {
        var act = new SmallAct();
        // Holds the value object itself, so reading it again later shows the new count. The test
        // compares with the earlier number because the counter need not begin at 0.
        var travels = act.World.Progress.GetVariable(GameProgressManagement.VariableEnum.TotalZoneTravels)!.FirstValue!;
        var before = travels.FloatValue;

        act.ZoneA.DoStart();
        act.ZoneB.DoStart();
        act.ZoneA.DoStart();

        // Starting A a second time counts again, so three starts of two zones add 3.
        Assert.Equal(before + 3, travels.FloatValue);
        Assert.Equal(new[] { act.ZoneA, act.ZoneB, act.ZoneA }, act.World.Camera!.AppliedZones);
    }

    [Fact]
    public void Planes_and_walkable_areas_are_found_by_type_and_index()
    {
        var act = new SmallAct();

        Assert.Same(act.CharactersA, act.ZoneA.GetZonePlane(ZonePlane.PlanesTypeEnum.Characters)!.Transform);
        Assert.Same(act.BackA, act.ZoneA.GetZonePlane(ZonePlane.PlanesTypeEnum.Generic)!.Owner);
        Assert.Null(act.ZoneB.GetZonePlane(ZonePlane.PlanesTypeEnum.Generic));
        // Index 5 is past the end of the two areas and yields the last one. A zone without areas
        // has nothing to fall back on and returns null.
        Assert.Same(act.AreasA[1], act.ZoneA.GetWalkableArea(5));
        Assert.Same(act.AreasA[0], act.ZoneA.GetWalkableArea(0));
        Assert.Null(act.ZoneB.GetWalkableArea(0));
        Assert.Same(act.ZoneA, act.AreasA[0].Zone);
    }

    [Fact]
    public void Anchor_points_follow_the_anchor_bit_unless_they_override_it()
    {
        var act = new SmallAct();
        var levels = act.World.Levels;

        levels.InputConstraints_SetRequest(act.World.Root, new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, anchorPoints: true));
        // Setting the request is enough to reach the anchors: the merged anchor bit is written to
        // each one that does not override it. The second anchor keeps its own state but is still
        // counted among the level's anchor points.
        Assert.True(act.AnchorA.IsInputDisabled);
        Assert.False(act.StubbornA.IsInputDisabled);
        Assert.Same(act.ZoneA, act.AnchorA.Zone);
        Assert.Equal(2, act.Level.AnchorPoints.Count);

        levels.InputConstraints_RequesterRemove(act.World.Root);
        Assert.False(act.AnchorA.IsInputDisabled);
    }

    /// <summary>
    /// Numbers outside the range go to the nearest end: with two zones, -3 gives 0 and 9 gives 1.
    /// The level has a single section, so any number leads to that one and the expected index
    /// applies to zones only.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    public void Zone_and_section_numbers_are_clamped(int number, int expected)
    {
        var act = new SmallAct();

        Assert.Same(act.Section.Zones[expected], act.Section.GetZone(number));
        Assert.Same(act.Section, act.Level.GetSection(number));
    }

    /// <summary>
    /// Only remembers the zone it was initialised with, which lets a test confirm that the zone
    /// introduced itself to its areas.
    /// </summary>
    private sealed class FakeArea : Component, IZoneWalkableArea
    {
        public Zone? Zone { get; private set; }

        public void Init(Zone zone) => Zone = zone;
    }

    public sealed class ActivationWitness : Component
    {
        /// <summary>
        /// A static constructor runs once, before the first instance is created, so the name is
        /// registered by the time a test has added the component and an event calls it.
        /// </summary>
        static ActivationWitness() => MethodRegistry.Shared.RegisterClass<ActivationWitness>("ActivationWitness");

        public int Count { get; private set; }

        /// <summary>
        /// A test puts its own list here and lets its listener write to it as well, so a single
        /// list shows which of the two ran first.
        /// </summary>
        public List<string> Order { get; set; } = new();

        public void Bump()
        {
            Count++;
            Order.Add("events");
        }
    }

    /// <summary>
    /// Stores the flags and decides nothing: the rule that an overriding anchor is left alone has
    /// to be kept by the code that sets IsInputDisabled.
    /// </summary>
    private sealed class FakeAnchor : Component, IZoneAnchorPoint
    {
        public bool OverrideDisableStates { get; set; }

        public bool IsInputDisabled { get; set; }

        public Zone? Zone { get; private set; }

        public void Init(Zone zone) => Zone = zone;
    }

    /// <summary>A level built in code: one section with two zones; zone A has planes, areas and anchors.</summary>
    private sealed class SmallAct
    {
        public SmallAct()
        {
            // Brings a world without a loaded act, so the level built here is the only one.
            World = LoadManagementTests.Started();
            var levelObject = World.Main.GameManager.GameContainer.Owner.CreateChild("Level");
            Level = levelObject.AddComponent<Level>();
            var sectionObject = levelObject.CreateChild("Section");
            Section = sectionObject.AddComponent<Section>();
            ZoneA = sectionObject.CreateChild("A").AddComponent<Zone>();
            ZoneB = sectionObject.CreateChild("B").AddComponent<Zone>();
            // Object names matter here, because the fakes' call texts contain them, as in
            // "SetPosition StartA".
            ZoneA.DefaultStartPoint = ZoneA.Owner.CreateChild("StartA").Transform;
            BackA = Plane(ZoneA, "Back", ZonePlane.PlanesTypeEnum.Generic).Owner;
            CharactersA = Plane(ZoneA, "Characters", ZonePlane.PlanesTypeEnum.Characters).Transform;
            // A second plane of the same type makes the lookup choose: entities and GetZonePlane
            // must end up with the first one.
            Plane(ZoneA, "More characters", ZonePlane.PlanesTypeEnum.Characters);
            // Zone B gets no generic plane, areas or anchors, which the tests use for lookups that
            // find nothing.
            CharactersB = Plane(ZoneB, "Characters", ZonePlane.PlanesTypeEnum.Characters).Transform;
            AreasA = new[] { ZoneA.Owner.CreateChild("Area 1").AddComponent<FakeArea>(), ZoneA.Owner.CreateChild("Area 2").AddComponent<FakeArea>() };
            AnchorA = ZoneA.Owner.CreateChild("Door").AddComponent<FakeAnchor>();
            StubbornA = ZoneA.Owner.CreateChild("Sign").AddComponent<FakeAnchor>();
            StubbornA.OverrideDisableStates = true;
            // Has to come last: a level is initialised when it becomes current and not again when
            // it is set a second time, so its zones, planes, areas and anchors must already be in
            // place.
            World.Levels.CurLevel = Level;
        }

        public GameWorld World { get; }

        public Level Level { get; }

        public Section Section { get; }

        public Zone ZoneA { get; }

        public Zone ZoneB { get; }

        public SceneObject BackA { get; }

        public Transform CharactersA { get; }

        public Transform CharactersB { get; }

        public FakeArea[] AreasA { get; }

        public FakeAnchor AnchorA { get; }

        public FakeAnchor StubbornA { get; }

        /// <summary>
        /// Puts the entity directly under the world's root, outside both zones, so a zone start has
        /// to move it.
        /// </summary>
        public FakeEntity Outside(string name) => World.Root.CreateChild(name).AddComponent<FakeEntity>();

        private static ZonePlane Plane(Zone zone, string name, ZonePlane.PlanesTypeEnum type)
        {
            var plane = zone.Owner.CreateChild(name).AddComponent<ZonePlane>();
            // The type is set after the component is added, which is early enough because the
            // level is made current only at the end of the constructor.
            plane.PlaneType = type;
            return plane;
        }
    }
}
