/*
 * Follows a GUI panel through Init, opening and closing, with its group rule, queued requests,
 * completion callbacks and input block. Requests mostly go through SetPanelStatus on the manager,
 * and the panel starts a transition on its player. With a FakeTransitionPlayer a transition stays
 * open until Finish is called, which lets a test look at the state in between. When it ends, the
 * status is settled and the callback runs; input is then freed, unless a waiting request starts
 * the next transition. The tests with clips, a missing player or no transition component run host
 * frames instead.
 */
using Sipario.Engine.Animation;
using Sipario.Game;
using static Sipario.Game.GuiComponent;
using static Sipario.Game.GuiPanel;
using static Sipario.Game.GuiTransitionManagement;
using static Sipario.Game.InputConstraints;

namespace Sipario.Game.Tests.Gui;

public class PanelStateMachineTests
{
    /// <summary>
    /// None is a state of its own: the status stays None and the object is left on as it was
    /// created, while Deactivated switches it off.
    /// </summary>
    [Theory]
    [InlineData(StatusEnum.Active, StatusEnum.Active, true)]
    [InlineData(StatusEnum.Deactivated, StatusEnum.Deactivated, false)]
    [InlineData(StatusEnum.None, StatusEnum.None, true)]
    public void Init_applies_the_default_state_without_a_transition(StatusEnum defaultState, StatusEnum status, bool objectOn)
    {
        var world = GuiWorld.InAct();

        var (panel, _) = world.Panel("Panel", defaultState: defaultState);

        Assert.Equal(status, panel.CurStatus);
        Assert.Equal(objectOn, panel.Owner.ActiveSelf);
        Assert.Equal(TransitionDirectionEnum.None, panel.GetCurTransitionDirection());
        Assert.Equal(ConstraintTypeEnum.None, world.AppliedInput);
    }

