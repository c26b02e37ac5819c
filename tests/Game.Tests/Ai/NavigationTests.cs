/*
 * Pins down where and when a walk ends: beside the point, exactly on it, or at once when only the
 * height differs. The Walk helper runs a complete one-actor sequence and returns the final
 * position and step count, from which the arrival tests derive their bounds. The remaining tests
 * look at facing on arrival, at giving the navigation the same destination twice, and at the
 * random points of a walkable area.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Skeleton;
using static Sipario.Game.AIbase.AiCommandDefinition;

namespace Sipario.Game.Tests.Ai;

public class NavigationTests
{
    /// <summary>
    /// Walks one character from <paramref name="startX"/> to a point with the given arrival rule
    /// and returns where it stopped and how many steps the walk took.
    /// </summary>
    private static (float X, int Steps) Walk(float startX, float destX, bool ignoreBounds, float tolerance, float speed, float destY = 0f)
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", startX);
        // Replaces the walking speed that the world gave the character, so each case can choose
        // its own distance per step.
        lia.MoveSpeed = speed;
        var target = world.Marker("Target", destX, destY);
        var anchor = target.AddComponent<AnchorPoint>();
        // The tolerance travels on the destination's AnchorPoint, not on the command or the
        // sequence.
        anchor.MainPointDistanceTolerance = tolerance;
        var done = 0;
        var seq = world.Ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, target, ignoreBounds, Entity.MoveTypeEnum.Walk);
        seq.AddActor(AISequence.AiActorCategoryEnum.A, lia);
        seq.Execute((_, _) => done++);
        var steps = 0;
        // The cap turns a walk that never arrives into a failed assert on done instead of an
        // endless loop.
        while (done == 0 && steps < 1000)
        {
            world.Steps();
            steps++;
        }

        Assert.Equal(1, done);
        Assert.False(world.Ai.IsThereAnySequenceRunning());
        return (lia.Transform.Position.X, steps);
    }

    [Theory]
    [InlineData(0f, 3f, 0.2f)]
    [InlineData(0f, -3f, 0.2f)]
    [InlineData(1f, 6f, 0f)]
    public void Without_ignoring_bounds_the_character_stops_beside_the_point_at_its_half_width_plus_the_tolerance(float startX, float destX, float tolerance)
    {
        var (x, _) = Walk(startX, destX, ignoreBounds: false, tolerance, speed: AiWorld.Speed);

        var distance = MathF.Abs(destX - x);
        // The character stops on the first step that brings it within this distance, so it may be
        // up to one step closer. With a tolerance of 0.2 it ends 0.65 to 0.7 from the point.
        var stopAt = 0.5f + tolerance;
        Assert.InRange(distance, stopAt - AiWorld.Speed - 0.0001f, stopAt + 0.0001f);
    }

    [Theory]
    [InlineData(0f, 1f, 0.1f)]
    [InlineData(0f, -1f, 0.1f)]
    [InlineData(2f, 4.33f, 0.07f)]
    [InlineData(-4f, 4f, 0.1f)]
    public void Ignoring_bounds_the_character_is_stopped_one_step_short_and_placed_exactly_on_the_point(float startX, float destX, float speed)
    {
        // A tolerance of 0.2 is passed on purpose: the end position must match the point to four
        // decimals regardless.
        var (x, steps) = Walk(startX, destX, ignoreBounds: true, tolerance: 0.2f, speed);

        Assert.Equal(destX, x, 4);
        // Counts the steps the distance needs: 2.33 at 0.07 a step is 33.3, so 34. Subtracting
        // 0.0001 keeps float noise from turning a whole number into one step more. The range
        // around it allows for the early stop and for the sequence noticing the arrival later.
        var walked = (int)MathF.Ceiling((MathF.Abs(destX - startX) / speed) - 0.0001f);
        Assert.InRange(steps, walked - 1, walked + 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destination_at_the_same_x_but_another_height_is_reached_at_once(bool ignoreBounds)
    {
        // Start and destination share x = 2 and differ only by 5 in height, which shows that
        // arrival is judged horizontally.
        var (x, steps) = Walk(2f, 2f, ignoreBounds, tolerance: 0f, speed: AiWorld.Speed, destY: 5f);

        // The command completes in the first step; the sequence sees it in the next one.
        Assert.Equal(2f, x, 4);
        Assert.Equal(2, steps);
    }

    /// <summary>
    /// Walking to -3 makes the character face left and walking to 3 makes it face right. The first
    /// two cases demand the opposite facing, so it has to turn; the Indifferent ones keep the
    /// walking direction.
    /// </summary>
    [Theory]
    [InlineData(AnchorPoint.InteractionEnum.Right, -3f, false)]
    [InlineData(AnchorPoint.InteractionEnum.Left, 3f, true)]
    [InlineData(AnchorPoint.InteractionEnum.Indifferent, -3f, true)]
    [InlineData(AnchorPoint.InteractionEnum.Indifferent, 3f, false)]
    public void On_arrival_the_character_turns_to_the_required_facing_or_keeps_its_own(AnchorPoint.InteractionEnum reachDir, float destX, bool facesLeft)
    {
        var world = new AiWorld();
        // The rig is needed here because facing is read from the RigAnimator's FlipX.
        var lia = world.Character<AICharacter>("Lia", 0f, rig: true);
        var anchor = world.Marker("Anchor", destX).AddComponent<AnchorPoint>();
        anchor.MainPointReachDir = reachDir;
        var seq = world.Ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, anchor.Owner, false, Entity.MoveTypeEnum.Walk);
        seq.AddActor(AISequence.AiActorCategoryEnum.A, lia);
        seq.Execute(null);

        Assert.True(world.StepUntil(() => !world.Ai.IsThereAnySequenceRunning()));
        // The facing must still hold ten steps after the sequence has ended.
        world.Steps(10);

        Assert.Equal(facesLeft, lia.Owner.GetComponentInChildren<RigAnimator>()!.FlipX);
    }

    [Fact]
    public void Setting_the_same_destination_again_logs_nothing_but_renews_the_assignment_time()
    {
        var world = new AiWorld();
        var lia = world.Character("Lia", 0f);
        // Set before the first call, so that both counts of log lines are taken with AI debug
        // output on.
        lia.DebugParams.AI = true;
        var nav = lia.Owner.GetComponent<NavigationSystem>()!;
        var at = new Vector3(4f, 0f, 0f);

        nav.SetParameters(at, 0f, false, null);
        var first = nav.DestinationAssignedAt;
        // Lets 0.1 seconds pass, so that the second assignment can carry a later time than the
        // first.
        world.Steps(5);
        var lines = world.Game.Logs.Lines.Count(l => l.Message.Contains("AiNavigation set Destination", StringComparison.Ordinal));
        nav.SetParameters(at, 0f, false, null);

        Assert.Equal(lines, world.Game.Logs.Lines.Count(l => l.Message.Contains("AiNavigation set Destination", StringComparison.Ordinal)));
        Assert.True(nav.DestinationAssignedAt > first);
        Assert.Equal(new Vector2(4f, 0f), nav.DestinationPos);
    }

    [Fact]
    public void Random_points_of_a_walkable_area_lie_at_height_zero_inside_its_horizontal_extent()
    {
        var world = new AiWorld();
        // The marker stands at x = 3 and height 7 and the box is 4 wide, so points must lie
        // between 1 and 5 and must not take over the height.
        var area = world.Marker("Area", 3f, 7f);
        area.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 1f);
        var walkable = area.AddComponent<AiWalkableArea>();
        walkable.RandomSource = new Random(5);
        walkable.Init();

        var points = Enumerable.Range(0, 200).Select(_ => walkable.GetRandomPoint()).ToList();

        // As a trigger the area's collider reports overlaps without blocking the characters that
        // walk through it.
        Assert.True(area.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.All(points, p => Assert.Equal(0f, p.Y));
        Assert.All(points, p => Assert.InRange(p.X, 1f, 5f));
        // Two hundred points must span more than 3 of the 4 units, so a source that clusters or
        // returns one point fails.
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) > 3f);
    }
}
