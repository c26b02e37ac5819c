/*
 * Checks how AICharacter_Crowd characters behave when left alone: how often they act, where they
 * walk, and how they keep away from a main character who is talking. Seeded random sources make
 * each run repeatable, so the tests assert ranges and habits over many simulated seconds and not
 * exact paths. The Crowd helper builds the usual case of one walker with an optional area; tests
 * that need several walkers or another area size build their own. Talking is simulated by
 * replacing the IsMainCharacterTalking and PartnerX delegates.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;
using static Sipario.Game.AIbase.AiCommandDefinition;

namespace Sipario.Game.Tests.Ai;

public class CrowdTests
{
    /// <summary>
    /// The walker starts at x = 0 and the area, when asked for, covers -4 to 4. The returned world
    /// must be stepped by the caller; no time has passed yet.
    /// </summary>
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
            // The area draws from its own generator with a different seed, so its points don't
            // repeat the walker's number stream. It is set before Init and before the walker
            // receives the area.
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
        // Forty seconds. Even if each gap lasted the full 4.02 seconds, nine of them would fit
        // after an action in the first step, which gives the ten entries required below.
        for (var i = 0; i < 50 * 40; i++)
        {
            world.Steps();
            // A changed timestamp marks a new action. The value after the first step is recorded
            // unconditionally, so the list starts there.
            if (times.Count == 0 || crowd.LastRandomActionTime != times[^1])
            {
                times.Add(crowd.LastRandomActionTime);
            }
        }

        Assert.True(times.Count >= 10);
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // An action can only happen on a step, so a delay of up to 4 seconds may be noticed one
        // step of 0.02 late; the last 0.001 absorbs rounding.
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

            // The position is recorded on each step, also while no command is set, so leaving the
            // area between commands would be caught too.
            xs.Add(walker.Transform.Position.X);
        }

        Assert.Contains(AiCommnadEnum.AI_Character_Idle, seen);
        Assert.Contains(AiCommnadEnum.AI_Character_GotoDestination, seen);
        // The area ends at -4 and 4, with 0.01 allowed for rounding.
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
            // A missing command is recorded as None, so the set also covers the time between
            // commands.
            seen.Add(crowd.CurCommand?.Command ?? AiCommnadEnum.None);
        }

        Assert.DoesNotContain(AiCommnadEnum.AI_Character_GotoDestination, seen);
        Assert.Contains(AiCommnadEnum.AI_Character_Idle, seen);
        Assert.Equal(0f, walker.Transform.Position.X);
    }

    [Fact]
    public void Right_after_enabling_a_crowd_character_walks_instead_of_idling()
    {
        // The window of 1000 seconds outlasts the 30 seconds simulated, so the walker stays in its
        // move-immediately period for the whole test.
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
        // Lia stands inside the area of -4 to 4, so it has points on both sides of her. The walker
        // starts at 0, on her left, and has to stay there.
        var lia = world.Character("Lia", 1.5f);
        // Lia must already be registered, which world.Character has just done.
        world.Registry.SetMainCharacter(EntityManagement_Characters.CharactersNameEnum.Lia, hidePrevious: false);
        crowd.IsMainCharacterTalking = () => true;
        var destinations = new List<float>();
        for (var i = 0; i < 50 * 40; i++)
        {
            world.Steps();
            Assert.True(walker.Transform.Position.X < 1.5f, $"the passer-by stays on its side (x {walker.Transform.Position.X})");
            // Destinations count only while a walk is the current command, so a value read during
            // idling can't enter the list.
            if (crowd.CurCommand?.Command == AiCommnadEnum.AI_Character_GotoDestination && crowd.Navigation?.DestinationPos is { } d)
            {
                destinations.Add(d.X);
            }
        }

        Assert.NotEmpty(destinations);
        // One bound is enough, since the loop has already shown that the walker stays to her left.
        Assert.All(destinations, x => Assert.True(x <= 1.5f - crowd.KeepClearDistance + 0.001f, $"destination {x} keeps clear"));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Passers_by_walk_to_their_points_and_spread_over_their_area_instead_of_bunching(int seed)
    {
        var world = new AiWorld();
        var area = world.Marker("Area", 0f);
        // Covers -20 to 20, which gives five walkers far more room than their starting places take
        // up.
        area.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        var walkable = area.AddComponent<AiWalkableArea>();
        walkable.RandomSource = new Random(seed);
        walkable.Init();
        var names = new[]
        {
            EntityManagement_Characters.CharactersNameEnum.Ugo, EntityManagement_Characters.CharactersNameEnum.Giulia,
            EntityManagement_Characters.CharactersNameEnum.Sandro, EntityManagement_Characters.CharactersNameEnum.Elena,
            EntityManagement_Characters.CharactersNameEnum.Piero,
        };
        var walkers = names.Select((name, i) =>
        {
            // Walkers start 2 apart, at -4, -2, 0, 2 and 4, so no three of them begin bunched.
            // Each gets its own seed: for seed 11 these are 110 to 114, which keeps them from
            // making the same choices in step.
            var walker = world.Character<AICharacter_Crowd>(name.ToString(), -4f + (2f * i), name, configure: ai => ai.RandomSource = new Random(seed * 10 + i));
            var ai = walker.Owner.GetComponent<AICharacter_Crowd>()!;
            ai.SetWalkableArea(walkable);
            return (Walker: walker, Ai: ai);
        }).ToList();

        var bunched = 0;
        var samples = 0;
        var cutShort = 0;
        // Holds each walker's destination from the previous step; null means that it wasn't
        // walking then.
        var destinations = walkers.Select(_ => (float?)null).ToArray();
        for (var step = 0; step < 50 * 120; step++)
        {
            world.Steps();
            for (var i = 0; i < walkers.Count; i++)
            {
                // Null while the walker idles, so only a walk that directly replaces another can
                // count as cut short, not one that follows a pause.
                var going = walkers[i].Ai.CurCommand?.Command == AiCommnadEnum.AI_Character_GotoDestination ? walkers[i].Ai.Navigation?.DestinationPos?.X : null;
                // A new destination given before the walker reached the last one cuts that walk short.
                if (destinations[i] is { } before && going is { } after && before != after && MathF.Abs(walkers[i].Walker.Transform.Position.X - before) > 0.6f)
                {
                    // A remaining gap of up to 0.6, slightly more than the capsule's half width of
                    // 0.5, still counts as having arrived.
                    cutShort++;
                }

                destinations[i] = going;
            }

            // One look each half second: 6000 steps give 240 samples, so the limit of samples / 20
            // allows at most 11 bunched ones.
            if (step % 25 == 0)
            {
                samples++;
                // Sorting makes each three neighbours a window of i to i + 2. Positions 0, 1 and
                // 1.4 span 1.4 and count as bunched; two walkers passing each other don't.
                var xs = walkers.Select(w => w.Walker.Transform.Position.X).Order().ToList();
                if (Enumerable.Range(0, xs.Count - 2).Any(i => xs[i + 2] - xs[i] < 1.5f))
                {
                    bunched++;
                }
            }
        }

        Assert.Equal(0, cutShort);
        Assert.True(bunched < samples / 20, $"three passers-by within 1.5 of each other in {bunched} of {samples} looks");
        Assert.All(walkers, w => Assert.InRange(w.Walker.Transform.Position.X, -20.01f, 20.01f));
    }

    [Fact]
    public void A_passer_by_standing_where_the_main_character_begins_to_talk_steps_out_of_her_way_on_its_own_side()
    {
        var (world, walker, crowd) = Crowd(withArea: true, seed: 8);
        var lia = world.Character("Lia", 1.5f);
        world.Registry.SetMainCharacter(EntityManagement_Characters.CharactersNameEnum.Lia, hidePrevious: false);
        // The longer minimum delay keeps random actions apart, so that what moves the walker soon
        // after the talk begins is the talk itself.
        crowd.RandomActionDelayMin = 30f;
        world.Steps();
        // The first step has already let the walker act, so position and command are overwritten
        // after it. The walker now idles 0.7 to the left of Lia, who stands at 1.5.
        walker.SetPosition(new Vector2(0.8f, 0f), onGround: true, raiseTeleportEvent: false);
        crowd.SetCommand(AiCommnadEnum.AI_Character_Idle);
        world.Steps();

        crowd.IsMainCharacterTalking = () => true;
        for (var i = 0; i < 50 * 40; i++)
        {
            world.Steps();
            // Checked on each step, because a walker that crossed her and came back would pass a
            // check made only at the end.
            Assert.True(walker.Transform.Position.X < lia.Transform.Position.X, "it does not cross her");
        }

        Assert.True(walker.Transform.Position.X <= 1.5f - crowd.KeepClearDistance + 0.01f, $"out of her way at {walker.Transform.Position.X}");
    }

    [Theory]
    // Lia, the person she talks with, where the passer-by stands when they begin: it leaves the
    // stretch between them and a keep-clear distance either side, on its own side when it stands outside it.
    [InlineData(-1f, 1f, 0.3f)]
    [InlineData(0f, 2f, 3f)]
    [InlineData(0f, -2f, -2.5f)]
    public void A_conversation_reaches_from_the_main_character_to_the_person_she_talks_with(float liaX, float partnerX, float start)
    {
        var world = new AiWorld();
        var area = world.Marker("Area", 0f);
        // Covers -10 to 10, which leaves room beyond both talkers in each of the cases.
        area.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        var walkable = area.AddComponent<AiWalkableArea>();
        walkable.RandomSource = new Random(21);
        walkable.Init();
        var walker = world.Character<AICharacter_Crowd>("Walker", start, EntityManagement_Characters.CharactersNameEnum.Ugo, configure: ai =>
        {
            ai.RandomSource = new Random(22);
            ai.RandomActionDelayMin = 30f;
        });
        var crowd = walker.Owner.GetComponent<AICharacter_Crowd>()!;
        crowd.SetWalkableArea(walkable);
        world.Character("Lia", liaX);
        world.Registry.SetMainCharacter(EntityManagement_Characters.CharactersNameEnum.Lia, hidePrevious: false);
        world.Steps();
        // Puts the walker back on its starting point, since the step before may already have moved
        // it.
        walker.SetPosition(new Vector2(start, 0f), onGround: true, raiseTeleportEvent: false);
        crowd.SetCommand(AiCommnadEnum.AI_Character_Idle);

        crowd.IsMainCharacterTalking = () => true;
        // The partner is only an x position here; no second character stands there.
        crowd.PartnerX = () => partnerX;
        // Sorted because the partner may stand on either side: Lia at 0 and a partner at -2 give
        // left = -2 and right = 0.
        var (left, right) = (MathF.Min(liaX, partnerX), MathF.Max(liaX, partnerX));
        for (var i = 0; i < 50 * 40; i++)
        {
            world.Steps();
            var x = walker.Transform.Position.X;
            // These two guards bind only a walker that started outside the stretch. One starting
            // at 0.3 between -1 and 1 trips neither and may leave on whichever side it likes.
            Assert.False(start > right && x < right, $"it does not cross to the left of the talkers (x {x})");
            Assert.False(start < left && x > left, $"it does not cross to the right of the talkers (x {x})");
        }

        var end = walker.Transform.Position.X;
        // Both sides are accepted, since the guards above have already ruled out the wrong one;
        // 0.01 is allowed for rounding.
        Assert.True(end <= left - crowd.KeepClearDistance + 0.01f || end >= right + crowd.KeepClearDistance - 0.01f, $"clear of the conversation at {end}");
    }
}
