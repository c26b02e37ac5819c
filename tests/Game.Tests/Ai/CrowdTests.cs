using System.Numerics;
using Sipario.Engine.Physics2D;
using static Sipario.Game.AIbase.AiCommandDefinition;

namespace Sipario.Game.Tests.Ai;

public class CrowdTests
{
    private static (AiWorld World, Character Character, AICharacter_Crowd Ai) Crowd(bool withArea, int seed, float moveImmediatelyFor = 0f)
    {
        var world = new AiWorld();
        var walker = world.Character<AICharacter_Crowd>("Walker", 0f, EntityManagement_Characters.CharactersNameEnum.Bruno, configure: ai =>
        {
            ai.RandomSource = new Random(seed);
            ai.OnEnabled_MoveImmediatelyForTime = moveImmediatelyFor;
        });
        var crowd = walker.Owner.GetComponent<AICharacter_Crowd>()!;
        if (withArea)
        {
            var area = world.Marker("Area", 0f);
            area.AddComponent<BoxCollider2D>().Size = new Vector2(8f, 1f);
            var walkable = area.AddComponent<AiWalkableArea>();
            walkable.RandomSource = new Random(seed + 1);
            walkable.Init();
            crowd.SetWalkableArea(walkable);
        }

        return (world, walker, crowd);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_actions_come_two_to_four_seconds_apart_starting_in_the_first_step(int seed)
    {
        var (world, _, crowd) = Crowd(withArea: true, seed);
        var times = new List<double>();
        for (var i = 0; i < 50 * 40; i++)
        {
            world.Steps();
            if (times.Count == 0 || crowd.LastRandomActionTime != times[^1])
            {
                times.Add(crowd.LastRandomActionTime);
            }
        }

        Assert.True(times.Count >= 10);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 2.0, 4.0 + 0.021));
        Assert.True(gaps.Max() - gaps.Min() > 0.5, "the gaps vary");
    }

    [Fact]
    public void A_crowd_character_with_an_area_both_idles_and_walks_inside_it()
    {
        var (world, walker, crowd) = Crowd(withArea: true, seed: 4);
        var seen = new HashSet<AiCommnadEnum>();
        var xs = new List<float>();
        for (var i = 0; i < 50 * 60; i++)
        {
            world.Steps();
            if (crowd.CurCommand is { } c)
            {
                seen.Add(c.Command);
            }

            xs.Add(walker.Transform.Position.X);
        }

        Assert.Contains(AiCommnadEnum.AI_Character_Idle, seen);
        Assert.Contains(AiCommnadEnum.AI_Character_GotoDestination, seen);
        Assert.All(xs, x => Assert.InRange(x, -4.01f, 4.01f));
        Assert.True(xs.Max() - xs.Min() > 1f, "it wanders");
    }

    [Fact]
    public void Without_a_walkable_area_a_crowd_character_only_idles_or_keeps_its_command()
    {
        var (world, walker, crowd) = Crowd(withArea: false, seed: 5);
        var seen = new HashSet<AiCommnadEnum>();
        for (var i = 0; i < 50 * 30; i++)
        {
            world.Steps();
            seen.Add(crowd.CurCommand?.Command ?? AiCommnadEnum.None);
        }

        Assert.DoesNotContain(AiCommnadEnum.AI_Character_GotoDestination, seen);
        Assert.Contains(AiCommnadEnum.AI_Character_Idle, seen);
        Assert.Equal(0f, walker.Transform.Position.X);
    }

    [Fact]
    public void Right_after_enabling_a_crowd_character_walks_instead_of_idling()
    {
        var (world, _, crowd) = Crowd(withArea: true, seed: 6, moveImmediatelyFor: 1000f);
        var seen = new HashSet<AiCommnadEnum>();
        for (var i = 0; i < 50 * 30; i++)
        {
            world.Steps();
            seen.Add(crowd.CurCommand?.Command ?? AiCommnadEnum.None);
        }

        Assert.DoesNotContain(AiCommnadEnum.AI_Character_Idle, seen);
        Assert.Contains(AiCommnadEnum.AI_Character_GotoDestination, seen);
    }

    [Fact]
    public void While_the_main_character_talks_a_passer_by_never_crosses_her_and_walks_only_to_points_clear_of_her()
    {
        var (world, walker, crowd) = Crowd(withArea: true, seed: 7, moveImmediatelyFor: 1000f);
        var lia = world.Character("Lia", 1.5f);
        world.Registry.SetMainCharacter(EntityManagement_Characters.CharactersNameEnum.Lia, hidePrevious: false);
        crowd.IsMainCharacterTalking = () => true;
        var destinations = new List<float>();
        for (var i = 0; i < 50 * 40; i++)
        {
            world.Steps();
            Assert.True(walker.Transform.Position.X < 1.5f, $"the passer-by stays on its side (x {walker.Transform.Position.X})");
            if (crowd.CurCommand?.Command == AiCommnadEnum.AI_Character_GotoDestination && crowd.Navigation?.DestinationPos is { } d)
            {
                destinations.Add(d.X);
            }
        }

        Assert.NotEmpty(destinations);
        Assert.All(destinations, x => Assert.True(x <= 1.5f - crowd.KeepClearDistance + 0.001f, $"destination {x} keeps clear"));
    }
}
