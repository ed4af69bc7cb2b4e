using System.Collections;
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The endless battle's panel: the battle's damage total (its score), the notice of the best score to beat, and four
/// stored one-shot skills (a meteor taking every enemy's health, a stun on every enemy, a damage buff on every hero, a
/// reset of every hero's skill cooldown). Each use spends a stored charge; the offer popup sells three more of each.
/// Enemies drop items only once the total is above the best read when the panel opened.
/// </summary>
public sealed class EndlessUIManager : Behaviour, IEndlessSkillShop
{
    public Transform? bottomBtnPanel;
    public SkillElement[] skillElementBtn = [];
    public BuySkillModal? sellSkillPanel;
    public Text? dmgText;
    public Text? notifyText;
    public Image? notifyPanel;

    /// <summary>The notice's dark inner face, under its text: it fades with <see cref="notifyPanel"/>, so nothing of the notice stays on screen.</summary>
    public Image? notifyShade;
    public BuffScriptableObject? stunBuff;
    public BuffScriptableObject? dmgBuff;

    [NonSerialized] public PlayerData? _playerDt;
    [NonSerialized] public long _lastDmg;

    public const int Meteor = 0, Stun = 1, Damage = 2, CooldownReset = 3;
    public const float MeteorDelay = 0.8f, StunSeconds = 10f, DamageSeconds = 15f;

    private GameManager? Gm => this.Game.Manager;

    /// <summary>Each endless battle's start: the buttons bound, the best score read, the offer opened.</summary>
    protected override void OnEnable()
    {
        Init();
        _lastDmg = _playerDt?.EndlessBestDamage ?? 0;
        if (notifyText != null)
        {
            notifyText.Color = new Color(1f, 1f, 1f, 0f);
            notifyText.Value = "YOU CAN EARN GOLD FROM " + _lastDmg.ToString(CultureInfo.InvariantCulture) + " OR HIGHER\n(*YOUR BEST THIS SEASON SCORE)";
        }
        sellSkillPanel?.Show();
        if (notifyPanel != null) notifyPanel.Color = new Color(1f, 1f, 1f, 0f);
        if (notifyShade != null) notifyShade.Color = notifyShade.Color.WithAlpha(0f);
    }

    /// <summary>The battle is over: an offer still open goes with the panel.</summary>
    protected override void OnDisable()
    {
        if (sellSkillPanel != null && !sellSkillPanel.IsDestroyed && sellSkillPanel.SceneObject.ActiveSelf) sellSkillPanel.backObj?.DoOff();
        if (notifyText != null) World.Tweens.Kill(notifyText);
        if (notifyPanel != null) World.Tweens.Kill(notifyPanel);
        if (notifyShade != null) World.Tweens.Kill(notifyShade);
    }

    public void Init()
    {
        _playerDt = Gm?.GetCurrentPlayerData();
        for (int i = 0; i < skillElementBtn.Length; i++)
        {
            var element = skillElementBtn[i];
            element.id = i;
            UpdateInfoForSkillBtn(i);
            if (element.button == null) continue;
            int id = i;
            element.button.OnClick.RemoveAllListeners();
            element.button.OnClick.AddListener(() => OnClickBtnSkill(id));
        }
    }

    private int Charges(int id) => _playerDt != null && id >= 0 && id < _playerDt.endlessItem.Length ? _playerDt.endlessItem[id] : 0;

