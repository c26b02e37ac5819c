/*
 * Puts the main character beside each interact button of the current zone in turn and checks which
 * button is chosen and glows. The candidates and their scales are gathered before she is moved, so
 * that the end of the test can show the buttons were left unchanged. Last, the button she stands
 * beside is disabled and must lose both the choice and its glow.
 */
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Settings;

/// <summary>In the test act's meadow, a glow shows the interact button nearest Lia.</summary>
public sealed class NearestInteractButtonTests
{
    [Fact]
    public void A_glow_behind_the_button_nearest_Lia_follows_her_and_leaves_the_buttons_as_they_are()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        // The level, section and zone read below exist only once the act has loaded, so five
        // seconds are run first.
        startup.Host.RunFrames(60 * 5);
        var nearest = NearestInteractButton.Of(startup.Host.Runtime);
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!;
        var zone = Main.Instance!.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!;
        var anchors = zone.Owner.GetComponentsInChildren<AnchorPointInteractible>(includeInactive: false).Where(NearestInteractButton.IsCandidate).ToList();
        Assert.True(anchors.Count >= 3, "the meadow has several buttons");
        var scales = anchors.ToDictionary(a => a, a => a.Btn_Interact!.Transform.LocalScale);

        foreach (var target in anchors)
        {
            // Lia stands just beside this anchor: its button has the glow, shown behind it and larger.
            lia.Transform.Position = target.Transform.Position + new Vector3(0.1f, 0f, 0f);
            // The choice and the glow follow in the frames after the move, so they are read only
            // after two of them.
            startup.Host.RunFrames(2);

            Assert.Same(target, nearest.Nearest);
            var button = target.Btn_Interact!;
            var halo = nearest.HaloOf(button)!;
            Assert.True(halo.Owner.ActiveInHierarchy);
            // Siblings are drawn in order, so the place just before the button puts the glow
            // behind it.
            Assert.Equal(button.Transform.SiblingIndex - 1, halo.Transform.SiblingIndex);
            Assert.Equal(RectTransform.Of(button.Owner).AnchoredPosition, halo.AnchoredPosition);
            Assert.True(halo.Size.X > RectTransform.Of(button.Owner).Size.X);
            foreach (var other in anchors.Where(a => !ReferenceEquals(a, target)))
            {
                // A button may have no glow object yet or have one that is inactive; both count as
                // showing no glow.
                Assert.False(nearest.HaloOf(other.Btn_Interact!) is { } shown && shown.Owner.ActiveInHierarchy, $"{other.Owner.Name} shows no glow");
            }
        }

        Assert.All(anchors, a => Assert.Equal(scales[a], a.Btn_Interact!.Transform.LocalScale));

        // A button that cannot be pressed is never the nearest.
        var last = anchors[^1];
        // This is the anchor the loop ended on and Lia still stands beside it, so by distance
        // alone it would stay the nearest.
        last.IsInputDisabled = true;
        startup.Host.RunFrames(2);
        Assert.NotSame(last, nearest.Nearest);
        // Its glow object was made during the loop, so it must still be found here, only inactive.
        Assert.False(nearest.HaloOf(last.Btn_Interact!)!.Owner.ActiveInHierarchy);
        Assert.Empty(startup.Logs.Errors);
    }
}
