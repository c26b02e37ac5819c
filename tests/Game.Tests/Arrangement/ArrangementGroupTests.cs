/*
 * Checks when a ProgressArrangementManagement applies the true or false outcome of its groups and
 * in what order events and blenders take effect. Each test builds groups with Group, binds them
 * with Set to a world's actor and a set of flags, then calls Evaluate and looks at what was
 * recorded or changed. The flag set is shared with the evaluated set, so a test changes a
 * condition by editing the set between two evaluations. Outcomes leave their trace either as
 * "true" or "false" in the actor's Calls or as a colour or position on a scene object. Term and
 * Tint also serve the scene tests.
 */
using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Blender;
using Sipario.Game.Scripting.Events;
using Sipario.Game.Tests.Scripting;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.ProgressArrangementManagement;

namespace Sipario.Game.Tests.Arrangement;

public class ArrangementGroupTests
{
    /// <summary>
    /// The one variable these tests switch; its presence in the flag set counts as true, its
    /// absence as false.
    /// </summary>
    private const VariableEnum Flag = VariableEnum.Act1_1;

    [Fact]
    public void Without_force_an_outcome_applies_on_the_first_evaluation_and_then_only_when_the_result_changes()
    {
        using var world = new EventWorld();
        var flags = new HashSet<VariableEnum>();
        // No flag is set yet, so the first evaluation yields false and must still apply, because
        // there is no earlier result to compare with.
        var set = Set(world, flags, Group(world, new[] { Term(Flag) }));

        set.Evaluate();
        set.Evaluate();
        flags.Add(Flag);
        set.Evaluate();
        set.Evaluate();
        flags.Clear();
        set.Evaluate();

        // Five evaluations give the results false, false, true, true, false; dropping the repeats
        // leaves these three calls.
        Assert.Equal(new[] { "false", "true", "false" }, world.Actor.Calls);
    }

    [Fact]
    public void With_force_the_outcome_applies_every_time()
    {
        using var world = new EventWorld();
        // An empty term array makes one condition group without terms, which evaluates to false.
        // Passing null instead would make no condition group at all and give true.
        var set = Set(world, new HashSet<VariableEnum>(), Group(world, Array.Empty<VariableConditionConfig>()));

        set.Evaluate(force: true);
        set.Evaluate(force: true);
        // The result is still false and force is off, so this third call must record nothing; only
        // the two forced ones show up.
        set.Evaluate(force: false);

        Assert.Equal(new[] { "false", "false" }, world.Actor.Calls);
    }

    [Fact]
    public void A_group_without_condition_groups_is_true_from_its_first_evaluation()
    {
        using var world = new EventWorld();
        // Null leaves VariableGroups empty, and with no condition to fail the result is true.
        var group = Group(world, null);
        var set = Set(world, new HashSet<VariableEnum>(), group);

        set.Evaluate();

        Assert.Equal(new[] { "true" }, world.Actor.Calls);
        // LastResult holds the outcome that was just applied, which is what a later unforced
        // evaluation is compared with.
        Assert.True(group.LastResult);
    }

    [Fact]
    public void The_outcome_events_run_after_the_blenders_are_summed_and_before_they_are_applied()
    {
        using var world = new EventWorld();
        var lamp = world.Scene.CreateObject("Lamp");
        // The witness looks up the sprite only when Note is called, so it may be added before the
        // SpriteRenderer.
        var witness = lamp.AddComponent<ColourWitness>();
        var sprite = lamp.AddComponent<SpriteRenderer>();
        var lit = new Color(1, 0.9f, 0.6f, 1);
        var group = Group(world, null);
        // Replacing the container drops the recording event that Group installed. TargetGameObject
        // directs the call to the lamp, where the witness sits, rather than to the actor.
        group.TRUE_EzEvents = new TimelineEzEventsContainer { TargetGameObject = lamp, Events = new[] { Events.Call("ColourWitness.Note()") } };
        group.TRUE_TransformBlenders.Blenders = new[] { Tint(lamp, lit) };
        var set = Set(world, new HashSet<VariableEnum>(), group);

        set.Evaluate();

        // Seeing white, the sprite's colour before the tint, proves that the event ran before the
        // blender wrote to the sprite. Applying blenders first would make the witness note the lit
        // colour.
        Assert.Equal(new[] { Color.White }, witness.Seen);
        Assert.Equal(lit, sprite.Color);
    }

