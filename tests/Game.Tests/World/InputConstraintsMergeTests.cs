/*
 * Checks how separate requests to restrict input are merged into the one flag value that reaches
 * the input fake as Applied. Requests enter through LevelManagement, either as the global one with
 * a null requester or on behalf of a scene object. Object requests are combined with each other
 * and displace the global one while any is registered, and a camera fade overrides both. Setting
 * or removing a request merges at once; changes that are not requests, such as a fade or a
 * destroyed requester, show after InputConstraints_Update.
 */
using Sipario.Game;
using Sipario.Game.Tests.Core;
using static Sipario.Game.InputConstraints;

namespace Sipario.Game.Tests.World;

public class InputConstraintsMergeTests
{
    [Fact]
    public void Without_requests_or_fade_the_global_request_applies()
    {
        var (world, levels) = Act();
        Assert.Equal(ConstraintTypeEnum.None, world.Input!.Applied);

        levels.InputConstraints_SetRequest(null, new InputConstraints(ConstraintScopeEnum.Global, charMovements: true));

        Assert.Equal(ConstraintTypeEnum.CharactersMovement, world.Input.Applied);
    }

    [Fact]
    public void Object_requests_replace_the_global_one_until_the_last_is_withdrawn()
    {
        var (world, levels) = Act();
        var panel = world.Root.CreateChild("Panel");
        var cutscene = world.Root.CreateChild("Cutscene");
        levels.InputConstraints_SetRequest(null, new InputConstraints(ConstraintScopeEnum.Global, charMovements: true));

        // The result is AnchorPoints alone: the global CharactersMovement is replaced, not added.
        // The second object's Cutscenes flag below is added, because object requests are combined
        // with each other.
        levels.InputConstraints_SetRequest(panel, new InputConstraints(ConstraintScopeEnum.InvokingObj, anchorPoints: true));
        Assert.Equal(ConstraintTypeEnum.AnchorPoints, world.Input!.Applied);

        levels.InputConstraints_SetRequest(cutscene, new InputConstraints(ConstraintScopeEnum.InvokingObj, cutScenes: true));
        Assert.Equal(ConstraintTypeEnum.AnchorPoints | ConstraintTypeEnum.Cutscenes, world.Input.Applied);

        // A second request from the same object replaces its first. This one restricts nothing,
        // yet the panel stays registered as a requester.
        levels.InputConstraints_SetRequest(panel, new InputConstraints(ConstraintScopeEnum.InvokingObj));
        Assert.Equal(ConstraintTypeEnum.Cutscenes, world.Input.Applied);

        // With the cutscene gone, the panel's empty request is still registered, so the outcome is
        // None and not the global value. Only when no requester is left does CharactersMovement
        // apply again.
        levels.InputConstraints_RequesterRemove(cutscene);
        Assert.Equal(ConstraintTypeEnum.None, world.Input.Applied);

        levels.InputConstraints_RequesterRemoveAll();
        Assert.Equal(ConstraintTypeEnum.CharactersMovement, world.Input.Applied);
    }

    [Fact]
    public void A_fade_blocks_everything_whatever_the_requests()
    {
        var (world, levels) = Act();
        // An empty request makes None the value outside the fade, so All can only come from the
        // fade itself.
        levels.InputConstraints_SetRequest(world.Root, new InputConstraints(ConstraintScopeEnum.InvokingObj));

        world.Camera!.FadeOut(1f, () => { });
        // A fade is not a request and triggers no merge here, so the test asks for one after the
        // fade starts and again after it completes.
        levels.InputConstraints_Update();
        Assert.Equal(All, world.Input!.Applied);

        world.Camera.Complete();
        levels.InputConstraints_Update();
        Assert.Equal(ConstraintTypeEnum.None, world.Input.Applied);
    }

    [Fact]
    public void A_destroyed_requester_is_dropped_at_the_next_merge()
    {
        var (world, levels) = Act();
        var gone = world.Root.CreateChild("Gone");
        levels.InputConstraints_SetRequest(null, new InputConstraints(ConstraintScopeEnum.Global, anchorPoints: true));
        levels.InputConstraints_SetRequest(gone, new InputConstraints(ConstraintScopeEnum.InvokingObj, charMovements: true));
        Assert.Equal(ConstraintTypeEnum.CharactersMovement, world.Input!.Applied);

        gone.Destroy();
        // Destruction is only pending until a frame has run, so the frame must come before the
        // update for the requester to count as gone.
        world.Host.RunFrame();
        levels.InputConstraints_Update();

        // The lost object's request no longer hides the global one, and the count of 0 shows that
        // its entry was removed and not merely skipped.
        Assert.Equal(ConstraintTypeEnum.AnchorPoints, world.Input.Applied);
        Assert.Equal(0, levels.CurLevel!.InputConstraintsManager.RequesterCount);
    }

    [Fact]
    public void Requests_are_logged_with_the_requester_and_the_constraint_text()
    {
        var (world, levels) = Act();
        world.Logs.Clear();
        var panel = world.Root.CreateChild("Panel");

        levels.InputConstraints_SetRequest(panel, new InputConstraints(ConstraintScopeEnum.InvokingObj, anchorPoints: true));

        // The whole line is compared, markup and trailing space included, so any change to the log
        // format has to be made here too. The hash code tells apart requesters that share a name.
        Assert.Contains(world.Logs.Lines, l => l.Message == "<color=green>ADD/MODIFY</color> InputConstraints from: Panel " + panel.GetHashCode()
            + " (<color=green>InvokingObj</color>) - <color=blue><b>CharacterMovements</b></color> = (False) <color=blue><b>AnchorsPoints</b></color> = (True) <color=blue><b>Cutscenes</b></color> = (False) ");
        Assert.Contains(world.Logs.Lines, l => l.Message == ">>>>>Panel - InvokingObj");
    }

    [Fact]
    public void Without_a_current_level_the_forwarders_do_nothing()
    {
        // Started loads no act, so there is no current level to forward to. The calls must neither
        // throw nor change what is applied.
        var world = LoadManagementTests.Started();

        world.Levels.InputConstraints_SetRequest(world.Root, new InputConstraints(ConstraintScopeEnum.InvokingObj, charMovements: true));
        world.Levels.InputConstraints_Update();
        world.Levels.DoReset();

        Assert.Equal(ConstraintTypeEnum.None, world.Input!.Applied);
    }

    private static (GameWorld World, LevelManagement Levels) Act()
    {
        // The second value of the tuple is not needed by these tests.
        var (world, _) = ZoneTravelTests.LoadedAct();
        return (world, world.Levels);
    }
}
