/*
 * Checks arrangement groups inside a running game: on zones, on the global progress manager and in
 * scene files. The first tests load the test act, travel between its zones and watch one lamp
 * sprite, whose colour tells which outcome was applied last. A zone's groups react on entry and on
 * a flag change while the zone is current, but only when their result differs, whereas the global
 * groups are applied again at each progress change tested. The last tests run the content checks,
 * once over a scene written with deliberate mistakes and once over the shipped content.
 */
using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Game.Scripting.Blender;
using Sipario.Game.Tests.Scripting;
using Sipario.Game.Tools.ContentCheck;
using static Sipario.Game.GameProgressManagement;
using static Sipario.Game.GameProgressManagement.ProgressArrangementManagement;

namespace Sipario.Game.Tests.Arrangement;

public class ArrangementSceneTests
{
    /// <summary>
    /// The lamp's colour once its flag is set. The bytes are divided by 255 to get the 0 to 1
    /// range, so 0xe6 is 230 / 255, about 0.902.
    /// </summary>
    private static readonly Color Lit = new(1f, 0xe6 / 255f, 0xa0 / 255f, 1f);
    /// <summary>
    /// The lamp's colour while its flag is unset.
    /// </summary>
    private static readonly Color Dark = new(0x8a / 255f, 0x8a / 255f, 0x9a / 255f, 1f);

    [Fact]
    public void The_house_lamp_of_the_test_act_follows_its_flag_when_the_zone_starts_and_when_the_flag_is_set()
    {
        var (world, level) = World.ZoneTravelTests.LoadedAct();
        var house = level.CurSection!.Zones[1];
        var lamp = house.Owner.Find("Planes/Backdrop/Lamp")!.GetComponent<SpriteRenderer>()!;

        level.ZoneTravel_Start(null, level.CurSection.Zones[0], house, null);
        // Completing the camera's pending move lets the travel go on to start the zone, which is
        // when the lamp is first arranged.
        world.Camera!.Complete();
        Assert.Equal(Dark, lamp.Color);

        // The house is the current zone, so its groups follow at once; no frame is run between
        // setting the flag and checking the lamp.
        world.Main.GameManager.GameProgressManager.SetVariable(VariableEnum.Act1_0, true);
        Assert.Equal(Lit, lamp.Color);
        Assert.Empty(world.Logs.Errors);
    }

    [Fact]
    public void A_zone_entered_again_re_applies_its_outcome_only_when_the_condition_changed_meanwhile()
    {
        var (world, level) = World.ZoneTravelTests.LoadedAct();
        var meadow = level.CurSection!.Zones[0];
        var house = level.CurSection.Zones[1];
        var lamp = house.Owner.Find("Planes/Backdrop/Lamp")!.GetComponent<SpriteRenderer>()!;
        // Makes a whole trip from one zone to the other. The camera is completed twice so that no
        // step of the travel is left pending when the next trip starts.
        void Travel(Zone from, Zone to)
        {
            level.ZoneTravel_Start(null, from, to, null);
            world.Camera!.Complete();
            world.Camera.Complete();
        }

        Travel(meadow, house);
        Travel(house, meadow);
        // White is neither outcome's colour, so it serves as a marker: it survives for as long as
        // nothing applies an outcome to the lamp.
        lamp.Color = Color.White;
        Travel(meadow, house);
        // The flag was unset on both visits, so the second entry finds the same false result and
        // leaves the marker alone. Entry therefore does not force the outcome.
        Assert.Equal(Color.White, lamp.Color);

        Travel(house, meadow);
        world.Main.GameManager.GameProgressManager.SetVariable(VariableEnum.Act1_0, true);
        // The flag changed while the meadow was current, and the groups of the zone left behind do
        // not react until it is entered again.
        Assert.Equal(Color.White, lamp.Color);
        Travel(meadow, house);
        Assert.Equal(Lit, lamp.Color);
    }

    [Fact]
    public void The_global_groups_are_re_applied_at_every_progress_change()
    {
        var world = new Core.GameWorld();
        // One frame is run first so that the game has started before its progress manager is
        // fetched.
        world.Host.RunFrame();
        var progress = world.Main.GameManager.GameProgressManager;
        var lamp = world.Startup.CreateObject("Lamp");
        var sprite = lamp.AddComponent<SpriteRenderer>();
        var group = new ArrangementGroup { VariableGroups = new[] { new VariableConditionGroupConfig { Variables = new[] { ArrangementGroupTests.Term(VariableEnum.Act1_3) } } } };
        // Only the true outcome has a blender, so a lit sprite can come from nothing but a true
        // result.
        group.TRUE_TransformBlenders.Blenders = new[] { ArrangementGroupTests.Tint(lamp, Lit) };
        progress.ProgressArrangementManager = new ProgressArrangementManagement { Groups = new[] { group } };
        // The replacement needs its own Init with the progress manager's owner. No FlagSource is
        // assigned here, yet the condition follows the variables set on progress.
        progress.ProgressArrangementManager.Init(progress.Owner);

        progress.SetVariable(VariableEnum.Act1_3, true);
        Assert.Equal(Lit, sprite.Color);

        sprite.Color = Color.White;
        // This variable is not part of the condition, so the result stays true. The colour still
        // returns, which shows that global groups are applied even when nothing changed for them,
        // unlike those of a zone.
        progress.SetVariable(VariableEnum.TotalZoneTravels, 3f);
        Assert.Equal(Lit, sprite.Color);
    }

