/*
 * Checks UiToggle by clicking with the scripted mouse of UiWorld, alone and as part of a
 * UiToggleGroup. A click is a press and a release at the same point, each followed by a frame,
 * after which the test reads the toggle's state.
 */
using System.Numerics;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void A_click_flips_the_toggle_and_shows_its_mark_while_on()
    {
        using var w = new UiWorld();
        // Covers 100 to 180 both ways, so a click at (140, 140) hits its middle.
        var t = Ui.Toggle(w.Canvas, "music", UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(80, 80), isOn: true, onIcon: "mark");
        var seen = new List<bool>();
        t.OnValueChanged.Add(seen.Add);

        w.Press(140, 140); w.Release();
        Assert.False(t.IsOn);
        Assert.False(t.Graphic!.ActiveSelf);
        w.Press(140, 140); w.Release();
        Assert.True(t.IsOn);
        Assert.True(t.Graphic!.ActiveSelf);
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void In_a_group_one_toggle_is_on_and_the_one_that_is_on_stays_on_when_clicked()
    {
        using var w = new UiWorld();
        var group = w.Canvas.AddScript(new UiToggleGroup());
        // The tabs start at x = 100, 200 and 300, so a click at x = 340 hits the third.
        var tabs = Enumerable.Range(0, 3)
            .Select(i => Ui.Toggle(w.Canvas, $"tab{i}", UiAnchor.TopLeft, new Vector2(100 + i * 100, 100), new Vector2(80, 80), isOn: i == 0, onIcon: "mark"))
            .ToList();
        foreach (var t in tabs) t.Group = group;

        w.Press(340, 140); w.Release();
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.IsOn));
        Assert.Same(tabs[2], group.ActiveToggle);

        w.Press(340, 140); w.Release();
        Assert.True(tabs[2].IsOn);

        // With this set, clicking the toggle that is on turns it off, and the group is left with
        // no active toggle.
        group.AllowSwitchOff = true;
        w.Press(340, 140); w.Release();
        Assert.Null(group.ActiveToggle);
    }
}
