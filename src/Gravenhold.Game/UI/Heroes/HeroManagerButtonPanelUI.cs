using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>One of the two item slot buttons of the heroes screen; it remembers the item type its slot takes.</summary>
public sealed class ItemHeroesSlotType : Behaviour
{
    public int m_SlotType;
    public CanvasGroup? m_CanvasGroup;
    public Button? m_Button;

    public void Initialize(int _type) => m_SlotType = _type;

    public int GetItemSlotType() => m_SlotType;

    public void Show(int alpha)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Alpha = alpha;
        m_CanvasGroup.Interactable = alpha == 1;
        m_CanvasGroup.BlocksRaycasts = alpha == 1;
    }
}

/// <summary>
/// The lower part of the heroes screen: the buy panel, the equipment panel (level-up, equip or unequip, the
/// promotion button and its ready dot), the two item slot buttons, the promotion view's button panel and its
/// level-up panel. It only shows and hides; the screen and its list decide.
/// </summary>
public sealed class HeroManagerButtonPanelUI : Behaviour
{
    public CanvasGroup? m_PanelButtonBuyObj;
    public CanvasGroup? m_PanelButtonEquipObj;
    public CanvasGroup? m_PanelButtonPromotionObj;
    public CanvasGroup? m_ButtonEquip;
    public CanvasGroup? m_ButtonUnEquip;
    public CanvasGroup? m_LevelUpPromotionObj;
    public Image?[] m_ListItemIcon = new Image?[2];
    public ItemHeroesSlotType? m_Item0;
    public ItemHeroesSlotType? m_Item1;
    public CanvasGroup? m_DotPromotion;
    public RectTransform? m_RecTransformDotPromotion;
    public Button? m_ButtonLevelUp;
    public Button? m_ButtonOff;
    public Button? m_ButtonPromotion;
    public Button? m_ButtonBuy;
    [NonSerialized] public RectTransform? m_LevelPromotionPanelRectTransform;
    [NonSerialized] public ButtonWithPrice? m_LevelPromotionPanelButtonPrice;

