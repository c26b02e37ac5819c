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

        Click(startup.Host, Centre(startup.Host, "Talk to Bruno button"));
        for (var i = 0; i < 60 * 10 && !runner.IsConversationActive; i++)
        {
            startup.Host.RunFrame();
        }

        Assert.True(gui.Dialogue_IsConversationPlaying("TestAct/Bruno"));
        Assert.Same(gui.DialogueUI_CustomizedStandard!.GetComponent<DialogueSystem_CustomizedStandardDialogueUI>(), gui.CurDialogueUI);
        Assert.True(level.InputConstraintsManager.Applied.HasFlag(InputConstraints.ConstraintTypeEnum.CharactersMovement));
        Assert.Equal("Lia! You came back after all.", runner.CurrentState!.Subtitle.Text);

        Click(startup.Host, new Vector2(640, 600));
        Click(startup.Host, new Vector2(640, 600));
        Assert.True(runner.IsMenuShowing);
        startup.Host.RunFrames(2);
        Click(startup.Host, Centre(startup.Host, answer));
        Assert.Equal(helps, runner.Variables.Get("testActHelps"));
        Click(startup.Host, new Vector2(640, 600));
        Click(startup.Host, new Vector2(640, 600));

        Assert.False(runner.IsConversationActive);
        Assert.False(level.InputConstraintsManager.Applied.HasFlag(InputConstraints.ConstraintTypeEnum.CharactersMovement));
        Assert.Empty(startup.Logs.Errors);
    }

    private static Vector2 Centre(HeadlessHost host, string source)
    {
        var quads = host.Runtime.BuildDrawList().Commands.Where(c => c.Kind == DrawCommandKind.Quad && c.Source == source).ToList();
        Assert.NotEmpty(quads);
        var min = new Vector2(quads.Min(q => MathF.Min(q.P0.X, q.P2.X)), quads.Min(q => MathF.Min(q.P0.Y, q.P2.Y)));
        var max = new Vector2(quads.Max(q => MathF.Max(q.P0.X, q.P2.X)), quads.Max(q => MathF.Max(q.P0.Y, q.P2.Y)));
        return (min + max) / 2f;
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.ButtonsHeld[0] = true;
        host.RunFrame();
        host.Input.ButtonsHeld[0] = false;
        host.RunFrame();
    }
}
