/*
 * Drives conversation anchors and zone portals directly and checks what they start, where they
 * lead and when their finish events run. The conversation tests use the AnchorWorld built in code,
 * while the portal test opens the start-up scene and plays frames. ConversationRecorder takes the
 * place of the GUI management and holds each completion callback until FinishAll, so a test can
 * look at the state between the start and the end of a conversation.
 */
using Sipario.Engine;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;
using static Sipario.Game.AnchorPointInteractible;

namespace Sipario.Game.Tests.Interaction;

public class AnchorVariantTests
{
    [Theory]
    [InlineData(false, "TEST/HELLO")]
    [InlineData(true, "TEST/RECAP")]
    public void A_conversation_anchor_starts_the_recap_once_its_variable_is_true(bool recapSet, string expected)
    {
        var world = new AnchorWorld();
        var progress = world.Ai.Game.Main.GameManager.GameProgressManager;
        progress.UseDefaultGameStatus();
        progress.SetVariable(GameProgressManagement.VariableEnum.Act1_0, recapSet);
        var talk = new ConversationRecorder();
        // The recorder has to be in place before the click, because the anchor asks the GUI
        // management of that moment to start the talk.
        world.Ai.Game.Main.GuiManager = talk;
        var anchor = world.Anchor<AnchorPoint_Conversation>("Talk", 1f, InteractCharacterModeEnum.NoProximity, configure: a =>
        {
            a.ConversationName = "TEST/HELLO";
            a.ConversationRecapName = "TEST/RECAP";
            a.VariableCheckForRecap = GameProgressManagement.VariableEnum.Act1_0;
            a.Events_OnFinishConversation = AnchorWorld.Calls("AnchorProbe.Note(String)|finished");
        });

        anchor.ClickInteractButton();

        Assert.Equal(new[] { expected }, talk.Started);
        // The conversation has started but its callback is still held, so the finish event must
        // not have run yet.
        Assert.Empty(AnchorWorld.Probe(anchor));
        talk.FinishAll();
        Assert.Equal(new[] { "finished" }, AnchorWorld.Probe(anchor));
    }

    [Fact]
    public void Without_a_conversation_presentation_the_conversation_anchor_finishes_at_once_and_sets_its_variable()
    {
        var world = new AnchorWorld();
        var progress = world.Ai.Game.Main.GameManager.GameProgressManager;
        progress.UseDefaultGameStatus();
        var anchor = world.Anchor<AnchorPoint_Conversation>("Talk", 1f, InteractCharacterModeEnum.NoProximity, configure: a =>
        {
            a.ConversationName = "TEST/HELLO";
            a.VariableToSet = GameProgressManagement.VariableEnum.Act1_0;
            a.Events_OnFinishConversation = AnchorWorld.Calls("AnchorProbe.Note(String)|finished");
        });

        // No recorder is assigned here, so nothing delays completion: the variable and the finish
        // event must both be there as soon as this call returns.
        Assert.True(anchor.ExecuteInteraction(null));

        Assert.True(progress.GetVariable(GameProgressManagement.VariableEnum.Act1_0)!.FirstValue!.BoolValue);
        Assert.Equal(new[] { "finished" }, AnchorWorld.Probe(anchor));
    }

    [Theory]
    [InlineData(true, true, "House", "Start")]
    [InlineData(true, false, "House", "Start")]
    [InlineData(false, true, "House", "House door")]
    public void A_portal_travels_to_its_target_zone_start_before_its_target_portal_and_takes_the_main_character_along(bool zoneSet, bool portalSet, string toZone, string toAnchor)
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        // 300 frames let the scene finish opening, so that the level, its sections and its portals
        // exist when they are read below.
        startup.Host.RunFrames(60 * 5);
        var level = Main.Instance!.GameManager.LevelManager.CurLevel!;
        var portals = level.Owner.GetComponentsInChildren<AnchorPoint_ZonePortal>().ToDictionary(p => p.Owner.Name);
        var door = portals["Path to the house"];
        // Zones[1] is the zone named House. In the first row both targets are set and the trip
        // still ends at Start, not at House door, which shows that the zone wins; the portal
        // counts only when the zone is null.
        door.TargetZone = zoneSet ? level.CurSection!.Zones[1] : null;
        door.TargetZonePortal = portalSet ? portals["House door"] : null;

        Assert.True(door.ExecuteInteraction(null));

        // Kept in a local because the arrival check after the trip compares Lia's position with
        // this trip's ToAnchor.
        var travel = level.CurTravelInfo!;
        Assert.True(level.IsTravelling);
        Assert.Equal(toZone, travel.ToZone!.Name);
        Assert.Equal("Meadow", travel.FromZone!.Name);
        Assert.Same(EntityManagement.CurrentRegistry!.CurrentMainCharacter, travel.MovingEntity);
        Assert.Equal(toAnchor, travel.ToAnchor!.Owner.Name);

        startup.Host.RunFrames(60 * 6);

        // The main character arrives in the destination zone, under its characters plane.
        var lia = EntityManagement.CurrentRegistry.CurrentMainCharacter!;
        Assert.True(lia.Owner.ActiveInHierarchy);
        Assert.Same(level.CurSection!.Zones[1], lia.Owner.GetComponentInParent<Zone>());
        Assert.Equal(travel.ToAnchor.Position.X, lia.Transform.Position.X, 3);
    }

    /// <summary>A GUI management that records the conversations asked of it.</summary>
    private sealed class ConversationRecorder : IGuiManagement, IConversationStarter
    {
        private readonly List<Action> pending = new();

        public List<string> Started { get; } = new();

        public void Init()
        {
        }

        public void DoUpdate()
        {
        }

        public void DialogueSystemReset()
        {
        }

        public void RegisterButtonPress(SceneObject button, Action action)
        {
        }

        public void StartCharactersTalk(string conversationName, Action allCompleted)
        {
            Started.Add(conversationName);
            pending.Add(allCompleted);
        }

        public void FinishAll()
        {
            // Runs over a copy, since a callback that starts another conversation adds to pending,
            // and changing a list while it is enumerated throws.
            foreach (var done in pending.ToArray())
            {
                done();
            }

            // Emptied so that a second FinishAll does not run the same callbacks again.
            pending.Clear();
        }
    }
}
