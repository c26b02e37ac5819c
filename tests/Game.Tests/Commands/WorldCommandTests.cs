/*
 * Runs zone travel and sprite commands through the dispatcher of a CommandWorld and reads the
 * effects back from its level, camera, director and images. A fade stays open until the test calls
 * Complete on the camera, so the state before and after the midway point of a travel can be
 * checked apart.
 */
using Sipario.Engine.Rendering;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;

namespace Sipario.Game.Tests.Commands;

public class WorldCommandTests
{
    [Fact]
    public void A_blocking_zone_travel_resumes_its_timeline_at_the_midway_point_with_the_given_fades()
    {
        var world = new CommandWorld();

        // The fade-in time comes before the fade-out time: 0.5 turns up in "fadeIn" and 0.25 in
        // "fadeOut".
        world.Dispatcher.Zone_Travel(world.ZoneB.Owner, false, true, true, 0.5f, 0.25f);
        Assert.Equal(PlayState.Paused, world.Director.State);
        Assert.Equal("fadeOut 0.25", world.Camera.Record.Last());

        // Ending the fade-out is the midway point: the timeline resumes and the zone has changed
        // while the fade-in has only started.
        world.Camera.Complete();
        Assert.Equal(PlayState.Playing, world.Director.State);
        Assert.Equal("fadeIn 0.5", world.Camera.Record.Last());
        Assert.Same(world.ZoneB, world.Level.CurSection!.CurZone);
    }

    [Fact]
    public void A_zone_travel_to_an_anchor_point_uses_the_level_defaults_without_the_override()
    {
        var world = new CommandWorld();

        // The 9-second fades must be ignored because the override flag before them is false.
        world.Dispatcher.Zone_Travel(world.AnchorB.Owner, false, false, false, 9f, 9f);

        Assert.Equal($"fadeOut {Level.DefaultTravelFadeOut}", world.Camera.Record.Last());
        Assert.Same(world.AnchorB.Transform, world.Level.CurTravelInfo!.ToAnchor);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(0f, 0)]
    public void A_sprite_picked_by_a_variable_truncates_its_value(float value, int expected)
    {
        var world = new CommandWorld();
        var sprites = Enumerable.Range(0, 4).Select(i => new ImageAsset($"art/s{i}.png", $"/tmp/s{i}.png", 4, 4)).ToArray();
        world.Level.TexturesConfig.Misc.Sprites = sprites;
        var image = world.Root.CreateChild("Picture").AddComponent<Image>();
        world.Progress.SetVariable(GameProgressManagement.VariableEnum.Act1_0, value, evaluate: false);

        // The index comes from the stored variable, cut and not rounded: 2.9 picks sprite 2, not
        // 3.
        world.Dispatcher.Gui_Image_SetSprite(image.Owner, GameProgressManagement.VariableEnum.Act1_0, 1);

        Assert.Same(sprites[expected], image.Sprite!.Image);
    }

    [Fact]
    public void A_sprite_index_outside_the_act_sprites_fails()
    {
        var world = new CommandWorld();
        var image = world.Root.CreateChild("Picture").AddComponent<Image>();

        Assert.Throws<InvalidOperationException>(() => world.Dispatcher.Gui_Image_SetSprite(image.Owner, 3));
        Assert.Null(image.Sprite);
    }
}