    [Fact]
    public void Opening_blocks_input_until_the_transition_ends_then_calls_back_once()
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel");

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active, world.Callback("open"));

        // The fake adds " (off)" when the object is inactive at the start, so a plain "In" shows
        // that the closed panel was switched on before its transition began.
        Assert.Equal(new[] { "In" }, player.Begun);
        Assert.Equal(TransitionDirectionEnum.In, panel.GetCurTransitionDirection());
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(All, world.AppliedInput);
        Assert.True(world.Gui.IsAnyOpenPanelTransitioning());
        Assert.Empty(world.Completions);

        // Finish steps the panel directly, so completion, callback and input release all happen
        // without a frame.
        player.Finish();

        Assert.Equal(StatusEnum.Active, panel.CurStatus);
        Assert.Equal(new[] { "open:Panel" }, world.Completions);
        Assert.Equal(ConstraintTypeEnum.None, world.AppliedInput);
        Assert.False(world.Gui.IsAnyOpenPanelTransitioning());
    }

    [Fact]
    public void Opening_a_panel_of_a_group_closes_the_open_one_and_both_call_the_same_callback()
    {
        var world = GuiWorld.InAct();
        var (first, firstPlayer) = world.Panel("First", PanelGroupIdEnum.A);
        var (second, secondPlayer) = world.Panel("Second", PanelGroupIdEnum.A);
        // Skipping brings the first panel to rest before the swap; a swap during its opening takes
        // another path, tested by the group rule test further down.
        world.Gui.SetPanelStatus(null, first, StatusEnum.Active, skipTransition: true);

        world.Gui.SetPanelStatus(null, second, StatusEnum.Active, world.Callback("swap"));

        Assert.Equal(TransitionDirectionEnum.Out, first.GetCurTransitionDirection());
        Assert.Equal(TransitionDirectionEnum.In, second.GetCurTransitionDirection());
        // The list of open panels changes with the request and not with the end of the
        // transitions: the closing panel is already out and the opening one already in.
        Assert.Equal(new[] { second }, world.Gui.GetOpenPanels(PanelGroupIdEnum.A));
        firstPlayer.Finish();
        secondPlayer.Finish();
        // One callback serves both panels and runs once for each, in the order in which their
        // transitions end.
        Assert.Equal(new[] { "swap:First", "swap:Second" }, world.Completions);
        Assert.False(first.Owner.ActiveSelf);
        Assert.Equal(StatusEnum.Active, second.CurStatus);
    }

    [Fact]
    public void Panels_without_a_group_never_close_each_other()
    {
        var world = GuiWorld.InAct();
        var (first, _) = world.Panel("First");
        var (second, _) = world.Panel("Second");

        world.Gui.SetPanelStatus(null, first, StatusEnum.Active, skipTransition: true);
        world.Gui.SetPanelStatus(null, second, StatusEnum.Active, skipTransition: true);

        Assert.Equal(StatusEnum.Active, first.CurStatus);
        Assert.Equal(StatusEnum.Active, second.CurStatus);
        // Panels without a group are still registered, and are listed in the order they were
        // opened.
        Assert.Equal(new[] { first, second }, world.Gui.GetOpenPanels(PanelGroupIdEnum.None));
    }

    /// <summary>
    /// With the flag, asking for the current state means the opposite one, so an Out transition
    /// runs. Without it nothing starts, yet the callback still comes.
    /// </summary>
    [Theory]
    [InlineData(true, StatusEnum.Deactivated, new[] { "Out" }, new[] { "again:Panel" })]
    [InlineData(false, StatusEnum.Active, new string[0], new[] { "again:Panel" })]
    public void Opening_an_open_panel_closes_it_only_with_the_invert_flag(bool invert, StatusEnum after, string[] begun, string[] completions)
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel", invert: invert);
        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active, skipTransition: true);
        // A skipped transition is recorded by the player too, so the first opening is cleared to
        // leave only what the second request starts.
        player.Begun.Clear();

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active, world.Callback("again"));
        // Finish is called only when a transition was started; in the other row the callback must
        // have come from the request itself.
        if (begun.Length > 0)
        {
            player.Finish();
        }

        Assert.Equal(after, panel.CurStatus);
        Assert.Equal(begun, player.Begun);
        Assert.Equal(completions, world.Completions);
    }

    [Fact]
    public void Closing_a_closed_panel_starts_nothing_and_reports_completion_at_once()
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel");

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Deactivated, world.Callback("close"));

        // A blocked caller (a timeline waiting for the panel) must not wait for a transition that never comes.
        Assert.Empty(player.Begun);
        Assert.Equal(new[] { "close:Panel" }, world.Completions);
        // Input must not be blocked when no transition starts, as there would be no end to free it
        // again.
        Assert.Equal(ConstraintTypeEnum.None, world.AppliedInput);
    }

    [Theory]
    [InlineData(StatusEnum.Active)]
    [InlineData(StatusEnum.Deactivated)]
    public void A_skipped_transition_completes_within_the_call(StatusEnum wanted)
    {
        var world = GuiWorld.InAct();
        // Starts in the opposite state, so the request is a real change and not the shortcut for a
        // panel already there.
        var (panel, _) = world.Panel("Panel", defaultState: wanted == StatusEnum.Active ? StatusEnum.Deactivated : StatusEnum.Active);

        world.Gui.SetPanelStatus(null, panel, wanted, world.Callback("skip"), skipTransition: true);

        Assert.Equal(wanted, panel.CurStatus);
        Assert.Equal(wanted == StatusEnum.Active, panel.Owner.ActiveSelf);
        Assert.Equal(new[] { "skip:Panel" }, world.Completions);
        Assert.Equal(ConstraintTypeEnum.None, world.AppliedInput);
        Assert.Equal(TransitionDirectionEnum.None, panel.GetCurTransitionDirection());
    }

    [Fact]
    public void A_request_during_a_transition_waits_and_runs_when_it_ends()
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel");
        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active, world.Callback("open"));

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Deactivated, world.Callback("close"));

        // The request is queued: it neither cuts the opening short nor replaces it.
        Assert.Equal(1, panel.WaitingRequestCount);
        Assert.Equal(new[] { "In" }, player.Begun);
        player.Finish();
        Assert.Equal(new[] { "open:Panel" }, world.Completions);
        Assert.Equal(new[] { "In", "Out" }, player.Begun);
        // The same Finish that ended the opening started the queued closing, so input goes
        // straight from one block into the next.
        Assert.Equal(All, world.AppliedInput);
        player.Finish();
        Assert.Equal(new[] { "open:Panel", "close:Panel" }, world.Completions);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(ConstraintTypeEnum.None, world.AppliedInput);
    }

    [Fact]
    public void A_panel_switched_off_mid_opening_ends_its_transition_and_releases_the_input()
    {
        var world = GuiWorld.InAct();
        var (panel, _) = world.Panel("Panel");
        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active, world.Callback("open"));
        Assert.Equal(All, world.AppliedInput);

        // Content or a command switches the panel's canvas off before the transition is done.
        world.Canvas.SetActive(false);
        // The player is not finished here. The frame itself has to notice that the panel is no
        // longer active under its canvas; otherwise input would stay blocked and the callback
        // would never come.
        world.World.Host.RunFrame();

        Assert.Equal(new[] { "open:Panel" }, world.Completions);
        Assert.Equal(TransitionDirectionEnum.None, panel.GetCurTransitionDirection());
        Assert.Equal(ConstraintTypeEnum.None, world.AppliedInput);
    }

    [Fact]
    public void A_double_close_closes_once_and_still_reports_the_second_request()
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel", defaultState: StatusEnum.Active);

        panel.close();
        // This request waits behind the running close. By the time its turn comes the panel is
        // already closed, so it completes without a second Out.
        world.Gui.SetPanelStatus(null, panel, StatusEnum.Deactivated, world.Callback("second"));
        player.Finish();

        Assert.Equal(new[] { "Out" }, player.Begun);
        Assert.Equal(StatusEnum.Deactivated, panel.CurStatus);
        Assert.Equal(new[] { "second:Panel" }, world.Completions);
        Assert.Equal(0, panel.WaitingRequestCount);
    }

    [Fact]
    public void The_group_rule_first_completes_an_opening_panel_then_closes_it()
    {
        var world = GuiWorld.InAct();
        var (first, firstPlayer) = world.Panel("First", PanelGroupIdEnum.B);
        var (second, _) = world.Panel("Second", PanelGroupIdEnum.B);
        world.Gui.SetPanelStatus(null, first, StatusEnum.Active, world.Callback("first"));

        // Neither player is finished by the test: this one call has to end the first panel's
        // opening, close that panel and open the second.
        world.Gui.SetPanelStatus(null, second, StatusEnum.Active, world.Callback("second"), skipTransition: true);

        // The first panel's own callback came with the end of its opening; the new one with its closing.
        Assert.Equal(new[] { "first:First", "second:First", "second:Second" }, world.Completions);
        // The Out is listed although it was skipped: a skipped transition begins on its player and
        // is then ended within the call.
        Assert.Equal(new[] { "In", "Out" }, firstPlayer.Begun);
        Assert.Equal(StatusEnum.Deactivated, first.CurStatus);
        Assert.Equal(StatusEnum.Active, second.CurStatus);
    }

    [Fact]
    public void After_closing_the_registry_entry_is_gone_and_reopening_switches_the_object_on_first()
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel", PanelGroupIdEnum.C, StatusEnum.Active);
        // A panel opened by its default state is in the registry as well, without any request to
        // the manager.
        Assert.Equal(new[] { panel }, world.Gui.GetOpenPanels(PanelGroupIdEnum.C));

        panel.close();
        player.Finish();
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Empty(world.Gui.GetOpenPanels(PanelGroupIdEnum.C));

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active);
        // No " (off)" after In: the object, switched off by the close, was on again before the
        // player began.
        Assert.Equal(new[] { "Out", "In" }, player.Begun);
    }

    [Fact]
    public void The_close_button_closes_its_panel()
    {
        var world = GuiWorld.InAct();
        var button = world.Canvas.CreateChild("Close").AddComponent<Sipario.Engine.UI.Button>();
        var obj = world.Canvas.CreateChild("Panel");
        // Moves the button under the panel, so it is switched off together with it.
        button.Owner.Transform.SetParent(obj.Transform);
        obj.AddComponent<GuiTransitionManagement>();
        var panel = obj.AddComponent<GuiPanel>();
        panel.DefaultState = StatusEnum.Active;
        panel.BtnClose = button;
        panel.Init();

        button.Press();
        // The test assigns no player to the transition, so nothing has to be finished by hand and
        // one frame is enough to complete the close.
        world.World.Host.RunFrame();

        Assert.Equal(StatusEnum.Deactivated, panel.CurStatus);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Transitions_started_while_the_game_is_paused_run_on_real_time()
    {
        var world = GuiWorld.InAct();
        var (panel, player) = world.Panel("Panel");
        // With a scale of 0 game time stands still; a transition timed by it would never end and
        // would keep input blocked.
        world.World.Runtime.Time.Scale = 0f;

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active);

        Assert.Equal(new[] { "In unscaled" }, player.Begun);
    }

    [Fact]
    public void A_clip_panel_with_only_an_out_clip_plays_it_when_opening_and_nothing_when_closing()
    {
        var world = GuiWorld.InAct();
        var obj = world.Canvas.CreateChild("Panel");
        var clips = obj.AddComponent<ClipPlayer>();
        var transition = obj.AddComponent<GuiTransitionManagement>();
        var panel = obj.AddComponent<GuiPanel>();
        var outClip = new KeyedClip("panel_out", "test") { Length = 0.5f };
        // The arguments are the clip player, the in clip and the out clip. With no in clip the
        // opening falls back to the out clip, while closing does not play it, as the assertions
        // below show.
        var clipPlayer = new ClipTransitionPlayer(clips, null, outClip);
        transition.Player = clipPlayer;
        panel.Init();

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active);
        Assert.True(clips.IsPlayingClip("panel_out"));
        // The cap of 40 frames turns a transition that never ends into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 40 && panel.GetCurTransitionDirection() != TransitionDirectionEnum.None; i++)
        {
            world.World.Host.RunFrame();
        }

        Assert.Equal(StatusEnum.Active, panel.CurStatus);
        world.Gui.SetPanelStatus(null, panel, StatusEnum.Deactivated);
        Assert.False(clips.IsPlaying);
        // Closing plays no clip but still needs a frame before the status changes.
        world.World.Host.RunFrame();
        Assert.Equal(StatusEnum.Deactivated, panel.CurStatus);
    }

    [Fact]
    public void A_clip_moves_the_panel_from_its_offset_to_its_starting_place()
    {
        var world = GuiWorld.InAct();
        world.World.Main.MainMenuManager.Close();
        var obj = world.Canvas.CreateChild("Panel");
        Sipario.Engine.UI.RectTransform.Of(obj).AnchoredPosition = new System.Numerics.Vector2(100, 50);
        var clips = obj.AddComponent<ClipPlayer>();
        var transition = obj.AddComponent<GuiTransitionManagement>();
        // The offset the panel slides in from, 600 below its place: it starts near 50 - 600 =
        // -550.
        transition.LegacyTransitionIn.Param0 = new System.Numerics.Vector3(0, -600, 0);
        var slideIn = new KeyedClip("slide_in", "test") { Length = 0.5f };
        // The curve runs from 0, the full offset, to -1, which cancels it and brings the panel to
        // its place.
        slideIn.Curves.Add(new FloatCurve(new CurveTarget(string.Empty, nameof(GuiTransitionManagement), "CurRelativeNormalizedPosition.y"), new List<FloatKey> { new(0f, 0f), new(0.5f, -1f) }, KeyInterpolation.Linear));
        transition.Player = new ClipTransitionPlayer(clips, slideIn, null);
        var panel = obj.AddComponent<GuiPanel>();
        panel.Init();
        var rect = Sipario.Engine.UI.RectTransform.Of(obj);

        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active);
        world.World.Host.FrameDelta = 0.1f;
        world.World.Host.RunFrame();
        world.World.Host.RunFrame();
        // Two frames of 0.1 are 0.2 of the clip's 0.5, so the curve is at -0.4 and 60% of the
        // offset remains: about 50 - 360 = -310. The range is wide enough for a playback one frame
        // behind, about -430.
        Assert.InRange(rect.AnchoredPosition.Y, -500f, -100f);

        // Brings the total to 0.8, well past the clip's 0.5.
        world.World.Host.RunFrames(6);
        Assert.Equal(StatusEnum.Active, panel.CurStatus);
        // The comparison is exact, so the slide has to end on the place set before Init with no
        // remainder.
        Assert.Equal(new System.Numerics.Vector2(100, 50), rect.AnchoredPosition);
    }

    [Fact]
    public void A_panel_without_a_transition_component_still_opens_and_closes()
    {
        var world = GuiWorld.InAct();
        var obj = world.Canvas.CreateChild("Bare");
        var panel = obj.AddComponent<GuiPanel>();
        panel.DefaultState = StatusEnum.Deactivated;

        panel.Init();
        world.Gui.SetPanelStatus(null, panel, StatusEnum.Active, world.Callback("open"));
        world.World.Host.RunFrame();

        Assert.Equal(StatusEnum.Active, panel.CurStatus);
        Assert.Equal(new[] { "open:Bare" }, world.Completions);
        // The missing component is reported with the panel's full path, but it does not stop the
        // panel from working.
        Assert.Contains(world.World.Logs.Lines, l => l.Message.Contains("'Canvas/Bare' has no GuiTransitionManagement", StringComparison.Ordinal));
    }

    [Fact]
    public void The_confirmation_dialog_opens_within_the_call_configured_and_replaces_its_group()
    {
        // Init is held back because the dialog has to be assigned first; the test never
        // initialises the dialog itself.
        var world = GuiWorld.InAct(initGui: false);
        var (other, _) = world.Panel("Other", PanelGroupIdEnum.A, StatusEnum.Active);
        var obj = world.Canvas.CreateChild("Confirm");
        obj.AddComponent<GuiTransitionManagement>().Player = new FakeTransitionPlayer(obj);
        var dialog = obj.AddComponent<RecordingPanel>();
        dialog.PanelGroupID = PanelGroupIdEnum.A;
        dialog.DefaultState = StatusEnum.Deactivated;
        world.Gui.Panel_Confirmation = dialog;
        world.Gui.Init();
        Action ok = () => { };

        // No player is finished and no frame runs afterwards, so both the opening of the dialog
        // and the closing of the other panel must complete inside this call.
        world.Gui.ShowConfirmationDialog(ok, null, true, "Sure?");

        Assert.Equal(StatusEnum.Active, dialog.CurStatus);
        Assert.Equal(StatusEnum.Deactivated, other.CurStatus);
        // Configure receives the arguments in the order of the call, with the null kept in its
        // position.
        Assert.Equal(new object?[] { ok, null, true, "Sure?" }, dialog.Configured);
    }
}

/// <summary>A panel that keeps what it was configured with.</summary>
public sealed class RecordingPanel : GuiPanel
{
    /// <summary>
    /// Stays empty until Configure is called, so a dialog opened without being configured would
    /// fail the comparison.
    /// </summary>
    public object?[] Configured { get; private set; } = Array.Empty<object?>();

    public override void Configure(params object?[] args) => Configured = args;
}
