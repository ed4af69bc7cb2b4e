using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// What the popup framework asks of the home screen hub: the home canvas that popup tweens block, the standard
/// popups it holds, and the few screens and states the back key reaches. The hub implements it and registers
/// itself as <see cref="BaseScenes.host"/> when it is created; every member may answer "none" and the framework
/// then skips the step that needs it.
/// </summary>
public interface IPopupHost
{
    /// <summary>The home canvas's group: not interactable while any popup's appear or close tween runs.</summary>
    CanvasGroup? HomeCanvasGroup { get; }

    /// <summary>The not-enough-currency and error popup.</summary>
    UIPopup? PopUpError { get; }

    ConfirmModal? ConfirmBox { get; }

    ConfirmQuitModal? ConfirmQuitBox { get; }

    WaitingModal? WaitingBox { get; }

    /// <summary>The victory panel, whose visible alpha keeps the back key from opening the quit confirmation.</summary>
    Modal? VictoryPanel { get; }

    /// <summary>The defeat banner object; while it is active the back key opens nothing at home.</summary>
    SceneObject? DefeatBanner { get; }

    /// <summary>Opens the pause popup (the back key during a battle with no popup open); the hub may refuse.</summary>
    void ShowPauseModal();

    /// <summary>Hides the hero figures of the home screen while <paramref name="box"/> is open and shows them after it closes.</summary>
    void ActiveHero(BaseBox box);

    /// <summary>True while the camera moves between the home and battle views (the back key waits).</summary>
    bool IsCameraBusy();

    /// <summary>False while a popup that owns the pointer (shop, settings, claim rewards, reward hero) is open.</summary>
    bool IsActiveScroll();
}
