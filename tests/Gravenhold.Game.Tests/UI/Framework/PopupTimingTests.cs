/*
 * Checks the timing of a popup's life: its zoom, its dimmer, the before and late hooks, the
 * one-shot actions and the block on the home canvas. Show and DoOff do their first part at once,
 * and the rest follows as Wait or Tick advances the world. Several tests set the time scale to 0
 * to prove that the tweens use real time. The last test covers Modal, a panel group that shows by
 * alpha and content position and stays off the back stack.
 */
using System.Numerics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class PopupTimingTests
{
    [Fact]
    public void A_popup_zooms_in_and_out_on_real_time_in_a_paused_game()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A");
        var panel = a.mainPanel!;
        w.World.Time.TimeScale = 0f;

        a.Show();
        // No frame has run yet: Show itself sets the scale to zero, blocks the home canvas and
        // calls the before hook. Otherwise the panel could flash at full size.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.False(w.Home.Interactable);
        Assert.Equal(1, a.BeforeAppear);
        w.Wait(0.1);
        // The upper bound lies above 1 so that the zoom may overshoot before it settles.
        Assert.InRange(panel.LocalScale.X, 0.05f, 1.2f);
        Assert.Equal(0, a.LateAppear);
        w.Wait(0.2);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(1, a.LateAppear);
        Assert.True(w.Home.Interactable);
        Assert.Equal(UiKit.Dim.A, a.backGround!.Color.A, 3);

        a.backObj!.DoOff();
        Assert.Equal(1, a.BeforeOff);
        // Half of the wait falls inside the close time and half goes past it, so the object is
        // seen active first and inactive afterwards.
        w.Wait(0.15);
        Assert.True(a.SceneObject.ActiveSelf);
        w.Wait(0.15);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.LocalScale.X, 3);
        Assert.Equal(1, a.LateOff);
        Assert.True(w.Home.Interactable);

        // Opened and closed again, its dimmer fades in and out as the first time.
        a.Show();
        Assert.Equal(0f, a.backGround.Color.A, 3);
        w.Wait(0.3);
        Assert.Equal(UiKit.Dim.A, a.backGround.Color.A, 3);
        a.backObj.DoOff();
        w.Wait(0.1);
        // The margin of 0.01 at both ends proves a fade in progress, not a jump to either value.
        Assert.InRange(a.backGround.Color.A, 0.01f, UiKit.Dim.A - 0.01f);
        w.Wait(0.2);
        Assert.Equal(0f, a.backGround.Color.A, 3);
        Assert.Equal(2, a.LateOff);
    }

    [Fact]
    public void A_popup_without_animation_opens_at_once_and_closes_after_its_close_time()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A", (_, box) => box.isAnim = false);
        var panel = a.mainPanel!;
        a.Show();
        w.Tick();
        Assert.True(w.Home.Interactable);
        Assert.Equal(Vector3.One, panel.LocalScale);
        // The hooks belong to the animation and are skipped without it. The counters never go
        // down, so a sum of 0 means that neither ran.
        Assert.Equal(0, a.BeforeAppear + a.LateAppear);

        a.backObj!.DoOff();
        // With no close tween there is nothing to block the home canvas for, although the popup is
        // still waiting to be deactivated.
        Assert.True(w.Home.Interactable);
        w.Wait(0.3);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0, a.BeforeOff + a.LateOff);
    }

    [Fact]
    public void A_popup_without_a_main_panel_runs_its_appear_hooks_back_to_back()
    {
        using var w = new PopupWorld();
        // Without a panel there is nothing to zoom, so both hooks and the late action run inside
        // Show, and no wait is needed before the checks.
        var a = w.Popup("A", (_, box) => box.mainPanel = null);
        int late = 0;
        a.actionShowBaseLateAnim = () => late++;
        a.Show();
        Assert.Equal(1, a.BeforeAppear);
        Assert.Equal(1, a.LateAppear);
        Assert.Equal(1, late);
        Assert.True(w.Home.Interactable);
        // One-shot: the next appearance does not run it again.
        a.Hide();
        a.Show();
        Assert.Equal(1, late);
    }

    [Fact]
    public void The_after_close_action_runs_once_when_the_popup_is_deactivated()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A");
        int closed = 0;
        a.Show();
        // The action waits for the deactivation, not for DoOff, and is then dropped: the second
        // close leaves the count at 1.
        a.actionCloseBaseLateAnim = () => closed++;
        w.Wait(0.3);
        a.backObj!.DoOff();
        w.Wait(0.1);
        Assert.Equal(0, closed);
        w.Wait(0.2);
        Assert.Equal(1, closed);
        a.Show();
        w.Wait(0.3);
        a.backObj.DoOff();
        w.Wait(0.3);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Closing_during_the_appear_tween_keeps_the_hooks_paired_and_the_canvas_blocked_until_the_close_ends()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A");
        a.Show();
        w.Tick(3);
        // DoOff cuts the appear tween short and runs its late hook at once, so the before hook has
        // its partner. The canvas must not be freed in between, because the close tween now needs
        // the block.
        a.backObj!.DoOff();
        Assert.Equal(1, a.LateAppear);
        Assert.False(w.Home.Interactable);
        w.Wait(0.3);
        Assert.Equal(1, a.LateOff);
        Assert.True(w.Home.Interactable);
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_show_clip_plays_on_real_time_too()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A");
        var ribbon = a.mainPanel!.Transform.Find("Ribbon")!;
        w.World.Time.TimeScale = 0f;
        a.Show();
        w.Wait(0.1);
        // The ribbon has its own scale from the show clip, separate from the panel's zoom, and has
        // to reach 1 even though game time stands still.
        Assert.Equal(0.6f, ribbon.LocalScale.X, 3);
        w.Wait(0.4);
        Assert.Equal(1f, ribbon.LocalScale.X, 3);
    }

    [Fact]
    public void A_panel_group_shows_and_hides_by_alpha_and_runs_its_close_action_on_each_close()
    {
        using var w = new PopupWorld();
        var obj = UiKit.Node(w.CanvasObject, "Panels", UiPlace.Center(Vector2.Zero, new Vector2(400f, 300f)));
        var content = UiKit.Node(obj, "Content", UiPlace.Center(Vector2.Zero, new Vector2(400f, 300f)));
        var group = obj.Add<CanvasGroup>();
        // The group is added first so that it can be assigned while the Modal is being added. The
        // object is switched off afterwards, which leaves it to Show to activate it.
        var modal = obj.Add<Modal>(m =>
        {
            m.m_CanvasGroup = group;
            m.content = content.Rect();
        });
        obj.SetActive(false);
        int shown = 0, closed = 0;

        w.World.Time.TimeScale = 0f;
        modal.Show(() => shown++, () => closed++);
        Assert.True(obj.ActiveSelf);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        w.Tick(2);
        // The group is fully visible and clickable at once, while the content is still sliding in
        // from the right, more than 600 units out after two frames.
        Assert.True(content.Rect().AnchoredPosition.X > 600f);
        w.Wait(0.3);
        Assert.Equal(Vector2.Zero, content.Rect().AnchoredPosition);

        modal.CloseModal();
        // Unlike a popup's DoOff, a repeated CloseModal runs the close action again, so a callback
        // given to Show has to tolerate more than one call. Here it counts 2 closes for 1 show.
        modal.CloseModal();
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Equal((1, 2), (shown, closed));
        Assert.Equal(0f, modal.GetCanvasGroupAlpha());
        Assert.Empty(PopupWorld.Stack());
    }
}
