using System.Globalization;
using System.Numerics;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The castle skill screen: one icon per castle skill (under the first page), the points to spend, and for the
/// selected skill its icon, its description with the values at its level, and the level-up button. A level costs
/// the skill's points per level; a maxed or locked skill, or too few points, is answered by a punch of the
/// level or points text and nothing is spent.
/// </summary>
public sealed class CastleSkillModal : BaseBox
{
    public const string UpSkill = "UP SKILL";
    public const string MaxSkill = "MAX";

    public Text? availablePointText;
    public Image? skillIcon;
    public Text? desTxt;
    public SceneObject? levelUpBtn;
    public CastleSkillManager? castleSkillManager;
    public Transform[] pageTrans = [];
    [NonSerialized] public MyIntEvent? selectSkillEvent;
    public Button? m_ButtonClose;
    [NonSerialized] public PlayerData? _playerData;
    [NonSerialized] public CastleSkillElement? _curSkillSelected;
    [NonSerialized] public List<CastleSkillElement> m_ListCastleElement = new();

    /// <summary>Told of each level bought (the tutorial's castle-skill step ends on it).</summary>
    [NonSerialized] public Action<CastleSkillElement>? onSkillLevelUp;

    private static readonly Vector3 Punch = new(1.1f, 1.1f, 1.1f);

    private CastleSkillManager? Skills => castleSkillManager ??= this.Game.CastleSkills;

    private int PlayerLv => _playerData?.PlayerLv ?? 0;

    public override void Show()
    {
        base.Show();
        _playerData ??= this.Game.Manager?.GetCurrentPlayerData();
        RefreshPoints();
        skillIcon?.SceneObject.SetActive(false);
        desTxt?.SceneObject.SetActive(false);
        levelUpBtn?.SetActive(false);
        SetPageInfo();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        if (selectSkillEvent == null)
        {
            selectSkillEvent = new MyIntEvent();
            selectSkillEvent.AddListener(UpdateSkillInfo);
        }
    }

    private void RefreshPoints()
    {
        if (availablePointText != null)
            availablePointText.Value = (_playerData?.available_SkillPoint ?? 0).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Fills an icon per castle skill from the player's levels and selects the first.</summary>
    public void SetPageInfo()
    {
        if (_playerData == null || Skills is not { } manager || pageTrans.Length == 0) return;
        var page = pageTrans[0];
        m_ListCastleElement.Clear();
        for (int k = 0; k < manager.skills.Length && k < page.ChildCount; k++)
        {
            var s = manager.skills[k];
            var child = page.GetChild(k);
            if (child.SceneObject.GetComponent<CastleSkillElement>() is not { } element) continue;
            element.Init(s.id, s.maxPoint, s.icon, s.cost, s.description, s.unlockLv, _playerData.GetCurrentSkillPoint(s.id));
            if (child.SceneObject.GetComponent<Button>() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(element.OnClickItem);
                button.OnClick.AddListener(() => Select(element));
            }
            m_ListCastleElement.Add(element);
        }
        if (m_ListCastleElement.Count == 0) return;
        m_ListCastleElement[0].OnClickItem();
        Select(m_ListCastleElement[0]);
    }

    private void Select(CastleSkillElement element)
    {
        if (selectSkillEvent == null)
        {
            selectSkillEvent = new MyIntEvent();
            selectSkillEvent.AddListener(UpdateSkillInfo);
        }
        selectSkillEvent.Invoke(element);
    }

    /// <summary>Shows one skill: its icon, its description, and the level-up button when it is unlocked.</summary>
    public void UpdateSkillInfo(CastleSkillElement _skEle)
    {
        skillIcon?.SceneObject.SetActive(true);
        desTxt?.SceneObject.SetActive(true);
        _curSkillSelected = _skEle;
        if (levelUpBtn != null)
        {
            levelUpBtn.Transform.KillTweens();
            levelUpBtn.Transform.LocalScale = Vector3.Zero;
            bool unlocked = PlayerLv >= _skEle.unlockLv;
            levelUpBtn.SetActive(unlocked);
            if (unlocked) levelUpBtn.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBounce);
            SetButton(_skEle.curLv < _skEle.maxLv);
        }
        if (skillIcon != null)
        {
            skillIcon.CompleteTweens();
            skillIcon.Color = Color.White.WithAlpha(0f);
            skillIcon.Sprite = _skEle.icon?.Sprite;
        }
        if (desTxt != null)
        {
            desTxt.CompleteTweens();
            desTxt.Color = desTxt.Color.WithAlpha(0f);
        }
        CreateSkillDescription();
        if (desTxt != null && PlayerLv < _skEle.unlockLv)
            desTxt.Value += "\n<b> <color=red> Require Level " + _skEle.unlockLv.ToString(CultureInfo.InvariantCulture) + "</color></b>";
        var text = desTxt;
        skillIcon?.FadeTo(1f, 0.2f).OnComplete(() => text?.FadeTo(1f, 0.2f));
        if (skillIcon == null) text?.FadeTo(1f, 0.2f);
    }

