using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Jobs;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Battle;

/// <summary>
/// The live enemies of the battle: one parallel job moves all of them at every physics step and hands each what
/// it found (a hero or the castle within reach, the distance to its goal, the rest of a knock-back), and the target
/// queries of heroes, projectiles and skills scan the same list. Every query returns null when no enemy lives.
/// <para>The job's arrays are kept and grown as the battle needs, cleared at each use, so a step or a query
/// allocates nothing once the battle has reached its size. The job computes positions and turns; the main thread
/// writes them to the transforms after it completes, within the same physics step.</para>
/// </summary>
public sealed class EnemyManager : Behaviour
{
    /// <summary>The thread's world's EnemyManager, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static EnemyManager? instance => WorldSlot<EnemyManager>.Current;

    /// <summary>The live enemies, in the order they were added, each with its slot in the world's crowd.</summary>
    [NonSerialized] public EnemyList enemyList = new();

    /// <summary>
    /// Enemies that have died since this manager started, whatever spawned them (waves, hatchlings, summons); a
    /// battle's kills are the difference across it.
    /// </summary>
    [NonSerialized] public int deaths;

    /// <summary>The dead whose rewards are still due: each pays when its corpse time ends, or with the victory.</summary>
    private readonly List<Enemy> _unpaid = new();

    /// <summary>
    /// Counts one enemy's death and keeps its body as a corpse whose rewards are due; called once per life by each
    /// kind of enemy as it dies.
    /// </summary>
    public void CountDeath(Enemy enemy)
    {
        deaths++;
        _unpaid.Add(enemy);
    }

    /// <summary>A corpse has paid its rewards.</summary>
    public void Paid(Enemy enemy) => _unpaid.Remove(enemy);

    /// <summary>
    /// Pays every corpse of the battle whose time has not yet ended, in the order they died, so that a victory's
    /// commit holds every kill. The bodies stay until their own time ends; they do not pay again.
    /// </summary>
    public void PayEveryCorpse()
    {
        _scratch.Clear();
        _scratch.AddRange(_unpaid);
        _unpaid.Clear();
        foreach (var corpse in _scratch)
            if (!corpse.IsDestroyed && corpse.SceneObject.ActiveInHierarchy) corpse.PayReward();
        _scratch.Clear();
    }

    /// <summary>The field is put back: corpses taken off it unpaid (after a defeat) are forgotten.</summary>
    public void ForgetCorpses() => _unpaid.Clear();

    /// <summary>The castle: every spawned enemy's main target and the centre of its goal.</summary>
    public Transform? castle;

    /// <summary>
    /// Where the heroes on the field come from (the hero roster). Until a roster exists there are none, and enemies
    /// only ever meet the castle.
    /// </summary>
    [NonSerialized] public Func<IReadOnlyList<HumanBase>>? heroesOnField;

    private const int DistanceBatch = 50;

    [NonSerialized] private MoveJob _move;
    // The enemies of the current step and their transforms, as they were when it began: the reports may end lives
    // and change the live list.
    [NonSerialized] private Enemy[] _stepEnemies = [];
    [NonSerialized] private Transform[] _stepTransforms = [];
    [NonSerialized] private Vector3[] _queryPos = [];
    [NonSerialized] private float[] _queryDistance = [];
    [NonSerialized] private Transform[] _queryTransforms = [];
    [NonSerialized] private readonly List<Enemy> _scratch = new();

    protected override void Awake()
    {
        WorldSlot<EnemyManager>.Set(World, this);
        enemyList.UseCrowd(EnemyCrowd.Of(World));
    }

    protected override void OnDestroy()
    {
        WorldSlot<EnemyManager>.Release(WorldOrNull, this);
    }

    /// <summary>Each physics step while the registry is active (during a battle).</summary>
    protected override void FixedUpdate()
    {
        if (enemyList.Count > 0) MoveJobForAllEnemy();
    }

    /// <summary>Deactivates every listed enemy in list order (each losing its buffs first) and empties the list.</summary>
    public void DisableAllEnemy()
    {
        _scratch.Clear();
        _scratch.AddRange(enemyList);
        foreach (var e in _scratch)
        {
            if (e == null || e.IsDestroyed) continue;
            e.RemoveAllBuff();
            e.SceneObject.SetActive(false);
        }
        _scratch.Clear();
        enemyList.Clear();
    }

