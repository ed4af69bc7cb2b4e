using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Battle;

/// <summary>
/// Turns a level into enemies. It reads the level text (waves, each of three lanes of monster groups), keeps one
/// countdown per lane and one per wave, and when a group's countdown runs out takes its monsters from the enemy
/// pools, gives them their stats (scaled by the player's wave in the campaign and in endless mode), places them at
/// the lane's spawn point with a goal beside the castle and lists them with the enemy registry. When the last
/// wave has sent all its groups it stops, which a victory needs; in endless mode it goes on with the next level.
/// It also holds the level's reward list. The spawning step runs in the frame update on game time, so the battle
/// speed scales every delay and duration.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    public const string CampaignFolder = "LevelDatas/";
    public const string WorldMapFolder = "WorldMapDatas/";
    public const string BossFolder = "BossLevels/";

    /// <summary>The levels a missing campaign or endless level is replaced by: a draw from 20 to 59.</summary>
    public const int FallbackFirst = 20, FallbackEnd = 60;

    /// <summary>The thread's world's EnemySpawner, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static EnemySpawner? instance => WorldSlot<EnemySpawner>.Current;

    /// <summary>The enemy definitions; a monster id is a position in this list.</summary>
    public List<MonsterScriptableObject> listEnemy = new();

    /// <summary>The spawn points of lanes 0, 1 and 2.</summary>
    public Transform?[] laneSpawns = new Transform?[3];

    [NonSerialized] public List<MonsterWave> listWaveInfo = new();
    [NonSerialized] public Int2[] rewardItemIds = [];
    [NonSerialized] public int _curWave;
    [NonSerialized] public float[] _curStartDelayOf_Lane = new float[3];
    [NonSerialized] public int[] _curGroupOf_Lane = new int[3];
    [NonSerialized] public bool[] _endGroupOf_Lane = new bool[3];
    [NonSerialized] public bool _endAllGroup;
    [NonSerialized] public float _curDuration;
    [NonSerialized] public MonsterWave? _curMonsterWave;
    [NonSerialized] public bool isStopSpawn;
    [NonSerialized] public int _playerWave;
    [NonSerialized] public int _realWave;
    [NonSerialized] public int _monsterCount;
    [NonSerialized] public int _curMonsterCount;

    /// <summary>x: the level's monster count, y: the sum of their base health, z: the sum of their base damage.</summary>
    [NonSerialized] public Vector4 _curWaveTotalInfo;

    protected override void Awake() => WorldSlot<EnemySpawner>.Set(World, this);

    protected override void OnDestroy()
    {
        WorldSlot<EnemySpawner>.Release(WorldOrNull, this);
    }

    /// <summary>Fresh lanes and no waves (scene start, and every reset after a battle).</summary>
    public void Init()
    {
        _curStartDelayOf_Lane = new float[3];
        _curGroupOf_Lane = new int[3];
        _endGroupOf_Lane = new bool[3];
        _endAllGroup = false;
        _curDuration = 0f;
        _curWave = 0;
        listWaveInfo.Clear();
        isStopSpawn = false;
    }

    // ---------------------------------------------------------------- reading

    private GameManager.GameMode CurrentMode => this.Game.Manager?.currentGameMode ?? GameManager.GameMode.DEFEND;

    /// <summary>Reads level <paramref name="_wave"/> of the current mode (the mode is set first).</summary>
    public void ReadJsonData(int _wave)
    {
        BeginLevel(_wave);
        var mode = CurrentMode;
        var resources = World.Resources;
        string path;
        bool found;
        switch (mode)
        {
            case GameManager.GameMode.ATTACK:
                found = LoadLevel(resources, path = WorldMapFolder + Num(_wave));
                break;
            case GameManager.GameMode.BOSS:
                found = LoadLevel(resources, path = BossFolder + Num(_wave));
                break;
            default:
                found = LoadLevel(resources, path = CampaignFolder + Num(_wave));
                if (!found)
                {
                    _realWave = World.Random.Range(FallbackFirst, FallbackEnd);
                    found = LoadLevel(resources, path = CampaignFolder + Num(_realWave));
                }
                break;
        }
        if (!found) Log.Error($"Level {_wave} of mode {mode} is missing.");
        ParseLevel(_wave, path);
    }

    /// <summary>Level texts by resource path that stand in for the files (tools and tests).</summary>
    [NonSerialized] internal Func<string, string?>? levelTexts;

    // The level's bytes, read into one buffer for every battle's start (a level file is a few kilobytes), and the
    // text that stood in for the file, if one did.
    [NonSerialized] private byte[] _levelBytes = new byte[8192];
    [NonSerialized] private int _levelLength = -1;
    [NonSerialized] private string? _levelGiven;
    [NonSerialized] private string? _levelLoadedFor;
    [NonSerialized] private readonly List<int> _idScratch = new();

    /// <summary>Reads the level at <paramref name="path"/> into the buffer (once for a path asked twice in a row); false when there is none.</summary>
    private bool LoadLevel(Engine.Resources.ResourceLibrary resources, string path)
    {
        if (levelTexts?.Invoke(path) is { } given)
        {
            _levelGiven = given;
            int n = System.Text.Encoding.UTF8.GetByteCount(given);
            if (_levelBytes.Length < n) _levelBytes = new byte[Math.Max(n, _levelBytes.Length * 2)];
            _levelLength = System.Text.Encoding.UTF8.GetBytes(given, _levelBytes);
            _levelLoadedFor = null;
            return true;
        }
        _levelGiven = null;
        if (_levelLength >= 0 && path == _levelLoadedFor) return true;
        _levelLength = resources.ReadBytes(path, ref _levelBytes);
        _levelLoadedFor = _levelLength >= 0 ? path : null;
        return _levelLength >= 0;
    }

    /// <summary>
    /// The last level read and what it gave, so that a battle on the same level again (a retry after a defeat)
    /// takes the same waves without reading them anew. Nothing changes a level's waves once read.
    /// </summary>
    private sealed class ReadLevel
    {
        public string Path = "";
        public string? Given;
        public readonly List<MonsterWave> Waves = new();
        public Vector4 Totals;
        public int MonsterCount;
        public bool AnyBoss;
        public Int2[]? Rewards;
    }

    [NonSerialized] private ReadLevel? _lastLevel;

    private void BeginLevel(int wave)
    {
        _curWaveTotalInfo = Vector4.Zero;
        _playerWave = _realWave = wave;
        _monsterCount = _curMonsterCount = 0;
        _endAllGroup = false;
        _curWave = 0;
        listWaveInfo.Clear();
    }

    private void ParseLevel(int wave, string path)
    {
        var mode = CurrentMode;
        bool found = _levelLength >= 0;
        if (found && _lastLevel is { } last && last.Path == path && ReferenceEquals(last.Given, _levelGiven))
        {
            listWaveInfo.AddRange(last.Waves);
            _curWaveTotalInfo = last.Totals;
            _monsterCount = last.MonsterCount;
            if (last.Rewards != null) rewardItemIds = (Int2[])last.Rewards.Clone();
            ShowLevel(mode, wave, last.AnyBoss);
            return;
        }
        bool read = found && LevelText.TryReadPlain(_levelBytes.AsSpan(0, _levelLength), listWaveInfo, _idScratch);
        if (found && !read)
        {
            // Not in the level files' plain form: the text is read as a tree, with the tree reader's lenient rules.
            var text = _levelGiven ?? World.Resources.LoadText(path);
            var root = text == null ? null : JNode.Parse(text);
            if (root == null) Log.Error($"Level {wave} of mode {mode} could not be read.");
            else
            {
                LevelText.ReadTree(root, listWaveInfo);
                read = true;
            }
        }
        bool anyBoss = false;
        Int2[]? rewarded = null;
        if (read)
        {
            foreach (var level in listWaveInfo)
            {
                foreach (var lane in level.monster_Lanes)
                {
                    foreach (var group in lane.listMonsterGroup)
                    {
                        foreach (int id in group.monsterIds)
                        {
                            var d = Definition(id);
                            if (d == null) continue;
                            _curWaveTotalInfo.Y += d.health;
                            _curWaveTotalInfo.Z += d.damage;
                        }
                        _monsterCount += group.monsterIds.Length;
                        _curWaveTotalInfo.X += group.monsterIds.Length;
                    }
                }
                if (level.boss > 0) anyBoss = true;
                if (level.rewarded != null)
                {
                    rewardItemIds = (Int2[])level.rewarded.Clone();
                    rewarded = level.rewarded;
                }
            }
            var kept = _lastLevel ??= new ReadLevel();
            kept.Path = path;
            kept.Given = _levelGiven;
            kept.Waves.Clear();
            kept.Waves.AddRange(listWaveInfo);
            kept.Totals = _curWaveTotalInfo;
            kept.MonsterCount = _monsterCount;
            kept.AnyBoss = anyBoss;
            kept.Rewards = rewarded;
        }
        ShowLevel(mode, wave, anyBoss);
    }

    private void ShowLevel(GameManager.GameMode mode, int wave, bool anyBoss)
    {
        var screens = BattleScreens.Current;
        if (mode == GameManager.GameMode.ENDLESSS) screens.ShowWaveBar(false);
        else
        {
            screens.ShowWaveBar(true);
            screens.InitWaveBar(1f, Caption(mode, wave), anyBoss);
        }
    }

    /// <summary>
    /// The wave bar's caption: "Wave " and the level number, except in a colony's battle, whose level number is the
    /// colony's id (colony 0 would read "Wave 0"): there the colony's title shows, as its popup on the map shows it.
    /// </summary>
    private string Caption(GameManager.GameMode mode, int wave)
    {
        if (mode == GameManager.GameMode.ATTACK && this.Game.WorldMap?.GetWorldMapData(wave)?.stringHeader is { Length: > 0 } title)
            return title;
        return "Wave " + Num(wave);
    }

    private MonsterScriptableObject? Definition(int id) => id >= 0 && id < listEnemy.Count ? listEnemy[id] : null;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- spawning

    /// <summary>Starts the first wave of the level read.</summary>
    public void StartSpawnEnemy()
    {
        ReadyFreeEnemies();
        _curWave = 0;
        isStopSpawn = false;
        if (listWaveInfo.Count == 0)
        {
            // A level that could not be read has nothing to send; the battle can still end.
            isStopSpawn = true;
            return;
        }
        StartWave(listWaveInfo[0]);
    }

    /// <summary>
    /// Every free enemy of every pool gets, ahead of the spawns, a drop list for each monster its pool serves and
    /// room in its buff lists, so a life never makes one, nor grows them at its first buff, while the battle runs.
    /// </summary>
    private void ReadyFreeEnemies()
    {
        var pools = this.Game.Pools?.enemyPool;
        if (pools == null) return;
        foreach (var d in listEnemy)
        {
            if (d == null || d.enemyPoolId < 0 || d.enemyPoolId >= pools.Length || pools[d.enemyPoolId] == null) continue;
            foreach (var obj in pools[d.enemyPoolId].instances)
            {
                if (obj.GetComponent<Enemy>() is not { } enemy) continue;
                enemy.DropList(d.itemInfo.Length);
                enemy.ReadyBuffLists();
            }
        }
    }

    private void StartWave(MonsterWave wave)
    {
        _curMonsterWave = wave;
        _curDuration = wave.duration;
        for (int lane = 0; lane < 3; lane++)
        {
            _curGroupOf_Lane[lane] = 0;
            var groups = LaneGroups(wave, lane);
            _curStartDelayOf_Lane[lane] = groups is { Count: > 0 } ? groups[0].start_Delay : 0f;
        }
    }

    private static List<MonsterGroup>? LaneGroups(MonsterWave? wave, int lane) =>
        wave != null && lane < wave.monster_Lanes.Count ? wave.monster_Lanes[lane].listMonsterGroup : null;

    /// <summary>The spawning step, each frame while the spawner's object is active.</summary>
    protected override void Update()
    {
        if (isStopSpawn || _curMonsterWave == null) return;
        float dt = Time.DeltaTime;
        _endAllGroup = true;
        for (int lane = 0; lane < 3; lane++)
        {
            if (_curStartDelayOf_Lane[lane] > 0f) _curStartDelayOf_Lane[lane] -= dt;
            else
            {
                var groups = LaneGroups(_curMonsterWave, lane);
                int g = _curGroupOf_Lane[lane];
                if (groups != null && g < groups.Count && !_endGroupOf_Lane[lane])
                {
                    SpawnEnemy(groups[g].monsterIds, lane);
                    if (!NextGroup(lane)) _endGroupOf_Lane[lane] = true;
                }
                else if (groups == null || groups.Count == 0) _endGroupOf_Lane[lane] = true;
            }
            if (!_endGroupOf_Lane[lane]) _endAllGroup = false;
        }

        if (_curDuration > 0f) _curDuration -= dt;
        else NextWave();

        if (_curWave >= listWaveInfo.Count - 1 && _endAllGroup)
        {
            if (CurrentMode == GameManager.GameMode.ENDLESSS) NextEndlessLevel();
            else isStopSpawn = true;
        }
    }

    /// <summary>An endless run moves on: the next level is read and spawns from its first wave, with the field as it stands.</summary>
    private void NextEndlessLevel()
    {
        ReadJsonData(_playerWave + 1);
        for (int lane = 0; lane < 3; lane++) _endGroupOf_Lane[lane] = false;
        StartSpawnEnemy();
        // Endless spawning never stops by itself, even on a level that could not be read.
        if (listWaveInfo.Count == 0) isStopSpawn = false;
    }

    /// <summary>
    /// A level's keeper has fallen (the enemy castle, the dragon), on the frame it falls. In an endless run only that
    /// level ends: its remaining waves are dropped and the next level follows at once, so the run goes on until the
    /// player's castle falls (a keeper of a level the spawner has already left changes nothing). In every other mode
    /// the spawning stops, and the battle is won once the field is clear.
    /// </summary>
    public void KeeperFell(Enemy keeper)
    {
        if (CurrentMode != GameManager.GameMode.ENDLESSS)
        {
            isStopSpawn = true;
            return;
        }
        if (keeper.spawnLevel == _playerWave) NextEndlessLevel();
    }

    /// <summary>Moves the lane to its next group; false (and nothing changed) when its current group was the last.</summary>
    public bool NextGroup(int _laneNum)
    {
        var groups = LaneGroups(_curMonsterWave, _laneNum);
        if (groups == null || _curGroupOf_Lane[_laneNum] >= groups.Count - 1) return false;
        _curGroupOf_Lane[_laneNum]++;
        _curStartDelayOf_Lane[_laneNum] = groups[_curGroupOf_Lane[_laneNum]].start_Delay;
        return true;
    }

    /// <summary>
    /// Starts the next wave: its duration, and every lane at its first group with that group's delay; groups of the
    /// previous wave that had not spawned are dropped. False (and nothing changed) on the last wave.
    /// </summary>
    public bool NextWave()
    {
        if (_curWave >= listWaveInfo.Count - 1) return false;
        _curWave++;
        _endAllGroup = false;
        for (int lane = 0; lane < 3; lane++) _endGroupOf_Lane[lane] = false;
        StartWave(listWaveInfo[_curWave]);
        return true;
    }

    /// <summary>Spawns the monsters <paramref name="_idArray"/> on lane <paramref name="_laneNum"/> at once, side by side.</summary>
    public void SpawnEnemy(int[] _idArray, int _laneNum)
    {
        var pools = this.Game.Pools?.enemyPool;
        var registry = this.Game.Enemies;
        if (pools == null || registry == null) return;
        int laneIndex = Math.Clamp(_laneNum, 0, laneSpawns.Length - 1);
        var p = laneSpawns.Length > 0 && laneSpawns[laneIndex] != null ? laneSpawns[laneIndex]!.Position : Vector3.Zero;
        var mode = CurrentMode;
        var castle = registry.castle;
        var rnd = World.Random;

        for (int i = 0; i < _idArray.Length; i++)
        {
            _curMonsterCount++;
            var d = Definition(_idArray[i]);
            if (d == null)
            {
                Log.Error($"No monster definition {_idArray[i]}; the monster is left out.");
                continue;
            }
            if (d.enemyPoolId < 0 || d.enemyPoolId >= pools.Length) continue;
            var obj = pools[d.enemyPoolId].GetObject();
            var enemy = obj?.GetComponent<Enemy>();
            if (obj == null || enemy == null) continue;
            obj.SetActive(false);

            var drops = enemy.DropList(d.itemInfo.Length);
            Array.Copy(d.itemInfo, drops, drops.Length);
            int health = d.health;
            int damage = d.damage;
            if (mode is GameManager.GameMode.DEFEND or GameManager.GameMode.ENDLESSS)
            {
                var (hpMul, dmgMul, goldMul) = Multipliers();
                health = (int)((hpMul + 1f) * d.health);
                damage = (int)((dmgMul + 1f) * d.damage);
                for (int k = 0; k < drops.Length; k++)
                    if (drops[k].x == 0) drops[k].y = (int)(goldMul * drops[k].y + drops[k].y);
            }
            enemy.Init(health, d.attackSpeed, damage, d.critRate, d.critDamage, d.walkSpeed, d.attackRange, d.isOnLand,
                d.isSkipHero, drops, d.exp);

            enemy.CurrentActionMode = HumanBase.ActionMode.IDLE;
            enemy.CurrentStatus = HumanBase.HumanStatus.WAKE_UP;
            enemy.CurrentMovement = HumanBase.MovementStatus.WALK;
            if (d.skills.Length > 0)
            {
                enemy.skillCooldown = d.skills[0].countDown;
                enemy.skillScaleRate = d.skills[0].scaleRate;
            }
            if (enemy is RangeEnemy ranged) ranged.projectileSpeed = d.projectileSpeed;
            if (d.scaleRate != 0f) obj.Transform.LocalScale = Vector3.One * d.scaleRate;

            var pos = new Vector3(p.X + 3f * i, enemy.spawn_Y_pos, mode == GameManager.GameMode.ATTACK ? p.Z - 10f : p.Z);
            obj.Transform.Position = pos;
            enemy.startPos = pos;
            enemy.detectHeroRange = d.detectHeroRange;

            enemy.mainTarget = castle;
            enemy.spawnLevel = _playerWave;
            enemy.Enabled = true;
            var c = castle?.Position ?? Vector3.Zero;
            float gx = _laneNum switch
            {
                0 => c.X - rnd.Range(1f, 3f),
                1 => c.X + rnd.Range(-1f, 1f),
                _ => c.X + rnd.Range(1f, 3f),
            };
            enemy.targetPos = new Vector3(gx, c.Y, c.Z);

            registry.enemyList.Add(enemy);
            enemy.distanceToTargetPos = 20f;

            obj.SetActive(true);
            enemy.CreateShadow();
            enemy.StartWalking();

            if (mode != GameManager.GameMode.ENDLESSS)
            {
                var screens = BattleScreens.Current;
                if (enemy.isBoss) screens.SetWaveBarFill(1f, true, 0f, true);
                else screens.SetWaveBarFill(_monsterCount > 0 ? 1f - (float)_curMonsterCount / _monsterCount : 0f, true, 0.3f, false);
            }
        }
    }

    /// <summary>
    /// The campaign and endless multipliers of health, damage and gold: the wave's row of the multiplier table when
    /// the table reaches the player's wave, otherwise the level's own formula.
    /// </summary>
    public (float hpMul, float dmgMul, float goldMul) Multipliers()
    {
        var table = this.Game.Config?.multiplyIndexList;
        if (table != null && table.Count >= _playerWave && _playerWave >= 1)
        {
            var row = table[_playerWave - 1];
            if (row.Length >= 3) return (row[0], row[1], row[2]);
        }
        return FormulaMultipliers(_realWave, _curWaveTotalInfo.X, _curWaveTotalInfo.Y, _curWaveTotalInfo.Z);
    }

    /// <summary>
    /// The level formula: B = (rw + rw mod 4) × 100 + 300 in integers, then in single precision T = B × 1000 / X,
    /// dmgMul = (T − Y) / (Z × 5) − 3, hpMul = (T − Z × (dmgMul + 1) × 5) / Y − 1, goldMul = (dmgMul + hpMul) / 2.
    /// </summary>
    public static (float hpMul, float dmgMul, float goldMul) FormulaMultipliers(int rw, float x, float y, float z)
    {
        int b = (rw + rw % 4) * 100 + 300;
        float t = b * 1000f / x;
        float dmgMul = (t - y) / (z * 5f) - 3f;
        float hpMul = (t - z * (dmgMul + 1f) * 5f) / y - 1f;
        float goldMul = (dmgMul + hpMul) * 0.5f;
        return (hpMul, dmgMul, goldMul);
    }
}