    /// <summary>Where the promotion view's level-up panel waits while it is out.</summary>
    public static readonly Vector2 LevelUpPanelOut = new(810f, 0f);

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (m_LevelUpPromotionObj == null) return;
        m_LevelPromotionPanelRectTransform ??= m_LevelUpPromotionObj.SceneObject.Rect();
        m_LevelPromotionPanelButtonPrice ??= m_LevelUpPromotionObj.GetComponentInChildren<ButtonWithPrice>(true);
    }

    public ButtonWithPrice? PromotionPriceButton
    {
        get
        {
            Prepare();
            return m_LevelPromotionPanelButtonPrice;
        }
    }

    public void ShowBuyPanel(bool _isShow) => SetGroup(m_PanelButtonBuyObj, _isShow);

    public void ShowPanelEquipment(bool _isShow) => Fade(m_PanelButtonEquipObj, _isShow);

    public void ShowPanelButtonPromotion(bool _isShow) => Fade(m_PanelButtonPromotionObj, _isShow);

    public void ShowPanelItem(int alpha, bool isSkill)
    {
        m_Item0?.Show(isSkill ? alpha : 0);
        m_Item1?.Show(isSkill ? alpha : 0);
    }

    public void SetEquipHero(bool _isEquip)
    {
        if (m_ButtonEquip != null) m_ButtonEquip.Transform.LocalScale = _isEquip ? Vector3.Zero : Vector3.One;
        if (m_ButtonUnEquip != null) m_ButtonUnEquip.Transform.LocalScale = _isEquip ? Vector3.One : Vector3.Zero;
        SetGroupInteractive(m_ButtonEquip, !_isEquip);
        SetGroupInteractive(m_ButtonUnEquip, _isEquip);
    }

    public void SetEquipHeroAferBuy() => SetEquipHero(true);

    /// <summary>Shows the item's icon in slot <paramref name="_index"/>, or no icon for no item.</summary>
    public void SetItemIcon(int _index, ItemScriptableObject? _item)
    {
        if (_index < 0 || _index >= m_ListItemIcon.Length || m_ListItemIcon[_index] is not { } icon) return;
        icon.Enabled = _item != null;
        if (_item != null) icon.Sprite = Gravenhold.Game.UI.Battle.DrawnSprite.Or(World, _item.icon, "sword") ?? "sword";
    }

    public void SetSlotTypeItem0(int type) => m_Item0?.Initialize(type);

    public void SetSlotTypeItem1(int type) => m_Item1?.Initialize(type);

    public int GetSlotTypeItem0() => m_Item0?.GetItemSlotType() ?? 0;

    public int GetSlotTypeItem1() => m_Item1?.GetItemSlotType() ?? 0;

    /// <summary>The promotion-ready dot: fades in, then bounces its height for ever; stopped, it fades out.</summary>
    public void PromotionDotAnimation(bool isRunning)
    {
        if (m_DotPromotion == null || m_RecTransformDotPromotion == null) return;
        var rt = m_RecTransformDotPromotion;
        if (isRunning)
        {
            rt.KillTweens();
            rt.LocalScale = new Vector3(1f, 0.7f, 1f);
            m_DotPromotion.KillTweens();
            m_DotPromotion.FadeTo(1f, 0.7f).SetRealTime().OnComplete(() =>
                rt.ScaleYTo(1f, 0.8f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo).SetRealTime());
            return;
        }
        m_DotPromotion.CompleteTweens();
        m_DotPromotion.FadeTo(0f, 0.2f).SetRealTime();
        rt.KillTweens();
    }

    /// <summary>Whether the promotion-ready dot is showing (or on its way in).</summary>
    public bool IsDotShown => m_DotPromotion != null && m_DotPromotion.Alpha > 0f;

    public void DisableAllButton(bool isInteractive)
    {
        foreach (var b in new[] { m_ButtonLevelUp, m_ButtonOff, m_ButtonPromotion })
            if (b != null) b.Interactable = isInteractive;
        foreach (var slot in new[] { m_Item0, m_Item1 })
            if (slot?.m_Button != null) slot.m_Button.Interactable = isInteractive;
    }

    public void DisableButtonPromotion(bool isActive) => m_ButtonPromotion?.SceneObject.SetActive(isActive);

    public void DisableButtonBuy(bool isActive)
    {
        if (m_ButtonBuy != null) m_ButtonBuy.Interactable = isActive;
    }

    /// <summary>Slides the promotion view's level-up panel in (then fades it up) or fades it out (then slides it away).</summary>
    public void ShowLevelUpPromotionPanel(bool isShow)
    {
        Prepare();
        var group = m_LevelUpPromotionObj;
        var rt = m_LevelPromotionPanelRectTransform;
        if (group == null || rt == null) return;
        group.CompleteTweens();
        rt.CompleteTweens();
        if (isShow)
        {
            rt.AnchoredMoveTo(Vector2.Zero, 0.2f).SetRealTime().OnComplete(() =>
                group.FadeTo(1f, 0.3f).SetRealTime().OnComplete(() => SetGroupInteractive(group, true)));
            return;
        }
        group.FadeTo(0f, 0.01f).SetRealTime().OnComplete(() =>
            rt.AnchoredMoveTo(LevelUpPanelOut, 0.2f).SetRealTime().OnComplete(() => SetGroupInteractive(group, false)));
    }

    public void SetButtonLevelUpPromotionPrice(double cost, int type, Action? _action) =>
        PromotionPriceButton?.InitButton(cost, type, _action, this.Game.Manager?.GetIcon("0") ?? "");

    public void SetButtonMaxLevelUpPromotionPrice() => PromotionPriceButton?.SetTextValue(StringConstant.s_Max);

    public void SetEnableLevelUpPromotionButton(bool isActive) => PromotionPriceButton?.SetEnable(isActive);

    private static void SetGroup(CanvasGroup? g, bool shown)
    {
        if (g == null) return;
        g.KillTweens();
        g.Alpha = shown ? 1f : 0f;
        SetGroupInteractive(g, shown);
    }

    private static void Fade(CanvasGroup? g, bool shown)
    {
        if (g == null) return;
        g.KillTweens();
        SetGroupInteractive(g, shown);
        g.FadeTo(shown ? 1f : 0f, 0.3f).SetRealTime();
    }

    private static void SetGroupInteractive(CanvasGroup? g, bool on)
    {
        if (g == null) return;
        g.Interactable = on;
        g.BlocksRaycasts = on;
    }
}
