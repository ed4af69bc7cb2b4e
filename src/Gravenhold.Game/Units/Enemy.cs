using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// The base of every enemy: from the moment the wave spawner takes it from its pool to the moment its body is
/// removed. Set-up on activation, walking to its goal on the castle (moved by the enemy registry's job, which
/// reports back once per physics step), stopping to attack a hero or the castle in reach, damage with its bar,
/// healing, buffs, knock-back, wandering, death, the corpse time, the rewards paid when the body goes, and the
/// return to its pool.
/// <para>The frame update runs <see cref="Tick"/> (the corpse countdown and the types' attack timers) and the
/// physics step runs <see cref="PhysicsTick"/> (wandering), both on game time.</para>
/// </summary>
public class Enemy : HumanBase
{
    public enum HealthBarMode
    {
        ON_ABOVE_HEAD = 0,
        ON_TOP_SCREEN = 1,
    }

    public HealthBarMode healthBarMode;
    public bool isBoss;
    public bool isOnlyAttackUnit;
    public Transform? bodyEn;
    public float spawn_Y_pos;
    [NonSerialized] public bool _isEndAttack = true;
    [NonSerialized] public Transform? mainTarget;
    /// <summary>The hero in reach, as the last step reported it.</summary>
    public Transform? subTarget
    {
        get => Own.subTarget[_slot];
        set => Own.subTarget[_slot] = value;
    }

    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public bool skipHero;

    /// <summary>The direction of a knock-back; the step slides the enemy along it while <see cref="forceTime"/> runs.</summary>
    public Vector3 outSideForce
    {
        get => Own.outSideForce[_slot];
        set => Own.outSideForce[_slot] = value;
    }

    /// <summary>What is left of a knock-back, in seconds of game time; the step counts it down.</summary>
    public float forceTime
    {
        get => Own.forceTime[_slot];
        set => Own.forceTime[_slot] = value;
    }

    /// <summary>The distance to the goal at the last step (0 for path followers and wanderers).</summary>
    public float distanceToTargetPos
    {
        get => Own.distance[_slot];
        set => Own.distance[_slot] = value;
    }

    /// <summary>Above 0, the step looks for heroes in reach once the enemy is near its goal.</summary>
    public float detectHeroRange
    {
        get => Own.detectHeroRange[_slot];
        set => Own.detectHeroRange[_slot] = value;
    }

    /// <summary>Where the enemy walks to: its goal on the castle, or a wanderer's next point.</summary>
    public Vector3 targetPos
    {
        get => Own.targetPos[_slot];
        set => Own.targetPos[_slot] = value;
    }

    /// <summary>The level that spawned this life (an endless run moves through many).</summary>
    [NonSerialized] public int spawnLevel;
    public float attackRange
    {
        get;
        set
        {
            field = value;
            StepInputChanged();
        }
    } = 10f;

    [NonSerialized] public HealthBarFade? healthBarOnHead;
    public float scaleHpBarRate = 1.2f;

    /// <summary>Whether the last step found a hero in reach.</summary>
    public bool _foundHeroInRange
    {
        get => Own.foundHero[_slot];
        set => Own.foundHero[_slot] = value;
    }

    /// <summary>Whether the last step found the castle in reach.</summary>
    public bool _foundCastleInRange
    {
        get => Own.foundCastle[_slot];
        set => Own.foundCastle[_slot] = value;
    }

    public CapsuleCollider? _boxCollider;
    [NonSerialized] public Int2[] rewardeds = [];

    // The drop lists of this enemy's lives, one per number of drops: a pool serves monsters with different counts.
    [NonSerialized] private Int2[]?[] _dropLists = new Int2[]?[4];
    [NonSerialized] public float exp;
    [NonSerialized] public bool _isHurting;
    [NonSerialized] public bool _isSkilling;
    [NonSerialized] public Rigidbody? _rig;
    [NonSerialized] public float skillCooldown;
    [NonSerialized] public float skillScaleRate;
    [NonSerialized] public float _curSkillCd;
    public Vector2 topLeft;
    public Vector2 bottomRight;

