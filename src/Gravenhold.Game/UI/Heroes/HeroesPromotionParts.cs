using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>One form of a promotion tree: its avatar and a glow while it is selected.</summary>
public sealed class HeroesPromotionItemDetailUI : Behaviour
{
    public Image? m_ItemIcon;

    /// <summary>The form's name beside its picture.</summary>
    public Text? m_Name;

    public CanvasGroup? m_SelectItem;
    public Button? m_Button;
    [NonSerialized] public HeroBaseStatusScriptableObject? m_HeroBase;
    [NonSerialized] public int m_OriginalId;
    [NonSerialized] public int m_HeroId;
    [NonSerialized] public PromotionNode? m_ItemNodeDetail;
    [NonSerialized] public int m_CurrentIndex;
    [NonSerialized] public PromotionNode? m_ParentNode;

    public void Initialize(HeroBaseStatusScriptableObject? _base, int _heroId, PromotionNode _node, int _index, PromotionNode? _parent, string? avatar)
    {
        m_HeroBase = _base;
        m_OriginalId = _base?.originalHeroId ?? _heroId;
        m_HeroId = _heroId;
        m_ItemNodeDetail = _node;
        m_CurrentIndex = _index;
        m_ParentNode = _parent;
        if (m_ItemIcon != null && !string.IsNullOrEmpty(avatar)) m_ItemIcon.Sprite = avatar;
        if (m_Name != null) m_Name.Value = _base?.heroName ?? "";
    }

    /// <summary>How far below the cell's middle its name reaches when it stands under the cell.</summary>
    public const float NameBelowDepth = 26f;

    /// <summary>
    /// The name beside the picture, or centred under it: a cell off the tree's middle column has a neighbour at its
    /// side, which a name beside it would run into.
    /// </summary>
    public void PlaceName(bool below)
    {
        if (m_Name == null) return;
        var rt = m_Name.SceneObject.Rect();
        if (below)
        {
            rt.AnchoredPosition = new System.Numerics.Vector2(0f, -14f);
            m_Name.Alignment = TextAnchor.MiddleCenter;
        }
        NameBelow = below;
    }

    [NonSerialized] public bool NameBelow;

    public HeroBaseStatusScriptableObject? GetItemBase() => m_HeroBase;
    public PromotionNode? GetParentNode() => m_ParentNode;
    public PromotionNode? GetItemNodeDetail() => m_ItemNodeDetail;
    public int GetItemOriginalId() => m_OriginalId;
    public int GetItemHeroId() => m_HeroId;
    public int GetCurrentIndex() => m_CurrentIndex;

    public void ShowAnimation()
    {
        if (m_SelectItem == null) return;
        m_SelectItem.KillTweens();
        m_SelectItem.FadeTo(1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    public void StopAnimation()
    {
        if (m_SelectItem == null) return;
        m_SelectItem.KillTweens(complete: true);
        m_SelectItem.Alpha = 0f;
    }

    public void EnableSelectItem(int _alpha)
    {
        if (m_SelectItem != null) m_SelectItem.Alpha = _alpha;
    }

    public bool IsSelected => m_SelectItem != null && (m_SelectItem.IsTweening() || m_SelectItem.Alpha > 0f);
}

/// <summary>The arrow into a form of a promotion tree: bright once the form is reached, pulsing while it can be bought.</summary>
public sealed class HeroesPromotionArrowUI : Behaviour
{
    public Image? m_ItemArrow;
    public CanvasGroup? m_Shadow;
    public string m_NormalArrow = "promo_arrow";
    public string m_ActiveArrow = "promo_arrow_active";
    [NonSerialized] public bool IsPulsing;

    public void SetImage(bool _isReached, float _rotate, int height)
    {
        ChangeImageActive(_isReached);
        if (m_ItemArrow == null) return;
        var rt = m_ItemArrow.SceneObject.Rect();
        rt.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, _rotate);
        rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, height);
    }

    public void PlayFade()
    {
        IsPulsing = true;
        if (m_Shadow == null) return;
        m_Shadow.KillTweens();
        m_Shadow.FadeTo(1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    public void KillFade()
    {
        IsPulsing = false;
        if (m_Shadow == null) return;
        m_Shadow.KillTweens();
        m_Shadow.FadeTo(0f, 0.7f).SetRealTime();
    }

    public void ChangeImageActive(bool _isActive)
    {
        if (m_ItemArrow != null) m_ItemArrow.Sprite = _isActive ? m_ActiveArrow : m_NormalArrow;
    }

    public bool IsActive => m_ItemArrow != null && m_ItemArrow.Sprite == m_ActiveArrow;

    public void ResetAll()
    {
        KillFade();
        ChangeImageActive(false);
    }
}
