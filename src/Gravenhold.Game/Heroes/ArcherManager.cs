using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// The archer troops on the castle wall: a grid of two rows of six cells, each empty (-1) or holding a troop of
/// a level. The manager spawns the saved troops at start-up, gives them their stats, wakes them for a battle
/// with the castle-skill and honor bonuses, sends them to sleep afterwards, and sells upgrades: each one raises
/// the lowest cell by one level (so empty cells fill first) and puts the model of the new level in it.
/// <para>Cell (r, c) is the manager's child spot at index c + 6 r; a troop stands as the first child of its spot.
/// Pool entry L of the archer pools holds the troop of level L, named with the level's decimal text.</para>
/// </summary>
public sealed class ArcherManager : Behaviour
{
    public const int Rows = 2;
    public const int Columns = 6;

    /// <summary>The thread's world's ArcherManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static ArcherManager? instance => WorldSlot<ArcherManager>.Current;

    public HeroBaseStatusScriptableObject?[] archerBaseData = [];
    public CastleScriptableObject? archerBaseScriptableObj;
    [NonSerialized] public int[][] archers = new int[Rows][];
    [NonSerialized] public List<Archer> _archerList = new();
    [NonSerialized] public float _upgradeArcherCost;
    [NonSerialized] public PlayerData? _playerDt;

    /// <summary>
    /// The battle controller whose moments the troops follow: its scene start stands them on the wall, a battle
    /// start wakes them, the field reset sends them to sleep. The builder hands it in, since the troops are enabled
    /// before the controller wakes.
    /// </summary>
    [NonSerialized] public GameManager? controller;

    protected override void Awake() => WorldSlot<ArcherManager>.Set(World, this);

    protected override void OnEnable()
    {
        if (controller == null) return;
        controller.onSceneStarted += OnSceneStarted;
        controller.onBattleStarted += OnBattleStarted;
        controller.onFieldReset += OnFieldReset;
    }

    protected override void OnDisable()
    {
        if (controller == null) return;
        controller.onSceneStarted -= OnSceneStarted;
        controller.onBattleStarted -= OnBattleStarted;
        controller.onFieldReset -= OnFieldReset;
    }

    protected override void OnDestroy()
    {
        WorldSlot<ArcherManager>.Release(WorldOrNull, this);
    }

    // The controller's moments, on the main thread in its own calls (the scene start in its start, a battle start
    // in the battle button's press, the field reset after the end sequence).
    private void OnSceneStarted(GameManager _) => Init();

    private void OnBattleStarted(GameManager _) => WakeUpAllArcher();

    private void OnFieldReset(GameManager _) => DisableAllArcher();

    /// <summary>Builds the grid and stands the saved troops on the wall, asleep. Once, at start-up.</summary>
    public void Init()
    {
        _playerDt = this.Game.Manager?.GetCurrentPlayerData();
        _upgradeArcherCost = archerBaseScriptableObj != null && _playerDt != null
            ? archerBaseScriptableObj.GetUpgradeCost(_playerDt.archerLevel)
            : 0f;
        for (int r = 0; r < Rows; r++) archers[r] = [-1, -1, -1, -1, -1, -1];
        if (_playerDt != null)
        {
            foreach (var record in _playerDt.archers)
            {
                if (!InGrid(record.row, record.col)) continue;
                archers[record.row][record.col] = record.lv;
                var troop = Spawn(record.lv);
                if (troop == null) continue;
                _archerList.Add(troop);
                troop.Transform.LocalScale = Vector3.Zero;
                troop.CurrentStatus = HumanBase.HumanStatus.SLEEP;
                Place(troop, record.row, record.col);
                troop.SceneObject.SetActive(true);
                troop.Transform.LocalScale = Vector3.One * troop.scaleBodyRate;
            }
        }
        SetBaseData();
    }

    private static bool InGrid(int r, int c) => r >= 0 && r < Rows && c >= 0 && c < Columns;

    private Transform? Spot(int r, int c)
    {
        int i = c + Columns * r;
        return i < Transform.ChildCount ? Transform.GetChild(i) : null;
    }

    private void Place(Archer troop, int r, int c)
    {
        var spot = Spot(r, c);
        if (spot == null) return;
        troop.Transform.SetParent(spot, worldPositionStays: false);
        troop.Transform.SetAsFirstSibling();
        troop.Transform.LocalPosition = Vector3.Zero;
    }

    private Archer? Spawn(int level)
    {
        var pools = this.Game.Pools?.archerPool;
        if (pools == null || level < 0 || level >= pools.Length || pools[level] == null)
        {
            Log.Error($"No archer troop model for level {level}.");
            return null;
        }
        var obj = pools[level].GetObject();
        var troop = obj?.GetComponent<Archer>();
        if (troop != null) troop.lv = level;
        return troop;
    }

    private HeroBaseStatusScriptableObject? Definition(int level) =>
        level >= 0 && level < archerBaseData.Length ? archerBaseData[level] : null;

    /// <summary>Every troop's base stats at its level and the honor damage bonus, rebuilt from scratch.</summary>
    public void SetBaseData()
    {
        var honor = this.Game.Honor;
        foreach (var troop in _archerList)
        {
            var d = Definition(troop.lv);
            if (d == null) continue;
            troop.InitInfo(100, d.attackSpeed, d.damage, d.critRate, d.critDamage, 0f, d.attackRange, false);
            troop.ResetBonusDmgSpeed();
            troop.bonusDmg = 0;
            troop.SetBonusDamagePercent((honor?.CheckinngAndApplyHonor(1) ?? 0) * 0.01f);
            troop.SetBonusDamagePercent((honor?.CheckinngAndApplyHonor(4) ?? 0) * 0.01f);
        }
    }