    /// <summary>
    /// Takes off the live list every enemy that can no longer die: one destroyed, one taken off the field without
    /// dying, or one already dead. Returns how many are left.
    /// </summary>
    public int DropEnemiesThatCannotDie()
    {
        for (int i = enemyList.Count - 1; i >= 0; i--)
        {
            var e = enemyList[i];
            if (e == null || e.IsDestroyed || !e.SceneObject.ActiveInHierarchy || e.CurrentStatus == HumanBase.HumanStatus.DIED)
                enemyList.RemoveAt(i);
        }
        return enemyList.Count;
    }

    private static readonly IReadOnlyList<HumanBase> NoHeroes = Array.Empty<HumanBase>();

    public IReadOnlyList<HumanBase> GetHeroesOnField() => heroesOnField?.Invoke() ?? NoHeroes;

    // ---------------------------------------------------------------- movement

    /// <summary>
    /// Moves every live enemy one physics step and reports to each what it found. The job reads the enemies' values
    /// from the crowd's arrays and their positions from their transforms; an enemy whose reports would change nothing
    /// (nothing in reach now or at the last step, or the castle still in reach while it stands) is not visited.
    /// </summary>
    public void MoveJobForAllEnemy()
    {
        var list = enemyList;
        int n = list.Count;
        var crowd = list.Crowd;
        var heroes = GetHeroesOnField();
        int h = heroes.Count;
        _move.Prepare(n, h);
        _move.Bind(crowd);
        if (_stepEnemies.Length < n)
        {
            _stepEnemies = new Enemy[Math.Max(n, _stepEnemies.Length * 2)];
            _stepTransforms = new Transform[_stepEnemies.Length];
        }
        Array.Copy(list.Items, _stepEnemies, n);
        Array.Copy(list.Slots, _move.slots, n);
        Array.Copy(list.Transforms, _stepTransforms, n);
        for (int i = 0; i < n; i++) _move.enemiesPos[i] = _stepTransforms[i].Position;
        for (int j = 0; j < h; j++)
        {
            var hero = heroes[j];
            _move.heroPosArray[j] = hero.Transform.Position;
            _move.heroBodyRangeArray[j] = hero.bodyRange;
            _move.isOnLandHero[j] = hero.isOnLand;
        }
        _move.gameMode = (int)(this.Game.Manager?.currentGameMode ?? GameManager.GameMode.DEFEND);
        _move.deltaTime = Time.DeltaTime;
        _move.heroCount = h;

        ParallelJobs.For(n, _move);

        for (int i = 0; i < n; i++)
        {
            var t = _stepTransforms[i];
            switch (_move.moved[i])
            {
                case MoveJob.Pushed:
                    HumanBase.PlaceAt(t, _move.newPos[i]);
                    break;
                case MoveJob.Walked:
                    HumanBase.PlaceAt(t, _move.newPos[i], _move.newRot[i]);
                    break;
            }
        }

        // The reports walk the enemies as they were at the step; the crowd's arrays are read afresh at each one, as
        // a report may add enemies (and grow them) or let one go.
        for (int i = 0; i < n; i++)
        {
            var e = _stepEnemies[i];
            int s = _move.slots[i];
            float forceTime = _move.forceTime[i];
            bool held = ReferenceEquals(crowd.HolderOf(s), e);
            if (held)
            {
                crowd.forceTime[s] = forceTime;
                crowd.distance[s] = _move.distance[i];
            }
            else
            {
                // Let go during this step's reports (destroyed, and taken off the list): its values moved with it.
                e.forceTime = forceTime;
                e.distanceToTargetPos = _move.distance[i];
            }
            if (forceTime > 0f) e.CurrentMovement = HumanBase.MovementStatus.STOP;
            var found = _move.hasHeroInRange[i];
            HumanBase? hero = found.x == 1 && found.y < heroes.Count ? heroes[found.y] : null;
            if (hero != null && !hero.IsDestroyed && hero.SceneObject.ActiveInHierarchy && hero.GetCurrentHealth() >= 1)
                e.HasHeroInRange(true, hero.Transform);
            else if (!held || crowd.foundHero[s] || crowd.subTarget[s] != null) e.HasHeroInRange(false, null);
            bool castle = _move.hasCastleInRange[i] == 1;
            if (!held || CastleReportChanges(crowd, s, castle)) e.HasCastleInRange(castle);
        }
        Array.Clear(_stepEnemies, 0, n);
        Array.Clear(_stepTransforms, 0, n);
    }

