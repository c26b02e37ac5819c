/*
 * Checks the way from a click on an anchor to its interaction, with the click rules, the walk, the
 * conditions and the disable states in between. A click either interacts at once or, when the
 * character must be near, starts an AI sequence stored under the anchor, and the interaction runs
 * when that sequence arrives. Tests count interactions with a listener and read the anchor's probe
 * for the configured event calls. Walks advance only while the test runs AI steps, so a test has
 * to step the world before it can expect an arrival.
 */
using Sipario.Engine.Animation;
using Sipario.Engine.Input;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Ai;
using static Sipario.Game.AnchorPointInteractible;

namespace Sipario.Game.Tests.Interaction;

public class AnchorClickTests
{
    [Theory]
    [InlineData(InteractInputEnum.Click, InteractCharacterModeEnum.NoProximity, true, false)]
    [InlineData(InteractInputEnum.Click, InteractCharacterModeEnum.NeedCharacterProximity, false, true)]
    [InlineData(InteractInputEnum.Other, InteractCharacterModeEnum.NoProximity, false, false)]
    [InlineData(InteractInputEnum.None, InteractCharacterModeEnum.NeedCharacterProximity, false, false)]
    public void A_click_interacts_at_once_walks_first_or_does_nothing_by_mode(InteractInputEnum input, InteractCharacterModeEnum mode, bool interactsAtOnce, bool walks)
    {
        var world = new AnchorWorld();
        // The part after the bar is the argument passed to Note, which the probe then records.
        var anchor = world.Anchor("Anchor", 4f, mode, input, a => a.Events_OnClick = AnchorWorld.Calls("AnchorProbe.Note(String)|click"));
        var interactions = 0;
        anchor.AddListener_Interact((_, _) => interactions++);

        anchor.ClickInteractButton();

        var clicked = input == InteractInputEnum.Click;
        Assert.Equal(clicked ? 1 : 0, world.Gui.Registered(anchor));
        Assert.Equal(clicked ? new[] { "click" } : Array.Empty<string>(), AnchorWorld.Probe(anchor));
        Assert.Equal(clicked, anchor.Owner.GetComponent<ClipPlayer>()!.IsPlayingClip(ClickSpringClip));
        Assert.Equal(interactsAtOnce ? 1 : 0, interactions);
        // A walk shows as a sequence stored under the anchor, so finding one right after the click
        // means the character has been sent off.
        Assert.Equal(walks, world.Ai.Ai.GetSequence(anchor) is not null);

        // A direct call skips the click rules: it succeeds for each input mode and adds one
        // interaction, even where the click did nothing.
        Assert.True(anchor.ExecuteInteraction(null));
        Assert.Equal(interactsAtOnce ? 2 : 1, interactions);
    }

    [Fact]
    public void Pressing_the_button_walks_the_main_character_to_the_main_point_and_interacts_on_arrival_only()
    {
        var world = new AnchorWorld();
        var anchor = world.Anchor("Anchor", 6f, configure: a =>
        {
            // The stand point is at x = 3 and the anchor at x = 6, so the final position tells
            // which of them the walk was aimed at.
            a.MainPoint = a.Owner.CreateChild("Stand").Transform;
            a.MainPoint.Position = new System.Numerics.Vector3(3f, 0f, 0f);
            a.MainPointReachDir = AnchorPoint.InteractionEnum.Right;
            a.Events_OnInteract = AnchorWorld.Calls("AnchorProbe.Note(String)|interact");
        });
        var interactions = 0;
        anchor.AddListener_Interact((sender, _) =>
        {
            Assert.Same(anchor, sender);
            interactions++;
        });

        world.Gui.Press(anchor);
        // Ten steps are enough to get under way but not to arrive, which separates starting the
        // walk from interacting.
        world.Ai.Steps(10);

        Assert.Equal(0, interactions);
        Assert.True(world.Lia.Transform.Position.X > 0.3f);
        Assert.True(world.Ai.StepUntil(() => interactions > 0));
        // Further steps after the arrival would bring out a second interaction.
        world.Ai.Steps(30);

        Assert.Equal(1, interactions);
        Assert.Equal(new[] { "interact" }, AnchorWorld.Probe(anchor));
        // Turning to the required facing currently takes one more step in that direction.
        Assert.InRange(3f - world.Lia.Transform.Position.X, 0.7f - (2 * AiWorld.Speed) - 0.001f, 0.701f);
        Assert.True(anchor.InteractedOnce);
        // An interaction that comes from a click has no object to record, unlike
        // ExecuteInteraction called with one.
        Assert.Null(anchor.LastInteractedObject);
        Assert.False(world.Ai.Ai.IsThereAnySequenceRunning());
    }

