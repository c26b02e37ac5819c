/*
 * Plays a whole cutscene as a player would, from the button that starts it to the stored answer.
 * Clicks and frames drive the host, while the level, the characters and the conversations are only
 * read to see how far the scene has come. At the end the scene must have given back input and the
 * touch controls and logged no errors.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Rendering;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Cutscenes;

/// <summary>The shipped game opening the test act, where the Sunday cutscene is played with the pointer.</summary>
public class TestActCutSceneTests
{
    /// <summary>
    /// A click here goes on from the line being shown, without aiming at a button.
    /// </summary>
    private static readonly Vector2 Anywhere = new(640, 600);

    [Theory]
    [InlineData("Response 0", false)]
    [InlineData("Response 1", true)]
    public void The_Sunday_cutscene_walks_Lia_to_Bruno_asks_and_keeps_her_answer_in_progress(string answer, bool agreed)
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var main = Main.Instance!;
        var level = main.GameManager.LevelManager.CurLevel!;
        var gui = (GuiManagement)main.GuiManager!;
        var runner = DialogueRunner.Of(startup.Host.Runtime);
        var cutScene = level.Owner.GetComponentsInChildren<CutSceneBase>().Single(c => c.Owner.Name == "Sunday cutscene");
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!;
        var bruno = EntityManagement.CurrentRegistry.GetCharacter(EntityManagement_Characters.CharactersNameEnum.Bruno)!;

        startup.Host.ClickAt(startup.Host.Centre("Sunday show button"));
        Assert.True(cutScene.IsExecuting);
        Assert.Equal(TouchControlsManagement.VisualStateEnum.Directions_NotVisible, gui.GetTouchControlsVisualState());
        // Waits for the conversation for at most 600 frames and stops as soon as it plays. The
        // assertion after the loop turns a timeout into a failure.
        for (var i = 0; i < 60 * 10 && !gui.Dialogue_IsConversationPlaying("TestAct/BrunoAsks"); i++)
        {
            startup.Host.RunFrame();
        }

        Assert.True(gui.Dialogue_IsConversationPlaying("TestAct/BrunoAsks"));
        // The difference keeps its sign, so Lia must stop on the side of Bruno where X is larger,
        // between 0.5 and 2.2 away.
        Assert.InRange(lia.Transform.Position.X - bruno.Transform.Position.X, 0.5f, 2.2f);
        startup.Host.ClickAt(Anywhere);
        for (var i = 0; i < 60 * 2 && !gui.Dialogue_IsConversationPlaying("TestAct/LiaAnswers"); i++)
        {
            startup.Host.RunFrame();
        }

        Assert.True(gui.Dialogue_IsConversationPlaying("TestAct/LiaAnswers"));
        Assert.True(runner.IsMenuShowing);
        // answers can be chosen once they have been on show a moment
        startup.Host.RunFrames(40);
        startup.Host.ClickAt(startup.Host.Centre(answer));
        // The second click passes the line that follows the answer; the 60 frames then let the
        // cutscene finish.
        startup.Host.ClickAt(Anywhere);
        startup.Host.RunFrames(60);

        Assert.False(cutScene.IsExecuting);
        Assert.Equal(agreed, main.GameManager.GameProgressManager.GetVariable(GameProgressManagement.VariableEnum.Act1_1)!.FirstValue!.BoolValue);
        Assert.Equal(InputConstraints.ConstraintTypeEnum.None, level.InputConstraintsManager.Applied);
        Assert.Equal(TouchControlsManagement.VisualStateEnum.Directions_Visible, gui.GetTouchControlsVisualState());
        Assert.Empty(startup.Logs.Errors);
    }
}
