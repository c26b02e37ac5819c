/*
 * Checks how the speech menu, the picture swapper and the video call present what a conversation
 * asks for. The menu tests start a conversation in ConversationWorld, call Continue once to get
 * past the question, and then look at the layout or click an answer and compare the score. The
 * swapper and video call tests need no conversation: they build the components by hand and call
 * Step or SendCommand directly. Both video call tests get their picture pairs from Swapper.
 */
using Sipario.Engine.Rendering;
using Sipario.Engine.Text;
using Sipario.Engine.UI;

namespace Sipario.Game.Tests.Dialogue;

public class PresentationTests
{
    [Theory]
    [InlineData("Single", 1)]
    [InlineData("Choice", 2)]
    public void One_response_sits_beside_the_portrait_and_several_stretch_under_the_central_one(string title, int responses)
    {
        var w = new ConversationWorld();
        w.Control.Start(title);

        // Moves past Bruno's question, which opens the menu.
        w.Continue();

        Assert.Equal(responses, w.Menu.Buttons.Count);
        var first = w.Menu.Buttons[0].Owner;
        var single = responses == 1;
        Assert.Equal(single, w.Menu.PlayerPortraitImage!.Owner.ActiveSelf);
        Assert.Equal(!single, w.Menu.Img_CentralPortrait!.Owner.ActiveSelf);
        Assert.Equal(single ? HorizontalTextAlignment.Left : HorizontalTextAlignment.Center, first.GetComponent<TextLabel>()!.Alignment);
        // A single answer asks for no width of its own, while several are widened to a common
        // width.
        Assert.Equal(single ? 0f : DialogueSystemCustomizedMenuPanel.StretchedWidth, first.GetComponent<LayoutElement>()!.PreferredWidth);
    }

    /// <summary>
    /// Variant 1 turns on the right spacer and 2 the left one; other numbers, such as 0 and 5, turn
    /// on neither.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    [InlineData(5, false, false)]
    public void The_template_variant_places_the_menu(int subIndex, bool right, bool left)
    {
        var w = new ConversationWorld();
        // ConversationWorld leaves the spacers out, so they are added before the conversation
        // starts.
        w.Menu.HorizontalSpacer_Right = w.Menu.Owner.CreateChild("Right");
        w.Menu.HorizontalSpacer_Left = w.Menu.Owner.CreateChild("Left");
        w.Control.Start("Choice", templateSubIndex: subIndex);

        w.Continue();

        Assert.Equal(right, w.Menu.HorizontalSpacer_Right.ActiveSelf);
        Assert.Equal(left, w.Menu.HorizontalSpacer_Left.ActiveSelf);
    }

    /// <summary>
    /// Button 0 is "Yes" and adds a point; button 1 is "No" and takes one away.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    public void A_choice_among_several_scores_the_acts_responses(int button, float change)
    {
        var w = new ConversationWorld();
        var score = w.World.Progress.GetVariable(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage)!.FirstValue!;
        var before = score.FloatValue;
        var ended = false;
        w.Control.AddListener_AllCompleted((_, _) => ended = true);
        w.Control.Start("Choice");
        w.Continue();

        w.Menu.Buttons[button].Click();
        // The chosen answer is shown as a line of its own, so one more step is needed to end the
        // conversation.
        w.Continue();

        Assert.Equal(before + change, score.FloatValue);
        Assert.True(ended);
    }

    [Fact]
    public void A_single_response_does_not_score()
    {
        var w = new ConversationWorld();
        var score = w.World.Progress.GetVariable(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage)!.FirstValue!;
        var before = score.FloatValue;
        w.Control.Start("Single");
        w.Continue();

        w.Menu.Buttons[0].Click();

        // With nothing to choose between, the score stays as it was.
        Assert.Equal(before, score.FloatValue);
    }

