using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Scene;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Settings;

/// <summary>In the test act's meadow, the interact button nearest Lia is drawn larger than the others.</summary>
public sealed class NearestInteractButtonTests
{
    [Fact]
    public void The_button_nearest_Lia_is_highlighted_and_the_highlight_follows_her()
    {
        var startup = StartupScene.Open(flags: new ApplicationFlags { AuthoringEnvironment = true });
        startup.Host.RunFrames(60 * 5);
        var runtime = startup.Host.Runtime;
        var lia = EntityManagement.CurrentRegistry!.CurrentMainCharacter!;
        var zone = Main.Instance!.GameManager.LevelManager.CurLevel!.CurSection!.CurZone!;
        var anchors = zone.Owner.GetComponentsInChildren<AnchorPointInteractible>(includeInactive: false).Where(NearestInteractButton.IsCandidate).ToList();
        Assert.True(anchors.Count >= 3, "the meadow has several buttons");
        var ownScales = anchors.ToDictionary(a => a, a => a.Btn_Interact!.Transform.LocalScale.X / (ReferenceEquals(a, NearestInteractButton.Of(runtime).Nearest) ? NearestInteractButton.HighlightScale : 1f));

        foreach (var target in anchors)
        {
            // Lia stands just beside this anchor: it is the nearest, drawn larger; every other one has its own size.
            lia.Transform.Position = target.Transform.Position + new Vector3(0.1f, 0f, 0f);
            startup.Host.RunFrames(2);

            Assert.Same(target, NearestInteractButton.Of(runtime).Nearest);
            foreach (var anchor in anchors)
            {
                var expected = ownScales[anchor] * (ReferenceEquals(anchor, target) ? NearestInteractButton.HighlightScale : 1f);
                Assert.Equal(expected, anchor.Btn_Interact!.Transform.LocalScale.X, 4);
            }
        }

        // A button that cannot be pressed is never the nearest.
        var last = anchors[^1];
        last.IsInputDisabled = true;
        startup.Host.RunFrames(2);
        Assert.NotSame(last, NearestInteractButton.Of(runtime).Nearest);
        Assert.Equal(ownScales[last], last.Btn_Interact!.Transform.LocalScale.X, 4);
        Assert.Empty(startup.Logs.Errors);
    }
}