    public void UpdateInfoForSkillBtn(int _id)
    {
        if (_id < 0 || _id >= skillElementBtn.Length) return;
        if (skillElementBtn[_id].numberText is { } label) label.Value = Charges(_id).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A skill button: without a charge or while it cools down, nothing; otherwise a charge is spent and saved, and the skill acts.</summary>
    public void OnClickBtnSkill(int _id)
    {
        if (_id < 0 || _id >= skillElementBtn.Length || _playerDt == null) return;
        var element = skillElementBtn[_id];
        if (!element.canInteract || !_playerDt.UseEndlessSkill(_id)) return;
        var heroes = this.Game.Heroes;
        switch (_id)
        {
            case Meteor:
                this.Game.Pools?.superMeteorFx?.SetActive(true);
                StartRoutine(MeteorSkill());
                break;
            case Stun:
                var enemies = Gm?.enemyManager?.enemyList;
                if (enemies != null)
                {
                    for (int i = enemies.Count - 1; i >= 0; i--)
                    {
                        if (i < enemies.Count) AddStunBuff(enemies[i]);
                    }
                }
                break;
            case Damage:
                ForEachHero(heroes, AddDmgBuff);
                break;
            case CooldownReset:
                ForEachHero(heroes, h => h.ResetSkillCooldown());
                break;
        }
        element.Active();
        UpdateInfoForSkillBtn(_id);
    }

    private static void ForEachHero(HeroesManager? heroes, Action<Hero> act)
    {
        if (heroes == null) return;
        foreach (var list in new[] { heroes.onCastleHeroesList, heroes.onLandHeroesList })
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i < list.Count) act(list[i]);
            }
        }
    }

    /// <summary>After 0.8 s of game time every enemy still on the field takes its whole current health.</summary>
    public IEnumerator MeteorSkill()
    {
        yield return new WaitSeconds(MeteorDelay);
        Gm?.audioManager?.SoundButtonClick(4);
        var enemies = Gm?.enemyManager?.enemyList;
        if (enemies == null) yield break;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            var enemy = enemies[i];
            enemy.ReceiveDamage(enemy.GetCurrentHealth(), false);
        }
    }

    public void AddStunBuff(HumanBase target)
    {
        if (stunBuff == null || target is not Enemy enemy) return;
        Buff.Attach(stunBuff, target, enemy.bodyEn ?? enemy.Transform, StunSeconds);
    }

    public void AddDmgBuff(HumanBase target)
    {
        if (dmgBuff == null) return;
        Buff.Attach(dmgBuff, target, target.Transform, DamageSeconds);
    }

    public void UpdateDamage(long _dmg)
    {
        if (dmgText == null) return;
        // Every hit of every battle passes here: the number is written out only when the label is shown.
        _shownDamage = _dmg;
        dmgText.SetValueLater(_damageLabel ??= DamageLabel);
    }

    [NonSerialized] private long _shownDamage;
    [NonSerialized] private Func<string>? _damageLabel;

    private string DamageLabel() => _shownDamage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Drops are earned only above the best score read when the panel opened.</summary>
    public bool CanReceiveItem() => (Gm?.GetTotalDamageTaken() ?? 0) > _lastDmg;

    public void OpenSellSkillPopup() => sellSkillPanel?.Show();

    /// <summary>How opaque the notice's dark face is while the notice shows.</summary>
    public const float ShadeAlpha = 0.85f;

    /// <summary>The offer closed: the best score to beat shows for about seven seconds.</summary>
    public void CloseSellSkillPopup()
    {
        if (notifyPanel == null || notifyText == null) return;
        var panel = notifyPanel;
        var text = notifyText;
        var shade = notifyShade;
        panel.SceneObject.SetActive(true);
        panel.FadeTo(1f, 0.5f).SetDelay(0.5f);
        shade?.FadeTo(ShadeAlpha, 0.5f).SetDelay(0.5f);
        text.FadeTo(1f, 0.5f).SetDelay(0.5f).OnComplete(() =>
        {
            panel.FadeTo(0f, 0.5f).SetDelay(7f);
            shade?.FadeTo(0f, 0.5f).SetDelay(7f);
            text.FadeTo(0f, 0.5f).SetDelay(7f);
        });
    }

    public void BuySucsess() => sellSkillPanel?.BuySuccess();

    /// <summary>After a purchase every count pulses and shows its new number.</summary>
    public void EffectNumberBuySuccess()
    {
        for (int i = 0; i < skillElementBtn.Length; i++)
        {
            int id = i;
            var label = skillElementBtn[i].numberText;
            if (label == null)
            {
                continue;
            }
            World.Tweens.Kill(label.Transform);
            World.Tweens.Kill(label);
            label.FadeTo(0.3f, 0.3f);
            label.Transform.ScaleTo(1.5f, 0.3f).OnComplete(() =>
            {
                label.Transform.ScaleTo(1f, 0.2f);
                label.FadeTo(1f, 0.2f);
                UpdateInfoForSkillBtn(id);
            });
        }
    }
}

/// <summary>One endless skill button: its charges and a ten-second overlay after each use.</summary>
public sealed class SkillElement : Behaviour
{
    public Text? numberText;
    public Image? blackIcon;
    public Button? button;
    [NonSerialized] public int id;
    [NonSerialized] public bool canInteract = true;
    public int cooldownTime = 10;
    [NonSerialized] public float _curCd;

    protected override void OnEnable()
    {
        _curCd = 0f;
        if (blackIcon != null)
        {
            blackIcon.FillAmount = 0f;
            blackIcon.SceneObject.SetActive(false);
        }
        canInteract = true;
    }

    public void Active()
    {
        _curCd = cooldownTime;
        if (blackIcon != null)
        {
            blackIcon.SceneObject.SetActive(true);
            blackIcon.FillAmount = 1f;
        }
        canInteract = false;
    }

    protected override void Update()
    {
        if (canInteract) return;
        if (_curCd > 0f)
        {
            _curCd -= Time.DeltaTime;
            if (blackIcon != null) blackIcon.FillAmount = MathF.Max(0f, _curCd) / cooldownTime;
            return;
        }
        blackIcon?.SceneObject.SetActive(false);
        canInteract = true;
    }
}

/// <summary>The endless skills' offer: three more charges of each, as the store pack "skillendless".</summary>
public sealed class BuySkillModal : BaseBox
{
    public string m_InappID = "skillendless";
    public Text? moneyText;
    public Transform? content;
    public int unitNumber = 3;
    public EndlessUIManager? endlessUIManager;
    [NonSerialized] public bool _isClosed;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        _isClosed = false;
        if (moneyText != null) moneyText.Value = IAPController.Instance?.GetPrice(m_InappID) ?? "";
    }

    public void OnClickBuyBtn()
    {
        IAPController.Instance?.BuyItem(m_InappID, false);
        AnalyticsEvents.LogClickIAP(m_InappID, false);
    }

    /// <summary>A completed purchase: every skill gains its charges, saved, and the offer closes.</summary>
    public void BuySuccess()
    {
        this.Game.Manager?.GetCurrentPlayerData()?.AddEndlessSkills(unitNumber);
        if (SceneObject.ActiveSelf) backObj?.DoOff();
        endlessUIManager?.EffectNumberBuySuccess();
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        OnClickClose();
    }

    public void OnClickClose()
    {
        if (!_isClosed) endlessUIManager?.CloseSellSkillPopup();
    }
}