    /// <summary>The offset of the head bar from its point.</summary>
    public static readonly Vector3 HeadBarOffset = new(0f, 0.5f, -0.5f);

    // ---------------------------------------------------------------- the crowd

    // This enemy's slot of the step's arrays: its world's crowd once it enters a live scene. Before that (a template,
    // a clone not yet placed) its configured values live in its fields only, and a crowd of one is made the first
    // time something reads or writes its step's state; a clone made in a scene joins its world's crowd directly.
    [NonSerialized] private EnemyCrowd? _crowd;
    [NonSerialized] private int _slot;

    private EnemyCrowd Own => _crowd ?? MoveToCrowdOfOne();

    /// <summary>The crowd holding this enemy's slot, and the slot.</summary>
    public EnemyCrowd Crowd => Own;

    public int CrowdSlot => _slot;

    // With no crowd yet the values stay in the fields; joining one copies them all.
    private protected override void StepInputChanged()
    {
        if (_crowd != null) CopyStepInputs(_crowd);
    }

    private void CopyStepInputs(EnemyCrowd crowd)
    {
        int s = _slot;
        crowd.attackRange[s] = attackRange;
        crowd.moveSpeed[s] = GetMoveSpeed();
        crowd.movePattern[s] = (int)movePattern;
        crowd.movement[s] = (int)CurrentMovement;
        crowd.isOnLand[s] = isOnLand;
    }

    /// <summary>
    /// Moves this enemy's slot into <paramref name="crowd"/>, with every value, and returns it; nothing moves when
    /// it is there already. An enemy still named by another crowd's live list cannot move.
    /// </summary>
    internal int JoinCrowd(EnemyCrowd crowd)
    {
        var old = _crowd;
        if (ReferenceEquals(crowd, old)) return _slot;
        if (old != null && old.IsListed(_slot)) throw new InvalidOperationException($"'{Name}' is still listed in another crowd's enemies.");
        int slot = crowd.Take(this);
        if (old != null)
        {
            crowd.CopyFrom(slot, old, _slot);
            old.Release(_slot);
        }
        _crowd = crowd;
        _slot = slot;
        // A newly taken slot holds the step's state at its defaults, as a new crowd of one would.
        if (old == null) CopyStepInputs(crowd);
        return slot;
    }

    /// <summary>Moves this enemy out into a crowd of its own, with every value, and gives its old slot back.</summary>
    internal void LeaveCrowd()
    {
        var old = _crowd;
        int oldSlot = _slot;
        if (old == null) return;
        var alone = EnemyCrowd.Alone(this);
        alone.CopyFrom(0, old, oldSlot);
        _crowd = alone;
        _slot = 0;
        old.Release(oldSlot);
    }

    private EnemyCrowd MoveToCrowdOfOne()
    {
        var alone = EnemyCrowd.Alone(this);
        _crowd = alone;
        _slot = 0;
        CopyStepInputs(alone);
        return alone;
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        // The copy's configured fields were written around their setters.
        if (_crowd != null) CopyStepInputs(_crowd);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A destroyed enemy still listed keeps its slot for the step until the list lets it go.
        if (_crowd == null) return;
        if (_crowd.IsListed(_slot)) _crowd.MarkLeaving(_slot);
        else LeaveCrowd();
    }

    protected override void OnCreated()
    {
        if (WorldOrNull is { } world) JoinCrowd(EnemyCrowd.Of(world));
        MovePatternChanged();
        _boxCollider ??= GetComponent<CapsuleCollider>();
        _rig = GetComponent<Rigidbody>();
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        Init();
    }

    protected override void Update() => Tick();

    // Only a wandering enemy has anything to do at a physics step; the others are passed over without being read.
    protected override void FixedUpdate() => PhysicsTick();

    private protected override void MovePatternChanged()
    {
        SkipFixedUpdate = movePattern != MovePattern.RANDOM_MOVE;
        StepInputChanged();
    }

