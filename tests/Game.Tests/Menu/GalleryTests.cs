/*
 * Tests the act page's slide gallery, its viewer and the replay of the rhythm game. OpenActPage
 * stores how many slides were won, opens the menu and selects act 0; the tests then press
 * thumbnails or buttons and let frames pass before they look at the result. Drag imitates a finger
 * for the swipe test, moving the pointer over several frames.
 */
using System.Numerics;
using Sipario.Engine.UI;
using static Sipario.Game.GuiComponent;

namespace Sipario.Game.Tests.Menu;

/// <summary>The act page's gallery of rhythm-game slides and its full-screen viewer, on the test act's three slides.</summary>
public class GalleryTests
{
    [Fact]
    public void Won_slides_show_their_pictures_the_rest_a_lock_and_the_viewer_opens_on_the_tapped_one()
    {
        var menu = OpenActPage(won: 2);
        var acts = menu.Acts;

        Assert.Equal("2 / 3", MenuScene.LabelOf(acts.Label_RythmGameProgress));
        // The won value is a count, so 2 unlocks slides 0 and 1 and leaves index 2 locked. The
        // viewer opens on that slide all the same, with the lock picture and an empty subtitle.
        Assert.Equal(new[] { false, false, true }, acts.Thumbs.Select(t => t.Locked));
        Assert.True(acts.Btn_StartRythmGame!.Interactable);

        acts.Thumbs[2].Btn!.Press();
        menu.Frames(3);
        var viewer = acts.Panel_ImgBrowser!;
        Assert.Equal(StatusEnum.Active, viewer.CurStatus);
        Assert.Equal(2, viewer.CurrentSlide);
        Assert.Equal("3 / 3", MenuScene.LabelOf(viewer.Label_SlideNumber));
        Assert.Same(acts.SpriteSlideLocked, viewer.Slides[2].Img!.Sprite);
        Assert.Equal("1952: the first season under the new curtain.", MenuScene.LabelOf(viewer.Slides[0].Label_SubTitle));
        Assert.Equal(string.Empty, MenuScene.LabelOf(viewer.Slides[2].Label_SubTitle));
    }

    [Fact]
    public void A_swipe_glides_to_the_nearest_slide_and_cannot_pass_the_ends()
    {
        var menu = OpenActPage(won: 3);
        var acts = menu.Acts;
        acts.Thumbs[0].Btn!.Press();
        menu.Frames(3);
        var viewer = acts.Panel_ImgBrowser!;
        var host = menu.Startup.Host;
        var centre = new Vector2(640, 360);

        // Past the middle of the next slide (more than half of 1,760 canvas units, 1.5 a window pixel), so it glides there.
        Drag(host, centre + new Vector2(350, 0), centre - new Vector2(350, 0));
        menu.Frames(90);
        Assert.Equal(1, viewer.CurrentSlide);
        Assert.Equal("2 / 3", MenuScene.LabelOf(viewer.Label_SlideNumber));

        // A short swipe glides back to where it was.
        Drag(host, centre, centre - new Vector2(150, 0));
        // The drag covered 150 window pixels, or 225 canvas units, far less than the 880 that make
        // half a slide. The 90 frames give the glide time to end.
        menu.Frames(90);
        Assert.Equal(1, viewer.CurrentSlide);

        // Swiping right from the first slide ends the drag; the row glides back to slide 0.
        viewer.GotoSlideInstant(0);
        Drag(host, centre, centre + new Vector2(600, 0));
        menu.Frames(90);
        Assert.Equal(0, viewer.CurrentSlide);
        // The position is checked as well as the index, since a row that stopped partway could
        // already report slide 0.
        Assert.Equal(0f, viewer.CurSwipeNormPos, 2);
    }

    [Fact]
    public void A_completed_act_replays_its_rhythm_game_and_the_menu_comes_back_on_the_act_page()
    {
        var menu = OpenActPage(won: 1);
        var game = ((CutScenesManagement)menu.Main.GameManager.LevelManager.CutScenesManager!).CutScene_RythmGame!;

        menu.Press(menu.Acts.Btn_StartRythmGame);
        Assert.True(game.IsExecuting);
        Assert.Equal(GuiStatusEnum.Deactivated, menu.Main.MainMenuManager.Status);
        Assert.NotNull(game.Container_SlidesImages!.GetChild(0).Owner.GetComponent<Image>()!.Sprite);

        game.SkipToEnd();
        // Waits at most 1,200 frames for the game to close after the skip; the assertion below
        // catches a game that is still running.
        for (var i = 0; i < 60 * 20 && game.IsExecuting; i++)
        {
            menu.Frames(1);
        }

        menu.Frames(30);
        Assert.False(game.IsExecuting);
        Assert.Equal(GuiStatusEnum.Active, menu.Main.MainMenuManager.Status);
        Assert.Equal(StatusEnum.Active, menu.Acts.CurStatus);
        // The count was set to 1 before the replay and must still be 1, so skipping to the end of
        // a replay neither adds to the progress nor clears it.
        Assert.Equal(1f, menu.Progress.GetVariable(GameProgressManagement.VariableEnum.RythmGame)!.Values[0].FloatValue);
    }

    [Fact]
    public void The_act_being_played_cannot_replay_its_rhythm_game()
    {
        // With reached at 0, act 0 is the one being played; the default of 1 makes it a completed
        // act whose game can be replayed.
        var menu = OpenActPage(won: 0, reached: 0);
        Assert.False(menu.Acts.Btn_StartRythmGame!.Interactable);
    }

    private static MenuScene OpenActPage(int won, int reached = 1)
    {
        var menu = MenuScene.Open(reachedLevelId: reached);
        // Written before the menu opens and the act is selected, so the count is in place when the
        // gallery is shown.
        menu.Progress.GetVariable(GameProgressManagement.VariableEnum.RythmGame)!.Values[0].FloatValue = won;
        menu.Main.MainMenuManager.Open(1);
        menu.Frames(30);
        menu.Acts.SelectAct(0);
        menu.Frames(3);
        Assert.Equal(StatusEnum.Active, menu.Acts.CurStatus);
        return menu;
    }

    /// <summary>Presses, moves in steps and releases, as a finger does.</summary>
    private static void Drag(Engine.Hosting.HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.Input.PointerPosition = from;
        host.Input.ButtonsHeld[0] = true;
        // The press gets a frame of its own at the starting point, before any movement, so the
        // drag is measured from there.
        host.RunFrame();
        // Ten equal steps, one per frame: a drag of 700 pixels moves 70 pixels at a time and ends
        // exactly at the target when i is 10.
        for (var i = 1; i <= 10; i++)
        {
            host.Input.PointerPosition = Vector2.Lerp(from, to, i / 10f);
            host.RunFrame();
        }

        // Released with the pointer still at the target, and given a frame so that the viewer sees
        // the end of the drag.
        host.Input.ButtonsHeld[0] = false;
        host.RunFrame();
    }
}
