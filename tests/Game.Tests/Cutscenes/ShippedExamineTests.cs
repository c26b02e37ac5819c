/*
 * Plays the examine scene through its own timeline, so the pause for Continue and the finish come
 * from the shipped data and not from calls in the test. StartupScene.Open has to come first,
 * because the manager and its examine scene are then reached through Main.Instance.
 */
using Sipario.Engine.Timeline;
using Sipario.Game.Tests.Core;
using static Sipario.Game.CutSceneExamine;

namespace Sipario.Game.Tests.Cutscenes;

/// <summary>The start-up scene's shared examine scene with its shipped timeline, over the test act.</summary>
public class ShippedExamineTests
{
    [Theory]
    [InlineData(ExamineUITemplateEnum.Swipe)]
    [InlineData(ExamineUITemplateEnum.FullScreenBG)]
    [InlineData(ExamineUITemplateEnum.FullScreenNoBG)]
    public void Each_layout_waits_for_continue_and_then_finishes_once(ExamineUITemplateEnum template)
    {
        var startup = StartupScene.Open(flags: new Engine.ApplicationFlags { AuthoringEnvironment = true });
        // These 300 frames give the game time to open the act whose first image is examined below.
        startup.Host.RunFrames(60 * 5);
        var manager = (CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!;
        var examine = manager.CutScene_Examine!;
        var finished = 0;

        manager.ExecuteExamine(template, null, 0, false, (_, _) => finished++);
        // Nothing here pauses the director; within 30 frames the timeline must reach its own
        // pause.
        startup.Host.RunFrames(30);

        Assert.True(examine.IsExecuting);
        Assert.Equal(PlayState.Paused, examine.Director!.State);
        Assert.True(examine.CurTemplateConfig!.Root!.Owner.ActiveInHierarchy);

        // A single press must carry the timeline to its end and hide the scene within the next 30
        // frames.
        examine.CurTemplateConfig.Btn_Continue!.Press();
        startup.Host.RunFrames(30);

        Assert.Equal(1, finished);
        Assert.False(examine.IsExecuting);
        Assert.False(examine.Owner.ActiveSelf);
    }

    [Fact]
    public void The_start_up_scene_wires_its_examine_scene_and_conversations_reach_it()
    {
        var startup = StartupScene.Open();
        var manager = (CutScenesManagement)Main.Instance!.GameManager.LevelManager.CutScenesManager!;

        Assert.Equal("Examine", manager.CutScene_Examine!.Owner.Path);
        Assert.Equal(3, manager.CutScene_Examine.Templates.Length);
        Assert.False(manager.CutScene_Examine.Owner.ActiveSelf);

        ConversationControl.CutSceneSendCommand("Next", 2);

        // The static call names no scene, so the "Examine" prefix proves where the command
        // arrived.
        Assert.Contains(startup.Logs.Lines, l => l.Message == "Examine - Received command: Next param: 2");
        Assert.Empty(startup.Logs.Errors);
    }
}
