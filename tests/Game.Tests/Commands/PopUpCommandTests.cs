/*
 * Checks that a pop-up icon or bark shown with the blocking flag holds its timeline until it ends,
 * whichever way it ends, and resumes it just once. WithPopUps gives Bruno his pop-ups by setting a
 * template on the character registry before he is created. The tests then show a pop-up through
 * the dispatcher, run frames, and compare the director's state with IsShowing. Further cases cover
 * characters lacking one or both pop-ups, where a blocking call must not leave the timeline
 * paused.
 */
using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using static Sipario.Game.EntityManagement_Characters;

namespace Sipario.Game.Tests.Commands;

public class PopUpCommandTests
{
    /// <summary>
    /// The ways a pop-up can end while its timeline waits for it. Each must release the timeline.
    /// </summary>
    public enum Ending
    {
        Click,
        LifeOver,
        HideCommand,
        CharacterOff,
    }

    [Theory]
    [InlineData(false, Ending.Click)]
    [InlineData(false, Ending.LifeOver)]
    [InlineData(false, Ending.HideCommand)]
    [InlineData(false, Ending.CharacterOff)]
    [InlineData(true, Ending.Click)]
    [InlineData(true, Ending.LifeOver)]
    [InlineData(true, Ending.HideCommand)]
    public void A_blocking_pop_up_holds_its_timeline_until_it_ends_and_resumes_it_once(bool bark, Ending ending)
    {
        var world = new CommandWorld();
        var bruno = WithPopUps(world);
        var popUp = bark ? (PopUpBase)bruno.Owner.GetComponentInChildren<PopUpBark>()! : bruno.Owner.GetComponentInChildren<PopUpIcon>()!;
        // Only LifeOver gets a lifetime. With 0 the pop-up is still showing after the first 30
        // frames, and its end has to come from the switch below.
        var life = ending == Ending.LifeOver ? 1f : 0f;

        if (bark)
        {
            world.Dispatcher.Char_SetBark(bruno.Owner, "ANY", 1, false, life, hideOnClick: true, blockAndResumeTimeline: true);
        }
        else
        {
            world.Dispatcher.Char_SetPopupIcon(bruno.Owner, 0, false, life, hideOnClick: true, blockAndResumeTimeline: true);
        }

        // Short enough for a pop-up with a life of 1 to be showing still, so the pause is checked
        // before any ending.
        world.Host.RunFrames(30);
        Assert.True(popUp.IsShowing);
        Assert.Equal(PlayState.Paused, world.Director.State);

        // LifeOver has no case here, because the 150 frames run afterwards are what ends it.
        switch (ending)
        {
            case Ending.Click:
                popUp.OnClick();
                break;
            // The guarded case must come before the plain one, which would otherwise take barks as
            // well.
            case Ending.HideCommand when bark:
                world.Dispatcher.Char_HideBarks(bruno.Owner, skipAnims: false);
                break;
            case Ending.HideCommand:
                world.Dispatcher.Char_HidePopupIcons(bruno.Owner, skipAnims: false);
                break;
            case Ending.CharacterOff:
                bruno.Owner.SetActive(false);
                break;
        }

        world.Host.RunFrames(150);
        Assert.Equal(PlayState.Playing, world.Director.State);
        // The click handler must be removed however the pop-up ended, not only after a click.
        Assert.False(popUp.ClickHasListeners());

        // A later pause is not resumed by anything the old pop-up still does.
        world.Dispatcher.Timeline_PlayControl(CommandsDispatching.TimelinePlayStatusEnum.Pause);
        // A handler left on the ended pop-up would resume this new pause, and the last assertion
        // would fail.
        popUp.OnClick();
        world.Host.RunFrames(100);
        Assert.Equal(PlayState.Paused, world.Director.State);
    }

    [Fact]
    public void Without_the_flag_the_timeline_runs_on_and_the_pop_up_shows()
    {
        var world = new CommandWorld();
        var bruno = WithPopUps(world);

        // Bruno is found by name in the registry here, not passed as an object. The last argument
        // is the blocking flag.
        world.Dispatcher.MainChar_SetPopupIcon(CharactersNameEnum.Bruno, 1, false, 0f, true, false);

        Assert.Equal(PlayState.Playing, world.Director.State);
        Assert.True(bruno.Owner.GetComponentInChildren<PopUpIcon>()!.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blocking_pop_up_on_a_character_without_one_resumes_at_once(bool bark)
    {
        // WithPopUps is not called, so Lia has no pop-up that could end and resume the timeline.
        var world = new CommandWorld();

        if (bark)
        {
            world.Dispatcher.Char_SetBark(world.Lia.Owner, "ANY", 1, false, 0f, true, true);
        }
        else
        {
            world.Dispatcher.Char_SetPopupIcon(world.Lia.Owner, 0, false, 0f, true, true);
        }

        Assert.Equal(PlayState.Playing, world.Director.State);
        Assert.Contains(world.Logs.Lines, l => l.Message.Contains("resumes at once", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manager_missing_one_pop_up_shows_the_other_and_a_blocking_call_to_the_missing_one_resumes_at_once()
    {
        var world = new CommandWorld();
        var bruno = WithPopUps(world);
        var manager = bruno.Owner.GetComponentInChildren<EntityPopUpManagement>()!;
        // Taken from Bruno's own copy. The template keeps its bark.
        manager.PopUpBark = null;

        world.Dispatcher.Char_SetBark(bruno.Owner, "ANY", 1, false, 0f, true, true);
        Assert.Equal(PlayState.Playing, world.Director.State);
        // Hiding must also cope with the missing bark, and must not stop the icon from being shown
        // next.
        world.Dispatcher.Char_HideBarks(bruno.Owner, true);

        world.Dispatcher.Char_SetPopupIcon(bruno.Owner, 0, false, 0f, true, false);
        Assert.True(manager.PopUpIcon!.IsShowing);
    }

    /// <summary>Bruno, given the pop-ups of a template the registry copies under him at his initialisation.</summary>
    internal static Character WithPopUps(CommandWorld world)
    {
        // The template has to be complete and assigned to the registry before Bruno is created,
        // because his copy is made when he is initialised.
        var template = world.Root.CreateChild("PopUpTemplate");
        // A distinct offset lets the assertion below show that the copy keeps its local position
        // under Bruno.
        template.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var manager = template.AddComponent<EntityPopUpManagement>();
        manager.PopUpIcon = PopUp<PopUpIcon>(template, "Icon");
        manager.PopUpBark = PopUp<PopUpBark>(template, "Bark");
        var label = manager.PopUpBark.Owner.CreateChild("Text");
        label.AddComponent<RectTransform>();
        manager.PopUpBark.Label = label.AddComponent<TextLabel>();
        manager.PopUpIcon.CurSpriteRenderer = manager.PopUpIcon.Owner.CreateChild("Image").AddComponent<Image>();
        world.Entities.Characters.Prefab_PopUpManager = template;
        var bruno = world.Character(CharactersNameEnum.Bruno);
        Assert.Equal(new Vector3(0f, 2f, 0f), bruno.Owner.GetComponentInChildren<EntityPopUpManagement>()!.Transform.LocalPosition);
        return bruno;
    }

    private static T PopUp<T>(SceneObject parent, string name)
        where T : PopUpBase, new()
    {
        var obj = parent.CreateChild(name);
        // Switched off before the component is added, so the pop-up starts out hidden.
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
