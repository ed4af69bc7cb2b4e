using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The player's castle at the near end of the field: hit points (the battle is lost at 0), mana that pays the
/// heroes' skills and refills over game time (at home too), the two potions, the upgrade bought on the home
/// screen, and the raised platforms of the hero slots the castle level has unlocked.
/// <para><see cref="curHealth"/> and <see cref="curMp"/> change only through the value models' events, and
/// <see cref="health"/> and <see cref="mp"/> only through <see cref="UpdateCastleData"/>.</para>
/// </summary>
public class Castle : Behaviour
{
    /// <summary>Slots that stand on the field and so have no castle platform.</summary>
    private static readonly int[] FieldSlots = [4, 9, 10];

    /// <summary>The thread's world's Castle, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static Castle? instance => WorldSlot<Castle>.Current;

    public Image? healthBarImg;
    public Text? hpText;
    public Image? mpBarImg;
    public Text? mpText;
    [NonSerialized] public int health;
    [NonSerialized] public float mp;
    [NonSerialized] public float mp_regen;

    /// <summary>Seconds of game time between two regeneration ticks.</summary>
    public float time_MPregen = 1f;

    [NonSerialized] public float _currenttime_MPregen;
    public float hp_regen;
    public Transform? towerSlotParent;
    [NonSerialized] public HealthBarSystem? healthSystem;
    [NonSerialized] public HealthBarSystem? mpSystem;
    [NonSerialized] public int curHealth;
    [NonSerialized] public float curMp;
    [NonSerialized] public double _upgradeCost;
    [NonSerialized] public int currenCastleLevel;
    public CastleScriptableObject? _caslteBaseData;

    // The potions' colour flashes are kept apart from the fill tweens, which every bar update completes.
    [NonSerialized] private readonly object _hpFlash = new();
    [NonSerialized] private readonly object _mpFlash = new();

    /// <summary>
    /// The battle controller whose scene start raises the platforms. The builder hands it in: the castle is enabled
    /// before the controller wakes, and its moments are followed from then on.
    /// </summary>
    [NonSerialized] public GameManager? controller;

    protected override void Awake() => WorldSlot<Castle>.Set(World, this);

    protected override void OnEnable()
    {
        if (controller != null) controller.onSceneStarted += RaiseUnlockedPlatforms;
    }

    protected override void OnDisable()
    {
        if (controller != null) controller.onSceneStarted -= RaiseUnlockedPlatforms;
    }

    protected override void OnDestroy()
    {
        WorldSlot<Castle>.Release(WorldOrNull, this);
    }

    /// <summary>
    /// The scene start (main thread, in the controller's start, once the progress record is loaded): the platforms
    /// of every slot the castle level has opened are raised at once.
    /// </summary>
    public void RaiseUnlockedPlatforms(GameManager gm)
    {
        int level = gm.GetCurrentPlayerData()?.castleLevel ?? 0;
        if (gm.heroSlotParent == null) return;
        foreach (var child in gm.heroSlotParent.Children)
            if (child.SceneObject.GetComponent<HeroSlot>() is { } slot && (slot.levelUnlock <= 0 || level >= slot.levelUnlock))
                UnlockSlot(slot.slotId, false);
    }

    private PlayerData? Data => this.Game.Manager?.GetCurrentPlayerData();

    /// <summary>Start-up and the field reset after every battle: a full rebuild at the saved level, both bars full.</summary>
    public void Init()
    {
        currenCastleLevel = Data?.castleLevel ?? 0;
        LoadCastleStatusByLevel();
        UpdateCastleData();
        _upgradeCost = GetUpgradeCost();
    }

    public void LoadCastleStatusByLevel()
    {
        if (_caslteBaseData == null)
        {
            Log.Error("The castle has no definition; its values stay as they are.");
            return;
        }
        int lv = currenCastleLevel;
        health = _caslteBaseData.GetHpByLevel(lv);
        mp = _caslteBaseData.GetMpByLevel(lv);
        mp_regen = _caslteBaseData.GetMpRegenByLevel(lv);
    }

    /// <summary>Adds the castle-skill options that strengthen the castle itself.</summary>
    public void ApplySkill()
    {
        var skills = this.Game.CastleSkills;
        var data = Data;
        if (skills == null || data == null) return;
        int baseHp = _caslteBaseData?.baseHp ?? 0;
        int baseMp = _caslteBaseData?.baseMp ?? 0;
        foreach (var (option, v) in skills.OptionValues(data))
        {
            switch (option)
            {
                case CastleSkillOption.SkillOption.CASTLE_HP: health += (int)v; break;
                case CastleSkillOption.SkillOption.CASTLE_MP: mp += (int)v; break;
                case CastleSkillOption.SkillOption.CASTLE_MP_REGEN: mp_regen += (int)v; break;
                case CastleSkillOption.SkillOption.CASTLE_HP_PERCENT: health += (int)MathF.Ceiling(v * baseHp * 0.01f); break;
                case CastleSkillOption.SkillOption.CASTLE_MP_PERCENT: mp += (int)(v * baseMp * 0.01f); break;
            }
        }
    }