    [Fact]
    public void Start_to_end_values_are_put_in_place_at_their_start_and_never_pile_up_over_evaluations()
    {
        using var world = new EventWorld();
        var door = world.Scene.CreateObject("Door");
        var group = Group(world, null);
        // The start and end differ on each axis, so a blender that jumped to its end would leave
        // nines in the position instead of the start values.
        group.TRUE_TransformBlenders.Blenders = new[]
        {
            new TimelineTransformBlender
            {
                Target = door,
                tweenPositionEnable = true,
                StartEndPosition = new TimelineTransformBlenderHelper.Vector3StartEnd { StartVector = new Vector3(2, 1, 0), EndVector = new Vector3(9, 9, 9), Xon = true, Yon = true },
            },
        };
        var set = Set(world, new HashSet<VariableEnum>(), group);

        // Force makes the outcome apply three times although the result stays true; without it the
        // second and third calls would do nothing and the test could not reveal accumulation.
        set.Evaluate(force: true);
        set.Evaluate(force: true);
        set.Evaluate(force: true);

        // Adding the start vector on each pass would give (6, 3, 0) after three evaluations;
        // placing it gives (2, 1, 0) each time.
        Assert.Equal(new Vector3(2, 1, 0), door.Transform.LocalPosition);
    }

    [Fact]
    public void Only_the_chosen_outcome_of_each_group_is_applied()
    {
        using var world = new EventWorld();
        var lamp = world.Scene.CreateObject("Lamp");
        var sprite = lamp.AddComponent<SpriteRenderer>();
        var lit = new Color(1, 1, 0.5f, 1);
        var dark = new Color(0.2f, 0.2f, 0.2f, 1);
        var group = Group(world, new[] { Term(Flag) });
        group.TRUE_TransformBlenders.Blenders = new[] { Tint(lamp, lit) };
        group.FALSE_TransformBlenders.Blenders = new[] { Tint(lamp, dark) };
        // A second group that is true throughout and has no blenders, there to show that a
        // neighbour's result does not affect which outcome the first group picks.
        var other = Group(world, null);
        var flags = new HashSet<VariableEnum> { Flag };
        var set = Set(world, flags, group, other);

        set.Evaluate();
        Assert.Equal(lit, sprite.Color);

        // Clearing the flag turns the first group false, so the unforced evaluation sees a change
        // and applies the dark tint over the lit one.
        flags.Clear();
        set.Evaluate();
        Assert.Equal(dark, sprite.Color);
    }

    internal static VariableConditionConfig Term(VariableEnum variable, bool inverted = false) => new() { Variable = variable, Inverted = inverted };

    /// <summary>
    /// With FixedValue the start colour is what ends up on the sprite, so a test can compare the
    /// sprite's colour directly with the one passed here.
    /// </summary>
    internal static TimelineTransformBlender Tint(SceneObject target, Color color) => new()
    {
        Target = target,
        tweenColorEnable = true,
        tweenColorMode = TimelineTransformBlender.AlphaOperatingModeEnum.FixedValue,
        startColor = color,
    };

    /// <summary>A group whose outcomes record "true" and "false" on the actor.</summary>
    private static ArrangementGroup Group(EventWorld world, VariableConditionConfig[]? terms)
    {
        // Null terms mean no condition group (true), an empty array means one group without terms
        // (false), and otherwise the terms decide. Tests rely on this difference, so the two must
        // not be merged.
        var group = new ArrangementGroup
        {
            VariableGroups = terms is null ? Array.Empty<VariableConditionGroupConfig>() : new[] { new VariableConditionGroupConfig { Variables = terms } },
        };
        // No target is named here, so the calls land on the owner that Set passes to Init, which
        // is the actor whose Calls the tests read.
        group.TRUE_EzEvents.Events = new[] { Events.Call("FakeCommands.Record(String)", "true") };
        group.FALSE_EzEvents.Events = new[] { Events.Call("FakeCommands.Record(String)", "false") };
        return group;
    }

    private static ProgressArrangementManagement Set(EventWorld world, HashSet<VariableEnum> flags, params ArrangementGroup[] groups)
    {
        // The delegate is bound to the caller's HashSet itself, so flags added or cleared later
        // are seen by the next Evaluate without building the set again.
        var set = new ProgressArrangementManagement { Groups = groups, FlagSource = flags.Contains };
        // Init has to come before the first Evaluate, since it supplies the owner that events
        // without a target of their own are called on.
        set.Init(world.Actor.Owner);
        return set;
    }

    /// <summary>Notes the colour of its object's sprite when an event calls it.</summary>
    public sealed class ColourWitness : Component
    {
        /// <summary>
        /// A static constructor runs before the first instance is created, so adding the component
        /// is enough to make the key "ColourWitness.Note()" known before an event asks for it.
        /// </summary>
        static ColourWitness() => MethodRegistry.Shared.RegisterClass<ColourWitness>("ColourWitness");

        public List<Color> Seen { get; } = new();

        /// <summary>
        /// Reads the colour at the moment of the call and appends it, so Seen shows both how often
        /// the event ran and what the sprite looked like each time.
        /// </summary>
        public void Note() => Seen.Add(Owner.GetComponent<SpriteRenderer>()!.Color);
    }
}
