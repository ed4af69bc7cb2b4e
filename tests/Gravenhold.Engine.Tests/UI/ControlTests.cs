/*
 * Drives a toggle group and a slider with simulated pointer input and checks both their state and
 * the changes they report. Listeners write each report into a list, so the tests can tell a
 * missing or surplus notification from a wrong value. Taps go through the host or the fixture and
 * drags through queued pointer events, so hit testing is covered along with the controls.
 */
using System.Numerics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggle_reports_only_real_changes_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var groupObj = UiObject.Create("Tabs", f.CanvasObject.Transform);
        var group = groupObj.Add<ToggleGroup>();
        var changes = new List<string>();
        // Builds a box with a checkmark image that takes no pointer hits, so a tap lands on the
        // box itself. The starting state is set without notifying and the listener is added last,
        // which leaves the list empty until a test acts.
        Toggle MakeToggle(string name, float x, bool on)
        {
            var obj = f.Box(name, groupObj.Transform, new Vector2(0.5f), new Vector2(100f, 40f), new Vector2(x, 0f));
            var check = UiObject.Create("Check", obj.Transform);
            check.Add<Image>(i => i.RaycastTarget = false);
            var toggle = obj.Add<Toggle>(t =>
            {
                t.Group = group;
                t.Checkmark = check.GetComponent<Image>();
                t.SetIsOnWithoutNotify(on);
            });
            toggle.OnValueChanged.AddListener(v => changes.Add($"{name}={v}"));
            return toggle;
        }
        var music = MakeToggle("Music", -120f, on: true);
        var sound = MakeToggle("Sound", 120f, on: false);

        music.IsOn = true; // same state: nothing
        Assert.Empty(changes);

        f.Tap(sound.SceneObject);
        // The order matters: the toggle that loses its place reports before the one that was
        // tapped.
        Assert.Equal(new[] { "Music=False", "Sound=True" }, changes);
        Assert.False(music.Checkmark!.Enabled);
        Assert.True(sound.Checkmark!.Enabled);
        Assert.Same(sound, group.ActiveToggle);

        // Without switch-off the only toggle that is on stays on.
        f.Tap(sound.SceneObject);
        Assert.Equal(2, changes.Count);
        Assert.True(sound.IsOn);

        // With switch-off allowed, the same tap that was ignored a moment ago turns the toggle off
        // and leaves the group without an active one.
        group.AllowSwitchOff = true;
        f.Tap(sound.SceneObject);
        Assert.Equal("Sound=False", changes[^1]);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Slider_follows_a_press_and_a_drag_and_reports_changes()
    {
        using var f = new UiFixture();
        var obj = f.Box("Volume", null, new Vector2(0.5f), new Vector2(200f, 20f));
        var area = UiObject.Create("Fill Area", obj.Transform);
        area.Rect().Stretch();
        var fill = UiObject.Create("Fill", area.Transform);
        fill.Add<Image>(i => i.RaycastTarget = false);
        // The slider shows its value by moving the fill's right anchor within the stretched area,
        // so 0.25 becomes an AnchorMax of (0.25, 1).
        var slider = obj.Add<Slider>(s => s.FillRect = fill.Rect());
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider spans x 540..740 on the window.
        f.T.Host.Tap(new Vector2(590f, 360f));
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(new Vector2(0.25f, 1f), fill.Rect().AnchorMax);

        var input = f.World.Input;
        input.QueuePointer(new Vector2(600f, 360f), true);
        input.QueuePointer(new Vector2(700f, 360f), true);
        input.QueuePointer(new Vector2(900f, 360f), true);
        input.QueuePointer(new Vector2(900f, 360f), false);
        // One tick for each of the four queued events, so that every position can be reported on
        // its own.
        f.T.Host.Tick(4);
        Assert.Equal(1f, slider.Value, 3);
        // The first entry is from the tap. The drag gives 60 / 200 = 0.3 and 160 / 200 = 0.8, and
        // 900 lies past the right end, so it is clamped to 1. The release at the same place adds
        // nothing.
        Assert.Equal(new[] { 0.25f, 0.3f, 0.8f, 1f }, values.Select(v => MathF.Round(v, 3)));

        // The slider already stands at 1, so setting it again must not notify.
        slider.Value = 1f;
        Assert.Equal(4, values.Count);
    }
}