    [Fact]
    public void Groups_read_from_a_scene_file_and_the_content_check_names_what_does_nothing()
    {
        using var world = new EventWorld();
        // The component types must be registered and the game installed before the scene is
        // loaded, as the file names its components by type.
        world.Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        GameAssembly.Install(world.Runtime);
        Directory.CreateDirectory(Path.Combine(world.Root, "scenes"));
        // The scene holds two faults: the second blender has no Target, and one handler key names
        // a method Zone does not have. The null slots and the nested holder's SendCommand call are
        // valid, so they must not be reported.
        File.WriteAllText(Path.Combine(world.Root, "scenes", "groups.scene.json"), """
            {
              "objects": [
                { "name": "Zone", "components": [ { "type": "Zone", "ProgressArrangementManager": { "Groups": [
                  { "VariableGroups": [ { "Variables": [ { "Variable": "Act1_1", "Inverted": true } ] } ],
                    "TRUE_TransformBlenders": { "Blenders": [
                      { "Target": "./Door", "tweenActivationEnable": true, "isActivated": false },
                      { "tweenAlphaEnable": true } ] },
                    "TRUE_EzEvents": { "Events": [ { "MethodConfigurations": [ null, { "HandlerKey": "Zone.NoSuchCommand()", "ArgValues": [] } ] } ] } } ] } } ],
                  "children": [
                    { "name": "Door" },
                    { "name": "Props", "children": [ { "name": "Arrangement", "components": [ { "type": "ProgressArrangementGroups", "ProgressArrangementManager": { "Groups": [
                      { "TRUE_EzEvents": { "Events": [ { "ShowBaseMethods": true, "MethodConfigurations": [ null, { "HandlerKey": "CommandsDispatching.SendCommand(String,Double)", "ArgValues": ["lamp", "1"] } ] } ] } } ] } } ] } ] } ] }
              ]
            }
            """);

        var scene = world.Runtime.Scenes.Load("groups");
        var zone = scene.GetComponentsInScene<Zone>()[0];
        ArrangementContentCheck.Run(scene);

        // The errors are copied before anything is evaluated, so messages logged by the later
        // Evaluate calls cannot alter the count.
        var errors = world.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        // The message has to carry the scene file and the index within the list; Blenders[1] is
        // the second entry, the first one having a proper target.
        Assert.Contains(errors, e => e.Contains("scenes/groups.scene.json", StringComparison.Ordinal) && e.Contains("TRUE_TransformBlenders.Blenders[1]: the blender has no Target", StringComparison.Ordinal));
        // Slot 1 is the handler after the null entry; empty slots keep their place in the
        // numbering.
        Assert.Contains(errors, e => e.Contains("TRUE_EzEvents.Events[0] slot 1: 'Zone.NoSuchCommand()' does not bind on Zone", StringComparison.Ordinal));

        var set = zone.ProgressArrangementManager;
        // With each flag reported as unset, the inverted Act1_1 term becomes true, so the true
        // outcome runs and its first blender switches the door off. The faulty entries beside it
        // do not prevent that.
        set.FlagSource = _ => false;
        set.Evaluate();
        Assert.False(zone.Owner.Find("Door")!.ActiveSelf);

        // A holder deep under the zone calls the zone's commands when its list names no target.
        scene.GetComponentsInScene<ProgressArrangementGroups>()[0].Evaluate(force: false);
        // The holder's group has no conditions and is therefore true at its first evaluation. The
        // text argument "1" arrives converted to the number that the Double parameter takes.
        Assert.Contains(world.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "Zone - Received command: lamp param: 1");
    }

    [Fact]
    public void The_shipped_content_check_finds_nothing_wrong_with_the_arrangements()
    {
        var report = new GameContentCheck().Run(Engine.Content.ContentLocator.Find()!);

        // Only messages about arrangements or blenders fail this test; other findings of the
        // content check are left out of account.
        Assert.DoesNotContain(report.Messages, m => m.Contains("Arrangement", StringComparison.Ordinal) || m.Contains("blender", StringComparison.OrdinalIgnoreCase));
    }
}
