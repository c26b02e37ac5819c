/*
 * Checks when three interactive cutscenes hold their timeline and when they let it run on. A test
 * builds its scene under the shared DragWorld with Examine, Wardrobe or Phone, starts it, then
 * plays it through button presses, pointer drags or plain frames. The director's State is the main
 * witness: Paused means the scene still waits for the player, Playing means it does not. The
 * builders fill a scene's fields before they call Init, and the examine tests call Act first
 * because the image index is looked up in the current level.
 */
using System.Numerics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Commands;
using Sipario.Game.Tests.Gui;
using static Sipario.Game.CutSceneExamine;

namespace Sipario.Game.Tests.Cutscenes;

/// <summary>The examine, wardrobe and phone-delete scenes, in a headless game with the real GUI manager and pointer.</summary>
public class MinigameTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so objects, logs and the
    /// current level in this world do not carry over from one case to the next.
    /// </summary>
    private readonly DragWorld world = new();

    [Theory]
    [InlineData(ExamineUITemplateEnum.Swipe)]
    [InlineData(ExamineUITemplateEnum.FullScreenBG)]
    [InlineData(ExamineUITemplateEnum.FullScreenNoBG)]
    public void Examine_shows_the_acts_image_in_one_layout_and_continue_resumes_its_timeline_once(ExamineUITemplateEnum template)
    {
        // Three images let the run ask for index 2 while the second start below asks for index 0,
        // so the two can be told apart by reference.
        var images = Act(3);
        var (manager, examine) = Examine();
        var finished = 0;

        manager.ExecuteExamine(template, null, 2, needDragToContinue: true, (_, _) => finished++);
        // The bare timeline from the Director helper holds no pause of its own, so the test gives
        // the pause command that a real timeline would send.
        examine.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);

        // The enum value doubles as the index into Templates. For FullScreenBG it is 1, so the
        // expected active flags are false, true, false: one layout shown and the other two hidden.
        var index = (int)template;
        Assert.Equal(new[] { index == 0, index == 1, index == 2 }, examine.Templates.Select(t => t!.Root!.Owner.ActiveSelf));
        Assert.Same(images[2], examine.Templates[index]!.Img!.Sprite!.Image);
        Assert.True(examine.Templates[index]!.IconDrag!.Owner.ActiveSelf);
        Assert.True(examine.NeedDragToContinue);
        Assert.Equal(PlayState.Paused, examine.Director!.State);

        // A second start while it runs keeps this run's layout and waits for its end.
        manager.ExecuteExamine((ExamineUITemplateEnum)((index + 1) % 3), null, 0, false, (_, _) => finished++);
        // The second start asked for the next layout, wrapping from 2 to 0, and for image 0. Both
        // checks would fail if that call had replaced the running layout or its sprite.
        Assert.True(examine.Templates[index]!.Root!.Owner.ActiveSelf);
        Assert.Same(images[2], examine.Templates[index]!.Img!.Sprite!.Image);

        // Continue lets the timeline run on but does not end the scene; the run is over when
        // CutScene_Finish is called.
        examine.Templates[index]!.Btn_Continue!.Press();
        Assert.Equal(PlayState.Playing, examine.Director.State);

        examine.CutScene_Finish();
        // With the run over, a new pause followed by Continue must leave the director Paused. A
        // press that still resumed here would mean the button stayed tied to the finished run.
        examine.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        examine.Templates[index]!.Btn_Continue!.Press();

        // One finish settles both starts, so the counter gets one from the first callback and one
        // from the callback that joined later. The extra press adds nothing.
        Assert.Equal(2, finished);
        Assert.Equal(PlayState.Paused, examine.Director.State);
        Assert.False(examine.Owner.ActiveSelf);
    }

    [Fact]
    public void The_examine_command_waits_for_the_scene_to_finish_and_goes_on_at_once_without_one()
    {
        Act(1);
        var (manager, examine) = Examine();
        var caller = Dispatcher();

        // The caller has a director of its own. The command pauses that one while the examine
        // scene executes, and CutScene_Finish sets it playing again.
        caller.CutScene_ExecuteExamine(ExamineUITemplateEnum.FullScreenBG, null!, 0, false, true);
        Assert.True(examine.IsExecuting);
        Assert.Equal(PlayState.Paused, caller.Director!.State);

        examine.CutScene_Finish();
        Assert.Equal(PlayState.Playing, caller.Director.State);

        // Without an examine scene nobody would ever report a finish, so the same command has to
        // leave the caller Playing as soon as it returns.
        manager.CutScene_Examine = null;
        caller.CutScene_ExecuteExamine(ExamineUITemplateEnum.Swipe, null!, 0, false, true);
        Assert.Equal(PlayState.Playing, caller.Director.State);
    }

    [Fact]
    public void Examine_with_a_missing_layout_or_an_image_outside_the_act_still_runs_and_resumes()
    {
        Act(1);
        // Two layouts fill indices 0 and 1, which leaves FullScreenNoBG, index 2, without an
        // entry.
        var (manager, examine) = Examine(layouts: 2);

        manager.ExecuteExamine(ExamineUITemplateEnum.FullScreenNoBG, null, 0);
        examine.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        // No layout is shown, so there is no Continue button to press and the handler is called
        // directly. It must still resume the timeline, or the player would be stuck.
        examine.onBtnClicked(7);

        Assert.Equal(PlayState.Playing, examine.Director!.State);
        Assert.All(examine.Templates, t => Assert.False(t!.Root!.Owner.ActiveSelf));
        Assert.Contains(world.World.Logs.Lines, l => l.Message.Contains("no layout FullScreenNoBG", StringComparison.Ordinal));

        // The first run has to end here, because a start during a run keeps the old layout and
        // image and index 5 would not be looked up.
        examine.CutScene_Finish();
        manager.ExecuteExamine(ExamineUITemplateEnum.Swipe, null, 5);
        examine.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        examine.Templates[0]!.Btn_Continue!.Press();

        // The act holds one image, so 0 is its last valid index. Asking for 5 leaves the sprite
        // null and logs the problem, while Continue goes on working.
        Assert.Null(examine.Templates[0]!.Img!.Sprite);
        Assert.Equal(PlayState.Playing, examine.Director.State);
        Assert.Contains(world.World.Logs.Lines, l => l.Message.Contains("examination image 5 is not among the act's 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Wardrobe_waits_until_every_garment_is_dragged_off_and_one_dropped_back_keeps_it_waiting()
    {
        var wardrobe = Wardrobe(out var coat, out var scarf);
        wardrobe.Execute();
        wardrobe.StartGame();
        Assert.Equal(PlayState.Paused, wardrobe.Director!.State);

        // The coat spans 770 to 950 across and the hidden object 760 to 1160. Moved by 600 the
        // coat spans 1370 to 1550, clear of it, but the scarf still covers the object, so the wait
        // goes on.
        Drag(coat, new Vector2(600, 0));
        Assert.Equal(PlayState.Paused, wardrobe.Director.State);

        // The scarf is held off the hidden object, then dropped back on it.
        var from = new Vector2(scarf.Transform.Position.X, scarf.Transform.Position.Y);
        world.Press(from);
        // The scarf is clear of the object here, but the pointer still holds it. The game must
        // stay in progress, since the garment can come back before the release.
        world.MoveTo(from, from + new Vector2(-600, 0));
        Assert.True(wardrobe.GameInProgress);
        world.MoveTo(from + new Vector2(-600, 0), from);
        world.Release();
        // A frame runs after the release so that the wardrobe can look at the dropped position
        // before the state is checked.
        world.World.Host.RunFrame();
        Assert.Equal(PlayState.Paused, wardrobe.Director.State);

        // Drag reads the scarf's present position, which is the starting one again, and this time
        // lets go at a distance: its centre moves from 1060 to 460.
        Drag(scarf, new Vector2(-600, 0));
        world.World.Host.RunFrame();

        Assert.Equal(PlayState.Playing, wardrobe.Director.State);
        Assert.False(wardrobe.GameInProgress);
    }

    [Fact]
    public void Wardrobe_counts_a_ghost_left_on_the_hidden_object_and_a_garment_held_by_the_pointer()
    {
        var wardrobe = Wardrobe(out var coat, out var scarf);
        coat.DragMode = GuiDragAndDropElementBase.DragModeEnum.Ghost;
        wardrobe.Execute();
        // The scarf is taken away before StartGame, so the coat alone decides whether the wait
        // ends.
        Drag(scarf, new Vector2(-600, 0));
        wardrobe.StartGame();

        // In Ghost mode the drag creates a clone. It is already 600 away from the coat's place,
        // yet the timeline stays Paused because the pointer has not let go.
        Drag(coat, new Vector2(600, 0), hold: true);
        Assert.NotNull(coat.DragClonedObject);
        Assert.Equal(PlayState.Paused, wardrobe.Director!.State);

        world.Release();
        world.World.Host.RunFrame();

        Assert.Equal(PlayState.Playing, wardrobe.Director.State);
    }

    [Fact]
    public void Wardrobe_does_not_wait_for_a_cover_that_cannot_be_dragged()
    {
        var wardrobe = Wardrobe(out var coat, out var scarf);
        // With DragMode None the coat stays over the hidden object for good. Waiting for it would
        // never end, so removing the scarf is enough, and the log names the coat by its path.
        coat.DragMode = GuiDragAndDropElementBase.DragModeEnum.None;
        wardrobe.Execute();
        Drag(scarf, new Vector2(-600, 0));
        wardrobe.StartGame();
        world.World.Host.RunFrame();

        Assert.Equal(PlayState.Playing, wardrobe.Director!.State);
        Assert.Contains(world.World.Logs.Lines, l => l.Message.Contains("cannot be dragged", StringComparison.Ordinal) && l.Message.Contains(coat.Owner.Path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("messages first")]
    [InlineData("images first")]
    [InlineData("mixed")]
    public void Phone_resumes_once_when_both_lists_are_emptied_in_any_order(string order)
    {
        // Two messages and three images make five deletions, and the sequences below all hold two
        // "m" and three "i".
        var phone = Phone(messages: 2, images: 3);
        phone.Execute();
        phone.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        var resumes = 0;
        phone.Director!.Timeline!.Tracks.Clear();
        var sequence = order switch
        {
            "messages first" => new[] { "m", "m", "i", "i", "i" },
            "images first" => new[] { "i", "i", "i", "m", "m" },
            _ => new[] { "i", "m", "i", "m", "i" },
        };

        for (var i = 0; i < sequence.Length; i++)
        {
            var session = sequence[i] == "m" ? phone.Session_Messages! : phone.Session_Images!;
            Open(phone, session);
            Assert.Equal(session.SessionName, phone.textMesh_Title!.Text);
            // The state is read just before the deletion so that a change from Paused to Playing
            // can be counted. The final count of 1 shows that the resume happened once.
            var state = phone.Director.State;
            DeleteOne(session);
            resumes += state == PlayState.Paused && phone.Director.State == PlayState.Playing ? 1 : 0;
            // Emptying one list is not enough. With messages first, the message list is empty
            // after i = 1, but the timeline stays Paused until i = 4.
            Assert.Equal(i == sequence.Length - 1 ? PlayState.Playing : PlayState.Paused, phone.Director.State);
            // Back works here because DeleteOne has already run the frames that finish the delete
            // animation; during it the press would be ignored.
            phone.Btn_Back!.Press();
            Assert.Equal("Main Menu", phone.textMesh_Title.Text);
            Assert.True(phone.MainMenu!.ActiveSelf);
        }

        Assert.Equal(1, resumes);
        Assert.True(phone.BothCompleted);
    }

    [Fact]
    public void Phone_ignores_presses_and_back_while_an_item_is_deleting()
    {
        var phone = Phone(messages: 2, images: 1);
        phone.Execute();
        var messages = phone.Session_Messages!;
        Open(phone, messages);
        // RemainingItems shrinks as items go, so the array keeps hold of both items for the checks
        // made after the first is deleted.
        var items = messages.RemainingItems.ToArray();

        // No frame runs between these three presses, so the first item is still being deleted when
        // the second item and Back are pressed.
        items[0].Btn_Main!.Press();
        items[1].Btn_Main!.Press();
        phone.Btn_Back!.Press();

        Assert.True(messages.ItemIsDeleting);
        // A DeletingStart of -1 belongs to an item whose deletion has not begun, which proves that
        // the second press was dropped and not queued.
        Assert.Equal(-1f, items[1].DeletingStart);
        Assert.Same(messages, phone.CurSession);

        // Running 0.3 s outlasts the 0.1 s clip. The item is then gone, the block is lifted, and
        // Back closes the session.
        RunSeconds(0.3f);
        Assert.False(items[0].IsLive());
        Assert.False(messages.ItemIsDeleting);
        phone.Btn_Back!.Press();
        Assert.Null(phone.CurSession);
    }

    [Fact]
    public void Phone_emptied_before_its_timeline_waits_does_not_hold_the_wait_and_a_second_run_completes()
    {
        var phone = Phone(messages: 1, images: 1);
        phone.Execute();
        Open(phone, phone.Session_Messages!);
        DeleteOne(phone.Session_Messages!);
        phone.Btn_Back!.Press();
        Open(phone, phone.Session_Images!);
        DeleteOne(phone.Session_Images!);

        // The pause arrives when both lists are already empty. No later deletion could end the
        // wait, so the timeline has to stay Playing.
        phone.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        Assert.Equal(PlayState.Playing, phone.Director!.State);

        phone.CutScene_Finish();
        // The second run starts with the items already deleted, so it must count as complete
        // without any press.
        phone.Execute();
        phone.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);

        Assert.True(phone.BothCompleted);
        Assert.Equal(PlayState.Playing, phone.Director.State);
    }

    /// <summary>
    /// Makes a level with one section current and gives it the images that the examine scene picks
    /// by index. The assets are returned so that tests can compare sprites by reference.
    /// </summary>
    private ImageAsset[] Act(int images)
    {
        var level = world.World.Startup.CreateObject("Level").AddComponent<Level>();
        level.Owner.CreateChild("Section").AddComponent<Section>();
        var assets = Enumerable.Range(0, images).Select(i => new ImageAsset($"art/examine-{i}.png", $"/nowhere/examine-{i}.png", 64, 64)).ToArray();
        level.TexturesConfig.Examination.Sprites = assets;
        world.World.Main.GameManager.LevelManager.CurLevel = level;
        return assets;
    }

    /// <summary>
    /// The layouts count sets the length of Templates, so an enum value equal to it or above has no
    /// entry. The manager's Init comes last, once the director, the layouts and the examine scene
    /// are in place.
    /// </summary>
    private (CutScenesManagement Manager, CutSceneExamine Examine) Examine(int layouts = 3)
    {
        var obj = DragWorld.Rect(world.Canvas, "Examine", new Vector2(960, 540), new Vector2(1920, 1080));
        var examine = obj.AddComponent<CutSceneExamine>();
        examine.Director = Director(obj);
        examine.Templates = Enumerable.Range(0, layouts).Select(i =>
        {
            var root = DragWorld.Rect(obj, $"Layout{i}", new Vector2(960, 540), new Vector2(1920, 1080));
            var icon = root.CreateChild("IconDrag");
            icon.AddComponent<RawImage>();
            // The icon starts hidden, so finding it active later shows that the run with
            // needDragToContinue switched it on.
            icon.SetActive(false);
            return (TemplateConfiguration?)new TemplateConfiguration
            {
                Root = root.Transform,
                Img = DragWorld.Rect(root, "Img", new Vector2(960, 540), new Vector2(800, 600)).GetComponent<Image>(),
                Btn_Continue = DragWorld.Rect(root, "Continue", new Vector2(1700, 100), new Vector2(200, 100)).AddComponent<Button>(),
                IconDrag = icon.GetComponent<RawImage>(),
            };
        }).ToArray();

        var manager = world.World.Root.CreateChild("CutScenes").AddComponent<CutScenesManagement>();
        manager.CutScene_Examine = examine;
        world.World.Main.GameManager.LevelManager.CutScenesManager = manager;
        manager.Init();
        return (manager, examine);
    }

    /// <summary>A wardrobe whose hidden object (400x200 at the centre) lies under a coat and a scarf.</summary>
    private CutSceneArmadio Wardrobe(out GuiDragAndDropElementBase coat, out GuiDragAndDropElementBase scarf)
    {
        var obj = DragWorld.Rect(world.Canvas, "Wardrobe", new Vector2(960, 540), new Vector2(1920, 1080));
        var wardrobe = obj.AddComponent<CutSceneArmadio>();
        wardrobe.Director = Director(obj);
        var pen = DragWorld.Rect(obj, "PenDrive", new Vector2(960, 540), new Vector2(400, 200));
        var collider = pen.AddComponent<PolygonCollider2D>();
        // The corners are offsets from the centre of the object, so they match its 400 by 200
        // rectangle: 760 to 1160 across and 440 to 640 in height.
        collider.Points = new List<Vector2> { new(-200, -100), new(200, -100), new(200, 100), new(-200, 100) };
        wardrobe.Collider_PenDrive = collider;
        coat = Garment(obj, "Coat", new Vector2(860, 540));
        scarf = Garment(obj, "Scarf", new Vector2(1060, 540));
        wardrobe.ObjectsToMove = new GuiDragAndDropElementBase?[] { coat, scarf };
        wardrobe.Init();
        return wardrobe;
    }

    /// <summary>
    /// Builds a garment whose collider matches its 180 by 180 rectangle. At centres 860 and 1060
    /// the two span 770 to 950 and 970 to 1150, so both lie within the hidden object without
    /// touching each other, and a press on one centre cannot hit the other.
    /// </summary>
    private static GuiDragAndDropElementBase Garment(SceneObject parent, string name, Vector2 centre)
    {
        var obj = DragWorld.Rect(parent, name, centre, new Vector2(180, 180));
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(180, 180);
        var element = obj.AddComponent<GuiDragAndDropElementBase>();
        element.DragMode = GuiDragAndDropElementBase.DragModeEnum.Move;
        element.Init();
        return element;
    }

    /// <summary>
    /// Presses at the element's present centre and moves by the given offset. With hold set the
    /// pointer stays down, and the caller has to release it.
    /// </summary>
    private void Drag(GuiDragAndDropElementBase element, Vector2 by, bool hold = false)
    {
        var from = new Vector2(element.Transform.Position.X, element.Transform.Position.Y);
        world.Press(from);
        world.MoveTo(from, from + by);
        if (!hold)
        {
            world.Release();
        }
    }

    /// <summary>A phone with a menu, a back button, a title and two lists of items whose delete animation is 0.1 s.</summary>
    private CutSceneMobileDelete Phone(int messages, int images)
    {
        var obj = DragWorld.Rect(world.Canvas, "Phone", new Vector2(960, 540), new Vector2(1920, 1080));
        var phone = obj.AddComponent<CutSceneMobileDelete>();
        phone.Director = Director(obj);
        phone.textMesh_Title = obj.CreateChild("Title").AddComponent<Engine.Text.RichTextLabel>();
        phone.MainMenu = obj.CreateChild("Menu");
        phone.Btn_MenuSessionMessages = phone.MainMenu.CreateChild("Messages").AddComponent<Button>();
        phone.Btn_MenuSessionImages = phone.MainMenu.CreateChild("Images").AddComponent<Button>();
        phone.Btn_Back = obj.CreateChild("Back").AddComponent<Button>();
        phone.Session_Messages = Session(obj, "Messages", messages);
        phone.Session_Images = Session(obj, "Images", images);
        phone.Init();
        return phone;
    }

    /// <summary>
    /// Items need both a button and a clip player with a default clip, since a press starts the
    /// deletion and the clip gives it its length. The list starts inactive and is shown through the
    /// menu.
    /// </summary>
    private static MobileDeleteSession Session(SceneObject parent, string name, int items)
    {
        var session = parent.CreateChild(name + " list").AddComponent<MobileDeleteSession>();
        session.SessionName = name;
        for (var i = 0; i < items; i++)
        {
            var item = session.Owner.CreateChild($"Item{i}");
            item.AddComponent<MobileDeleteItem>().Btn_Main = item.AddComponent<Button>();
            var player = item.AddComponent<Engine.Animation.ClipPlayer>();
            player.AddClip(new Engine.Animation.KeyedClip("delete", "test") { Length = 0.1f });
            player.DefaultClip = "delete";
        }

        session.Owner.SetActive(false);
        return session;
    }

    /// <summary>
    /// Picks the menu button by reference: the message session gets its own button, and any other
    /// session is taken for the images.
    /// </summary>
    private static void Open(CutSceneMobileDelete phone, MobileDeleteSession session) =>
        (ReferenceEquals(session, phone.Session_Messages) ? phone.Btn_MenuSessionMessages : phone.Btn_MenuSessionImages)!.Press();

    /// <summary>
    /// Needs at least one remaining item, because First throws on an empty list. The 0.3 s is three
    /// times the clip's length, so the item is gone before the count is compared.
    /// </summary>
    private void DeleteOne(MobileDeleteSession session)
    {
        var count = session.RemainingItems.Count();
        session.RemainingItems.First().Btn_Main!.Press();
        RunSeconds(0.3f);
        Assert.Equal(count - 1, session.RemainingItems.Count());
    }

    /// <summary>
    /// Runs whole frames until the time is reached, so it may overshoot by part of a frame; zero
    /// seconds runs none. FrameDelta must be above zero or the loop would not end.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += world.World.Host.FrameDelta)
        {
            world.World.Host.RunFrame();
        }
    }

    private TestDispatcher Dispatcher()
    {
        var obj = world.World.Startup.CreateObject("Caller");
        var dispatcher = obj.AddComponent<TestDispatcher>();
        dispatcher.Director = Director(obj);
        return dispatcher;
    }

    /// <summary>
    /// The director plays from the start, so a later Paused can be put down to the scene. The
    /// duration of 100 is far longer than the frames run here, which keeps the timeline from
    /// reaching its end during a test.
    /// </summary>
    private static Director Director(SceneObject obj)
    {
        var director = obj.AddComponent<Director>();
        director.WrapMode = WrapMode.Hold;
        director.Timeline = new Timeline { Duration = 100 };
        director.Play();
        return director;
    }
}