    /// <summary>The castle-skill options that strengthen the troops; run after <see cref="SetBaseData"/>, so they apply once.</summary>
    public void ApplySkill()
    {
        var skills = this.Game.CastleSkills;
        if (skills == null || _playerDt == null) return;
        foreach (var (option, v) in skills.OptionValues(_playerDt))
        {
            foreach (var troop in _archerList)
            {
                switch (option)
                {
                    case CastleSkillOption.SkillOption.ARCHER_DMG:
                        troop.bonusDmg += (int)v;
                        break;
                    case CastleSkillOption.SkillOption.ARCHER_DMG_PERCENT:
                        troop.SetBonusDamagePercent(v * 0.01f);
                        break;
                    case CastleSkillOption.SkillOption.ARCHER_CRIT_DMG_PERCENT:
                        if (NamedDefinition(troop) is { } b7) troop.CritDamage += v * b7.critDamage;
                        break;
                    case CastleSkillOption.SkillOption.ARCHER_CRIT_RATE:
                        troop.CritRate += v;
                        break;
                    case CastleSkillOption.SkillOption.ARCHER_ATTACK_SPEED_PERCENT:
                        if (NamedDefinition(troop) is { } b15) troop.AttackSpeed += v * -0.01f * b15.attackSpeed;
                        break;
                }
            }
        }
    }

    /// <summary>The troop definition of the level that the troop's model carries in its name.</summary>
    private HeroBaseStatusScriptableObject? NamedDefinition(Archer troop) =>
        int.TryParse(troop.SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lv) ? Definition(lv) : null;

    /// <summary>Battle start: every troop wakes (its activation refills it), then stats and bonuses.</summary>
    public void WakeUpAllArcher()
    {
        foreach (var troop in _archerList)
        {
            troop.CurrentStatus = HumanBase.HumanStatus.WAKE_UP;
            troop.Enabled = true;
        }
        SetBaseData();
        ApplySkill();
    }

    /// <summary>Field reset: every troop sleeps on the wall with its behaviour disabled.</summary>
    public void DisableAllArcher()
    {
        foreach (var troop in _archerList)
        {
            troop.CurrentStatus = HumanBase.HumanStatus.SLEEP;
            troop.Enabled = false;
            troop.Transform.Rotation = MathX.Euler(0f, 0f, -1f);
        }
    }

    public float CalculateUpgradeMoney() =>
        archerBaseScriptableObj != null && _playerDt != null ? archerBaseScriptableObj.GetUpgradeCost(_playerDt.archerLevel) : 0f;

    /// <summary>The cell holding the lowest level; among equals, the last in row-major order.</summary>
    public (int row, int col) GetLowestId()
    {
        int min = archers[0][0];
        (int, int) best = (0, 0);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (min < archers[r][c]) continue;
                min = archers[r][c];
                best = (r, c);
            }
        return best;
    }

    public int GetListArcher() => _archerList.Count;

    public bool CheckAndSpawnArcher() => _archerList.Count > 0;

    /// <summary>
    /// Buys one upgrade when the gold suffices: the first cell at the lowest level gains a level. The progress
    /// record pays and saves it in one commit; the troop is then raised on the wall.
    /// </summary>
    public bool UpgradeArcher()
    {
        if (_playerDt == null) return false;
        float price = CalculateUpgradeMoney();
        if (price > _playerDt.Gold) return false;
        var (lr, lc) = GetLowestId();
        int m = archers[lr][lc];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (archers[r][c] != m) continue;
                if (!_playerDt.UpgradeArcher(price, r, c, m + 1)) return false;
                _upgradeArcherCost = price;
                RaiseCell(r, c);
                return true;
            }
        return false;
    }

    /// <summary>The troop of a cell one level up on the wall (the record is already saved).</summary>
    private void RaiseCell(int r, int c)
    {
        archers[r][c] += 1;
        var spot = Spot(r, c);
        var spotPos = spot?.Position ?? Transform.Position;
        var pools = this.Game.Pools;

        if (pools?.objPool is { Length: > PoolIndex.Obj.ArcherUpgradeMarker } obj && obj[PoolIndex.Obj.ArcherUpgradeMarker]?.GetObject() is { } marker)
        {
            var canvas = this.Game.Manager?.uiCanvas;
            if (canvas != null) marker.Transform.SetParent(canvas, worldPositionStays: true);
            marker.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
            marker.Transform.Position = spotPos + new Vector3(0f, 2f, 0f) + new Vector3(0f, 0f, 2f);
            marker.Transform.LocalScale = new Vector3(1.2f);
            marker.SetActive(true);
        }
        if (pools?.fxPool is { Length: > PoolIndex.Fx.ArcherUpgrade } fx && fx[PoolIndex.Fx.ArcherUpgrade]?.GetObject() is { } flash)
        {
            flash.Transform.Position = spotPos;
            flash.Transform.LocalScale = new Vector3(0.7f);
            flash.SetActive(true);
        }

        if (spot != null && spot.ChildCount > 0 && spot.GetChild(0).SceneObject.GetComponent<Archer>() is { } previous)
        {
            _archerList.Remove(previous);
            previous.SceneObject.SetActive(false);
            previous.GetComponent<PooledObject>()?.pool?.ReturnObject(previous.SceneObject);
        }

        var troop = Spawn(archers[r][c]);
        if (troop != null)
        {
            _archerList.Add(troop);
            troop.CurrentStatus = HumanBase.HumanStatus.SLEEP;
            Place(troop, r, c);
            troop.Transform.LocalScale = Vector3.Zero;
            troop.SceneObject.SetActive(true);
            troop.RotateScaleEffect();
        }
    }
}