    /// <summary>
    /// Values at the level, castle skills and the honor bonus, then new value models with both bars full. Every
    /// rebuild starts from the definition, so bonuses never stack.
    /// </summary>
    public void UpdateCastleData()
    {
        LoadCastleStatusByLevel();
        ApplySkill();
        int p = this.Game.Honor?.CheckinngAndApplyHonor(5) ?? 0;
        health += (int)((float)health * (float)p * 0.01f);

        if (healthSystem != null)
        {
            healthSystem.OnDamaged -= HealthBarSystem_Ondamaged;
            healthSystem.OnHealed -= HealthBarSystem_OnHealed;
        }
        healthSystem = new HealthBarSystem(health);
        SetHealth(1f);
        healthSystem.OnDamaged += HealthBarSystem_Ondamaged;
        healthSystem.OnHealed += HealthBarSystem_OnHealed;

        if (mpSystem != null)
        {
            mpSystem.OnDamaged -= MpBarSystem_OnReduce;
            mpSystem.OnHealed -= MpBarSystem_OnIncrease;
        }
        mpSystem = new HealthBarSystem(mp);
        SetMp(1f);
        mpSystem.OnDamaged += MpBarSystem_OnReduce;
        mpSystem.OnHealed += MpBarSystem_OnIncrease;

        curHealth = health;
        curMp = mp;
    }

    /// <summary>
    /// One level up for the price of the next level, paid and saved in one commit by the progress record; false
    /// (nothing paid, nothing changed) when the player cannot pay or the castle is at its cap.
    /// </summary>
    public bool UpgradeCastle()
    {
        var data = Data;
        if (data == null || !data.UpgradeCastle(GetUpgradeCost())) return false;
        currenCastleLevel = data.castleLevel;
        LoadCastleStatusByLevel();
        UpdateCastleData();
        return true;
    }

    /// <summary>The price of the next upgrade, at the current level.</summary>
    public long GetUpgradeCost() => _caslteBaseData?.GetUpgradeCost(currenCastleLevel) ?? 0;

    /// <summary>A hit on the castle during a battle; at 0 hit points the battle is lost.</summary>
    public void ReceiveDamage(int _amount)
    {
        var gm = this.Game.Manager;
        if (gm == null || !gm.isPlaying || healthSystem == null) return;
        gm.ShakeCam(0.05f, 0.2f);
        healthSystem.Damaged(_amount);
        if (curHealth <= 0) gm.EndBattleLose();
    }

    public void Heal(int _amount) => healthSystem?.Heal(_amount);

    public void OnIncreaseMp(float _amount) => mpSystem?.Heal(_amount);

    /// <summary>Spends mana for a cast; the regeneration interval starts again.</summary>
    public void OnReduceMp(float _amount)
    {
        _currenttime_MPregen = 0f;
        mpSystem?.Damaged(_amount);
    }

    public void UsingHpPotion()
    {
        Flash(healthBarImg, _hpFlash, Color.Blue);
        Heal(health - curHealth);
    }

    public void UsingMpPotion()
    {
        Flash(mpBarImg, _mpFlash, Color.Yellow);
        OnIncreaseMp(mp - curMp);
    }

    /// <summary>The bar blends to a colour over 0.2 s and back to white over 0.2 s.</summary>
    private void Flash(Image? bar, object key, Color color)
    {
        if (bar == null) return;
        if (!_barColors.TryGetValue(bar, out var rest)) _barColors[bar] = rest = bar.Color;
        var tweens = World.Tweens;
        tweens.Kill(key);
        tweens.To(key, () => bar.Color, c => bar.Color = c, color, 0.2f)
            .OnComplete(() => tweens.To(key, () => bar.Color, c => bar.Color = c, rest, 0.2f));
    }

    // Each bar's own colour, read before its first flash, which every flash returns to.
    [NonSerialized] private readonly Dictionary<Image, Color> _barColors = new();

    public void SetHealth(float _healthNormalized)
    {
        TweenFill(healthBarImg, _healthNormalized);
        curHealth = (int)(health * _healthNormalized);
        if (curHealth <= 0) curHealth = 0;
        _hpShown = (curHealth, health);
        hpText?.SetValueLater(_hpLabel ??= HpLabel);
    }

    public void SetMp(float _mpNormalized)
    {
        TweenFill(mpBarImg, _mpNormalized);
        curMp = _mpNormalized <= 0f ? 0f : mp * _mpNormalized;
        _mpShown = (curMp, mp);
        mpText?.SetValueLater(_mpLabel ??= MpLabel);
    }

    // The labels are made from the values when they are next shown, so a hit or a regeneration tick while nobody
    // looks makes no text.
    [NonSerialized] private Func<string>? _hpLabel;
    [NonSerialized] private Func<string>? _mpLabel;
    [NonSerialized] private (int Cur, int Max) _hpShown;
    [NonSerialized] private (float Cur, float Max) _mpShown;

