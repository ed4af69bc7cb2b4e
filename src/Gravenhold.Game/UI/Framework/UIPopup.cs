using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The not-enough-currency popup (an icon, the reason and a button that leads to the shop) and the short error
/// message. It hides itself after a few seconds of game time, so it waits while a battle is paused.
/// </summary>
public sealed class UIPopup : BaseBox
{
    public Text? m_Reason;
    public Image? m_IconType;

    /// <summary>The icons by currency: [0] coin, [1] crystal.</summary>
    public string[] m_ListIcon = [];

    public float m_DefaultAutoHideDuration = 3f;

    /// <summary>The shop the go-to-shop button opens.</summary>
    [NonSerialized] public IShopModal? m_ShopModal;

    /// <summary>The go-to-shop button.</summary>
    public Button? m_Button;

    /// <summary>The close button's rectangle, shown or hidden per opening.</summary>
    public RectTransform? m_ButtonExit;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    /// <summary>
    /// Opens the popup for a shortage of currency <paramref name="type"/> (0 coin, 1 crystal; other types keep the
    /// last icon) and hides it after <paramref name="timeClose"/> seconds of game time (the default for 0). Its shop
    /// button leads to the gold tab for coin and the crystal tab otherwise, refused during a battle unless
    /// <paramref name="isRunPlaying"/>.
    /// </summary>
    public void OpenBuyModalFailed(int type, string reason, Action? callShow, Action? callClose, bool isOnBtnExit,
        bool isRunPlaying, float timeClose)
    {
        Show();
        ShowAsShortage(true);
        m_ButtonExit?.SceneObject.SetActive(isOnBtnExit);
        if (m_IconType != null)
        {
            if (type == 1 && m_ListIcon.Length > 1) m_IconType.Sprite = m_ListIcon[1];
            else if (type == 0 && m_ListIcon.Length > 0) m_IconType.Sprite = m_ListIcon[0];
        }
        if (m_Reason != null) m_Reason.Value = reason;
        if (m_Button != null)
        {
            m_Button.OnClick.RemoveAllListeners();
            m_Button.OnClick.AddListener(() =>
            {
                int tab = type == 0 ? 2 : 1;
                if (isRunPlaying) OpenShopModalRunPlaying(tab, callShow, callClose);
                else OpenShopModal(tab, callShow, callClose);
            });
        }
        StartAutoHide(timeClose);
    }

    /// <summary>
    /// A short message; without the close button it hides itself after the default time. A message is no shortage:
    /// the currency picture and the shop button are hidden and the text has the card.
    /// </summary>
    public void ShowErrorContent(string reason, bool isOnBtnExit)
    {
        Show();
        ShowAsShortage(false);
        m_ButtonExit?.SceneObject.SetActive(isOnBtnExit);
        if (m_Reason != null) m_Reason.Value = reason;
        if (!isOnBtnExit) StartAutoHide(m_DefaultAutoHideDuration);
    }

    /// <summary>Where the text stands beside the currency picture, and across the whole card for a message.</summary>
    [NonSerialized] private Vector2? _reasonPos, _reasonSize;

    public Vector2 m_MessagePos = new(0f, 0f);
    public Vector2 m_MessageSize = new(500f, 190f);

    private void ShowAsShortage(bool shortage)
    {
        m_IconType?.SceneObject.SetActive(shortage);
        m_Button?.SceneObject.SetActive(shortage);
        if (m_Reason == null) return;
        var rt = m_Reason.SceneObject.Rect();
        _reasonPos ??= rt.AnchoredPosition;
        _reasonSize ??= rt.SizeDelta;
        rt.AnchoredPosition = shortage ? _reasonPos.Value : m_MessagePos;
        rt.SizeDelta = shortage ? _reasonSize.Value : m_MessageSize;
    }

    /// <summary>Opens the shop on tab <paramref name="type"/>; refused during a battle.</summary>
    public void OpenShopModal(int type, Action? callShow, Action? callClose)
    {
        if (BaseScenes.host?.IsBattleRunning == true) return;
        OpenShopModalRunPlaying(type, callShow, callClose);
    }

    /// <summary>Opens the shop on tab <paramref name="type"/>, in a battle too; the shop's opening closes this popup.</summary>
    public void OpenShopModalRunPlaying(int type, Action? callShow, Action? callClose)
    {
        m_ButtonExit?.SceneObject.SetActive(false);
        BaseScenes.host?.PlaySound(type == 2 ? PopupSound.Click : PopupSound.SpecialClick);
        m_ShopModal?.ShowWithParams(type, callShow, callClose);
    }

    public void HidePupop() => backObj?.DoOff();

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        StopAllRoutines();
    }

    private void StartAutoHide(float timeClose)
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(AutoHide(timeClose));
    }

    // Game time: the popup stays up while the battle is paused.
    private IEnumerator AutoHide(float timeClose)
    {
        if (timeClose == 0f) timeClose = m_DefaultAutoHideDuration;
        yield return new WaitSeconds(timeClose);
        backObj?.DoOff();
    }
}
