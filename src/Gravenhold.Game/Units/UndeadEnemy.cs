using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Units;

/// <summary>
/// An enemy that rises again when its health runs out, <see cref="respawnTime"/> times, before it really dies.
/// While it rises it stands still, asleep, and ignores every blow; the rising animation's "EndRespawn" event brings
/// it back with full health to what it was doing. It stays on the live list all along, so the battle waits for it,
/// and its kill counts once, at the real death.
/// <para>A rise always ends: should the animation never report its end (no animator, or no rising state), the rise
/// ends by itself after <see cref="RiseGuardSeconds"/> of game time, so an enemy that can still be killed never
/// holds a battle open for good.</para>
/// </summary>
public class UndeadEnemy : Enemy
{
    /// <summary>Game seconds after which a rise that reported no end ends anyway.</summary>
    public const float RiseGuardSeconds = 4f;

    public int respawnTime = 2;

    /// <summary>The grave dust that plays when the enemy falls and starts to rise.</summary>
    public ParticleEmitter? riseEffect;
    [NonSerialized] public int _curRespawnTime;
    [NonSerialized] public bool _isRespawning;
    [NonSerialized] public ActionMode _lastestAction = ActionMode.IDLE;
    [NonSerialized] public MovementStatus _lastestMovement;
    [NonSerialized] private float _riseGuard;

    protected override void OnActivated()
    {
        base.OnActivated();
        _curRespawnTime = respawnTime;
        _isRespawning = false;
        _riseGuard = 0f;
    }

    /// <summary>
    /// A blow: nothing at all while rising; otherwise the hit points drop, a number floats up, the blow counts toward
    /// the battle's damage, the bar follows, and at 0 the enemy rises again while it has rises left, else it dies.
    /// It counts whether or not a battle runs.
    /// </summary>
    public override void ReceiveDamage(int _dmg, bool _isCrit)
    {
        if (_isRespawning) return;
        if (curHealth > 0) curHealth -= _dmg;
        var gm = this.Game.Manager;
        if (gm is { isEnableHpNumber: true }) ShowDamageNumber(_dmg, _isCrit, 0.01f, 0.01f);
        gm?.CalculateTotalDamage(_dmg);
        animator?.SetInteger("hp", curHealth);
        bool endless = gm != null && gm.currentGameMode == GameManager.GameMode.ENDLESSS;
        if (endless || healthBarMode == HealthBarMode.ON_ABOVE_HEAD)
        {
            if (healthBarOnHead != null)
            {
                healthBarOnHead.Damaged(_dmg, "");
                healthBarOnHead.SceneObject.SetActive(curHealth >= 1);
            }
        }
        else BattleScreens.Current.SetBossBar(Health > 0 ? Math.Max(0f, (float)curHealth / Health) : 0f);
        if (curHealth > 0) return;
        if (_curRespawnTime >= 1) Respawn();
        else Die();
    }

    /// <summary>Falls and starts to rise again: targets forgotten, asleep and still, one rise fewer left.</summary>
    public virtual void Respawn()
    {
        ResetMoveSpeed();
        subTarget = null;
        _foundCastleInRange = false;
        _foundHeroInRange = false;
        _isEndAttack = true;
        _isRespawning = true;
        _lastestAction = CurrentActionMode;
        _lastestMovement = CurrentMovement;
        CurrentStatus = HumanStatus.SLEEP;
        CurrentMovement = MovementStatus.STOP;
        CurrentActionMode = ActionMode.IDLE;
        _curRespawnTime -= 1;
        _riseGuard = RiseGuardSeconds;
        riseEffect?.Play();
        animator?.SetTrigger("Respawn");
    }

    /// <summary>Animation event at the end of the rise: full health, and back to what it was doing.</summary>
    public virtual void EndRespawn()
    {
        if (!_isRespawning) return;
        curHealth = Health;
        var gm = this.Game.Manager;
        bool endless = gm != null && gm.currentGameMode == GameManager.GameMode.ENDLESSS;
        if (!endless && healthBarMode == HealthBarMode.ON_TOP_SCREEN) BattleScreens.Current.SetBossBar(1f);
        else healthBarOnHead?.Heal(Health);
        animator?.SetInteger("hp", curHealth);
        _isRespawning = false;
        _riseGuard = 0f;
        CurrentActionMode = _lastestAction;
        CurrentStatus = HumanStatus.WAKE_UP;
        CurrentMovement = _lastestMovement;
    }

    protected override void Tick()
    {
        base.Tick();
        GuardRise();
    }

