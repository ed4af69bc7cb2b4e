using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The home hub's operations that open and close the standard popups, written once over <see cref="IPopupHost"/>
/// so that the hub gets them by implementing the interface (<c>this.Game.Home.ShowNotGold(...)</c>).
/// A popup the hub does not hold is skipped.
/// </summary>
public static class StandardPopups
{
    /// <summary>Blocks (false) or frees the home canvas; popup tweens call it at their start and end.</summary>
    public static void EnableCanvasGroup(this IPopupHost host, bool isEnable)
    {
        var group = host.HomeCanvasGroup;
        if (group == null) return;
        group.Interactable = isEnable;
        group.BlocksRaycasts = isEnable;
    }

    /// <summary>True while the home canvas is blocked, that is while a popup tween runs.</summary>
    public static bool ReturnBackObj(this IPopupHost host) => host.HomeCanvasGroup is { Interactable: false };

    /// <summary>The not-enough-coin popup; it hides after <paramref name="timeClose"/> seconds of game time (3 for 0).</summary>
    public static void ShowNotGold(this IPopupHost host, int timeClose = 0, Action? callShow = null, Action? callClose = null,
        bool isRunPlaying = false) =>
        host.PopUpError?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, callShow, callClose, true, isRunPlaying, timeClose);

    /// <summary>The not-enough-crystal popup; as <see cref="ShowNotGold"/>, leading to the crystal tab of the shop.</summary>
    public static void ShowNotCrystal(this IPopupHost host, int timeClose = 0, Action? callShow = null, Action? callClose = null,
        bool isRunPlaying = false) =>
        host.PopUpError?.OpenBuyModalFailed(1, StringConstant.s_NotEnoughCrystal, callShow, callClose, true, isRunPlaying, timeClose);

    /// <summary>Closes the not-enough-currency popup when it is open (every popup's opening does this first).</summary>
    public static void ClosePopUpError(this IPopupHost host)
    {
        var popup = host.PopUpError;
        if (popup != null && !popup.IsDestroyed && popup.SceneObject.ActiveInHierarchy) popup.HidePupop();
    }

    /// <summary>A message with one OK button; OK closes the box and then runs <paramref name="callClose"/>.</summary>
    public static void ShowConfirmBox(this IPopupHost host, string mess, Action? callClose = null, string title = "")
    {
        var box = host.ConfirmBox;
        if (box == null) return;
        box.AddOkMessage(title, mess, () =>
        {
            box.backObj?.DoOff();
            callClose?.Invoke();
        }, StringConstant.s_OK).Show();
    }

    /// <summary>A message with Confirm and Cancel; each button runs its action, then closes the box.</summary>
    public static void ShowConfirmYesNoBox(this IPopupHost host, string mess, Action? onYesClick = null, Action? onNoClick = null,
        string title = "")
    {
        var box = host.ConfirmBox;
        if (box == null) return;
        box.AddMessageYesNo(title, mess,
            () =>
            {
                onYesClick?.Invoke();
                box.backObj?.DoOff();
            },
            () =>
            {
                onNoClick?.Invoke();
                box.backObj?.DoOff();
            },
            StringConstant.s_Confirm, StringConstant.s_Cancel, false).Show();
    }

    /// <summary>The quit confirmation (the back key at home with no popup open).</summary>
    public static void ShowConfirmQuit(this IPopupHost host) => host.ConfirmQuitBox?.Show();

    /// <summary>The blocking overlay while a video or a purchase is pending; it lifts itself after <paramref name="timeClose"/> real seconds.</summary>
    public static void ShowWaiting(this IPopupHost host, float timeClose) => host.WaitingBox?.ShowWaiting(timeClose);

    public static void HideWaiting(this IPopupHost host) => host.WaitingBox?.HideWaiting();
}