    /// <summary>
    /// Whether <see cref="Enemy.HasCastleInRange"/> could change anything: the castle's reach changed, a moving enemy
    /// free to stop has it in reach, or a standing one free to walk has nothing in reach. Otherwise the report only
    /// writes the mark it already holds.
    /// </summary>
    private static bool CastleReportChanges(EnemyCrowd crowd, int slot, bool castle)
    {
        if (crowd.foundCastle[slot] != castle) return true;
        bool stopped = crowd.movement[slot] == (int)HumanBase.MovementStatus.STOP;
        bool free = crowd.forceTime[slot] <= 0f && crowd.movePattern[slot] == (int)HumanBase.MovePattern.NONE;
        return castle ? !stopped && free : stopped && free && !crowd.foundHero[slot];
    }

    /// <summary>
    /// The movement of one enemy over one physics step. Index i is the enemy at position i of the live list, whose
    /// values are in slot <c>slots[i]</c> of the crowd's arrays; h is a hero at position h of the heroes on the
    /// field. Reads only its arrays and writes only index i's outputs.
    /// </summary>
    public struct MoveJob : IParallelJob
    {
        public const byte Still = 0, Pushed = 1, Walked = 2;

        public int gameMode;
        public float deltaTime;
        public int heroCount;

        /// <summary>In, by list index: the enemy's slot and its position.</summary>
        public int[] slots;
        public Vector3[] enemiesPos;

        /// <summary>In, by slot: the crowd's arrays (see <see cref="Bind"/>).</summary>
        public float[] enemyAttackRange;
        public int[] movePattern;
        public float[] moveSpeedArray;
        public int[] movementStatus;
        public Vector3[] targetPosArr;
        public Vector3[] forceDirection;
        public float[] forceTimeBefore;
        public float[] detectHeroRanges;
        public bool[] isOnLandEnemy;

        /// <summary>In, by hero index.</summary>
        public Vector3[] heroPosArray;
        public float[] heroBodyRangeArray;
        public bool[] isOnLandHero;

        /// <summary>Out, by list index: the knock-back time left, the distance to the goal, what is in reach.</summary>
        public float[] forceTime;
        public float[] distance;
        public Int2[] hasHeroInRange;
        public int[] hasCastleInRange;

        /// <summary>Out: the enemy's new position and turn, and which of them changed.</summary>
        public Vector3[] newPos;
        public Quaternion[] newRot;
        public byte[] moved;

        /// <summary>Sizes the arrays by list index for <paramref name="enemies"/> and the hero arrays for <paramref name="heroes"/>, and zeroes the outputs.</summary>
        [MemberNotNull(nameof(slots), nameof(enemiesPos), nameof(forceTime), nameof(distance), nameof(hasHeroInRange),
            nameof(hasCastleInRange), nameof(newPos), nameof(newRot), nameof(moved), nameof(heroPosArray),
            nameof(heroBodyRangeArray), nameof(isOnLandHero))]
        public void Prepare(int enemies, int heroes)
        {
            Ensure(ref slots, enemies);
            Ensure(ref enemiesPos, enemies);
            Ensure(ref forceTime, enemies);
            Ensure(ref distance, enemies);
            Ensure(ref hasHeroInRange, enemies);
            Ensure(ref hasCastleInRange, enemies);
            Ensure(ref newPos, enemies);
            Ensure(ref newRot, enemies);
            Ensure(ref moved, enemies);
            Ensure(ref heroBodyRangeArray, heroes);
            Ensure(ref isOnLandHero, heroes);
            Ensure(ref heroPosArray, heroes);
            Array.Clear(hasHeroInRange, 0, enemies);
            Array.Clear(hasCastleInRange, 0, enemies);
            Array.Clear(distance, 0, enemies);
            Array.Clear(moved, 0, enemies);
        }