    // The last labels made, kept while their values stand: a hit that leaves the shown health as it was (a castle
    // far from falling shows the same figures) makes no new text. The mana comes back in steps, round and round,
    // so its labels are kept by value while the maximum stands.
    [NonSerialized] private string? _hpLabelText;
    [NonSerialized] private (int Cur, int Max) _hpLabelFor;
    [NonSerialized] private Dictionary<int, string>? _mpLabels;
    [NonSerialized] private float _mpLabelsMax;

    private string HpLabel()
    {
        if (_hpLabelText != null && _hpLabelFor == _hpShown) return _hpLabelText;
        _hpLabelFor = _hpShown;
        return _hpLabelText = _hpShown.Cur.ToString(CultureInfo.InvariantCulture) + "/" + _hpShown.Max.ToString(CultureInfo.InvariantCulture);
    }

    private string MpLabel()
    {
        var labels = _mpLabels ??= new Dictionary<int, string>();
        if (_mpLabelsMax != _mpShown.Max)
        {
            labels.Clear();
            _mpLabelsMax = _mpShown.Max;
        }
        // Whole mana, rounded as the "0" format rounds (halves away from zero).
        int cur = (int)MathF.Round(_mpShown.Cur, MidpointRounding.AwayFromZero);
        if (!labels.TryGetValue(cur, out var text))
        {
            text = cur.ToString(CultureInfo.InvariantCulture) + "/" + _mpShown.Max.ToString(CultureInfo.InvariantCulture);
            labels[cur] = text;
        }
        return text;
    }

    private void TweenFill(Image? bar, float n)
    {
        if (bar == null) return;
        var fill = FillAccess(bar);
        var tweens = World.Tweens;
        tweens.Complete(bar);
        fill.Tween = tweens.Again(fill.Tween, bar, fill.Get, fill.Set, n, 0.3f);
        if (n <= 0f)
        {
            tweens.Complete(bar);
            fill.Tween = tweens.Again(fill.Tween, bar, fill.Get, fill.Set, 0f, 0.3f);
        }
    }

    /// <summary>A bar's fill reader and writer, made once, and its last fill tween, run again for the next change.</summary>
    private sealed class BarFill(Func<float> get, Action<float> set)
    {
        public readonly Func<float> Get = get;
        public readonly Action<float> Set = set;
        public Tween<float>? Tween;
    }

    // A hit moves the bar without making new delegates or a new tween.
    [NonSerialized] private readonly Dictionary<Image, BarFill> _fillAccess = new();

    private BarFill FillAccess(Image bar)
    {
        if (!_fillAccess.TryGetValue(bar, out var access)) _fillAccess[bar] = access = NewBarFill(bar);
        return access;
    }

    // Apart from FillAccess: the lambdas' captured bar would otherwise be allocated on every call of it.
    private static BarFill NewBarFill(Image bar) => new(() => bar.FillAmount, f => bar.FillAmount = f);

    private void HealthBarSystem_Ondamaged(object? sender, EventArgs e) => SetHealth(healthSystem!.GetHealthNormalized());

    private void HealthBarSystem_OnHealed(object? sender, EventArgs e) => SetHealth(healthSystem!.GetHealthNormalized());

    private void MpBarSystem_OnReduce(object? sender, EventArgs e) => SetMp(mpSystem!.GetHealthNormalized());

    private void MpBarSystem_OnIncrease(object? sender, EventArgs e) => SetMp(mpSystem!.GetHealthNormalized());

    public int GetMaxHP() => health;

    public int GetCurHP() => curHealth;

    public float GetMaxMP() => mp;

    public float GetMp() => curMp;

    public float GetCurMP() => curMp;

    /// <summary>Mana regeneration, every frame in and out of battle, while the mana is below its maximum.</summary>
    protected override void Update()
    {
        if (!(mp > curMp)) return;
        _currenttime_MPregen += Time.DeltaTime;
        if (time_MPregen <= _currenttime_MPregen)
        {
            OnIncreaseMp(mp_regen);
            _currenttime_MPregen = 0f;
        }
    }

    /// <summary>Raises the castle platform of a hero slot (slots on the field have none).</summary>
    public void UnlockSlot(int _slotId, bool _hasAnimation)
    {
        if (Array.IndexOf(FieldSlots, _slotId) >= 0 || towerSlotParent == null) return;
        var platform = towerSlotParent.Find(_slotId.ToString(CultureInfo.InvariantCulture));
        if (platform == null)
        {
            Log.Warning($"The castle has no platform for hero slot {_slotId}.");
            return;
        }
        platform.SceneObject.SetActive(true);
        if (_hasAnimation)
        {
            this.Game.Manager?.ShakeCam(0.1f, 0.7f);
            platform.LocalMoveYTo(0f, 0.7f).SetEase(Ease.OutSine);
        }
        else
        {
            var p = platform.LocalPosition;
            platform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        }
    }

    public void Die() { }
}
