/*
 * Plays the start-up scene frame by frame and checks that clicks on anchor buttons lead to
 * walking, travelling and talking, and that the passers-by of the house stay near their area.
 * OpenedAct hands each test the settled level and Lia. Waits for an event are loops with a frame
 * limit, followed by an assertion, so an event that doesn't come gives a failed test and not an
 * endless run.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Rendering;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Interaction;

/// <summary>The shipped start-up scene opening the test act, played with scripted pointer input.</summary>
public class TestActAnchorTests
{
    /// <summary>
    /// Opening the scene fills Main.Instance and the current registry, so both are read only after
    /// the 300 frames. The checks make sure that no trip is under way and that Lia is the main
    /// character.
    /// </summary>
    private static (StartupScene Startup, Level Level, Character Lia) OpenedAct()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var level = Main.Instance!.GameManager.LevelManager.CurLevel!;
        Assert.False(level.IsTravelling);
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!;
        Assert.Equal("Lia", lia.Owner.Name);
        return (startup, level, lia);
    }

    [Fact]
    public void Clicking_the_door_button_walks_Lia_to_the_door_and_travels_to_the_house()
    {
        var (startup, level, lia) = OpenedAct();
        var door = level.Owner.GetComponentsInChildren<AnchorPoint_ZonePortal>().Single(p => p.Owner.Name == "Path to the house");
        // The door is out of view at the start: walk right with the arrow key until its button shows.
        startup.Host.Input.KeysHeld.Add(Key.Right);
        // Stops at the first frame that draws the button, or after 300 frames if it stays out of
        // view.
        for (var i = 0; i < 60 * 5 && startup.Host.Quads("Path to the house button").Count == 0; i++)
        {
            startup.Host.RunFrame();
        }

        startup.Host.Input.KeysHeld.Clear();
        // Lets her come to rest after the key is released, so that movement measured from startX
        // is due to the click.
        startup.Host.RunFrames(90);
        var startX = lia.Transform.Position.X;

        startup.Host.ClickAt(startup.Host.Centre("Path to the house button"));
        startup.Host.RunFrames(30);

        // The running sequence is looked up by the door itself; 30 frames after the click it must
        // still be there, with Lia already on her way.
        Assert.NotNull(AIManagement.Current!.GetSequence(door));
        Assert.True(lia.Transform.Position.X > startX + 0.3f);
        for (var i = 0; i < 60 * 10 && !level.IsTravelling; i++)
        {
            startup.Host.RunFrame();
        }

        Assert.True(level.IsTravelling);
        var standX = door.MainPoint!.Position.X;
        // The gap can't be negative, so she stops on the left of the stand point. With a width of
        // 1 and a tolerance of 0.1, for example, it may be at most 0.5 + 0.1 + 0.11 = 0.71.
        Assert.InRange(standX - lia.Transform.Position.X, 0f, (0.5f * lia.Bounds.Width) + door.MainPointDistanceTolerance + 0.11f);
        Assert.False(lia.SkeletonAnim!.FlipX);

        startup.Host.RunFrames(60 * 6);

        Assert.Equal("House", level.CurSection!.CurZone!.Name);
        Assert.False(level.IsTravelling);
        Assert.True(lia.Owner.ActiveInHierarchy);
        Assert.Same(level.CurSection.CurZone, lia.Owner.GetComponentInParent<Zone>());
        Assert.Empty(startup.Logs.Errors);
    }

    [Fact]
    public void Clicking_the_talk_button_walks_Lia_beside_Bruno_facing_him_and_starts_their_conversation()
    {
        var (startup, level, lia) = OpenedAct();
        var gui = Assert.IsType<GuiManagement>(Main.Instance!.GuiManager);
        var bruno = EntityManagement.CurrentRegistry!.GetCharacter(EntityManagement_Characters.CharactersNameEnum.Bruno)!;

        startup.Host.ClickAt(startup.Host.Centre("Talk to Bruno button"));
        for (var i = 0; i < 60 * 10 && !gui.Dialogue_IsConversationPlaying("TestAct/Bruno"); i++)
        {
            startup.Host.RunFrame();
        }

        Assert.True(gui.Dialogue_IsConversationPlaying("TestAct/Bruno"));
        Assert.True(lia.Transform.Position.X > bruno.Transform.Position.X);
        Assert.InRange(lia.Transform.Position.X - bruno.Transform.Position.X, 0.5f, 2.2f);
        // She stands to the right of Bruno, so facing him means looking left, which is the flipped
        // state; at the door, on her right, FlipX is false.
        Assert.True(lia.SkeletonAnim!.FlipX);
        Assert.False(AIManagement.Current!.IsThereAnySequenceRunning());
        Assert.Empty(startup.Logs.Errors);
    }

    [Fact]
    public void The_passers_by_of_the_house_wander_inside_its_walkable_area()
    {
        var (startup, level, lia) = OpenedAct();
        var house = level.CurSection!.Zones[1];
        // Starts the trip directly, without a portal, because only the life in the house matters
        // here.
        level.ZoneTravel_Start(lia, level.CurSection.CurZone, house);
        startup.Host.RunFrames(60 * 6);
        Assert.Same(house, level.CurSection.CurZone);
        var crowd = house.Owner.GetComponentsInChildren<AICharacter_Crowd>().Select(c => c.LinkedEntity!).ToList();
        Assert.Equal(2, crowd.Count);
        var area = house.Owner.GetComponentInChildren<AiWalkableArea>()!.Box!.Bounds;
        // One list of positions for each passer-by, at the same index as in crowd.
        var xs = crowd.Select(_ => new List<float>()).ToList();

        for (var i = 0; i < 60 * 20; i++)
        {
            startup.Host.RunFrame();
            for (var c = 0; c < crowd.Count; c++)
            {
                xs[c].Add(crowd[c].Transform.Position.X);
            }
        }

        // A spread of more than 0.5 over 1,200 frames rules out a figure that stands still or
        // merely trembles.
        Assert.All(xs, track => Assert.True(track.Max() - track.Min() > 0.5f, "walks"));
        // With the smallest and the largest position in range, all positions between them are too.
        // One unit of slack is allowed on each side: an area from 0 to 10 permits -1 to 11.
        Assert.All(xs, track => Assert.InRange(track.Min(), area.X - 1f, area.XMax + 1f));
        Assert.All(xs, track => Assert.InRange(track.Max(), area.X - 1f, area.XMax + 1f));
        Assert.Empty(startup.Logs.Errors);
    }
}