        /// <summary>Reads the enemies' values from <paramref name="crowd"/>'s arrays as they are now.</summary>
        [MemberNotNull(nameof(enemyAttackRange), nameof(movePattern), nameof(moveSpeedArray), nameof(movementStatus),
            nameof(targetPosArr), nameof(forceDirection), nameof(forceTimeBefore), nameof(detectHeroRanges), nameof(isOnLandEnemy))]
        public void Bind(EnemyCrowd crowd)
        {
            enemyAttackRange = crowd.attackRange;
            movePattern = crowd.movePattern;
            moveSpeedArray = crowd.moveSpeed;
            movementStatus = crowd.movement;
            targetPosArr = crowd.targetPos;
            forceDirection = crowd.outSideForce;
            forceTimeBefore = crowd.forceTime;
            detectHeroRanges = crowd.detectHeroRange;
            isOnLandEnemy = crowd.isOnLand;
        }

        private static void Ensure<T>([NotNull] ref T[]? array, int n)
        {
            if (array == null || array.Length < n) array = new T[Math.Max(n, (array?.Length ?? 0) * 2)];
        }

        public void Execute(int i)
        {
            int s = slots[i];
            float time = forceTimeBefore[s];
            forceTime[i] = time;
            // Path followers and wanderers move themselves; their outputs stay zero.
            if (movePattern[s] > 0) return;
            var pos = enemiesPos[i];
            float d = Vector3.Distance(targetPosArr[s], pos);
            distance[i] = d;
            float range = enemyAttackRange[s];
            if (d <= range) hasCastleInRange[i] = 1;

            float near = d;
            if (d <= 15f && detectHeroRanges[s] > 0f && heroCount > 0)
            {
                bool onLand = isOnLandEnemy[s];
                float best = float.PositiveInfinity;
                for (int h = 0; h < heroCount; h++)
                {
                    if (isOnLandHero[h] != onLand) continue;
                    float a = Vector3.Distance(heroPosArray[h], pos) - heroBodyRangeArray[h];
                    if (a > best) continue;
                    if (a <= range) hasHeroInRange[i] = new Int2(1, h);
                    best = a;
                    if (a < near) near = a;
                }
            }

            if (time > 0f)
            {
                time -= deltaTime;
                forceTime[i] = time;
                var p = pos + forceDirection[s] * time;
                p.X = Math.Clamp(p.X, -4f, 4f);
                p.Z = Math.Clamp(p.Z, -4f, gameMode == 1 ? 5.2f : 9f);
                p.Y = pos.Y;
                newPos[i] = p;
                moved[i] = Pushed;
                return;
            }

            if (movementStatus[s] < 1) return;
            if (near <= range) return;
            var dir = MathX.NormalizedOrZero(targetPosArr[s] - pos);
            newPos[i] = pos + dir * deltaTime * moveSpeedArray[s];
            newRot[i] = dir == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(dir);
            moved[i] = dir == Vector3.Zero ? Pushed : Walked;
        }
    }

    /// <summary>The straight-line distance of each position from one origin.</summary>
    public struct DistanceJob : IParallelJob
    {
        public float[] distanceArr;
        public Vector3[] posArr;
        public Vector3 originPos;

        public void Execute(int index) => distanceArr[index] = Vector3.Distance(posArr[index], originPos);
    }

    /// <summary>The distance along z of each value from one origin; kept for tools, nothing in the battle runs it.</summary>
    public struct DistanceJobByZ : IParallelJob
    {
        public float[] distanceArr;
        public float[] posZArr;
        public float originPos;

        public void Execute(int index) => distanceArr[index] = MathF.Abs(posZArr[index] - originPos);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Runs the distance job from <paramref name="origin"/> over the first <paramref name="count"/> query positions.</summary>
    private void MeasureFrom(Vector3 origin, int count)
    {
        if (_queryDistance.Length < count) _queryDistance = new float[Math.Max(count, _queryDistance.Length * 2)];
        ParallelJobs.For(count, new DistanceJob { distanceArr = _queryDistance, posArr = _queryPos, originPos = origin }, DistanceBatch);
    }

