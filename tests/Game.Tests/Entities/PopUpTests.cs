/*
 * Tests pop-ups from showing to hiding: life time, fades, click listeners and, for the text
 * balloon, size and place on screen. PopUpRig builds an icon under a carrier object, and
 * PopUpTests drives it with SetIcon, SetWantedStatus and OnClick while Seconds advances the host.
 * Several expectations rest on the fade-out lasting one second, during which the pop-up still
 * counts as showing. PopUpBarkTests builds its own scene because it needs a camera and a text
 * label.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Animation;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game.Tests.Entities;

/// <summary>A character-less pop-up built in code, with the shipped fade clips, stepped at 50 frames a second.</summary>
internal sealed class PopUpRig
{
    /// <summary>
    /// Builds Carrier, Icon, Canvas and Image, each the child of the one before. The carrier exists
    /// so that a test can switch off a parent without touching the pop-up itself.
    /// </summary>
    public PopUpRig(bool withClips = true)
    {
        Host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content")) { FrameDelta = 0.02f };
        var carrier = Runtime.CreateObject("Carrier");
        var obj = Runtime.CreateObject("Icon");
        obj.Transform.SetParent(carrier.Transform, false);
        var canvas = Runtime.CreateObject("Canvas");
        canvas.Transform.SetParent(obj.Transform, false);
        // Canvas units are scaled to world units here: 80 by 90 becomes 0.8 by 0.9.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(80f, 90f);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.World;
        var image = Runtime.CreateObject("Image");
        image.Transform.SetParent(canvas.Transform, false);
        image.AddComponent<RectTransform>().SizeDelta = new Vector2(80f, 90f);
        Image = image.AddComponent<Image>();
        if (withClips)
        {
            var player = obj.AddComponent<ClipPlayer>();
            foreach (var name in new[] { "Transition_PopupIcon_Spring_In", "Transition_PopupIcon_Scale_Out" })
            {
                // The clip is loaded for the object's path, so the icon must already sit under its
                // carrier at this point.
                player.AddClip(ClipLibrary.Of(Runtime).Load($"animations/popups/{name}.clip.json", obj.Path)!);
            }
        }

        Icons = new[] { Sprite("a"), Sprite("b") };
        PopUp = obj.AddComponent<PopUpIcon>();
        PopUp.CurSpriteRenderer = Image;
        PopUp.SourceSpriteIcons = Icons;
        Carrier = carrier;
        // Init comes after the clips, the image and the icons are in place, so that it finds the
        // pop-up complete.
        PopUp.Init();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SceneObject Carrier { get; }

    public PopUpIcon PopUp { get; }

    public Image Image { get; }

    public Sprite[] Icons { get; }

    /// <summary>
    /// Settable from outside because one test counts in a listener of its own instead of using
    /// Counter.
    /// </summary>
    public int Clicks { get; set; }

    public EventHandler Counter => (_, _) => Clicks++;

    /// <summary>
    /// Rounds before the cast: a float quotient that falls just below a whole number, such as
    /// 104.99999 for 2.1 s, would otherwise lose a frame.
    /// </summary>
    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / 0.02f));

    private static Sprite Sprite(string name) => new(new ImageAsset(name, name, 4, 4));
}

public class PopUpTests
{
    public enum Hide
    {
        Click,
        HideAnimated,
        HideAtOnce,
        Life,
        CarrierOff,
    }

    [Theory]
    // life given, seconds later, still showing?
    [InlineData(0f, 10f, true)]
    [InlineData(2f, 1.5f, true)]
    [InlineData(2f, 2.1f, true)]   // fading out: the object goes off one second after the fade starts
    [InlineData(2f, 3.1f, false)]
    [InlineData(-1f, 10f, true)]   // a new pop-up given no life stays until hidden
    public void Life_modes_keep_or_drop_the_pop_up(float life, float after, bool showing)
    {
        var rig = new PopUpRig();

        rig.PopUp.SetIcon(0, life);
        rig.Seconds(after);

        Assert.Equal(showing, rig.PopUp.IsShowing);
    }

    /// <summary>
    /// A life of 2 s plus the fade is over by 3.5 s. The second SetIcon names no life and must
    /// reuse the stored one: still showing after 1.5 s, gone after 3.5 s in total.
    /// </summary>
    [Fact]
    public void A_life_of_two_seconds_stays_when_the_pop_up_is_shown_again_with_the_default_life()
    {
        var rig = new PopUpRig();
        rig.PopUp.SetIcon(0, 2f);
        rig.Seconds(3.5f);
        Assert.False(rig.PopUp.IsShowing);

        rig.PopUp.SetIcon(1);
        rig.Seconds(1.5f);
        Assert.True(rig.PopUp.IsShowing);
        rig.Seconds(2f);

        Assert.Equal(PopUpBase.LifeModeEnum.Duration, rig.PopUp.LifeMode);
        Assert.Equal(2f, rig.PopUp.DefaultLifeDuration);
        Assert.False(rig.PopUp.IsShowing);
    }

    /// <summary>
    /// The life of 0.1 s runs out while the fade-in is still playing. At 0.2 s the pop-up must
    /// therefore not be hiding yet, and by 0.5 s, with the fade-in over, it must be.
    /// </summary>
    [Fact]
    public void A_timed_pop_up_starts_hiding_only_once_its_fade_in_has_stopped()
    {
        var rig = new PopUpRig();

        rig.PopUp.SetIcon(0, 0.1f);
        rig.Seconds(0.2f);
        Assert.False(rig.PopUp.IsHiding);
        Assert.True(rig.PopUp.Animation!.IsPlayingClip(rig.PopUp.FadeInAnimationName));

        rig.Seconds(0.3f);
        Assert.True(rig.PopUp.IsHiding);
    }

    /// <summary>
    /// With restartIfPlaying false, a pop-up already on screen takes only the new sprite. The life
    /// of 5 s, the hide-on-click flag and the callback of the second call are all dropped.
    /// </summary>
    [Fact]
    public void Shown_again_without_restart_only_the_image_changes()
    {
        var rig = new PopUpRig();
        rig.PopUp.SetIcon(0, 0f, hideOnClick: false);

        rig.PopUp.SetIcon(1, 5f, restartIfPlaying: false, hideOnClick: true, clickCallback: rig.Counter);

        Assert.Same(rig.Icons[1], rig.Image.Sprite);
        Assert.Equal(PopUpBase.LifeModeEnum.Manual, rig.PopUp.LifeMode);
        Assert.False(rig.PopUp.hideOnClick);
        Assert.False(rig.PopUp.ClickHasListeners());
    }

    /// <summary>
    /// The rig has two icons, so index 7 matches none. The sprite from the earlier call stays and
    /// no exception is thrown.
    /// </summary>
    [Fact]
    public void An_icon_index_out_of_range_keeps_the_image_and_still_shows()
    {
        var rig = new PopUpRig();
        rig.PopUp.SetIcon(1);

        rig.PopUp.SetIcon(7);

        Assert.Same(rig.Icons[1], rig.Image.Sprite);
        Assert.True(rig.PopUp.IsShowing);
    }

    /// <summary>
    /// The animated argument is read only by the two SetWantedStatus cases; the other ways ignore
    /// it.
    /// </summary>
    [Theory]
    [InlineData(Hide.Click, true)]
    [InlineData(Hide.HideAnimated, true)]
    [InlineData(Hide.HideAtOnce, false)]
    [InlineData(Hide.Life, true)]
    [InlineData(Hide.CarrierOff, true)]
    public void The_click_listener_is_called_exactly_once_however_the_pop_up_goes(Hide how, bool animated)
    {
        var rig = new PopUpRig();
        rig.PopUp.SetIcon(0, how == Hide.Life ? 1f : 0f, clickCallback: rig.Counter);
        // Half a second lets the fade-in finish, so the hide starts from a pop-up that is fully
        // shown.
        rig.Seconds(0.5f);

        // Life has no case here: its one second was given to SetIcon and runs out by itself during
        // the three seconds below.
        switch (how)
        {
            case Hide.Click:
                rig.PopUp.OnClick();
                break;
            case Hide.HideAnimated:
            case Hide.HideAtOnce:
                rig.PopUp.SetWantedStatus(false, skipAnim: !animated);
                break;
            case Hide.CarrierOff:
                rig.Carrier.SetActive(false);
                break;
        }

        rig.Seconds(3f);
        // With the pop-up gone, a late click, the carrier's return and a second hide each try to
        // raise the listener again. The count must stay at one, so the listener has to be dropped
        // when it is called.
        rig.PopUp.OnClick();
        rig.Carrier.SetActive(true);
        rig.PopUp.SetWantedStatus(false, skipAnim: true);

        Assert.Equal(1, rig.Clicks);
        Assert.False(rig.PopUp.ClickHasListeners());
    }

    /// <summary>
    /// The first click calls the listener and removes it, so the second calls nothing and the
    /// pop-up stays. Shown again with the flag set, a click starts the fade instead, and 1.1 s is
    /// enough for it to end.
    /// </summary>
    [Fact]
    public void A_click_hides_only_with_hide_on_click_and_the_next_click_calls_nothing()
    {
        var rig = new PopUpRig();
        rig.PopUp.SetIcon(0, 0f, hideOnClick: false, clickCallback: rig.Counter);

        rig.PopUp.OnClick();
        rig.PopUp.OnClick();
        rig.Seconds(2f);

        Assert.Equal(1, rig.Clicks);
        Assert.True(rig.PopUp.IsShowing);

        rig.PopUp.SetIcon(0, 0f, hideOnClick: true);
        rig.PopUp.OnClick();
        Assert.True(rig.PopUp.IsHiding);
        rig.Seconds(1.1f);
        Assert.False(rig.PopUp.IsShowing);
    }

    /// <summary>
    /// Guards the order inside a click. A listener added during the call must survive the clearing
    /// of the old ones, yet not run in the same click, which would repeat without end. Two clicks
    /// therefore give exactly two calls.
    /// </summary>
    [Fact]
    public void A_listener_that_adds_itself_again_waits_for_the_next_click()
    {
        var rig = new PopUpRig();
        // Declared before it is assigned because the lambda refers to itself, which C# rejects for
        // an unassigned variable.
        EventHandler? again = null;
        again = (_, _) =>
        {
            rig.Clicks++;
            rig.PopUp.addListener_OnClick(again!);
        };
        rig.PopUp.SetIcon(0, 0f, hideOnClick: false, clickCallback: again);

        rig.PopUp.OnClick();
        rig.PopUp.OnClick();

        Assert.Equal(2, rig.Clicks);
        Assert.True(rig.PopUp.ClickHasListeners());
    }

    /// <summary>
    /// Without the animation the pop-up is off before any frame runs. With it, 49 frames of 0.02 s
    /// make 0.98 s and it is still on; two more reach 1.02 s, past the one-second fade.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 49)]
    public void Hiding_with_or_without_the_animation(bool skipAnims, int framesStillOn)
    {
        var rig = new PopUpRig();
        rig.PopUp.SetIcon(0);
        rig.Seconds(0.5f);

        rig.PopUp.SetWantedStatus(false, skipAnims);
        rig.Host.RunFrames(framesStillOn);
        Assert.Equal(!skipAnims, rig.PopUp.IsShowing);
        rig.Host.RunFrames(2);

        Assert.False(rig.PopUp.IsShowing);
    }

    /// <summary>
    /// Sends a real pointer click through the host instead of calling OnClick. It shows that hiding
    /// leaves nothing behind that would keep the picture from receiving clicks when it is shown
    /// again. A camera is needed to place the world canvas in the window.
    /// </summary>
    [Fact]
    public void A_click_on_the_pop_up_s_picture_reaches_it_after_an_earlier_hide()
    {
        var rig = new PopUpRig();
        var camera = rig.Runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Sipario.Engine.Rendering.Camera>();
        rig.PopUp.SetIcon(0, 0f, hideOnClick: false);
        rig.PopUp.SetWantedStatus(false, skipAnim: true);
        rig.PopUp.SetIcon(0, 0f, hideOnClick: false, clickCallback: rig.Counter);
        rig.Seconds(0.5f);

        var centre = Sipario.Game.Tests.Core.HostPointer.Centre(rig.Host, "Image");
        Sipario.Game.Tests.Core.HostPointer.ClickAt(rig.Host, centre);

        Assert.Equal(1, rig.Clicks);
    }
}

public class PopUpBarkTests
{
    /// <summary>
    /// The same balloon is tried with its carrier to the left, to the right and in the middle. At
    /// the sides it may have to slide to stay within the margin; in the middle it must not move.
    /// </summary>
    [Theory]
    [InlineData(-7.6f)]
    [InlineData(7.6f)]
    [InlineData(0f)]
    public void The_balloon_fits_its_line_and_stays_inside_the_picture_wherever_its_character_stands(float x)
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content")) { FrameDelta = 0.02f };
        var runtime = host.Runtime;
        var camera = runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Sipario.Engine.Rendering.Camera>().FieldOfView = 48f;
        var carrier = runtime.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(x, 0f, 0f);
        var obj = carrier.CreateChild("Bark");
        var canvas = obj.CreateChild("Canvas");
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 40f);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.World;
        var balloon = canvas.CreateChild("Balloon");
        var rect = balloon.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 50f);
        balloon.AddComponent<Image>();
        var text = balloon.CreateChild("Text");
        var textRect = text.AddComponent<RectTransform>();
        // Anchors from zero to one stretch the label with its balloon, so SizeDelta is a
        // difference from the parent's size. The -40 and -20 match a padding of 20 and 10 on both
        // sides: a balloon of 100 by 50 leaves 60 by 30 for text.
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = new Vector2(-40f, -20f);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 30f;
        var bark = obj.AddComponent<PopUpBark>();
        bark.Label = label;
        bark.Balloon = rect;
        bark.BalloonPadding = new Vector2(20f, 10f);
        bark.MaxTextWidth = 420f;
        bark.Init();

        bark.SetText("A line long enough to need two lines in a balloon of this width.");
        bark.set(0f);
        host.RunFrames(40);

        // The upper bound is the text limit plus the padding on both sides: 420 + 2 * 20 = 460.
        Assert.InRange(rect.Width, 400f, 460f);
        Assert.True(rect.Height > 2f * 30f, "the line wraps");
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var view = canvas.GetComponent<Canvas>()!.CurrentView;
        // Corner 0 is used as a left one and corner 1 as a right one, so this depends on the order
        // in which GetWorldCorners fills the array.
        Assert.True(view.TryToWindow(corners[0], out var left));
        Assert.True(view.TryToWindow(corners[1], out var right));
        // Each side is compared with the margin only, leaving the other end open, and one unit of
        // slack absorbs rounding in the projection.
        Assert.InRange(left.X, view.Viewport.X + bark.PictureMargin - 1f, float.MaxValue);
        Assert.InRange(right.X, float.MinValue, view.Viewport.XMax - bark.PictureMargin + 1f);
        if (x == 0f)
        {
            Assert.Equal(0f, rect.AnchoredPosition.X, 3); // nothing to slide in the middle
        }
    }
}
