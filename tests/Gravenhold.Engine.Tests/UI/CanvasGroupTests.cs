/*
 * Checks how nested canvas groups act on the controls below them, and how FadeToAgain reuses a
 * tween that has ended. The first test reads the combined state from CanvasGroup, then confirms it
 * through the draw list, the pointer query and a real tap. The fade tests compare tween
 * references: an ended or killed fade of the same owner is taken again, while a running one is
 * left alone and another is used.
 */
using System.Numerics;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class CanvasGroupTests
{
    // Outer group on the panel, inner group on the row, a button in the row.
    [Theory]
    [InlineData(1f, true, true, 1f, true, true, false, 1f, true, true)]
    [InlineData(0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true)]
    [InlineData(1f, false, true, 1f, true, true, false, 1f, false, true)]
    [InlineData(1f, true, false, 1f, true, true, false, 1f, true, false)]
    [InlineData(1f, true, true, 0.8f, false, true, false, 0.8f, false, true)]
    [InlineData(0.5f, false, false, 0.8f, true, true, true, 0.8f, true, true)]
    [InlineData(0.5f, true, true, 0.8f, true, false, true, 0.8f, true, false)]
    public void Groups_combine_down_the_hierarchy(
        float outerAlpha, bool outerInteractable, bool outerBlocks,
        float innerAlpha, bool innerInteractable, bool innerBlocks, bool innerIgnoresParents,
        float alpha, bool interactable, bool blocks)
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(500f, 300f));
        // The panel lies behind the button and would itself answer the pointer query in cases
        // where only the inner group stops blocking.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var outer = panel.Add<CanvasGroup>();
        outer.Alpha = outerAlpha;
        outer.Interactable = outerInteractable;
        outer.BlocksRaycasts = outerBlocks;
        var row = UiObject.Create("Row", panel.Transform);
        var inner = row.Add<CanvasGroup>();
        inner.Alpha = innerAlpha;
        inner.Interactable = innerInteractable;
        inner.BlocksRaycasts = innerBlocks;
        inner.IgnoreParentGroups = innerIgnoresParents;
        var button = f.ButtonAt("Button", row.Transform, Vector2.Zero, new Vector2(100f, 50f));
        // Without a transition the button does not tint its image by state, so the alpha in the
        // draw list comes from the groups.
        button.Transition = SelectableTransition.None;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var state = CanvasGroup.StateOf(button.Transform);
        Assert.Equal(alpha, state.Alpha, 4);
        Assert.Equal(interactable, state.Interactable);
        Assert.Equal(blocks, state.BlocksRaycasts);
        Assert.Equal(interactable, button.IsInteractable());

        var item = Assert.Single(f.World.Ui.BuildDrawList(), i => i.Graphic.SceneObject == button.SceneObject);
        Assert.Equal(alpha, item.Color.A, 4);

        var centre = RectUtility.GetScreenCenter(button.RectTransform());
        Assert.Equal(blocks, f.World.Ui.IsPointerOverUiAt(centre));
        f.T.Host.Tap(centre);
        // A click needs both flags. Without blocking, the tap does not reach the button, even
        // though it still reports itself as interactable; without interactable, the button is hit
        // but ignores the tap.
        Assert.Equal(interactable && blocks ? 1 : 0, clicks);
    }

    [Fact]
    public void A_fade_run_again_takes_the_ended_fade_of_its_own_group_and_fades_as_a_new_one_would()
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(100f, 100f));
        var group = panel.Add<CanvasGroup>();
        var twin = f.Box("Twin", null, new Vector2(0.5f), new Vector2(100f, 100f)).Add<CanvasGroup>();

        var first = group.FadeToAgain(0f, 0.5f);
        f.T.Host.Advance(1.0);
        Assert.Equal(0f, group.Alpha);

        // Completed, it runs again, with no callback of its first run; beside a new fade it shows the same values.
        int ends = 0;
        var again = group.FadeToAgain(1f, 0.5f).SetDelay(0.1f).OnComplete(() => ends++);
        // Puts the twin at the alpha the group has reached, so both fades start from the same
        // value in the same frame. The twin's fade is a plain new one and serves as the reference.
        twin.Alpha = 0f;
        twin.FadeTo(1f, 0.5f).SetDelay(0.1f);
        Assert.Same(first, again);
        for (int i = 0; i < 45; i++)
        {
            f.T.Host.Tick();
            // Compared exactly on each frame, through the delay and the whole fade, so a setting
            // left over from the earlier run would show up. The 45 ticks outlast both.
            Assert.Equal(twin.Alpha, group.Alpha);
        }
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, ends);

        // Killed, it runs again too; still running, it is left alone and the next fade is another tween.
        group.FadeToAgain(0.5f, 1f);
        group.KillTweens();
        // The tween was killed before it could finish, yet it is handed out again. From here it
        // runs for 1 second, so the next call finds it busy.
        Assert.Same(first, group.FadeToAgain(0f, 1f));
        var second = group.FadeToAgain(0.25f, 0.2f);
        Assert.NotSame(first, second);
        f.T.Host.Advance(2.0);
        // Both fades write the same alpha. The second ends at 0.25 after 0.2 seconds, but the
        // first runs on to 1 second and has the last word with 0. The count of ends stays at 1, as
        // the callback belonged to an earlier run.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, ends);

        // A clone's group fades with tweens of its own.
        var clone = f.World.Instantiate(panel, f.CanvasObject.Transform).GetComponent<CanvasGroup>()!;
        var cloneFade = clone.FadeToAgain(1f, 0.1f);
        Assert.NotSame(second, cloneFade);
        Assert.NotSame(first, cloneFade);
        f.T.Host.Advance(0.5);
        Assert.Equal(1f, clone.Alpha);
        // The original keeps its alpha while the clone fades, so the clone's tween does not write
        // to the group it was copied from.
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_graphic_fade_run_again_takes_its_own_ended_fade_and_keeps_the_colour()
    {
        using var f = new UiFixture();
        var dimmer = f.Box("Dimmer", null, new Vector2(0.5f), new Vector2(100f, 100f)).Add<Image>();
        dimmer.Color = new Color(0.2f, 0.3f, 0.4f, 0f);

        var first = dimmer.FadeToAgain(0.55f, 0.3f);
        f.T.Host.Advance(1.0);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.55f), dimmer.Color);

        Assert.Same(first, dimmer.FadeToAgain(0f, 0.3f));
        // The first tween is running again, so this call must use another. Both have the same
        // length, and the one started later leaves its value, 0.5.
        Assert.NotSame(first, dimmer.FadeToAgain(0.5f, 0.3f));
        f.T.Host.Advance(1.0);
        Assert.Equal(0.5f, dimmer.Color.A);
    }
}

internal static class ComponentRect
{
    /// <summary>
    /// The cast throws if the control does not sit on a RectTransform, so use it only for interface
    /// objects.
    /// </summary>
    public static RectTransform RectTransform(this Selectable s) => (RectTransform)s.Transform;
}