    private void EnsureQuery(int count)
    {
        if (_queryPos.Length < count) _queryPos = new Vector3[Math.Max(count, _queryPos.Length * 2)];
        if (_queryTransforms.Length < count) _queryTransforms = new Transform[Math.Max(count, _queryTransforms.Length * 2)];
    }

    private int LoadAllPositions()
    {
        int n = enemyList.Count;
        EnsureQuery(n);
        var transforms = enemyList.Transforms;
        for (int i = 0; i < n; i++) _queryPos[i] = transforms[i].Position;
        return n;
    }

    /// <summary>The enemies strictly closer than <paramref name="_range"/> to <paramref name="_pos"/>, in list order.</summary>
    public List<Enemy>? GetEnemiesInRange(Vector3 _pos, float _range)
    {
        if (enemyList.Count == 0) return null;
        var result = new List<Enemy>();
        GetEnemiesInRange(_pos, _range, result);
        return result;
    }

    /// <summary>The same as <see cref="GetEnemiesInRange(Vector3, float)"/> into a caller's list; false when no enemy lives.</summary>
    public bool GetEnemiesInRange(Vector3 _pos, float _range, List<Enemy> results)
    {
        results.Clear();
        if (enemyList.Count == 0) return false;
        int n = LoadAllPositions();
        MeasureFrom(_pos, n);
        for (int i = 0; i < n; i++)
            if (_queryDistance[i] < _range) results.Add(enemyList[i]);
        return true;
    }

    /// <summary>The enemies within <paramref name="_range"/> of <paramref name="_pos"/> on the ground plane (height ignored), in list order.</summary>
    public List<Enemy>? GetEnemiesByXZ(Vector3 _pos, float _range)
    {
        if (enemyList.Count == 0) return null;
        var result = new List<Enemy>();
        foreach (var e in enemyList)
        {
            var p = e.Transform.Position;
            if (Vector3.Distance(new Vector3(_pos.X, p.Y, _pos.Z), p) <= _range) result.Add(e);
        }
        return result;
    }

    /// <summary>
    /// The enemies whose last measured distance to their goal at the castle is at most <paramref name="_range"/>:
    /// <paramref name="_enType"/> 0 on land only, -1 any, any other value flying only.
    /// </summary>
    public List<Enemy>? GetEnemiesInRangeFromCastle(float _range, int _enType)
    {
        if (enemyList.Count == 0) return null;
        var result = new List<Enemy>();
        GetEnemiesInRangeFromCastle(_range, _enType, result);
        return result;
    }

    /// <summary>
    /// The same as <see cref="GetEnemiesInRangeFromCastle(float, int)"/> into a caller's list, for pickers that ask
    /// every frame; false when no enemy lives.
    /// </summary>
    public bool GetEnemiesInRangeFromCastle(float _range, int _enType, List<Enemy> results)
    {
        results.Clear();
        if (enemyList.Count == 0) return false;
        var list = enemyList;
        for (int i = 0; i < list.Count; i++)
            if (InRangeFromCastle(i, _range, _enType)) results.Add(list.Items[i]);
        return true;
    }