    /// <summary>Counts a rise down in game time; a rise whose end was never reported ends here.</summary>
    protected void GuardRise()
    {
        if (!_isRespawning || _riseGuard <= 0f) return;
        _riseGuard -= Time.DeltaTime;
        if (_riseGuard <= 0f) EndRespawn();
    }

    /// <summary>The ghost and the mounted shaman hold their attack unless they face down the lanes toward the castle.</summary>
    internal static bool HeadsTowardCastle(Transform t)
    {
        var f = t.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        if (yaw < 0f) yaw += 360f;
        return yaw > 140f && yaw < 210f;
    }
}

/// <summary>An undead fighter: the melee cycle while awake; its swing reaches the blow by its own animation event.</summary>
public class UndeadMeleeEnemy : UndeadEnemy
{
    protected override void Tick()
    {
        base.Tick();
        if (CurrentActionMode != ActionMode.ATTACKING || CurrentStatus != HumanStatus.WAKE_UP) return;
        if (subTarget != null && !_foundCastleInRange) MeleeEnemy.FaceTarget(this, subTarget.Position);
        curAttackTime += Time.DeltaTime;
        if (AttackSpeed <= curAttackTime)
        {
            curAttackTime = 0f;
            MeleeAttack();
        }
    }

    public virtual void MeleeAttack()
    {
        if (curHealth <= 0) return;
        animator?.Play("Attack");
        _isEndAttack = false;
    }

    public override void AutoAttack() => MeleeEnemy.MeleeBlow(this);
}

/// <summary>
/// An undead shooter: the ranged cycle while awake and not rising; a shot goes at the castle only when the castle is
/// in reach, else at the hero in reach, else straight down the lane.
/// </summary>
public class UndeadRangeEnemy : UndeadEnemy
{
    public bool isParabolFire;
    public Vector2 initialAngleRange;
    public Transform? firePoint;
    public float scaleProjectileIndex = 1.5f;
    public int autoAttackProjId = 15;
    public float projectileSpeed = 20f;

    protected override void Tick()
    {
        base.Tick();
        if (CurrentActionMode != ActionMode.ATTACKING || CurrentStatus != HumanStatus.WAKE_UP || _isRespawning) return;
        RangedTimer(requireHeading: false);
    }

    /// <summary>Faces the hero in reach, waits for the previous shot's end, counts the interval and starts the next attack.</summary>
    protected void RangedTimer(bool requireHeading)
    {
        if (subTarget != null && !_foundCastleInRange) MeleeEnemy.FaceTarget(this, subTarget.Position);
        if (_isSkilling || !_isEndAttack) return;
        if (curAttackTime < AttackSpeed) curAttackTime += Time.DeltaTime;
        if (AttackSpeed > curAttackTime) return;
        if (requireHeading && !HeadsTowardCastle(Transform)) return;
        _isEndAttack = false;
        curAttackTime = 0f;
        AutoAttack();
    }

    public override void AutoAttack() => animator?.SetTrigger("Attack");

    /// <summary>Animation event: one missile.</summary>
    public virtual void Fire()
    {
        if (actionSounds.Length > 0) this.Game.Manager?.audioManager?.PlayOneShot(actionSounds[0]);
        var aim = Vector3.Zero;
        if (_foundHeroInRange && !skipHero && subTarget != null) aim = subTarget.Position + new Vector3(0f, 0.5f, 0f);
        var from = (firePoint ?? Transform).Position;
        if (_foundCastleInRange)
        {
            var m = (mainTarget ?? Transform).Position;
            aim = new Vector3(from.X, m.Y + 0.5f, m.Z);
        }
        int dmg = CalculateDmg(out bool crit);
        var missile = RangeEnemy.PrepareMissile(this, autoAttackProjId, from, scaleProjectileIndex, dmg, crit);
        if (missile != null) RangeEnemy.Launch(this, missile, aim, isParabolFire, initialAngleRange, from, projectileSpeed);
    }

    /// <summary>The set-up of a wanderer: a first wander point inside its area, and attacking from the start.</summary>
    protected void StartWandering()
    {
        var rnd = World.Random;
        targetPos = new Vector3(rnd.Range(topLeft.X, bottomRight.X), 0f, rnd.Range(topLeft.Y, bottomRight.Y));
        CurrentActionMode = ActionMode.ATTACKING;
    }

    /// <summary>The wanderers' frame: asleep nothing, dead the corpse, else whether the attack may run this frame.</summary>
    protected bool WandererFrame()
    {
        if (CurrentStatus == HumanStatus.SLEEP)
        {
            GuardRise();
            return false;
        }
        if (CurrentStatus == HumanStatus.DIED)
        {
            if (_curDeadTime > 0f) _curDeadTime -= Time.DeltaTime;
            else PayAndRemove();
            return false;
        }
        return curHealth > 0 && this.Game.Manager is { isPlaying: true } && CurrentActionMode == ActionMode.ATTACKING
            && CurrentStatus == HumanStatus.WAKE_UP && !_isRespawning;
    }
}