    /// <summary>
    /// This enemy's own drop list of <paramref name="count"/> entries, made once per count and refilled by each later
    /// life with that count (no one else holds it).
    /// </summary>
    public Int2[] DropList(int count)
    {
        if (count >= _dropLists.Length) Array.Resize(ref _dropLists, count + 1);
        return _dropLists[count] ??= new Int2[count];
    }

    /// <summary>
    /// Room for the buffs a life carries at once in most battles (the first growth of an empty list), made ahead so
    /// that a clone that was never buffed does not grow its lists in the frame of its first buff.
    /// </summary>
    public void ReadyBuffLists()
    {
        listBuff.EnsureCapacity(4);
        listBuff_Id.EnsureCapacity(4);
    }

    /// <summary>Stores the stats of one life; called by the spawner before the enemy is activated.</summary>
    public void Init(int _health, float _attackSpeed, int _dmg, float _critRate, float _critDmg, float _walkSpeed,
        float _attackRange, bool _isOnLand, bool _skipHero, Int2[] _rewarded, float _exp)
    {
        Health = _health;
        AttackSpeed = _attackSpeed;
        Damage = _dmg;
        CritRate = _critRate;
        CritDamage = _critDmg;
        MoveSpeed = _walkSpeed;
        attackRange = _attackRange;
        isOnLand = _isOnLand;
        skipHero = _skipHero;
        rewardeds = _rewarded;
        exp = _exp;
    }

    /// <summary>
    /// The set-up of one life, run at each activation. Everything a previous life may have left is cleared first
    /// (buffs and bonuses, tint and hidden body, animator speed, skill and hurt flags, timers, targets), so a pooled
    /// enemy starts exactly as a fresh one.
    /// </summary>
    public override void Init()
    {
        ClearPreviousLife();
        base.Init();
        if (_rig != null) _rig.UseGravity = false;
        _isEndAttack = true;
        forceTime = 0f;
        curHealth = Health;
        outSideForce = Vector3.Zero;
        if (_boxCollider != null) _boxCollider.Enabled = true;
        Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        if (isOnlyAttackUnit) mainTarget = this.Game.Enemies?.castle ?? mainTarget;
        else
        {
            Transform.Position = startPos;
            CurrentActionMode = ActionMode.IDLE;
            CurrentStatus = HumanStatus.WAKE_UP;
        }
        ResetMoveSpeed();
        SetUpHealthDisplay();
        animator?.SetInteger("hp", Health);
        foreach (var r in renderers) r?.SetColor(ModelRenderer.MainColorProperty, NeutralGrey);
        RefineGoalOnCastle();
    }

    private void ClearPreviousLife()
    {
        if (listBuff.Count > 0) RemoveAllBuff();
        listBuff.Clear();
        listBuff_Id.Clear();
        _bonusSpeed = 0f;
        _bonusSpeedbyPercent = 0f;
        _bonusDmgbyPercent = 0f;
        bonusDmg = 0;
        _isStun = false;
        foreach (var r in renderers)
        {
            if (r == null) continue;
            r.SetColor(ModelRenderer.ColorProperty, NeutralGrey);
            r.Visible = true;
        }
        if (animator != null) animator.Speed = 1f;
        _isSkilling = false;
        _isHurting = false;
        curAttackTime = 0f;
        _curSkillCd = 0f;
        _curDeadTime = 0f;
        _rewardPaid = false;
        subTarget = null;
        _foundHeroInRange = false;
        _foundCastleInRange = false;
        ReleaseHeadBar();
    }

    /// <summary>A head bar still bound from a life that ended without a death goes back to its pool.</summary>
    private void ReleaseHeadBar()
    {
        var bar = healthBarOnHead;
        healthBarOnHead = null;
        // A bar the battle-end reset has taken back (free, or lent to another enemy since) is not given back again.
        if (bar == null || bar.IsDestroyed || !bar.IsHandedOut) return;
        if (ReferenceEquals(bar.target, headPoint ?? Transform)) bar.OnDie();
    }