    private void SetButton(bool canRaise)
    {
        if (levelUpBtn == null) return;
        if (levelUpBtn.GetComponentInChildren<Text>() is { } caption) caption.Value = canRaise ? UpSkill : MaxSkill;
        if (levelUpBtn.GetComponent<Button>() is { } button) button.Interactable = canRaise;
    }

    /// <summary>The selected skill's description with its values at its level, and its cost once unlocked.</summary>
    public void CreateSkillDescription()
    {
        var s = _curSkillSelected;
        if (s == null || desTxt == null) return;
        desTxt.Value = Describe(s.descriptions, Skills?.GetIndexOfSkill(s.id), s.curLv, PlayerLv >= s.unlockLv, s.costPerLv);
    }

    /// <summary>
    /// The description text: a green level line once learned and unlocked, then the authored pieces with each value
    /// after the piece before its mark, then (once unlocked) the cost line; without values the pieces joined.
    /// </summary>
    public static string Describe(string description, float[]? values, int curLv, bool unlocked, int costPerLv)
    {
        var sb = new StringBuilder();
        if (curLv > 0 && unlocked)
            sb.Append("<b><color=#1FA92A>Level ").Append(curLv.ToString(CultureInfo.InvariantCulture)).Append("</color></b>\n");
        var pieces = description.Split('|');
        if (values == null || values.Length == 0)
            return sb.Append(string.Concat(pieces)).ToString();
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            sb.Append(pieces[i]);
            if (i < values.Length) sb.Append(values[i].ToString("G7", CultureInfo.InvariantCulture));
        }
        sb.Append(pieces[^1]);
        if (unlocked)
            sb.Append("\n<i><size=20>(<color=#00ADFF>0").Append(costPerLv.ToString(CultureInfo.InvariantCulture)).Append("</color> point per level)</size></i>");
        return sb.ToString();
    }

    /// <summary>Spends the selected skill's cost on one more level, or punches the text that says why not.</summary>
    public void OnClickLevelUp()
    {
        var s = _curSkillSelected;
        if (s == null || _playerData == null) return;
        RefreshPoints();
        if (s.curLv >= s.maxLv || PlayerLv < s.unlockLv)
        {
            if (s.lvText != null)
            {
                s.lvText.Transform.CompleteTweens();
                s.lvText.Transform.PunchScale(Punch, 0.3f, 3, 1f);
            }
            return;
        }
        if (_playerData.available_SkillPoint < s.costPerLv)
        {
            if (availablePointText != null)
            {
                availablePointText.Transform.CompleteTweens();
                availablePointText.Transform.PunchScale(Punch, 0.3f, 5, 1f);
            }
            return;
        }
        // The points and the new level are one purchase: both are saved together.
        if (!_playerData.LearnCastleSkill(s.id, s.costPerLv)) return;
        s.curLv += 1;
        if (s.lvText != null)
        {
            if (s.curLv < s.maxLv)
            {
                s.lvText.Value = s.curLv.ToString(CultureInfo.InvariantCulture);
                s.lvText.Transform.CompleteTweens();
                s.lvText.Transform.PunchScale(Punch, 0.3f, 3, 1f);
            }
            else s.lvText.Value = "Max";
            s.lvText.SceneObject.SetActive(true);
        }
        if (s.curLv >= s.maxLv) SetButton(false);
        RefreshPoints();
        CreateSkillDescription();
        if (_playerData.available_SkillPoint <= 0) this.Game.Home?.m_MainMenuModal?.CastleDotAnimation(false);
        onSkillLevelUp?.Invoke(s);
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        m_ListCastleElement.Clear();
        _curSkillSelected = null;
    }

    public void DeActiveButtonForTutorial(bool isInteractable)
    {
        foreach (var e in m_ListCastleElement)
            if (e.SceneObject.GetComponent<Button>() is { } b) b.Interactable = isInteractable;
    }

    public void DeActiveButton(bool isInteractable)
    {
        if (m_ButtonClose != null) m_ButtonClose.Interactable = isInteractable;
    }
}
