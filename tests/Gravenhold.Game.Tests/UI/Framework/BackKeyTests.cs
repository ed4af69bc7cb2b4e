/*
 * Presses the back key in a PopupWorld and checks what it closes, opens or requests. An open popup
 * gets the key first. With the stack empty, the fake hub's state decides: a shown victory or
 * defeat panel blocks it, a running battle turns it into a pause request, and otherwise the quit
 * confirmation opens. A popup's name leaves the stack at the press, but its object stays active
 * until the close tween ends, so the tests wait 0.3 s before they check the object or press again.
 * BaseScenes.isLockEscape is static and switches the key off altogether.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class BackKeyTests
{
    [Fact]
    public void The_back_key_closes_the_top_popup_only_when_it_allows_it()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A");
        var b = w.Popup("B");
        a.Show();
        w.Wait(0.3);
        b.Show();
        w.Wait(0.3);

        // With allowBack off, the press is swallowed: B stays open and the key does not fall
        // through to A below it.
        b.backObj!.allowBack = false;
        w.PressBack();
        w.Wait(0.3);
        Assert.Equal(["A", "B"], PopupWorld.Stack());

        b.backObj.allowBack = true;
        w.PressBack();
        Assert.Equal(["A"], PopupWorld.Stack());
        w.Wait(0.3);
        Assert.False(b.SceneObject.ActiveSelf);
        w.PressBack();
        w.Wait(0.3);
        Assert.Empty(PopupWorld.Stack());
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_waits_while_a_popup_animates_or_the_camera_moves()
    {
        using var w = new PopupWorld();
        var a = w.Popup("A");
        a.Show();
        // The key comes up two frames later, well inside the 0.25 s appear tween.
        w.PressBack();
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(["A"], PopupWorld.Stack());
        w.Wait(0.3);
        Assert.True(w.Home.Interactable);

        // The popup is fully open by now, so the camera flag alone is what holds the key back
        // here.
        w.Hub.CameraBusy = true;
        w.PressBack();
        Assert.Equal(["A"], PopupWorld.Stack());

        w.Hub.CameraBusy = false;
        w.PressBack();
        Assert.Empty(PopupWorld.Stack());
        // The close tween blocks the home canvas until it ends.
        Assert.False(w.Home.Interactable);
        w.Wait(0.3);
        Assert.True(w.Home.Interactable);
    }

    [Fact]
    public void With_no_popup_open_the_back_key_asks_for_the_pause_in_a_battle_and_the_quit_confirmation_at_home()
    {
        using var w = new PopupWorld();
        var quit = ConfirmQuitModalBuilder.Build(w.Canvas);
        w.Hub.Quit = quit;
        var victory = w.Game.Scene.Create("Victory").Add<Modal>(m => m.m_CanvasGroup = null);
        var group = victory.SceneObject.Add<CanvasGroup>();
        victory.m_CanvasGroup = group;
        w.Hub.Victory = victory;
        var defeat = w.Game.Scene.Create("Defeat");
        defeat.SetActive(false);
        w.Hub.Defeat = defeat;

        // The victory panel is showing: nothing opens.
        group.Alpha = 1f;
        w.PressBack();
        Assert.False(quit.SceneObject.ActiveSelf);
        group.Alpha = 0f;
        // Defeat counts as showing by its active flag, while the victory object stays active
        // throughout and counts by its alpha. Alpha goes back to 0 first, so that defeat is the
        // sole blocker for this press.
        defeat.SetActive(true);
        w.PressBack();
        Assert.False(quit.SceneObject.ActiveSelf);
        defeat.SetActive(false);

        w.PressBack();
        Assert.True(quit.SceneObject.ActiveSelf);
        Assert.Equal(["ConfirmQuitModal"], PopupWorld.Stack());
        Assert.Contains(quit, w.Hub.HeroesHiddenFor);
        w.Wait(0.3);
        // The quit confirmation sits on the stack like other popups, so a second press closes it
        // instead of opening it again.
        w.PressBack();
        w.Wait(0.3);
        Assert.False(quit.SceneObject.ActiveSelf);

        // The controller stands still (its own frame would end a battle without enemies at once).
        var controller = w.Game.Scene.Create("GameManager").Add<GameManager>(g => g.Enabled = false);
        controller.isPlaying = true;
        w.PressBack();
        Assert.Equal(1, w.Hub.PauseRequests);
        Assert.False(quit.SceneObject.ActiveSelf);

        // The quit confirmation's Yes quits the game.
        controller.isPlaying = false;
        // The wait lets the confirmation finish appearing before the tap. QuitRequested is still
        // false at that point, which shows that opening the popup does not quit by itself.
        w.PressBack();
        w.Wait(0.3);
        Assert.False(w.World.QuitRequested);
        w.Tap(quit.SceneObject.FindChild("Panel/Buttons/YesButton")!);
        Assert.True(w.World.QuitRequested);
    }

    /// <summary>
    /// A null step means nothing has been stored, as in a new game, and it locks the key just as
    /// the unfinished steps do.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("FirstTime", true)]
    [InlineData("UsingSpeed", true)]
    [InlineData("EndTutorial", false)]
    public void The_back_key_is_locked_at_start_until_the_tutorials_end(string? storedStep, bool locked)
    {
        using var w = new PopupWorld();
        // The step must be in the store before LockEscapeAtStart runs, because the lock is derived
        // from it there.
        if (storedStep != null) w.Game.Store.SetString(Constant.TUTORIAL_STATE, storedStep);
        var quit = ConfirmQuitModalBuilder.Build(w.Canvas);
        w.Hub.Quit = quit;

        BaseScenes.LockEscapeAtStart(w.World);
        Assert.Equal(locked, BaseScenes.isLockEscape);
        w.PressBack();
        Assert.Equal(!locked, quit.SceneObject.ActiveSelf);

        // The tutorial's end frees the key.
        BaseScenes.isLockEscape = false;
        // In the unlocked case the first press has already opened the confirmation, and another
        // press would act on that open popup, so the second press is made for the locked cases
        // alone.
        if (locked)
        {
            w.PressBack();
            Assert.True(quit.SceneObject.ActiveSelf);
        }
    }
}
