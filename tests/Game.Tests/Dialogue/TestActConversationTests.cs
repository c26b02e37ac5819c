/*
 * Plays one whole conversation in the headless startup scene, from the click on Bruno until
 * movement is free again, once for each of two answers. Input goes in as pointer clicks and host
 * frames; results are read from the dialogue runner, the GUI manager and the level's input
 * constraints. The steps build on each other: the level has to be up before Bruno can be clicked,
 * and the menu has to be showing before an answer can be.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Dialogue;

/// <summary>The shipped game opening the test act, where Lia talks to Bruno, played with the pointer.</summary>
public class TestActConversationTests
{
    [Theory]
    [InlineData("Response 0", 1.0)]
    [InlineData("Response 1", 0.0)]
    public void Clicking_Bruno_walks_Lia_over_and_the_answer_chosen_with_the_mouse_is_kept(string answer, double helps)
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var gui = (GuiManagement)Main.Instance!.GuiManager!;
        var runner = DialogueRunner.Of(startup.Host.Runtime);
        var level = Main.Instance.GameManager.LevelManager.CurLevel!;

        startup.Host.ClickAt(startup.Host.Centre("Talk to Bruno button"));
        // Lia needs time to walk over, so this waits up to 600 frames. The bound turns a
        // conversation that does not start into a failed assertion below instead of an endless
        // loop.
        for (var i = 0; i < 60 * 10 && !runner.IsConversationActive; i++)
        {
            startup.Host.RunFrame();
        }

        Assert.True(gui.Dialogue_IsConversationPlaying("TestAct/Bruno"));
        Assert.Same(gui.DialogueUI_CustomizedStandard!.GetComponent<DialogueSystem_CustomizedStandardDialogueUI>(), gui.CurDialogueUI);
        Assert.True(level.InputConstraintsManager.Applied.HasFlag(InputConstraints.ConstraintTypeEnum.CharactersMovement));
        Assert.Equal("Lia! You came back after all.", runner.CurrentState!.Subtitle.Text);

        // Two clicks away from the answers take the conversation from Bruno's first line to the
        // menu.
        startup.Host.ClickAt(new Vector2(640, 600));
        startup.Host.ClickAt(new Vector2(640, 600));
        Assert.True(runner.IsMenuShowing);
        // answers can be chosen once they have been on show a moment
        startup.Host.RunFrames(40);
        startup.Host.ClickAt(startup.Host.Centre(answer));
        Assert.Equal(helps, runner.Variables.Get("testActHelps"));
        startup.Host.ClickAt(new Vector2(640, 600));
        startup.Host.ClickAt(new Vector2(640, 600));

        Assert.False(runner.IsConversationActive);
        Assert.False(level.InputConstraintsManager.Applied.HasFlag(InputConstraints.ConstraintTypeEnum.CharactersMovement));
        Assert.Empty(startup.Logs.Errors);
    }
}