    [Fact]
    public void An_anchor_without_a_main_point_is_walked_to_at_its_own_position()
    {
        var world = new AnchorWorld();
        // Even with a tolerance of zero the character stops about half a unit short. It comes from
        // the right, so it ends between -4.56 and -4.5 for an anchor at -5.
        var anchor = world.Anchor("Anchor", -5f, configure: a => a.MainPointDistanceTolerance = 0f);
        var done = false;
        anchor.AddListener_Interact((_, _) => done = true);

        anchor.ClickInteractButton();

        Assert.Same(anchor.Transform, anchor.MainPoint);
        Assert.True(world.Ai.StepUntil(() => done));
        Assert.InRange(world.Lia.Transform.Position.X, -5f + 0.5f - 0.06f, -5f + 0.5f);
    }

    [Fact]
    public void Clicking_a_second_anchor_mid_walk_aborts_the_first_whose_interaction_never_runs()
    {
        var world = new AnchorWorld();
        var first = world.Anchor("First", 5f);
        var second = world.Anchor("Second", -4f);
        var events = new List<string>();
        first.AddListener_Interact((_, _) => events.Add("first"));
        second.AddListener_Interact((_, _) => events.Add("second"));

        world.Gui.Press(first);
        world.Ai.Steps(20);
        world.Gui.Press(second);

        // The first sequence is gone as soon as the second button is pressed, before any further
        // step.
        Assert.Null(world.Ai.Ai.GetSequence(first));
        Assert.NotNull(world.Ai.Ai.GetSequence(second));
        Assert.True(world.Ai.StepUntil(() => events.Count > 0));
        // Runs well past the arrival, to give the aborted interaction the time to show up if it
        // were only delayed.
        world.Ai.Steps(400);
        Assert.Equal(new[] { "second" }, events);
    }

    [Fact]
    public void Pressing_a_direction_during_the_walk_cancels_it_and_the_interaction_never_runs()
    {
        var world = new AnchorWorld();
        // This test needs a real input service, because the walk is cancelled by a held key. It
        // goes into the game's main object before the anchor is pressed.
        var input = world.Ai.Game.Root.CreateChild("Input").AddComponent<InputManagement>();
        input.WorldIsReady = () => true;
        input.Init();
        world.Ai.Game.Main.InputManager = input;
        var anchor = world.Anchor("Anchor", 5f);
        var interactions = 0;
        anchor.AddListener_Interact((_, _) => interactions++);

        world.Gui.Press(anchor);
        world.Ai.Steps(10);
        // The character is walking right at this point. Ending left of this position shows that
        // the key not only stopped the walk but also moved the character.
        var x = world.Lia.Transform.Position.X;
        world.Ai.Game.Host.Input.KeysHeld.Add(Key.Left);
        world.Ai.Steps(5);
        // Releasing the key before the long run ends the manual movement; the remaining steps only
        // watch for a late interaction.
        world.Ai.Game.Host.Input.KeysHeld.Clear();
        world.Ai.Steps(400);

        Assert.Equal(0, interactions);
        Assert.False(world.Ai.Ai.IsThereAnySequenceRunning());
        Assert.True(world.Lia.Transform.Position.X < x);
    }

