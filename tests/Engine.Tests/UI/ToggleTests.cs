/*
 * Clicks toggles in a ToggleGroup and checks which one ends up on, with and without permission to
 * switch the last one off. Each row gives two clicks as indexes into the toggles a, b and c, and
 * an empty expected name means that none is on.
 */
using System.Numerics;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class ToggleTests
{
    [Theory]
    [InlineData(false, new[] { 1, 1 }, "b")] // clicking the one that is on keeps it on
    [InlineData(true, new[] { 1, 1 }, "")] // unless the group allows switching off
    [InlineData(false, new[] { 0, 2 }, "c")]
    public void Toggle_group_keeps_one_toggle_on(bool allowSwitchOff, int[] clicks, string expectedOn)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var names = new[] { "a", "b", "c" };
        var toggles = names.Select((n, i) =>
        {
            var t = UiFactory.Toggle(canvas.Transform, n, isOn: false, group, n);
            // Rows start at y 100, 200 and 300 and are 64 high, so each centre hits one toggle.
            t.RectTransform.Place(Vector2.Zero, new Vector2(100, 100 + i * 100), new Vector2(400, 64));
            return t;
        }).ToArray();
        var changes = new List<string>();
        foreach (var t in toggles)
        {
            t.OnValueChanged.AddListener(on => changes.Add($"{t.GameObject.Name}={on}"));
        }
        ui.Frames();

        foreach (var i in clicks)
        {
            ui.Click(toggles[i].RectTransform.ScreenRect.Center);
        }

        Assert.Equal(expectedOn, group.ActiveToggle?.GameObject.Name ?? "");
        Assert.True(toggles.Count(t => t.IsOn) <= 1);
        if (clicks[0] != clicks[1])
        {
            // For clicks 0 and 2 this is a=True, a=False, c=True: the old toggle reports off
            // before the new one reports on.
            Assert.Equal([$"{names[clicks[0]]}=True", $"{names[clicks[0]]}=False", $"{names[clicks[1]]}=True"], changes);
        }
    }
}
