using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// What the popup framework asks of the game, all of it through the home screen hub: the home canvas that popup
/// tweens block, the standard popups it holds, the few screens and states the back key reaches, the battle's state,
/// the interface sounds, the header's counters and the item icons. The framework names no game class itself. The hub implements it and registers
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

    /// <summary>True while a battle runs: the back key pauses, the shop stays shut.</summary>
    bool IsBattleRunning => false;

    /// <summary>True between a battle's end and its victory panel or defeat banner: the back key opens nothing.</summary>
    bool IsBattleEnding => false;

    /// <summary>Plays one of the popups' interface sounds.</summary>
    void PlaySound(PopupSound sound) { }

    /// <summary>The header whose counters reward icons fly into.</summary>
    ICurrencyCounters? Counters => null;

    /// <summary>The inline icon text of an item id (such as "&lt;sprite name="0"&gt; "), or null for the plain one.</summary>
    string? IconOf(string itemId) => null;

    /// <summary>The sprite name of an item's icon, or null for the plain one.</summary>
    string? ItemSprite(int itemId) => null;
}

/// <summary>The interface sounds the popup framework asks for.</summary>
public enum PopupSound
{
    /// <summary>A normal button.</summary>
    Click,
    /// <summary>A special (paying, rewarding) button.</summary>
    SpecialClick,
    /// <summary>A popup closing on its close button or the back key.</summary>
    Close,
    /// <summary>A popup's card zooming in or out.</summary>
    Zoom,
}