    /// <summary>
    /// How many enemies <see cref="GetEnemiesInRangeFromCastle(float, int, List{Enemy})"/> would list, with the
    /// first of them and the first boss among them (null when there is none).
    /// </summary>
    public int CountEnemiesInRangeFromCastle(float _range, int _enType, out Enemy? first, out Enemy? firstBoss)
    {
        first = firstBoss = null;
        int count = 0;
        var list = enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!InRangeFromCastle(i, _range, _enType)) continue;
            var e = list.Items[i];
            if (count++ == 0) first = e;
            if (firstBoss == null && e.isBoss) firstBoss = e;
        }
        return count;
    }

    /// <summary>The enemy at <paramref name="index"/> of what <see cref="GetEnemiesInRangeFromCastle(float, int, List{Enemy})"/> would list; null past its end.</summary>
    public Enemy? EnemyInRangeFromCastle(float _range, int _enType, int index)
    {
        var list = enemyList;
        for (int i = 0; i < list.Count; i++)
            if (InRangeFromCastle(i, _range, _enType) && index-- == 0) return list.Items[i];
        return null;
    }

    // Reads the distance and the ground or air of entry i from the crowd, without visiting the enemy.
    private bool InRangeFromCastle(int i, float range, int enType)
    {
        var crowd = enemyList.Crowd;
        int s = enemyList.Slots[i];
        bool onLand = crowd.isOnLand[s];
        return !(crowd.distance[s] > range) && (enType == 0 ? onLand : enType == -1 || !onLand);
    }

    /// <summary>The nearest living enemy closer than <paramref name="_range"/> (unlimited at 0 or below); a tie goes to the earlier in the list.</summary>
    public Enemy? FindClosestEnemy(Vector3 _pos, float _range)
    {
        if (enemyList.Count == 0) return null;
        int n = LoadAllPositions();
        MeasureFrom(_pos, n);
        float limit = _range > 0f ? _range : float.PositiveInfinity;
        Enemy? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            float d = _queryDistance[i];
            if (d >= limit || enemyList[i].GetCurrentHealth() < 1) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemyList[i];
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest enemy whose transform is not in <paramref name="_exceptListTrans"/>, closer than
    /// <paramref name="_range"/> (unlimited at 0 or below): <paramref name="_isOnland"/> 0 any, 1 on land only, any
    /// other value flying only; no health test. A tie goes to the earlier in the list.
    /// </summary>
    public Transform? FindClosestEnemyExcept(Vector3 _pos, List<Transform> _exceptListTrans, float _range, int _isOnland)
    {
        if (enemyList.Count == 0) return null;
        int n = 0;
        EnsureQuery(enemyList.Count);
        foreach (var e in enemyList)
        {
            var t = e.Transform;
            bool excluded = false;
            foreach (var x in _exceptListTrans)
                if (ReferenceEquals(x, t))
                {
                    excluded = true;
                    break;
                }
            if (excluded) continue;
            _queryTransforms[n] = t;
            _queryPos[n] = t.Position;
            n++;
        }
        MeasureFrom(_pos, n);
        float limit = _range > 0f ? _range : float.PositiveInfinity;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            float d = _queryDistance[i];
            if (d >= limit) continue;
            var enemy = _queryTransforms[i].SceneObject.GetComponent<Enemy>();
            bool onLand = enemy?.isOnLand ?? true;
            if (_isOnland == 1 && !onLand) continue;
            if (_isOnland != 0 && _isOnland != 1 && onLand) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = _queryTransforms[i];
            }
        }
        Array.Clear(_queryTransforms, 0, n);
        return best;
    }

    /// <summary>
    /// The nearest living enemy by squared distance, at most <paramref name="_range"/> (unlimited at 0 or below):
    /// <paramref name="_isOnLand"/> 2 any, 1 flying only, 0 on land only, any other value no filter. A tie goes to
    /// the later in the list. The candidates are first those whose squared distance from the castle is within the
    /// same limit.
    /// </summary>
    public Enemy? FindClosestEnemy(Vector3 _pos, int _isOnLand, float _range)
    {
        if (enemyList.Count == 0) return null;
        float limit = _range > 0f ? _range : float.PositiveInfinity;
        var castlePos = castle?.Position ?? Vector3.Zero;
        Enemy? best = null;
        float bestValue = float.PositiveInfinity;
        foreach (var e in enemyList)
        {
            var p = e.Transform.Position;
            if (Vector3.DistanceSquared(p, castlePos) > limit) continue;
            if (e.GetCurrentHealth() < 1) continue;
            if (_isOnLand == 1 && e.isOnLand) continue;
            if (_isOnLand == 0 && !e.isOnLand) continue;
            float v = Vector3.DistanceSquared(p, _pos);
            if (v > limit) continue;
            if (v <= bestValue)
            {
                bestValue = v;
                best = e;
            }
        }
        return best;
    }
}
