/*
 * Checks the pop-up bark that a restricted area raises over the main character: its text, its
 * place, hiding on a click, and what a second entry does to it. Opened plays the scene until it
 * has settled, adds a fence and a way-back point near Lia and initialises the area. The tests then
 * call ExecuteInteraction themselves instead of walking her into the box.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Interaction;

/// <summary>The restricted area's bark on the shipped start-up scene's pop-ups, over the test act's Lia.</summary>
public class RestrictedAreaBarkTests
{
    /// <summary>
    /// Must stay equal to the text of dialogue entry 2 in TestAct/Bruno, the entry that Opened
    /// selects.
    /// </summary>
    private const string Line2 = "The theatre closes on Monday. Will you help me keep the lights on?";

    [Fact]
    public void The_bark_shows_the_entry_s_line_over_the_character_and_a_click_hides_it()
    {
        var (startup, lia, area) = Opened(hideOnClick: true, restart: false);

        Assert.True(area.ExecuteInteraction(lia.Owner));
        startup.Host.RunFrames(30);

        var bark = lia.Owner.GetComponentInChildren<PopUpBark>()!;
        Assert.True(bark.IsShowing);
        Assert.Equal(Line2, bark.Label!.Text);
        // A draw command may carry only the beginning of the line, so a prefix counts as well. The
        // length check is needed because every string starts with the empty one.
        Assert.Contains(startup.Host.RunFrameAndDraw().Commands, c => c.Text == Line2 || (c.Text?.Length > 0 && Line2.StartsWith(c.Text, StringComparison.Ordinal)));
        // The threshold of two units grows with Lia's scale, so the bark must clear her position
        // at the size she is drawn.
        Assert.True(bark.Transform.Position.Y > lia.Transform.Position.Y + (2f * lia.Transform.LossyScale.Y));

        bark.OnClick();
        startup.Host.RunFrames(70);
        Assert.False(bark.IsShowing);
        Assert.Empty(startup.Logs.Errors);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Entering_again_while_the_bark_shows_restarts_it_only_when_asked(bool restart, float life)
    {
        var (startup, lia, area) = Opened(hideOnClick: false, restart: restart, duration: life);
        var bark = lia.Owner.GetComponentInChildren<PopUpBark>()!;
        // With duration 0 the bark gets the Manual life mode. The restart row then enters with 1
        // and must end in Duration mode, while the other row enters with 0 again.
        area.ConversationDuration = 0f;
        area.ExecuteInteraction(lia.Owner);
        startup.Host.RunFrames(5);

        area.DialogueEntryId = 1;
        area.ConversationDuration = life;
        area.ExecuteInteraction(lia.Owner);

        Assert.Equal("Lia! You came back after all.", bark.Label!.Text);
        Assert.Equal(restart ? PopUpBase.LifeModeEnum.Duration : PopUpBase.LifeModeEnum.Manual, bark.LifeMode);
    }

    private static (StartupScene Startup, Character Lia, AnchorPoint_RestrictedArea Area) Opened(bool hideOnClick, bool restart, float duration = 0f)
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!;
        var zone = Main.Instance!.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!;
        var obj = zone.Owner.CreateChild("Fence");
        var back = zone.Owner.CreateChild("Back");
        back.Transform.Position = lia.Transform.Position - new Vector3(1f, 0f, 0f);
        obj.Transform.Position = lia.Transform.Position + new Vector3(3f, 0f, 0f);
        obj.AddComponent<Sipario.Engine.Physics2D.BoxCollider2D>().IsTrigger = true;
        var area = obj.AddComponent<AnchorPoint_RestrictedArea>();
        area.Transform_GetBackPos = back.Transform;
        area.StartConversationName = "TestAct/Bruno";
        area.DialogueEntryId = 2;
        area.ConversationDuration = duration;
        area.ConversationHideOnClick = hideOnClick;
        area.ConversationBarkRestartIfPlaying = restart;
        // Comes last, so the area initialises with its collider, way-back point and bark settings
        // already present.
        area.Init();
        return (startup, lia, area);
    }
}