    [Fact]
    public void The_picture_swapper_fades_the_new_picture_in_over_one_second()
    {
        var w = new ConversationWorld();
        var obj = w.World.Startup.CreateObject("Swap");
        var swap = obj.AddComponent<ImageSwapManagement>();
        swap.Img0 = obj.CreateChild("A").AddComponent<Image>();
        swap.Img1 = obj.CreateChild("B").AddComponent<Image>();
        var sprite = new Sprite(new ImageAsset("a.png", "/a.png", 1, 1));

        // Picture 0 is current at first, so the new sprite goes to Img1 and that one fades in.
        swap.SetImage(sprite);
        swap.Step(0.5f);
        Assert.Equal(1, swap.TransitioningToIndex);
        Assert.Equal(0.5f, swap.Img1.Color.A, 3);
        // Brings the total to 1.1 seconds, past the end of the fade. An index of -1 then means
        // that no fade is running, and the old picture is switched off.
        swap.Step(0.6f);

        Assert.Equal(-1, swap.TransitioningToIndex);
        Assert.Equal(1, swap.CurImgIndex);
        Assert.Same(sprite, swap.Img1.Sprite);
        Assert.False(swap.Img0.Owner.ActiveSelf);
    }
}

public class VideoCallTests
{
    /// <summary>
    /// The number is cut and not rounded: 2.9 picks picture 2, where rounding would give 3, outside
    /// the three pictures.
    /// </summary>
    [Theory]
    [InlineData("SetImgLeft", 2.9, true, 2)]
    [InlineData("SetImgRight", 1.0, false, 1)]
    public void A_picture_command_cross_fades_the_acts_picture_of_that_number(string cmd, double param, bool left, int picture)
    {
        var w = new ConversationWorld();
        var pictures = Enumerable.Range(0, 3).Select(i => new ImageAsset($"p{i}.png", $"/p{i}.png", 1, 1)).ToArray();
        w.World.Levels.CurLevel!.TexturesConfig.Misc.Sprites = pictures;
        var call = w.World.Startup.CreateObject("Call").AddComponent<DialogueSystem_VideoCallDialogueUI>();
        call.ImgSwapper_Left = Swapper(w, "Left");
        call.ImgSwapper_Right = Swapper(w, "Right");

        call.SendCommand(cmd, param);
        // An unknown command leaves the pictures alone and is only logged, which the last check
        // relies on.
        call.SendCommand("Unknown", 1);

        var used = left ? call.ImgSwapper_Left : call.ImgSwapper_Right;
        var other = left ? call.ImgSwapper_Right : call.ImgSwapper_Left;
        Assert.Same(pictures[picture], used.Img1!.Sprite!.Image);
        // The swapper on the other side must not have started a fade.
        Assert.Equal(-1, other.TransitioningToIndex);
        Assert.Contains(w.World.Logs.Lines, l => l.Message == "Call - Received command: Unknown param: 1");
    }

    [Fact]
    public void A_picture_number_outside_the_acts_pictures_only_logs()
    {
        var w = new ConversationWorld();
        var call = w.World.Startup.CreateObject("Call").AddComponent<DialogueSystem_VideoCallDialogueUI>();
        call.ImgSwapper_Left = Swapper(w, "Left");

        // The test sets up no pictures itself, so it relies on the act having fewer than eight.
        call.SendCommand("SetImgLeft", 7);

        Assert.Equal(-1, call.ImgSwapper_Left.TransitioningToIndex);
        Assert.Contains(w.World.Logs.Lines, l => l.Message.Contains("SetImgLeft: the act has no picture 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a swapper with the two images it fades between, with no sprite set on either.
    /// </summary>
    private static ImageSwapManagement Swapper(ConversationWorld w, string name)
    {
        var obj = w.World.Startup.CreateObject(name);
        var swap = obj.AddComponent<ImageSwapManagement>();
        swap.Img0 = obj.CreateChild("A").AddComponent<Image>();
        swap.Img1 = obj.CreateChild("B").AddComponent<Image>();
        return swap;
    }
}
