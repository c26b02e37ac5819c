/*
 * Exercises a level's travels between zones: the fade out, the midway where the picture is
 * covered, the fade in, and the input constraints held meanwhile. Most tests start from LoadedAct,
 * which finishes the opening travel and clears the record, so what they read afterwards comes from
 * their own travel. With the fakes, a test ends each fade itself by calling Complete on the
 * camera: the first call brings a travel to its midway, the second to its end. The last test has
 * no fakes and lets frames pass instead.
 */
using Sipario.Game;
using Sipario.Game.Tests.Core;
using static Sipario.Game.InputConstraints;

namespace Sipario.Game.Tests.World;

public class ZoneTravelTests
{
    [Fact]
    public void The_act_opens_with_the_title_then_a_travel_to_the_first_zone()
    {
        var world = LoadManagementTests.Started();

        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();

        var level = world.Levels.CurLevel!;
        var meadow = level.CurSection!.Zones[0];
        // The whole list is compared, so an extra or reordered call fails. The fade out of 3 is
        // still pending here, hence a meadow that is current but not started.
        Assert.Equal(new[] { "SetMainCharacter 2", "cutscenes.Title", "fadeOut 3" }, world.Calls);
        Assert.False(meadow.IsStarted);
        Assert.Same(meadow.DefaultStartPoint, level.CurTravelInfo!.ToAnchor);
        Assert.Same(meadow, level.CurTravelInfo.ToZone);

        world.Camera!.Complete();

        Assert.Contains("fadeIn 1", world.Record);
        Assert.True(meadow.IsStarted);
        // The opening travel holds just these three flags during its fade in, whereas the travel
        // in the next test holds All until its end.
        Assert.Equal(ConstraintTypeEnum.CharactersMovement | ConstraintTypeEnum.AnchorPoints | ConstraintTypeEnum.Cutscenes, world.Input!.Applied);

        world.Camera.Complete();

        Assert.Equal(ConstraintTypeEnum.None, world.Input.Applied);
        Assert.False(level.IsTravelling);
    }

    [Fact]
    public void A_travel_fades_out_starts_the_destination_at_the_midway_and_lifts_input_after_the_fade_in()
    {
        var (world, level) = LoadedAct();
        var meadow = level.CurSection!.Zones[0];
        var house = level.CurSection.Zones[1];
        var events = new List<string>();
        // The listener reads CurZone when it is called, so the entry "zone House" also proves that
        // the current zone had changed before the event was raised.
        world.Levels.AddListener_ZoneStarted((_, _) => events.Add($"zone {level.CurSection.CurZone!.Name}"));

        // The override replaces the fade out time only: the record shows "fadeOut 0.5" but still
        // "fadeIn 1".
        level.ZoneTravel_Start(null, meadow, house, (_, _) => events.Add("midway"), callbackCompleted: (_, _) => events.Add("completed"), fadeOutTimeOverride: 0.5f);

        Assert.Equal(new[] { "fadeOut 0.5" }, world.Calls);
        Assert.Equal(All, world.Input!.Applied);
        Assert.True(level.InputConstraintsManager.HasRequest(level.Owner));
        // The zone being left must stay active while it can still be seen; it is switched off at
        // the midway.
        Assert.True(meadow.Owner.ActiveSelf);

        world.Camera!.Complete();

        Assert.Equal(new[] { "fadeOut 0.5", "ai.AbortAllSequences", "fadeIn 1" }, world.Calls.Where(r => !r.StartsWith("SetMainCharacter", StringComparison.Ordinal)));
        Assert.Equal(new[] { "zone House", "midway" }, events);
        Assert.Same(house, level.CurSection.CurZone);
        Assert.False(meadow.Owner.ActiveSelf);
        Assert.True(house.IsStarted);
        Assert.Equal(All, world.Input.Applied);

        world.Camera.Complete();

        Assert.Equal(new[] { "zone House", "midway", "completed" }, events);
        Assert.False(level.InputConstraintsManager.HasRequest(level.Owner));
        Assert.Equal(ConstraintTypeEnum.None, world.Input.Applied);
    }