/// <summary>
/// The ghost: wanders inside its area and shoots down the lanes, but only while it faces the castle (a heading
/// strictly between 140 and 210 degrees); turned away, a ready shot waits for it to turn back. Its rising calls up
/// an undead arm in front of the castle.
/// </summary>
public class UndeadGhost : UndeadRangeEnemy
{
    protected override void OnActivated()
    {
        base.OnActivated();
        StartWandering();
    }

    protected override void Tick()
    {
        if (WandererFrame()) RangedTimer(requireHeading: true);
    }

    /// <summary>Animation event: an undead arm rises 2 in front of the castle, near its middle, and strikes at once.</summary>
    public void Summon()
    {
        var pools = this.Game.Pools?.enemyPool;
        var registry = this.Game.Enemies;
        var castle = this.Game.Castle;
        if (pools == null || pools.Length <= PoolIndex.Enemy.UndeadArm || registry == null || castle == null) return;
        var obj = pools[PoolIndex.Enemy.UndeadArm].GetObject();
        var arm = obj?.GetComponent<Enemy>();
        if (obj == null || arm == null) return;
        obj.SetActive(false);
        var c = castle.Transform.Position;
        var at = new Vector3(c.X + World.Random.Range(-2.5f, 2.5f), 0f, c.Z + 2f);
        obj.Transform.Position = at;
        arm.startPos = at;
        arm.mainTarget = registry.castle;
        arm.targetPos = at;
        arm.Health = 700;
        arm.Init(700, 1f, 50, 0f, 0f, 0f, 2f, true, true, [new Int2(0, 100)], 100f);
        registry.enemyList.Add(arm);
        obj.SetActive(true);
        arm.StopMoveAndAttack();
        arm.CurrentStatus = HumanStatus.WAKE_UP;
        arm.CurrentMovement = MovementStatus.STOP;
        arm.CurrentActionMode = ActionMode.ATTACKING;
    }
}

/// <summary>
/// The mounted shaman: wanders as the ghost does and, facing the castle, burns it with a beam. An attack runs
/// <see cref="attackDuration"/> seconds from its start; once the beam reaches the castle ("StartBeam") it burns
/// every <see cref="intervalDmgTime"/> seconds for a fifth of the shaman's blow. Death, a rise and leaving the field
/// put the beam out at once.
/// </summary>
public class UndeadMountedShaman : UndeadRangeEnemy
{
    public float attackDuration = 3f;
    [NonSerialized] public float _currentAttackDuration;
    public float intervalDmgTime = 0.5f;
    [NonSerialized] public float _currentIntervalTime;
    public LineRenderer? _beamRay;
    public Transform? _beamStartObj;
    public Transform? _beamImpactObj;
    public Transform? _endLinePoint;
    [NonSerialized] public bool _isStartBeam;
    [NonSerialized] public bool _isStartDmg;

    protected override void OnActivated()
    {
        base.OnActivated();
        StartWandering();
        HideBeam();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        HideBeam();
    }

    protected override void Tick()
    {
        if (WandererFrame()) RangedTimer(requireHeading: true);
        if (curHealth <= 0 || this.Game.Manager is not { isPlaying: true }) return;
        if (_currentAttackDuration <= 0f || _isEndAttack) return;
        _currentAttackDuration -= Time.DeltaTime;
        if (_isStartBeam) SetBeamToTarget();
        CalculateBeamDmg();
        if (_currentAttackDuration <= 0f) EndAutoAttack();
    }

    public override void AutoAttack()
    {
        base.AutoAttack();
        _currentIntervalTime = 0f;
        if (_endLinePoint != null) _endLinePoint.Position = (firePoint ?? Transform).Position;
        _currentAttackDuration = attackDuration;
        var castle = this.Game.Castle;
        if (castle == null) return;
        var c = castle.Transform.Position;
        var dir = new Vector3(c.X, Transform.Position.Y, c.Z) - Transform.Position;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(dir);
    }

    /// <summary>Animation event: the beam reaches the castle and starts to burn it.</summary>
    public void StartBeam()
    {
        _isStartBeam = true;
        if (_beamRay != null) _beamRay.SceneObject.SetActive(true);
        _beamStartObj?.SceneObject.SetActive(true);
        var castle = this.Game.Castle;
        if (_endLinePoint != null && castle != null)
            _endLinePoint.Position = castle.Transform.Position + new Vector3(0f, 1.5f, 0f) + new Vector3(0f, 0f, 0.2f);
        _isStartDmg = true;
    }