    private void SetUpHealthDisplay()
    {
        var gm = this.Game.Manager;
        bool endless = gm != null && gm.currentGameMode == GameManager.GameMode.ENDLESSS;
        if (endless || healthBarMode == HealthBarMode.ON_ABOVE_HEAD)
        {
            var group = this.Game.Pools?.objPool;
            var obj = group is { Length: > PoolIndex.Obj.HealthBar } ? group[PoolIndex.Obj.HealthBar].GetObject() : null;
            var bar = obj?.GetComponent<HealthBarFade>();
            if (obj == null || bar == null) return;
            obj.Transform.LocalScale = Vector3.One * scaleHpBarRate;
            obj.Transform.Position = HeadBarOffset;
            FaceCamera(obj.Transform);
            if (bar.barImage != null) bar.barImage.Color = Color.Red;
            bar.Init(Health, headPoint ?? Transform, HeadBarOffset);
            bar.showBarMaxTime = 2f;
            bar.fadeEffect = true;
            obj.SetActive(false);
            healthBarOnHead = bar;
        }
        else
        {
            BattleScreens.Current.PrepareBossBar();
        }
    }

    /// <summary>The goal moves onto the castle's surface along the line to it (raised for a flyer).</summary>
    private void RefineGoalOnCastle()
    {
        var world = WorldOrNull;
        if (world == null) return;
        int mask = Layers.NameToLayer(BattleLayers.Castle) is int layer and >= 0 ? Layers.MaskOf(layer) : 0;
        if (mask == 0) return;
        var origin = Transform.Position + new Vector3(0f, 0.2f, 0f);
        var dir = targetPos - Transform.Position - new Vector3(0f, 0.2f, 0f);
        if (dir.LengthSquared() < 1e-8f) return;
        if (world.Physics.Raycast(new Ray(origin, dir), out var hit, float.PositiveInfinity, mask, includeTriggers: true))
            targetPos = isOnLand ? hit.Point : hit.Point + new Vector3(0f, 1.2f, 0f);
    }

    // ---------------------------------------------------------------- walking and the job's reports

    public virtual void StartWalking()
    {
        if (curHealth <= 0) return;
        if (animator != null)
        {
            animator.Play("Walk");
            animator.SetInteger("move", 1);
        }
        CurrentMovement = MovementStatus.WALK;
    }

    /// <summary>
    /// The movement job's hero report, once per physics step. Not to be overridden: the step leaves out a report
    /// that would change nothing, judged by what this one does.
    /// </summary>
    public void HasHeroInRange(bool _hasHeroInRange, Transform? _obstacle)
    {
        if (!IsBattleRunning() || CurrentStatus == HumanStatus.SLEEP) return;
        if (skipHero || curHealth <= 0)
        {
            subTarget = null;
            _foundHeroInRange = false;
            return;
        }
        _foundHeroInRange = _hasHeroInRange;
        if (_hasHeroInRange && !_foundCastleInRange && CurrentMovement != MovementStatus.STOP && forceTime <= 0f && _isEndAttack)
            StopMoveAndAttack();
        subTarget = _hasHeroInRange ? _obstacle : null;
    }

    /// <summary>
    /// The movement job's castle report, once per physics step, after the hero report. Not to be overridden, as
    /// the hero report.
    /// </summary>
    public void HasCastleInRange(bool _hasCastleInRange)
    {
        if (!IsBattleRunning() || curHealth <= 0 || CurrentStatus == HumanStatus.SLEEP) return;
        _foundCastleInRange = _hasCastleInRange;
        bool moving = CurrentMovement != MovementStatus.STOP;
        if (_hasCastleInRange)
        {
            if (!moving) return;
            if (forceTime <= 0f && movePattern == MovePattern.NONE) StopMoveAndAttack();
        }
        if (CurrentMovement == MovementStatus.STOP && forceTime <= 0f && !_foundCastleInRange && !_foundHeroInRange
            && movePattern == MovePattern.NONE && _isEndAttack)
            WalkToCastle();
    }

    // The battle controller as last read from this enemy's world: every enemy asks at each physics step, up to
    // three times, and the world's slot table is read again only after a slot has changed.
    [NonSerialized] private WorldSlotCache<GameManager> _manager;