    [Fact]
    public void A_paused_travel_waits_on_the_covered_picture_and_resumes_exactly_once()
    {
        var (world, level) = LoadedAct();
        var house = level.CurSection!.Zones[1];
        var midways = 0;
        var starts = 0;
        world.Levels.AddListener_ZoneIsStarting((_, _) => starts++);

        level.ZoneTravel_Start(null, level.CurSection.Zones[0], house, (_, _) => midways++, pauseOnMidway: true);
        world.Camera!.Complete();

        // The pause comes after the midway callback but before the destination starts. Without a
        // pause, the zone's start event comes before the callback.
        Assert.Equal(1, midways);
        Assert.Equal(0, starts);
        Assert.False(world.Camera.IsFading);
        Assert.Equal(All, world.Input!.Applied);

        level.ZoneTravel_Resume();
        // The repeated call must not start the zone or the fade in a second time; the call after
        // the travel's end is checked likewise.
        level.ZoneTravel_Resume();

        Assert.Equal(1, starts);
        Assert.Single(world.Record, r => r.StartsWith("fadeIn", StringComparison.Ordinal));
        world.Camera.Complete();
        level.ZoneTravel_Resume();

        Assert.Equal(1, starts);
        Assert.Equal(1, midways);
        Assert.Equal(ConstraintTypeEnum.None, world.Input.Applied);
    }

    [Fact]
    public void A_resume_asked_during_the_fade_out_continues_at_the_midway()
    {
        var (world, level) = LoadedAct();

        level.ZoneTravel_Start(null, level.CurSection!.Zones[0], level.CurSection.Zones[1], pauseOnMidway: true);
        // No midway has been reached yet, so the request has to be remembered. One Complete then
        // passes the midway and leaves the fade in running.
        level.ZoneTravel_Resume();
        world.Camera!.Complete();

        Assert.True(level.CurSection.Zones[1].IsStarted);
        Assert.True(world.Camera.IsFading);
    }

    [Fact]
    public void A_travel_to_an_anchor_carries_the_moving_entity_onto_the_destination_characters_plane()
    {
        var (world, level) = LoadedAct();
        var house = level.CurSection!.Zones[1];
        // The walker begins under the meadow's characters plane, so the parent checked below can
        // only come from the travel.
        var walker = level.CurSection.Zones[0].GetZonePlane(ZonePlane.PlanesTypeEnum.Characters)!.Owner.CreateChild("Walker").AddComponent<FakeEntity>();

        // The destination is given as an anchor, and the house has to be found from it.
        level.ZoneTravel_Start(walker, level.CurSection.Zones[0], house.DefaultStartPoint!);
        world.FinishTravel();

        Assert.Same(house.GetZonePlane(ZonePlane.PlanesTypeEnum.Characters)!.Transform, walker.Transform.Parent);
        Assert.Same(house.DefaultStartPoint, walker.PlacedAt);
        Assert.Null(walker.PlacedFacing);
    }

    [Fact]
    public void Resuming_without_any_travel_does_nothing()
    {
        var world = LoadManagementTests.Started();
        var level = world.Startup.CreateObject("Level").AddComponent<Level>();

        level.ZoneTravel_Resume();

        Assert.Null(level.CurTravelInfo);
        Assert.Empty(world.Calls);
    }

    [Fact]
    public void Without_a_game_camera_the_travel_keeps_time_with_a_stand_in_fade()
    {
        var world = new GameWorld(withFakes: false);
        world.Host.RunFrame();
        world.Main.MainMenuManager.Close();
        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();
        var level = world.Levels.CurLevel!;

        // The opening fades last 3 and 1, as the first test records. At 60 frames a second, 120
        // frames are 2 seconds, still in the fade out; 180 more make 5, past the total of 4.
        world.Host.RunFrames(60 * 2);
        Assert.True(level.IsTravelling);
        Assert.False(level.CurSection!.CurZone!.IsStarted);

        world.Host.RunFrames(60 * 3);
        Assert.False(level.IsTravelling);
        Assert.True(level.CurSection.CurZone.IsStarted);
        Assert.Equal(ConstraintTypeEnum.None, level.InputConstraintsManager.Applied);
    }

    /// <summary>The test act loaded, its opening travel over, the record cleared.</summary>
    internal static (GameWorld World, Level Level) LoadedAct()
    {
        var world = LoadManagementTests.Started();
        world.Loader.LoadLevel(0);
        world.RunUntilLoaded();
        // Finishing comes before clearing, or the opening's own calls would stay in the record and
        // break the exact lists compared by the tests.
        world.FinishTravel();
        world.Record.Clear();
        return (world, world.Levels.CurLevel!);
    }
}