    /// <summary>
    /// A condition that returns text or nothing does not count as a refusal, and an empty list lets
    /// the interaction through. In the row with Deny before Allow, both still run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AnchorProbe.Allow()" }, true)]
    [InlineData(new[] { "AnchorProbe.Deny()" }, false)]
    [InlineData(new[] { "AnchorProbe.Text()" }, true)]
    [InlineData(new[] { "AnchorProbe.Note(String)|x" }, true)]
    [InlineData(new[] { "AnchorProbe.Deny()", "AnchorProbe.Allow()" }, false)]
    [InlineData(new string[0], true)]
    public void Only_a_boolean_false_among_the_conditions_vetoes_and_every_condition_runs(string[] conditions, bool succeeds)
    {
        var world = new AnchorWorld();
        var anchor = world.Anchor("Anchor", 2f, InteractCharacterModeEnum.NoProximity, configure: a =>
        {
            a.Events_InteractCondition = AnchorWorld.Calls(conditions);
            a.Events_OnInteract = AnchorWorld.Calls("AnchorProbe.Note(String)|interact");
        });
        var interactions = 0;
        anchor.AddListener_Interact((_, _) => interactions++);

        var result = anchor.ExecuteInteraction(anchor.Owner);

        Assert.Equal(succeeds, result);
        Assert.Equal(succeeds ? 1 : 0, interactions);
        Assert.Equal(succeeds, AnchorWorld.Probe(anchor).Contains("interact"));
        // Each condition leaves one entry in the probe, and a successful interaction adds its own.
        // Deny and Allow give 2 - 0 = 2, a single Allow gives 2 - 1 = 1.
        Assert.Equal(conditions.Length, AnchorWorld.Probe(anchor).Count - (succeeds ? 1 : 0));
        // A vetoed attempt leaves no trace: neither the object nor the InteractedOnce mark is set.
        Assert.Equal(succeeds ? anchor.Owner : null, anchor.LastInteractedObject);
        Assert.Equal(succeeds, anchor.InteractedOnce);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hide_on_interact_hides_the_anchor_after_a_vetoed_or_a_successful_attempt(bool veto)
    {
        var world = new AnchorWorld();
        var anchor = world.Anchor("Anchor", 2f, InteractCharacterModeEnum.NoProximity, configure: a =>
        {
            a.HideOnInteract = true;
            a.Events_InteractCondition = AnchorWorld.Calls(veto ? "AnchorProbe.Deny()" : "AnchorProbe.Allow()");
        });
        var interactions = 0;
        anchor.AddListener_Interact((_, _) => interactions++);

        world.Gui.Press(anchor);

        // Hiding belongs to the attempt and not to its success, so the anchor disappears even when
        // the condition refused and no listener was called.
        Assert.False(anchor.Owner.ActiveSelf);
        Assert.Equal(veto ? 0 : 1, interactions);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void The_button_works_and_the_anchor_catches_the_pointer_only_while_neither_disable_state_is_set(bool inputDisabled, bool disabled, bool usable)
    {
        var world = new AnchorWorld();
        var anchor = world.Anchor("Anchor", 2f);

        anchor.IsDisabled = disabled;
        anchor.IsInputDisabled = inputDisabled;

        Assert.Equal(usable, anchor.Btn_Interact!.Interactable);
        Assert.Equal(usable, anchor.Owner.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        // The two states are kept apart: clearing one does not clear the other. In the last row
        // both were set, and the button stays off because IsDisabled still holds.
        anchor.IsInputDisabled = false;
        Assert.Equal(!disabled, anchor.Btn_Interact.Interactable);
    }

    [Fact]
    public void The_zone_disables_its_anchors_buttons_with_the_anchor_constraint_except_overriding_ones()
    {
        var world = new AnchorWorld();
        var zone = world.Ai.Runtime.CreateObject("Zone").AddComponent<Zone>();
        var plain = world.Anchor("Plain", 2f);
        var overriding = world.Anchor("Overriding", 3f, configure: a => a.OverrideDisableStates = true);
        // The zone governs the anchors placed under it, so both get their parent before Init runs.
        plain.Owner.Transform.SetParent(zone.Transform);
        overriding.Owner.Transform.SetParent(zone.Transform);
        zone.Init(null!);
        var input = world.Ai.Game.Input!;

        // The zone reacts during this call, with no frame in between. The overriding anchor sits
        // in the same zone and stays usable.
        input.SetAppliedConstraints(InputConstraints.ConstraintTypeEnum.AnchorPoints | InputConstraints.ConstraintTypeEnum.CharactersMovement);

        Assert.True(plain.IsInputDisabled);
        Assert.False(plain.Btn_Interact!.Interactable);
        Assert.False(overriding.IsInputDisabled);
        Assert.True(overriding.Btn_Interact!.Interactable);
        Assert.Same(zone, plain.LinkedZone);

        // Keeping the movement constraint while dropping the anchor one shows that only the latter
        // controls the buttons.
        input.SetAppliedConstraints(InputConstraints.ConstraintTypeEnum.CharactersMovement);

        Assert.False(plain.IsInputDisabled);
        Assert.True(plain.Btn_Interact.Interactable);
    }

    [Fact]
    public void A_real_button_click_reaches_the_anchor_when_no_gui_management_is_running()
    {
        var world = new AnchorWorld();
        // Without a GUI manager to register with, the anchor has to hear its button directly.
        world.Ai.Game.Main.GuiManager = null;
        var anchor = world.Anchor("Anchor", 1f, InteractCharacterModeEnum.NoProximity);
        var interactions = 0;
        anchor.AddListener_Interact((_, _) => interactions++);

        anchor.Btn_Interact!.Press();
        anchor.IsInputDisabled = true;
        // This press falls on a disabled button and must not count, so the total stays at the one
        // interaction from the first press.
        anchor.Btn_Interact.Press();

        Assert.Equal(1, interactions);
    }
}