    private bool IsBattleRunning() => WorldOrNull is { } world && _manager.In(world) is { isPlaying: true };

    public virtual void StopMoveAndAttack()
    {
        curAttackTime = 0f;
        _isEndAttack = false;
        animator?.Play("Attack");
        CurrentMovement = MovementStatus.STOP;
        CurrentActionMode = ActionMode.ATTACKING;
        animator?.SetInteger("move", 0);
    }

    /// <summary>Back to walking toward the goal (after a knock-back, or when its target is gone).</summary>
    public void WalkToCastle()
    {
        if (CurrentStatus != HumanStatus.WAKE_UP) return;
        CurrentMovement = MovementStatus.WALK;
        CurrentActionMode = ActionMode.IDLE;
        var dir = targetPos - Transform.Position;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(dir);
        if (animator != null)
        {
            animator.Play("Walk");
            animator.SetInteger("move", 1);
        }
        curAttackTime = 0f;
    }

    public void StopMoving() => CurrentMovement = MovementStatus.STOP;

    public bool IsReachTargetPos() => Vector3.Distance(Transform.Position, targetPos) <= 1f;

    public bool IsEndAttack() => _isEndAttack;

    // ---------------------------------------------------------------- per step and per frame

    /// <summary>Each physics step: a wandering enemy walks along its facing and turns slowly toward its wander point.</summary>
    protected virtual void PhysicsTick()
    {
        if (movePattern != MovePattern.RANDOM_MOVE || CurrentStatus != HumanStatus.WAKE_UP || !IsBattleRunning()) return;
        if (!_isSkilling && _isEndAttack)
        {
            var f = Transform.Forward;
            PlaceAt(Transform, Transform.Position + new Vector3(f.X, 0f, f.Z) * Time.DeltaTime * GetMoveSpeed());
            var dir = targetPos - Transform.Position;
            if (dir.LengthSquared() > 1e-8f)
                Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(dir), WanderTurn(Time.DeltaTime));
        }
        if (IsReachTargetPos())
        {
            var previous = targetPos;
            var rnd = World.Random;
            do
            {
                targetPos = new Vector3(rnd.Range(topLeft.X, bottomRight.X), 0f, rnd.Range(topLeft.Y, bottomRight.Y));
            }
            while (Vector3.Distance(targetPos, previous) < 2f && WanderAreaAllows(previous));
        }
    }

    /// <summary>A turn of 1 % per physics step at 50 steps a second, as a share of the step's time.</summary>
    private static float WanderTurn(float dt) => 1f - MathF.Pow(1f - 0.01f, dt / 0.02f);

    /// <summary>Whether the wander area has any point 2 or more away from <paramref name="from"/>, so the draw can end.</summary>
    private bool WanderAreaAllows(Vector3 from)
    {
        float dx = MathF.Max(MathF.Abs(from.X - topLeft.X), MathF.Abs(from.X - bottomRight.X));
        float dz = MathF.Max(MathF.Abs(from.Z - topLeft.Y), MathF.Abs(from.Z - bottomRight.Y));
        return dx * dx + dz * dz >= 4f;
    }

    /// <summary>Each frame: a dead enemy's corpse time runs down; when it ends the rewards are paid and the body goes.</summary>
    protected virtual void Tick()
    {
        if (CurrentStatus != HumanStatus.DIED) return;
        if (_curDeadTime > 0f)
        {
            _curDeadTime -= Time.DeltaTime;
            return;
        }
        PayAndRemove();
    }

    /// <summary>The rewards (unless the victory paid them already), and the body back to its pool.</summary>
    protected void PayAndRemove()
    {
        PayReward();
        RemoveThisEnemy();
    }

    /// <summary>Whether this life's rewards are paid; a death pays once, at its corpse's end or with the victory.</summary>
    [NonSerialized] private bool _rewardPaid;

    /// <summary>The experience (with the honor bonus) and the drops of a dead enemy, once per life.</summary>
    public void PayReward()
    {
        if (_rewardPaid || CurrentStatus != HumanStatus.DIED) return;
        _rewardPaid = true;
        this.Game.Enemies?.Paid(this);
        var player = this.Game.Manager?.playerData;
        if (player != null)
        {
            int bonus = this.Game.Honor?.CheckinngAndApplyHonor(2) ?? 0;
            player.CurrentExp += exp * (1f + 0.01f * bonus);
        }
        DropItem();
    }

    // ---------------------------------------------------------------- damage, healing, death

    public override void ReceiveDamage(int _dmg, bool _isCrit)
    {
        int before = curHealth;
        base.ReceiveDamage(_dmg, _isCrit);
        if (curHealth < before) this.Game.Heroes?.damageMeter.Add(Math.Min(_dmg, before));
        var gm = this.Game.Manager;
        gm?.CalculateTotalDamage(_dmg);
        bool endless = gm != null && gm.currentGameMode == GameManager.GameMode.ENDLESSS;
        if (!endless && healthBarMode == HealthBarMode.ON_TOP_SCREEN)
            BattleScreens.Current.SetBossBar(Health > 0 ? (float)curHealth / Health : 0f);
        else if (healthBarOnHead != null)
        {
            healthBarOnHead.Damaged(_dmg, "");
            healthBarOnHead.SceneObject.SetActive(curHealth > 0);
        }
    }

    /// <summary>Heals a percentage of the missing hit points, never above the maximum.</summary>
    public override void Heal(float _percent)
    {
        base.Heal(_percent);
        float amount = (Health - curHealth) * _percent * 0.01f;
        int gain = Math.Max(0, Math.Min((int)amount, Health - curHealth));
        curHealth += gain;
        var gm = this.Game.Manager;
        bool endless = gm != null && gm.currentGameMode == GameManager.GameMode.ENDLESSS;
        if (!endless && healthBarMode == HealthBarMode.ON_TOP_SCREEN)
            BattleScreens.Current.SetBossBar(Health > 0 ? (float)curHealth / Health : 0f);
        else if (healthBarOnHead != null)
        {
            healthBarOnHead.Heal(gain);
            healthBarOnHead.SceneObject.SetActive(true);
        }
        animator?.SetInteger("hp", curHealth);
    }

    /// <summary>
    /// The corpse countdown restarts; the first death also turns the collider off, ends every buff, hands the head
    /// bar back, counts the kill for honor, plays a death animation, lets the body fall and takes the enemy off the
    /// live list.
    /// </summary>
    public override void Die()
    {
        base.Die();
        if (CurrentStatus == HumanStatus.DIED) return;
        if (_boxCollider != null) _boxCollider.Enabled = false;
        CurrentStatus = HumanStatus.DIED;
        RemoveAllBuff();
        if (healthBarMode == HealthBarMode.ON_ABOVE_HEAD && healthBarOnHead != null)
        {
            if (healthBarOnHead.IsHandedOut && ReferenceEquals(healthBarOnHead.target, headPoint ?? Transform)) healthBarOnHead.OnDie();
            healthBarOnHead = null;
        }
        this.Game.Honor?.AddHonorIndex(1, 1);
        this.Game.Enemies?.CountDeath(this);
        animator?.SetTrigger(World.Random.Range(0, 2) == 1 ? "Death_A" : "Death_B");
        if (_rig != null) _rig.UseGravity = true;
        this.Game.Enemies?.enemyList.Remove(this);
    }

    /// <summary>Ends every buff on the enemy (each undoing its effect), then empties both lists.</summary>
    public void RemoveAllBuff()
    {
        for (int i = listBuff.Count - 1; i >= 0; i--)
        {
            if (i >= listBuff.Count) continue;
            listBuff[i]?.RemoveBuff();
        }
        listBuff.Clear();
        listBuff_Id.Clear();
    }

    /// <summary>The body goes back to its pool, or is hidden when it has none.</summary>
    public void RemoveThisEnemy()
    {
        var pool = (pooledObject ?? GetComponent<PooledObject>())?.pool;
        if (pool != null) pool.ReturnObject(SceneObject);
        else SceneObject.SetActive(false);
    }

    // ---------------------------------------------------------------- animation events

    /// <summary>Animation event at the end of an attack pose.</summary>
    public virtual void EndAttackPose() => EndAutoAttack();

    public virtual void EndAutoAttack() => _isEndAttack = true;

    /// <summary>Animation event at the end of the hurt animation.</summary>
    public void HurtAnimEnd() => _isHurting = false;

    // ---------------------------------------------------------------- drops

    /// <summary>
    /// Pays one to (length − 1) drops picked at random from the drop list (one for a single entry), each credited at
    /// once and shown by icons; nothing in endless mode until the run's damage beats the best.
    /// </summary>
    public virtual void DropItem()
    {
        if (rewardeds.Length == 0) return;
        var gm = this.Game.Manager;
        if (gm != null && gm.currentGameMode == GameManager.GameMode.ENDLESSS && !BattleScreens.Current.CanReceiveEndlessItem()) return;
        var rnd = World.Random;
        int n = rewardeds.Length > 1 ? rnd.Range(1, rewardeds.Length) : 1;
        for (int k = 0; k < n; k++)
        {
            var pick = rewardeds[rnd.Range(0, rewardeds.Length)];
            var definition = World.Resources.LoadAsset<ItemScriptableObject>("ItemData/Item_" + pick.x);
            int count = pick.y;
            var player = gm?.playerData;
            if (pick.x < 1)
            {
                count += this.Game.Honor?.CheckinngAndApplyHonor(0) ?? 0;
                player?.AddItem(pick.x, count, 1, definition?.type ?? default, definition?.GetAllOpt(0));
                if (count < 100) ShowDropIcon(definition, count, 0.1f);
                else if (count < 1000)
                    for (int i = 0; i < count / 100; i++) ShowDropIcon(definition, 100, 0.1f);
                else ShowDropIcon(definition, count, 0.12f);
            }
            else
            {
                ShowDropIcon(definition, count, 0.12f);
                player?.AddItem(pick.x, count, 1, definition?.type ?? default, definition?.GetAllOpt(0));
            }
        }
    }

    private void ShowDropIcon(ItemScriptableObject? definition, int label, float scale)
    {
        var group = this.Game.Pools?.objPool;
        var icon = group is { Length: > PoolIndex.Obj.DropReward } ? group[PoolIndex.Obj.DropReward].GetObject() : null;
        if (icon == null) return;
        if (icon.Transform.ChildCount > 0)
        {
            var first = icon.Transform.GetChild(0).SceneObject;
            var sprite = first.GetComponent<SpriteRenderer>() ?? first.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (sprite != null && definition != null) sprite.Sprite = definition.icon;
        }
        var text = icon.GetComponentInChildren<WorldText>(includeInactive: true);
        if (text != null) text.Text = NumberText(label);
        var o = World.Random.InsideUnitCircle();
        if (scale < 0.11f) o *= 0.5f;
        var p = Transform.Position;
        icon.Transform.Position = new Vector3(p.X + o.X, 0.5f, p.Z + o.Y);
        icon.Transform.LocalScale = Vector3.One * scale;
        FaceCamera(icon.Transform);
        icon.SetActive(true);
    }

    // ---------------------------------------------------------------- shadow

    /// <summary>A pooled ground shadow that grows in under the enemy and follows it (for templates that want one).</summary>
    public void CreateShadow()
    {
        if (!shadowAutoMove) return;
        var group = this.Game.Pools?.objPool;
        var obj = group is { Length: > PoolIndex.Obj.EnemyShadow } ? group[PoolIndex.Obj.EnemyShadow].GetObject() : null;
        if (obj == null) return;
        obj.SetActive(false);
        var s = obj.GetComponent<CharacterShadow>();
        if (s != null) s.target = this;
        var p = Transform.Position;
        obj.Transform.Position = new Vector3(p.X, 0f, p.Z);
        World.Tweens.Kill(obj.Transform);
        if (s != null) s.GrowTo(shadowScale, 0.3f);
        else obj.Transform.ScaleTo(shadowScale, 0.3f);
        obj.SetActive(true);
    }
}