    public void SetBeamToTarget()
    {
        var from = (firePoint ?? Transform).Position;
        if (_beamRay != null)
        {
            if (_beamRay.Points.Count < 2) _beamRay.PositionCount = 2;
            _beamRay.Points[0] = from;
            _beamRay.Points[1] = (_endLinePoint ?? Transform).Position;
        }
        if (_beamStartObj != null) _beamStartObj.Position = from;
    }

    public void CalculateBeamDmg()
    {
        if (!_isStartDmg) return;
        if (_beamImpactObj != null)
        {
            _beamImpactObj.Position = (_endLinePoint ?? Transform).Position;
            if (!_beamImpactObj.SceneObject.ActiveSelf) _beamImpactObj.SceneObject.SetActive(true);
        }
        _currentIntervalTime += Time.DeltaTime;
        if (intervalDmgTime > _currentIntervalTime) return;
        _currentIntervalTime = 0f;
        this.Game.Castle?.ReceiveDamage((int)(GetCurrentDamage() * 0.2f));
    }

    public override void EndAutoAttack()
    {
        base.EndAutoAttack();
        HideBeam();
        animator?.SetTrigger("EndAttack");
    }

    public void HideBeam()
    {
        _isStartDmg = false;
        if (_beamRay != null) _beamRay.SceneObject.SetActive(false);
        _beamStartObj?.SceneObject.SetActive(false);
        _beamImpactObj?.SceneObject.SetActive(false);
        curAttackTime = 0f;
        _isStartBeam = false;
        _currentAttackDuration = 0f;
    }

    public override void Die()
    {
        base.Die();
        HideBeam();
    }

    public override void Respawn()
    {
        base.Respawn();
        HideBeam();
    }
}

/// <summary>
/// The undead arm: it stands where it rose and strikes the castle on a timer run by its animator (the waiting
/// state's behaviour), each strike dealing the damage its animation names. It dies without a death animation
/// trigger (its animator sinks it when its hit points reach 0).
/// </summary>
public class UDArm : Enemy
{
    /// <summary>Animation event: the strike lands on the castle for <paramref name="_dmg"/>.</summary>
    public void DealDmgCastle(int _dmg) => this.Game.Castle?.ReceiveDamage(_dmg);

    protected override void Tick()
    {
        if (CurrentStatus != HumanStatus.DIED) return;
        if (_curDeadTime > 0f) _curDeadTime -= Time.DeltaTime;
        else PayAndRemove();
    }

    /// <summary>A blow, battle or not: hit points, the head bar, a number, and death at 0. It adds nothing to the battle's damage total.</summary>
    public override void ReceiveDamage(int _dmg, bool _isCrit)
    {
        if (curHealth > 0) curHealth -= _dmg;
        if (healthBarOnHead != null)
        {
            healthBarOnHead.Damaged(_dmg, "");
            healthBarOnHead.SceneObject.SetActive(curHealth > 0);
        }
        if (this.Game.Manager is { isEnableHpNumber: true }) ShowDamageNumber(_dmg, _isCrit);
        animator?.SetInteger("hp", curHealth);
        if (curHealth <= 0) Die();
    }

    public override void Die()
    {
        _curDeadTime = deathBodyExistTime;
        if (CurrentStatus == HumanStatus.DIED) return;
        this.Game.Honor?.AddHonorIndex(1, 1);
        this.Game.Enemies?.CountDeath(this);
        if (_boxCollider != null) _boxCollider.Enabled = false;
        CurrentStatus = HumanStatus.DIED;
        RemoveAllBuff();
        ResetMoveSpeed();
        if (healthBarOnHead != null)
        {
            healthBarOnHead.OnDie();
            healthBarOnHead = null;
        }
        if (_rig != null) _rig.UseGravity = true;
        this.Game.Enemies?.enemyList.Remove(this);
    }
}

/// <summary>The undead arm's waiting state: once its attack interval has passed it strikes, once per entry.</summary>
public sealed class UDArm_StateBehavior : StateBehaviour
{
    private UDArm? _dragon;
    private bool _attacked;
    private float _curAttackTime;

    public override void OnStateEntered(Animator animator, AnimatorStateInfo stateInfo)
    {
        _dragon ??= animator.GetComponent<UDArm>();
        _attacked = false;
        _curAttackTime = 0f;
    }

    public override void OnStateTick(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (_dragon == null || _attacked) return;
        if (_curAttackTime >= _dragon.AttackSpeed)
        {
            animator.SetTrigger("Attack");
            _attacked = true;
            return;
        }
        _curAttackTime += animator.DeltaTime;
    }
}
