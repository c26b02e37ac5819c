/*
 * Checks when toggles change, what they report and how a group limits them. Callbacks write to a
 * list, so a missing, extra or misplaced notification fails the comparison. A frame runs before
 * the first check because that is when a strict group turns on a toggle if none is on.
 */
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void An_exclusive_group_reports_only_real_changes()
    {
        using var ui = new UiWorld();
        var group = ui.Canvas.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var obj = ui.Rect($"T{i}", null, 100 + (i * 200), 100, 100, 100);
            var toggle = obj.AddComponent<Toggle>();
            toggle.Group = group;
            var name = obj.Name;
            toggle.ValueChanged.Add(v => log.Add($"{name}={v}"));
            toggles[i] = toggle;
        }

        ui.Frame();
        Assert.Equal(new[] { "T0=True" }, log);

        log.Clear();
        // The toggle is already on, so the click asks it to switch off. The strict group refuses,
        // as it does for the assignment of false below, and nothing is reported.
        ui.Click(100, 100);
        toggles[0].IsOn = true;
        toggles[0].IsOn = false;
        Assert.Empty(log);
        Assert.True(toggles[0].IsOn);

        ui.Click(300, 100);
        // The toggle that loses its place reports before the new one does.
        Assert.Equal(new[] { "T0=False", "T1=True" }, log);

        log.Clear();
        toggles[2].IsOn = true;
        // Setting the same value again adds no entry to the log.
        toggles[2].IsOn = true;
        Assert.Equal(new[] { "T1=False", "T2=True" }, log);
        Assert.Single(group.ActiveToggles());
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_the_last_toggle_go_and_a_lone_toggle_flips()
    {
        using var ui = new UiWorld();
        var group = ui.Canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var grouped = ui.Rect("Grouped", null, 100, 100, 100, 100).AddComponent<Toggle>();
        grouped.Group = group;
        var lone = ui.Rect("Lone", null, 500, 100, 100, 100).AddComponent<Toggle>();
        var checkmark = ui.Rect("Check", lone.Owner, 50, 50, 20, 20).GetComponent<Image>()!;
        lone.Checkmark = checkmark;
        var values = new List<bool>();
        grouped.ValueChanged.Add(values.Add);
        lone.ValueChanged.Add(values.Add);

        ui.Frame();
        // With switching off allowed, the group leaves its toggle off after the first frame.
        Assert.False(grouped.IsOn);
        ui.Click(100, 100);
        ui.Click(100, 100);
        ui.Click(500, 100);
        Assert.True(checkmark.Enabled);
        // This adds no value to the list, yet the checkmark still follows the new state.
        lone.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { true, false, true }, values);
        Assert.False(checkmark.Enabled);
    }
}
